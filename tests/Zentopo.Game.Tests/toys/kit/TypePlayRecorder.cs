/*
 * Lets a test read which play-type events were sent, without a real analytics service. Install
 * puts a recorder into a new AnalyticsMgr and returns it; events the manager passes on then
 * collect in Sent, which the test inspects.
 */
using Zentopo.Game.Services;

namespace Zentopo.Game.Tests.Toys.Kit;

/// <summary>An analytics backend that keeps the play-type events and ignores the rest.</summary>
sealed class TypePlayRecorder : IAnalytics
{
    /// <summary>
    /// In call order with repeats kept; nothing here clears it, so a test that counts one action's
    /// events must allow for earlier ones.
    /// </summary>
    public readonly List<(string level, string type)> Sent = new();

    public void Analytics_SendEvent_TypePlay(string levelName, string type) => Sent.Add((levelName, type));

    /// <summary>
    /// The remaining members are empty instead of throwing, so other events raised during a test
    /// cannot fail it.
    /// </summary>
    public void Initilize() { }
    public void Analytics_SendEvent_EarnVirtualCurrency(string virtual_Currency_Name, int value) { }
    public void Analytics_SendEvent_JoinGroup(string group_id) { }
    public void Analytics_SendEvent_LevelEnd(string levelName, string success) { }
    public void Analytics_SendEvent_LevelStart(string levelName) { }
    public void Analytics_SendEvent_LevelUp(string character, int level) { }
    public void Analytics_SendEvent_PostScore(int level, string character, int score) { }
    public void Analytics_SendEvent_SelectContent(string content_Type, string item_id) { }
    public void Analytics_SendEvent_SpendVirtualCurrency(string item_name, string virtual_currency_name, int value) { }
    public void Analytics_SendEvent_TutorialBegin() { }
    public void Analytics_SendEvent_TutorialComplete() { }
    public void Analytics_SendEvent_UnlockAchievement(string achievement_id) { }
    public void Analytics_SendEvent_LevelTimePlay(string levelName, float time) { }
    public void Analytics_SendEvent_AdRevenue(AttributionAdRevenue data) { }

    /// <summary>An analytics manager in the running scene that sends to a new recorder.</summary>
    public static TypePlayRecorder Install()
    {
        var recorder = new TypePlayRecorder();
        // Assigning entry 0 puts the recorder in place of whatever that entry held, so install it
        // before the events to be recorded.
        new Zentopo.Engine.GameObject("Analytics").AddComponent<AnalyticsMgr>().dicAnalytics[0] = recorder;
        return recorder;
    }
}
