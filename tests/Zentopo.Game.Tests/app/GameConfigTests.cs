/*
 * Checks how GameConfig reads its JSON file and what it does with input it cannot use. The rule
 * throughout is that a bad value, section or file falls back to the defaults with a warning and
 * does not throw. Tests of single values call Parse on a string, while those about the file itself
 * go through Load or LoadFromDirectory in a temporary folder. Warnings are collected by a memory
 * sink that the constructor attaches to the log, and whole configurations are compared by their
 * JSON text.
 */
using Zentopo.Engine;
using Zentopo.Game.App;
using Zentopo.Game.Services;

namespace Zentopo.Game.Tests.App;

/// <summary>
/// xunit creates a new instance for each test case, so every case has its own folder name and an
/// empty list of warnings.
/// </summary>
public sealed class GameConfigTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "zentopo-tests", Guid.NewGuid().ToString("N"));
    readonly EngineLog _log = new();
    readonly MemoryLogSink _lines = new();

    public GameConfigTests() => _log.AddSink(_lines);

    public void Dispose()
    {
        // The tests that only parse a string never create the folder.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    IEnumerable<string> Warnings => _lines.Messages(LogLevel.Warning);

    [Fact]
    public void A_first_run_writes_the_defaults_and_reads_them_back_without_a_warning()
    {
        // Neither folder level exists yet, so loading has to create the directory as well as the
        // file.
        var first = GameConfig.LoadFromDirectory(Path.Combine(_dir, "zentopo"), _log);
        string path = GameConfig.DefaultPath(Path.Combine(_dir, "zentopo"));
        Assert.True(File.Exists(path));

        var again = GameConfig.Load(path, _log);

        Assert.Empty(Warnings);
        Assert.Equal(first.ToJson(), again.ToJson());
        // The text read back must match the built-in defaults too, so writing and reading lose
        // nothing.
        Assert.Equal(GameConfig.Defaults().ToJson(), again.ToJson());
        Assert.Equal(AnalyticsType.All, again.Analytics.Type);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ \"ads\": ")]
    [InlineData("[1, 2]")]
    [InlineData("\"just text\"")]
    public void A_garbled_file_gives_the_defaults_and_is_left_as_it_is(string text)
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, GameConfig.FileName);
        File.WriteAllText(path, text);

        var config = GameConfig.Load(path, _log);

        Assert.Equal(GameConfig.Defaults().ToJson(), config.ToJson());
        // The player's file is not replaced by the defaults, so a typing mistake can still be
        // corrected in it.
        Assert.Equal(text, File.ReadAllText(path));
        Assert.Contains(Warnings, w => w.Contains("using the built-in defaults", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each text breaks a single value, so one warning is expected and the whole result equals the
    /// defaults. The type "2" is refused although .NET's enum parsing accepts numbers, and null for
    /// a number is reported like any other wrong type.
    /// </summary>
    [Theory]
    [InlineData("{\"ads\":{\"simulation\":{\"fill_rate\":\"high\"}}}", "ads.simulation.fill_rate", "is not a number")]
    [InlineData("{\"ads\":{\"simulation\":{\"fill_rate\":3}}}", "ads.simulation.fill_rate", "is outside 0 to 1")]
    [InlineData("{\"ads\":{\"simulation\":{\"fail_first_loads\":2.5}}}", "ads.simulation.fail_first_loads", "is not a whole number")]
    [InlineData("{\"ads\":{\"simulation\":{\"test_mode\":\"yes\"}}}", "ads.simulation.test_mode", "is not true or false")]
    [InlineData("{\"ads\":{\"interstitial_unit_id\":\"ABC\"}}", "ads.interstitial_unit_id", "is not 16 lowercase hexadecimal characters")]
    [InlineData("{\"analytics\":{\"type\":\"Everything\"}}", "analytics.type", "is not one of")]
    [InlineData("{\"analytics\":{\"type\":\"2\"}}", "analytics.type", "is not one of")]
    [InlineData("{\"remote\":{\"android_url\":\"http://config.example.com/a.json\"}}", "remote.android_url", "is not an https:// address")]
    [InlineData("{\"remote\":{\"timeout_seconds\":null}}", "remote.timeout_seconds", "is not a number")]
    [InlineData("{\"links\":{\"store_url\":\"market://details?id=x; rm -rf\"}}", "links.store_url", "is not a market://details?id=<package> link")]
    [InlineData("{\"links\":{\"feedback_url\":\"javascript:alert(1)\"}}", "links.feedback_url", "is not an https:// address")]
    [InlineData("{\"reminder\":{\"enabled\":\"off\"}}", "reminder.enabled", "is not true or false")]
    public void A_bad_value_gives_one_clear_warning_and_its_default(string json, string key, string problem)
    {
        var config = GameConfig.Parse(json, _log);

        string warning = Assert.Single(Warnings);
        // The key is given as its full dotted path, which tells the reader where in the file to
        // look.
        Assert.Contains($"'{key}' {problem}", warning);
        Assert.Equal(GameConfig.Defaults().ToJson(), config.ToJson());
    }

    [Fact]
    public void A_malformed_secret_is_refused_without_showing_it()
    {
        var config = GameConfig.Parse("{\"ads\":{\"sdk_key\":\"not-the-right-length-secret\"},\"analytics\":{\"app_token\":\"UPPERCASE123\"}}", _log);

        // One warning for each of the two values, and neither may quote the text it refuses.
        Assert.Equal(2, Warnings.Count());
        Assert.DoesNotContain(Warnings, w => w.Contains("not-the-right-length-secret", StringComparison.Ordinal) || w.Contains("UPPERCASE123", StringComparison.Ordinal));
        Assert.Equal(GameConfig.Defaults().Ads.SdkKey, config.Ads.SdkKey);
    }

    [Fact]
    public void Good_values_are_taken_and_unknown_keys_are_ignored()
    {
        // 86 characters in all, 80 plus 6, with a dash, an underscore, capitals and digits among
        // them.
        string key = new string('k', 80) + "-_AZ09";
        var config = GameConfig.Parse(
            "{\"ads\":{\"sdk_key\":\"" + key + "\",\"banner_unit_id\":\"0123456789abcdef\",\"simulation\":{\"test_mode\":true,\"fill_rate\":0.5}}," +
            "\"analytics\":{\"type\":\"engineanalytics\",\"variant_token\":\"abc123\"},\"remote\":{\"android_url\":\" https://cfg.example.org/a/android.json \"},\"later\":{\"x\":1}}", _log);

        Assert.Empty(Warnings);
        Assert.Equal(key, config.Ads.SdkKey.Reveal());
        Assert.Equal(("0123456789abcdef", true, 0.5), (config.Ads.BannerAdUnitId, config.Ads.Simulation.TestMode, config.Ads.Simulation.FillRate));
        // The type was written in lower case, so names are matched without regard to case.
        Assert.Equal((AnalyticsType.EngineAnalytics, "abc123"), (config.Analytics.Type, config.Analytics.VariantToken.Reveal()));
        // The spaces around the address in the text are trimmed before it is checked.
        Assert.Equal("https://cfg.example.org/a/android.json", config.Remote.AndroidUrl);
    }

    [Fact]
    public void The_log_view_masks_every_secret_and_shows_the_rest()
    {
        var config = GameConfig.Defaults();
        string view = config.ToString();
        // Formats the secrets on their own, since a secret must mask itself even outside the
        // configuration's log view.
        string interpolated = $"{config.Ads.SdkKey} {config.Analytics.AppToken}";

        foreach (var secret in new[] { config.Ads.SdkKey, config.Analytics.AppToken, config.Analytics.LevelStartToken, config.Analytics.TimePlayedToken, config.Analytics.VariantToken })
        {
            Assert.DoesNotContain(secret.Reveal(), view);
            Assert.DoesNotContain(secret.Reveal(), interpolated);
        }
        // Ordinary values stay readable, so the view is not passing just by hiding everything.
        Assert.Contains(config.Ads.InterstitialAdUnitId, view);
        Assert.Contains(config.Remote.AndroidUrl, view);
    }

    public enum Unreadable
    {
        Fifo,
        EndlessDevice,
        TenMegabytes,
        Folder,
    }

    /// <summary>
    /// Creates the chosen kind of file and returns the path to load. The pipe and the device need a
    /// Unix system with mkfifo and /dev/zero.
    /// </summary>
    string Make(Unreadable what)
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, GameConfig.FileName);
        switch (what)
        {
            case Unreadable.Fifo:
                // A named pipe without a writer blocks whoever opens it for reading, so it must be
                // recognised before it is opened.
                var r = Zentopo.Testing.ExternalProcess.Run("mkfifo", new[] { path }, TimeSpan.FromSeconds(20));
                Assert.Equal(0, r.ExitCode);
                return path;
            case Unreadable.EndlessDevice:
                return "/dev/zero";
            case Unreadable.TenMegabytes:
                // The text is valid JSON, so its size alone, ten million characters against a
                // limit of 1,048,576 bytes, can be the reason to refuse it.
                File.WriteAllText(path, "{\"ads\": {\"account_label\": \"" + new string('x', 10_000_000) + "\"}}");
                return path;
            default:
                // Puts a folder where the configuration file is expected.
                Directory.CreateDirectory(path);
                return path;
        }
    }

    [Theory]
    [InlineData(Unreadable.Fifo, "is not a regular file")]
    [InlineData(Unreadable.EndlessDevice, "is not a regular file")]
    [InlineData(Unreadable.TenMegabytes, "is larger than 1 MiB")]
    [InlineData(Unreadable.Folder, "is a folder")]
    public async Task Anything_but_a_small_regular_file_gives_the_defaults_with_one_warning_at_once(Unreadable what, string problem)
    {
        string path = Make(what);

        // A read that blocks or never ends fails the test instead of hanging the run.
        var config = await Task.Run(() => GameConfig.Load(path, _log)).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(GameConfig.Defaults().ToJson(), config.ToJson());
        string warning = Assert.Single(Warnings);
        Assert.Contains(problem, warning);
        Assert.Contains("using the built-in defaults", warning);
        // No temporary file may remain, as one would if defaults had been half written beside the
        // path.
        if (Directory.Exists(_dir)) Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Theory]
    [InlineData("{\"ads\": 5}", "ads")]
    [InlineData("{\"ads\": {\"simulation\": []}}", "ads.simulation")]
    [InlineData("{\"remote\": \"https://cfg.example.org/a.json\"}", "remote")]
    [InlineData("{\"reminder\": null}", "reminder")]
    public void A_section_of_the_wrong_type_gives_one_warning_and_the_defaults_of_its_values(string json, string section)
    {
        var config = GameConfig.Parse(json, _log);

        // One warning stands for the whole section; the values missing from it are not reported
        // one by one.
        string warning = Assert.Single(Warnings);
        Assert.Contains($"'{section}' is not a JSON object", warning);
        Assert.Equal(GameConfig.Defaults().ToJson(), config.ToJson());
    }

    [Fact]
    public void A_configured_value_with_a_newline_and_an_escape_logs_as_one_escaped_line()
    {
        var config = GameConfig.Parse("{\"ads\": {\"account_label\": \"mine\\n[warn] forged line\\u001b[31m red\"}}", _log);
        var text = new StringWriter();
        var log = new EngineLog();
        log.AddSink(new TextWriterLogSink(text));

        log.Log(config.ToString());

        string written = text.ToString();
        // The output has exactly one non-empty line, and that line is all of it apart from the
        // line ending.
        Assert.Equal(written.TrimEnd('\n', '\r'), Assert.Single(written.Split('\n', StringSplitOptions.RemoveEmptyEntries)).TrimEnd('\r'));
        Assert.DoesNotContain('\u001b', written);
        Assert.Contains("account=mine\\n[warn] forged line\\u001B[31m red", written);
        Assert.StartsWith("[log] ", written);
    }
}
