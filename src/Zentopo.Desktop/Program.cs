using System.Runtime.InteropServices;
using Zentopo.Engine;
using Zentopo.Desktop.Services;
using Zentopo.Game;
using Zentopo.Game.App;
using Zentopo.Game.Sandbox;
using Zentopo.Platform.Raylib;

namespace Zentopo.Desktop;

public static class Program
{
    public static int Main(string[] args) => DesktopHost.Run(args, Console.Out, Console.Error);
}

/// <summary>The desktop host: reads the command line, prepares the data folder and log, opens the window and runs the game.</summary>
public static class DesktopHost
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitDataFolderInUse = 4;

    public static string VersionText =>
        "zentopo " + (typeof(DesktopHost).Assembly.GetName().Version?.ToString(3) ?? "0.0.0");

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var parsed = OptionParser.Parse(args);
        if (!parsed.Ok)
        {
            stderr.WriteLine("zentopo: " + parsed.Error);
            stderr.WriteLine();
            stderr.WriteLine(OptionParser.Usage);
            return ExitUsage;
        }
        var o = parsed.Options;
        if (o.Help)
        {
            stdout.WriteLine(OptionParser.Usage);
            return ExitOk;
        }
        if (o.Version)
        {
            stdout.WriteLine(VersionText);
            return ExitOk;
        }
        if (o.ListScenes)
        {
            ListScenes(stdout);
            return ExitOk;
        }
        return RunWindow(o, stderr);
    }

    /// <summary>One line per registered scene: build index, name, title, tab-separated, in build order.</summary>
    public static void ListScenes(TextWriter stdout)
    {
        using var engine = new GameEngine();
        GameScenes.RegisterAll(engine.SceneManager);
        foreach (var def in engine.SceneManager.Definitions)
            stdout.WriteLine($"{def.BuildIndex}\t{def.Name}\t{def.Title}");
    }

    /// <summary>The scene to start in: the one asked for (see <see cref="SceneLookup"/>), else build index 0, else the sandbox.</summary>
    public static SceneDefinition? StartScene(SceneManager scenes, string? asked)
    {
        if (asked is not null) return SceneLookup.Find(scenes, asked);
        return scenes.Find(0) ?? scenes.Find(SandboxScene.Name) ?? scenes.Definitions.FirstOrDefault();
    }

    static int RunWindow(DesktopOptions o, TextWriter stderr)
    {
        // Everything that can be checked without a window is checked first.
        using (var probe = new GameEngine())
        {
            GameScenes.RegisterAll(probe.SceneManager);
            if (StartScene(probe.SceneManager, o.Scene) is null)
            {
                stderr.WriteLine(o.Scene is null
                    ? "zentopo: no scenes are registered"
                    : $"zentopo: there is no scene '{o.Scene}' (zentopo --list-scenes shows them)");
                return ExitUsage;
            }
        }
        string? screenshot = o.ScreenshotPath is null ? null : Path.GetFullPath(o.ScreenshotPath);
        string? configPath = o.ConfigPath is null ? null : Path.GetFullPath(o.ConfigPath);
        if (screenshot is not null && ScreenCapture.CheckWritable(screenshot) is { } why)
        {
            stderr.WriteLine($"zentopo: cannot save the screenshot: {why}");
            return ExitFailure;
        }

        string dataDir = DataDirectory.Resolve(o.DataDir, Environment.GetEnvironmentVariable);
        // The lock comes before the log: a second game on the same folder leaves the first one's log alone.
        using var folderLock = DataFolderLock.TryAcquire(dataDir);
        if (folderLock.Problem is { } unusable)
        {
            stderr.WriteLine("zentopo: " + EngineLog.OneLine(unusable));
            return folderLock.InUse ? ExitDataFolderInUse : ExitFailure;
        }
        StreamWriter logFile;
        try
        {
            logFile = LogFiles.OpenRotated(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine("zentopo: " + EngineLog.OneLine($"cannot use the data folder '{dataDir}': {e.Message}"));
            return ExitFailure;
        }

        using (logFile)
        {
            // raylib writes its F12 screenshots into the working directory: keep that out of the install folder.
            Directory.SetCurrentDirectory(dataDir);

            if (RaylibWindow.DisplayProblem() is { } noDisplay)
            {
                stderr.WriteLine("zentopo: " + noDisplay);
                return ExitNoDisplay;
            }

            int seed = o.Seed ?? (Environment.TickCount ^ Environment.ProcessId);
            var input = new RaylibInputSource();
            using var engine = new GameEngine(new EngineOptions
            {
                Clock = new SystemClock(),
                Input = input,
                Seed = seed,
            });
            engine.Log.AddSink(new TextWriterLogSink(logFile));
            if (o.AntiAliasing is int samples) engine.Render.antiAliasing = samples;
            engine.Services.DataDirectory = dataDir;
            engine.Services.StateDirectory = dataDir;
            engine.Services.ConfigDirectory = DataDirectory.ResolveConfig(Environment.GetEnvironmentVariable);
            engine.Log.Log($"{VersionText} starting; data in {dataDir}; seed {seed}{(o.NoAudio ? "; audio off" : "")}");
            DesktopServices.Attach(engine, dataDir);
            engine.Services.Display ??= new RaylibDisplayMode();
            engine.Services.LocalClock ??= new SystemLocalClock();
            engine.Services.WallClock ??= new SystemWallClock();
            var config = configPath is not null
                ? GameConfig.Load(configPath, engine.Log)
                : GameConfig.LoadFromDirectory(engine.Services.ConfigDirectory, engine.Log);
            GameConfig.Use(engine, config);
            // Ads show as overlays on the window's canvas (headless runs keep the recording presenter).
            var adNetwork = Zentopo.Game.Services.SimulatedAdNetwork.Of(engine);
            adNetwork.Presenter = new Zentopo.Game.Services.CanvasAdPresenter(engine, adNetwork);
            engine.Log.Log(config.ToString());

            RaylibWindow window;
            try
            {
                window = RaylibWindow.Open(new WindowOptions { Width = o.WindowWidth, Height = o.WindowHeight }, engine.Log, input);
            }
            catch (WindowOpenException e)
            {
                stderr.WriteLine("zentopo: " + e.Message);
                return ExitNoDisplay;
            }

            using (window)
            {
                // Only now: a failed start says one line on stderr, the details stay in the log file.
                engine.Log.AddSink(new TextWriterLogSink(stderr));
                DefaultRenderPasses.AddTo(window.Renderer);
                // Real font measures from the first layout on.
                window.Renderer.Passes.Find<Platform.Raylib.UI.CanvasRenderPass>()?.Attach(engine);
                // After the window: the device is opened on the window's thread, before the first frame.
                RaylibAudioDevice.TryStart(engine, enabled: !o.NoAudio);
                GameScenes.RegisterAll(engine.SceneManager);
                var start = StartScene(engine.SceneManager, o.Scene)!;
                window.BeginFrame(engine);
                // The boot scene first, whatever was asked: every scene runs with the frame's managers and views.
                BootScene.Launch(engine, start);
                // A sample count on the command line is used for this run instead of the stored one.
                if (o.AntiAliasing is int pinned) engine.FindObjectOfType<ComfortMgr>()?.PinAntiAliasing(pinned);

                using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => RequestQuit(c, engine));
                using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => RequestQuit(c, engine));
                int code = RaylibGameLoop.Run(engine, window, new RunOptions { Frames = o.Frames, ScreenshotPath = screenshot }, stderr);
                engine.Log.Log("quit");
                return code;
            }
        }
    }

    static void RequestQuit(PosixSignalContext context, GameEngine engine)
    {
        context.Cancel = true;
        engine.Post(engine.Quit);
    }
}
