using System.Globalization;
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game;
using Zentopo.Game.Toys.BubbleWrap;
using Zentopo.Game.Toys.PopIt;
using Zentopo.Testing;

namespace Zentopo.Desktop.Tests.Toys.PopIt;

/// <summary>
/// The pop-it and bubble-wrap toys in the real executable, pressed with xdotool and checked with
/// pixel probes. A standing dome catches the key light above its middle; a pushed-in bubble is a
/// dimple whose highlight sits below its middle.
/// </summary>
public sealed class PopItWindowTests : IDisposable
{
    const int W = 270, H = 480;

    // Other tests' windows open centred on the shared display (at most 720 wide on a 1280-wide
    // screen) and the spinner's test parks at the right edge: the presses here happen in a window
    // moved to the free strip at the left edge, on top.
    const int ParkX = 0, ParkY = 0;
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    readonly string _dir = Directory.CreateTempSubdirectory("zentopo-popit-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A bubble as the window shows it: centre and radius in window pixels (top-left origin).</summary>
    readonly record struct Spot(float X, float Y, float R);

    /// <summary>
    /// Where the named bubbles show in a 540 x 960 window, worked out headless: the middle of the
    /// bubble's hole on the face of the sheet turned to the camera (at local z
    /// <paramref name="faceZ"/>), after <paramref name="pose"/> has placed the scene.
    /// </summary>
    static Dictionary<string, Spot> Layout(string scene, float radius, float faceZ, Action<GameEngine>? pose, params string[] names)
    {
        using var run = new SceneRunner(screenWidth: W, screenHeight: H);
        GameScenes.RegisterAll(run.Engine.SceneManager);
        run.Engine.SceneManager.LoadImmediately(scene);
        run.Step();
        pose?.Invoke(run.Engine);
        var camera = Camera.main!;
        var all = run.Engine.FindObjectsOfType<Transform>();
        var spots = new Dictionary<string, Spot>();
        foreach (var name in names)
        {
            var t = all.First(x => x.name == name && x.gameObject.activeInHierarchy);
            var centre = t.TransformPoint(new Vector3(0f, 0f, faceZ));
            var c = camera.WorldToScreenPoint(centre);
            var e = camera.WorldToScreenPoint(centre + camera.transform.right * radius);
            spots[name] = new Spot(c.X, H - c.Y, MathF.Abs(e.X - c.X));
        }
        return spots;
    }

    static void Turn<T>(GameEngine engine) where T : Component
    {
        var t = engine.FindObjectOfType<T>()!.transform;
        t.eulerAngles = new Vector3(0f, 0f, 0f);
    }

    static string Xdotool(params string[] args)
    {
        var r = ExternalProcess.Run("xdotool", args, TimeSpan.FromSeconds(20));
        Assert.False(r.TimedOut, "xdotool " + string.Join(' ', args) + " timed out");
        Assert.True(r.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {r.Stderr}");
        return r.Stdout.Trim();
    }

    static string I(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Runs a scene for a number of frames, presses (or slides across) the given points, and returns the last frame.</summary>
    PngImage Shoot(string scene, int frames, params Spot[][] strokes) =>
        Shoot(scene, frames, strokes.Length == 0 ? null : window =>
        {
            foreach (var stroke in strokes)
            {
                // Held for a few frames, as a finger would.
                Xdotool("mousemove", "--window", window, I(stroke[0].X), I(stroke[0].Y), "mousedown", "1", "sleep", "0.1");
                foreach (var p in stroke.Skip(1))
                    for (int k = 1; k <= 6; k++)
                        Xdotool("mousemove", "--window", window, I(Lerp(stroke[0].X, p.X, k / 6f)), I(Lerp(stroke[0].Y, p.Y, k / 6f)), "sleep", "0.03");
                Xdotool("mouseup", "1");
                Thread.Sleep(450);
            }
        });

    /// <summary>Runs a scene for a number of frames with <paramref name="input"/> sent to its window (parked and raised), and returns the last frame.</summary>
    PngImage Shoot(string scene, int frames, Action<string>? input)
    {
        WindowTests.RequireDisplay();
        var file = Path.Combine(_dir, $"{scene}-{Guid.NewGuid():N}.png");
        using var game = ExternalProcess.Start(RepoPaths.DesktopExecutable,
            ["--scene", scene, "--screenshot", file, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--window", $"{W}x{H}", "--data-dir", _dir, "--no-audio"]);
        if (input is not null)
        {
            var window = Xdotool("search", "--sync", "--all", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Zentopo$").Split('\n')[0];
            Xdotool("windowmove", "--sync", window, ParkX.ToString(CultureInfo.InvariantCulture), ParkY.ToString(CultureInfo.InvariantCulture));
            Xdotool("windowraise", window);
            Thread.Sleep(800);
            input(window);
            Assert.False(game.HasExited, "the game ended before the input was done: give it more frames");
        }
        var r = game.WaitForExit(Timeout);
        Assert.False(r.TimedOut);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // ZENTOPO_KEEP_SHOTS=DIR keeps the screenshots for a look.
        if (Environment.GetEnvironmentVariable("ZENTOPO_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(file, Path.Combine(keep, $"{scene}-{(input is null ? 0 : 1)}-{frames}.png"), overwrite: true);
        }
        return PngImage.Load(file);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static Spot[] Tap(Spot s) => [s];

    /// <summary>How far below the bubble's middle its brightest pixel lies, as a share of its radius (negative: above).</summary>
    static float HighlightDrop(PngImage png, Spot s)
    {
        int best = -1;
        float bestY = s.Y;
        int r = (int)(s.R * 0.8f);
        for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
            {
                if (dx * dx + dy * dy > r * r) continue;
                var p = png[(int)s.X + dx, (int)s.Y + dy];
                int lum = p.r * 3 + p.g * 6 + p.b;
                if (lum > best)
                {
                    best = lum;
                    bestY = s.Y + dy;
                }
            }
        return (bestY - s.Y) / s.R;
    }

    static void Standing(PngImage png, Spot s, string what) =>
        Assert.True(HighlightDrop(png, s) < -0.1f, $"{what} should stand out (highlight above its middle), drop {HighlightDrop(png, s):0.00}");

    /// <summary>How different two bubbles of one frame look (mean channel difference over matching points of their discs).</summary>
    static float Difference(PngImage png, Spot a, Spot b)
    {
        long sum = 0, n = 0;
        const int steps = 12;
        for (int j = -steps; j <= steps; j++)
            for (int i = -steps; i <= steps; i++)
            {
                if (i * i + j * j > steps * steps * 0.64f) continue;
                var p = png[(int)(a.X + i * a.R / steps), (int)(a.Y + j * a.R / steps)];
                var q = png[(int)(b.X + i * b.R / steps), (int)(b.Y + j * b.R / steps)];
                sum += Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b);
                n += 3;
            }
        return sum / (float)n;
    }

    /// <summary>A pushed-in bubble looks unlike a standing bubble of its own row.</summary>
    static void Pushed(PngImage png, Spot s, Spot standing, string what) =>
        Assert.True(Difference(png, s, standing) > 12f, $"{what} looks like a standing bubble: difference {Difference(png, s, standing):0.0}");

    /// <summary>Two bubbles in the same state and row look alike.</summary>
    static void Alike(PngImage png, Spot a, Spot b, string what) =>
        Assert.True(Difference(png, a, b) < 8f, $"{what} do not look alike: difference {Difference(png, a, b):0.0}");

    static (int r, int g, int b) Mean(PngImage png, Spot s)
    {
        long r = 0, g = 0, b = 0, n = 0;
        int rad = (int)(s.R * 0.6f);
        for (int dy = -rad; dy <= rad; dy++)
            for (int dx = -rad; dx <= rad; dx++)
            {
                var p = png[(int)s.X + dx, (int)s.Y + dy];
                r += p.r; g += p.g; b += p.b; n++;
            }
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    /// <summary>A saturated colour, not the pale backdrop.</summary>
    static void Colourful(PngImage png, Spot s, string what)
    {
        var (r, g, b) = Mean(png, s);
        int spread = Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b));
        Assert.True(spread > 60, $"{what} is not a silicone colour: {r},{g},{b}");
    }

    static void CalmBackdrop(PngImage png)
    {
        var top = png[W / 2, 30];
        Assert.True(top.r > 170 && top.g > 170 && top.b > 200, $"the backdrop is not the calm light sky: {top}");
        Assert.True(png.DistinctColors(0, 0, W, H) > 200, "the scene is flat: no shading");
    }

    /// <summary>How much a bubble's picture changed between two frames (mean channel difference).</summary>
    static float Change(PngImage x, PngImage y, Spot s)
    {
        long sum = 0, n = 0;
        int rad = (int)(s.R * 0.8f);
        for (int dy = -rad; dy <= rad; dy++)
            for (int dx = -rad; dx <= rad; dx++)
            {
                if (dx * dx + dy * dy > rad * rad) continue;
                var p = x[(int)s.X + dx, (int)s.Y + dy];
                var q = y[(int)s.X + dx, (int)s.Y + dy];
                sum += Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b);
                n += 3;
            }
        return sum / (float)n;
    }

    static void Changed(PngImage before, PngImage after, Spot s, string what) =>
        Assert.True(Change(before, after, s) > 12f, $"{what} looks as it did: change {Change(before, after, s):0.0}");

    static void Unchanged(PngImage before, PngImage after, Spot s, string what) =>
        Assert.True(Change(before, after, s) < 4f, $"{what} changed: {Change(before, after, s):0.0}");

    [WindowFact]
    public void The_board_at_rest_after_a_press_and_after_its_turn()
    {
        string[] names = ["Bubble 1-1", "Bubble 1-2", "Bubble 4-4", "Bubble 4-5", "Bubble 4-6", "Bubble 6-6"];
        var front = Layout(PopItBoardScene.SceneName, 0.4f, -0.6f, null, names);
        var back = Layout(PopItBoardScene.SceneName, 0.4f, -1.2f, Turn<PoppopController>, names);

        var rest = Shoot(PopItBoardScene.SceneName, 40);
        CalmBackdrop(rest);
        foreach (var (name, s) in front)
        {
            Colourful(rest, s, name);
            Standing(rest, s, name + " at rest");
        }
        Assert.True(Mean(rest, front["Bubble 1-1"]).r > Mean(rest, front["Bubble 1-1"]).b + 40, "the top row is not red");
        Assert.True(Mean(rest, front["Bubble 6-6"]).b > Mean(rest, front["Bubble 6-6"]).g, "the bottom row is not purple");

        var pressed = Shoot(PopItBoardScene.SceneName, 300, Tap(front["Bubble 4-4"]));
        Changed(rest, pressed, front["Bubble 4-4"], "the pressed bubble");
        Pushed(pressed, front["Bubble 4-4"], front["Bubble 4-5"], "the pressed bubble");
        Alike(pressed, front["Bubble 4-5"], front["Bubble 4-6"], "two standing bubbles");
        Unchanged(rest, pressed, front["Bubble 1-2"], "an untouched bubble");
        Standing(pressed, front["Bubble 4-5"], "its neighbour");

        // Two different bubbles: the board turns and shows its back, where they stand out.
        var turned = Shoot(PopItBoardScene.SceneName, 360, Tap(front["Bubble 4-4"]), Tap(front["Bubble 1-1"]));
        Standing(turned, back["Bubble 4-4"], "the first pressed bubble from behind");
        Standing(turned, back["Bubble 1-1"], "the second pressed bubble from behind");
        Pushed(turned, back["Bubble 4-5"], back["Bubble 4-4"], "an unpressed bubble from behind");
        Pushed(turned, back["Bubble 1-2"], back["Bubble 1-1"], "another unpressed bubble from behind");
        Alike(turned, back["Bubble 4-5"], back["Bubble 4-6"], "two unpressed bubbles from behind");
    }

    [WindowFact]
    public void The_shape_pop_its_at_rest_and_a_popped_bubble()
    {
        var spots = Layout(PopItShapesScene.SceneName, 0.33f, -0.6f, null, "Pop 1", "Pop 20", "Pop 21");
        var rest = Shoot(PopItShapesScene.SceneName, 40);
        CalmBackdrop(rest);
        Colourful(rest, spots["Pop 20"], "a bubble of the circle");
        Standing(rest, spots["Pop 20"], "a bubble of the circle");

        var popped = Shoot(PopItShapesScene.SceneName, 300, Tap(spots["Pop 20"]));
        Changed(rest, popped, spots["Pop 20"], "the popped bubble");
        Pushed(popped, spots["Pop 20"], spots["Pop 21"], "the popped bubble");
        Unchanged(rest, popped, spots["Pop 1"], "another bubble");

        var drag = Shoot(PopItSpinScene.SceneName, 40);
        CalmBackdrop(drag);
        Standing(drag, spots["Pop 20"], "a bubble of the drag scene");
    }

    /// <summary>
    /// Clicks as short as a trackpad tap (press and release sent together, inside one frame), each
    /// on another bubble of the circle: every one pops.
    /// </summary>
    [WindowFact]
    public void Every_quick_click_on_a_dome_pops_it()
    {
        const int clicks = 20;
        var names = Enumerable.Range(1, clicks + 1).Select(i => $"Pop {i}").ToArray();
        var spots = Layout(PopItShapesScene.SceneName, 0.33f, -0.6f, null, names);
        var rest = Shoot(PopItShapesScene.SceneName, 40);
        var clicked = Shoot(PopItShapesScene.SceneName, 600, window =>
        {
            var chain = new List<string>();
            foreach (var name in names.Take(clicks))
                chain.AddRange(["mousemove", "--window", window, I(spots[name].X), I(spots[name].Y), "click", "1", "sleep", "0.2"]);
            Xdotool([.. chain]);
            Thread.Sleep(600);
        });
        var missed = names.Take(clicks).Where(n => Change(rest, clicked, spots[n]) <= 12f).ToList();
        Assert.True(missed.Count == 0, $"{clicks - missed.Count} of {clicks} quick clicks seen; missed: {string.Join(", ", missed)}");
        Unchanged(rest, clicked, spots[names[clicks]], "the bubble that was not clicked");
    }

    [WindowFact]
    public void The_bubble_sheet_at_rest_and_part_pressed()
    {
        var names = Enumerable.Range(1, 30).Select(i => $"Bubble {i}").ToArray();
        var spots = Layout(BubbleWrapScene.SceneName, 0.42f, Bubble.DomePlane, null, names);
        var rest = Shoot(BubbleWrapScene.SceneName, 40);
        CalmBackdrop(rest);
        Colourful(rest, spots["Bubble 1"], "the first bubble");
        Standing(rest, spots["Bubble 1"], "the first bubble");
        Standing(rest, spots["Bubble 15"], "a middle bubble");

        // A tap, and a slide across the second row.
        var part = Shoot(BubbleWrapScene.SceneName, 360, Tap(spots["Bubble 1"]), [spots["Bubble 6"], spots["Bubble 10"]]);
        // Each pushed bubble beside a standing one of its colour band (bands of 3, 5, 6, ... bubbles).
        foreach (var (i, same) in new[] { (1, 2), (6, 4), (8, 5), (10, 12) })
        {
            Changed(rest, part, spots[$"Bubble {i}"], $"bubble {i}");
            Pushed(part, spots[$"Bubble {i}"], spots[$"Bubble {same}"], $"bubble {i}");
        }
        Alike(part, spots["Bubble 4"], spots["Bubble 5"], "two standing bubbles");
        foreach (var i in new[] { 2, 15, 30 })
        {
            Unchanged(rest, part, spots[$"Bubble {i}"], $"bubble {i}");
            Standing(part, spots[$"Bubble {i}"], $"bubble {i}");
        }
    }
}
