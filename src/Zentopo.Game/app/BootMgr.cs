using System.Collections;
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

    /// <summary>
    /// A scene to open at once instead of the usual start (set before the first frame, see
    /// <see cref="BootScene.Launch"/>). The frame starts as usual but without the splash, and the
    /// scene comes in without the loading panel: the home scene under the home view, any other scene
    /// under the play view, as the home screen's button for it opens it.
    /// </summary>
    [NotSceneValue] public SceneDefinition? openScene;

    bool _quitDone;

    protected override void Awake() => engine.Quitting += OnApplicationQuit;

    protected override void OnDestroy() => engine.Quitting -= OnApplicationQuit;

    protected override void Start()
    {
        if (Screen.width > MaxWidth) Screen.SetResolution(MaxWidth, Screen.height * MaxWidth / Screen.width, true);
        Screen.targetFrameRate = 60;
        DontDestroyOnLoad(transform.root.gameObject);
        var open = openScene is { BuildIndex: not BootScene.BuildIndex } scene ? scene : null;
        if (open is not null) HideSplash();

        Step("data");
        DataAPIController.Instance?.InitData(() =>
        {
            Step("settings");
            GameSettingMgr.Instance?.Initilize(() =>
            {
                Step("ads");
                AdsControl.Instance?.Init(() =>
                {
                    if (open is null) LoadHome();
                    else Open(open);
                });
            });
        });
    }

    /// <summary>The usual end of the start: the home view, and the home scene behind the loading panel.</summary>
    void LoadHome()
    {
        Step("home");
        ViewMgr.Instance?.SwitchView(ViewIndex.StartView, null, null);
        LoadingSceneMgr.Instance?.LoadSceneByIndex(HomeBuildIndex, StartServices);
    }

    /// <summary>Once the home screen is up: analytics, then the remote configuration in the background.</summary>
    void StartServices()
    {
        Step("analytics");
        AnalyticsMgr.Instance?.Initilize();
        Step("remote");
        RemoteController.Instance?.Initilize(null);
    }

    void Open(SceneDefinition scene)
    {
        if (scene.BuildIndex == HomeBuildIndex)
        {
            Step("home");
            ViewMgr.Instance?.SwitchView(ViewIndex.StartView, null, null);
            StartCoroutine(LoadAtOnce(scene, StartServices));
            return;
        }
        // A toy is normally opened from a home screen whose services are already up.
        StartServices();
        Step("toy");
        ButtonUI.BeginPlay(ToyName(scene), Time.time);
        StartCoroutine(LoadAtOnce(scene, null));
    }

    /// <summary>The name the home screen's button for the scene reports; the scene's own name for a scene without a button.</summary>
    static string ToyName(SceneDefinition scene)
    {
        var buttons = ViewMgr.Instance?.GetView<StartView>()?.GetComponentsInChildren<ButtonUI>(true) ?? [];
        var button = buttons.FirstOrDefault(b => b.numberScene == scene.BuildIndex)
            ?? buttons.FirstOrDefault(b => b.numberScene == -1 && string.Equals(b.nameChange, scene.Name, StringComparison.OrdinalIgnoreCase));
        return button?.nameChange ?? scene.Name;
    }

    IEnumerator LoadAtOnce(SceneDefinition scene, Action? then)
    {
        // A missing scene is logged by the scene manager; the frame stays as it is.
        var operation = SceneManager.LoadSceneAsync(scene.BuildIndex);
        if (operation is null) yield break;
        while (!operation.isDone) yield return null;
        then?.Invoke();
    }

    void HideSplash()
    {
        foreach (var splash in transform.root.GetComponentsInChildren<UISplash>(true)) splash.gameObject.SetActive(false);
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
