/*
 * Runs a keyframe state machine. A controller holds parameters, states and transitions that many
 * animators can share, while each animator keeps its own parameter values, current state, times
 * and blend. Setters only store values; the per-frame Tick from the system reads them, may start
 * one transition, advances the clip times, sends the clip events passed on the way and then poses
 * the transforms. Public calls bind the assigned controller lazily through EnsureParameters, so a
 * swapped controller takes effect on the next call that reaches it and drops the old state and
 * values.
 */
namespace Zentopo.Engine;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that stays set until a transition uses it (or it is reset).</summary>
    Trigger,
}

public enum AnimatorConditionMode
{
    /// <summary>A bool or trigger is set.</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>
/// The threshold matters only to the four comparison modes; If and IfNot test the stored value
/// against zero.
/// </summary>
public readonly record struct AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold = 0f);

public enum AnimatorUpdateMode
{
    Normal,
    UnscaledTime,
}

/// <summary>A state: a clip played at a speed.</summary>
public sealed class AnimatorState
{
    /// <summary>
    /// Order is priority: transitions are tried from first added to last and the first that passes
    /// is taken.
    /// </summary>
    internal readonly List<AnimatorStateTransition> _transitions = new();

    internal AnimatorState(string name, AnimationClip? clip, float speed)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.clip = clip;
        this.speed = speed;
    }

    public string name { get; }
    public int nameHash { get; }
    public AnimationClip? clip { get; set; }
    public float speed { get; set; }
    public IReadOnlyList<AnimatorStateTransition> transitions => _transitions;

    /// <summary>A transition from this state to another.</summary>
    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        _transitions.Add(t);
        return t;
    }
}

/// <summary>
/// A move to another state when every condition holds and, with <see cref="hasExitTime"/>, once the
/// source state's normalised time reached <see cref="exitTime"/>. A transition without conditions
/// always waits for its exit time.
/// </summary>
public sealed class AnimatorStateTransition
{
    internal readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorStateTransition(AnimatorState destination)
    {
        this.destination = destination;
    }

    public AnimatorState destination { get; }
    public IReadOnlyList<AnimatorCondition> conditions => _conditions;
    public bool hasExitTime { get; set; }
    /// <summary>Normalised time of the source state (1 = the end of its clip).</summary>
    public float exitTime { get; set; } = 1f;
    /// <summary>Seconds the two states are blended.</summary>
    public float duration { get; set; }
    /// <summary>Any-state transitions only: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf { get; set; }

    /// <summary>
    /// Adds one more condition, and all of them must hold together. There is no "or" within a
    /// transition; add a second transition to the same destination for that.
    /// </summary>
    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>
    /// The time is a fraction of the source clip and may exceed 1, because state time is not
    /// wrapped on loops: 2.5 waits until the middle of the third pass.
    /// </summary>
    public AnimatorStateTransition ExitTime(float normalizedTime)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    public AnimatorStateTransition Blend(float seconds)
    {
        duration = MathF.Max(0f, seconds);
        return this;
    }
}

/// <summary>A state machine shared by animators: parameters, states with clips, transitions on triggers and values.</summary>
public sealed class AnimatorController : EngineObject
{
    readonly List<AnimatorState> _states = new();
    internal readonly List<AnimatorStateTransition> _anyState = new();
    /// <summary>
    /// Keyed by the name's hash. The name is kept for warnings, and the value is the default that
    /// an animator copies when it binds.
    /// </summary>
    internal readonly Dictionary<int, (string name, AnimatorParameterType type, float value)> _parameters = new();

    public AnimatorController(string name = "Controller")
    {
        this.name = name;
    }

    public IReadOnlyList<AnimatorState> states => _states;
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => _anyState;
    public AnimatorState? defaultState { get; set; }

    /// <summary>
    /// Adding a name again replaces its type and default. Animators copy defaults at the moment
    /// they bind, so declare parameters before the controller is in use.
    /// </summary>
    public AnimatorController AddParameter(string parameter, AnimatorParameterType type, float defaultValue = 0f)
    {
        _parameters[Animator.StringToHash(parameter)] = (parameter, type, defaultValue);
        return this;
    }

    public AnimatorController AddTrigger(string parameter) => AddParameter(parameter, AnimatorParameterType.Trigger);

    /// <summary>Adds a state; the first one added is the default state.</summary>
    public AnimatorState AddState(string stateName, AnimationClip? clip, float speed = 1f)
    {
        // Compares hashes, since lookups by name also go through the hash and two states with one
        // hash could not be told apart.
        if (FindState(Animator.StringToHash(stateName)) is not null)
            throw new ArgumentException($"Controller '{name}' already has a state '{stateName}'.", nameof(stateName));
        var s = new AnimatorState(stateName, clip, speed);
        _states.Add(s);
        defaultState ??= s;
        return s;
    }

    /// <summary>A transition taken from whatever state is playing.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination);
        _anyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(int hash)
    {
        foreach (var s in _states)
            if (s.nameHash == hash) return s;
        return null;
    }

    public AnimatorState? FindState(string stateName) => FindState(Animator.StringToHash(stateName));
}

/// <summary>What an animator is playing.</summary>
public readonly record struct AnimatorStateInfo(string name, int shortNameHash, float normalizedTime, float length, float speed, bool loop)
{
    public bool IsName(string stateName) => Animator.StringToHash(stateName) == shortNameHash;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on this object's tree: triggers, bools and numbers move
/// it between states, whose clips pose the transforms once a frame after Update.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? controller;
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>
    /// Every parameter type is stored as a float: bools and triggers are 0 or 1.
    /// </summary>
    readonly Dictionary<int, float> _values = new();
    /// <summary>
    /// Transforms found for track paths, relative to this object, so the tree isn't searched for
    /// each track on each frame.
    /// </summary>
    readonly Dictionary<string, Transform?> _bindings = new(StringComparer.Ordinal);
    /// <summary>
    /// Ids already warned about. A missing parameter and a wrong type share the set, so a setter
    /// called every frame logs one line per id.
    /// </summary>
    readonly HashSet<int> _warned = new();
    /// <summary>
    /// The controller that the values, bindings and states below belong to; when it differs from
    /// the public field, EnsureParameters starts over.
    /// </summary>
    AnimatorController? _boundController;
    AnimatorState? _current;
    AnimatorState? _next;
    /// <summary>
    /// Seconds into the current state, left unwrapped when a clip loops; SampleTime wraps it for
    /// posing, while exit times and events need the running total.
    /// </summary>
    float _time;
    float _nextTime;
    float _blend;
    float _blendDuration;

    /// <summary>A stable id for a parameter or state name (the same across runs).</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a steps taken over UTF-16 chars. Overflow is part of the hash, so unchecked keeps
        // it working in a build with overflow checks on. Unlike string.GetHashCode, the result
        // does not vary between processes; null hashes like an empty string.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name ?? "")
            {
                h ^= c;
                h *= 16777619;
            }
            return (int)h;
        }
    }

    /// <summary>
    /// Stays false until something enters a state: the first Tick, Play, CrossFade or
    /// GetCurrentStateInfo call that finds one.
    /// </summary>
    public bool isInitialized => _current is not null;
    public bool IsInTransition() => _next is not null;

    protected internal override void OnEnable()
    {
        engine.GetOrAddSystem(static () => new AnimatorSystem()).Register(this);
    }

    protected internal override void OnDisable()
    {
        // Looks the system up without creating it, so disabling does not bring a new system to
        // life.
        engine.GetSystem<AnimatorSystem>()?.Unregister(this);
    }

    // ------------------------------------------------------------ parameters

    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);
    public void SetTrigger(int id) => SetTrigger(id, null);
    public void ResetTrigger(string name) => Set(StringToHash(name), name, AnimatorParameterType.Trigger, 0f);
    public void ResetTrigger(int id) => Set(id, null, AnimatorParameterType.Trigger, 0f);
    public void SetBool(string name, bool value) => Set(StringToHash(name), name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetBool(int id, bool value) => Set(id, null, AnimatorParameterType.Bool, value ? 1f : 0f);
    public bool GetBool(string name) => Get(StringToHash(name)) != 0f;
    public bool GetBool(int id) => Get(id) != 0f;
    public void SetFloat(string name, float value) => Set(StringToHash(name), name, AnimatorParameterType.Float, value);
    public float GetFloat(string name) => Get(StringToHash(name));
    public void SetInteger(string name, int value) => Set(StringToHash(name), name, AnimatorParameterType.Int, value);
    public int GetInteger(string name) => (int)Get(StringToHash(name));

    void SetTrigger(int id, string? name) => Set(id, name, AnimatorParameterType.Trigger, 1f);

    void Set(int id, string? name, AnimatorParameterType type, float value)
    {
        EnsureParameters();
        if (controller is null || !controller._parameters.TryGetValue(id, out var p))
        {
            if (_warned.Add(id)) engine.Log.LogWarning($"Animator on '{gameObject.name}': parameter '{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}' does not exist.");
            return;
        }
        // Types must match, except that a float may be written to an Int parameter. It is stored
        // unrounded: after SetFloat with 2.7, conditions compare 2.7 while GetInteger returns 2.
        if (p.type != type && !(p.type == AnimatorParameterType.Int && type == AnimatorParameterType.Float))
        {
            if (_warned.Add(id)) engine.Log.LogWarning($"Animator on '{gameObject.name}': parameter '{p.name}' is a {p.type}, not a {type}.");
            return;
        }
        _values[id] = value;
    }

    float Get(int id)
    {
        EnsureParameters();
        return _values.GetValueOrDefault(id);
    }

    void EnsureParameters()
    {
        // Compares by reference, so this costs almost nothing on the usual path. Changes made
        // inside the same controller object do not trigger a rebind.
        if (ReferenceEquals(_boundController, controller)) return;
        _boundController = controller;
        _values.Clear();
        _bindings.Clear();
        // Both states belong to the previous controller, so they are dropped; the next Tick enters
        // the new default state.
        _current = _next = null;
        if (controller is null) return;
        foreach (var kv in controller._parameters) _values[kv.Key] = kv.Value.value;
    }

    // ------------------------------------------------------------ states

    /// <summary>Jumps to a state at a normalised time (no blend).</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Play(StringToHash(stateName), normalizedTime, stateName);

    public void Play(int stateHash, float normalizedTime = 0f) => Play(stateHash, normalizedTime, null);

    void Play(int hash, float normalizedTime, string? name)
    {
        EnsureParameters();
        var s = controller?.FindState(hash);
        if (s is null)
        {
            engine.Log.LogWarning($"Animator on '{gameObject.name}': no state '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'.");
            return;
        }
        _current = s;
        _next = null;
        // Turns the fraction into seconds: 0.5 of a 2 second clip starts at 1 second. NaN and
        // infinity start at 0, as does a state without a clip.
        _time = (float.IsFinite(normalizedTime) ? normalizedTime : 0f) * Length(s);
        // Poses at once, so the jump shows without waiting for the next Tick. The weight is
        // irrelevant here because no next state is left.
        Pose(0f);
    }

    /// <summary>Blends from what plays now to a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        EnsureParameters();
        var s = controller?.FindState(stateName);
        if (s is null)
        {
            engine.Log.LogWarning($"Animator on '{gameObject.name}': no state '{stateName}'.");
            return;
        }
        // With nothing playing there is nothing to blend from, so it jumps. The negated comparison
        // also sends NaN down this path.
        if (_current is null || !(seconds > 0f))
        {
            Play(stateName);
            return;
        }
        // During a running blend this replaces the incoming state and restarts the blend at 0; the
        // outgoing state stays the same.
        StartTransition(s, seconds);
    }

    public AnimatorStateInfo GetCurrentStateInfo()
    {
        EnsureParameters();
        // Asking before the first Tick enters the default state, so callers get its info rather
        // than an empty one. This changes state but poses nothing.
        if (_current is null && controller?.defaultState is { } d) Enter(d);
        var s = _current;
        if (s is null) return default;
        float len = Length(s);
        return new AnimatorStateInfo(s.name, s.nameHash, len <= 0f ? 1f : _time / len, len, s.speed, s.clip?.loop ?? false);
    }

    static float Length(AnimatorState s) => s.clip?.length ?? 0f;

    float Normalized(AnimatorState s, float time)
    {
        float len = Length(s);
        // A state with no clip, or one of practically no length, counts as finished, so the
        // default exit time of 1 passes at once.
        return len <= 1e-6f ? 1f : time / len;
    }

    void Enter(AnimatorState s)
    {
        _current = s;
        _time = 0f;
        _next = null;
    }

    void StartTransition(AnimatorState to, float duration)
    {
        if (duration <= 0f || _current is null)
        {
            Enter(to);
            return;
        }
        // The current state keeps playing underneath until Tick sees the blend reach 1 and
        // promotes this one.
        _next = to;
        _nextTime = 0f;
        _blend = 0f;
        _blendDuration = duration;
    }

    /// <summary>Advances the state machine by <paramref name="deltaTime"/> seconds and poses the transforms.</summary>
    public void Tick(float deltaTime)
    {
        EnsureParameters();
        if (controller is null) return;
        if (_current is null)
        {
            if (controller.defaultState is null) return;
            Enter(controller.defaultState);
        }
        // Negative, NaN or infinite input gives a step of 0, as does a negative animator speed.
        // Transitions are still checked and the pose still applied at 0, so a paused animator can
        // change state.
        float dt = float.IsFinite(deltaTime) && deltaTime > 0f ? deltaTime * MathF.Max(0f, speed) : 0f;
        // Transitions are not looked at during a blend; a trigger set meanwhile stays set until
        // the blend ends. This runs before time advances, so a state entered without a blend
        // already gets this frame's step.
        if (_next is null) CheckTransitions();

        float before = _time;
        _time += dt * _current!.speed;
        FireEvents(_current, before, _time);
        if (_next is not null)
        {
            float nb = _nextTime;
            _nextTime += dt * _next.speed;
            FireEvents(_next, nb, _nextTime);
            // Uses the animator's step but not the states' speeds: with a 0.5 second blend and
            // steps of 0.125, the weight goes 0.25, 0.5, 0.75, 1.
            _blend = _blendDuration <= 0f ? 1f : _blend + dt / _blendDuration;
            if (_blend >= 1f)
            {
                _current = _next;
                // Carries over the time played during the blend, so the clip continues instead of
                // restarting.
                _time = _nextTime;
                _next = null;
            }
        }
        Pose(_blend);
    }

    void CheckTransitions()
    {
        // Index loops over the lists themselves: an interface's enumerator would allocate every frame.
        var any = controller!._anyState;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without this, an any-state transition whose condition stays true would restart its
            // destination on each check.
            if (!t.canTransitionToSelf && ReferenceEquals(t.destination, _current)) continue;
            if (TryTake(t)) return;
        }
        // Reached only when no any-state transition was taken, which gives those priority over the
        // state's own.
        foreach (var t in _current!._transitions)
            if (TryTake(t)) return;
    }

    bool TryTake(AnimatorStateTransition t)
    {
        // A transition with no conditions would otherwise fire immediately, so it waits for its
        // exit time even if hasExitTime is off.
        bool needsExit = t.hasExitTime || t._conditions.Count == 0;
        if (needsExit && Normalized(_current!, _time) < t.exitTime) return false;
        foreach (var c in t._conditions)
            if (!Holds(c)) return false;
        // Triggers are used up by the transition they fire.
        foreach (var c in t._conditions)
        {
            int id = StringToHash(c.parameter);
            // Done only after all conditions passed: a transition that fails on another condition
            // leaves the trigger set for a later frame. Bools and numbers keep their values.
            if (controller!._parameters.TryGetValue(id, out var p) && p.type == AnimatorParameterType.Trigger) _values[id] = 0f;
        }
        StartTransition(t.destination, t.duration);
        return true;
    }

    bool Holds(AnimatorCondition c)
    {
        // A parameter with no stored value reads as 0, so IfNot holds for it.
        float v = _values.GetValueOrDefault(StringToHash(c.parameter));
        return c.mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.threshold,
            AnimatorConditionMode.Less => v < c.threshold,
            AnimatorConditionMode.Equals => v == c.threshold,
            AnimatorConditionMode.NotEqual => v != c.threshold,
            _ => false,
        };
    }

    void FireEvents(AnimatorState s, float from, float to)
    {
        var clip = s.clip;
        // Nothing fires when time stands still or runs backwards, as with a negative state speed.
        if (clip is null || clip.events.Count == 0 || to <= from) return;
        float len = clip.length;
        foreach (var e in clip.events)
        {
            if (clip.loop && len > 1e-6f)
            {
                // Every loop's copy of the event between from and to.
                for (float k = MathF.Floor(from / len); k <= MathF.Floor(to / len); k++)
                {
                    // The window excludes its start and includes its end, so consecutive frames
                    // don't fire an event twice. For a 2 second loop with an event at 0.5, moving
                    // from 1.9 to 2.6 tries 0.5 and 2.5 and fires the second. An event at 0 would
                    // miss the open start, hence the extra test when the state begins at 0.
                    float at = k * len + e.time;
                    if ((at > from && at <= to) || (from == 0f && at == 0f)) gameObject.SendMessage(e.functionName, e.parameter);
                }
            }
            else if ((e.time > from && e.time <= to) || (from == 0f && e.time == 0f))
                gameObject.SendMessage(e.functionName, e.parameter);
        }
    }

    float SampleTime(AnimatorState s, float time)
    {
        var clip = s.clip;
        if (clip is null) return 0f;
        float len = clip.length;
        if (len <= 1e-6f) return 0f;
        // At 5 seconds, a 2 second clip samples 1 when looping and holds its last pose at 2
        // otherwise.
        return clip.loop ? Mathf.Repeat(time, len) : Math.Clamp(time, 0f, len);
    }

    void Pose(float blend)
    {
        // Order matters: the current clip goes on at full weight, then the next one is applied
        // over it with the blend weight.
        if (_current?.clip is { } clip) ApplyClip(clip, SampleTime(_current, _time), 1f);
        if (_next?.clip is { } nclip) ApplyClip(nclip, SampleTime(_next, _nextTime), Mathf.Clamp01(blend));
    }

    void ApplyClip(AnimationClip clip, float time, float weight)
    {
        if (weight <= 0f) return;
        var tracks = clip._tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var t = Bind(track.path);
            if (t is not null) AnimationClip.Apply(t, track.property, track.Evaluate(time), weight);
        }
    }

    Transform? Bind(string path)
    {
        if (path.Length == 0) return transform;
        // Only a live transform counts as a hit. A path that found nothing, or whose transform was
        // destroyed, is searched again on each use, so a child added later is picked up.
        if (_bindings.TryGetValue(path, out var t) && t is not null && !t.IsDestroyed) return t;
        t = transform.Find(path);
        _bindings[path] = t;
        return t;
    }

    /// <summary>Forgets found transforms and returns to the default state (after the tree changed).</summary>
    public void Rebind()
    {
        _bindings.Clear();
        // Parameter values are kept, including triggers still set. The next Tick enters the
        // default state from time 0.
        _current = _next = null;
    }
}

/// <summary>Advances every enabled animator once a frame, after Update and timed routines.</summary>
public sealed class AnimatorSystem : EngineSystem
{
    readonly List<Animator> _animators = new();
    Animator[] _scratch = new Animator[16];

    internal void Register(Animator a)
    {
        // A duplicate entry would tick the animator twice a frame and play it at double speed.
        if (!_animators.Contains(a)) _animators.Add(a);
    }

    internal void Unregister(Animator a) => _animators.Remove(a);

    protected internal override void OnAnimate()
    {
        int n = _animators.Count;
        if (n == 0) return;
        // At least doubles, so a slowly growing count doesn't allocate each frame: 17 animators
        // take the array from 16 to 32.
        if (_scratch.Length < n) _scratch = new Animator[Math.Max(n, _scratch.Length * 2)];
        // Works on a copy because a Tick sends clip events, whose handlers may enable or disable
        // animators and so change the list.
        _animators.CopyTo(_scratch);
        var time = Engine.Time;
        for (int i = 0; i < n; i++)
        {
            var a = _scratch[i];
            // Clears the slot so the reused array doesn't keep a removed animator alive.
            _scratch[i] = null!;
            // An animator ticked earlier in this loop may have switched this one off after the
            // copy was made.
            if (!a.isActiveAndEnabled) continue;
            try
            {
                a.Tick(a.updateMode == AnimatorUpdateMode.UnscaledTime ? time.unscaledDeltaTime : time.deltaTime);
            }
            catch (Exception e)
            {
                // Caught per animator, so one throwing handler doesn't stop the rest from
                // animating this frame.
                Engine.Log.LogException(e, "Animator on '" + a.name + "'");
            }
        }
    }
}
