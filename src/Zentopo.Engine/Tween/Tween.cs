using System.Numerics;

namespace Zentopo.Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops go forth and back.</summary>
    Yoyo,
}

/// <summary>How a rotation tween given in Euler angles travels.</summary>
public enum RotateMode
{
    /// <summary>Each axis the shortest way (never more than 180 degrees).</summary>
    Fast,

    /// <summary>The Euler angles are interpolated as given, so 720 spins twice.</summary>
    FastBeyond360,
}

/// <summary>
/// One running value animation. Made by <see cref="TweenSystem"/> or the shortcut methods; set up with
/// the fluent methods right after creation. It starts moving on the frame after the one it was made in,
/// reads its start value when its delay is over, and is dropped without callbacks when its target dies.
/// </summary>
public abstract class Tween
{
    internal TweenSystem? _system;
    internal EngineObject? _target;
    internal bool _active = true;

    /// <summary>Played by a sequence instead of the system.</summary>
    internal bool _nested;

    float _delay;
    float _delayLeft;
    float _elapsed;
    int _loops = 1;
    int _completedLoops;
    LoopType _loopType;
    Ease _ease;
    Func<float, float>? _customEase;
    bool _unscaled;
    bool _started;
    bool _paused;
    bool _complete;
    Action? _onStart;
    Action? _onUpdate;
    Action? _onComplete;
    Action? _onKill;

    internal const float EndTolerance = 1e-4f;

    protected Tween(float duration)
    {
        this.duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
    }

    public float duration { get; private protected set; }
    public float delay => _delay;
    public int loops => _loops;
    public LoopType loopType => _loopType;
    public Ease ease => _ease;
    public bool isUnscaled => _unscaled;

    /// <summary>The object that owns the tween (killing or destroying it stops the tween).</summary>
    public EngineObject? target => _target;

    /// <summary>An optional id: <see cref="TweenSystem.Kill(object, bool)"/> matches it as well as the target.</summary>
    public object? id { get; set; }

    /// <summary>Still running or waiting (not completed, not killed).</summary>
    public bool isActive => _active;
    public bool isPlaying => _active && !_paused;
    public bool isComplete => _complete;
    public int completedLoops => _completedLoops;

    /// <summary>Seconds played in the current loop (after the delay).</summary>
    public float elapsed => _elapsed;

    // ------------------------------------------------------------ set-up

    public Tween SetEase(Ease value)
    {
        _ease = value;
        _customEase = null;
        return this;
    }

    /// <summary>A curve of its own: maps 0..1 progress to 0..1 (or beyond, for overshoot).</summary>
    public Tween SetEase(Func<float, float> curve)
    {
        _customEase = curve;
        return this;
    }

    /// <summary>A curve as the ease: its value over time 0..1.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        return SetEase(curve.Evaluate);
    }

    public Tween SetDelay(float seconds)
    {
        _delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        if (!_started) _delayLeft = _delay;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> times (-1 for ever).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        _loops = count < 0 ? -1 : Math.Max(1, count);
        _loopType = type;
        return this;
    }

    /// <summary>Runs on unscaled time (it moves while the time scale is 0).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        _unscaled = unscaled;
        return this;
    }

    /// <summary>Ties the tween to another owner: it dies with that object.</summary>
    public Tween SetTarget(EngineObject? owner)
    {
        _target = owner;
        return this;
    }

    public Tween SetId(object? value)
    {
        id = value;
        return this;
    }

    public Tween OnStart(Action? callback)
    {
        _onStart = callback;
        return this;
    }

    public Tween OnUpdate(Action? callback)
    {
        _onUpdate = callback;
        return this;
    }

    public Tween OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Called when the tween is killed by code (not when its target dies).</summary>
    public Tween OnKill(Action? callback)
    {
        _onKill = callback;
        return this;
    }

    // ------------------------------------------------------------ control

    public void Pause() => _paused = true;
    public void Play() => _paused = false;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!_active) return;
        if (complete)
        {
            Complete();
            return;
        }
        _active = false;
        _system?.Removed(this);
        Call(_onKill, "OnKill");
    }

    /// <summary>Jumps to the end value and runs the update and completion callbacks.</summary>
    public void Complete()
    {
        if (!_active) return;
        if (!_started) Begin();
        _completedLoops = _loops < 0 ? _completedLoops + 1 : _loops;
        ApplyFinal();
        Finish();
    }

    /// <summary>A routine instruction that waits until the tween is no longer active.</summary>
    public YieldInstruction WaitForCompletion() => new WaitUntil(() => !_active);

    // ------------------------------------------------------------ stepping

    internal void Step(float scaledDt, float unscaledDt)
    {
        if (_paused) return;
        float dt = _unscaled ? unscaledDt : scaledDt;
        if (!(dt >= 0f)) dt = 0f;
        if (!_started)
        {
            if (_delayLeft > 0f)
            {
                _delayLeft -= dt;
                if (_delayLeft > 0f) return;
                dt = -_delayLeft;
                _delayLeft = 0f;
            }
            Begin();
            if (!_active) return;
        }

        if (duration <= 0f)
        {
            _completedLoops = _loops < 0 ? 1 : _loops;
            if (_loops < 0)
            {
                ApplyAt(1f);
                Call(_onUpdate, "OnUpdate");
                return;
            }
            ApplyFinal();
            Finish();
            return;
        }

        _elapsed += dt;
        // Frame times summed in floats fall a hair short of round durations: 60 frames make a second.
        while (_elapsed >= duration - EndTolerance)
        {
            if (_loops >= 0 && _completedLoops + 1 >= _loops)
            {
                _completedLoops = _loops;
                _elapsed = duration;
                ApplyFinal();
                Finish();
                return;
            }
            _elapsed = MathF.Max(0f, _elapsed - duration);
            _completedLoops++;
        }
        float t = _elapsed / duration;
        if (_loopType == LoopType.Yoyo && (_completedLoops & 1) == 1) t = 1f - t;
        ApplyAt(t);
        Call(_onUpdate, "OnUpdate");
    }

    void Begin()
    {
        _started = true;
        try
        {
            CaptureStart();
        }
        catch (Exception e)
        {
            // The target cannot be read (for example a getter that throws): the tween cannot run.
            Log(e, "start");
            _active = false;
            _system?.Removed(this);
            return;
        }
        Call(_onStart, "OnStart");
    }

    void ApplyFinal()
    {
        bool backAtStart = _loopType == LoopType.Yoyo && (_completedLoops & 1) == 0 && _completedLoops > 0;
        ApplyAt(backAtStart ? 0f : 1f);
        Call(_onUpdate, "OnUpdate");
    }

    void ApplyAt(float t)
    {
        float eased = _customEase is { } f ? SafeCurve(f, t) : EaseCurves.Evaluate(_ease == Ease.Unset ? _system?.defaultEase ?? Ease.OutQuad : _ease, t);
        try
        {
            Apply(eased);
        }
        catch (Exception e)
        {
            Log(e, "setter");
        }
    }

    float SafeCurve(Func<float, float> f, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        try
        {
            float v = f(t);
            return float.IsFinite(v) ? v : t;
        }
        catch (Exception e)
        {
            Log(e, "ease");
            return t;
        }
    }

    void Finish()
    {
        _complete = true;
        _active = false;
        _system?.Removed(this);
        Call(_onComplete, "OnComplete");
    }

    /// <summary>
    /// Shows the tween at a time on its own clock (delay excluded), as a sequence plays it: the
    /// start is read on first entry, updates run, and the completion runs once when the end is passed.
    /// </summary>
    internal void GotoTime(float time)
    {
        if (time < 0f)
        {
            // Not reached yet (again, when the sequence restarts): it will play once its time comes.
            _complete = false;
            _completedLoops = 0;
            return;
        }
        if (!_started)
        {
            Begin();
            if (!_active) return;
        }
        float total = _loops < 0 ? float.PositiveInfinity : duration * _loops;
        if (duration <= 0f || time >= total - EndTolerance)
        {
            if (_complete) return;
            _completedLoops = _loops < 0 ? 1 : _loops;
            ApplyFinal();
            _complete = true;
            Call(_onComplete, "OnComplete");
            return;
        }
        _complete = false;
        int loop = (int)MathF.Floor(time / duration);
        _completedLoops = loop;
        _elapsed = time - loop * duration;
        float t = _elapsed / duration;
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        ApplyAt(t);
        Call(_onUpdate, "OnUpdate");
    }

    /// <summary>Seconds of one full play, loops included (infinite for endless loops).</summary>
    internal float TotalDuration => _loops < 0 ? float.PositiveInfinity : duration * _loops;

    /// <summary>Dropped because its target died: no callbacks.</summary>
    internal void Drop()
    {
        _active = false;
    }

    void Call(Action? callback, string what)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log(e, what);
        }
    }

    void Log(Exception e, string what)
    {
        string owner = _target is null ? "(no target)" : "'" + _target.name + "'";
        var log = _system?.Engine?.Log;
        if (log is null) throw new InvalidOperationException($"Tween {what} on {owner} failed.", e);
        log.LogError($"Tween {what} on {owner} failed: {e}");
    }

    /// <summary>Reads the start value from the target (called once, when the delay is over).</summary>
    protected abstract void CaptureStart();

    /// <summary>Writes the value at eased progress <paramref name="t"/> (0 = start, 1 = end).</summary>
    protected abstract void Apply(float t);
}

/// <summary>A tween of one value type (float, vectors, colour, quaternion).</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    readonly Func<T>? _getter;
    readonly Action<T> _setter;
    readonly Func<T, T, float, T> _lerp;
    Func<T, T, T>? _adjustEnd;
    T _from;
    T _to;
    bool _hasFrom;

    internal Tweener(Func<T>? getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T>? lerp = null)
        : base(duration)
    {
        _getter = getter;
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _to = endValue;
        _lerp = lerp ?? TweenLerp<T>.Fn;
    }

    public T startValue => _from;
    public T endValue => _to;

    /// <summary>Starts from this value instead of reading the target.</summary>
    public Tweener<T> From(T value)
    {
        _from = value;
        _hasFrom = true;
        return this;
    }

    /// <summary>Changes the end value once the start is known (the shortest-way rotation uses it).</summary>
    internal Tweener<T> AdjustEnd(Func<T, T, T> adjust)
    {
        _adjustEnd = adjust;
        return this;
    }

    protected override void CaptureStart()
    {
        if (!_hasFrom)
        {
            if (_getter is null) throw new InvalidOperationException("A tween without a getter needs a start value.");
            _from = _getter();
            _hasFrom = true;
        }
        if (_adjustEnd is not null) _to = _adjustEnd(_from, _to);
    }

    protected override void Apply(float t) => _setter(_lerp(_from, _to, t));
}

/// <summary>Unclamped interpolation per value type: exactly the start at 0 and the end at 1.</summary>
internal static class TweenLerp<T>
{
    public static readonly Func<T, T, float, T> Fn = (Func<T, T, float, T>)Create();

    static Delegate Create()
    {
        if (typeof(T) == typeof(float)) return (Func<float, float, float, float>)((a, b, t) => a * (1f - t) + b * t);
        if (typeof(T) == typeof(Vector2)) return (Func<Vector2, Vector2, float, Vector2>)((a, b, t) => a * (1f - t) + b * t);
        if (typeof(T) == typeof(Vector3)) return (Func<Vector3, Vector3, float, Vector3>)((a, b, t) => a * (1f - t) + b * t);
        if (typeof(T) == typeof(Vector4)) return (Func<Vector4, Vector4, float, Vector4>)((a, b, t) => a * (1f - t) + b * t);
        if (typeof(T) == typeof(Color))
        {
            return (Func<Color, Color, float, Color>)((a, b, t) =>
                new Color(a.r * (1f - t) + b.r * t, a.g * (1f - t) + b.g * t, a.b * (1f - t) + b.b * t, a.a * (1f - t) + b.a * t));
        }
        if (typeof(T) == typeof(Quaternion))
        {
            return (Func<Quaternion, Quaternion, float, Quaternion>)((a, b, t) =>
                t <= 0f ? a : t >= 1f ? b : Quaternion.Normalize(Quaternion.Slerp(a, b, t)));
        }
        if (typeof(T) == typeof(int)) return (Func<int, int, float, int>)((a, b, t) => (int)MathF.Round(a * (1f - t) + b * t));
        return (Func<T, T, float, T>)((_, _, _) => throw new NotSupportedException($"No interpolation for {typeof(T).Name}; pass one."));
    }
}
