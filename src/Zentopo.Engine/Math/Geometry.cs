/*
 * Defines small value types for geometry and colour: a ray, an axis-aligned box, a 2D rectangle, a
 * plane and an RGBA colour. They are structs, so a default value skips the constructor and starts
 * with zeros. Ray and Plane3 normalise their vector through SafeNormalize when constructed, and
 * Plane3.Raycast relies on both to return a true distance. Bounds stores only centre and extents
 * and derives size, min and max from them. Color takes its hue wrapping and clamping from Mathf.
 */
using System.Numerics;

namespace Zentopo.Engine;

/// <summary>A half line with a normalised direction (zero for a degenerate ray).</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        // Unit length makes the distance in GetPoint a length in world units. A zero direction
        // stays zero, so GetPoint then returns the origin for any finite distance.
        this.direction = direction.SafeNormalize();
    }

    public readonly Vector3 origin;
    public readonly Vector3 direction;
    public Vector3 GetPoint(float distance) => origin + direction * distance;
    public override string ToString() => $"Ray({origin}, {direction})";
}

/// <summary>An axis-aligned box given by centre and extents.</summary>
public struct Bounds
{
    public Vector3 center;
    /// <summary>
    /// Half the size along each axis. A negative extent puts min above max, and Contains then finds
    /// no point inside.
    /// </summary>
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        extents = (max - min) * 0.5f;
        // Uses the extents set just above, so the order matters: min (0,0,0) and max (4,2,2) give
        // extents (2,1,1) and centre (2,1,1).
        center = min + extents;
    }

    /// <summary>
    /// Grows the box just enough to hold p. A default Bounds is a point at the origin, not an empty
    /// box, so start from the first point: adding (5,0,0) to a default box gives one reaching from
    /// 0 to 5 on x.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));

    /// <summary>
    /// Points on the faces count as inside.
    /// </summary>
    public readonly bool Contains(Vector3 p) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    /// <summary>
    /// Two boxes overlap only if their ranges overlap on all three axes. The comparisons are
    /// inclusive, so boxes that merely touch intersect.
    /// </summary>
    public readonly bool Intersects(Bounds o) =>
        min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y && min.Z <= o.max.Z && max.Z >= o.min.Z;
}

/// <summary>A 2D rectangle: x, y is its lower-left corner (y up).</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 center => new(x + width / 2f, y + height / 2f);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);
    /// <summary>
    /// All four edges are included, so a point on the border shared by two adjoining rectangles
    /// lies in both. A negative width or height contains nothing.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    /// <summary>
    /// Compares the floats exactly, with no tolerance, so rectangles that differ only by rounding
    /// are unequal.
    /// </summary>
    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"Rect({x}, {y}, {width}, {height})";
}

/// <summary>A plane through the origin offset by distance along its normal: dot(n, p) + distance = 0.</summary>
public struct Plane3
{
    public Vector3 normal;
    public float distance;

    public Plane3(Vector3 normal, Vector3 point)
    {
        this.normal = normal.SafeNormalize();
        // Uses the normalised normal, not the argument, so that distances come out in world units.
        // Normal (0,2,0) through (0,3,0) gives normal (0,1,0) and distance -3.
        distance = -Vector3.Dot(this.normal, point);
    }

    /// <summary>
    /// Signed: positive on the side the normal points to. With the plane y = 3, the point (0,5,0)
    /// gives 5 - 3 = 2.
    /// </summary>
    public readonly float GetDistanceToPoint(Vector3 p) => Vector3.Dot(normal, p) + distance;
    /// <summary>
    /// A point exactly on the plane is not on the positive side.
    /// </summary>
    public readonly bool GetSide(Vector3 p) => GetDistanceToPoint(p) > 0f;

    /// <summary>
    /// Puts origin + direction * enter into the plane equation and solves for enter. From (0,5,0)
    /// straight down to the plane y = 3, vdot is -1 and ndot is -2, so enter is 2. Either face can
    /// be hit.
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float vdot = Vector3.Dot(ray.direction, normal);
        float ndot = -Vector3.Dot(ray.origin, normal) - distance;
        // The ray runs parallel to the plane, or its direction or the normal is zero; dividing by
        // vdot would give a huge or undefined distance.
        if (MathF.Abs(vdot) < 1e-8f)
        {
            enter = 0f;
            return false;
        }
        enter = ndot / vdot;
        // A plane behind the origin returns false but leaves a negative enter, and an origin
        // exactly on the plane returns false with 0. Check the result before using enter.
        return enter > 0f;
    }
}

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    /// <summary>
    /// Channels are stored as given, without clamping, so sums and products can leave 0..1.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    public static Color yellow => new(1, 0.92f, 0.016f, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);
    public static Color cyan => new(0, 1, 1, 1);
    public static Color magenta => new(1, 0, 1, 1);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Keeps the result between the two colours; t outside 0..1 gives an end colour.
        t = Mathf.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>From 0-255 channel values.</summary>
    public static Color FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA" (the '#' optional); false for malformed text.</summary>
    public static bool TryParseHtml(string text, out Color color)
    {
        // Set first so that every failing return below leaves white in the out parameter.
        color = white;
        if (string.IsNullOrEmpty(text)) return false;
        string s = text.Trim().TrimStart('#');
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out uint v)) return false;
        // Moves RRGGBB up one byte and adds full alpha, so both lengths share the RRGGBBAA
        // unpacking below. "#FF8000" becomes FF8000FF, which gives 255, 128, 0, 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((int)(v >> 24) & 0xFF, (int)(v >> 16) & 0xFF, (int)(v >> 8) & 0xFF, (int)v & 0xFF);
        return true;
    }

    public static Color HSVToRGB(float h, float s, float v)
    {
        // Hue is a fraction of a full turn and wraps, so 1.25 equals 0.25. Scaling by 6 makes the
        // whole part the sector and the rest the position inside it.
        h = Mathf.Repeat(h, 1f) * 6f;
        // The remainder is needed because Repeat can return exactly 1 for a tiny negative hue; h
        // is then 6 and must map back to sector 0.
        int i = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        // p is the lowest channel, q falls across the sector and t rises. Hue 0.5 with s and v at
        // 1 gives sector 3, f = 0, p = 0 and q = 1, hence (0,1,1), cyan.
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scales alpha along with the colour channels; follow with WithAlpha to keep the opacity.
    /// </summary>
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    /// <summary>
    /// Exact comparison of the channels; colours that went through arithmetic may differ by
    /// rounding.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override readonly string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}
