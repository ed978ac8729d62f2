using System.Numerics;
using Zentopo.Game.Toys.ColorSort;
using Zentopo.Testing;

namespace Zentopo.Desktop.Tests.Toys.ColorSort;

/// <summary>The colour sort in the real executable: dealt, a tile held above the row, and the row sorted by real drags.</summary>
public sealed class ColorSortWindowTests
{
    const int W = 270, H = 480;
    const float K = W / 1080f; // window pixels per reference pixel

    static Vector2 Slot(int k)
    {
        float cell = ColorSortTuning.TileCell.X, gap = ColorSortTuning.TileGap;
        float width = ColorSortTuning.TileCount * cell + (ColorSortTuning.TileCount - 1) * gap;
        return new Vector2(W / 2f + (-width / 2f + cell / 2f + k * (cell + gap)) * K, H / 2f - ColorSortTuning.RowY * K);
    }

    static int Channel((byte r, byte g, byte b, byte a) p, int channel) => channel == 0 ? p.r : channel == 1 ? p.g : p.b;

    /// <summary>How strong a tile's shade is: the channel that falls from tile to tile.</summary>
    static int Strength(PngImage png, int k, int channel)
    {
        var s = Slot(k);
        return Channel(png[(int)s.X, (int)s.Y], channel);
    }

    [WindowFact]
    public void Tiles_are_dragged_over_the_row_and_sorted_into_the_strips_order()
    {
        using var run = new ToyWindowShots(ColorSortScene.SceneName, W, H, frames: 60 * 40, 0, 0);
        var rest = run.Shot("rest");
        var stripLeft = rest[(int)(W / 2f - 400f * K), (int)(H / 2f - ColorSortTuning.StripY * K)];
        var stripRight = rest[(int)(W / 2f + 400f * K), (int)(H / 2f - ColorSortTuning.StripY * K)];
        // The channel that falls along the strip (only one does).
        int top = Enumerable.Range(0, 3).OrderByDescending(ch => Channel(stripLeft, ch) - Channel(stripRight, ch)).First();
        Assert.True(Channel(stripLeft, top) > Channel(stripRight, top) + 40, $"the strip does not run from strong to weak: {stripLeft} .. {stripRight}");
        var strengths = Enumerable.Range(0, 8).Select(k => Strength(rest, k, top)).ToList();
        Assert.True(strengths.Distinct().Count() >= 7, $"the tiles are not eight shades: {string.Join(",", strengths)}");

        // Sort: the strongest remaining tile goes to the next slot, just inside its left edge.
        var row = Enumerable.Range(0, 8).ToList(); // slot -> tile (by its strength at rest)
        PngImage? held = null;
        var heldAt = Vector2.Zero;
        for (int k = 0; k < 8; k++)
        {
            int strongest = row.Skip(k).OrderByDescending(t => strengths[t]).First();
            int from = row.IndexOf(strongest);
            if (from == k) continue;
            var start = Slot(from);
            var target = new Vector2(Slot(k).X - ColorSortTuning.TileCell.X * K / 2f + 2f, start.Y - 40f);
            run.Down(start);
            run.Slide(start, [target], 12);
            ToyWindowShots.Wait(0.15f);
            if (held is null)
            {
                held = run.Shot("held");
                heldAt = target;
            }
            run.Up();
            ToyWindowShots.Wait(0.15f);
            row.RemoveAt(from);
            row.Insert(k, strongest);
        }
        var sorted = run.Shot("sorted");

        var after = Enumerable.Range(0, 8).Select(k => Strength(sorted, k, top)).ToList();
        for (int k = 1; k < 8; k++)
            Assert.True(after[k] <= after[k - 1] + 3, $"the row is not sorted: {string.Join(",", after)}");
        if (held is not null)
        {
            // A tile held above the row: a shade where the row's top edge was plain backdrop.
            // The tile held is centred on the pointer, so it sticks out above the row there.
            int x = (int)heldAt.X, y = (int)(Slot(0).Y - ColorSortTuning.TileCell.Y * K / 2f - 4f);
            var above = held[x, y];
            var plain = rest[x, y];
            Assert.True(Math.Abs(above.r - plain.r) + Math.Abs(above.g - plain.g) + Math.Abs(above.b - plain.b) > 30,
                $"no tile floats above the row: {above} where the backdrop is {plain}");
        }
    }
}
