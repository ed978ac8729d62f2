/*
 * Checks the colour-sorting row: how a deal computes its eight shades, how a dragged tile finds
 * its slot, and what follows once the row is in order. A tile's place in colorItems is its rank in
 * the right order, and its sibling index under the row is the slot it stands in, so the row is
 * sorted when the two agree for each tile. Drags go through DragTo, which moves a real pointer,
 * because the check for a sorted row runs when a drag ends and not when tiles are moved by code.
 */
using System.Numerics;
using Zentopo.Engine.UI;
using Zentopo.Game.Toys.ColorSort;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.ColorSort;

public class ColorSortTests
{
    static ColorController Controller(ToyRig rig) => rig.Find<ColorController>();

    /// <summary>The middle of slot <paramref name="slot"/> of the row on the screen.</summary>
    static Vector2 Slot(ToyRig rig, int slot)
    {
        // Slots are worked out from the row's rectangle and the tuning, not from the tiles, so the
        // result stays right while tiles are shuffled or lifted out. Slot 0 is centred at x + cell
        // / 2, and each further slot lies cell + gap to the right.
        var row = Controller(rig).GetComponent<RectTransform>()!.GetWorldRect();
        float cell = ColorSortTuning.TileCell.X, gap = ColorSortTuning.TileGap;
        return new Vector2(row.x + cell / 2f + slot * (cell + gap), row.y + row.height / 2f);
    }

    /// <summary>Drags a tile from where it stands to an x on the screen, holds it there a few frames and lets go.</summary>
    static void DragTo(ToyRig rig, ColorItem tile, float x, Action? whileHeld = null)
    {
        var from = ToyRig.Middle(tile.GetComponent<RectTransform>()!);
        rig.Finger.Down(from);
        // The lift of 150 is the same for each drag, so only the x given by the caller decides the
        // slot.
        rig.Finger.MoveTo(new Vector2(x, from.Y + 150f), 10);
        rig.Runner.Step(3);
        // Runs before the finger goes up, since the tile's floating state and its placeholder
        // exist only while it is held.
        whileHeld?.Invoke();
        rig.Finger.Up();
        rig.Runner.Step(2);
    }

    /// <summary>Sorts the row by drags: each tile in turn goes just inside the left edge of its own slot.</summary>
    static void SortByDrags(ToyRig rig)
    {
        var c = Controller(rig);
        // Works from left to right: slots before k are already right, so tile k can only come from
        // further right, and inserting it shifts only tiles that are still to be placed.
        for (int k = 0; k < c.colorItems.Count; k++)
        {
            // A tile already in place is not dragged, because each drag that ends with a sorted
            // row would count. After the drag that completes the row, the remaining tiles are all
            // skipped here.
            if (c.colorItems[k].transform.GetSiblingIndex() == k) continue;
            // Aims 4 inside the slot's left edge, well left of the middle of the tile standing
            // there, so the dragged tile goes in before it.
            DragTo(rig, c.colorItems[k], Slot(rig, k).X - ColorSortTuning.TileCell.X / 2f + 4f);
            Assert.Equal(k, c.colorItems[k].transform.GetSiblingIndex());
        }
    }

    /// <summary>
    /// Position is the tile's rank and value is its slot, so a sorted row reads 0 to 7.
    /// </summary>
    static int[] Order(ColorController c) => c.colorItems.Select(i => i.transform.GetSiblingIndex()).ToArray();

    /// <summary>
    /// With tile 1 in slot 0, tile 0 cannot be there, whatever the shuffle gave. SortByDrags then
    /// has at least one drag to make, and without a drag nothing would be scored.
    /// </summary>
    static void Unsort(ColorController c)
    {
        // Swap the first two tiles so the row is surely not sorted.
        c.colorItems[1].transform.SetSiblingIndex(0);
    }

    /// <summary>
    /// The last number of each row is the index of the largest channel, so red, green and blue each
    /// take a turn at being the one that fades.
    /// </summary>
    [Theory]
    [InlineData(200f, 50f, 100f, 0)]
    [InlineData(20f, 240f, 30f, 1)]
    [InlineData(10f, 12f, 255.9f, 2)]
    public void A_deal_weakens_the_largest_channel_tile_by_tile_to_a_third_and_the_strip_runs_from_first_to_last(float r, float g, float b, int top)
    {
        using var rig = new ToyRig(ColorSortScene.SceneName);
        var c = Controller(rig);
        c.Deal(r, g, b);

        float[] rgb = [r, g, b];
        // Eight tiles have seven steps between them, which together take away two thirds. For 200
        // a step is about 19.05, so tile 7 ends at 200 - 133.3 = 66.7, a third of the start.
        float m = rgb[top], h = m / 3f * 2f / 7f;
        for (int i = 0; i < 8; i++)
        {
            var colour = c.colorItems[i]._imageColor!.color;
            float[] got = [colour.r, colour.g, colour.b];
            for (int ch = 0; ch < 3; ch++)
                Assert.Equal(ch == top ? (m - h * i) / 255f : rgb[ch] / 255f, got[ch], 4);
            Assert.Equal(1f, colour.a);
        }
        Assert.Equal(m / 3f / 255f, new[] { c.colorItems[7]._imageColor!.color.r, c.colorItems[7]._imageColor!.color.g, c.colorItems[7]._imageColor!.color.b }[top], 4);
        Assert.Equal(c.colorItems[0]._imageColor!.color, c.ma_Gradient!.color);
        Assert.Equal(c.colorItems[7]._imageColor!.color, c.ma_Gradient.color2);
    }

    [Fact]
    public void A_tie_for_the_top_channel_leaves_the_colours_and_strip_but_still_shuffles()
    {
        using var rig = new ToyRig(ColorSortScene.SceneName);
        var c = Controller(rig);
        // A deal with a clear top channel comes first, giving known colours that the tied deals
        // must leave alone.
        c.Deal(200f, 50f, 100f);
        var colours = c.colorItems.Select(i => i._imageColor!.color).ToArray();
        var strip = (c.ma_Gradient!.color, c.ma_Gradient.color2);
        // Holds each order seen as text. One shuffle may repeat an order by chance, so it is
        // enough that one of the three tied deals differs.
        var orders = new HashSet<string> { string.Join(",", Order(c)) };

        for (int k = 0; k < 3; k++)
        {
            c.Deal(120f, 120f, 30f);
            orders.Add(string.Join(",", Order(c)));
        }

        Assert.Equal(colours, c.colorItems.Select(i => i._imageColor!.color));
        Assert.Equal(strip, (c.ma_Gradient.color, c.ma_Gradient.color2));
        Assert.True(orders.Count > 1, "the tie did not shuffle");
    }

    [Fact]
    public void A_dragged_tile_floats_above_the_row_with_a_gap_kept_and_past_the_last_tile_goes_to_the_end()
    {
        using var rig = new ToyRig(ColorSortScene.SceneName);
        var c = Controller(rig);
        var row = c.transform;
        // Taken by slot and not by rank, so the drag starts from the third slot whatever the
        // shuffle was.
        var tile = row.GetChild(2).GetComponent<ColorItem>()!;
        DragTo(rig, tile, Slot(rig, 7).X + 200f, () =>
        {
            Assert.NotSame(row, tile.transform.parent);
            // Still eight children although the tile has left the row: the placeholder stands in
            // for it and keeps the gap open.
            Assert.Equal(8, row.childCount);
            Assert.Equal(7, tile.placeHolder!.transform.GetSiblingIndex());
            // The gap: the placeholder's cell at the end, the other tiles packed to the left.
            Assert.Equal(Slot(rig, 7).X, tile.placeHolder.transform.position.X, 1);
        });
        Assert.Same(row, tile.transform.parent);
        Assert.Equal(7, tile.transform.GetSiblingIndex());
        Assert.Equal(8, row.childCount);
        Assert.Null(tile.placeHolder);
    }

    [Fact]
    public void A_row_sorted_by_drags_chimes_pulses_scores_rests_and_deals_again_two_seconds_later()
    {
        using var rig = new ToyRig(ColorSortScene.SceneName);
        var c = Controller(rig);
        Unsort(c);
        rig.Runner.Step(2);
        SortByDrags(rig);

        Assert.Equal(1, c.number);
        Assert.Equal("1", c.numberText!.text);
        Assert.Equal([c.audioComplete!.name], rig.Heard.Started.Select(s => s.clip));
        Assert.Single(rig.Haptics.Pulses);
        Assert.False(c.canvasGroup!.blocksRaycasts);
        var before = c.colorItems[0]._imageColor!.color;

        // Resting: a drag does nothing.
        var order = Order(c);
        DragTo(rig, c.colorItems[0], Slot(rig, 7).X + 100f);
        Assert.Equal(order, Order(c));

        // Together with the frames of the blocked drag this passes the two-second rest. The score
        // stays at 1, so dealing anew does not count.
        rig.Runner.Advance(2.1f);
        Assert.True(c.canvasGroup.blocksRaycasts);
        Assert.NotEqual(before, c.colorItems[0]._imageColor!.color);
        Assert.Equal(1, c.number);
    }

    [Fact]
    public void A_sorted_shuffle_is_checked_only_when_the_next_drag_ends()
    {
        using var rig = new ToyRig(ColorSortScene.SceneName);
        var c = Controller(rig);
        // Rising order matters: putting tile i at slot i leaves the earlier slots alone. No drag
        // ends here, so the sorted row goes unnoticed and the score stays 0.
        for (int i = 0; i < 8; i++) c.colorItems[i].transform.SetSiblingIndex(i);
        rig.Runner.Advance(1f);
        Assert.Equal(0, c.number);

        // Picked up and put back in its own slot.
        DragTo(rig, c.colorItems[3], Slot(rig, 3).X);
        Assert.Equal(1, c.number);
    }
}
