using Zentopo.Engine;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Zentopo.Platform.Raylib;

/// <summary>How the game window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Zentopo";
    public int TargetFrameRate { get; init; } = 60;
    public bool VSync { get; init; } = true;
    public bool Resizable { get; init; } = true;

    /// <summary>Opens the window hidden (benchmarks).</summary>
    public bool Hidden { get; init; }

    /// <summary>Shows the frame figures from the start (F3 toggles them).</summary>
    public bool ShowStats { get; init; }

    /// <summary>Starts the one line on stderr that says why the window or its OpenGL context could not start.</summary>
    public string ErrorPrefix { get; init; } = "zentopo: ";

    /// <summary>The process exit code when the window or its OpenGL context could not start.</summary>
    public int StartFailureExitCode { get; init; } = 3;
}

/// <summary>The window could not be opened (no display, no OpenGL 3.3).</summary>
public sealed class WindowOpenException(string message) : Exception(message);

/// <summary>
/// The game's window: a resizable raylib window holding the letterboxed portrait canvas, with its
/// renderer and input source. Esc is not raylib's exit key here; quitting is the host's decision.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    int _fps;
    bool _closed;
    readonly EngineLog? _log;
    long _frameStart;
    long _workEnd;

    RaylibWindow(WindowOptions options, EngineLog? log, RaylibInputSource? input)
    {
        Options = options;
        _log = log;
        Input = input ?? new RaylibInputSource();
        Renderer = new RaylibRenderer(log);
        _fps = options.TargetFrameRate;
        Pacer = new FramePacer(options.TargetFrameRate, options.VSync);
        Stats.Visible = options.ShowStats;
        UpdateLayout(0);
    }

    /// <summary>How frames wait: for the display or for the clock.</summary>
    public FramePacer Pacer { get; }

    /// <summary>The frame figures shown with F3.</summary>
    public FrameStats Stats { get; } = new();

    public WindowOptions Options { get; }
    public RaylibInputSource Input { get; }
    public RaylibRenderer Renderer { get; }

    /// <summary>Where the canvas sits in the window now.</summary>
    public Letterbox Box { get; private set; }

    /// <summary>
    /// Why no window can open here, or null. The bundled graphics library talks to X11 only (on a
    /// Wayland desktop through XWayland) and crashes instead of failing when it cannot reach the
    /// display, so the display is tried here first. The connection that answered stays open until
    /// <see cref="Open"/> has its window (see <see cref="X11Probe"/>).
    /// </summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? x11 = Environment.GetEnvironmentVariable("DISPLAY");
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (string.IsNullOrEmpty(x11))
            return wayland
                ? "no X display: DISPLAY is not set (the window needs X11; on Wayland enable XWayland)"
                : "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run it on a desktop, or under xvfb-run)";
        return X11Probe.Hold(x11);
    }

    /// <summary>
    /// Opens the window, or throws <see cref="WindowOpenException"/> with one clear sentence. raylib
    /// goes on after a failed platform start and crashes at its first OpenGL call, so a failure it
    /// reports while the window starts ends the process right there: one line on stderr, the
    /// details in the log, exit code <see cref="WindowOptions.StartFailureExitCode"/>.
    /// </summary>
    public static RaylibWindow Open(WindowOptions options, EngineLog? log = null, RaylibInputSource? input = null)
    {
        var problem = DisplayProblem();
        if (problem is not null) throw new WindowOpenException(problem);
        RaylibLog.Install(log is not null ? log.Write : (_, _) => { });
        // The faces are looked up while the window opens.
        UI.FontLibrary.Preload();
        // No multisampled window: the game draws into its own canvas, which is multisampled (or not)
        // by the renderer's anti-aliasing setting; samples in the window would only cost time.
        ConfigFlags flags = 0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Rl.SetConfigFlags(flags);
        RaylibLog.WatchStart(why => StartFailed(options, log, why));
        try
        {
            Rl.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        }
        finally
        {
            RaylibLog.WatchStart(null);
        }
        if (!Rl.IsWindowReady())
        {
            X11Probe.Release();
            string why = RaylibLog.LastProblem is { Length: > 0 } p ? p : "unknown reason";
            throw new WindowOpenException($"could not open an OpenGL 3.3 window ({why})");
        }
        // The window's own connection keeps the display from resetting now.
        X11Probe.Release();
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetWindowMinSize(90, 160);
        if (GlfwEvents.Install() is { } noEvents)
            log?.LogWarning($"Input: button and key events cannot be seen one by one ({noEvents}); a click shorter than a frame may be missed.");
        var window = new RaylibWindow(options, log, input);
        window.ApplyPacing();
        return window;
    }

    void ApplyPacing()
    {
        if (Pacer.VSync) Rl.SetWindowState(ConfigFlags.VSyncHint);
        else Rl.ClearWindowState(ConfigFlags.VSyncHint);
        Rl.SetTargetFPS(Pacer.LimiterFps);
    }

    /// <summary>Called from inside raylib when the window start failed: it never returns.</summary>
    static void StartFailed(WindowOptions options, EngineLog? log, string why)
    {
        string text = $"could not open an OpenGL 3.3 window ({why})";
        try
        {
            log?.LogError("Window: " + text);
        }
        catch (Exception)
        {
            // The line on stderr still says it.
        }
        Console.Error.WriteLine(options.ErrorPrefix + text);
        Console.Error.Flush();
        Environment.Exit(options.StartFailureExitCode);
    }

    /// <summary>Before a frame: fits the canvas to the window and tells the engine its screen size.</summary>
    public void BeginFrame(GameEngine engine)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_frameStart != 0)
        {
            double interval = (now - _frameStart) / (double)System.Diagnostics.Stopwatch.Frequency;
            double work = (_workEnd - _frameStart) / (double)System.Diagnostics.Stopwatch.Frequency;
            if (Pacer.Observe(interval))
            {
                ApplyPacing();
                _log?.Log($"Frame pacing: waiting for the clock at {Pacer.TargetFps} fps ({Pacer.Reason}).");
            }
            if (Stats.Add(interval, work, Renderer.DrawCalls, Renderer.Triangles) && Stats.LastReport is { } report)
                _log?.Log("Frame stats: " + report);
        }
        _frameStart = now;
        UpdateLayout(engine.Screen.maxWidth);
        engine.Screen.SetSize(Box.CanvasWidth, Box.CanvasHeight);
        int fps = engine.Screen.targetFrameRate;
        if (fps != _fps)
        {
            _fps = fps;
            Pacer.SetTarget(fps);
            ApplyPacing();
        }
    }

    void UpdateLayout(int maxWidth)
    {
        int w = Rl.IsWindowReady() ? Rl.GetRenderWidth() : Options.Width;
        int h = Rl.IsWindowReady() ? Rl.GetRenderHeight() : Options.Height;
        var box = Letterbox.Fit(w, h, maxWidth);
        // Mouse positions come in screen coordinates; scale the box if the render size differs (high DPI).
        if (Rl.IsWindowReady())
        {
            int sw = Math.Max(1, Rl.GetScreenWidth()), sh = Math.Max(1, Rl.GetScreenHeight());
            float kx = sw / (float)Math.Max(1, w), ky = sh / (float)Math.Max(1, h);
            Input.Box = new Letterbox(box.CanvasWidth, box.CanvasHeight, box.DestX * kx, box.DestY * ky, box.DestWidth * kx, box.DestHeight * ky);
        }
        else Input.Box = box;
        Box = box;
    }

    /// <summary>Draws the engine's scenes into the canvas and the canvas into the window; optionally saves the window first.</summary>
    public void DrawFrame(GameEngine engine, string? screenshotPath = null)
    {
        Rl.BeginDrawing();
        try
        {
            Renderer.DrawWindow(engine, Box, Rl.GetRenderWidth(), Rl.GetRenderHeight());
            if (Stats.Visible) DrawStats();
            if (screenshotPath is not null) ScreenCapture.SaveWindow(screenshotPath);
        }
        finally
        {
            _workEnd = System.Diagnostics.Stopwatch.GetTimestamp();
            Rl.EndDrawing();
        }
    }

    const int StatsFontSize = 16;
    const int StatsMargin = 6;

    unsafe void DrawStats()
    {
        var text = Stats.Text;
        if (text.IsEmpty) return;
        // raylib wants a zero-terminated byte string; the text is ASCII.
        Span<byte> bytes = stackalloc byte[text.Length + 1];
        for (int i = 0; i < text.Length; i++) bytes[i] = (byte)(text[i] < 128 ? text[i] : '?');
        bytes[^1] = 0;
        fixed (byte* p = bytes)
        {
            int width = Rl.MeasureText((sbyte*)p, StatsFontSize);
            Rl.DrawRectangle(0, 0, width + 2 * StatsMargin, StatsFontSize + 2 * StatsMargin, new Raylib_cs.Color(0, 0, 0, 160));
            Rl.DrawText((sbyte*)p, StatsMargin, StatsMargin, StatsFontSize, Raylib_cs.Color.RayWhite);
        }
    }

    public static void ToggleFullscreen() => Rl.ToggleBorderlessWindowed();

    /// <summary>Whether the window fills the screen (borderless).</summary>
    public static bool IsFullscreen => Rl.IsWindowReady() && Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        Renderer.Dispose();
        Rl.CloseWindow();
    }
}

/// <summary>What a run of the window does besides playing.</summary>
/// <summary>The window's full-screen switch as the engine's display service.</summary>
public sealed class RaylibDisplayMode : Zentopo.Engine.Services.IDisplayMode
{
    public bool FullScreen
    {
        get => RaylibWindow.IsFullscreen;
        set
        {
            if (Rl.IsWindowReady() && value != RaylibWindow.IsFullscreen) RaylibWindow.ToggleFullscreen();
        }
    }
}

public sealed record RunOptions
{
    /// <summary>Draw this many frames, then quit (0 = until quit).</summary>
    public int Frames { get; init; }

    /// <summary>Save the window here after the last frame.</summary>
    public string? ScreenshotPath { get; init; }
}

/// <summary>
/// The frame loop of the desktop game: engine frame, window keys (Ctrl+Q and the close button quit
/// through <see cref="GameEngine.Quit"/>, F11 and Alt+Enter toggle full screen, F3 the frame
/// figures; Esc belongs to the
/// game), draw. Returns the process exit code.
/// </summary>
public static class RaylibGameLoop
{
    public static int Run(GameEngine engine, RaylibWindow window, RunOptions run, TextWriter errors)
    {
        int frames = 0;
        while (!engine.QuitRequested)
        {
            window.BeginFrame(engine);
            engine.Frame();
            // The window's keys come from the frame's key events (modifiers as they were at the
            // key); the engine's keys count too, which is how a replayed recording brings them.
            var keys = window.Input;
            var input = engine.Input;
            bool ctrl = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
            bool alt = input.GetKey(KeyCode.LeftAlt) || input.GetKey(KeyCode.RightAlt);
            if (input.closeRequested || keys.QuitPressed || ctrl && input.GetKeyDown(KeyCode.Q))
            {
                engine.Quit();
                break;
            }
            if (keys.FullscreenPressed || input.GetKeyDown(KeyCode.F11) || alt && input.GetKeyDown(KeyCode.Return))
                RaylibWindow.ToggleFullscreen(); // the game notices and stores it
            if (engine.Input.GetKeyDown(KeyCode.F3)) window.Stats.Visible = !window.Stats.Visible;

            frames++;
            bool last = run.Frames > 0 && frames >= run.Frames;
            try
            {
                window.DrawFrame(engine, last ? run.ScreenshotPath : null);
            }
            catch (ScreenshotException e)
            {
                errors.WriteLine("zentopo: " + e.Message);
                engine.Quit();
                return 1;
            }
            if (last)
            {
                engine.Quit();
                break;
            }
        }
        return 0;
    }
}
