using System.Numerics;

namespace Zentopo.Engine.Tweening;

/// <summary>
/// Runs every value animation of one engine, after Update and the timed routines. Tweens whose
/// target died are dropped without their callbacks; a failing callback is logged and the rest go on.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    readonly List<Tween> _tweens = new();
    int _busy;
    int _live;

    /// <summary>The tween system of an engine, made on first use.</summary>
    public static TweenSystem Get(GameEngine engine) => engine.GetOrAddSystem(static () => new TweenSystem());

    /// <summary>The one ease used by every tween that names none.</summary>
    public Ease defaultEase
    {
        get => _defaultEase;
        set => _defaultEase = value == Ease.Unset ? Ease.OutQuad : value;
    }

    Ease _defaultEase = Ease.OutQuad;

    /// <summary>Tweens running or waiting for their delay.</summary>
    public int activeCount => _live;

    // ------------------------------------------------------------ making tweens

    /// <summary>Adds a tween made elsewhere (a subclass of <see cref="Tween"/>).</summary>
    public T Add<T>(T tween, EngineObject? owner) where T : Tween
    {
        if (tween._system is not null) throw new InvalidOperationException("The tween is already running.");
        tween._system = this;
        tween._target = owner;
        _tweens.Add(tween);
        _live++;
        return tween;
    }

    /// <summary>Animates a value read by <paramref name="getter"/> to <paramref name="endValue"/>.</summary>
    public Tweener<T> To<T>(EngineObject? owner, Func<T> getter, Action<T> setter, T endValue, float duration) where T : struct =>
        Add(new Tweener<T>(getter, setter, endValue, duration), owner);

    /// <summary>Animates a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public Tweener<float> Float(EngineObject? owner, float from, float to, float duration, Action<float> onValue) =>
        Add(new Tweener<float>(null, onValue, to, duration), owner).From(from);

    /// <summary>An empty sequence: append tweens, intervals and callbacks to play them one after another.</summary>
    public Sequence Sequence(EngineObject? owner) => Add(new Sequence(), owner);

    /// <summary>Takes a tween out of the frame loop: a sequence plays it from now on.</summary>
    internal void Adopt(Tween t)
    {
        if (t._nested) throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (!t._active) throw new InvalidOperationException("The tween is no longer active.");
        t._nested = true;
        if (ReferenceEquals(t._system, this)) _live--;
        t._system ??= this;
        Compact();
    }

    /// <summary>A tween that only waits (its callbacks give a timer on the tween clock).</summary>
    public Tweener<float> Delay(EngineObject? owner, float seconds) =>
        Add(new Tweener<float>(null, static _ => { }, 1f, seconds), owner).From(0f);

    // ------------------------------------------------------------ stopping

    /// <summary>Stops every tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        int n = 0;
        _busy++;
        try
        {
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (!t._active) continue;
                if (!ReferenceEquals(t._target, targetOrId) && !Equals(t.id, targetOrId)) continue;
                t.Kill(complete);
                n++;
            }
        }
        finally
        {
            _busy--;
            Compact();
        }
        return n;
    }

    /// <summary>Stops every tween, without completion calls unless asked; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        _busy++;
        try
        {
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (!t._active) continue;
                t.Kill(complete);
                n++;
            }
        }
        finally
        {
            _busy--;
            Compact();
        }
        return n;
    }

    public bool IsTweening(object targetOrId)
    {
        foreach (var t in _tweens)
            if (t._active && !t._nested && (ReferenceEquals(t._target, targetOrId) || Equals(t.id, targetOrId))) return true;
        return false;
    }

    /// <summary>Adds the running tweens of a target to <paramref name="results"/>.</summary>
    public void GetTweens(object targetOrId, List<Tween> results)
    {
        foreach (var t in _tweens)
            if (t._active && (ReferenceEquals(t._target, targetOrId) || Equals(t.id, targetOrId))) results.Add(t);
    }

    internal void Removed(Tween t)
    {
        if (t._nested) return;
        _live--;
        Compact();
    }

    // ------------------------------------------------------------ the frame

    protected internal override void OnAnimate()
    {
        var time = Engine.Time;
        float scaled = time.deltaTime;
        float unscaled = time.unscaledDeltaTime;
        _busy++;
        try
        {
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (!t._active || t._nested) continue;
                if (t._target is { } owner && owner._destroyed)
                {
                    t.Drop();
                    _live--;
                    continue;
                }
                try
                {
                    t.Step(scaled, unscaled);
                }
                catch (Exception e)
                {
                    Engine.Log.LogError($"Tween on '{t._target?.name ?? "(no target)"}' failed: {e}");
                }
            }
        }
        finally
        {
            _busy--;
            Compact();
        }
    }

    protected internal override void OnDestroying(EngineObject target)
    {
        // Drop at once, so nothing later in this frame can run a dead target's tween.
        if (_live == 0) return;
        foreach (var t in _tweens)
        {
            if (t._active && ReferenceEquals(t._target, target))
            {
                t.Drop();
                _live--;
            }
        }
        Compact();
    }

    protected internal override void OnShutdown()
    {
        foreach (var t in _tweens) t.Drop();
        _tweens.Clear();
        _live = 0;
    }

    void Compact()
    {
        if (_busy > 0) return;
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t._active && !t._nested) _tweens[w++] = t;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }

    internal static Vector3 ShortestEuler(Vector3 from, Vector3 to) =>
        new(from.X + Mathf.DeltaAngle(from.X, to.X), from.Y + Mathf.DeltaAngle(from.Y, to.Y), from.Z + Mathf.DeltaAngle(from.Z, to.Z));
}
