/*
 * Records game events for app analytics by turning each Analytics_SendEvent_ call into a
 * predefined event name plus named parameters. AppAnalyticsService appends the result as one JSON
 * line with a stamp. The constructor creates that service, so logging depends neither on Initilize
 * nor on the app object. Initilize only runs the dependency check and keeps the app object when
 * the services are available.
 */
using static Zentopo.Game.Services.AppAnalyticsNames;

namespace Zentopo.Game.Services;

/// <summary>The app-analytics backend: predefined events with predefined parameters.</summary>
public sealed class AppAnalyticsMgr : IAnalytics
{
    readonly AnalyticsEnvironment _env;
    readonly AppAnalyticsService _service;

    public AppAnalyticsMgr(AnalyticsEnvironment env)
    {
        _env = env;
        _service = new AppAnalyticsService(env);
    }

    /// <summary>The app services' default app object, kept once the start succeeded.</summary>
    public AppServicesApp? app { get; private set; }

    public void Initilize()
    {
        // The check calls back before it returns, so when Initilize ends, app is either set or
        // still null with the status logged as an error.
        AppServices.CheckAndFixDependencies(_env, status =>
        {
            if (status == DependencyStatus.Available) app = AppServices.DefaultInstance(_env);
            else _env.Log.LogError($"Could not resolve all app services dependencies: {status}");
        });
    }

    /// <summary>
    /// The amount travels as a 64-bit number, not text, so LogEvent writes a JSON number: a value
    /// of 50 becomes "currency":50.
    /// </summary>
    public void Analytics_SendEvent_EarnVirtualCurrency(string virtual_Currency_Name, int value) =>
        _service.LogEvent(EventEarnVirtualCurrency, new AppParameter(ParameterVirtualCurrencyName, virtual_Currency_Name), new AppParameter(ParameterCurrency, (long)value));

    public void Analytics_SendEvent_JoinGroup(string group_id)
    {
        try
        {
            _service.LogEvent(EventJoinGroup, new AppParameter(ParameterGroupId, group_id));
        }
        catch (Exception e)
        {
            _env.Log.LogError(e.Message);
            // The bare throw keeps the stack trace and still lets the caller see the failure; the
            // catch only adds a log line.
            throw;
        }
    }

    public void Analytics_SendEvent_LevelEnd(string levelName, string success) =>
        _service.LogEvent(EventLevelEnd, new AppParameter(ParameterLevelName, levelName), new AppParameter(ParameterSuccess, success));

    public void Analytics_SendEvent_LevelStart(string levelName) =>
        _service.LogEvent(EventLevelStart, new AppParameter(ParameterLevelName, levelName));

    public void Analytics_SendEvent_LevelUp(string character, int level) =>
        _service.LogEvent(EventLevelUp, new AppParameter(ParameterCharacter, character), new AppParameter(ParameterLevel, (long)level));

    public void Analytics_SendEvent_PostScore(int level, string character, int score) =>
        _service.LogEvent(EventPostScore, new AppParameter(ParameterScore, (long)score), new AppParameter(ParameterCharacter, character), new AppParameter(ParameterLevel, (long)level));

    public void Analytics_SendEvent_SelectContent(string content_Type, string item_id) =>
        _service.LogEvent(EventSelectContent, new AppParameter(ParameterContentType, content_Type), new AppParameter(ParameterItemId, item_id));

    public void Analytics_SendEvent_SpendVirtualCurrency(string item_name, string virtual_currency_name, int value) =>
        _service.LogEvent(EventSpendVirtualCurrency, new AppParameter(ParameterItemName, item_name), new AppParameter(ParameterVirtualCurrencyName, virtual_currency_name), new AppParameter(ParameterCurrency, (long)value));

    public void Analytics_SendEvent_TutorialBegin() => _service.LogEvent(EventTutorialBegin);

    public void Analytics_SendEvent_TutorialComplete() => _service.LogEvent(EventTutorialComplete);

    public void Analytics_SendEvent_UnlockAchievement(string achievement_id) =>
        _service.LogEvent(EventUnlockAchievement, new AppParameter(ParameterAchievementId, achievement_id));

    /// <summary>
    /// Play time shares the level_end event with Analytics_SendEvent_LevelEnd and goes out as text
    /// under "success". FormatTimePlay pads it, so 5.5 seconds becomes "05.50"; anyone reading
    /// level_end lines meets both kinds of value there.
    /// </summary>
    public void Analytics_SendEvent_LevelTimePlay(string levelName, float time) =>
        _service.LogEvent(EventLevelEnd, new AppParameter(ParameterLevelName, levelName), new AppParameter(ParameterSuccess, EngineAnalyticsMgr.FormatTimePlay(time)));

    /// <summary>
    /// Reuses select_content, but with level_name and content_type, whereas
    /// Analytics_SendEvent_SelectContent sends content_type and item_id.
    /// </summary>
    public void Analytics_SendEvent_TypePlay(string levelName, string type) =>
        _service.LogEvent(EventSelectContent, new AppParameter(ParameterLevelName, levelName), new AppParameter(ParameterContentType, type));

    /// <summary>
    /// Ad revenue leaves no line in this backend; AttributionAnalyticsMgr is the one that passes it
    /// on to be kept.
    /// </summary>
    public void Analytics_SendEvent_AdRevenue(AttributionAdRevenue data)
    {
    }
}
