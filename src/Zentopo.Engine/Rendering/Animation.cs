/*
 * Stores keyframes for transforms addressed by path and works out their values at a given time.
 * The clip's builder methods turn keys into Vector4 values and pass them to AddTrack, which
 * checks, sorts and stores them; they return the clip so that calls can be chained.
 * SampleAnimation evaluates each track and hands the result to Apply, which can also mix it with
 * the transform's current value by weight. Events are kept here in time order, but sampling does
 * not call them.
 */
using System.Numerics;

namespace Zentopo.Engine;

/// <summary>
/// Decides how a track's keys are blended and where the result is written. Both rotation kinds end
/// up in localRotation.
/// </summary>
public enum AnimatedProperty
{
    LocalPosition,
    /// <summary>Quaternion keys, blended by spherical interpolation.</summary>
    LocalRotation,
    /// <summary>Euler keys in degrees, blended per angle (turns of more than 180 degrees between keys are kept).</summary>
    LocalEulerAngles,
    LocalScale,
}

public enum KeyInterpolation
{
    Linear,
    /// <summary>Eases in and out of every key.</summary>
    Smooth,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}

/// <summary>Keys of one transform property of the object at <see cref="path"/> below the animator ("" = the animator's own object).</summary>
public sealed class TransformTrack
{
    /// <summary>
    /// Times and values run in parallel and are kept without copying. Times must ascend, which
    /// AddTrack ensures by sorting.
    /// </summary>
    readonly float[] _times;
    readonly Vector4[] _values;

    internal TransformTrack(string path, AnimatedProperty property, KeyInterpolation interpolation, float[] times, Vector4[] values)
    {
        this.path = path;
        this.property = property;
        this.interpolation = interpolation;
        _times = times;
        _values = values;
    }

    public string path { get; }
    public AnimatedProperty property { get; }
    public KeyInterpolation interpolation { get; }
    public int keyCount => _times.Length;
    public float endTime => _times.Length == 0 ? 0f : _times[^1];

    /// <summary>The value at a time (quaternions as x, y, z, w; vectors in x, y, z).</summary>
    public Vector4 Evaluate(float time)
    {
        int n = _times.Length;
        if (n == 0) return Vector4.Zero;
        // Outside the keyed range the nearest end value is held. This also guarantees at least two
        // keys below and a last key later than the time, so the search cannot run off the end.
        if (n == 1 || time <= _times[0]) return _values[0];
        if (time >= _times[n - 1]) return _values[n - 1];
        // Finds the first key at or after the time. With keys at 0, 1, 1 and 2, time 1 stops at
        // the first key at 1 and later times start from the second, which makes a jump.
        int i = 1;
        while (_times[i] < time) i++;
        float t0 = _times[i - 1], t1 = _times[i];
        // A tiny gap counts as completed, which avoids dividing by almost zero.
        float t = t1 - t0 <= 1e-9f ? 1f : (time - t0) / (t1 - t0);
        if (interpolation == KeyInterpolation.Step) return _values[i - 1];
        // Gives zero slope at both keys: 0.25 becomes 0.15625, while 0.5 stays 0.5.
        if (interpolation == KeyInterpolation.Smooth) t = t * t * (3f - 2f * t);
        return Blend(property, _values[i - 1], _values[i], t);
    }

    /// <summary>
    /// Euler keys take the plain linear branch, so 0 to 720 degrees makes two full turns; as
    /// quaternions those two keys would be the same rotation and nothing would move.
    /// </summary>
    internal static Vector4 Blend(AnimatedProperty property, Vector4 a, Vector4 b, float t)
    {
        if (property == AnimatedProperty.LocalRotation)
        {
            var q = Quaternion.Slerp(ToQuat(a), ToQuat(b), t);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return Vector4.Lerp(a, b, t);
    }

    internal static Quaternion ToQuat(Vector4 v) => Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
}

/// <summary>A named method called on the animator's object (like SendMessage) when playback passes <c>time</c>.</summary>
public readonly record struct AnimationEvent(float time, string functionName, object? parameter = null);

/// <summary>A short code-defined animation: position, rotation and scale keys on transforms found by path.</summary>
public sealed class AnimationClip : EngineObject
{
    internal readonly List<TransformTrack> _tracks = new();
    readonly List<AnimationEvent> _events = new();
    /// <summary>
    /// Null means the length is worked out from the tracks and events.
    /// </summary>
    float? _length;

    public AnimationClip(string name = "Clip")
    {
        this.name = name;
    }

    /// <summary>Whether the clip repeats while its state plays.</summary>
    public bool loop { get; set; }

    /// <summary>Seconds; the last key's time unless set.</summary>
    public float length
    {
        get
        {
            // A set length wins even if it is shorter than the last key. Otherwise events count as
            // well as keys: keys ending at 1 and an event at 1.5 give 1.5, and an empty clip gives
            // 0.
            if (_length is { } l) return l;
            float end = 0f;
            foreach (var t in _tracks) end = MathF.Max(end, t.endTime);
            foreach (var e in _events) end = MathF.Max(end, e.time);
            return end;
        }
        // A negative, NaN or infinite value drops the setting and brings back the computed length.
        set => _length = value >= 0f && float.IsFinite(value) ? value : null;
    }

    public IReadOnlyList<TransformTrack> tracks => _tracks;
    public IReadOnlyList<AnimationEvent> events => _events;

    /// <summary>
    /// These shorthands ease between keys; Add takes another interpolation.
    /// </summary>
    public AnimationClip Position(string path, params (float time, Vector3 value)[] keys) => Add(path, AnimatedProperty.LocalPosition, KeyInterpolation.Smooth, keys);
    public AnimationClip Scale(string path, params (float time, Vector3 value)[] keys) => Add(path, AnimatedProperty.LocalScale, KeyInterpolation.Smooth, keys);
    public AnimationClip Euler(string path, params (float time, Vector3 degrees)[] keys) => Add(path, AnimatedProperty.LocalEulerAngles, KeyInterpolation.Smooth, keys);

    public AnimationClip Rotation(string path, params (float time, Quaternion value)[] keys)
    {
        var vs = new (float, Vector4)[keys.Length];
        for (int i = 0; i < keys.Length; i++) vs[i] = (keys[i].time, new Vector4(keys[i].value.X, keys[i].value.Y, keys[i].value.Z, keys[i].value.W));
        return AddTrack(path, AnimatedProperty.LocalRotation, KeyInterpolation.Smooth, vs);
    }

    /// <summary>Adds keys of vector properties with a chosen interpolation.</summary>
    public AnimationClip Add(string path, AnimatedProperty property, KeyInterpolation interpolation, params (float time, Vector3 value)[] keys)
    {
        // A three-number key would be stored with w = 0 and then read as a quaternion, giving an
        // unrelated turn.
        if (property == AnimatedProperty.LocalRotation)
            throw new ArgumentException("Rotation keys are quaternions: use Rotation(path, keys) or LocalEulerAngles.", nameof(property));
        var vs = new (float, Vector4)[keys.Length];
        for (int i = 0; i < keys.Length; i++) vs[i] = (keys[i].time, new Vector4(keys[i].value, 0f));
        return AddTrack(path, property, interpolation, vs);
    }

    AnimationClip AddTrack(string path, AnimatedProperty property, KeyInterpolation interpolation, (float time, Vector4 value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        // The checks run before any track is removed, so a rejected call leaves the clip as it
        // was.
        if (keys.Length == 0) throw new ArgumentException($"Clip '{name}': a track on '{path}' needs at least one key.", nameof(keys));
        foreach (var k in keys)
            if (!float.IsFinite(k.time) || k.time < 0f)
                throw new ArgumentException($"Clip '{name}': key time {k.time} on '{path}' must be a finite number of seconds from 0.", nameof(keys));
        // OrderBy is stable, so keys at the same time keep the order they were given in, which
        // decides the two sides of a jump.
        var sorted = keys.OrderBy(k => k.time).ToArray();
        // A second call for the same path and property replaces the earlier track. Quaternion and
        // Euler tracks count as different properties and can exist together; SampleAnimation then
        // lets the one added later win, as both write localRotation.
        _tracks.RemoveAll(t => t.path == path && t.property == property);
        _tracks.Add(new TransformTrack(path, property, interpolation, sorted.Select(k => k.time).ToArray(), sorted.Select(k => k.value).ToArray()));
        return this;
    }

    public AnimationClip Event(float time, string functionName, object? parameter = null)
    {
        _events.Add(new AnimationEvent(time, functionName, parameter));
        // List.Sort is not stable, so events at the same time may not keep the order they were
        // added in.
        _events.Sort(static (a, b) => a.time.CompareTo(b.time));
        return this;
    }

    /// <summary>Poses the tree under <paramref name="root"/> as the clip is at <paramref name="time"/> (no events).</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        foreach (var track in _tracks)
        {
            var t = track.path.Length == 0 ? root.transform : root.transform.Find(track.path);
            // A path that finds no transform is skipped, so a clip can pose a tree that lacks some
            // of its objects.
            if (t is not null) Apply(t, track.property, track.Evaluate(time), 1f);
        }
    }

    /// <summary>
    /// A weight of 1 or more overwrites; less mixes with what the transform holds now, so the order
    /// of calls matters. From 0, applying 10 at weight 0.5 gives 5, and then 20 at weight 0.5 gives
    /// 12.5.
    /// </summary>
    internal static void Apply(Transform t, AnimatedProperty property, Vector4 v, float weight)
    {
        switch (property)
        {
            case AnimatedProperty.LocalPosition:
                t.localPosition = weight >= 1f ? new Vector3(v.X, v.Y, v.Z) : Vector3.Lerp(t.localPosition, new Vector3(v.X, v.Y, v.Z), weight);
                break;
            case AnimatedProperty.LocalScale:
                t.localScale = weight >= 1f ? new Vector3(v.X, v.Y, v.Z) : Vector3.Lerp(t.localScale, new Vector3(v.X, v.Y, v.Z), weight);
                break;
            case AnimatedProperty.LocalRotation:
                {
                    // Normalised because interpolated or hand-written keys need not have unit
                    // length.
                    var q = TransformTrack.ToQuat(v);
                    t.localRotation = weight >= 1f ? q : Quaternion.Slerp(t.localRotation, q, weight);
                    break;
                }
            case AnimatedProperty.LocalEulerAngles:
                {
                    // The angles become a quaternion only after the keys were blended, so long
                    // turns between keys survive; mixing by weight then takes the short way round.
                    var q = Quat.Euler(v.X, v.Y, v.Z);
                    t.localRotation = weight >= 1f ? q : Quaternion.Slerp(t.localRotation, q, weight);
                    break;
                }
        }
    }
}
