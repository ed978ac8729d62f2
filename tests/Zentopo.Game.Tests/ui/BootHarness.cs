/*
 * Boots the game inside a SceneRunner and gives tests short ways to drive it. The constructor
 * fills in the fake services, configuration and scenes and then launches the boot scene, but runs
 * no frame; tests move time on through Runner, RunUntil or the helpers built on it. A usual run is
 * BootToHome, PastSplash if the pointer is needed, OpenTestToy, then GoHome. Managers and views
 * are looked up afresh at each access, so they follow scene changes. Dispose ends the engine and
 * removes the state directory.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.App;
using Zentopo.Game.Services;
using Zentopo.Game.UI;
using Zentopo.Testing;
using Zentopo.Testing.Fakes;

namespace Zentopo.Game.Tests.UI;

/// <summary>
/// The real boot scene of the game, headless: manual clock, fake services, every scene of the game
/// registered, and a test toy scene ("testtoy", build index 950) with a lockable item. Given a scene
/// to open, the boot opens it at once, as the command line's --scene does.
/// </summary>
sealed class BootHarness : IDisposable
{
    public const int TestToyIndex = 950;
    public const string TestToyName = "testtoy";

    /// <summary>
    /// Passing the same store to a second harness acts as a relaunch with the saved data. Store
    /// contents, services, configuration and scenes must all be in place before Launch at the end.
    /// </summary>
    public BootHarness(FakeKeyValueStore? store = null, GameConfig? config = null, int? sessionsBefore = null, bool rated = false, int seed = 1, string? openScene = null,
        Engine.Services.IMotionPreference? motion = null, Engine.Services.IDisplayMode? display = null)
    {
        Runner = new SceneRunner(seed: seed);
        Store = store ?? new FakeKeyValueStore();
        // Null leaves the session count key untouched, which differs from storing 0.
        if (sessionsBefore is int n) Store.SetInt(EngineAnalyticsMgr.SessionCountKey, n);
        // Writes a whole player record, so it replaces any player data already in a store that was
        // passed in.
        if (rated) Store.SetString(DataPath.DataKey, "{\"info\":{\"isfirstplay\":false,\"vibrate\":false,\"sound\":true,\"israte\":true,\"musicnumber\":1,\"seasonumber\":3}}");
        // A fresh name for each harness keeps tests that run side by side out of each other's
        // files. The directory is not created here.
        StateDirectory = Path.Combine(Path.GetTempPath(), "zentopo-tests", Guid.NewGuid().ToString("N"));
        var services = Engine.Services;
        services.Store = Store;
        services.Web = Web = new ScriptedWebRequests(Engine);
        services.Haptics = new RecordingHaptics();
        services.WallClock = new FakeWallClock();
        services.LocalClock = LocalClock;
        services.Notifications = Notifications;
        services.Urls = Urls;
        services.StateDirectory = StateDirectory;
        services.MotionPreference = motion;
        services.Display = display;
        Config = config ?? FrameHarness.TestConfig();
        GameConfig.Use(Engine, Config);
        GameScenes.RegisterAll(Engine.SceneManager);
        Engine.SceneManager.Register(new SceneDefinition(TestToyIndex, TestToyName, "Test toy", BuildTestToy));
        // An unknown scene name throws at once instead of booting to home, so a typing error
        // cannot pass for a normal launch.
        BootScene.Launch(Engine, openScene is null ? null : Engine.SceneManager.Find(openScene) ?? throw new ArgumentException($"no scene '{openScene}'"));
    }

    public SceneRunner Runner { get; }
    public GameEngine Engine => Runner.Engine;
    public FakeKeyValueStore Store { get; }
    public ScriptedWebRequests Web { get; }
    public FakeLocalClock LocalClock { get; } = new();
    public RecordingNotifications Notifications { get; } = new();
    public RecordingUrlOpener Urls { get; } = new();
    public GameConfig Config { get; }
    public string StateDirectory { get; }
    public PointerScript Pointer => new(Runner);

    /// <summary>
    /// Looks in GameEngine.Current rather than in this harness's own engine, and throws when
    /// nothing is found, so a missing manager is reported by its type name and not as a null
    /// reference later.
    /// </summary>
    public static T Find<T>() where T : class => GameEngine.Current!.FindObjectOfType<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not loaded");

    public BootMgr Boot => Find<BootMgr>();
    public ViewMgr Views => Find<ViewMgr>();
    public DialogManager Dialogs => Find<DialogManager>();
    public LoadingSceneMgr Loading => Find<LoadingSceneMgr>();
    public GameSettingMgr Settings => Find<GameSettingMgr>();
    public AdsControl Ads => Find<AdsControl>();
    public AnalyticsMgr Analytics => Find<AnalyticsMgr>();
    public DataAPIController Data => Find<DataAPIController>();
    public StartView Home => Views.GetView<StartView>()!;
    public PlayView Play => Views.GetView<PlayView>()!;
    public Dialog_Rate Rate => Dialogs.GetDialog<Dialog_Rate>()!;
    public Dialog_Message Message => Dialogs.GetDialog<Dialog_Message>()!;
    public ComfortMgr Comfort => Find<ComfortMgr>();
    public MenuNavigator Navigator => Find<MenuNavigator>();
    public Dialog_Settings SettingsPanel => Dialogs.GetDialog<Dialog_Settings>()!;
    public SimulatedAdNetwork Network => SimulatedAdNetwork.Of(Engine);
    /// <summary>
    /// The cast holds only while the ad network presents through HeadlessAdPresenter; any other
    /// presenter throws here.
    /// </summary>
    public HeadlessAdPresenter Presenter => (HeadlessAdPresenter)Network.Presenter;
    public string ActiveScene => Engine.SceneManager.GetActiveScene().name;
    public IEnumerable<string> Logs => Runner.Log.Snapshot().Select(l => l.message);

    /// <summary>Runs until the boot has finished: home scene in, panel hidden, home view faded in.</summary>
    public void BootToHome()
    {
        // The home scene becomes active before the panel hides and the view finishes fading, so
        // the scene name alone would end the wait too early.
        RunUntil(() => ActiveScene == HomeScene.Name && !Loading.IsLoading && !Views.IsSwitching && Views._nowView == Home, 10f);
    }

    /// <summary>
    /// Tests the condition before stepping, so one that already holds costs no frame. The limit
    /// counts unscaled engine time: it still runs out at time scale zero and does not depend on how
    /// fast the machine is.
    /// </summary>
    public void RunUntil(Func<bool> done, float maxSeconds = 20f)
    {
        float end = Engine.Time.unscaledTime + maxSeconds;
        while (!done())
        {
            if (Engine.Time.unscaledTime > end) throw new TimeoutException("the condition was not met in time");
            Runner.Step();
        }
    }

    /// <summary>Waits out the splash, so the pointer reaches the views.</summary>
    public void PastSplash() => RunUntil(() => Engine.FindObjectOfType<UISplash>() is null);

    /// <summary>Centre of a rectangle in screen pixels.</summary>
    public static Vector2 Centre(Component c)
    {
        // Adds half the size to the rectangle's corner: x 100 with width 200 gives 200. The
        // component must sit on a RectTransform, or the cast throws.
        var r = ((RectTransform)c.transform).GetWorldRect();
        return new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
    }

    /// <summary>
    /// Taps a screen position rather than calling the button, so whatever covers the control gets
    /// the tap instead. Call PastSplash first and let dialogs finish moving.
    /// </summary>
    public void Click(Component c) => Pointer.Tap(Centre(c));

    /// <summary>The home view's button for a toy, by name.</summary>
    public ButtonUI ToyButton(string nameChange) =>
        Home.GetComponentsInChildren<ButtonUI>(true).First(b => b.nameChange == nameChange);

    /// <summary>Opens the test toy through the real button path of <see cref="ButtonUI"/>, waiting until it plays.</summary>
    public void OpenTestToy()
    {
        // A temporary button on the home view stands for the test toy. It is removed right after
        // the press, so later searches for home buttons do not find it, while the load it began
        // carries on.
        var button = Home.gameObject.AddComponent<ButtonUI>();
        button.nameChange = TestToyName;
        button.numberScene = TestToyIndex;
        button.OnPress();
        Engine.Destroy(button);
        RunUntil(() => ActiveScene == TestToyName && !Loading.IsLoading && !Views.IsSwitching);
    }

    public void GoHome()
    {
        Play.OnHomeButton();
        // An ad still on screen counts as not being home. Tests that do not care about ads set
        // isShowInter to false before calling this.
        RunUntil(() => Presenter.Current is null && ActiveScene == HomeScene.Name && !Loading.IsLoading && !Views.IsSwitching);
    }

    public const string TestLockKey = "test_item_lock";

    /// <summary>
    /// Builds the smallest toy that can be locked: a camera, a canvas, one button in the middle
    /// with its press counter and lock mark, and the reward loader.
    /// </summary>
    static void BuildTestToy(SceneBuildContext ctx)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var canvas = UIFactory.CreateCanvas(ctx.Engine, "Toy Canvas", 5);
        var item = UIFactory.CreateButton(canvas.rectTransform, "Item", "", new Vector2(200f, 200f), Color.white, Color.black);
        item.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        var counter = item.gameObject.AddComponent<ItemCounter>();
        // The counter is handed to the static lambda as an argument, so the listener captures
        // nothing.
        item.onClick.AddPersistentListener(counter, static c => c.Pressed(), nameof(ItemCounter.Pressed));
        var mark = UIFactory.CreateImage(item.GetComponent<RectTransform>()!, "Lock", Color.black, new Vector2(60f, 60f));
        // Starts hidden; ButtonRewardUnlock shows it while the item is locked.
        mark.gameObject.SetActive(false);
        var unlock = item.gameObject.AddComponent<ButtonRewardUnlock>();
        unlock._btnEffect = item;
        unlock._spriteLock = mark.gameObject;
        // This name is also the store key: after a reward the store holds the key with its own
        // name as the value.
        unlock.nameLock = TestLockKey;
        new GameObject("Reward").AddComponent<GameLoadReward>();
    }

    public void Dispose()
    {
        // The engine goes first, so nothing in it is still running when its directory is deleted.
        // An IOException from the delete is ignored, because a leftover temporary folder should
        // not fail a test.
        Runner.Dispose();
        try
        {
            if (Directory.Exists(StateDirectory)) Directory.Delete(StateDirectory, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Counts presses of the test toy's item.</summary>
public sealed class ItemCounter : Component
{
    /// <summary>
    /// Each build of the toy scene adds a new counter, so this starts at 0 whenever the toy opens.
    /// </summary>
    [NotSceneValue] public int presses;

    public void Pressed() => presses++;
}
