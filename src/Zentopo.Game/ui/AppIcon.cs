using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.UI;

/// <summary>
/// The application's own icon, as the desktop shows it in menus and docks: a rounded tile in the
/// frame's sky gradient with a small board of silicone bubbles, one of them pressed in. Small sizes
/// keep fewer details so the board still reads at 16 pixels.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes a desktop icon theme expects, in pixels a side.</summary>
    public static readonly int[] ThemeSizes = [16, 32, 48, 64, 128, 256, 512];

    // The picture in its -1..1 box (y up). The tile leaves a thin margin, as theme icons do.
    const float TileHalf = 0.9f;
    const float TileRadius = 0.36f;
    const int Columns = 3;
    const int Rows = 3;
    const float BubbleSpacing = 0.5f;
    const float BubbleRadius = 0.2f;
    const int PressedColumn = 1;
    const int PressedRow = 1;
    const float ShadowDrop = 0.045f;
    const float DimpleShade = 0.06f;
    const float GlintOffset = 0.07f;
    const float GlintRadius = 0.055f;
    const float SparkleRadius = 0.15f;
    static readonly Vector2 SparkleCentre = new(0.69f, 0.69f);

    /// <summary>Below this many pixels a side the bubbles lose their shadows, glints and the sparkle.</summary>
    const int DetailSize = 48;

    static readonly Color TileBottom = new(0.99f, 0.86f, 0.82f);
    static readonly Color TileTop = new(0.66f, 0.72f, 0.98f);
    const float PressedShade = 0.82f;
    static readonly Color Shadow = new(0.2f, 0.18f, 0.35f, 0.22f);
    static readonly Color Glint = new(1f, 1f, 1f, 0.75f);
    static readonly Color Sparkle = new(1f, 1f, 1f, 0.95f);

    /// <summary>One colour a row, top row first.</summary>
    static readonly Color[] RowColours =
    [
        new(0.97f, 0.42f, 0.5f),
        new(1f, 0.76f, 0.3f),
        new(0.4f, 0.8f, 0.62f),
    ];

    /// <summary>The icon at <paramref name="size"/> pixels a side: transparent outside the tile.</summary>
    public static Texture2D Paint(int size)
    {
        var t = new Texture2D(size, size) { name = "App Icon" };
        float half = size / 2f;
        // Distances are worked out in the -1..1 box and scaled to pixels for a one-pixel soft edge.
        Vector2 Box(Vector2 pixel) => (pixel - new Vector2(half)) / half;

        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = Box(new Vector2(x + 0.5f, y + 0.5f));
                float coverage = Mathf.Clamp01(0.5f - Sdf.RoundedBox(p, new Vector2(TileHalf), TileRadius) * half);
                var colour = Color.Lerp(TileBottom, TileTop, (p.Y + TileHalf) / (2f * TileHalf));
                t.SetPixel(x, y, colour.WithAlpha(coverage));
            }

        bool detailed = size >= DetailSize;
        for (int row = 0; row < Rows; row++)
            for (int column = 0; column < Columns; column++)
            {
                var centre = new Vector2((column - (Columns - 1) / 2f) * BubbleSpacing, ((Rows - 1) / 2f - row) * BubbleSpacing);
                bool pressed = row == PressedRow && column == PressedColumn;
                var colour = RowColours[row % RowColours.Length];
                if (detailed && !pressed)
                    TextureGen.DrawSdf(t, px => Sdf.Circle(Box(px) - centre + new Vector2(0f, ShadowDrop), BubbleRadius) * half, Shadow);
                TextureGen.DrawSdf(t, px => Sdf.Circle(Box(px) - centre, BubbleRadius) * half, pressed ? (colour * PressedShade).WithAlpha(1f) : colour);
                if (!detailed) continue;
                if (pressed)
                {
                    // A pressed bubble is a dimple: its upper rim throws a crescent of shade inside it.
                    var lit = centre - new Vector2(0f, DimpleShade);
                    TextureGen.DrawSdf(t, px => Sdf.Subtract(Sdf.Circle(Box(px) - centre, BubbleRadius), Sdf.Circle(Box(px) - lit, BubbleRadius)) * half, Shadow);
                }
                else
                {
                    var glint = centre + new Vector2(-GlintOffset, GlintOffset);
                    TextureGen.DrawSdf(t, px => Sdf.Circle(Box(px) - glint, GlintRadius) * half, Glint);
                }
            }

        if (detailed)
            TextureGen.DrawSdf(t, px => Sdf.Star(Box(px) - SparkleCentre, SparkleRadius, 4, 0.3f) * half, Sparkle);
        t.Apply();
        return t;
    }
}
