namespace Zentopo.Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with Hermite tangents.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);

/// <summary>
/// A float over time through keyframes with cubic Hermite segments (flat tangents ease in and out;
/// <see cref="Linear"/> sets straight ones). Before the first and after the last key the end values hold.
/// </summary>
public sealed class AnimationCurve : ISceneValueCloneable
{
    Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = Sorted(keys ?? Array.Empty<Keyframe>());
    }

    public Keyframe[] keys
    {
        get => (Keyframe[])_keys.Clone();
        set => _keys = Sorted(value ?? Array.Empty<Keyframe>());
    }

    public int length => _keys.Length;
    public Keyframe this[int index] => _keys[index];

    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value), new Keyframe(1f, value));

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = MathF.Abs(timeEnd - timeStart) < 1e-9f ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public void AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void AddKey(Keyframe key)
    {
        var list = new List<Keyframe>(_keys) { key };
        _keys = Sorted(list.ToArray());
    }

    /// <summary>The curve's value at a time (no allocation).</summary>
    public float Evaluate(float time)
    {
        var k = _keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1 || time <= k[0].time) return k[0].value;
        if (time >= k[n - 1].time) return k[n - 1].value;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid;
            else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        float dt = b.time - a.time;
        if (dt <= 1e-9f) return b.value;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f, h10 = t3 - 2f * t2 + t, h01 = -2f * t3 + 3f * t2, h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    static Keyframe[] Sorted(Keyframe[] keys)
    {
        var copy = (Keyframe[])keys.Clone();
        Array.Sort(copy, static (x, y) => x.time.CompareTo(y.time));
        return copy;
    }

    public object CloneForScene(CloneContext context) => new AnimationCurve(_keys);
}

/// <summary>A colour key of a <see cref="Gradient"/>.</summary>
public readonly record struct GradientKey(float time, Color color);

/// <summary>Colours (alpha included) over 0..1, linearly between keys.</summary>
public sealed class Gradient : ISceneValueCloneable
{
    GradientKey[] _keys;

    public Gradient(params GradientKey[] keys)
    {
        _keys = Sorted(keys ?? Array.Empty<GradientKey>());
    }

    public GradientKey[] keys
    {
        get => (GradientKey[])_keys.Clone();
        set => _keys = Sorted(value ?? Array.Empty<GradientKey>());
    }

    /// <summary>From one colour at 0 to another at 1.</summary>
    public static Gradient Of(Color start, Color end) => new(new GradientKey(0f, start), new GradientKey(1f, end));

    /// <summary>The colour throughout, its alpha falling to 0 at the end.</summary>
    public static Gradient FadeOut(Color color) => Of(color, color.WithAlpha(0f));

    public Color Evaluate(float time)
    {
        var k = _keys;
        int n = k.Length;
        if (n == 0) return Color.white;
        if (n == 1 || time <= k[0].time) return k[0].color;
        if (time >= k[n - 1].time) return k[n - 1].color;
        int i = 1;
        while (i < n - 1 && k[i].time < time) i++;
        var a = k[i - 1];
        var b = k[i];
        float dt = b.time - a.time;
        return dt <= 1e-9f ? b.color : Color.Lerp(a.color, b.color, (time - a.time) / dt);
    }

    static GradientKey[] Sorted(GradientKey[] keys)
    {
        var copy = (GradientKey[])keys.Clone();
        Array.Sort(copy, static (x, y) => x.time.CompareTo(y.time));
        return copy;
    }

    public object CloneForScene(CloneContext context) => new Gradient(_keys);
}
