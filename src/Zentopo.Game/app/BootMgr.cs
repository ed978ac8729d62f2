using Zentopo.Engine;
using Zentopo.Game.Services;
using Zentopo.Game.UI;

namespace Zentopo.Game.App;

/// <summary>
/// Starts the game: caps the resolution, asks for 60 frames per second, keeps the boot object,
/// then runs the start-up chain (record, settings, ads, home view and home scene, analytics,
/// remote configuration), each step from the previous one's callback. On quit it counts the
/// session in the player record and schedules the daily reminder.
/// </summary>
public sealed class BootMgr : SingletonComponent<BootMgr>
{
    public const int MaxWidth = 1080;
    public const int HomeBuildIndex = 1;

    /// <summary>The start-up steps reached so far, by name, in order (for the log and tests).</summary>
    [NotSceneValue] public List<string> steps = new();

    bool _quitDone;

    protected override void Awake() => engine.Quitting += OnApplicationQuit;

    protected override void OnDestroy() => engine.Quitting -= OnApplicationQuit;

    protected override void Start()
    {
        if (Screen.width > MaxWidth) Screen.SetResolution(MaxWidth, Screen.height * MaxWidth / Screen.width, true);
        Screen.targetFrameRate = 60;
        DontDestroyOnLoad(transform.root.gameObject);

        Step("data");
        DataAPIController.Instance?.InitData(() =>
        {
            Step("settings");
            GameSettingMgr.Instance?.Initilize(() =>
            {
                Step("ads");
                AdsControl.Instance?.Init(() =>
                {
                    Step("home");
                    ViewMgr.Instance?.SwitchView(ViewIndex.StartView, null, null);
                    LoadingSceneMgr.Instance?.LoadSceneByIndex(HomeBuildIndex, () =>
                    {
                        Step("analytics");
                        AnalyticsMgr.Instance?.Initilize();
                        Step("remote");
                        RemoteController.Instance?.Initilize(null);
                    });
                });
            });
        });
    }

    void Step(string name) => steps.Add(name);

    void OnApplicationQuit()
    {
        if (_quitDone) return;
        _quitDone = true;
        var data = DataAPIController.Instance;
        if (data is not null)
        {
            var info = data.GetPlayerInfo();
            if (info.isfirstplay) info.isfirstplay = false;
            info.seasonumber += 1;
            data.UpdateInfo(info);
        }
        // The store may already have written itself for this quit: write again so the count is kept.
        engine.Services.Store?.Save();
        ScheduleReminder();
    }

    void ScheduleReminder()
    {
        var notifications = engine.Services.Notifications;
        if (notifications is null)
        {
            Debug.LogWarning("BootMgr: there is no notification service; no reminder was scheduled.");
            return;
        }
        if (!GameConfig.Of(engine).Reminder.Enabled)
        {
            notifications.DeleteChannel(NotificationMgr.ChannelId);
            Debug.Log("BootMgr: the daily reminder is switched off in the configuration.");
            return;
        }
        var clock = engine.Services.LocalClock;
        if (clock is null)
        {
            Debug.LogWarning("BootMgr: there is no local clock; no reminder was scheduled.");
            return;
        }
        _ = new NotificationMgr(notifications, Random, clock.LocalNow);
    }
}
