using System.Numerics;
using Zentopo.Engine.UI;
using Zentopo.Game;
using Zentopo.Game.Toys.AmbientMixer;
using Zentopo.Testing;

namespace Zentopo.Desktop.Tests.Toys.AmbientMixer;

/// <summary>The mixer in the real executable: seven sliders at the middle, two of them dragged to the ends.</summary>
public sealed class AmbientWindowTests
{
    const int W = 270, H = 480;

    /// <summary>A slider's handle middle and its track's two ends, in window pixels (top-left origin).</summary>
    sealed record Track(Vector2 Handle, Vector2 Left, Vector2 Right);

    static Track[] Tracks()
    {
        using var run = new SceneRunner(screenWidth: W, screenHeight: H);
        GameScenes.RegisterAll(run.Engine.SceneManager);
        run.Engine.SceneManager.LoadImmediately(AmbientScene.SceneName);
        run.Step(2);
        var c = run.Engine.FindObjectOfType<AmbientRelaxingController>()!;
        Slider[] sliders = [c.slider_Sea!, c.slider_Rain!, c.slider_Fire!, c.slider_River!, c.slider_Bird!, c.slider_Star!, c.slider_Keyboard!];
        Vector2 Window(Vector2 p) => new(p.X, H - p.Y);
        return sliders.Select(s =>
        {
            var r = s.GetComponent<RectTransform>()!.GetWorldRect();
            float y = r.y + r.height / 2f;
            return new Track(Window(ToyRig.Middle(s.handleRect!)), Window(new Vector2(r.x, y)), Window(new Vector2(r.x + r.width, y)));
        }).ToArray();
    }

    /// <summary>How much of a track, left to right, shows its bright fill rather than the pale track.</summary>
    static float Filled(PngImage png, Track t)
    {
        int y = (int)t.Left.Y, filled = 0, all = 0;
        for (int x = (int)t.Left.X + 6; x < (int)t.Right.X - 6; x++)
        {
            var p = png[x, y];
            int spread = Math.Max(p.r, Math.Max(p.g, p.b)) - Math.Min(p.r, Math.Min(p.g, p.b));
            if (p.r > 245 && p.g > 245 && p.b > 245) continue; // the handle
            all++;
            if (spread > 60) filled++;
        }
        return filled / (float)Math.Max(1, all);
    }

    [WindowFact]
    public void Seven_sliders_rest_at_the_middle_and_follow_a_drag()
    {
        var tracks = Tracks();
        using var run = new ToyWindowShots(AmbientScene.SceneName, W, H, frames: 60 * 30, 0, 0);
        var rest = run.Shot("rest");
        foreach (var t in tracks)
            Assert.InRange(Filled(rest, t), 0.35f, 0.65f);

        // Into the window first, and let a frame or two see the pointer before it presses.
        run.MoveTo(tracks[0].Handle);
        ToyWindowShots.Wait(0.3f);
        run.Down(tracks[0].Handle);
        run.Slide(tracks[0].Handle, [tracks[0].Right + new Vector2(10f, 0f)], 10);
        run.Up();
        ToyWindowShots.Wait(0.2f);
        run.Down(tracks[2].Handle);
        run.Slide(tracks[2].Handle, [tracks[2].Left - new Vector2(10f, 0f)], 10);
        run.Up();
        ToyWindowShots.Wait(0.3f);
        var mixed = run.Shot("mixed");

        Assert.True(Filled(mixed, tracks[0]) > 0.9f, $"the sea slider is not full: {Filled(mixed, tracks[0]):0.00}");
        Assert.True(Filled(mixed, tracks[2]) < 0.1f, $"the fire slider is not empty: {Filled(mixed, tracks[2]):0.00}");
        Assert.InRange(Filled(mixed, tracks[1]), 0.35f, 0.65f);
    }
}
