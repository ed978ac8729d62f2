using System.Globalization;
using System.Numerics;
using Zentopo.Testing;

namespace Zentopo.Desktop.Tests.Toys;

/// <summary>
/// One run of a toy in the real executable, parked at the top left of the shared display and
/// driven with xdotool; <see cref="Shoot"/> saves the window as it is now (the window's own F12
/// capture, written into the run's data folder), so one run takes all of a toy's screenshots.
/// Points are window pixels, origin top left.
/// </summary>
public sealed class ToyWindowRun : IDisposable
{
    public const int Width = 270, Height = 480;
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    readonly string _dir = Directory.CreateTempSubdirectory("zentopo-toy-").FullName;
    readonly ExternalProcess _game;
    readonly string _window;
    readonly string _scene;
    int _shots;

    public ToyWindowRun(string scene, int frames)
    {
        WindowTests.RequireDisplay();
        _scene = scene;
        _game = ExternalProcess.Start(RepoPaths.DesktopExecutable,
            ["--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--window", $"{Width}x{Height}", "--data-dir", _dir, "--no-audio"]);
        _window = Xdotool("search", "--sync", "--all", "--onlyvisible", "--pid", _game.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Zentopo$").Split('\n')[0];
        Xdotool("windowmove", "--sync", _window, "0", "0");
        Xdotool("windowraise", _window);
        Thread.Sleep(800);
    }

    static string Xdotool(params string[] args)
    {
        var r = ExternalProcess.Run("xdotool", args, TimeSpan.FromSeconds(20));
        if (r.TimedOut || r.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)}: {r.Stderr}");
        return r.Stdout.Trim();
    }

    static string I(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    public void MoveTo(Vector2 p) => Xdotool("mousemove", "--window", _window, I(p.X), I(p.Y));

    /// <summary>Presses at a point and holds for <paramref name="hold"/> seconds before going on.</summary>
    public void Down(Vector2 p, float hold = 0.1f)
    {
        MoveTo(p);
        Xdotool("mousedown", "1");
        if (hold > 0f) Thread.Sleep(TimeSpan.FromSeconds(hold));
    }

    public void Up()
    {
        Xdotool("mouseup", "1");
        Thread.Sleep(100);
    }

    /// <summary>Slides the held pointer to <paramref name="to"/> in small steps (the window reads it once a frame).</summary>
    public void Slide(Vector2 from, Vector2 to, int steps = 10)
    {
        for (int k = 1; k <= steps; k++)
        {
            MoveTo(Vector2.Lerp(from, to, k / (float)steps));
            Thread.Sleep(30);
        }
    }

    public void Tap(Vector2 p)
    {
        Down(p);
        Up();
    }

    public static void Wait(float seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    /// <summary>The window as it shows now.</summary>
    public PngImage Shoot(string name)
    {
        if (_game.HasExited) throw new InvalidOperationException($"{_scene} ended before the screenshot {name}: give it more frames");
        var file = Path.Combine(_dir, $"screenshot{_shots++:000}.png");
        // The window reads keys once a frame: hold F12 for a few frames, and press again if no picture comes.
        for (int attempt = 0; attempt < 3 && !File.Exists(file); attempt++)
        {
            Xdotool("windowfocus", "--sync", _window);
            Xdotool("keydown", "--window", _window, "F12", "sleep", "0.1", "keyup", "--window", _window, "F12");
            for (int i = 0; i < 20 && !File.Exists(file); i++) Thread.Sleep(100);
        }
        if (!File.Exists(file)) throw new InvalidOperationException($"no screenshot {name} of {_scene}");
        // Written in one go, but read it only once its size has settled.
        long size = -1;
        for (int i = 0; i < 50 && (new FileInfo(file).Length != size || size <= 0); i++)
        {
            size = new FileInfo(file).Length;
            Thread.Sleep(100);
        }
        // ZENTOPO_KEEP_SHOTS=DIR keeps the screenshots for a look.
        if (Environment.GetEnvironmentVariable("ZENTOPO_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(file, Path.Combine(keep, $"{_scene}-{name}.png"), overwrite: true);
        }
        return PngImage.Load(file);
    }

    /// <summary>Waits for the run to end by itself and checks it ended well.</summary>
    public void Finish()
    {
        var r = _game.WaitForExit(Timeout);
        if (r.TimedOut || r.ExitCode != 0) throw new InvalidOperationException($"{_scene}: exit {r.ExitCode}: {r.Stderr}");
    }

    public void Dispose()
    {
        if (!_game.HasExited) _game.Kill();
        _game.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
