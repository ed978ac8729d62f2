/*
 * Holds the sound, vibration, rating and first-play flags in memory and keeps them in step with
 * the stored player record. Initilize has to run first: it fetches the record, subscribes to its
 * changes and copies the flags out. After that, a setter given a new value edits the record, hands
 * it to UpdateInfo and only then changes its own field. OnInfoChanged relies on that gap to
 * recognise a sound switch.
 */
using Zentopo.Engine;
using Zentopo.Game.Services;

namespace Zentopo.Game.App;

/// <summary>
/// The sound and vibration settings and a few facts about this launch. Mirrors the stored flags of
/// <see cref="PlayerInfo"/>, writes changes back through <see cref="DataAPIController.UpdateInfo"/>,
/// and tells toys with looping sounds when sound is switched (their handlers still see the old value).
/// </summary>
public sealed class GameSettingMgr : SingletonComponent<GameSettingMgr>
{
    [NotSceneValue] public PlayerInfo? playerInfo;
    [NotSceneValue] public AppInfor? appInfor;
    [NotSceneValue] public bool isSoundOn = true;

    /// <summary>Handlers called, in the order they were added, when the sound setting flips.</summary>
    [NotSceneValue] public List<Action> OnSoundChange = new();

    /// <summary>Launches of the game on this machine, this one included.</summary>
    [NotSceneValue] public int NumberGameSession;

    [NotSceneValue] public bool isVibration = true;
    [NotSceneValue] public bool isFirstPlay;
    [NotSceneValue] public bool isRate;
    [NotSceneValue] public float timeStartLevel;
    [NotSceneValue] public string? nameLevelPlay;

    /// <summary>When true every rewarded-unlock item counts as unlocked.</summary>
    [NotSceneValue] public bool IsCanPlayAll;

    /// <summary>
    /// Kept in a field so that a repeated Initilize registers the same delegate instance again, not
    /// a new one.
    /// </summary>
    Action<object?>? _listener;

    public void Initilize(Action? callBack)
    {
        var data = DataAPIController.Instance!;
        playerInfo = data.GetPlayerInfo();
        _listener ??= OnInfoChanged;
        DataTrigger.RegisterValueChange(engine, DataPath.INFO, _listener);
        isSoundOn = playerInfo.sound;
        isVibration = playerInfo.vibrate;
        isRate = playerInfo.israte;
        isFirstPlay = playerInfo.isfirstplay;
        NumberGameSession = EngineAnalyticsMgr.SessionCount(engine);
        appInfor = data.GetAppInfo();
        // Only ever turns the flag on. With admob_show_reward " 0 " and version_code "2"
        // everything unlocks; with version_code "1" the flag stays as it was. A null version_code
        // trims to "" and so also passes.
        if (Trimmed(appInfor.admob_show_reward) == "0" && Trimmed(appInfor.version_code) != "1") IsCanPlayAll = true;
        callBack?.Invoke();
    }

    internal static string Trimmed(string? s) => (s ?? "").Trim();

    void OnInfoChanged(object? value)
    {
        try
        {
            // Compares the record already held, not the announced value: IsSoundOn has edited that
            // record while isSoundOn is still old. A vibration or rating change leaves the two
            // equal, so no sound handler runs.
            if (playerInfo!.sound != isSoundOn)
            {
                // Iterates over a copy, so a handler may add or remove handlers. One that throws
                // ends the loop and leaves playerInfo unreplaced; the exception is reported, not
                // passed on to the announcer.
                foreach (var handler in OnSoundChange.ToArray()) handler();
            }
            playerInfo = value as PlayerInfo ?? throw new InvalidCastException($"The announced \"info\" value is {value?.GetType().Name ?? "null"}, not a PlayerInfo.");
        }
        catch (Exception e)
        {
            var reporter = CrashReporterInit.Instance;
            if (reporter is not null) reporter.OnSendMetadata(e);
            else Debug.LogException(e, "GameSettingMgr");
        }
    }

    public bool IsSoundOn
    {
        get => isSoundOn;
        set
        {
            // Before Initilize has supplied a record, only the field changes; nothing is stored,
            // and Initilize later overwrites it.
            if (value != isSoundOn && playerInfo is not null)
            {
                playerInfo.sound = value;
                DataAPIController.Instance!.UpdateInfo(playerInfo);
            }
            // Must stay after UpdateInfo: set earlier, it would match the record and OnInfoChanged
            // would call no handlers.
            isSoundOn = value;
        }
    }

    public bool IsVibration
    {
        get => isVibration;
        set
        {
            if (value != isVibration && playerInfo is not null)
            {
                playerInfo.vibrate = value;
                DataAPIController.Instance!.UpdateInfo(playerInfo);
            }
            isVibration = value;
        }
    }

    public bool IsFirstPlay
    {
        get => isFirstPlay;
        set
        {
            if (value != isFirstPlay && playerInfo is not null)
            {
                playerInfo.isfirstplay = value;
                DataAPIController.Instance!.UpdateInfo(playerInfo);
            }
            isFirstPlay = value;
        }
    }

    public bool IsRate
    {
        set
        {
            if (value != isRate && playerInfo is not null)
            {
                playerInfo.israte = value;
                DataAPIController.Instance!.UpdateInfo(playerInfo);
            }
            isRate = value;
        }
    }

    public float TimeStartLevel
    {
        get => timeStartLevel;
        set => timeStartLevel = value;
    }

    public string? NameLevelPlay
    {
        get => nameLevelPlay;
        set => nameLevelPlay = value;
    }

    public void ClearListernerOnSoundChange() => OnSoundChange.Clear();
}
