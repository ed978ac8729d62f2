using System.Numerics;
using Zentopo.Engine.UI;
using Zentopo.Game.Toys.PopWrap;
using Zentopo.Testing;
using static Zentopo.Desktop.Tests.Toys.ToyWindowShots;
using static Zentopo.Game.Toys.PopWrap.PopWrapTuning;

namespace Zentopo.Desktop.Tests.Toys.PopWrap;

/// <summary>
/// The classic bubble wrap in the real executable: the grid sheet at rest, part popped (flat,
/// crinkled bubbles beside round ones), the round and heart sheets from their buttons, and the
/// grid again with its popped bubbles kept.
/// </summary>
public sealed class PopWrapWindowTests
{
    const int W = 270, H = 480;
    const int ParkX = 0, ParkY = 0;

    /// <summary>The play view fades in over the first moments: touches before then go nowhere.</summary>
    const float SettleSeconds = 1.5f;

    /// <summary>Near-white pixels of a glint, and how many of them a round bubble shows at least (a popped one shows under half its neighbour's).</summary>
    const int GlintBrightness = 235, RoundGlint = 8;

    static readonly string[] SheetNames = ["Sheet Grid", "Sheet Round", "Sheet Heart"];

    /// <summary>A bubble as the window shows it: centre and radius in window pixels (top-left origin).</summary>
    readonly record struct Spot(Vector2 At, float R);

    /// <summary>Each sheet's bubbles (row by row for the grid), the sheets' buttons, and a point of the backdrop beside the sheets.</summary>
    sealed record Layout(Spot[][] Bubbles, Vector2[] Buttons, Vector2 Backdrop);

    static Layout Measure() => ToyWindowShots.Measure(PopWrapScene.SceneName, W, H, (engine, at) =>
    {
        var rects = engine.FindObjectsOfType<RectTransform>();
        var buttons = SheetNames.Select(n =>
        {
            var r = rects.First(x => x.name == n).GetWorldRect();
            return new Vector2(r.x + r.width / 2f, H - (r.y + r.height / 2f));
        }).ToArray();
        var controller = engine.FindObjectOfType<BubbleController>()!;
        var sheets = engine.SceneManager.GetActiveScene().GetRootGameObjects().Where(g => SheetNames.Contains(g.name)).ToArray();
        var bubbles = SheetNames.Select(n =>
        {
            controller.OnChangeBubbleWrap(sheets.First(s => s.name == n));
            return controller.bubbles.Select(b =>
            {
                // The bubble's foot on the film: a popped bubble lies there, a round one stands over it.
                var centre = b.transform.TransformPoint(new Vector3(0f, 0f, DomeBase));
                var edge = at(centre + b.transform.right * BubbleRadius);
                var c = at(centre);
                return new Spot(c, MathF.Abs(edge.X - c.X));
            }).ToArray();
        }).ToArray();
        return new Layout(bubbles, buttons, new Vector2(8f, H * 0.4f));
    });

    /// <summary>How different two bubbles of one frame look (mean channel difference over matching points of their discs).</summary>
    static float Difference(PngImage png, Spot a, Spot b)
    {
        long sum = 0, n = 0;
        const int steps = 10;
        for (int j = -steps; j <= steps; j++)
            for (int i = -steps; i <= steps; i++)
            {
                if (i * i + j * j > steps * steps * 0.64f) continue;
                var p = png[(int)(a.At.X + i * a.R / steps), (int)(a.At.Y + j * a.R / steps)];
                var q = png[(int)(b.At.X + i * b.R / steps), (int)(b.At.Y + j * b.R / steps)];
                sum += Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b);
                n += 3;
            }
        return sum / (float)n;
    }

    /// <summary>
    /// How many pixels of a bubble's disc shine near white: a round dome catches the key light in a
    /// glint of several pixels; a popped bubble's crinkles catch it in a speck at most.
    /// </summary>
    static int Glint(PngImage png, Spot s)
    {
        int count = 0, r = (int)(s.R * 0.9f);
        for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
            {
                if (dx * dx + dy * dy > r * r) continue;
                var p = png[(int)s.At.X + dx, (int)s.At.Y + dy];
                if (Brightness((p.r, p.g, p.b)) >= GlintBrightness) count++;
            }
        return count;
    }

    static void Round(PngImage png, Spot s, string what) =>
        Assert.True(Glint(png, s) >= RoundGlint, $"{what} shows a glint of {Glint(png, s)} pixels: not a round bubble");

    static void Popped(PngImage png, Spot s, Spot round, string what)
    {
        Assert.True(Difference(png, s, round) > 5f, $"{what} looks like the round bubble beside it: difference {Difference(png, s, round):0.0}");
        Assert.True(2 * Glint(png, s) < Glint(png, round), $"{what} still has a round bubble's glint: {Glint(png, s)} pixels against {Glint(png, round)}");
    }

    static void Alike(PngImage png, Spot a, Spot b, string what) =>
        Assert.True(Difference(png, a, b) < 3f, $"{what} do not look alike: difference {Difference(png, a, b):0.0}");

    [WindowFact]
    public void Each_sheet_shows_round_bubbles_and_popped_ones_lie_flat_beside_them()
    {
        var l = Measure();
        var grid = l.Bubbles[0];
        Spot G(int row, int col) => grid[row * GridCols + col];
        using var run = new ToyWindowShots(PopWrapScene.SceneName, W, H, frames: 900, ParkX, ParkY);
        // The pointer may still rest where an earlier run left it: a press there, with no motion first, is not seen.
        run.MoveTo(l.Backdrop);
        Wait(SettleSeconds);

        var rest = run.Shot("popwrap-grid-rest");
        foreach (var s in new[] { G(0, 0), G(3, 2), G(7, 5) }) Round(rest, s, "a bubble of the grid at rest");
        Alike(rest, G(2, 1), G(2, 4), "two round bubbles of one row");

        // A tap on one bubble, and a slide along the fifth row from its first bubble to its fourth.
        run.Tap(G(1, 1).At);
        Wait(0.3f);
        run.Down(G(4, 0).At);
        run.Slide(G(4, 0).At, [G(4, 3).At], steps: 12);
        run.Up();
        Wait(0.5f);
        var part = run.Shot("popwrap-grid-part-popped");
        Popped(part, G(1, 1), G(1, 2), "the tapped bubble");
        for (int c = 0; c <= 3; c++) Popped(part, G(4, c), G(5, c), $"bubble {c + 1} of the slid row");
        Round(part, G(4, 5), "the slid row's last bubble, not reached");
        Round(part, G(1, 2), "the tapped bubble's neighbour");
        Assert.True(Change(rest, part, G(6, 3).At, (int)G(6, 3).R) < 4f, "an untouched bubble changed");

        var sheets = new PngImage[SheetNames.Length];
        sheets[0] = part;
        for (int k = 1; k < SheetNames.Length; k++)
        {
            run.Tap(l.Buttons[k]);
            Wait(0.5f);
            sheets[k] = run.Shot($"popwrap-{SheetNames[k].ToLowerInvariant().Replace(' ', '-')}-rest");
            var bubbles = l.Bubbles[k];
            foreach (var s in new[] { bubbles[0], bubbles[bubbles.Length / 2], bubbles[^1] }) Round(sheets[k], s, $"a bubble of {SheetNames[k]}");
            Assert.True(Change(sheets[k - 1], sheets[k], l.Bubbles[0][0].At, 6) > 6f || Change(sheets[k - 1], sheets[k], bubbles[0].At, 6) > 6f,
                $"the window still shows the sheet before {SheetNames[k]}");
        }

        // Back to the grid: its popped bubbles are still popped.
        run.Tap(l.Buttons[0]);
        Wait(0.5f);
        var back = run.Shot("popwrap-grid-back");
        Popped(back, G(1, 1), G(1, 2), "the tapped bubble, back on the grid");
        Popped(back, G(4, 2), G(5, 2), "a slid-over bubble, back on the grid");
        run.Last("popwrap-last");
    }
}
