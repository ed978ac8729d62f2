using System.Numerics;

namespace Zentopo.Engine;

/// <summary>Simple pictures for buttons and home-screen tiles, drawn by <see cref="TextureGen.Icon"/>.</summary>
public enum IconShape
{
    Circle,
    Ring,
    RoundedSquare,
    Star,
    Heart,
    Play,
    Pause,
    Plus,
    Cross,
    Check,
    ArrowLeft,
    ArrowRight,
    Home,
    Gear,
    Speaker,
    SpeakerMuted,
    MusicNote,
    Lock,
    Drop,
    Sparkle,
}

/// <summary>
/// Signed distance functions in any unit: negative inside, positive outside. Shapes are centred on
/// the origin unless they take points.
/// </summary>
public static class Sdf
{
    public static float Circle(Vector2 p, float r) => p.Length() - r;

    public static float Ring(Vector2 p, float r, float halfThickness) => MathF.Abs(p.Length() - r) - halfThickness;

    public static float Box(Vector2 p, Vector2 halfSize)
    {
        var d = Vector2.Abs(p) - halfSize;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    public static float RoundedBox(Vector2 p, Vector2 halfSize, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(halfSize.X, halfSize.Y));
        return Box(p, halfSize - new Vector2(radius)) - radius;
    }

    /// <summary>A capsule around the segment a-b.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfThickness)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Mathf.Clamp01(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-12f));
        return (pa - ba * h).Length() - halfThickness;
    }

    /// <summary>A closed polygon (any winding, may be concave).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Mathf.Clamp01(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-12f));
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>A star with <paramref name="points"/> tips at radius r and notches at r * inner.</summary>
    public static float Star(Vector2 p, float r, int points = 5, float inner = 0.45f)
    {
        points = Math.Clamp(points, 3, 16);
        Span<Vector2> v = stackalloc Vector2[32];
        for (int i = 0; i < points * 2; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / points;
            float rr = (i & 1) == 0 ? r : r * inner;
            v[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        return Polygon(p, v[..(points * 2)]);
    }

    /// <summary>A heart about 2 units wide and tall, point down, centred.</summary>
    public static float Heart(Vector2 p)
    {
        // Two circles and the triangle below them.
        float l = Circle(p - new Vector2(-0.45f, 0.25f), 0.55f);
        float r = Circle(p - new Vector2(0.45f, 0.25f), 0.55f);
        Span<Vector2> tri = stackalloc Vector2[] { new(-0.95f, 0.08f), new(0f, -0.95f), new(0.95f, 0.08f), new(0f, 0.35f) };
        return MathF.Min(MathF.Min(l, r), Polygon(p, tri));
    }

    public static float Union(float a, float b) => MathF.Min(a, b);
    public static float Subtract(float a, float b) => MathF.Max(a, -b);
    public static float Intersect(float a, float b) => MathF.Max(a, b);
}

/// <summary>
/// Texture generators: gradients, seeded noise, stripes, dots, rounded shapes, soft particle
/// sprites and simple icons. Every result is applied and ready to draw. Coordinates are pixels with
/// the origin at the bottom-left; angles are degrees counter-clockwise from +x.
/// </summary>
public static class TextureGen
{
    public delegate float SdfFunc(Vector2 p);

    public static Texture2D Solid(int width, int height, Color color)
    {
        var t = new Texture2D(width, height, false) { name = "Solid" };
        t.Fill(color);
        t.Apply();
        return t;
    }

    /// <summary>A straight gradient; 90 degrees runs from <paramref name="from"/> at the bottom to <paramref name="to"/> at the top.</summary>
    public static Texture2D LinearGradient(int width, int height, Color from, Color to, float angleDegrees = 90f)
    {
        var t = new Texture2D(width, height) { name = "LinearGradient" };
        var dir = new Vector2(MathF.Cos(angleDegrees * Mathf.Deg2Rad), MathF.Sin(angleDegrees * Mathf.Deg2Rad));
        // Project the corners so the gradient spans the whole picture whatever the angle.
        float min = float.MaxValue, max = float.MinValue;
        foreach (var c in new[] { Vector2.Zero, new Vector2(width, 0), new Vector2(0, height), new Vector2(width, height) })
        {
            float d = Vector2.Dot(c, dir);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float d = Vector2.Dot(new Vector2(x + 0.5f, y + 0.5f), dir);
                t.SetPixel(x, y, Color.Lerp(from, to, (d - min) / MathF.Max(max - min, 1e-6f)));
            }
        t.Apply();
        return t;
    }

    /// <summary>From <paramref name="inner"/> at the centre to <paramref name="outer"/> at the edge; falloff above 1 keeps the centre longer.</summary>
    public static Texture2D RadialGradient(int size, Color inner, Color outer, float falloff = 1f)
    {
        var t = new Texture2D(size, size) { name = "RadialGradient" };
        float half = size / 2f;
        falloff = MathF.Max(falloff, 0.01f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(half)) / half;
                t.SetPixel(x, y, Color.Lerp(inner, outer, MathF.Pow(Mathf.Clamp01(d), falloff)));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Seeded fractal value noise between two colours. <paramref name="scale"/> is the number of noise
    /// cells across the width; with <paramref name="tileable"/> the picture wraps seamlessly.
    /// </summary>
    public static Texture2D Noise(int width, int height, int seed, Color low, Color high, float scale = 8f, int octaves = 4, bool tileable = true)
    {
        var t = new Texture2D(width, height) { name = "Noise", wrapMode = tileable ? TextureWrapMode.Repeat : TextureWrapMode.Clamp };
        octaves = Math.Clamp(octaves, 1, 8);
        int baseCells = Math.Max(1, (int)MathF.Round(scale));
        int cellsY = Math.Max(1, (int)MathF.Round(baseCells * height / (float)width));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float sum = 0f, amp = 1f, norm = 0f;
                for (int o = 0; o < octaves; o++)
                {
                    int cx = baseCells << o, cy = cellsY << o;
                    float u = (x + 0.5f) / width * cx, v = (y + 0.5f) / height * cy;
                    sum += amp * ValueNoise(u, v, tileable ? cx : int.MaxValue, tileable ? cy : int.MaxValue, seed + o * 7919);
                    norm += amp;
                    amp *= 0.5f;
                }
                t.SetPixel(x, y, Color.Lerp(low, high, sum / norm));
            }
        t.Apply();
        return t;
    }

    /// <summary>Value noise in [0, 1] at (u, v) on an integer lattice that wraps after periodX/periodY cells.</summary>
    public static float ValueNoise(float u, float v, int periodX, int periodY, int seed)
    {
        int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
        float fx = u - x0, fy = v - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash01(Wrap(x0, periodX), Wrap(y0, periodY), seed);
        float b = Hash01(Wrap(x0 + 1, periodX), Wrap(y0, periodY), seed);
        float c = Hash01(Wrap(x0, periodX), Wrap(y0 + 1, periodY), seed);
        float d = Hash01(Wrap(x0 + 1, periodX), Wrap(y0 + 1, periodY), seed);
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(a, b, fx), Mathf.LerpUnclamped(c, d, fx), fy);
    }

    static int Wrap(int i, int period) => period == int.MaxValue ? i : ((i % period) + period) % period;

    /// <summary>A stable hash of a lattice point and a seed, in [0, 1].</summary>
    public static float Hash01(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)x * 0x85EBCA77u;
            h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE3Du;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary><paramref name="count"/> pairs of stripes across the picture; 0 degrees gives vertical stripes.</summary>
    public static Texture2D Stripes(int width, int height, Color a, Color b, int count, float angleDegrees = 0f, float softness = 0.08f)
    {
        var t = new Texture2D(width, height) { name = "Stripes", wrapMode = TextureWrapMode.Repeat };
        count = Math.Max(1, count);
        var dir = new Vector2(MathF.Cos(angleDegrees * Mathf.Deg2Rad), MathF.Sin(angleDegrees * Mathf.Deg2Rad));
        softness = Mathf.Clamp(softness, 0.001f, 0.5f);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2((x + 0.5f) / width, (y + 0.5f) / height);
                float phase = Vector2.Dot(p, dir) * count;
                float f = phase - MathF.Floor(phase); // 0..1 along one pair
                float tri = MathF.Abs(f - 0.5f) * 2f; // 1 at the edges of the pair, 0 in the middle
                float k = Mathf.SmoothStep(0f, 1f, (tri - 0.5f) / softness + 0.5f);
                t.SetPixel(x, y, Color.Lerp(b, a, k));
            }
        t.Apply();
        return t;
    }

    /// <summary>A grid of round dots; <paramref name="radius"/> is a fraction of a cell; staggered rows shift by half a cell.</summary>
    public static Texture2D Dots(int width, int height, Color background, Color dot, int columns, int rows, float radius = 0.3f, bool staggered = false)
    {
        var t = new Texture2D(width, height) { name = "Dots", wrapMode = TextureWrapMode.Repeat };
        t.Fill(background);
        columns = Math.Max(1, columns);
        rows = Math.Max(1, rows);
        float cw = width / (float)columns, ch = height / (float)rows;
        float r = radius * MathF.Min(cw, ch);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                int row = (int)(py / ch);
                float shift = staggered && (row & 1) == 1 ? cw * 0.5f : 0f;
                float lx = (px - shift) % cw;
                if (lx < 0) lx += cw;
                float ly = py - row * ch;
                float d = Vector2.Distance(new Vector2(lx, ly), new Vector2(cw / 2f, ch / 2f)) - r;
                Blend(t, x, y, dot, Coverage(d, 1f));
            }
        t.Apply();
        return t;
    }

    public static Texture2D Checker(int width, int height, Color a, Color b, int cells)
    {
        var t = new Texture2D(width, height) { name = "Checker", wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Point };
        cells = Math.Max(1, cells);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, ((x * cells / width) + (y * cells / height)) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }

    /// <summary>A white disc whose alpha falls off smoothly to the rim; hardness 1 gives a crisp edge. For particles and glows.</summary>
    public static Texture2D SoftCircle(int size = 64, float hardness = 0f)
    {
        var t = new Texture2D(size, size) { name = "SoftCircle" };
        float half = size / 2f;
        hardness = Mathf.Clamp(hardness, 0f, 0.98f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(half)) / half;
                float a = 1f - Mathf.SmoothStep(0f, 1f, (d - hardness) / (1f - hardness));
                t.SetPixel(x, y, new Color(1f, 1f, 1f, d >= 1f ? 0f : a));
            }
        t.Apply();
        return t;
    }

    /// <summary>A rounded rectangle filling the picture (transparent corners), with an optional border. Radius in pixels.</summary>
    public static Texture2D RoundedRect(int width, int height, float radius, Color fill, float borderWidth = 0f, Color? border = null)
    {
        var t = new Texture2D(width, height) { name = "RoundedRect" };
        t.Fill(fill.WithAlpha(0f));
        var half = new Vector2(width / 2f, height / 2f);
        DrawSdf(t, p => Sdf.RoundedBox(p - half, half - new Vector2(0.5f), radius), fill);
        if (borderWidth > 0f && border is { } bc)
            DrawSdf(t, p =>
            {
                float d = Sdf.RoundedBox(p - half, half - new Vector2(0.5f), radius);
                return MathF.Max(d, -(d + borderWidth));
            }, bc);
        t.Apply();
        return t;
    }

    /// <summary>A filled disc in a square picture, with an optional border.</summary>
    public static Texture2D Circle(int size, Color fill, float borderWidth = 0f, Color? border = null)
    {
        var t = new Texture2D(size, size) { name = "Circle" };
        t.Fill(fill.WithAlpha(0f));
        float r = size / 2f - 0.5f;
        var c = new Vector2(size / 2f);
        DrawSdf(t, p => Sdf.Circle(p - c, r), fill);
        if (borderWidth > 0f && border is { } bc) DrawSdf(t, p => Sdf.Ring(p - c, r - borderWidth / 2f, borderWidth / 2f), bc);
        t.Apply();
        return t;
    }

    /// <summary>
    /// A simple icon in a square picture: the shape in <paramref name="color"/> over a transparent
    /// background, or over a rounded tile of <paramref name="tile"/> colour.
    /// </summary>
    public static Texture2D Icon(IconShape shape, int size, Color color, Color? tile = null, float padding = 0.18f)
    {
        var t = new Texture2D(size, size) { name = "Icon " + shape };
        t.Fill((tile ?? color).WithAlpha(0f));
        float half = size / 2f;
        if (tile is { } tc) DrawSdf(t, p => Sdf.RoundedBox(p - new Vector2(half), new Vector2(half - 0.5f), size * 0.22f), tc);
        float scale = half * (1f - Mathf.Clamp(padding, 0f, 0.45f));
        // Icon distance functions work in -1..1; rescale their distances to pixels for the edge.
        DrawSdf(t, p => IconDistance(shape, (p - new Vector2(half)) / scale) * scale, color);
        t.Apply();
        return t;
    }

    /// <summary>The signed distance of an icon in its -1..1 box.</summary>
    public static float IconDistance(IconShape shape, Vector2 p)
    {
        switch (shape)
        {
            case IconShape.Circle:
                return Sdf.Circle(p, 0.9f);
            case IconShape.Ring:
                return Sdf.Ring(p, 0.75f, 0.15f);
            case IconShape.RoundedSquare:
                return Sdf.RoundedBox(p, new Vector2(0.85f), 0.3f);
            case IconShape.Star:
                return Sdf.Star(p - new Vector2(0f, -0.05f), 1f, 5, 0.45f) + 0.02f;
            case IconShape.Heart:
                return Sdf.Heart(p * 1.05f);
            case IconShape.Play:
                {
                    Span<Vector2> v = stackalloc Vector2[] { new(-0.55f, -0.8f), new(-0.55f, 0.8f), new(0.8f, 0f) };
                    return Sdf.Polygon(p, v) - 0.08f;
                }
            case IconShape.Pause:
                return Sdf.Union(Sdf.RoundedBox(p - new Vector2(-0.38f, 0f), new Vector2(0.2f, 0.8f), 0.08f),
                    Sdf.RoundedBox(p - new Vector2(0.38f, 0f), new Vector2(0.2f, 0.8f), 0.08f));
            case IconShape.Plus:
                return Sdf.Union(Sdf.Segment(p, new Vector2(-0.75f, 0), new Vector2(0.75f, 0), 0.16f),
                    Sdf.Segment(p, new Vector2(0, -0.75f), new Vector2(0, 0.75f), 0.16f));
            case IconShape.Cross:
                return Sdf.Union(Sdf.Segment(p, new Vector2(-0.6f, -0.6f), new Vector2(0.6f, 0.6f), 0.16f),
                    Sdf.Segment(p, new Vector2(-0.6f, 0.6f), new Vector2(0.6f, -0.6f), 0.16f));
            case IconShape.Check:
                return Sdf.Union(Sdf.Segment(p, new Vector2(-0.7f, 0.05f), new Vector2(-0.2f, -0.5f), 0.16f),
                    Sdf.Segment(p, new Vector2(-0.2f, -0.5f), new Vector2(0.75f, 0.55f), 0.16f));
            case IconShape.ArrowLeft:
                return Sdf.Union(Sdf.Segment(p, new Vector2(0.2f, 0.65f), new Vector2(-0.45f, 0f), 0.16f),
                    Sdf.Segment(p, new Vector2(-0.45f, 0f), new Vector2(0.2f, -0.65f), 0.16f));
            case IconShape.ArrowRight:
                return IconDistance(IconShape.ArrowLeft, new Vector2(-p.X, p.Y));
            case IconShape.Home:
                {
                    Span<Vector2> roof = stackalloc Vector2[] { new(-0.95f, 0.05f), new(0f, 0.9f), new(0.95f, 0.05f) };
                    float body = Sdf.RoundedBox(p - new Vector2(0f, -0.4f), new Vector2(0.62f, 0.5f), 0.08f);
                    float door = Sdf.RoundedBox(p - new Vector2(0f, -0.6f), new Vector2(0.17f, 0.3f), 0.06f);
                    return Sdf.Subtract(Sdf.Union(Sdf.Polygon(p, roof) - 0.04f, body), door);
                }
            case IconShape.Gear:
                {
                    float a = MathF.Atan2(p.Y, p.X);
                    float teeth = Mathf.Clamp(MathF.Cos(a * 8f) * 3f, -1f, 1f); // flat-topped teeth
                    float outer = p.Length() - (0.72f + 0.14f * teeth);
                    return Sdf.Subtract(outer * 0.8f, Sdf.Circle(p, 0.28f));
                }
            case IconShape.Speaker:
            case IconShape.SpeakerMuted:
                {
                    Span<Vector2> cone = stackalloc Vector2[] { new(-0.85f, -0.3f), new(-0.85f, 0.3f), new(-0.5f, 0.3f), new(0.0f, 0.75f), new(0.0f, -0.75f), new(-0.5f, -0.3f) };
                    float body = Sdf.Polygon(p, cone) - 0.04f;
                    if (shape == IconShape.SpeakerMuted)
                        return Sdf.Union(body, Sdf.Union(Sdf.Segment(p, new Vector2(0.3f, -0.35f), new Vector2(0.85f, 0.35f), 0.1f),
                            Sdf.Segment(p, new Vector2(0.3f, 0.35f), new Vector2(0.85f, -0.35f), 0.1f)));
                    var q = p - new Vector2(-0.1f, 0f);
                    float wave1 = Sdf.Intersect(Sdf.Ring(q, 0.5f, 0.08f), -q.X + MathF.Abs(q.Y) * 0.6f);
                    float wave2 = Sdf.Intersect(Sdf.Ring(q, 0.85f, 0.08f), -q.X + MathF.Abs(q.Y) * 0.6f);
                    return Sdf.Union(body, Sdf.Union(wave1, wave2));
                }
            case IconShape.MusicNote:
                {
                    float head = Sdf.Circle(new Vector2((p.X + 0.3f) * 0.85f, p.Y + 0.55f), 0.28f);
                    float stem = Sdf.Box(p - new Vector2(-0.1f, 0.1f), new Vector2(0.08f, 0.68f));
                    float flag = Sdf.Segment(p, new Vector2(-0.1f, 0.72f), new Vector2(0.5f, 0.35f), 0.1f);
                    return Sdf.Union(head, Sdf.Union(stem, flag));
                }
            case IconShape.Lock:
                {
                    float body = Sdf.RoundedBox(p - new Vector2(0f, -0.3f), new Vector2(0.7f, 0.5f), 0.12f);
                    float shackle = Sdf.Intersect(Sdf.Ring(p - new Vector2(0f, 0.25f), 0.42f, 0.1f), -(p.Y - 0.2f));
                    float hole = Sdf.Circle(p - new Vector2(0f, -0.28f), 0.12f);
                    return Sdf.Subtract(Sdf.Union(body, shackle), hole);
                }
            case IconShape.Drop:
                {
                    float ball = Sdf.Circle(p - new Vector2(0f, -0.3f), 0.55f);
                    Span<Vector2> tip = stackalloc Vector2[] { new(-0.48f, -0.05f), new(0f, 0.9f), new(0.48f, -0.05f) };
                    return Sdf.Union(ball, Sdf.Polygon(p, tip));
                }
            case IconShape.Sparkle:
                return Sdf.Star(p, 0.95f, 4, 0.3f);
            default:
                return 1f;
        }
    }

    /// <summary>Draws a distance-defined shape over a texture with a one-pixel soft edge (alpha blended). Does not Apply.</summary>
    public static void DrawSdf(Texture2D texture, SdfFunc sdf, Color color, float softnessPixels = 1f)
    {
        for (int y = 0; y < texture.height; y++)
            for (int x = 0; x < texture.width; x++)
            {
                float cov = Coverage(sdf(new Vector2(x + 0.5f, y + 0.5f)), softnessPixels);
                if (cov > 0f) Blend(texture, x, y, color, cov);
            }
    }

    static float Coverage(float distance, float softness) => Mathf.Clamp01(0.5f - distance / MathF.Max(softness, 1e-3f));

    /// <summary>
    /// Source-over blend of a colour with a coverage onto one pixel. Pictures with transparent parts
    /// start filled with their shape's colour at zero alpha, so filtered edges keep that colour
    /// instead of darkening towards black.
    /// </summary>
    static void Blend(Texture2D t, int x, int y, Color c, float coverage)
    {
        float sa = c.a * coverage;
        if (sa <= 0f) return;
        var d = t.GetPixel(x, y);
        float oa = sa + d.a * (1f - sa);
        if (oa <= 1e-6f)
        {
            t.SetPixel(x, y, Color.clear);
            return;
        }
        t.SetPixel(x, y, new Color(
            (c.r * sa + d.r * d.a * (1f - sa)) / oa,
            (c.g * sa + d.g * d.a * (1f - sa)) / oa,
            (c.b * sa + d.b * d.a * (1f - sa)) / oa,
            oa));
    }
}
