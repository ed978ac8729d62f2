/*
 * Holds the data types of the local attribution service and the service itself, which appends
 * sessions, events and ad revenue as JSON lines to one shared file. A caller builds an
 * AttributionConfig with its callbacks and passes it to start; until that succeeds in storing the
 * config, trackEvent and trackAdRevenue do nothing. Sessions and events report their outcome
 * through the config's success or failure callback, synchronously, before the call returns. Ad
 * revenue is written without any report.
 */
using System.Globalization;
using Zentopo.Game.App;

namespace Zentopo.Game.Services;

public enum AttributionEnvironment
{
    Sandbox,
    Production,
}

public enum AttributionLogLevel
{
    Verbose,
    Debug,
    Info,
    Warn,
    Error,
    Assert,
    Suppress,
}

/// <summary>An ad impression's revenue, as the attribution service takes it.</summary>
public sealed class AttributionAdRevenue(string source)
{
    /// <summary>The attribution service's tag for our simulated mediation network.</summary>
    public const string SourceSimulatedMediation = "zentopo_simulated_mediation";

    public string Source { get; } = source;
    /// <summary>
    /// Stays null until setRevenue is called; trackAdRevenue then leaves the "revenue" property out
    /// of the line.
    /// </summary>
    public double? Revenue { get; private set; }
    public string? Currency { get; private set; }
    public string? AdRevenueNetwork { get; set; }
    public string? AdRevenueUnit { get; set; }
    public string? AdRevenuePlacement { get; set; }

    /// <summary>
    /// Amount and currency can only be set together, so a recorded amount cannot be paired with the
    /// currency of an earlier call.
    /// </summary>
    public void setRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }
}

/// <summary>One event for the attribution service: a token and the same values as callback and partner parameters.</summary>
public sealed class AttributionEvent(string eventToken)
{
    public string EventToken { get; } = eventToken;
    /// <summary>
    /// A list keeps the order of adding and does not merge equal keys: adding the same key twice
    /// writes that property twice in the JSON object.
    /// </summary>
    public List<KeyValuePair<string, string>> CallbackParameters { get; } = new();
    public List<KeyValuePair<string, string>> PartnerParameters { get; } = new();

    public void addCallbackParameter(string key, string value) => CallbackParameters.Add(new(key, value));
    public void addPartnerParameter(string key, string value) => PartnerParameters.Add(new(key, value));
}

/// <summary>What the attribution service reports to its callbacks; absent items are null.</summary>
public sealed class AttributionEventSuccess
{
    /// <summary>
    /// AttributionService fills in Message, Timestamp and the masked EventToken; the other fields
    /// stay null, and the receiving delegates skip null items.
    /// </summary>
    public string? Message, Timestamp, Adid, EventToken, CallbackId, JsonResponse;
}

public sealed class AttributionEventFailure
{
    public string? Message, Timestamp, Adid, EventToken, CallbackId, JsonResponse;
    /// <summary>
    /// The service reports false, because a line that could not be kept is not queued for another
    /// attempt.
    /// </summary>
    public bool WillRetry;
}

public sealed class AttributionSessionSuccess
{
    public string? Message, Timestamp, Adid, JsonResponse;
}

public sealed class AttributionSessionFailure
{
    public string? Message, Timestamp, Adid, JsonResponse;
    public bool WillRetry;
}

public sealed class AttributionInfo
{
    public string? TrackerName, TrackerToken, Network, Campaign, Adgroup, Creative, ClickLabel, Adid;
}

/// <summary>The attribution service's start settings and callbacks.</summary>
public sealed class AttributionConfig(Secret appToken, AttributionEnvironment environment)
{
    public Secret AppToken { get; } = appToken;
    public AttributionEnvironment Environment { get; } = environment;
    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;
    public Action<AttributionInfo>? AttributionChanged { get; set; }
    public Action<AttributionEventSuccess>? EventSuccess { get; set; }
    public Action<AttributionEventFailure>? EventFailure { get; set; }
    public Action<AttributionSessionSuccess>? SessionSuccess { get; set; }
    public Action<AttributionSessionFailure>? SessionFailure { get; set; }
    public Action<string?>? DeferredDeeplink { get; set; }
}

/// <summary>
/// Our local attribution service: keeps sessions, events (token and parameters) and ad revenue as
/// JSON lines in analytics/attribution_events.jsonl and reports each to the configured callbacks.
/// The app token is checked at start and never written anywhere.
/// </summary>
public sealed class AttributionService(AnalyticsEnvironment env)
{
    public const string FileName = "attribution_events.jsonl";

    /// <summary>
    /// May be null when no file could be opened; start and trackEvent then count the line as not
    /// kept and take the failure callback.
    /// </summary>
    readonly JsonLinesFile? _file = env.Open(AnalyticsEnvironment.AnalyticsFolder, FileName);
    /// <summary>
    /// Doubles as the started flag: null until start accepts a config, and never reset to null
    /// afterwards.
    /// </summary>
    AttributionConfig? _config;

    public bool IsStarted => _config is not null;

    /// <summary>
    /// UTC time with milliseconds in a culture-independent format, or null when the engine has no
    /// wall clock.
    /// </summary>
    string? Now() => env.Engine.Services.WallClock?.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);

    public void start(AttributionConfig config)
    {
        if (config.AppToken.IsEmpty)
        {
            env.Log.LogError("Attribution: no app token is configured; the service does not start.");
            return;
        }
        // Set before the session line is written, so the service counts as started even if that
        // write fails, and later events are still attempted.
        _config = config;
        // False covers two cases: there is no file, or Append dropped the line. Either one leads
        // to SessionFailure.
        bool kept = _file?.Append(w =>
        {
            env.WriteStamp(w);
            w.WriteString("kind", "session");
            w.WriteString("environment", config.Environment.ToString().ToLowerInvariant());
        }) ?? false;
        if (kept) config.SessionSuccess?.Invoke(new AttributionSessionSuccess { Message = "Session tracked", Timestamp = Now() });
        else config.SessionFailure?.Invoke(new AttributionSessionFailure { Message = "Session could not be kept", Timestamp = Now(), WillRetry = false });
    }

    public void trackEvent(AttributionEvent e)
    {
        var config = _config;
        // An event sent before start, or after a start refused for lack of an app token, is
        // dropped without a callback or log line.
        if (config is null) return;
        bool kept = _file?.Append(w =>
        {
            env.WriteStamp(w);
            w.WriteString("kind", "event");
            w.WriteString("event_token", e.EventToken);
            w.WriteStartObject("callback_params");
            foreach (var kv in e.CallbackParameters) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("partner_params");
            foreach (var kv in e.PartnerParameters) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
        }) ?? false;
        // Callback receivers write this field to the log, so they get the mask instead of the
        // token: any non-empty token becomes "***".
        string token = AttributionAnalyticsMgr.MaskToken(e.EventToken);
        if (kept) config.EventSuccess?.Invoke(new AttributionEventSuccess { Message = "Event tracked", Timestamp = Now(), EventToken = token });
        else config.EventFailure?.Invoke(new AttributionEventFailure { Message = "Event could not be kept", Timestamp = Now(), EventToken = token, WillRetry = false });
    }

    public void trackAdRevenue(AttributionAdRevenue revenue)
    {
        if (_config is null) return;
        // The result of Append is ignored, since the config has no callback for ad revenue.
        _file?.Append(w =>
        {
            env.WriteStamp(w);
            w.WriteString("kind", "ad_revenue");
            w.WriteString("source", revenue.Source);
            // Only the amount is omitted when unset; the text properties below are written as JSON
            // null, so their keys are present in every ad revenue line.
            if (revenue.Revenue is double r) w.WriteNumber("revenue", r);
            w.WriteString("currency", revenue.Currency);
            w.WriteString("network", revenue.AdRevenueNetwork);
            w.WriteString("ad_unit", revenue.AdRevenueUnit);
            w.WriteString("placement", revenue.AdRevenuePlacement);
        });
    }
}
