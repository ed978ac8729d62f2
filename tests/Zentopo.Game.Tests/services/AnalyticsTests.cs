/*
 * Checks which analytics backends receive an event, in what order and in what written form, and
 * what crash reports and the log contain. Most tests set _currentType, call Initilize to create
 * the backends, send events through h.Analytics and read back the JSON lines written under the
 * harness's state directory. The type has to be set before Initilize, and Initilize has to precede
 * the events, because nothing is queued for later. Recorder takes the place of real backends where
 * only the dispatch matters.
 */
using Zentopo.Game.Services;

namespace Zentopo.Game.Tests.Services;

public sealed class AnalyticsTests
{
    const string A = AnalyticsEnvironment.AnalyticsFolder;

    /// <summary>
    /// Fake backend that writes "name:what" to a shared list, so calls to several recorders can be
    /// compared as one sequence. With fail set it throws on any call, Initilize included.
    /// </summary>
    sealed class Recorder(List<string> sink, string name, bool fail = false) : IAnalytics
    {
        void Note(string what)
        {
            // The note is taken before the throw, so the list shows that a failing backend was
            // reached.
            sink.Add(name + ":" + what);
            if (fail) throw new InvalidOperationException(name + " is down");
        }

        public void Initilize() => Note("init");
        public void Analytics_SendEvent_EarnVirtualCurrency(string virtual_Currency_Name, int value) => Note("earn");
        public void Analytics_SendEvent_JoinGroup(string group_id) => Note("join");
        public void Analytics_SendEvent_LevelEnd(string levelName, string success) => Note("end");
        public void Analytics_SendEvent_LevelStart(string levelName) => Note("start " + levelName);
        public void Analytics_SendEvent_LevelUp(string character, int level) => Note("up");
        public void Analytics_SendEvent_PostScore(int level, string character, int score) => Note("score");
        public void Analytics_SendEvent_SelectContent(string content_Type, string item_id) => Note("select");
        public void Analytics_SendEvent_SpendVirtualCurrency(string item_name, string virtual_currency_name, int value) => Note("spend");
        public void Analytics_SendEvent_TutorialBegin() => Note("tb");
        public void Analytics_SendEvent_TutorialComplete() => Note("tc");
        public void Analytics_SendEvent_UnlockAchievement(string achievement_id) => Note("ach");
        public void Analytics_SendEvent_LevelTimePlay(string levelName, float time) => Note("time");
        public void Analytics_SendEvent_TypePlay(string levelName, string type) => Note("type");
        public void Analytics_SendEvent_AdRevenue(AttributionAdRevenue data) => Note("revenue");
    }

    /// <summary>
    /// Keys count up from 0 over the created backends and are not fixed per backend: attribution
    /// has key 2 with All but key 0 when chosen alone.
    /// </summary>
    [Theory]
    [InlineData(AnalyticsType.All, new[] { "EngineAnalyticsMgr", "AppAnalyticsMgr", "AttributionAnalyticsMgr" })]
    [InlineData(AnalyticsType.EngineAnalytics, new[] { "EngineAnalyticsMgr" })]
    [InlineData(AnalyticsType.AppAnalytics, new[] { "AppAnalyticsMgr" })]
    [InlineData(AnalyticsType.Attribution, new[] { "AttributionAnalyticsMgr" })]
    public void Initilize_creates_the_backends_of_the_type_under_keys_in_call_order(AnalyticsType type, string[] expected)
    {
        using var h = new FrameHarness();
        h.Analytics._currentType = type;

        h.Analytics.Initilize();

        Assert.Equal(Enumerable.Range(0, expected.Length), h.Analytics.dicAnalytics.Keys);
        Assert.Equal(expected, h.Analytics.dicAnalytics.Values.Select(b => b.GetType().Name));
    }

    [Fact]
    public void Events_go_to_the_backends_in_key_order_and_a_failing_backend_stops_the_rest()
    {
        using var h = new FrameHarness();
        var heard = new List<string>();
        // The recorders are put into the dictionary by hand and Initilize is not called, so no
        // real backend takes part.
        h.Analytics.dicAnalytics[0] = new Recorder(heard, "engine");
        h.Analytics.dicAnalytics[1] = new Recorder(heard, "app", fail: true);
        h.Analytics.dicAnalytics[2] = new Recorder(heard, "attribution");

        // The exception from key 1 reaches the caller of the event and key 2 is not called, so a
        // throwing backend affects both the game code and the later backends.
        Assert.Throws<InvalidOperationException>(() => h.Analytics.Analytics_SendEvent_LevelStart("Pop It"));

        Assert.Equal(new[] { "engine:start Pop It", "app:start Pop It" }, heard);
    }

    [Fact]
    public void A_toy_start_reaches_all_three_services_in_their_own_forms()
    {
        using var h = new FrameHarness();
        h.Analytics._currentType = AnalyticsType.All;
        h.Analytics.Initilize();

        h.Analytics.Analytics_SendEvent_LevelStart("Bubble Wrap");

        var engine = Assert.Single(h.Lines(A, EngineAnalyticsMgr.FileName));
        Assert.Equal("LevelStart", engine.GetProperty("event").GetString());
        Assert.Equal("Bubble Wrap", engine.GetProperty("values").GetProperty("LevelName").GetString());
        // The exact time can be asserted because the harness runs on a fixed clock; it is written
        // in UTC with milliseconds.
        Assert.Equal("2026-01-02T03:04:05.000Z", engine.GetProperty("time").GetString());

        var app = Assert.Single(h.Lines(A, AppAnalyticsService.FileName));
        Assert.Equal("level_start", app.GetProperty("event").GetString());
        Assert.Equal("Bubble Wrap", app.GetProperty("params").GetProperty("level_name").GetString());

        // The attribution file also holds records of other kinds, such as ad_revenue, so only
        // those of kind "event" are counted.
        var attribution = h.Lines(A, AttributionService.FileName).Where(l => l.GetProperty("kind").GetString() == "event").ToList();
        var e = Assert.Single(attribution);
        // Attribution events are identified by a token from the configuration instead of a name,
        // with the toy's name in both parameter sets.
        Assert.Equal(h.Config.Analytics.LevelStartToken.Reveal(), e.GetProperty("event_token").GetString());
        Assert.Equal("Bubble Wrap", e.GetProperty("callback_params").GetProperty("game_id").GetString());
        Assert.Equal("Bubble Wrap", e.GetProperty("partner_params").GetProperty("game_id").GetString());
    }

    /// <summary>
    /// Seconds are not split into minutes: 65 becomes "65.00", not "01.05". The padded form has at
    /// least two digits before the point, so 7 gives "07.00" while 125 keeps its three digits.
    /// </summary>
    [Theory]
    [InlineData(7f, "07.00", "7")]
    [InlineData(65f, "65.00", "65")]
    [InlineData(0f, "00.00", "0")]
    [InlineData(125f, "125.00", "125")]
    public void Time_played_is_sent_as_00_00_to_the_engine_and_app_services_and_as_plain_text_to_attribution(float seconds, string padded, string plain)
    {
        using var h = new FrameHarness();
        h.Analytics._currentType = AnalyticsType.All;
        h.Analytics.Initilize();

        h.Analytics.Analytics_SendEvent_LevelTimePlay("Spinner", seconds);

        var engine = Assert.Single(h.Lines(A, EngineAnalyticsMgr.FileName));
        Assert.Equal("Level_End", engine.GetProperty("event").GetString());
        Assert.Equal(padded, engine.GetProperty("values").GetProperty("TimePlay").GetString());
        var app = Assert.Single(h.Lines(A, AppAnalyticsService.FileName));
        // The app service carries the time in the "success" parameter of level_end, so a reader of
        // that file must expect a time there and not a result.
        Assert.Equal(("level_end", padded), (app.GetProperty("event").GetString(), app.GetProperty("params").GetProperty("success").GetString()));
        var attribution = h.Lines(A, AttributionService.FileName).Single(l => l.GetProperty("kind").GetString() == "event");
        Assert.Equal(plain, attribution.GetProperty("callback_params").GetProperty("time_play").GetString());
        Assert.Equal(h.Config.Analytics.TimePlayedToken.Reveal(), attribution.GetProperty("event_token").GetString());
    }

    // The play view hands over whole seconds (a visit of 7.9 s is read back from the files in
    // VisitAnalyticsTests); each backend writes them in its own form.
    [Theory]
    [InlineData(0f, "00.00", "0")]
    [InlineData(7f, "07.00", "7")]
    [InlineData(65f, "65.00", "65")]
    [InlineData(125f, "125.00", "125")]
    public void Time_played_is_written_in_each_backends_form(float seconds, string engine, string attribution)
    {
        // Calling the formatters directly separates a formatting fault from one in sending or
        // writing, which the test above would report alike.
        Assert.Equal(engine, EngineAnalyticsMgr.FormatTimePlay(seconds));
        Assert.Equal(attribution, AttributionAnalyticsMgr.FormatTimePlay(seconds));
    }

    [Fact]
    public void Events_before_Initilize_are_dropped_not_kept_for_later()
    {
        using var h = new FrameHarness();
        h.Analytics._currentType = AnalyticsType.All;

        h.Analytics.Analytics_SendEvent_LevelStart("Slime");
        h.Analytics.Analytics_SendEvent_TypePlay("Slime", "Green");
        // Not even the folder exists at this point, so early events leave no trace on disk rather
        // than an empty file.
        Assert.False(Directory.Exists(Path.Combine(h.StateDirectory, A)));

        h.Analytics.Initilize();
        h.Analytics.Analytics_SendEvent_LevelStart("Spinner");

        var engine = h.Lines(A, EngineAnalyticsMgr.FileName);
        Assert.Equal(new[] { "Spinner" }, engine.Select(l => l.GetProperty("values").GetProperty("LevelName").GetString()));
        // The app service can record app_open by itself, so that event is removed before comparing
        // with the one sent here.
        var app = h.Lines(A, AppAnalyticsService.FileName).Where(l => l.GetProperty("event").GetString() != "app_open");
        Assert.Equal(new[] { AppAnalyticsNames.EventLevelStart }, app.Select(l => l.GetProperty("event").GetString()));
        var attribution = h.Lines(A, AttributionService.FileName).Where(l => l.GetProperty("kind").GetString() == "event");
        Assert.Equal(new[] { "Spinner" }, attribution.Select(l => l.GetProperty("callback_params").GetProperty("game_id").GetString()));
    }

    /// <summary>
    /// Revenue is sent like other events, but the engine backend writes nothing for it, so without
    /// an attribution backend the record is lost.
    /// </summary>
    [Fact]
    public void With_engine_analytics_only_ad_revenue_is_reported_nowhere()
    {
        using var h = new FrameHarness();
        h.Analytics._currentType = AnalyticsType.EngineAnalytics;
        h.Analytics.Initilize();
        var record = new AttributionAdRevenue(AttributionAdRevenue.SourceSimulatedMediation);
        record.setRevenue(0.01, "USD");

        h.Analytics.Analytics_SendEvent_AdRevenue(record);

        Assert.Empty(h.Lines(A, EngineAnalyticsMgr.FileName));
        Assert.Empty(h.Lines(A, AttributionService.FileName));
    }

    [Fact]
    public void The_variant_choice_is_a_select_content_event_with_the_variant_token()
    {
        using var h = new FrameHarness();
        h.Analytics._currentType = AnalyticsType.All;
        h.Analytics.Initilize();

        h.Analytics.Analytics_SendEvent_TypePlay("Pop It", "Rainbow");

        Assert.Equal("Type_Play", h.Lines(A, EngineAnalyticsMgr.FileName).Single().GetProperty("event").GetString());
        var app = h.Lines(A, AppAnalyticsService.FileName).Single();
        // The app service puts the variant in content_type, whereas attribution receives it as
        // game_type_id among the partner parameters.
        Assert.Equal(("select_content", "Rainbow"), (app.GetProperty("event").GetString(), app.GetProperty("params").GetProperty("content_type").GetString()));
        var attribution = h.Lines(A, AttributionService.FileName).Single(l => l.GetProperty("kind").GetString() == "event");
        Assert.Equal("Rainbow", attribution.GetProperty("partner_params").GetProperty("game_type_id").GetString());
    }

    [Fact]
    public void Tokens_never_reach_the_log()
    {
        using var h = new FrameHarness();
        h.Analytics._currentType = AnalyticsType.All;
        h.Analytics.Initilize();
        h.Analytics.Analytics_SendEvent_LevelStart("Abacus");
        h.Analytics.Analytics_SendEvent_LevelTimePlay("Abacus", 12);
        // The whole configuration is logged on purpose, so its text form must keep the secrets out
        // as well.
        h.Engine.Log.Log(h.Config.ToString());

        var a = h.Config.Analytics;
        var secrets = new[] { a.AppToken, a.LevelStartToken, a.TimePlayedToken, a.VariantToken, h.Config.Ads.SdkKey }.Select(s => s.Reveal());
        // Finding this line first shows that tracking did write to the log, so the search below
        // does not pass on an empty one.
        Assert.Contains(h.Logs, l => l == "Event tracked successfully!");
        foreach (var secret in secrets) Assert.DoesNotContain(h.Logs, l => l.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public void The_sdk_key_and_the_app_token_are_in_no_file_the_game_writes()
    {
        using var h = new FrameHarness();
        h.StartFrame();
        h.Analytics._currentType = AnalyticsType.All;
        h.Analytics.Initilize();
        // The run sends three sorts of event, shows an interstitial, reports a crash and shuts
        // down, so the search covers what these different writers leave behind.
        h.Analytics.Analytics_SendEvent_LevelStart("Abacus");
        h.Analytics.Analytics_SendEvent_LevelTimePlay("Abacus", 12);
        h.Analytics.Analytics_SendEvent_TypePlay("Abacus", "Wood");
        h.Runner.Advance(5);
        h.Ads.Show_Interstitial(null);
        h.Runner.Advance(5);
        h.Crash.OnSendMetadata(new InvalidOperationException("test"));
        // Quit comes before the search so that anything written during shutdown is included.
        h.Engine.Quit();

        // The event tokens are in the attribution file by design (it stands for the attribution
        // server); the account's keys are not there, nor anywhere else.
        string[] files = Directory.GetFiles(h.StateDirectory, "*", SearchOption.AllDirectories);
        // Guards against searching no files, or the wrong folder, which would pass without proving
        // anything.
        Assert.Contains(files, f => f.EndsWith(AttributionService.FileName, StringComparison.Ordinal));
        foreach (var secret in new[] { h.Config.Ads.SdkKey.Reveal(), h.Config.Analytics.AppToken.Reveal() })
        {
            foreach (var f in files) Assert.DoesNotContain(secret, File.ReadAllText(f));
            // Saved values are held in the store as well as in files, so its keys and values are
            // searched too.
            Assert.DoesNotContain(h.Store.Values, kv => kv.Key.Contains(secret, StringComparison.Ordinal) || kv.Value.Contains(secret, StringComparison.Ordinal));
            Assert.DoesNotContain(h.Logs, l => l.Contains(secret, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_caught_exception_becomes_a_non_fatal_report_with_type_message_and_stack()
    {
        using var h = new FrameHarness();
        h.Runner.Step();
        Exception caught;
        try
        {
            // The exception is really thrown because .NET fills in the stack trace only then; one
            // that is merely constructed has a null StackTrace, and the check on the method name
            // would have nothing to find.
            throw new InvalidOperationException("squishy mesh lost");
        }
        catch (InvalidOperationException e)
        {
            caught = e;
        }

        h.Crash.OnSendMetadata(caught);

        var report = Assert.Single(h.Lines(AnalyticsEnvironment.CrashFolder, CrashReporterService.FileName));
        Assert.Equal("System.InvalidOperationException", report.GetProperty("type").GetString());
        Assert.Equal("squishy mesh lost", report.GetProperty("message").GetString());
        Assert.Contains(nameof(A_caught_exception_becomes_a_non_fatal_report_with_type_message_and_stack), report.GetProperty("stack").GetString());
        Assert.False(report.GetProperty("fatal").GetBoolean());
    }

    [Fact]
    public void Without_a_state_directory_the_app_services_report_their_status_and_nothing_breaks()
    {
        using var h = new FrameHarness();
        // Cleared before the first step, so the services already meet the missing directory when
        // they start.
        h.Engine.Services.StateDirectory = null;
        h.Analytics._currentType = AnalyticsType.All;

        h.Runner.Step();
        // The test passes only if no exception escapes from these calls; the missing directory may
        // show up just as an error collected by the runner.
        h.Analytics.Initilize();
        h.Analytics.Analytics_SendEvent_LevelStart("Gears");
        h.Crash.OnSendMetadata(new InvalidOperationException("x"));

        Assert.Contains(h.Runner.Errors, e => e == "Could not resolve all app services dependencies: UnavailableMissing");
    }
}
