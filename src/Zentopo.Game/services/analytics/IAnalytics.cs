/*
 * Sets the common contract for reporting usage events, so callers need not know the backend;
 * EngineAnalyticsMgr turns the calls into JSON lines, except Initilize and the ad revenue event,
 * which do nothing there.
 */
namespace Zentopo.Game.Services;

/// <summary>Which analytics backends run.</summary>
public enum AnalyticsType
{
    AppAnalytics = 0,
    EngineAnalytics = 1,
    Attribution = 2,
    /// <summary>
    /// Compare by equality, not as bit flags: 3 equals 1 | 2, but AppAnalytics is 0 and has no bit
    /// to test.
    /// </summary>
    All = 3,
}

/// <summary>The usage events of the game; implemented by <see cref="AnalyticsMgr"/> and by each backend.</summary>
public interface IAnalytics
{
    void Initilize();
    void Analytics_SendEvent_EarnVirtualCurrency(string virtual_Currency_Name, int value);
    void Analytics_SendEvent_JoinGroup(string group_id);
    void Analytics_SendEvent_LevelEnd(string levelName, string success);
    void Analytics_SendEvent_LevelStart(string levelName);
    void Analytics_SendEvent_LevelUp(string character, int level);
    void Analytics_SendEvent_PostScore(int level, string character, int score);
    void Analytics_SendEvent_SelectContent(string content_Type, string item_id);
    void Analytics_SendEvent_SpendVirtualCurrency(string item_name, string virtual_currency_name, int value);
    void Analytics_SendEvent_TutorialBegin();
    void Analytics_SendEvent_TutorialComplete();
    void Analytics_SendEvent_UnlockAchievement(string achievement_id);
    /// <summary>
    /// EngineAnalyticsMgr names this event "Level_End", distinct from the "LevelEnd" of the success
    /// event, and sends the time as text: 7.5 becomes "07.50".
    /// </summary>
    void Analytics_SendEvent_LevelTimePlay(string levelName, float time);
    void Analytics_SendEvent_TypePlay(string levelName, string type);
    void Analytics_SendEvent_AdRevenue(AttributionAdRevenue data);
}
