using System.Collections.Concurrent;
using System.Reflection;

namespace Zentopo.Engine.UI;

public enum SceneListenerState
{
    /// <summary>Switched off: not called.</summary>
    Off,

    /// <summary>Called when the event fires.</summary>
    RuntimeOnly,
}

/// <summary>
/// An event with two kinds of listeners: scene-bound ones (a target object and a method, set up with
/// the scene and copied with it, each can be switched off and on) and run-time ones (delegates added
/// and removed by code). Scene-bound listeners run first, in order. A listener that throws is logged
/// and the others still run.
/// </summary>
public abstract class SceneEventBase : ISceneValueCloneable
{
    private protected sealed class SceneCall
    {
        public EngineObject? target;
        public string methodName = "";
        public SceneListenerState state = SceneListenerState.RuntimeOnly;
        public object? argument;
        public bool hasArgument;

        /// <summary>A code-bound call: receives the (remapped) target, and the event's value if any.</summary>
        public Delegate? bound;

        public SceneCall Copy(CloneContext ctx) => new()
        {
            target = ctx.Remap(target),
            methodName = methodName,
            state = state,
            argument = argument,
            hasArgument = hasArgument,
            bound = bound,
        };
    }

    private protected readonly List<SceneCall> _persistent = new();

    /// <summary>Where listener failures are written; the owning component sets it.</summary>
    public EngineLog? log { get; set; }

    public int GetPersistentEventCount() => _persistent.Count;
    public EngineObject? GetPersistentTarget(int index) => At(index).target;
    public string GetPersistentMethodName(int index) => At(index).methodName;
    public SceneListenerState GetPersistentListenerState(int index) => At(index).state;

    /// <summary>Switches one scene-bound listener off or back on.</summary>
    public void SetPersistentListenerState(int index, SceneListenerState state) => At(index).state = state;

    SceneCall At(int index) =>
        (uint)index < (uint)_persistent.Count
            ? _persistent[index]
            : throw new ArgumentOutOfRangeException(nameof(index), $"The event has {_persistent.Count} scene-bound listeners; no listener {index}.");

    /// <summary>Binds a method of a target by name: no parameters, or one (the event's value, or the given argument).</summary>
    public void AddPersistentListener(EngineObject target, string methodName) =>
        _persistent.Add(new SceneCall { target = target, methodName = methodName });

    /// <summary>Binds a method of a target by name with a fixed argument.</summary>
    public void AddPersistentListener(EngineObject target, string methodName, object? argument) =>
        _persistent.Add(new SceneCall { target = target, methodName = methodName, argument = argument, hasArgument = true });

    public void RemovePersistentListener(int index)
    {
        _ = At(index);
        _persistent.RemoveAt(index);
    }

    private protected void AddBound(EngineObject target, string name, Delegate call) =>
        _persistent.Add(new SceneCall { target = target, methodName = name, bound = call });

    private protected abstract SceneEventBase CreateEmpty();

    public object CloneForScene(CloneContext context)
    {
        var copy = CreateEmpty();
        foreach (var c in _persistent) copy._persistent.Add(c.Copy(context));
        return copy;
    }

    private protected void Fail(Exception e, string what, ref List<Exception>? errors)
    {
        if (log is not null)
        {
            log.LogError($"Listener {what} failed: {e}");
            return;
        }
        (errors ??= new List<Exception>()).Add(e);
    }

    private protected static void Rethrow(List<Exception>? errors)
    {
        if (errors is null) return;
        throw errors.Count == 1 ? new InvalidOperationException("An event listener failed.", errors[0]) : new AggregateException(errors);
    }

    private protected static string Describe(SceneCall c) => $"{c.target?.GetType().Name ?? "?"}.{c.methodName} on '{c.target?.name}'";

    private protected static void InvokeByName(SceneCall c, object? value, bool hasValue, Type? valueType)
    {
        var target = c.target!;
        var m = MethodCache.Find(target.GetType(), c.methodName, c.hasArgument ? c.argument?.GetType() : valueType, c.hasArgument || hasValue);
        if (m is null) throw new MissingMethodException(target.GetType().Name, c.methodName);
        var ps = m.GetParameters();
        if (ps.Length == 0) m.Invoke(target, null);
        else m.Invoke(target, [c.hasArgument ? c.argument : value]);
    }

    static class MethodCache
    {
        static readonly ConcurrentDictionary<(Type, string, Type?, bool), MethodInfo?> Cache = new();

        public static MethodInfo? Find(Type type, string name, Type? argType, bool wantsArg) =>
            Cache.GetOrAdd((type, name, argType, wantsArg), static key =>
            {
                var (t, n, a, w) = key;
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
                MethodInfo? none = null;
                for (var ty = t; ty is not null; ty = ty.BaseType)
                {
                    foreach (var m in ty.GetMethods(flags | BindingFlags.DeclaredOnly))
                    {
                        if (m.Name != n || m.IsGenericMethodDefinition) continue;
                        var ps = m.GetParameters();
                        if (ps.Length == 1 && w && (a is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsAssignableFrom(a))) return m;
                        if (ps.Length == 0) none ??= m;
                    }
                }
                return none;
            });
    }
}

/// <summary>An event without a value (a button's click).</summary>
public sealed class SceneEvent : SceneEventBase
{
    readonly List<Action> _runtime = new();
    Action[] _snapshot = [];
    bool _dirty;

    public void AddListener(Action call)
    {
        _runtime.Add(call);
        _dirty = true;
    }

    public void RemoveListener(Action call)
    {
        if (_runtime.Remove(call)) _dirty = true;
    }

    /// <summary>Removes the run-time listeners (scene-bound ones stay).</summary>
    public void RemoveAllListeners()
    {
        _runtime.Clear();
        _dirty = true;
    }

    public int runtimeListenerCount => _runtime.Count;

    /// <summary>Binds a call to a target in code; it is copied with the scene, the copy receiving the copied target.</summary>
    public void AddPersistentListener<T>(T target, Action<T> call, string name = "") where T : EngineObject =>
        AddBound(target, name, (Action<EngineObject>)(o => call((T)o)));

    public void Invoke()
    {
        List<Exception>? errors = null;
        for (int i = 0; i < _persistent.Count; i++)
        {
            var c = _persistent[i];
            if (c.state == SceneListenerState.Off || !c.target) continue;
            try
            {
                if (c.bound is Action<EngineObject> b) b(c.target!);
                else InvokeByName(c, null, false, null);
            }
            catch (Exception e)
            {
                Fail(e is TargetInvocationException { InnerException: { } inner } ? inner : e, Describe(c), ref errors);
            }
        }
        if (_dirty)
        {
            _snapshot = _runtime.ToArray();
            _dirty = false;
        }
        foreach (var a in _snapshot)
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                Fail(e, a.Method.Name, ref errors);
            }
        }
        Rethrow(errors);
    }

    private protected override SceneEventBase CreateEmpty() => new SceneEvent();
}

/// <summary>An event with a value (a slider's value, a toggle's state).</summary>
public sealed class SceneEvent<T0> : SceneEventBase
{
    readonly List<Action<T0>> _runtime = new();
    Action<T0>[] _snapshot = [];
    bool _dirty;

    public void AddListener(Action<T0> call)
    {
        _runtime.Add(call);
        _dirty = true;
    }

    public void RemoveListener(Action<T0> call)
    {
        if (_runtime.Remove(call)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _runtime.Clear();
        _dirty = true;
    }

    public int runtimeListenerCount => _runtime.Count;

    /// <summary>Binds a call to a target in code; it receives the target and the event's value.</summary>
    public void AddPersistentListener<T>(T target, Action<T, T0> call, string name = "") where T : EngineObject =>
        AddBound(target, name, (Action<EngineObject, T0>)((o, v) => call((T)o, v)));

    public void Invoke(T0 value)
    {
        List<Exception>? errors = null;
        for (int i = 0; i < _persistent.Count; i++)
        {
            var c = _persistent[i];
            if (c.state == SceneListenerState.Off || !c.target) continue;
            try
            {
                if (c.bound is Action<EngineObject, T0> b) b(c.target!, value);
                else InvokeByName(c, value, true, typeof(T0));
            }
            catch (Exception e)
            {
                Fail(e is TargetInvocationException { InnerException: { } inner } ? inner : e, Describe(c), ref errors);
            }
        }
        if (_dirty)
        {
            _snapshot = _runtime.ToArray();
            _dirty = false;
        }
        foreach (var a in _snapshot)
        {
            try
            {
                a(value);
            }
            catch (Exception e)
            {
                Fail(e, a.Method.Name, ref errors);
            }
        }
        Rethrow(errors);
    }

    private protected override SceneEventBase CreateEmpty() => new SceneEvent<T0>();
}
