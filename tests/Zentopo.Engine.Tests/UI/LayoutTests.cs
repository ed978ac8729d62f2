/*
 * Pins where rectangles end up on screen and in which order graphics are drawn. Each test builds a
 * small hierarchy in a CanvasFixture, usually steps the engine so that layout runs, then compares
 * world rectangles, in screen pixels with y up, with sums written out by hand. AssertRect does
 * that comparison for the tests. Anchored positions are in canvas units, so expected values are
 * multiplied by the scale factor wherever it isn't 1.
 */
using System.Numerics;
using Zentopo.Engine.UI;

namespace Zentopo.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// Compares field by field with a tolerance of 0.01, because scaled layouts collect float
    /// rounding that exact equality would reject.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 0.01f);
        Assert.Equal(expected.y, actual.y, 0.01f);
        Assert.Equal(expected.width, actual.width, 0.01f);
        Assert.Equal(expected.height, actual.height, 0.01f);
    }

    /// <summary>
    /// The factors follow from a 1080 x 1920 reference: 540 / 1080 = 0.5 by width, 2400 / 1920 =
    /// 1.25 by height. A match between the two blends them geometrically: for 720 x 1920 at 0.5,
    /// the ratios 0.6667 and 1 give sqrt(0.6667) = 0.8165, not their average 0.8333.
    /// </summary>
    public static TheoryData<int, int, float, float> Screens => new()
    {
        // screen width, height, match width (0) .. height (1), expected scale factor
        { 1080, 1920, 0f, 1f },
        { 540, 960, 0f, 0.5f },
        { 1080, 2400, 0f, 1f },
        { 1080, 2400, 1f, 1.25f },
        { 720, 1920, 0.5f, 0.8164966f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchors_pivot_and_offsets_place_rectangles_under_the_scaler(int w, int h, float match, float scale)
    {
        using var f = new CanvasFixture(w, h, match);
        Assert.Equal(scale, f.Canvas.scaleFactor, 1e-4f);
        float cw = w / scale, ch = h / scale; // canvas size in canvas units

        // Top-right corner badge: pivot at its own top-right, 20 in from the right, 30 down from the top.
        var badge = UIFactory.CreateRect(f.Root, "badge").Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-20f, -30f), new Vector2(200f, 100f));
        // Bottom half band with 10-unit insets.
        var band = UIFactory.CreateRect(f.Root, "band").Fill(Vector2.Zero, new Vector2(1f, 0.5f), new Vector2(10f, 10f), new Vector2(10f, 10f));
        // Centre-anchored child of the band, pivot at its bottom-left.
        var chip = UIFactory.CreateRect(band, "chip").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(5f, 5f), new Vector2(40f, 20f));
        f.Run.Step();

        // At 540 x 960 the canvas is still 1080 x 1920 units, so the badge's lower left corner is
        // (860, 1790) units, or (430, 895) pixels, and its size 100 x 50 pixels.
        AssertRect(new Rect((cw - 20f - 200f) * scale, (ch - 30f - 100f) * scale, 200f * scale, 100f * scale), badge.GetWorldRect());
        // The insets come off both sides, which is why 20 is taken from the width and from the
        // half height.
        AssertRect(new Rect(10f * scale, 10f * scale, (cw - 20f) * scale, (ch / 2f - 20f) * scale), band.GetWorldRect());
        // The band runs from 10 to ch / 2 - 10, so its centre is at ch / 4; the chip's own lower
        // left corner sits 5 units right of and above that.
        AssertRect(new Rect((cw / 2f + 5f) * scale, (ch / 4f + 5f) * scale, 40f * scale, 20f * scale), chip.GetWorldRect());
        Assert.Equal(new Vector2(-20f, -30f), badge.anchoredPosition);
    }

    [Fact]
    public void A_window_resize_keeps_anchored_positions_and_moves_the_rectangles()
    {
        using var f = new CanvasFixture();
        var badge = UIFactory.CreateRect(f.Root, "badge").Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-20f, -30f), new Vector2(200f, 100f));
        f.Run.Step();
        // The width still decides the scale: 540 / 1080 = 0.5, which makes the canvas 2400 units
        // tall. The badge must move to (430, 1135) pixels while its anchored position stays as
        // written.
        f.Engine.Screen.SetSize(540, 1200);
        f.Run.Step();
        float s = 0.5f;
        AssertRect(new Rect(540f - 220f * s, 1200f - 130f * s, 100f, 50f), badge.GetWorldRect());
        Assert.Equal(new Vector2(-20f, -30f), badge.anchoredPosition);
    }

    [Fact]
    public void Writing_the_world_position_moves_the_anchored_position_and_reparenting_keeps_the_local_layout()
    {
        using var f = new CanvasFixture();
        var top = UIFactory.CreateRect(f.Root, "top").Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(300f, 100f));
        var logo = UIFactory.CreateRect(f.Root, "logo").Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(50f, 0f), new Vector2(100f, 100f));
        var p = logo.position;
        logo.position = new Vector3(p.X, 1000f, p.Z);
        // The scale is 1 and the anchor is the screen centre at y = 960, so world y 1000 reads
        // back as 40, and x keeps its 50.
        Assert.Equal(new Vector2(50f, 1000f - 960f), logo.anchoredPosition);

        // A template-built panel parented keeping its local layout keeps its anchored position.
        var panel = UIFactory.CreateRect(f.Engine, "panel", null, new Vector2(80f, 80f));
        panel.SetLayout(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(12f, -34f), new Vector2(80f, 80f));
        panel.SetParent(top, false);
        Assert.Equal(new Vector2(12f, -34f), panel.anchoredPosition);
        // The parent's top left corner is at (390, 1820); 12 right and 34 down from there, less
        // the panel's height of 80, puts its lower left corner at (402, 1706).
        AssertRect(new Rect(540f - 150f + 12f, 1920f - 100f - 34f - 80f, 80f, 80f), panel.GetWorldRect());
    }

    [Fact]
    public void A_grid_lays_icon_buttons_in_centred_rows_and_a_fitter_grows_the_content()
    {
        using var f = new CanvasFixture();
        var content = UIFactory.CreateRect(f.Root, "grid");
        // The anchors span the full width, so a zero size still gives 1080 units across; the
        // height is left for the fitter to set.
        content.SetLayout(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(200f, 200f);
        grid.spacing = new Vector2(20f, 30f);
        grid.padding = new RectOffset(40f, 40f, 50f, 50f);
        grid.childAlignment = TextAnchor.UpperCenter;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 7).Select(i => UIFactory.CreateRect(content, "cell" + i)).ToArray();
        f.Run.Step();

        // 1000 units inside the padding fit 4 cells of 200 with 20 between: rows of 4, centred.
        Assert.Equal(4, grid.GetColumnCount(content));
        // Seven cells make two rows, so the height is two cells, one row gap and the top and
        // bottom padding: 530.
        Assert.Equal(50f + 200f + 30f + 200f + 50f, content.rect.height, 0.01f);
        float left = 40f + (1000f - (4 * 200f + 3 * 20f)) / 2f;
        AssertRect(new Rect(left, 1920f - 50f - 200f, 200f, 200f), cells[0].GetWorldRect());
        AssertRect(new Rect(left + 3 * 220f, 1920f - 50f - 200f, 200f, 200f), cells[3].GetWorldRect());
        // Cell 6 is third in the second row. The short row starts at the same left edge as the
        // full one, 110, and isn't centred on its own three cells.
        AssertRect(new Rect(left + 2 * 220f, 1920f - 50f - 430f, 200f, 200f), cells[6].GetWorldRect());
    }

    [Fact]
    public void The_draw_list_follows_sibling_then_canvas_order_with_group_alpha_and_masks()
    {
        using var f = new CanvasFixture();
        var a = UIFactory.CreateImage(f.Root, "a", Color.white, new Vector2(100f, 100f));
        var group = UIFactory.CreateRect(f.Root, "group", new Vector2(400f, 400f));
        group.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        group.gameObject.AddComponent<RectMask2D>();
        var b = UIFactory.CreateImage(group, "b", Color.white, new Vector2(100f, 100f));
        var hidden = UIFactory.CreateImage(f.Root, "hidden", Color.white, new Vector2(100f, 100f));
        hidden.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        var top = UIFactory.CreateCanvas(f.Engine, "Top", 5);
        var c = UIFactory.CreateImage(top.rectTransform, "c", Color.white, new Vector2(100f, 100f));
        // Moves a behind group among the root's children, so b, a child of group, must now come
        // before a although it was created later.
        a.transform.SetAsLastSibling();
        f.Run.Step();

        var items = new List<CanvasDrawItem>();
        f.System.BuildDrawList(items);
        // The exact list also proves that the zero-alpha image gives no item, and that c comes
        // last because its canvas has order 5 against the fixture's 0.
        Assert.Equal(["b", "a", "c"], items.Select(i => i.graphic.name));
        Assert.Equal(0.5f, items[0].groupAlpha);
        Assert.True(items[0].clipped);
        // The clip is the masked group's rectangle, 400 square around (540, 960), not that of the
        // smaller image b.
        AssertRect(new Rect(340f, 760f, 400f, 400f), items[0].clip);
        Assert.False(items[1].clipped);
    }
}
