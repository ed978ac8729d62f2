/*
 * Paints the mixer's channel pictures pixel by pixel from signed distances, which are negative
 * inside a shape. Every public method follows the same path: Tile makes a transparent picture with
 * a filled disc, DrawSdf lays shapes over it in painting order, and Apply comes once after the
 * last shape. Positions and radii are multiplied by the size, so a picture keeps its proportions
 * at any resolution. The methods share one signature, which lets the scene keep them in a table of
 * channels. Larger y is higher in the picture.
 */
using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.AmbientMixer;

/// <summary>The seven channel pictures of the mixer, drawn with distance fields on a round tile (sizes as shares of the picture).</summary>
public static class AmbientIcons
{
    static readonly Color Sea = new(0.22f, 0.55f, 0.85f);
    static readonly Color Rain = new(0.35f, 0.62f, 0.95f);
    static readonly Color Flame = new(0.96f, 0.45f, 0.18f);
    static readonly Color FlameCore = new(1f, 0.82f, 0.3f);
    static readonly Color River = new(0.2f, 0.7f, 0.72f);
    static readonly Color Bird = new(0.45f, 0.38f, 0.3f);
    static readonly Color Star = new(0.98f, 0.78f, 0.22f);
    /// <summary>
    /// Also used, at 80% opacity, for the two dots in the river picture.
    /// </summary>
    static readonly Color Keys = new(0.4f, 0.42f, 0.5f);

    /// <summary>A wavy line across the picture at height <paramref name="y"/> (an estimate of the distance, good near the line).</summary>
    static float Wave(Vector2 p, float size, float y, float amplitude, float waves, float halfThickness)
    {
        // Turns the count of waves into radians per pixel, so that many full periods fit the width
        // whatever the size.
        float k = 2f * MathF.PI * waves / size;
        float slope = amplitude * k * MathF.Cos(k * p.X);
        // Dividing the vertical offset by √(1 + slope²) approximates the distance at right angles
        // to the line; without it the steep parts would look thinner. For the sea the slope peaks
        // at 0.05 × 2π × 2 = 0.63, so 10 pixels up count as about 8.5 there.
        return MathF.Abs(p.Y - (y + amplitude * MathF.Sin(k * p.X))) / MathF.Sqrt(1f + slope * slope) - halfThickness;
    }

    static Texture2D Tile(string name, int size, Color tile)
    {
        var t = new Texture2D(size, size) { name = name };
        // The clear pixels keep the tile's own colour at zero alpha, so a softened rim doesn't
        // fade towards some other colour.
        t.Fill(tile.WithAlpha(0f));
        float half = size / 2f;
        TextureGen.DrawSdf(t, p => Sdf.Circle(p - new Vector2(half), half * 0.96f), tile);
        return t;
    }

    /// <summary>
    /// The inset is a radius as a share of the size, not a margin: 0.36 keeps the lines well within
    /// the tile's disc, whose radius is 0.48.
    /// </summary>
    static float Inside(Vector2 p, float size, float inset) =>
        Sdf.Circle(p - new Vector2(size / 2f), size * inset);

    public static Texture2D DrawSea(int size, Color tile)
    {
        var t = Tile("Sea Icon", size, tile);
        for (int i = 0; i < 3; i++)
        {
            float y = size * (0.34f + 0.15f * i);
            // The intersection trims the wave's ends to a circle. The lines sit at 0.34, 0.49 and
            // 0.64 of the height and fade upwards, with alpha 1, 0.8 and 0.6.
            TextureGen.DrawSdf(t, p => Sdf.Intersect(Wave(p, size, y, size * 0.05f, 2f, size * 0.035f), Inside(p, size, 0.36f)), Sea.WithAlpha(1f - 0.2f * i));
        }
        t.Apply();
        return t;
    }

    public static Texture2D DrawRain(int size, Color tile)
    {
        var t = Tile("Rain Icon", size, tile);
        Vector2[] drops = [new(0.36f, 0.56f), new(0.62f, 0.64f), new(0.5f, 0.34f)];
        foreach (var d in drops)
        {
            var c = d * size;
            float r = size * 0.085f;
            TextureGen.DrawSdf(t, p =>
            {
                var q = p - c;
                // A triangle standing on the circle's widest line, with its point 2.1 radii above
                // the centre; joined with the circle it makes a drop.
                Span<Vector2> tip = [new(-r, 0f), new(0f, 2.1f * r), new(r, 0f)];
                return Sdf.Union(Sdf.Circle(q, r), Sdf.Polygon(q, tip));
            }, Rain);
        }
        t.Apply();
        return t;
    }

    public static Texture2D DrawFire(int size, Color tile)
    {
        var t = Tile("Fire Icon", size, tile);
        void Flames(float scale, Color colour)
        {
            var c = new Vector2(size * 0.5f, size * 0.4f);
            float r = size * 0.18f * scale;
            TextureGen.DrawSdf(t, p =>
            {
                var q = p - c;
                // The lower corners lie almost exactly on the circle, √(0.97² + 0.25²) ≈ 1.002
                // radii from its centre, so the outline has no step. The point is shifted by 0.1
                // radius, which makes the flame lean.
                Span<Vector2> tip = [new(-r * 0.97f, r * 0.25f), new(r * 0.1f, 2.6f * r), new(r * 0.97f, r * 0.25f)];
                return Sdf.Union(Sdf.Circle(q, r), Sdf.Polygon(q, tip));
            }, colour);
        }
        // The large flame goes first, because the core shares its centre and would be covered if
        // drawn before it.
        Flames(1f, Flame);
        Flames(0.55f, FlameCore);
        t.Apply();
        return t;
    }

    public static Texture2D DrawRiver(int size, Color tile)
    {
        var t = Tile("River Icon", size, tile);
        for (int i = 0; i < 3; i++)
        {
            float y = size * (0.36f + 0.14f * i);
            // Moves each higher line a further 0.06 of the size to the left, about a fifth of a
            // wave's length, so the crests don't stack up.
            float shift = size * 0.06f * i;
            TextureGen.DrawSdf(t, p => Sdf.Intersect(Wave(p + new Vector2(shift, 0f), size, y, size * 0.035f, 3f, size * 0.022f), Inside(p, size, 0.34f)), River);
        }
        TextureGen.DrawSdf(t, p => Sdf.Circle(p - new Vector2(size * 0.36f, size * 0.27f), size * 0.05f), Keys.WithAlpha(0.8f));
        TextureGen.DrawSdf(t, p => Sdf.Circle(p - new Vector2(size * 0.63f, size * 0.28f), size * 0.035f), Keys.WithAlpha(0.8f));
        t.Apply();
        return t;
    }

    public static Texture2D DrawBird(int size, Color tile)
    {
        var t = Tile("Bird Icon", size, tile);
        // A gull in flight: two upper half-rings meeting at the body.
        void Gull(Vector2 centre, float wing, float thickness, Color colour) => TextureGen.DrawSdf(t, p =>
        {
            var q = p - centre;
            // The ring centres lie one radius either side of the body, so both rings pass through
            // it and the whole span is four times the wing.
            var left = q + new Vector2(wing, 0f);
            var right = q - new Vector2(wing, 0f);
            // The term −y is negative only above the ring's centre, so the intersection keeps the
            // upper half.
            float l = Sdf.Intersect(Sdf.Ring(left, wing, thickness), -left.Y);
            float r = Sdf.Intersect(Sdf.Ring(right, wing, thickness), -right.Y);
            return Sdf.Union(l, r);
        }, colour);
        Gull(new Vector2(size * 0.46f, size * 0.4f), size * 0.15f, size * 0.03f, Bird);
        Gull(new Vector2(size * 0.68f, size * 0.64f), size * 0.08f, size * 0.022f, Bird.WithAlpha(0.75f));
        t.Apply();
        return t;
    }

    public static Texture2D DrawStar(int size, Color tile)
    {
        var t = Tile("Star Icon", size, tile);
        TextureGen.DrawSdf(t, p => Sdf.Star(p - new Vector2(size * 0.5f, size * 0.48f), size * 0.3f, 5, 0.48f), Star);
        TextureGen.DrawSdf(t, p => Sdf.Star(p - new Vector2(size * 0.74f, size * 0.74f), size * 0.08f, 4, 0.4f), Star.WithAlpha(0.8f));
        t.Apply();
        return t;
    }

    public static Texture2D DrawKeyboard(int size, Color tile)
    {
        var t = Tile("Keyboard Icon", size, tile);
        var c = new Vector2(size * 0.5f);
        var half = new Vector2(size * 0.32f, size * 0.19f);
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - c, half, size * 0.05f), Keys);
        float key = size * 0.085f;
        for (int r = 0; r < 3; r++)
            for (int k = 0; k < 5; k++)
            {
                if (r == 0 && k is > 0 and < 4) continue; // the space bar row
                // Columns run from −2 to 2 and rows from −1 to 1 around the centre, in steps of
                // 1.35 and 1.3 keys.
                var kc = c + new Vector2((k - 2f) * key * 1.35f, (r - 1f) * key * 1.3f);
                TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - kc, new Vector2(key * 0.45f), key * 0.15f), tile);
            }
        var bar = c + new Vector2(0f, -key * 1.3f);
        // Fills the place of the three keys left out: their outer edges are at 1.35 + 0.45 = 1.8
        // keys from the middle, the bar's half width.
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - bar, new Vector2(key * 1.8f, key * 0.42f), key * 0.15f), tile);
        t.Apply();
        return t;
    }
}
