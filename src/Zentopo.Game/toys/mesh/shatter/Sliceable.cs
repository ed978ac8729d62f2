using Zentopo.Engine;

namespace Zentopo.Game.Toys.Shatter;

/// <summary>What a slice request came to: whether the object was cut, and its two parts.</summary>
/// <param name="Sliced">The plane left a part of the object on each side and the object was cut.</param>
/// <param name="Negative">The part on the side the plane's normal points away from.</param>
/// <param name="Positive">The part on the side the normal points into (the first piece of the break).</param>
public readonly record struct SliceResult(bool Sliced, GameObject? Negative, GameObject? Positive);

/// <summary>
/// Slices its object by a world plane, one frame later: when the plane leaves more than
/// <see cref="Tolerance"/> of the object on both sides, the object's <see cref="AsmrShatter"/> splits
/// it there and the callback hears the two parts; otherwise it hears "not sliced" and nothing
/// changes. A request for an object already waiting for its slice, or gone by then, is not sliced.
/// </summary>
public sealed class Sliceable : Component
{
    /// <summary>How far the object must reach past the plane on each side to be cut (world units).</summary>
    public float Tolerance = 0.02f;

    [NotSceneValue] public bool queued;

    /// <summary>Asks for a slice; <paramref name="callback"/> runs on the next frame.</summary>
    public void Slice(Plane3 plane, int sliceId, Action<SliceResult>? callback)
    {
        var queue = engine.GetOrAddSystem(static () => new SliceQueue());
        if (queued)
        {
            queue.Answer(callback, default);
            return;
        }
        queued = true;
        queue.Add(this, plane, sliceId, callback);
    }

    /// <summary>Makes the cut now (the queue calls it).</summary>
    internal SliceResult SliceNow(Plane3 plane)
    {
        queued = false;
        if (!TryGetComponent<AsmrShatter>(out var shatter) || shatter.Hull is not { IsEmpty: false } hull) return default;
        Plane3[] planes = [plane];
        shatter.ConvertPlanesToLocalspace(planes, out var points, out var normals);
        var (below, above) = hull.Reach(points[0], normals[0]);
        var scale = transform.lossyScale;
        float unit = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        float tolerance = Tolerance / MathF.Max(unit, 1e-6f);
        if (above <= tolerance || below >= -tolerance) return default;
        var pieces = shatter.Split(planes);
        if (pieces.Length < 2) return new SliceResult(pieces.Length > 0, null, pieces.Length > 0 ? pieces[0] : null);
        return new SliceResult(true, pieces[1], pieces[0]);
    }
}

/// <summary>The slice requests of a frame, answered at the start of the next one.</summary>
internal sealed class SliceQueue : EngineSystem
{
    readonly record struct Request(Sliceable? Target, Plane3 Plane, int SliceId, Action<SliceResult>? Callback, int Frame);

    readonly List<Request> _requests = new();
    readonly List<Request> _due = new();

    public void Add(Sliceable target, Plane3 plane, int sliceId, Action<SliceResult>? callback) =>
        _requests.Add(new Request(target, plane, sliceId, callback, Engine.Time.frameCount));

    public void Answer(Action<SliceResult>? callback, SliceResult result)
    {
        if (callback is null) return;
        _requests.Add(new Request(null, default, 0, r => callback(result), Engine.Time.frameCount));
    }

    protected override void OnFrameStart()
    {
        if (_requests.Count == 0) return;
        int now = Engine.Time.frameCount;
        _due.Clear();
        for (int i = _requests.Count - 1; i >= 0; i--)
        {
            if (_requests[i].Frame >= now) continue;
            _due.Add(_requests[i]);
            _requests.RemoveAt(i);
        }
        for (int i = _due.Count - 1; i >= 0; i--)
        {
            var r = _due[i];
            SliceResult result = default;
            try
            {
                if (r.Target is { } target && target && target.gameObject) result = target.SliceNow(r.Plane);
            }
            catch (Exception e)
            {
                Engine.Log.LogException(e, "slice");
            }
            try
            {
                r.Callback?.Invoke(result);
            }
            catch (Exception e)
            {
                Engine.Log.LogException(e, "slice callback");
            }
        }
    }
}
