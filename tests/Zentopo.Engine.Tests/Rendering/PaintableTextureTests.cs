/*
 * Checks painting into a texture and the counter that reports how much of it differs from a
 * reference. Pane builds a quad with a PaintableTexture, gives it a solid start texture through
 * Init, and adds a PaintChangeCounter. Painting changes the working texture while startTexture
 * keeps the original for Restore. The counter follows strokes as they happen, and Recount measures
 * afresh, which the tests call after changing what to compare with.
 */
using System.Numerics;

namespace Zentopo.Engine.Tests.Rendering;

public class PaintableTextureTests
{
    static (PaintableTexture paint, PaintChangeCounter counter) Pane(RenderFixture f, int size = 100)
    {
        var go = new GameObject("pane");
        go.AddComponent<MeshFilter>().sharedMesh = RenderFixture.Quad();
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderNames.Transparent);
        var paint = go.AddComponent<PaintableTexture>();
        // Colour and alpha are above zero in every channel, so clearing a pixel always makes a
        // difference that can be counted.
        paint.Init(TextureGen.Solid(size, size, new Color(0.5f, 0.4f, 0.3f, 0.8f)));
        // Added after Init, when there is a start texture to compare with; the ratio then begins
        // at 0.
        var counter = go.AddComponent<PaintChangeCounter>();
        return (paint, counter);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    [InlineData(0.2f)]
    public void A_hard_dab_changes_the_share_of_its_disc_and_restore_returns_to_zero(float radius)
    {
        using var f = new RenderFixture();
        var (paint, counter) = Pane(f);
        Assert.Equal(0f, counter.ratio);

        paint.Paint(new Vector2(0.5f, 0.5f), new PaintBrush(PaintMode.Clear, radius, hardness: 0.999f));
        // The radius is in texture coordinates, where the pane has area 1. For 0.1 the disc covers
        // 0.0314, or about 314 of 10,000 pixels; the 10 % margin allows for pixels on the rim.
        float expected = MathF.PI * radius * radius;
        Assert.InRange(counter.ratio, expected * 0.9f, expected * 1.1f);

        paint.Restore();
        Assert.Equal(0f, counter.ratio);
        Assert.Equal(paint.startTexture!.RawRgba, paint.texture!.RawRgba);
    }

    [Fact]
    public void Wiping_a_dirty_pane_with_soft_weak_strokes_reaches_a_clean_zero()
    {
        using var f = new RenderFixture();
        var (paint, counter) = Pane(f, 64);
        counter.compareTo = PaintCompareTo.TargetColor;
        counter.targetColor = Color.clear;
        counter.alphaOnly = true;
        counter.tolerance = 0f; // weak dabs must still arrive exactly
        // Applies the new comparison rules before the ratio is read. The pane's alpha is 0.8 and
        // the target's is 0, so all of it counts as different.
        counter.Recount();
        Assert.Equal(1f, counter.ratio);

        var rag = new PaintBrush(PaintMode.Clear, 0.15f, hardness: 0.3f, strength: 0.3f);
        float last = 1f;
        for (int pass = 0; pass < 40 && counter.ratio > 0f; pass++)
        {
            for (float v = 0f; v <= 1.05f; v += 0.1f) paint.PaintLine(new Vector2(-0.05f, v), new Vector2(1.05f, v), rag);
            Assert.True(counter.ratio <= last);
            last = counter.ratio;
        }
        // With zero tolerance a leftover of one step in alpha would still count. A dab that moved
        // a value by a rounded 30 % would stall at 1, since 0.3 rounds to 0.
        Assert.Equal(0f, counter.ratio);

        paint.Restore();
        Assert.Equal(1f, counter.ratio);
    }

    [Fact]
    public void Counting_as_it_paints_agrees_with_counting_from_scratch()
    {
        using var f = new RenderFixture();
        var (paint, counter) = Pane(f, 80);
        // The fixed seed gives the same strokes on each run, so a mismatch can be reproduced.
        var rnd = new Random(3);
        for (int i = 0; i < 60; i++)
        {
            var mode = (PaintMode)(i % 3);
            var b = new PaintBrush(mode, 0.02f + (float)rnd.NextDouble() * 0.1f, (float)rnd.NextDouble(), (float)rnd.NextDouble(), Color.red);
            paint.PaintLine(new Vector2((float)rnd.NextDouble(), (float)rnd.NextDouble()), new Vector2((float)rnd.NextDouble(), (float)rnd.NextDouble()), b);
        }
        // Read before Recount, which overwrites the running count.
        int incremental = counter.changedPixels;
        counter.Recount();
        Assert.Equal(counter.changedPixels, incremental);
        // Guards against both counts agreeing only because nothing was painted.
        Assert.True(incremental > 0);
    }

    [Fact]
    public void A_ray_paints_at_the_texture_coordinate_it_hits_and_the_source_texture_is_left_alone()
    {
        using var f = new RenderFixture();
        var (paint, _) = Pane(f);
        paint.transform.position = new Vector3(0, 0, 5);
        paint.transform.localScale = new Vector3(2, 2, 1);
        var uv = paint.PaintRay(new Ray(new Vector3(0.5f, -0.5f, 0f), Vector3.UnitZ), new PaintBrush(PaintMode.Paint, 0.03f, 1f, 1f, Color.red));
        Assert.NotNull(uv);
        // Scaled by 2, the quad spans -1 to 1, so the hit at (0.5, -0.5) maps to ((0.5 + 1) / 2,
        // (-0.5 + 1) / 2) = (0.75, 0.25), which is pixel (75, 25) of 100.
        Assert.Equal(0.75f, uv!.Value.X, 3);
        Assert.Equal(0.25f, uv.Value.Y, 3);
        Assert.Equal(Color.red, paint.texture!.GetPixel(75, 25));
        Assert.NotEqual(Color.red, paint.startTexture!.GetPixel(75, 25));
        Assert.Same(paint.texture, paint.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture);

        // At x = 3 the ray passes beyond the edge at 1, and a miss returns null instead of a
        // clamped coordinate.
        Assert.Null(paint.PaintRay(new Ray(new Vector3(3f, 0f, 0f), Vector3.UnitZ)));
    }

    /// <summary>
    /// In cells: a 64 x 64 texture in 8 x 8 cells of 64 pixels, a cell counting while at least 5 %
    /// (4 pixels) of it differ.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(64, 1)]
    public void Counted_in_cells_a_cell_counts_once_its_share_of_differing_pixels_is_reached(int pixels, int cells)
    {
        using var f = new RenderFixture();
        var (paint, counter) = Pane(f, 64);
        counter.cellGrid = 8;
        // A radius of 0.001 is 0.064 of a pixel here, so a dab on a pixel's centre changes that
        // pixel alone.
        var hard = new PaintBrush(PaintMode.Clear, 0.001f, hardness: 0.999f);
        Assert.Equal(0f, counter.ratio);

        // Single pixels in the cell of column 2, row 5 (pixels 16..23 across, 40..47 down).
        for (int i = 0; i < pixels; i++)
            paint.Paint(new Vector2((16 + i % 8 + 0.5f) / 64f, (40 + i / 8 + 0.5f) / 64f), hard);

        Assert.Equal(pixels, counter.changedPixels);
        // 5 % of 64 pixels is 3.2, so three changed pixels leave the cell uncounted and the fourth
        // makes it one cell of 64.
        Assert.Equal(cells / 64f, counter.ratio);

        // Counting against the clear colour instead: a cell is clean only with fewer than 4 pixels
        // left unwiped; restored, all cells differ again.
        counter.compareTo = PaintCompareTo.TargetColor;
        counter.Recount();
        // With 64 pixels wiped, nothing in that cell is left and 63 cells count. With 4 wiped, 60
        // still differ and the cell counts like the others.
        Assert.Equal((pixels > 60 ? 63 : 64) / 64f, counter.ratio);
        paint.Restore();
        Assert.Equal(1f, counter.ratio);
    }
}
