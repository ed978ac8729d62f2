/*
 * Sends game events to the local attribution service and logs what that service reports back. The
 * constructor creates the service, but Initilize must run before any event, because the service
 * drops events until it is started with a config. Event methods go through Track, which builds an
 * AttributionEvent and hands it to the service; the service writes it and calls one of the
 * delegates here before Track returns. Ad revenue skips Track and goes straight to the service.
 */
using System.Globalization;
using Zentopo.Game.App;

namespace Zentopo.Game.Services;

/// <summary>
/// The attribution backend: events with event tokens, each value added as a callback and as a
/// partner parameter under the same key; ad revenue tracked as such.
/// </summary>
public sealed class AttributionAnalyticsMgr : IAnalytics
{
    readonly AnalyticsEnvironment _env;
    readonly AnalyticsSettings _settings;

    public AttributionAnalyticsMgr(AnalyticsEnvironment env)
    {
        _env = env;
        _settings = env.Config.Analytics;
        Service = new AttributionService(env);
    }

    /// <summary>
    /// Created unstarted; check IsStarted on it to see whether Initilize was accepted.
    /// </summary>
    public AttributionService Service { get; }

    /// <summary>Tokens are secrets of the account: log lines show only a mask.</summary>
    internal static string MaskToken(string token) => token.Length == 0 ? "" : "***";

    public void Initilize()
    {
        // The delegates have to be in the config before start is called, because start reports the
        // session result during the call. Each call to Initilize that finds an app token writes
        // another session line.
        var config = new AttributionConfig(_settings.AppToken, AttributionEnvironment.Production)
        {
            LogLevel = AttributionLogLevel.Verbose,
            AttributionChanged = AttributionChangedDelegate,
            EventSuccess = EventSuccessDelegate,
            EventFailure = EventFailureDelegate,
            SessionSuccess = SessionSuccessDelegate,
            SessionFailure = SessionFailureDelegate,
            DeferredDeeplink = DeferredDeeplinkDelegate,
        };
        Service.start(config);
    }

    void Item(string label, string? value)
    {
        // Null means the service had nothing to report for the item, so no line is logged; an
        // empty text still is.
        if (value is not null) _env.Log.Log(label + value);
    }

    void EventItems(string? message, string? timestamp, string? adid, string? eventToken, string? callbackId, string? json)
    {
        // Passes null for the JSON so that SessionItems logs only the three shared items; the
        // response then comes once, after the event's own items.
        SessionItems(message, timestamp, adid, null);
        Item("EventToken: ", eventToken);
        Item("CallbackId: ", callbackId);
        Item("JsonResponse: ", json);
    }

    void SessionItems(string? message, string? timestamp, string? adid, string? json)
    {
        Item("Message: ", message);
        Item("Timestamp: ", timestamp);
        Item("Adid: ", adid);
        Item("JsonResponse: ", json);
    }

    void AttributionChangedDelegate(AttributionInfo a)
    {
        _env.Log.Log("Attribution changed!");
        Item("Tracker name: ", a.TrackerName);
        Item("Tracker token: ", a.TrackerToken);
        Item("Network: ", a.Network);
        Item("Campaign: ", a.Campaign);
        Item("Adgroup: ", a.Adgroup);
        Item("Creative: ", a.Creative);
        Item("Click label: ", a.ClickLabel);
        Item("ADID: ", a.Adid);
    }

    void EventSuccessDelegate(AttributionEventSuccess e)
    {
        _env.Log.Log("Event tracked successfully!");
        EventItems(e.Message, e.Timestamp, e.Adid, e.EventToken, e.CallbackId, e.JsonResponse);
    }

    void EventFailureDelegate(AttributionEventFailure e)
    {
        _env.Log.Log("Event tracking failed!");
        EventItems(e.Message, e.Timestamp, e.Adid, e.EventToken, e.CallbackId, e.JsonResponse);
        _env.Log.Log("WillRetry: " + (e.WillRetry ? "True" : "False"));
    }

    void SessionSuccessDelegate(AttributionSessionSuccess s)
    {
        _env.Log.Log("Session tracked successfully!");
        SessionItems(s.Message, s.Timestamp, s.Adid, s.JsonResponse);
    }

    void SessionFailureDelegate(AttributionSessionFailure s)
    {
        _env.Log.Log("Session tracking failed!");
        SessionItems(s.Message, s.Timestamp, s.Adid, s.JsonResponse);
        _env.Log.Log("WillRetry: " + (s.WillRetry ? "True" : "False"));
    }

    void DeferredDeeplinkDelegate(string? deeplinkURL)
    {
        _env.Log.Log("Deferred deeplink reported!");
        if (deeplinkURL is not null) _env.Log.Log("Deeplink URL: " + deeplinkURL);
        else _env.Log.Log("Deeplink URL is null!");
    }

    /// <summary>
    /// Puts each value under the same key in both parameter lists. For example, LevelUp with level
    /// 3 gives "Level":"3" in callback_params and again in partner_params; a call without values
    /// writes two empty objects.
    /// </summary>
    void Track(string token, params (string key, string value)[] values)
    {
        var e = new AttributionEvent(token);
        foreach (var (key, value) in values)
        {
            e.addCallbackParameter(key, value);
            e.addPartnerParameter(key, value);
        }
        Service.trackEvent(e);
    }

    /// <summary>
    /// Event parameters are texts, so numbers are converted here; the invariant culture keeps the
    /// result the same on every machine's locale.
    /// </summary>
    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Play time as the attribution events carry it: the default number text (65 gives 65).</summary>
    public static string FormatTimePlay(float time) => time.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// This event and the next two take their tokens from the settings and use the keys game_id,
    /// time_play and game_type_id. Reveal is called only at the moment of sending, and the service
    /// masks the token before reporting back to the delegates.
    /// </summary>
    public void Analytics_SendEvent_LevelStart(string levelName) => Track(_settings.LevelStartToken.Reveal(), ("game_id", levelName));
    /// <summary>
    /// Uses this class's own FormatTimePlay, which does not pad: 65.5 seconds is sent as "65.5",
    /// while EngineAnalyticsMgr would give "65.50".
    /// </summary>
    public void Analytics_SendEvent_LevelTimePlay(string levelName, float time) => Track(_settings.TimePlayedToken.Reveal(), ("game_id", levelName), ("time_play", FormatTimePlay(time)));
    public void Analytics_SendEvent_TypePlay(string levelName, string type) => Track(_settings.VariantToken.Reveal(), ("game_id", levelName), ("game_type_id", type));
    /// <summary>
    /// From here down to the achievement event, the keys are the same as those EngineAnalyticsMgr
    /// writes, but numbers go out as text rather than as JSON numbers. Change a key in both classes
    /// if the two files are compared.
    /// </summary>
    public void Analytics_SendEvent_EarnVirtualCurrency(string virtual_Currency_Name, int value) => Track("", ("VirtualCurrencyName", virtual_Currency_Name), ("Currency", Num(value)));
    public void Analytics_SendEvent_JoinGroup(string group_id) => Track("", ("GroupId", group_id));
    public void Analytics_SendEvent_LevelEnd(string levelName, string success) => Track("", ("LevelName", levelName), ("Success", success));
    public void Analytics_SendEvent_LevelUp(string character, int level) => Track("", ("Character", character), ("Level", Num(level)));
    public void Analytics_SendEvent_PostScore(int level, string character, int score) => Track("", ("Level", Num(level)), ("Character", character), ("Score", Num(score)));
    public void Analytics_SendEvent_SelectContent(string content_Type, string item_id) => Track("", ("Content_Type", content_Type), ("Items_Id", item_id));
    public void Analytics_SendEvent_SpendVirtualCurrency(string item_name, string virtual_currency_name, int value) => Track("", ("Item_Name", item_name), ("VirtualCurrencyName", virtual_currency_name), ("Currency", Num(value)));
    public void Analytics_SendEvent_TutorialBegin() => Track("");
    public void Analytics_SendEvent_TutorialComplete() => Track("");
    public void Analytics_SendEvent_UnlockAchievement(string achievement_id) => Track("", ("Achievement_Id", achievement_id));
    /// <summary>
    /// Carries no event token or parameter lists and triggers no delegate, so a kept or lost ad
    /// revenue line is not logged here.
    /// </summary>
    public void Analytics_SendEvent_AdRevenue(AttributionAdRevenue data) => Service.trackAdRevenue(data);
}
