/*
 * Runs the game's frame headlessly on a boot object, with scripted web requests, recorded haptics,
 * a fake clock and an in-memory store in place of the real services. The constructor puts the
 * services and the configuration into the engine first and then loads the boot scene, whose
 * callback adds the managers. It calls none of their init methods: a test does that through
 * StartFrame or one by one, steps Runner, and reads the results through the properties and Lines.
 * Dispose ends the run and then removes the state directory.
 */
using Zentopo.Engine;
using Zentopo.Game.App;
using Zentopo.Game.Services;
using Zentopo.Testing;
using Zentopo.Testing.Fakes;

namespace Zentopo.Game.Tests;

/// <summary>
/// A headless run with a boot object carrying the frame's managers, fake services and a
/// temporary state directory for the analytics and crash files.
/// </summary>
sealed class FrameHarness : IDisposable
{
    public FrameHarness(FakeKeyValueStore? store = null, GameConfig? config = null, float frameTime = SceneRunner.DefaultFrameTime)
    {
        Runner = new SceneRunner(frameTime: frameTime);
        // A store passed in belongs to the caller and is not touched by Dispose, so a second
        // harness given the same one starts from what the first saved.
        Store = store ?? new FakeKeyValueStore();
        // The GUID keeps harnesses that run side by side apart. The directory is only named here,
        // not created, which is why Lines and Dispose check that it exists.
        StateDirectory = Path.Combine(Path.GetTempPath(), "zentopo-tests", Guid.NewGuid().ToString("N"));
        var services = Engine.Services;
        services.Store = Store;
        services.Web = Web = new ScriptedWebRequests(Engine);
        services.Haptics = Haptics;
        services.WallClock = Wall;
        services.StateDirectory = StateDirectory;
        Config = config ?? TestConfig();
        GameConfig.Use(Engine, Config);
        Runner.Load("boot", _ =>
        {
            Boot = new GameObject("Boot");
            var model = Boot.AddComponent<DataBaseModel>();
            Boot.AddComponent<DataAPIController>().model = model;
            Boot.AddComponent<GameSettingMgr>();
            Boot.AddComponent<AdsControl>();
            Boot.AddComponent<AnalyticsMgr>()._currentType = Config.Analytics.Type;
            Boot.AddComponent<CrashReporterInit>();
            Boot.AddComponent<RemoteController>();
        }, buildIndex: 0);
    }

    /// <summary>A configuration for tests: test-mode ads with fixed, short timings and full fill.</summary>
    public static GameConfig TestConfig()
    {
        var c = GameConfig.Defaults();
        var sim = c.Ads.Simulation;
        sim.TestMode = true;
        sim.FillRate = 1;
        sim.InitLatencySeconds = 0;
        sim.LoadLatencySeconds = 1;
        sim.LatencyJitterSeconds = 0;
        sim.InterstitialCloseDelaySeconds = 3;
        sim.RewardedDurationSeconds = 5;
        return c;
    }

    public SceneRunner Runner { get; }
    public GameEngine Engine => Runner.Engine;
    public FakeKeyValueStore Store { get; }
    public ScriptedWebRequests Web { get; }
    public RecordingHaptics Haptics { get; } = new();
    public FakeWallClock Wall { get; } = new();
    public GameConfig Config { get; }
    public string StateDirectory { get; }
    /// <summary>
    /// Filled by the load callback in the constructor. The manager properties look their component
    /// up on it at each access.
    /// </summary>
    public GameObject Boot { get; private set; } = null!;

    public DataAPIController Data => Boot.GetComponent<DataAPIController>()!;
    public DataBaseModel Model => Boot.GetComponent<DataBaseModel>()!;
    public GameSettingMgr Settings => Boot.GetComponent<GameSettingMgr>()!;
    public AdsControl Ads => Boot.GetComponent<AdsControl>()!;
    public AnalyticsMgr Analytics => Boot.GetComponent<AnalyticsMgr>()!;
    public CrashReporterInit Crash => Boot.GetComponent<CrashReporterInit>()!;
    public RemoteController Remote => Boot.GetComponent<RemoteController>()!;
    public SimulatedAdNetwork Network => SimulatedAdNetwork.Of(Engine);
    /// <summary>
    /// The cast throws if the network was given another kind of presenter.
    /// </summary>
    public HeadlessAdPresenter Presenter => (HeadlessAdPresenter)Network.Presenter;

    public IEnumerable<string> Logs => Runner.Log.Snapshot().Select(l => l.message);
    public IEnumerable<string> Warnings => Runner.Log.Messages(LogLevel.Warning);

    /// <summary>The frame's start-up steps up to the ads: record, settings, ad control.</summary>
    public void StartFrame(Action<AppInfor>? beforeAds = null)
    {
        Data.InitData(null);
        Settings.Initilize(null);
        // Runs after the settings are initialised and before the ads are, so a change made here
        // can affect only the second of the two.
        beforeAds?.Invoke(Data.GetAppInfo());
        Ads.Init(null);
    }

    /// <summary>Lines of one analytics or crash file, parsed.</summary>
    public List<System.Text.Json.JsonElement> Lines(string folder, string file)
    {
        string path = Path.Combine(StateDirectory, folder, file);
        if (!File.Exists(path)) return new();
        // Each line must be a JSON document of its own; a malformed one throws. Clone detaches the
        // element from its JsonDocument, so it can be kept.
        return File.ReadAllLines(path).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    public void Dispose()
    {
        // The run ends first so that it is not still using the files when their directory is
        // deleted.
        Runner.Dispose();
        // A directory that cannot be deleted because of an IOException is left behind rather than
        // failing a test that has passed.
        try
        {
            if (Directory.Exists(StateDirectory)) Directory.Delete(StateDirectory, true);
        }
        catch (IOException)
        {
        }
    }
}
