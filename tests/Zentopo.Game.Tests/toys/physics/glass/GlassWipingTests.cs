/*
 * Checks the dirt on the glass pane as alpha values in a texture. Tests either paint on the
 * PaintableTexture directly or wipe with the finger, then read raw pixels or the counter's share
 * of dirty cells. Texture coordinates link the two ways: OnScreen turns them into finger
 * positions, and Dab makes them from pixel indices. Paint shows in the counter at once, but the
 * refill of a nearly clean pane comes with the next frame step.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Glass;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.Glass;

public class GlassWipingTests
{
    const int N = GlassTuning.DirtPixels;

    static (PaintableTexture paint, PaintChangeCounter counter) Pane(ToyRig rig)
    {
        var clean = rig.Find<CleanScript>();
        return (clean.paintable!, clean.counter!);
    }

    /// <summary>A point of the pane on the screen, from its texture coordinate (the pane is a plane facing the camera).</summary>
    static Vector2 OnScreen(ToyRig rig, PaintableTexture paint, Vector2 uv)
    {
        // Coordinate 0.5 is the middle of the pane, and 0 and 1 are its edges. For example, u =
        // 0.12 lies 0.38 pane sizes left of the middle in local space.
        float size = GlassTuning.PaneSize;
        var local = new Vector3((uv.X - 0.5f) * size, (uv.Y - 0.5f) * size, 0f);
        return rig.Screen(paint.transform.TransformPoint(local));
    }

    /// <summary>
    /// Four bytes a pixel with alpha last, in rows of N pixels.
    /// </summary>
    static byte Alpha(PaintableTexture paint, int x, int y) => paint.texture!.RawRgba[(y * N + x) * 4 + 3];

    /// <summary>A pixel-sized dab at the middle of a texture pixel.</summary>
    static void Dab(PaintableTexture paint, int x, int y, PaintMode mode) =>
        paint.Paint(new Vector2((x + 0.5f) / N, (y + 0.5f) / N), new PaintBrush(mode, 0.1f / N, hardness: 0.999f));

    [Fact]
    public void The_pane_starts_dirty_all_over()
    {
        using var rig = new ToyRig(GlassScene.SceneName);
        var (_, counter) = Pane(rig);
        Assert.Equal(1f, counter.ratio);
    }

    [Fact]
    public void Wiped_down_to_five_dirty_cells_the_pane_stays_and_one_more_brings_all_the_dirt_back_in_that_frame()
    {
        using var rig = new ToyRig(GlassScene.SceneName);
        var (paint, counter) = Pane(rig);
        int cell = N / GlassTuning.CleanGrid; // 6 pixels: 36 a cell, 2 of them dirty keep it dirty
        // A radius of 1 from the middle reaches past the corners, which are about 0.71 away, so
        // the whole pane is cleared.
        paint.Paint(new Vector2(0.5f), new PaintBrush(PaintMode.Clear, 1f, hardness: 0.999f));
        for (int c = 0; c < 5; c++)
        {
            // Steps of nine cells put the pairs in columns 0, 9, 18, 27 and 36 of cell row 20.
            // Both pixels of a pair lie in the same cell, which makes exactly five dirty cells.
            Dab(paint, c * 9 * cell, 20 * cell, PaintMode.Restore);
            Dab(paint, c * 9 * cell + 1, 20 * cell, PaintMode.Restore);
        }
        rig.Runner.Step();
        // 5 / 4096 is about 0.00122, still above a thousandth, so the frame just stepped must not
        // refill the pane.
        Assert.Equal(5f / 4096f, counter.ratio);
        Assert.Equal(0, Alpha(paint, N / 2, N / 2));

        // One more cell clean: 4 of 4096 left, under a thousandth.
        Dab(paint, 0, 20 * cell, PaintMode.Clear);
        // One of the cell's two dirty pixels is gone, and the one left is too few to keep it
        // dirty.
        Assert.Equal(4f / 4096f, counter.ratio);
        rig.Runner.Step();
        Assert.Equal(1f, counter.ratio);
        Assert.Equal(paint.startTexture!.RawRgba, paint.texture!.RawRgba);
    }

    [Fact]
    public void One_fast_stroke_between_two_frames_cleans_a_continuous_streak()
    {
        using var rig = new ToyRig(GlassScene.SceneName);
        var (paint, _) = Pane(rig);
        var from = new Vector2(0.12f, 0.4f);
        var to = new Vector2(0.88f, 0.6f);
        rig.Finger.Down(OnScreen(rig, paint, from));
        rig.Runner.Step();
        // The pointer covers the whole stroke in one frame, so dabs at its two ends alone would
        // leave dirt between them.
        rig.Finger.MoveTo(OnScreen(rig, paint, to), frames: 1);
        rig.Finger.Up();
        rig.Runner.Step();

        for (int i = 0; i <= 100; i++)
        {
            var uv = Vector2.Lerp(from, to, i / 100f);
            int x = (int)(uv.X * N), y = (int)(uv.Y * N);
            Assert.True(Alpha(paint, x, y) < 8, $"dirt left on the stroke at {uv}: alpha {Alpha(paint, x, y)}");
        }
        // The streak is about the brush wide: a little way off it the dirt is untouched.
        int offX = (int)(0.5f * N), offY = (int)((0.5f + 2.5f * GlassTuning.BrushRadius) * N);
        // At x = 0.5 the stroke passes through y = 0.5, so this pixel is 2.5 brush radii above it,
        // or about 2.4 measured square to the slope.
        Assert.Equal(paint.startTexture!.RawRgba[(offY * N + offX) * 4 + 3], Alpha(paint, offX, offY));
        Assert.Empty(rig.Heard.Started);
        Assert.Empty(rig.Haptics.Pulses);
    }
}
