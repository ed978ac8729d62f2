namespace Zentopo.Engine;

/// <summary>A value picked uniformly between min and max (a constant when they are equal).</summary>
public struct MinMax
{
    public float min;
    public float max;

    public MinMax(float value)
    {
        min = max = value;
    }

    public MinMax(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly float Lerp(float t) => min + (max - min) * t;

    public static implicit operator MinMax(float value) => new(value);
    public override readonly string ToString() => min == max ? $"{min}" : $"{min}..{max}";
}

/// <summary>A colour picked between two colours (one colour when they are equal).</summary>
public struct ColorRange
{
    public Color min;
    public Color max;

    public ColorRange(Color color)
    {
        min = max = color;
    }

    public ColorRange(Color min, Color max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly Color Lerp(float t) => Color.Lerp(min, max, t);

    public static implicit operator ColorRange(Color color) => new(color);
}
