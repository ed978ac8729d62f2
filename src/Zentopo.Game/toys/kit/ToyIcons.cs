using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.Kit;

/// <summary>
/// The proportions of a bubble-grid picture, as fractions of the picture's size (tile) or of one
/// grid cell (bubbles and their glints).
/// </summary>
public sealed record BubbleGridStyle(float TileHalf, float TileCorner, float GridSpan, float BubbleRadius, float GlintOffset, float GlintRadius, float GlintAlpha);

/// <summary>Painters of the pictures toys show on the home screen and on their own buttons.</summary>
public static class ToyIcons
{
    /// <summary>The pale tile behind a shape picture.</summary>
    public static readonly Color ShapeTile = new(1f, 0.97f, 0.95f);

    /// <summary>
    /// A rounded <paramref name="tile"/> with rows x cols glossy bubbles; the bubbles of row r take
    /// <paramref name="rowColour"/>(r). Transparent around the tile.
    /// </summary>
    public static Texture2D BubbleGrid(string name, int size, int rows, int cols, Color tile, Func<int, Color> rowColour, BubbleGridStyle style)
    {
        var t = new Texture2D(size, size) { name = name };
        t.Fill(tile.WithAlpha(0f));
        float half = size / 2f;
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - new Vector2(half), new Vector2(half * style.TileHalf), size * style.TileCorner), tile);
        float cell = size * style.GridSpan / Math.Max(rows, cols);
        var glintColour = new Color(1f, 1f, 1f, style.GlintAlpha);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                var centre = new Vector2(half + (c - (cols - 1) / 2f) * cell, half + ((rows - 1) / 2f - r) * cell);
                TextureGen.DrawSdf(t, p => Sdf.Circle(p - centre, cell * style.BubbleRadius), rowColour(r));
                var glint = centre + new Vector2(-cell * style.GlintOffset, cell * style.GlintOffset);
                TextureGen.DrawSdf(t, p => Sdf.Circle(p - glint, cell * style.GlintRadius), glintColour);
            }
        t.Apply();
        return t;
    }

    /// <summary>A shape in one colour on the pale <see cref="ShapeTile"/>.</summary>
    public static Texture2D ShapeOnTile(IconShape shape, int size, Color colour) => TextureGen.Icon(shape, size, colour, ShapeTile, 0.24f);
}
