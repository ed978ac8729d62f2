using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Zentopo.Engine;
using Zentopo.Engine.Services;

namespace Zentopo.Game.App;

/// <summary>How the simulated ad network behaves.</summary>
public sealed class AdSimulationSettings
{
    /// <summary>Labels every ad "TEST"; fill follows the fill rate as an even pattern and latencies have no jitter.</summary>
    public bool TestMode { get; set; }

    /// <summary>Share of load requests that get an ad (0 to 1).</summary>
    public double FillRate { get; set; } = 0.9;

    public double InitLatencySeconds { get; set; } = 0.5;
    public double LoadLatencySeconds { get; set; } = 1.5;

    /// <summary>Up to this much is added at random to a load's latency (not in test mode).</summary>
    public double LatencyJitterSeconds { get; set; } = 1.0;

    /// <summary>The first this-many loads of every format fail, whatever the fill rate.</summary>
    public int FailFirstLoads { get; set; }

    /// <summary>Share of shows that fail to display (0 to 1).</summary>
    public double DisplayFailureRate { get; set; }

    public double InterstitialCloseDelaySeconds { get; set; } = 3;
    public double RewardedDurationSeconds { get; set; } = 5;
    public double BannerRefreshSeconds { get; set; } = 30;

    internal AdSimulationSettings Clone() => (AdSimulationSettings)MemberwiseClone();
}

/// <summary>The ad account: SDK key, the three built-in ad unit ids and the account label.</summary>
public sealed class AdsSettings
{
    public Secret SdkKey { get; set; } = new(GameConfig.DefaultSdkKey);
    public string InterstitialAdUnitId { get; set; } = "a1b2c3d4e5f60718";
    public string RewardedAdUnitId { get; set; } = "b2c3d4e5f6071829";
    public string BannerAdUnitId { get; set; } = "c3d4e5f60718293a";
    public string AccountLabel { get; set; } = "zentopo-local";
    public AdSimulationSettings Simulation { get; set; } = new();
}

/// <summary>Where the remote configuration comes from.</summary>
public sealed class RemoteSettings
{
    /// <summary>The address fetched at start-up.</summary>
    public string AndroidUrl { get; set; } = "https://config.zentopo.invalid/remote/android.json";

    /// <summary>The other platform's address; kept, not fetched.</summary>
    public string IosUrl { get; set; } = "https://config.zentopo.invalid/remote/ios.json";

    public double TimeoutSeconds { get; set; } = 10;
}

/// <summary>Which analytics backends run, and the attribution account's tokens.</summary>
public sealed class AnalyticsSettings
{
    public Services.AnalyticsType Type { get; set; } = Services.AnalyticsType.All;
    public Secret AppToken { get; set; } = new("zt0local0app");
    public Secret LevelStartToken { get; set; } = new("ztlvst");
    public Secret TimePlayedToken { get; set; } = new("zttime");
    public Secret VariantToken { get; set; } = new("ztvarx");
}

/// <summary>The two pages the rating dialog opens.</summary>
public sealed class LinkSettings
{
    /// <summary>The feedback form for low ratings.</summary>
    public string FeedbackUrl { get; set; } = "https://feedback.zentopo.invalid/form";

    /// <summary>The app's store page for high ratings.</summary>
    public string StoreUrl { get; set; } = "market://details?id=com.zentopo.app";
}

/// <summary>The daily reminder scheduled at quit.</summary>
public sealed class ReminderSettings
{
    /// <summary>When false, quitting schedules no reminder (and drops one left by an earlier run).</summary>
    public bool Enabled { get; set; } = true;
}

/// <summary>
/// Every configured value of the frame, read from <c>zentopo.json</c>. A missing file is created
/// with the defaults; a missing or unusable value gives a warning and its default, and the file is
/// never rewritten or removed because of it. Secrets never show in <see cref="ToString"/>.
/// </summary>
public sealed partial class GameConfig
{
    public const string FileName = "zentopo.json";
    internal const string DefaultSdkKey = "zentopo-local-ad-simulation-key_Q7mX2kP9vR4tW8yB3nL6cF1hJ5dG0sZaE_uK-oIqTxVrYbNwMeHpAi";

    public AdsSettings Ads { get; set; } = new();
    public RemoteSettings Remote { get; set; } = new();
    public AnalyticsSettings Analytics { get; set; } = new();
    public LinkSettings Links { get; set; } = new();
    public ReminderSettings Reminder { get; set; } = new();

    /// <summary>The file this configuration came from, if any.</summary>
    public string? SourcePath { get; private set; }

    public static GameConfig Defaults() => new();

    /// <summary>The usual place of the file: <c>zentopo.json</c> in the config directory.</summary>
    public static string DefaultPath(string configDirectory) => Path.Combine(configDirectory, FileName);

    /// <summary>Largest configuration file read; a bigger one is refused (the defaults take a few hundred bytes).</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// Reads the configuration at <paramref name="path"/>. When there is no file there, one with
    /// the defaults is written (its folder created). Only a regular file of at most
    /// <see cref="MaxFileBytes"/> is read: a folder, a FIFO, a device or a bigger file gives one
    /// warning and the defaults. Never throws for a bad file: problems are warnings on
    /// <paramref name="log"/> and the defaults stand in.
    /// </summary>
    public static GameConfig Load(string path, EngineLog? log)
    {
        var config = new GameConfig { SourcePath = path };
        if (FileKinds.Of(path) == FileKind.Missing)
        {
            WriteDefaults(config, path, log);
            return config;
        }
        if (!FileKinds.TryReadRegular(path, MaxFileBytes, out var bytes, out string problem))
        {
            log?.LogWarning($"Configuration: {path} {problem}; using the built-in defaults. The file is left as it is.");
            return config;
        }
        var body = bytes.AsSpan();
        if (body.StartsWith(Encoding.UTF8.Preamble)) body = body[Encoding.UTF8.Preamble.Length..];
        config.Apply(Encoding.UTF8.GetString(body), path, log);
        return config;
    }

    static void WriteDefaults(GameConfig config, string path, EngineLog? log)
    {
        string temp = path + ".tmp";
        bool made = false;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (FileKinds.Of(temp, followLinks: false) is not (FileKind.Missing or FileKind.Regular))
                throw new IOException($"{temp} is in the way");
            made = true;
            File.WriteAllText(temp, config.ToJson(), new UTF8Encoding(false));
            File.Move(temp, path, overwrite: false);
            made = false;
            log?.Log($"Configuration: wrote the defaults to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.LogWarning($"Configuration: could not write the defaults to {path} ({e.Message}); using the built-in defaults.");
        }
        finally
        {
            if (made) TryDelete(temp);
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            if (FileKinds.Of(path, followLinks: false) == FileKind.Regular) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Reads <c>zentopo.json</c> from a config directory; the defaults when there is no directory.</summary>
    public static GameConfig LoadFromDirectory(string? configDirectory, EngineLog? log)
    {
        if (string.IsNullOrEmpty(configDirectory))
        {
            log?.LogWarning("Configuration: no config directory; using the built-in defaults.");
            return Defaults();
        }
        return Load(DefaultPath(configDirectory), log);
    }

    /// <summary>Reads a configuration from JSON text (the file's content).</summary>
    public static GameConfig Parse(string json, EngineLog? log, string source = FileName)
    {
        var config = new GameConfig();
        config.Apply(json, source, log);
        return config;
    }

    void Apply(string text, string source, EngineLog? log)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            log?.LogWarning($"Configuration: {source} is not valid JSON ({e.Message}); using the built-in defaults. The file is left as it is.");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log?.LogWarning($"Configuration: {source} does not hold a JSON object; using the built-in defaults. The file is left as it is.");
                return;
            }
            var r = new Reader(doc.RootElement, source, log);
            var ads = Ads;
            ads.SdkKey = r.Secret("ads.sdk_key", ads.SdkKey, SdkKeyForm(), "86 letters, digits, '-' or '_'");
            ads.InterstitialAdUnitId = r.Text("ads.interstitial_unit_id", ads.InterstitialAdUnitId, AdUnitForm(), "16 lowercase hexadecimal characters");
            ads.RewardedAdUnitId = r.Text("ads.rewarded_unit_id", ads.RewardedAdUnitId, AdUnitForm(), "16 lowercase hexadecimal characters");
            ads.BannerAdUnitId = r.Text("ads.banner_unit_id", ads.BannerAdUnitId, AdUnitForm(), "16 lowercase hexadecimal characters");
            ads.AccountLabel = r.Text("ads.account_label", ads.AccountLabel, null, null);
            var sim = ads.Simulation;
            sim.TestMode = r.Bool("ads.simulation.test_mode", sim.TestMode);
            sim.FillRate = r.Number("ads.simulation.fill_rate", sim.FillRate, 0, 1);
            sim.InitLatencySeconds = r.Number("ads.simulation.init_latency_seconds", sim.InitLatencySeconds, 0, 600);
            sim.LoadLatencySeconds = r.Number("ads.simulation.load_latency_seconds", sim.LoadLatencySeconds, 0, 600);
            sim.LatencyJitterSeconds = r.Number("ads.simulation.latency_jitter_seconds", sim.LatencyJitterSeconds, 0, 600);
            sim.FailFirstLoads = (int)r.Number("ads.simulation.fail_first_loads", sim.FailFirstLoads, 0, 1_000_000, wholeNumber: true);
            sim.DisplayFailureRate = r.Number("ads.simulation.display_failure_rate", sim.DisplayFailureRate, 0, 1);
            sim.InterstitialCloseDelaySeconds = r.Number("ads.simulation.interstitial_close_delay_seconds", sim.InterstitialCloseDelaySeconds, 0, 60);
            sim.RewardedDurationSeconds = r.Number("ads.simulation.rewarded_duration_seconds", sim.RewardedDurationSeconds, 0.5, 120);
            sim.BannerRefreshSeconds = r.Number("ads.simulation.banner_refresh_seconds", sim.BannerRefreshSeconds, 5, 3600);

            Remote.AndroidUrl = r.Text("remote.android_url", Remote.AndroidUrl, HttpsForm(), "an https:// address");
            Remote.IosUrl = r.Text("remote.ios_url", Remote.IosUrl, HttpsForm(), "an https:// address");
            Remote.TimeoutSeconds = r.Number("remote.timeout_seconds", Remote.TimeoutSeconds, 1, 120);

            Analytics.Type = r.Enum("analytics.type", Analytics.Type);
            Analytics.AppToken = r.Secret("analytics.app_token", Analytics.AppToken, TokenForm(12), "12 lowercase letters or digits");
            Analytics.LevelStartToken = r.Secret("analytics.level_start_token", Analytics.LevelStartToken, TokenForm(6), "6 lowercase letters or digits");
            Analytics.TimePlayedToken = r.Secret("analytics.time_played_token", Analytics.TimePlayedToken, TokenForm(6), "6 lowercase letters or digits");
            Analytics.VariantToken = r.Secret("analytics.variant_token", Analytics.VariantToken, TokenForm(6), "6 lowercase letters or digits");

            Links.FeedbackUrl = r.Text("links.feedback_url", Links.FeedbackUrl, HttpsForm(), "an https:// address");
            Links.StoreUrl = r.Text("links.store_url", Links.StoreUrl, StoreForm(), "a market://details?id=<package> link");
            Reminder.Enabled = r.Bool("reminder.enabled", Reminder.Enabled);
        }
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{86}$")]
    private static partial Regex SdkKeyForm();

    [GeneratedRegex("^market://details\\?id=[A-Za-z][A-Za-z0-9_]*(\\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex StoreForm();

    [GeneratedRegex("^[0-9a-f]{16}$")]
    private static partial Regex AdUnitForm();

    [GeneratedRegex("^https://[^\\s/?#@]+(/[^\\s]*)?$")]
    private static partial Regex HttpsForm();

    static Regex TokenForm(int length) => length == 12 ? Token12() : Token6();

    [GeneratedRegex("^[a-z0-9]{12}$")]
    private static partial Regex Token12();

    [GeneratedRegex("^[a-z0-9]{6}$")]
    private static partial Regex Token6();

    /// <summary>The file text of this configuration (secrets included: this is where they live).</summary>
    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            var sim = Ads.Simulation;
            w.WriteStartObject();
            w.WriteStartObject("ads");
            w.WriteString("sdk_key", Ads.SdkKey.Reveal());
            w.WriteString("interstitial_unit_id", Ads.InterstitialAdUnitId);
            w.WriteString("rewarded_unit_id", Ads.RewardedAdUnitId);
            w.WriteString("banner_unit_id", Ads.BannerAdUnitId);
            w.WriteString("account_label", Ads.AccountLabel);
            w.WriteStartObject("simulation");
            w.WriteBoolean("test_mode", sim.TestMode);
            w.WriteNumber("fill_rate", sim.FillRate);
            w.WriteNumber("init_latency_seconds", sim.InitLatencySeconds);
            w.WriteNumber("load_latency_seconds", sim.LoadLatencySeconds);
            w.WriteNumber("latency_jitter_seconds", sim.LatencyJitterSeconds);
            w.WriteNumber("fail_first_loads", sim.FailFirstLoads);
            w.WriteNumber("display_failure_rate", sim.DisplayFailureRate);
            w.WriteNumber("interstitial_close_delay_seconds", sim.InterstitialCloseDelaySeconds);
            w.WriteNumber("rewarded_duration_seconds", sim.RewardedDurationSeconds);
            w.WriteNumber("banner_refresh_seconds", sim.BannerRefreshSeconds);
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteStartObject("remote");
            w.WriteString("android_url", Remote.AndroidUrl);
            w.WriteString("ios_url", Remote.IosUrl);
            w.WriteNumber("timeout_seconds", Remote.TimeoutSeconds);
            w.WriteEndObject();
            w.WriteStartObject("analytics");
            w.WriteString("type", Analytics.Type.ToString());
            w.WriteString("app_token", Analytics.AppToken.Reveal());
            w.WriteString("level_start_token", Analytics.LevelStartToken.Reveal());
            w.WriteString("time_played_token", Analytics.TimePlayedToken.Reveal());
            w.WriteString("variant_token", Analytics.VariantToken.Reveal());
            w.WriteEndObject();
            w.WriteStartObject("links");
            w.WriteString("feedback_url", Links.FeedbackUrl);
            w.WriteString("store_url", Links.StoreUrl);
            w.WriteEndObject();
            w.WriteStartObject("reminder");
            w.WriteBoolean("enabled", Reminder.Enabled);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>A view for logs and diagnostics: every value, secrets masked.</summary>
    public override string ToString()
    {
        var sim = Ads.Simulation;
        var inv = CultureInfo.InvariantCulture;
        return string.Create(inv,
            $"GameConfig(source={SourcePath ?? "(defaults)"}; ads: sdk_key={Ads.SdkKey}, interstitial={Ads.InterstitialAdUnitId}, rewarded={Ads.RewardedAdUnitId}, banner={Ads.BannerAdUnitId}, account={Ads.AccountLabel}; " +
            $"simulation: test_mode={sim.TestMode}, fill_rate={sim.FillRate}, init_latency={sim.InitLatencySeconds}, load_latency={sim.LoadLatencySeconds}, jitter={sim.LatencyJitterSeconds}, fail_first_loads={sim.FailFirstLoads}, display_failure_rate={sim.DisplayFailureRate}; " +
            $"remote: android={Remote.AndroidUrl}, ios={Remote.IosUrl}, timeout={Remote.TimeoutSeconds}; " +
            $"analytics: type={Analytics.Type}, app_token={Analytics.AppToken}, level_start_token={Analytics.LevelStartToken}, time_played_token={Analytics.TimePlayedToken}, variant_token={Analytics.VariantToken}; " +
            $"links: feedback={Links.FeedbackUrl}, store={Links.StoreUrl}; reminder: enabled={Reminder.Enabled})");
    }

    // ------------------------------------------------------------ the configuration of a running game

    sealed class Holder : EngineSystem
    {
        public GameConfig Config = Defaults();
    }

    /// <summary>The configuration the game on this engine runs with (the defaults until one is set).</summary>
    public static GameConfig Of(GameEngine engine) => engine.GetOrAddSystem(static () => new Holder()).Config;

    /// <summary>Makes <paramref name="config"/> the configuration of the game on this engine. Call before the boot scene starts.</summary>
    public static void Use(GameEngine engine, GameConfig config) => engine.GetOrAddSystem(static () => new Holder()).Config = config;

    /// <summary>Reads values by dotted path; each problem is one warning and the default stands.</summary>
    sealed class Reader(JsonElement root, string source, EngineLog? log)
    {
        readonly HashSet<string> _badSections = new(StringComparer.Ordinal);

        bool TryFind(string path, out JsonElement value)
        {
            value = root;
            var names = path.Split('.');
            for (int i = 0; i < names.Length; i++)
            {
                if (value.ValueKind != JsonValueKind.Object)
                {
                    // A section of the wrong type: one warning for the section, not one per value in it.
                    string section = string.Join('.', names[..i]);
                    if (_badSections.Add(section)) Warn(section, "is not a JSON object", "the defaults of its values");
                    return false;
                }
                if (!value.TryGetProperty(names[i], out value)) return false;
            }
            return true;
        }

        void Warn(string path, string problem, string fallback) =>
            log?.LogWarning($"Configuration: {source}: '{path}' {problem}; using {fallback}.");

        public string Text(string path, string fallback, Regex? form, string? formText)
        {
            if (!TryFind(path, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.String)
            {
                Warn(path, "is not a text", $"the default \"{fallback}\"");
                return fallback;
            }
            string s = v.GetString()!.Trim();
            if (form is not null && !form.IsMatch(s))
            {
                Warn(path, $"is not {formText}", $"the default \"{fallback}\"");
                return fallback;
            }
            return s;
        }

        public Secret Secret(string path, Secret fallback, Regex form, string formText)
        {
            if (!TryFind(path, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.String)
            {
                Warn(path, "is not a text", "the built-in value");
                return fallback;
            }
            string s = v.GetString()!.Trim();
            if (!form.IsMatch(s))
            {
                Warn(path, $"is not {formText}", "the built-in value");
                return fallback;
            }
            return new Secret(s);
        }

        public bool Bool(string path, bool fallback)
        {
            if (!TryFind(path, out var v)) return fallback;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            Warn(path, "is not true or false", "the default " + (fallback ? "true" : "false"));
            return fallback;
        }

        public double Number(string path, double fallback, double min, double max, bool wholeNumber = false)
        {
            if (!TryFind(path, out var v)) return fallback;
            string shown = fallback.ToString(CultureInfo.InvariantCulture);
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
            {
                Warn(path, "is not a number", "the default " + shown);
                return fallback;
            }
            if (wholeNumber && d != Math.Floor(d))
            {
                Warn(path, "is not a whole number", "the default " + shown);
                return fallback;
            }
            if (d < min || d > max)
            {
                Warn(path, string.Create(CultureInfo.InvariantCulture, $"is outside {min} to {max}"), "the default " + shown);
                return fallback;
            }
            return d;
        }

        public T Enum<T>(string path, T fallback) where T : struct, Enum
        {
            if (!TryFind(path, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(v.GetString(), ignoreCase: true, out var e) && System.Enum.IsDefined(e)
                && !int.TryParse(v.GetString(), out _))
                return e;
            Warn(path, $"is not one of {string.Join(", ", System.Enum.GetNames<T>())}", "the default " + fallback);
            return fallback;
        }
    }
}
