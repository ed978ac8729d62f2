using System.Globalization;
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game;
using Zentopo.Testing;

namespace Zentopo.Desktop.Tests.Toys;

/// <summary>
/// One run of a toy in the real executable, driven with xdotool: the window is parked in a corner of
/// the display, the mouse presses, drags and holds, and F12 saves the frame shown at that moment;
/// the last frame is saved when the run ends. Points are in window pixels (top-left origin).
/// </summary>
public sealed class ToyWindowShots : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    readonly ExternalProcess _game;
    readonly string _dir;
    readonly string _last;
    readonly string _window;
    int _shots;

    public ToyWindowShots(string scene, int width, int height, int frames, int parkX, int parkY)
    {
        WindowTests.RequireDisplay();
        _dir = Directory.CreateTempSubdirectory("zentopo-" + scene + "-").FullName;
        _last = Path.Combine(_dir, "last.png");
        _game = ExternalProcess.Start(RepoPaths.DesktopExecutable,
            ["--scene", scene, "--screenshot", _last, "--frames", I(frames), "--window", $"{width}x{height}", "--data-dir", _dir, "--no-audio"]);
        _window = Xdotool("search", "--sync", "--all", "--onlyvisible", "--pid", I(_game.Id), "--name", "^Zentopo$").Split('\n')[0];
        Xdotool("windowmove", "--sync", _window, I(parkX), I(parkY));
        Xdotool("windowraise", _window);
        Xdotool("windowfocus", "--sync", _window);
        Thread.Sleep(800);
    }

    /// <summary>Where points of a toy's scene show in a window of this size, worked out headless once the scene has started.</summary>
    public static T Measure<T>(string scene, int width, int height, Func<GameEngine, Func<Vector3, Vector2>, T> measure)
    {
        using var run = new SceneRunner(screenWidth: width, screenHeight: height);
        GameScenes.RegisterAll(run.Engine.SceneManager);
        run.Engine.SceneManager.LoadImmediately(scene);
        run.Step(2);
        var camera = Camera.main!;
        Vector2 Window(Vector3 world)
        {
            var s = camera.WorldToScreenPoint(world);
            return new Vector2(s.X, height - s.Y);
        }
        return measure(run.Engine, Window);
    }

    public static string I(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    static string Xdotool(params string[] args)
    {
        var r = ExternalProcess.Run("xdotool", args, TimeSpan.FromSeconds(20));
        Assert.False(r.TimedOut, "xdotool " + string.Join(' ', args) + " timed out");
        Assert.True(r.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {r.Stderr}");
        return r.Stdout.Trim();
    }

    public void MoveTo(Vector2 p) => Xdotool("mousemove", "--window", _window, I(p.X), I(p.Y));

    /// <summary>Presses at <paramref name="p"/>; raylib reads the buttons once a frame, so the press is held a little.</summary>
    public void Down(Vector2 p)
    {
        MoveTo(p);
        Xdotool("mousedown", "1", "sleep", "0.1");
    }

    public void Up() => Xdotool("mouseup", "1");

    /// <summary>Slides the held pointer along the points, <paramref name="steps"/> moves between each, <paramref name="pause"/> seconds apart.</summary>
    public void Slide(Vector2 from, IEnumerable<Vector2> through, int steps = 6, float pause = 0.03f)
    {
        var at = from;
        foreach (var p in through)
        {
            for (int k = 1; k <= steps; k++)
            {
                var q = Vector2.Lerp(at, p, k / (float)steps);
                Xdotool("mousemove", "--window", _window, I(q.X), I(q.Y), "sleep", pause.ToString(CultureInfo.InvariantCulture));
            }
            at = p;
        }
    }

    public void Tap(Vector2 p)
    {
        Down(p);
        Up();
    }

    public static void Wait(float seconds) => Thread.Sleep((int)(seconds * 1000f));

    /// <summary>The frame shown now (F12 in the window).</summary>
    public PngImage Shot(string name)
    {
        Assert.False(_game.HasExited, "the game ended before its screenshots were taken: give it more frames");
        var file = Path.Combine(_dir, $"screenshot{_shots++:000}.png");
        Xdotool("keydown", "F12", "sleep", "0.1", "keyup", "F12");
        for (int i = 0; i < 50 && !Ready(file); i++) Thread.Sleep(100);
        Assert.True(Ready(file), "F12 saved no screenshot");
        return Keep(file, name);
    }

    static bool Ready(string file)
    {
        try
        {
            return File.Exists(file) && PngImage.Load(file) is not null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or IndexOutOfRangeException)
        {
            return false;
        }
    }

    /// <summary>Waits for the run to end and returns its last frame.</summary>
    public PngImage Last(string name)
    {
        var r = _game.WaitForExit(Timeout);
        Assert.False(r.TimedOut);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        return Keep(_last, name);
    }

    /// <summary>ZENTOPO_KEEP_SHOTS=DIR keeps the screenshots for a look.</summary>
    static PngImage Keep(string file, string name)
    {
        if (Environment.GetEnvironmentVariable("ZENTOPO_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(file, Path.Combine(keep, name + ".png"), overwrite: true);
        }
        return PngImage.Load(file);
    }

    /// <summary>Mean colour of a square of the picture around a point.</summary>
    public static (int r, int g, int b) Mean(PngImage png, Vector2 at, int half)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int dy = -half; dy <= half; dy++)
            for (int dx = -half; dx <= half; dx++)
            {
                int x = Math.Clamp((int)at.X + dx, 0, png.Width - 1), y = Math.Clamp((int)at.Y + dy, 0, png.Height - 1);
                var p = png[x, y];
                r += p.r; g += p.g; b += p.b; n++;
            }
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    public static int Brightness((int r, int g, int b) c) => (c.r * 3 + c.g * 6 + c.b) / 10;

    /// <summary>How much a square around a point changed between two frames (mean channel difference).</summary>
    public static float Change(PngImage x, PngImage y, Vector2 at, int half)
    {
        long sum = 0, n = 0;
        for (int dy = -half; dy <= half; dy++)
            for (int dx = -half; dx <= half; dx++)
            {
                int px = Math.Clamp((int)at.X + dx, 0, x.Width - 1), py = Math.Clamp((int)at.Y + dy, 0, x.Height - 1);
                var p = x[px, py];
                var q = y[px, py];
                sum += Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b);
                n += 3;
            }
        return sum / (float)n;
    }

    public void Dispose()
    {
        if (!_game.HasExited) _game.Kill();
        _game.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
