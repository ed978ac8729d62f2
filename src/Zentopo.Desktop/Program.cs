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
        return RunWindow(o, stdout, stderr);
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

    static int RunWindow(DesktopOptions o, TextWriter stdout, TextWriter stderr)
    {
        // Everything that can be checked without a window is checked first.
        var input = o.Headless ? null : new RaylibInputSource();
        RecordedSession? session = null;
        try
        {
            if (o.ReplayPath is not null) session = RecordedSession.Play(o.ReplayPath, input);
        }
        catch (InputRecordingException e)
        {
            stderr.WriteLine("zentopo: " + e.Message);
            return ExitFailure;
        }
        string? sceneAsked = session?.Replay!.Recording.Header.Scene ?? o.Scene;
        using (var probe = new GameEngine())
        {
            GameScenes.RegisterAll(probe.SceneManager);
            if (StartScene(probe.SceneManager, sceneAsked) is null)
            {
                stderr.WriteLine(sceneAsked is null
                    ? "zentopo: no scenes are registered"
                    : $"zentopo: there is no scene '{sceneAsked}' (zentopo --list-scenes shows them)");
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
        // A replay keeps its log and analytics apart from the player's, and leaves the player's settings alone.
        string stateDir = session is null ? dataDir : Path.Combine(dataDir, RecordedSession.ReplayFolder);
        // The lock comes before the log: a second game on the same folder leaves the first one's log alone.
        using var folderLock = session?.IsReplay == true ? null : DataFolderLock.TryAcquire(dataDir);
        if (folderLock?.Problem is { } unusable)
        {
            stderr.WriteLine("zentopo: " + EngineLog.OneLine(unusable));
            return folderLock.InUse ? ExitDataFolderInUse : ExitFailure;
        }
        StreamWriter logFile;
        try
        {
            Directory.CreateDirectory(stateDir);
            logFile = LogFiles.OpenRotated(stateDir);
            if (o.RecordPath is not null) session = RecordedSession.Record(Path.GetFullPath(o.RecordPath), input, DateTimeOffset.UtcNow, DateTime.Now);
        }
        catch (InputRecordingException e)
        {
            stderr.WriteLine("zentopo: " + EngineLog.OneLine(e.Message));
            return ExitFailure;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine("zentopo: " + EngineLog.OneLine($"cannot use the data folder '{dataDir}': {e.Message}"));
            return ExitFailure;
        }

        using (logFile)
        using (session)
        {
            // raylib writes its F12 screenshots into the working directory: keep that out of the install folder.
            Directory.SetCurrentDirectory(dataDir);

            if (!o.Headless && RaylibWindow.DisplayProblem() is { } noDisplay)
            {
                stderr.WriteLine("zentopo: " + noDisplay);
                return ExitNoDisplay;
            }

            int seed = session?.Replay?.Recording.Header.Seed ?? o.Seed ?? (Environment.TickCount ^ Environment.ProcessId);
            var firstFrame = session?.Replay?.Recording.Frames[0];
            var defaults = new EngineOptions();
            using var engine = new GameEngine(new EngineOptions
            {
                Clock = session?.Clock(new SystemClock()) ?? new SystemClock(),
                Input = session?.Input ?? input,
                Seed = seed,
                ScreenWidth = firstFrame?.ScreenWidth ?? defaults.ScreenWidth,
                ScreenHeight = firstFrame?.ScreenHeight ?? defaults.ScreenHeight,
            });
            engine.Log.AddSink(new TextWriterLogSink(logFile));
            if (o.AntiAliasing is int samples) engine.Render.antiAliasing = samples;
            engine.Services.DataDirectory = dataDir;
            engine.Services.StateDirectory = stateDir;
            engine.Services.ConfigDirectory = DataDirectory.ResolveConfig(Environment.GetEnvironmentVariable);
            string mode = session is null ? "" : session.IsReplay ? $"; replaying {session.Path}" : $"; recording to {session.Path}";
            engine.Log.Log($"{VersionText} starting; data in {dataDir}; seed {seed}{(o.NoAudio ? "; audio off" : "")}{mode}");
            session?.PrepareServices(engine);
            if (session?.IsReplay != true) DesktopServices.Attach(engine, dataDir);
            if (!o.Headless) engine.Services.Display ??= new RaylibDisplayMode();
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

            if (o.Headless) return RunHeadless(engine, session!, sceneAsked, seed, stdout, stderr);

            RaylibWindow window;
            try
            {
                var size = o.WindowGiven || firstFrame is null ? (o.WindowWidth, o.WindowHeight) : (firstFrame.ScreenWidth, firstFrame.ScreenHeight);
                window = RaylibWindow.Open(new WindowOptions { Width = size.Item1, Height = size.Item2 }, engine.Log, input);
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
                var start = StartScene(engine.SceneManager, sceneAsked)!;
                window.BeginFrame(engine);
                session?.Begin(engine, seed, sceneAsked);
                // The boot scene first, whatever was asked: every scene runs with the frame's managers and views.
                BootScene.Launch(engine, start);
                // A sample count on the command line is used for this run instead of the stored one.
                if (o.AntiAliasing is int pinned) engine.FindObjectOfType<ComfortMgr>()?.PinAntiAliasing(pinned);

                using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => RequestQuit(c, engine));
                using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => RequestQuit(c, engine));
                int frames = session?.Replay?.Recording.Frames.Count ?? o.Frames;
                int code = RaylibGameLoop.Run(engine, window, new RunOptions { Frames = frames, ScreenshotPath = screenshot }, stderr);
                engine.Log.Log("quit");
                if (session is not null) stdout.WriteLine(session.Finish(engine));
                return code;
            }
        }
    }

    /// <summary>
    /// A replay without a window: the frames of the recording, ended as the window's loop ends a
    /// session (a close request or Ctrl+Q quits after its frame; the last frame quits).
    /// </summary>
    static int RunHeadless(GameEngine engine, RecordedSession session, string? sceneAsked, int seed, TextWriter stdout, TextWriter stderr)
    {
        engine.Log.AddSink(new TextWriterLogSink(stderr));
        GameScenes.RegisterAll(engine.SceneManager);
        var start = StartScene(engine.SceneManager, sceneAsked)!;
        session.Begin(engine, seed, sceneAsked);
        BootScene.Launch(engine, start);
        var replay = session.Replay!;
        while (!replay.IsFinished && !engine.QuitRequested)
        {
            engine.Frame();
            var input = engine.Input;
            bool ctrl = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
            if (input.closeRequested || ctrl && input.GetKeyDown(KeyCode.Q)) break;
        }
        engine.Quit();
        engine.Log.Log("quit");
        stdout.WriteLine(session.Finish(engine));
        return ExitOk;
    }

    static void RequestQuit(PosixSignalContext context, GameEngine engine)
    {
        context.Cancel = true;
        engine.Post(engine.Quit);
    }
}
