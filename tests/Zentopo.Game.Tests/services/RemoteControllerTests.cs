/*
 * Runs RemoteController against a scripted web fake and checks what a fetched configuration does
 * to the stored app record, the settings and the log. Most tests open a started harness, script
 * one response for the Android address, then let Fetch run the request and compare the raw store
 * text from before and after it. Data has to be initialised before settings, and the response
 * scripted before the fetch starts. Failed fetches must leave the record untouched yet still run
 * the callback, while good ones merge some fields and leave others local.
 */
using Zentopo.Engine;
using Zentopo.Game.App;
using Zentopo.Game.Services;
using Zentopo.Testing.Fakes;

namespace Zentopo.Game.Tests.Services;

public sealed class RemoteControllerTests
{
    /// <summary>
    /// Builds a complete remote document in which every value is a string, numbers included.
    /// Arguments go in unescaped, so they must already be valid inside JSON quotes. The extra text
    /// lands after the last property and must bring its own leading comma; naming a field again
    /// there overrides the earlier value, which the refusal tests depend on.
    /// </summary>
    static string Remote(string versionCode = "5", string updateMode = "0", string showReward = "0", string extra = "") =>
        "{\"version_name\":\"9.9.9\",\"version_code\":\"" + versionCode + "\",\"admob_show_banner\":\"0\",\"admob_show_inter\":\"1\"," +
        "\"admob_show_native\":\"1\",\"admob_show_reward\":\"" + showReward + "\",\"inter_start\":\"1\",\"inter_delay\":\"45\"," +
        "\"admob_banner\":\"00000000000000bb\",\"admob_inter\":\"00000000000000aa\",\"admob_native\":\"native\"," +
        "\"admob_reward\":\"00000000000000cc\",\"admob_account\":\"remote-account\",\"product\":\"other\"," +
        "\"update_mode\":\"" + updateMode + "\",\"update_tile\":\"T\",\"update_message\":\"M\",\"update_action\":\"A\",\"update_link\":\"L\"" + extra + "}";

    /// <summary>
    /// Brings up data first and settings second, the order in which settings can read the loaded
    /// record. Passing a store lets a later harness open what this one saved. The caller disposes
    /// the result.
    /// </summary>
    static FrameHarness Started(FakeKeyValueStore? store = null)
    {
        var h = new FrameHarness(store);
        h.Data.InitData(null);
        h.Settings.Initilize(null);
        return h;
    }

    string Url(FrameHarness h) => h.Config.Remote.AndroidUrl;

    /// <summary>Fetches once; returns whether the callback ran, and the stored record text before and after.</summary>
    static (int callbacks, string before, string after) Fetch(FrameHarness h)
    {
        // Reads the raw text from the store rather than the AppInfor object, so a change to any
        // saved field shows up in the comparison.
        string before = h.Store.GetString(DataPath.DataKey);
        int callbacks = 0;
        // Initilize only starts the fetch; the three frames stepped next let a response without
        // latency arrive and be handled. Counting, instead of setting a flag, also catches a
        // callback that runs twice.
        h.Remote.Initilize(() => callbacks++);
        h.Runner.Step(3);
        return (callbacks, before, h.Store.GetString(DataPath.DataKey));
    }

    /// <summary>
    /// Each row holds a label, the response body and the start of the expected log line; a null
    /// body stands for a failed connection. Well-formed JSON can still be reported as invalid: an
    /// array at the top level, or an object where a plain value belongs. The padded version is 301
    /// characters long, and the three "no ..." rows each leave out one required field.
    /// </summary>
    public static TheoryData<string, string?, string> Unchanged => new()
    {
        { "no network", null, "android.json: Error: Cannot resolve destination host" },
        { "not json", "{\"version_code\": \"5\",", "android.json: the remote configuration is not valid JSON" },
        { "not an object", "[1,2,3]", "android.json: the remote configuration is not valid JSON" },
        { "html error page", "<html>oops</html>", "android.json: the remote configuration is not valid JSON" },
        { "word update_mode", Remote(updateMode: "soon"), "android.json: the remote \"update_mode\" is not a whole number; nothing changed." },
        { "decimal version_code", Remote(versionCode: "5.5"), "android.json: the remote \"version_code\" is not a whole number; nothing changed." },
        { "word version_code", Remote(versionCode: "abc"), "android.json: the remote \"version_code\" is not a whole number; nothing changed." },
        { "padded version_code", Remote(versionCode: new string(' ', 300) + "5"), "android.json: the remote \"version_code\" is not a whole number; nothing changed." },
        { "no version_code", "{\"update_mode\":\"0\",\"admob_show_reward\":\"0\"}", "android.json: the remote configuration lacks \"version_code\"" },
        { "no update_mode", "{\"version_code\":\"5\",\"admob_show_reward\":\"0\"}", "android.json: the remote configuration lacks \"update_mode\"" },
        { "no admob_show_reward", "{\"version_code\":\"5\",\"update_mode\":\"0\"}", "android.json: the remote configuration lacks \"admob_show_reward\"" },
        { "an object as a value", Remote(extra: ",\"admob_inter\":{}"), "android.json: the remote configuration is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Unchanged))]
    public void A_fetch_that_cannot_be_merged_changes_nothing_and_says_why_once(string what, string? body, string line)
    {
        using var h = Started();
        if (body is null) h.Web.RespondConnectionError(Url(h));
        else h.Web.RespondText(Url(h), body);
        // Counted after start-up, so lines logged while the harness came up are skipped below.
        int logLinesBefore = h.Logs.Count();
        bool couldPlayAll = h.Settings.IsCanPlayAll;

        var (callbacks, before, after) = Fetch(h);

        // The callback has to run after a failure too, or a caller waiting for it would never
        // continue.
        Assert.Equal(1, callbacks);
        Assert.Equal(before, after);
        Assert.Equal(couldPlayAll, h.Settings.IsCanPlayAll);
        var newLines = h.Logs.Skip(logLinesBefore).Where(l => l.StartsWith("android.json", StringComparison.Ordinal)).ToList();
        if (line.Length == 0) Assert.Empty(newLines);
        else Assert.StartsWith(line, Assert.Single(newLines));
    }

    /// <summary>
    /// The first row is one character over the limit, the smallest length refused. The values -5
    /// and NaN can both be parsed as floats, so parsing alone is not enough to accept a delay.
    /// </summary>
    public static TheoryData<string, string, string> RefusedValues => new()
    {
        { "admob_banner", new string('b', RemoteController.MaxValueLength + 1), "android.json: \"admob_banner\" is longer than 256 characters; the stored value is kept." },
        { "admob_account", new string('a', 200_000), "android.json: \"admob_account\" is longer than 256 characters; the stored value is kept." },
        { "inter_delay", "soon", "android.json: \"inter_delay\" is not a number of seconds; the stored value is kept." },
        { "inter_delay", "-5", "android.json: \"inter_delay\" is not a number of seconds; the stored value is kept." },
        { "inter_delay", "NaN", "android.json: \"inter_delay\" is not a number of seconds; the stored value is kept." },
    };

    [Theory]
    [MemberData(nameof(RefusedValues))]
    public void A_remote_value_the_frame_cannot_use_is_refused_with_one_warning_and_the_rest_merges(string field, string value, string line)
    {
        using var h = Started();
        var stored = h.Data.GetAppInfo();
        // Copied out as a string before the fetch, because GetAppInfo can hand back the live
        // record that the merge writes to. Reflection finds the field since the rows carry only
        // its name.
        string before = (string)typeof(AppInfor).GetField(field)!.GetValue(stored)!;
        // The field now appears twice in the document, and the later, unusable value is the one
        // that counts.
        h.Web.RespondText(Url(h), Remote(extra: $",\"{field}\":\"{value}\""));
        int logLinesBefore = h.Logs.Count();

        Fetch(h);

        var app = h.Data.GetAppInfo();
        Assert.Equal(before, (string)typeof(AppInfor).GetField(field)!.GetValue(app)!);
        // These two come from the same response, which shows that one refused field does not stop
        // the others.
        Assert.Equal(("5", "00000000000000aa"), (app.version_code, app.admob_inter));
        Assert.Equal(line, Assert.Single(h.Logs.Skip(logLinesBefore), l => l.StartsWith("android.json", StringComparison.Ordinal)));
        // What is stored stays small.
        Assert.True(h.Store.GetString(DataPath.DataKey).Length < 10 * RemoteController.MaxValueLength);
    }

    [Fact]
    public void A_server_error_is_logged_as_an_error_of_the_file_and_changes_nothing()
    {
        using var h = Started();
        h.Web.RespondText(Url(h), "Service Unavailable", status: 503);

        var (callbacks, before, after) = Fetch(h);

        Assert.Equal((1, before), (callbacks, after));
        // Compares a whole log entry, not a part of one.
        Assert.Contains("android.json: Error: HTTP/1.1 503", h.Logs);
    }

    [Fact]
    public void Reward_switch_0_with_version_5_frees_every_item_and_the_next_launch_uses_the_remote_units()
    {
        // Both harnesses share this store, so disposing the first and opening the second acts as
        // an app restart.
        var store = new FakeKeyValueStore();
        using (var h = Started(store))
        {
            Assert.False(h.Settings.IsCanPlayAll);
            h.Web.RespondText(Url(h), Remote(versionCode: "5", showReward: "0"));

            Fetch(h);

            Assert.True(h.Settings.IsCanPlayAll);
            var app = h.Data.GetAppInfo();
            // These fields take the remote values; the next assertion covers those that stay
            // local. The response sent version_name 9.9.9, product "other", update_tile "T" and
            // update_link "L", and none of them may reach the record.
            Assert.Equal(("5", "00000000000000aa", "45", "1"), (app.version_code, app.admob_inter, app.inter_delay, app.inter_start));
            Assert.Equal(("1.0.0", "android_Zentopo", "0", "New Version Available", "not-have"), (app.version_name, app.product, app.update_mode, app.update_tile, app.update_link));
        }

        // No response is scripted for this launch, so the ad units, the banner switch and the 45
        // second delay must come from what the first run saved.
        using var next = new FrameHarness(store);
        next.StartFrame();
        var ads = (MediationAds)next.Ads._ads!;
        Assert.Equal(("00000000000000aa", "00000000000000cc", "00000000000000bb"), (ads.InterstitialAdUnitId, ads.RewardedAdUnitId, ads.BannerAdUnitId));
        Assert.Equal((false, 45f), (next.Ads.isShowBanner, next.Ads.DefaultTimeShow));
        Assert.True(next.Settings.IsCanPlayAll);
    }

    [Fact]
    public void Reward_switch_1_locks_the_items_again_and_is_stored()
    {
        using var h = new FrameHarness();
        h.Data.InitData(null);
        // Set between the two initialisations, which is why Started is not used here: settings
        // must see version 3 when they start, and that opens every item.
        h.Data.GetAppInfo().version_code = "3";
        h.Settings.Initilize(null);
        Assert.True(h.Settings.IsCanPlayAll);
        // The remote version is lower than the stored 3 and is merged all the same. The padded
        // switch counts as 1 when read, but is stored with its spaces.
        h.Web.RespondText(Url(h), Remote(versionCode: "2", showReward: " 1 "));

        Fetch(h);

        Assert.False(h.Settings.IsCanPlayAll);
        Assert.Contains("\"admob_show_reward\":\" 1 \"", h.Store.GetString(DataPath.DataKey));
        Assert.Contains("\"version_code\":\"2\"", h.Store.GetString(DataPath.DataKey));
    }

    [Fact]
    public void A_stored_version_that_is_not_a_number_blocks_the_merge()
    {
        using var h = Started();
        h.Data.GetAppInfo().version_code = "one";
        // Saves the edited record first, so the text Fetch takes as its starting point already
        // holds "one" and a difference could only come from the merge.
        h.Data.UpdateAppInfor(h.Data.GetAppInfo());
        h.Web.RespondText(Url(h), Remote());

        var (_, before, after) = Fetch(h);

        Assert.Equal(before, after);
    }

    [Fact]
    public void Fields_the_remote_file_leaves_out_keep_their_stored_values()
    {
        using var h = Started();
        // Holds the three required fields plus inter_delay. The interstitial unit and banner
        // switch asserted below are therefore the values from before the fetch.
        h.Web.RespondText(Url(h), "{\"version_code\":\"4\",\"update_mode\":\"1\",\"admob_show_reward\":\"1\",\"inter_delay\":\"60\"}");

        Fetch(h);

        var app = h.Data.GetAppInfo();
        Assert.Equal(("4", "60", "a1b2c3d4e5f60718", "1"), (app.version_code, app.inter_delay, app.admob_inter, app.admob_show_banner));
    }

    /// <summary>
    /// The second and third rows differ only in the switch, so it alone decides for loopback http.
    /// The first shows that the switch does not open http to other hosts, and the fourth that https
    /// is refused when the address carries a user name and password.
    /// </summary>
    [Theory]
    [InlineData("http://config.example.com/remote/android.json", true, false)]
    [InlineData("http://127.0.0.1:8080/remote/android.json", false, false)]
    [InlineData("http://127.0.0.1:8080/remote/android.json", true, true)]
    [InlineData("https://user:pw@config.example.com/a.json", true, false)]
    [InlineData("file:///etc/passwd", true, false)]
    public void Only_https_is_fetched_and_plain_http_only_from_loopback_under_the_test_switch(string url, bool testSwitch, bool fetched)
    {
        using var h = Started();
        h.Remote.allowLoopbackHttpForTests = testSwitch;
        // Every address gets a good answer, so a missing request can only mean that the controller
        // refused to send it.
        h.Web.RespondText(url, Remote());
        int callbacks = 0;

        // Starts Get_Json directly because Initilize takes no address.
        h.Remote.StartCoroutine(h.Remote.Get_Json(url, () => callbacks++));
        h.Runner.Step(2);

        Assert.Equal(1, callbacks);
        Assert.Equal(fetched ? 1 : 0, h.Web.Requests.Count);
        if (!fetched) Assert.Contains(h.Warnings, w => w.Contains("must be an https:// address", StringComparison.Ordinal));
    }

    /// <summary>
    /// With 2 seconds of latency, the callback must still be waiting after 1 second and have run
    /// once by 2.5 seconds.
    /// </summary>
    [Fact]
    public void The_fetch_runs_in_the_background_and_waits_for_a_slow_server()
    {
        using var h = Started();
        h.Web.RespondText(Url(h), Remote(), latencySeconds: 2f);
        int callbacks = 0;

        h.Remote.Initilize(() => callbacks++);
        h.Runner.Advance(1f);
        Assert.Equal(0, callbacks);
        h.Runner.Advance(1.5f);

        Assert.Equal(1, callbacks);
        Assert.Equal("5", h.Data.GetAppInfo().version_code);
        Assert.Empty(h.Runner.Log.Messages(LogLevel.Error));
    }
}
