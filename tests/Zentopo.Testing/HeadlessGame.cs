using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Services;
using Zentopo.Engine.UI;
using Zentopo.Game;
using Zentopo.Game.App;
using Zentopo.Game.UI;

namespace Zentopo.Testing;

/// <summary>
/// The whole game headless, as the desktop runs a recorded session: boot scene with the frame's
/// managers, stored settings in memory, no network, clocks that start at a fixed moment and run
/// on with the engine's time, recording fakes for haptics, reminders and addresses, and every
/// scene registered. Input goes through the runner's <see cref="ScriptedInput"/> (and through the
/// given tap: an <see cref="InputRecorder"/>, for one).
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    /// <summary>The moment the session's clocks start at.</summary>
    public static readonly DateTimeOffset Start = new(2026, 5, 4, 9, 30, 0, TimeSpan.Zero);

    /// <summary>Longest wait for the frame to settle after a scene change.</summary>
    public const float SettleSeconds = 20f;

    readonly TempFolder _state = new();

    public HeadlessGame(int seed, Func<IInputSource, IInputSource>? tap = null, GameConfig? config = null)
    {
        Runner = new SceneRunner(seed, inputTap: tap);
        Prepare(Engine, null, _state.Path, config);
    }

    public SceneRunner Runner { get; }
    public GameEngine Engine => Runner.Engine;

    /// <summary>Fills an engine's services and scenes as every headless session has them.</summary>
    public static void Prepare(GameEngine engine, IEnumerable<KeyValuePair<string, string>>? store, string stateDirectory, GameConfig? config = null)
    {
        var services = engine.Services;
        services.Store = new MemoryKeyValueStore(store);
        services.Web = new OfflineWebRequests(engine);
        services.Haptics = new RecordingHaptics();
        services.Notifications = new RecordingNotifications();
        services.Urls = new RecordingUrlOpener();
        services.WallClock = new SessionWallClock(engine, Start);
        services.LocalClock = new SessionLocalClock(engine, Start.DateTime);
        services.StateDirectory = stateDirectory;
        GameConfig.Use(engine, config ?? Config());
        GameScenes.RegisterAll(engine.SceneManager);
    }

    /// <summary>The default configuration with the simulated ads quick and always filled.</summary>
    public static GameConfig Config()
    {
        var c = GameConfig.Defaults();
        var sim = c.Ads.Simulation;
        sim.TestMode = true;
        sim.FillRate = 1;
        sim.InitLatencySeconds = 0;
        sim.LoadLatencySeconds = 1;
        sim.LatencyJitterSeconds = 0;
        sim.InterstitialCloseDelaySeconds = 1;
        sim.RewardedDurationSeconds = 2;
        return c;
    }

    /// <summary>The default configuration with no ad ever filled: nothing but input steers a session.</summary>
    public static GameConfig NoAds()
    {
        var c = Config();
        c.Ads.Simulation.FillRate = 0;
        return c;
    }

    /// <summary>Loads the boot scene; given a scene, the frame opens it at once (as --scene does).</summary>
    public void Launch(string? scene = null) =>
        BootScene.Launch(Engine, scene is null ? null : Engine.SceneManager.Find(scene) ?? throw new ArgumentException($"no scene '{scene}'"));

    public string ActiveScene => Engine.SceneManager.GetActiveScene().name;
    ViewMgr? Views => Engine.FindObjectOfType<ViewMgr>();
    LoadingSceneMgr? Loading => Engine.FindObjectOfType<LoadingSceneMgr>();
    public StartView? Home => Views?.GetView<StartView>();
    public PlayView? Play => Views?.GetView<PlayView>();

    /// <summary>No scene loading, no view switching, no splash, no full-screen ad.</summary>
    public bool Settled =>
        Loading is { IsLoading: false } && Views is { IsSwitching: false } && Engine.FindObjectOfType<UISplash>() is null
        && Zentopo.Game.Services.SimulatedAdNetwork.Of(Engine).Showing is null;

    public bool AtHome => ActiveScene == HomeScene.Name && Settled && Views!._nowView == Home;

    /// <summary>The home screen is in and the splash gone, whatever ad shows over it.</summary>
    /// <summary>Where the frame stands, for a problem's message.</summary>
    public string Describe()
    {
        var ad = Zentopo.Game.Services.SimulatedAdNetwork.Of(Engine).Showing;
        return $"scene {ActiveScene}, loading {IsLoading}, switching {Views?.IsSwitching}, view {Views?._nowView?.name}, splash {Engine.FindObjectOfType<UISplash>() is not null}, " +
            $"ad {(ad is null ? "none" : $"{ad.Format} can close {ad.CanClose}")}";
    }

    /// <summary>A scene is loading.</summary>
    public bool IsLoading => Loading is { IsLoading: true };

    public bool HomeIn => ActiveScene == HomeScene.Name && Loading is { IsLoading: false } && Views is { IsSwitching: false } && Views._nowView == Home
        && Engine.FindObjectOfType<UISplash>() is null;

    /// <summary>
    /// Runs frames until <paramref name="done"/>, closing full-screen ads on the way (unless told not
    /// to: a close made here is not input, so a recorded session must not); false when it did not
    /// happen in time.
    /// </summary>
    public bool RunUntil(Func<bool> done, float seconds = SettleSeconds, bool closeAds = true)
    {
        float end = Engine.Time.unscaledTime + seconds;
        while (!done())
        {
            if (Engine.Time.unscaledTime > end) return false;
            var network = Zentopo.Game.Services.SimulatedAdNetwork.Of(Engine);
            if (closeAds && network.Showing is { CanClose: true } ad) network.Close(ad);
            Runner.Step();
        }
        return true;
    }

    /// <summary>Taps the middle of an interface element through the input path.</summary>
    public void Tap(Component c)
    {
        // A player scrolls the home grid to reach a card below the fold; so does the monkey. A card
        // already in view is tapped where it is (nothing moves outside the input, so a recorded
        // session that taps visible cards replays exactly).
        ScrollRect.Holding(c.transform)?.ScrollIntoView((RectTransform)c.transform, margin: 0f);
        var r = ((RectTransform)c.transform).GetWorldRect();
        new PointerScript(Runner).Tap(new Vector2(r.x + r.width / 2f, r.y + r.height / 2f));
    }

    /// <summary>The home screen's button for a toy.</summary>
    public ButtonUI? ToyButton(string nameChange) =>
        Home?.GetComponentsInChildren<ButtonUI>(true).FirstOrDefault(b => b.nameChange == nameChange);

    public void Dispose()
    {
        Runner.Dispose();
        _state.Dispose();
    }
}
