using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game;
using Zentopo.Game.Toys.Glass;
using Zentopo.Testing;

namespace Zentopo.Desktop.Tests.Toys.Glass;

/// <summary>The glass wiping in the real executable: fogged at rest, a clean streak behind a real mouse stroke.</summary>
public sealed class GlassWindowTests
{
    const int W = 270, H = 480;

    /// <summary>A point of the pane (texture coordinates) in window pixels, top-left origin, worked out headless.</summary>
    static Func<Vector2, Vector2> PaneToWindow()
    {
        using var run = new SceneRunner(screenWidth: W, screenHeight: H);
        GameScenes.RegisterAll(run.Engine.SceneManager);
        run.Engine.SceneManager.LoadImmediately(GlassScene.SceneName);
        run.Step();
        var camera = Camera.main!;
        var pane = run.Engine.FindObjectOfType<CleanScript>()!.paintable!.transform;
        var points = new Dictionary<Vector2, Vector2>();
        foreach (var uv in new[] { Vector2.Zero, Vector2.One })
        {
            var s = camera.WorldToScreenPoint(pane.TransformPoint(new Vector3((uv.X - 0.5f) * GlassTuning.PaneSize, (uv.Y - 0.5f) * GlassTuning.PaneSize, 0f)));
            points[uv] = new Vector2(s.X, H - s.Y);
        }
        var (a, b) = (points[Vector2.Zero], points[Vector2.One]);
        return uv => a + (b - a) * uv;
    }

    /// <summary>How colourful a pixel is: the fog greys the garden behind it.</summary>
    static int Colourfulness((byte r, byte g, byte b, byte a) p) => Math.Max(p.r, Math.Max(p.g, p.b)) - Math.Min(p.r, Math.Min(p.g, p.b));

    static float MeanColourfulness(PngImage png, Func<Vector2, Vector2> at, float v)
    {
        float sum = 0f;
        int n = 0;
        for (float u = 0.25f; u <= 0.75f; u += 0.02f, n++)
        {
            var p = at(new Vector2(u, v));
            sum += Colourfulness(png[(int)p.X, (int)p.Y]);
        }
        return sum / n;
    }

    [WindowFact]
    public void A_stroke_across_the_fogged_pane_leaves_a_clean_streak_through_which_the_garden_shows()
    {
        var at = PaneToWindow();
        using var run = new ToyWindowShots(GlassScene.SceneName, W, H, frames: 60 * 30, 0, 0);
        var rest = run.Shot("rest");

        const float v = 0.55f; // the row of the stroke
        run.Down(at(new Vector2(0.1f, v)));
        run.Slide(at(new Vector2(0.1f, v)), [at(new Vector2(0.9f, v))], 8);
        var wiping = run.Shot("mid-wipe");
        run.Up();

        float fogged = MeanColourfulness(rest, at, v), wiped = MeanColourfulness(wiping, at, v);
        Assert.True(wiped > fogged + 25f, $"no clean streak: colourfulness {wiped:0} on the stroke, {fogged:0} before");
        // Off the stroke the pane is as fogged as it was.
        float above = MeanColourfulness(wiping, at, v + 0.2f), aboveBefore = MeanColourfulness(rest, at, v + 0.2f);
        Assert.True(Math.Abs(above - aboveBefore) < 6f, $"the pane changed away from the stroke: {above:0} vs {aboveBefore:0}");
        var top = rest[W / 2, 40];
        Assert.True(top.r > 180 && top.g > 160, $"the wall is not the calm light colour: {top}");
    }
}
