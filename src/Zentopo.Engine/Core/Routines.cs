/*
 * Runs timed routines and delayed method calls, and delivers named messages by reflection.
 * RoutineScheduler.Start runs a routine to its first yield, and Advance turns the yielded value
 * into a wait kind with its deadline, condition or child. Frame then calls StepFixed, StepFrame
 * and StepEndOfFrame, and Ready decides which routines go on in that phase. Stopping only sets
 * IsDone; finished entries leave the shared list in StepFrame. MessageRouter is independent of the
 * scheduler and caches the methods it finds.
 */
using System.Collections;
using System.Reflection;

namespace Zentopo.Engine;

/// <summary>Base of the things a routine can wait on.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits this many seconds of scaled game time. Reusable: the deadline lives in the routine.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many seconds of unscaled time (runs also while the time scale is 0).</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition holds; checked once per frame after Update.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes in the next fixed step, after physics.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}

/// <summary>Resumes at the end of this frame, after LateUpdate.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}

/// <summary>A running timed routine; keep it to stop the routine later.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Component Owner { get; }
    internal IEnumerator Routine { get; }
    /// <summary>
    /// Decides which of the next fields count: Deadline for the two time waits, Condition for Until
    /// and While, Child for Child.
    /// </summary>
    internal WaitKind Wait;
    internal float Deadline;
    internal Func<bool>? Condition;
    internal Coroutine? Child;
    /// <summary>
    /// Set only by InvokeLater. When not null, Advance calls this method once on Owner and never
    /// touches Routine.
    /// </summary>
    internal string? InvokeMethod;

    /// <summary>Frame and fixed step in which the routine last yielded; it resumes no earlier than the next.</summary>
    internal int YieldFrame;
    internal int YieldStep;

    /// <summary>
    /// True after a normal end, a failure, a stop or a refused start; a parent waiting on this
    /// routine goes on in each of these cases.
    /// </summary>
    public bool IsDone { get; internal set; }
}

internal enum WaitKind
{
    NextFrame,
    ScaledTime,
    UnscaledTime,
    Until,
    While,
    FixedStep,
    EndOfFrame,
    Child,
}

/// <summary>Runs timed routines: first step at once, later steps as their waits end.</summary>
internal sealed class RoutineScheduler(GameEngine engine)
{
    /// <summary>
    /// May hold finished routines until the next StepFrame, which is why Count tests IsDone.
    /// </summary>
    readonly List<Coroutine> _active = new();
    /// <summary>
    /// Reused by Step to avoid an array per phase. It at least doubles when too small: 33 routines
    /// take it from 32 to 64.
    /// </summary>
    Coroutine[] _scratch = new Coroutine[32];

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var c in _active)
                if (!c.IsDone) n++;
            return n;
        }
    }

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (owner._destroyed || !owner.IsAttached || !owner.gameObject.IsLive)
        {
            engine.Log.LogWarning($"Routine not started: '{owner.name}' is inactive or destroyed.");
            // A refused start returns a finished routine, not null, so code that yields on it
            // continues instead of waiting forever.
            co.IsDone = true;
            return co;
        }
        // Listed before its first step, so a StopAll made within that step already reaches it.
        _active.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>
    /// A negative delay counts as zero. Because YieldFrame is set, even a zero delay waits for a
    /// later frame: asked for in frame 10, the call comes in frame 11 at the earliest.
    /// </summary>
    public void InvokeLater(Component owner, string method, float delay)
    {
        var co = new Coroutine(owner, EmptyRoutine())
        {
            InvokeMethod = method,
            Wait = WaitKind.ScaledTime,
            Deadline = engine.Time.time + Math.Max(0f, delay),
            YieldFrame = engine.Time.frameCount,
        };
        _active.Add(co);
    }

    static IEnumerator EmptyRoutine()
    {
        yield break;
    }

    public void CancelInvokes(Component owner, string? method)
    {
        // Entries are marked, not removed, so the list keeps its shape. A null method cancels all
        // of this owner's delayed calls, while its ordinary routines run on.
        foreach (var c in _active)
            if (ReferenceEquals(c.Owner, owner) && c.InvokeMethod is not null && (method is null || c.InvokeMethod == method))
                c.IsDone = true;
    }

    public void Stop(Coroutine? co)
    {
        if (co is null) return;
        co.IsDone = true;
        // The routine being waited on is stopped too, down the whole chain. A parent waiting on co
        // is not stopped; it sees a finished child and resumes.
        if (co.Child is not null) Stop(co.Child);
    }

    public void StopAll(Component owner)
    {
        // Covers delayed calls as well, since they sit in the same list.
        foreach (var c in _active)
            if (ReferenceEquals(c.Owner, owner)) c.IsDone = true;
    }

    public void StopAllOnObject(GameObject go)
    {
        foreach (var c in _active)
            if (c.Owner.IsAttached && ReferenceEquals(c.Owner.gameObject, go) || c.Owner._destroyed) c.IsDone = true;
    }

    public void StepFrame() => Step(WaitKind.NextFrame);
    public void StepFixed() => Step(WaitKind.FixedStep);
    public void StepEndOfFrame() => Step(WaitKind.EndOfFrame);

    void Step(WaitKind phase)
    {
        int n = _active.Count;
        if (n == 0) return;
        if (_scratch.Length < n) _scratch = new Coroutine[Math.Max(n, _scratch.Length * 2)];
        // Steps a snapshot, because advancing a routine can start others and grow _active. Those
        // new ones have already run their first part in Start and wait for a later pass.
        _active.CopyTo(_scratch);
        for (int i = 0; i < n; i++)
        {
            var co = _scratch[i];
            // Drops the reference so the reused array does not keep finished routines alive.
            _scratch[i] = null!;
            // An earlier routine in this same pass may have stopped this one.
            if (co.IsDone) continue;
            if (Ready(co, phase)) Advance(co);
        }
        // Cleaning up in one phase is enough, as that phase comes once per frame.
        if (phase == WaitKind.NextFrame) _active.RemoveAll(static c => c.IsDone);
    }

    bool Ready(Coroutine co, WaitKind phase)
    {
        switch (co.Wait)
        {
            case WaitKind.FixedStep:
                // A routine that yields during fixed step 5 has YieldStep 5 and resumes in step 6,
                // even if both steps fall in one frame.
                return phase == WaitKind.FixedStep && engine.Time.fixedStepCount > co.YieldStep;
            case WaitKind.EndOfFrame:
                // No frame check here: a wait begun in Update ends in the same frame. One begun at
                // the end of a frame waits for the next, since a pass advances each routine at
                // most once.
                return phase == WaitKind.EndOfFrame;
            default:
                // Everything else resumes after Update, and never in the frame it yielded in.
                if (phase != WaitKind.NextFrame || engine.Time.frameCount <= co.YieldFrame) return false;
                break;
        }
        // Only reached after Update in a later frame than the yield. The small tolerance keeps
        // float rounding from costing a time wait one more frame.
        return co.Wait switch
        {
            WaitKind.NextFrame => true,
            WaitKind.ScaledTime => engine.Time.time >= co.Deadline - 1e-6f,
            WaitKind.UnscaledTime => engine.Time.unscaledTime >= co.Deadline - 1e-6f,
            WaitKind.Until => Check(co, true),
            WaitKind.While => Check(co, false),
            WaitKind.Child => co.Child is null || co.Child.IsDone,
            _ => true,
        };
    }

    bool Check(Coroutine co, bool wantTrue)
    {
        try
        {
            return co.Condition!() == wantTrue;
        }
        catch (Exception e)
        {
            engine.Log.LogError($"Routine wait condition on '{co.Owner.name}' failed: {e}");
            // Ends the routine, as otherwise the condition would be tried again and could fail in
            // each following frame.
            co.IsDone = true;
            return false;
        }
    }

    void Advance(Coroutine co)
    {
        if (co.InvokeMethod is not null)
        {
            // Marked before the call, so a delayed method runs once even when it throws.
            co.IsDone = true;
            if (!co.Owner._destroyed && co.Owner.IsAttached) InvokeByName(co.Owner, co.InvokeMethod);
            return;
        }
        bool more;
        try
        {
            more = co.Routine.MoveNext();
        }
        catch (Exception e)
        {
            string owner = co.Owner.IsAttached ? co.Owner.gameObject.name : "(detached)";
            engine.Log.LogError($"Routine of {co.Owner.GetType().Name} on '{owner}' failed: {e}");
            co.IsDone = true;
            return;
        }
        // IsDone can already be set here when the routine stopped itself while running; whatever
        // it yielded is then ignored.
        if (!more || co.IsDone)
        {
            co.IsDone = true;
            return;
        }
        // Leftovers of the previous wait are cleared, so that Stop does not reach a child this
        // routine no longer waits on.
        co.Condition = null;
        co.Child = null;
        co.YieldFrame = engine.Time.frameCount;
        co.YieldStep = engine.Time.fixedStepCount;
        switch (co.Routine.Current)
        {
            case null:
                co.Wait = WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                co.Wait = WaitKind.ScaledTime;
                // Counted from the moment of the yield. With time at 2.0 and a wait of 0.5 the
                // deadline is 2.5; if later frames are at 2.2, 2.4 and 2.6, the routine resumes at
                // 2.6, not exactly on the deadline.
                co.Deadline = engine.Time.time + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                co.Wait = WaitKind.UnscaledTime;
                co.Deadline = engine.Time.unscaledTime + w.Seconds;
                break;
            case WaitUntil w:
                co.Wait = WaitKind.Until;
                co.Condition = w.Condition;
                break;
            case WaitWhile w:
                co.Wait = WaitKind.While;
                co.Condition = w.Condition;
                break;
            case WaitForFixedUpdate:
                co.Wait = WaitKind.FixedStep;
                break;
            case WaitForEndOfFrame:
                co.Wait = WaitKind.EndOfFrame;
                break;
            case Coroutine child:
                co.Wait = WaitKind.Child;
                // This routine was started elsewhere and is stepped by its own entry; here it is
                // only watched for its end.
                co.Child = child;
                break;
            case IEnumerator nested:
                co.Wait = WaitKind.Child;
                // The nested routine gets its own entry under the same owner, and its first part
                // runs right here. The parent resumes in a later frame even if the child ends at
                // once.
                co.Child = Start(co.Owner, nested);
                break;
            default:
                // Any other value, such as a yielded number, waits one frame just as null does.
                co.Wait = WaitKind.NextFrame;
                break;
        }
    }

    void InvokeByName(Component owner, string method)
    {
        // Finds only an overload without parameters. Private methods count only when the owner's
        // own type declares them, because reflection does not return private methods inherited
        // from a base.
        var m = owner.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m is null)
        {
            engine.Log.LogWarning($"Invoke: {owner.GetType().Name} has no method '{method}'.");
            return;
        }
        try
        {
            m.Invoke(owner, null);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the method threw, so the inner exception is the one worth
            // logging.
            engine.Log.LogError($"{owner.GetType().Name}.{method} on '{owner.name}' failed: {e.InnerException}");
        }
    }
}

/// <summary>
/// Delivers named messages to every component of an object that has a method of that name
/// (declared by the game's component types, not by the engine's Component base or the Transform).
/// With a value, a one-parameter overload that accepts it is preferred, then a parameterless one.
/// </summary>
internal sealed class MessageRouter(GameEngine engine)
{
    /// <summary>
    /// Keyed by concrete type and name. Empty results are stored too, so a type without the method
    /// is searched only once.
    /// </summary>
    readonly Dictionary<(Type, string), MethodInfo[]> _cache = new();

    public bool Send(GameObject go, string methodName, object? value, bool requireReceiver)
    {
        bool any = false;
        if (!string.IsNullOrEmpty(methodName))
        {
            foreach (var c in go.Components.ToArray())
            {
                if (c._destroyed || c is Transform) continue;
                var m = Pick(Candidates(c.GetType(), methodName), value);
                if (m is null) continue;
                // A component counts as a receiver once a method is chosen, even if the call then
                // fails.
                any = true;
                try
                {
                    m.Invoke(c, m.GetParameters().Length == 0 ? null : new[] { value });
                }
                catch (TargetInvocationException e)
                {
                    engine.Log.LogError($"{c.GetType().Name}.{methodName} on '{go.name}' failed: {e.InnerException}");
                }
                catch (ArgumentException e)
                {
                    engine.Log.LogError($"{c.GetType().Name}.{methodName} on '{go.name}' cannot take the value: {e.Message}");
                }
            }
        }
        if (!any && requireReceiver) engine.Log.LogError($"SendMessage {methodName} has no receiver on '{go.name}'!");
        return any;
    }

    /// <summary>
    /// Takes the first match of each kind. With M() and M(int), the value 5 picks M(int) and null
    /// picks M(). An int does not fit a float parameter, since no number conversion is tried, so
    /// the parameterless method is used if there is one.
    /// </summary>
    static MethodInfo? Pick(MethodInfo[] candidates, object? value)
    {
        MethodInfo? none = null, one = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0)
            {
                none ??= m;
                continue;
            }
            var pt = ps[0].ParameterType;
            bool fits = value is null ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) is not null : pt.IsInstanceOfType(value);
            if (fits) one ??= m;
        }
        return value is null ? none ?? one : one ?? none;
    }

    MethodInfo[] Candidates(Type t, string name)
    {
        var key = (t, name);
        if (_cache.TryGetValue(key, out var found)) return found;
        var list = new List<MethodInfo>();
        // Goes from the concrete type up, so methods of derived types come first and win in Pick.
        // Looking at each level's own declarations also finds private methods of base types.
        for (var type = t; type is not null && type != typeof(Component) && type != typeof(EngineObject); type = type.BaseType)
        {
            foreach (var candidate in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (candidate.Name != name || candidate.IsGenericMethodDefinition || candidate.ContainsGenericParameters) continue;
                int n = candidate.GetParameters().Length;
                if (n > 1) continue;
                // An override found lower in the hierarchy hides the base declaration.
                var baseDef = candidate.GetBaseDefinition();
                // An override and the method it overrides share one base definition, so only the
                // most derived is kept.
                if (list.Exists(x => x.GetBaseDefinition() == baseDef)) continue;
                list.Add(candidate);
            }
        }
        found = list.ToArray();
        _cache[key] = found;
        return found;
    }
}
