namespace Zentopo.Engine.Tweening;

/// <summary>
/// Tweens, pauses and callbacks on one timeline: appended ones play after each other, joined ones
/// with the previous, inserted ones at a given time. The sequence is one tween for the system (its
/// target, delay, loops, unscaled time, kill); the tweens inside it are played by it alone.
/// Its own ease is linear unless set.
/// </summary>
public sealed class Sequence : Tween
{
    struct Item
    {
        public float at;
        public Tween? tween;
        public Action? callback;
        public bool fired;
    }

    readonly List<Item> _items = new();
    float _lastStart;
    float _time = -1f;

    internal Sequence()
        : base(0f)
    {
        SetEase(Ease.Linear);
    }

    /// <summary>Plays the tween after everything appended so far.</summary>
    public Sequence Append(Tween tween) => Insert(duration, tween);

    /// <summary>Plays the tween together with the last appended or inserted one.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Plays the tween at a time on the sequence's timeline (its own delay is added).</summary>
    public Sequence Insert(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot hold itself.", nameof(tween));
        if (float.IsInfinity(tween.TotalDuration)) throw new ArgumentException("An endless tween cannot be part of a sequence.", nameof(tween));
        at = MathF.Max(0f, float.IsFinite(at) ? at : 0f);
        (tween._system ?? _system)?.Adopt(tween);
        if (!tween._nested) tween._nested = true;
        float start = at + tween.delay;
        _items.Add(new Item { at = start, tween = tween });
        _lastStart = at;
        duration = MathF.Max(duration, start + tween.TotalDuration);
        return this;
    }

    /// <summary>A pause after everything appended so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        _lastStart = duration;
        duration += MathF.Max(0f, float.IsFinite(seconds) ? seconds : 0f);
        return this;
    }

    /// <summary>A call after everything appended so far.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        at = MathF.Max(0f, float.IsFinite(at) ? at : 0f);
        _items.Add(new Item { at = at, callback = callback });
        duration = MathF.Max(duration, at);
        return this;
    }

    protected override void CaptureStart()
    {
    }

    protected override void Apply(float t)
    {
        float time = t * duration;
        bool backwards = time < _time;
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (it.tween is { } tw)
            {
                if (tw._target is { } owner && owner._destroyed) continue;
                if (!tw._active) continue;
                tw.GotoTime(time - it.at);
            }
            else if (it.callback is { } cb)
            {
                if (backwards && time < it.at - EndTolerance) it.fired = false;
                if (!it.fired && time >= it.at - EndTolerance)
                {
                    it.fired = true;
                    try
                    {
                        cb();
                    }
                    catch (Exception e)
                    {
                        _system?.Engine?.Log.LogError($"Sequence callback on '{target?.name ?? "(no target)"}' failed: {e}");
                    }
                }
                _items[i] = it;
            }
        }
        _time = time;
    }
}
