/*
 * Passes each analytics call on to the backends selected by _currentType. Initilize builds them
 * around one AnalyticsEnvironment and then initialises them; from then on the send methods hand
 * their arguments unchanged to Each, which walks dicAnalytics. _currentType is read only in
 * Initilize, so changing it later has no effect until that method runs again.
 */
using Zentopo.Game.App;

namespace Zentopo.Game.Services;

/// <summary>
/// Sends every usage event to each analytics backend, in key order. Until <see cref="Initilize"/>
/// has run there are no backends and events are dropped.
/// </summary>
public sealed class AnalyticsMgr : SingletonComponent<AnalyticsMgr>, IAnalytics
{
    /// <summary>Which backends to create (set on the boot object from the configuration).</summary>
    public AnalyticsType _currentType = AnalyticsType.EngineAnalytics;

    /// <summary>The backends by key, in the order events reach them.</summary>
    [Zentopo.Engine.NotSceneValue] public Dictionary<int, IAnalytics> dicAnalytics = new();

    /// <summary>
    /// Calling this again replaces the backends with new objects, which are then initialised in
    /// turn.
    /// </summary>
    public void Initilize()
    {
        // Shared by the backends, because the environment remembers which file names it has warned
        // about; one each would repeat warnings.
        var env = new AnalyticsEnvironment(engine);
        // Without this, going from All to a single backend would leave the old entries 1 and 2
        // receiving events.
        dicAnalytics.Clear();
        // A value without a case leaves the dictionary empty, and events are then dropped without
        // an error.
        switch (_currentType)
        {
            case AnalyticsType.AppAnalytics:
                dicAnalytics[0] = new AppAnalyticsMgr(env);
                break;
            case AnalyticsType.EngineAnalytics:
                dicAnalytics[0] = new EngineAnalyticsMgr(env);
                break;
            case AnalyticsType.Attribution:
                dicAnalytics[0] = new AttributionAnalyticsMgr(env);
                break;
            case AnalyticsType.All:
                // A dictionary does not sort by key, so add entries in the order in which events
                // should reach them.
                dicAnalytics[0] = new EngineAnalyticsMgr(env);
                dicAnalytics[1] = new AppAnalyticsMgr(env);
                dicAnalytics[2] = new AttributionAnalyticsMgr(env);
                break;
        }
        // Runs once the whole set has been built, in the same order as the events.
        foreach (var backend in dicAnalytics.Values) backend.Initilize();
    }

    void Each(Action<IAnalytics> send)
    {
        // Loops over a copy, so a backend that causes dicAnalytics to change while handling an
        // event does not break the enumeration.
        foreach (var backend in dicAnalytics.Values.ToArray()) send(backend);
    }

    /// <summary>
    /// A new event needs a forwarding method like these, or it will not reach the backends.
    /// </summary>
    public void Analytics_SendEvent_EarnVirtualCurrency(string virtual_Currency_Name, int value) => Each(a => a.Analytics_SendEvent_EarnVirtualCurrency(virtual_Currency_Name, value));
    public void Analytics_SendEvent_JoinGroup(string group_id) => Each(a => a.Analytics_SendEvent_JoinGroup(group_id));
    public void Analytics_SendEvent_LevelEnd(string levelName, string success) => Each(a => a.Analytics_SendEvent_LevelEnd(levelName, success));
    public void Analytics_SendEvent_LevelStart(string levelName) => Each(a => a.Analytics_SendEvent_LevelStart(levelName));
    public void Analytics_SendEvent_LevelUp(string character, int level) => Each(a => a.Analytics_SendEvent_LevelUp(character, level));
    public void Analytics_SendEvent_PostScore(int level, string character, int score) => Each(a => a.Analytics_SendEvent_PostScore(level, character, score));
    public void Analytics_SendEvent_SelectContent(string content_Type, string item_id) => Each(a => a.Analytics_SendEvent_SelectContent(content_Type, item_id));
    public void Analytics_SendEvent_SpendVirtualCurrency(string item_name, string virtual_currency_name, int value) => Each(a => a.Analytics_SendEvent_SpendVirtualCurrency(item_name, virtual_currency_name, value));
    public void Analytics_SendEvent_TutorialBegin() => Each(a => a.Analytics_SendEvent_TutorialBegin());
    public void Analytics_SendEvent_TutorialComplete() => Each(a => a.Analytics_SendEvent_TutorialComplete());
    public void Analytics_SendEvent_UnlockAchievement(string achievement_id) => Each(a => a.Analytics_SendEvent_UnlockAchievement(achievement_id));
    public void Analytics_SendEvent_LevelTimePlay(string levelName, float time) => Each(a => a.Analytics_SendEvent_LevelTimePlay(levelName, time));
    public void Analytics_SendEvent_TypePlay(string levelName, string type) => Each(a => a.Analytics_SendEvent_TypePlay(levelName, type));
    public void Analytics_SendEvent_AdRevenue(AttributionAdRevenue data) => Each(a => a.Analytics_SendEvent_AdRevenue(data));
}
