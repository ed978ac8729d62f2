using System.Globalization;
using Zentopo.Engine;

namespace Zentopo.Game.Services;

/// <summary>
/// The engine's own analytics: custom events with named values, one JSON line each in
/// analytics/engine_events.jsonl. It also keeps the count of launches on this machine.
/// </summary>
public sealed class EngineAnalyticsMgr : IAnalytics
{
    public const string FileName = "engine_events.jsonl";

    /// <summary>The stored-settings key of the launch count.</summary>
    public const string SessionCountKey = "EngineAnalytics.SessionCount";

    readonly AnalyticsEnvironment _env;
    readonly JsonLinesFile? _file;

    public EngineAnalyticsMgr(AnalyticsEnvironment env)
    {
        _env = env;
        _file = env.Open(AnalyticsEnvironment.AnalyticsFolder, FileName);
    }

    sealed class Sessions : EngineSystem
    {
        public int? Count;
    }

    /// <summary>
    /// Launches of the game on this machine, this one included: the first read in a run counts
    /// this launch in the stored settings; later reads in the same run give the same number.
    /// </summary>
    public static int SessionCount(GameEngine engine)
    {
        var sessions = engine.GetOrAddSystem(static () => new Sessions());
        if (sessions.Count is int n) return n;
        var store = engine.Services.Store;
        int count = Math.Max(0, store?.GetInt(SessionCountKey, 0) ?? 0);
        count = count == int.MaxValue ? count : count + 1;
        store?.SetInt(SessionCountKey, count);
        sessions.Count = count;
        return count;
    }

    /// <summary>Play time as the engine events carry it: at least two integer digits and two decimals.</summary>
    public static string FormatTimePlay(float time) => time.ToString("00.00", CultureInfo.InvariantCulture);

    void Send(string eventName, params (string key, object value)[] values)
    {
        _file?.Append(w =>
        {
            _env.WriteStamp(w);
            w.WriteString("event", eventName);
            w.WriteStartObject("values");
            foreach (var (key, value) in values)
            {
                switch (value)
                {
                    case int i:
                        w.WriteNumber(key, i);
                        break;
                    default:
                        w.WriteString(key, value?.ToString());
                        break;
                }
            }
            w.WriteEndObject();
        });
    }

    public void Initilize()
    {
    }

    public void Analytics_SendEvent_EarnVirtualCurrency(string virtual_Currency_Name, int value) => Send("EarnVirtualCurrency", ("VirtualCurrencyName", virtual_Currency_Name), ("Currency", value));
    public void Analytics_SendEvent_JoinGroup(string group_id) => Send("JoinGroup", ("GroupId", group_id));
    public void Analytics_SendEvent_LevelEnd(string levelName, string success) => Send("LevelEnd", ("LevelName", levelName), ("Success", success));
    public void Analytics_SendEvent_LevelStart(string levelName) => Send("LevelStart", ("LevelName", levelName));
    public void Analytics_SendEvent_LevelUp(string character, int level) => Send("LevelUp", ("Character", character), ("Level", level));
    public void Analytics_SendEvent_PostScore(int level, string character, int score) => Send("PostScore", ("Level", level), ("Character", character), ("Score", score));
    public void Analytics_SendEvent_SelectContent(string content_Type, string item_id) => Send("SelectContent", ("Content_Type", content_Type), ("Items_Id", item_id));
    public void Analytics_SendEvent_SpendVirtualCurrency(string item_name, string virtual_currency_name, int value) => Send("SpendVirtualCurrency", ("Item_Name", item_name), ("VirtualCurrencyName", virtual_currency_name), ("Currency", value));
    public void Analytics_SendEvent_TutorialBegin() => Send("TutorialBegin");
    public void Analytics_SendEvent_TutorialComplete() => Send("TutorialComplete");
    public void Analytics_SendEvent_UnlockAchievement(string achievement_id) => Send("UnlockAchievement", ("Achievement_Id", achievement_id));
    public void Analytics_SendEvent_LevelTimePlay(string levelName, float time) => Send("Level_End", ("LevelName", levelName), ("TimePlay", FormatTimePlay(time)));
    public void Analytics_SendEvent_TypePlay(string levelName, string type) => Send("Type_Play", ("LevelName", levelName), ("Type", type));

    public void Analytics_SendEvent_AdRevenue(AttributionAdRevenue data)
    {
    }
}
