using System.Globalization;
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game;
using Zentopo.Testing;

namespace Zentopo.Desktop.Tests.Toys;

/// <summary>
/// One run of a toy in the real executable: xdotool strokes (press, slide through points, release)
/// in a small window parked at the display's top-left corner, then the last frame as a picture.
/// Points are window pixels with the origin at the top left.
/// </summary>
public sealed class ToyWindowRun : IDisposable
{
    public const int W = 270, H = 480;
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    readonly string _dir = Directory.CreateTempSubdirectory("zentopo-toy-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Where world points of a scene show in the window, worked out headless after <paramref name="frames"/> frames.</summary>
    public static Vector2[] Layout(string scene, int frames, Func<GameEngine, Vector3[]> points)
    {
        using var run = new SceneRunner(screenWidth: W, screenHeight: H);
        GameScenes.RegisterAll(run.Engine.SceneManager);
        run.Engine.SceneManager.LoadImmediately(scene);
        run.Step(frames);
        var camera = Camera.main!;
        return points(run.Engine).Select(p =>
        {
            var s = camera.WorldToScreenPoint(p);
            return new Vector2(s.X, H - s.Y);
        }).ToArray();
    }

    static string Xdotool(params string[] args)
    {
        var r = ExternalProcess.Run("xdotool", args, TimeSpan.FromSeconds(20));
        Assert.False(r.TimedOut, "xdotool " + string.Join(' ', args) + " timed out");
        Assert.True(r.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {r.Stderr}");
        return r.Stdout.Trim();
    }

    static string I(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs <paramref name="scene"/> for <paramref name="frames"/> frames; each stroke presses at its
    /// first point, slides through the rest and releases unless <paramref name="holdLast"/> keeps the
    /// last stroke's button down until the screenshot.
    /// </summary>
    public PngImage Shoot(string scene, int frames, bool holdLast, params Vector2[][] strokes)
    {
        WindowTests.RequireDisplay();
        var file = Path.Combine(_dir, scene + ".png");
        using var game = ExternalProcess.Start(RepoPaths.DesktopExecutable,
            ["--scene", scene, "--screenshot", file, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--window", $"{W}x{H}", "--data-dir", _dir, "--no-audio"]);
        if (strokes.Length > 0)
        {
            var window = Xdotool("search", "--sync", "--all", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Zentopo$").Split('\n')[0];
            Xdotool("windowmove", "--sync", window, "0", "0");
            Xdotool("windowraise", window);
            Thread.Sleep(800);
            for (int s = 0; s < strokes.Length; s++)
            {
                var stroke = strokes[s];
                // raylib reads the buttons once a frame: hold each press for a few frames.
                Xdotool("mousemove", "--window", window, I(stroke[0].X), I(stroke[0].Y), "mousedown", "1", "sleep", "0.1");
                var from = stroke[0];
                foreach (var p in stroke.Skip(1))
                {
                    for (int k = 1; k <= 6; k++)
                    {
                        var q = Vector2.Lerp(from, p, k / 6f);
                        Xdotool("mousemove", "--window", window, I(q.X), I(q.Y), "sleep", "0.03");
                    }
                    from = p;
                }
                if (s < strokes.Length - 1 || !holdLast)
                {
                    Xdotool("mouseup", "1");
                    Thread.Sleep(150);
                }
            }
            Assert.False(game.HasExited, "the game ended before the strokes were done: give it more frames");
        }
        var r = game.WaitForExit(Timeout);
        if (holdLast && strokes.Length > 0) ExternalProcess.Run("xdotool", ["mouseup", "1"], TimeSpan.FromSeconds(10));
        Assert.False(r.TimedOut);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // ZENTOPO_KEEP_SHOTS=DIR keeps the screenshots for a look.
        if (Environment.GetEnvironmentVariable("ZENTOPO_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(file, Path.Combine(keep, scene + ".png"), overwrite: true);
        }
        return PngImage.Load(file);
    }

    /// <summary>The mean colour of a small square round a point.</summary>
    public static (int r, int g, int b) Mean(PngImage png, Vector2 at, int half = 3)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int dy = -half; dy <= half; dy++)
            for (int dx = -half; dx <= half; dx++)
            {
                var p = png[Math.Clamp((int)at.X + dx, 0, W - 1), Math.Clamp((int)at.Y + dy, 0, H - 1)];
                r += p.r; g += p.g; b += p.b; n++;
            }
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    /// <summary>How far apart the largest and smallest channels are: colourful, not grey.</summary>
    public static int Spread((int r, int g, int b) c) => Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b));
}
