using System.Collections.Concurrent;
using System.Numerics;

namespace Zentopo.Engine;

/// <summary>Settings an engine is made with.</summary>
public sealed class EngineOptions
{
    /// <summary>
    /// Where real time comes from. Hosts pass their monotonic clock; without one the engine gets a
    /// <see cref="ManualClock"/>, and its time moves only as that clock is advanced.
    /// </summary>
    public IClock? Clock { get; init; }
    public IInputSource? Input { get; init; }
    public int Seed { get; init; } = 1;
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
}

/// <summary>
/// A subsystem that hooks into the frame (physics, animations, audio, the interface canvas...).
/// Every method has an empty default so a system overrides only what it needs.
/// </summary>
public abstract class EngineSystem
{
    public GameEngine Engine { get; internal set; } = null!;

    /// <summary>Order among systems at the same hook; lower runs first.</summary>
    public virtual int Order => 0;

    protected internal virtual void OnAttached()
    {
    }

    /// <summary>After the input snapshot, before fixed steps.</summary>
    protected internal virtual void OnFrameStart()
    {
    }

    /// <summary>Inside a fixed step, after every FixedUpdate.</summary>
    protected internal virtual void OnFixedStep(float dt)
    {
    }

    /// <summary>After Update and timed routines: value animations run here.</summary>
    protected internal virtual void OnAnimate()
    {
    }

    /// <summary>After LateUpdate, before the destroy queue.</summary>
    protected internal virtual void OnLateFrame()
    {
    }

    /// <summary>Last step of the frame, after destruction.</summary>
    protected internal virtual void OnFrameEnd()
    {
    }

    /// <summary>A component became enabled on a live object, or stopped being so.</summary>
    protected internal virtual void OnComponentStateChanged(Component component, bool on)
    {
    }

    /// <summary>An object or component is being destroyed (before it is marked destroyed).</summary>
    protected internal virtual void OnDestroying(EngineObject target)
    {
    }

    /// <summary>The engine is shutting down.</summary>
    protected internal virtual void OnShutdown()
    {
    }
}

/// <summary>
/// One running game: clock, input, scenes, objects, routines and subsystems. The current engine
/// is ambient on its thread only so that static accessors such as a singleton's Instance work.
/// </summary>
public sealed partial class GameEngine : IDisposable
{
    [ThreadStatic] static GameEngine? _current;

    readonly IClock _clock;
    readonly IInputSource? _inputSource;
    readonly List<EngineSystem> _systems = new();
    readonly UpdateList _fixedList = new();
    readonly UpdateList _updateList = new();
    readonly UpdateList _lateList = new();
    readonly List<Component> _startQueue = new();
    readonly List<Component> _startScratch = new();
    readonly List<EngineObject> _destroyQueue = new();
    readonly List<(EngineObject target, float at)> _delayedDestroy = new();
    readonly List<Component> _suspendedComponents = new();
    readonly ConcurrentQueue<Action> _mainThreadQueue = new();
    double _lastNow = double.NaN;
    double _fixedAccumulator;
    int _suspendDepth;
    int _templateDepth;
    bool _disposed;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        _clock = options.Clock ?? new ManualClock();
        _inputSource = options.Input;
        Random = new GameRandom(options.Seed);
        Screen = new ScreenState(options.ScreenWidth, options.ScreenHeight);
        Input = new InputState(this);
        SceneManager = new SceneManager(this);
        Resources = new ResourceLibrary(this);
        Routines = new RoutineScheduler(this);
        Messages = new MessageRouter(this);
        Render = new RenderSettings();
        _lastNow = _clock.Now; // the first frame's time runs from the engine's creation
        _current = this;
    }

    /// <summary>The engine running on this thread, if any.</summary>
    public static GameEngine? Current => _current;

    /// <summary>Makes this engine the thread's current one (the engine does this itself at every frame).</summary>
    public void MakeCurrent() => _current = this;

    public GameTime Time { get; } = new();
    public InputState Input { get; }
    public ScreenState Screen { get; }
    public EngineLog Log { get; } = new();
    public GameRandom Random { get; }
    public SceneManager SceneManager { get; }
    public ResourceLibrary Resources { get; }
    public RenderSettings Render { get; }

    /// <summary>Device-facing services (stored settings, web, haptics, notifications, addresses).</summary>
    public Services.EngineServices Services { get; } = new();
    internal RoutineScheduler Routines { get; }
    internal MessageRouter Messages { get; }

    /// <summary>Set when something asked the program to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised once when quitting is asked for; the host runs it before closing.</summary>
    public event Action? Quitting;

    internal bool BuildingTemplate => _templateDepth > 0;

    // ---------------------------------------------------------------- systems

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Engine = this;
        // Stable by order: systems of the same order keep the order they were added in.
        int at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > system.Order) at--;
        _systems.Insert(at, system);
        system.OnAttached();
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>(Func<T> create) where T : EngineSystem => GetSystem<T>() ?? AddSystem(create());

    public IReadOnlyList<EngineSystem> Systems => _systems;

    // ---------------------------------------------------------------- the frame

    /// <summary>
    /// Runs one frame: input snapshot, fixed steps, Update, routines, value animations, LateUpdate,
    /// destroy queue. Drawing is the host's, after this returns.
    /// </summary>
    public void Frame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _current = this;
        double now = _clock.Now;
        float raw = double.IsNaN(_lastNow) ? 0f : (float)(now - _lastNow);
        _lastNow = now;
        float unscaled = Math.Clamp(raw, 0f, Time.maximumDeltaTime);
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaled;
        Time.unscaledTime += unscaled;
        Time.realtimeSinceStartup = (float)now;
        Time.frameDeltaTime = unscaled * Time.timeScale;
        Time.deltaTime = Time.frameDeltaTime;
        Time.time += Time.frameDeltaTime;
        Time.frameMoment = unscaled;

        Input.BeginFrame(_inputSource, unscaled);
        while (_mainThreadQueue.TryDequeue(out var work)) Guard(work, "main-thread work");
        SceneManager.ProcessFrameStart();
        RunStarts();
        RunSystems(Hook.FrameStart, 0f);

        // Fixed steps from an accumulator of scaled time.
        double carried = _fixedAccumulator;
        _fixedAccumulator += Time.frameDeltaTime;
        float fdt = Time.fixedDeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= fdt - 1e-7 && steps < Time.maximumFixedStepsPerFrame)
        {
            _fixedAccumulator -= fdt;
            steps++;
            Time.inFixedTimeStep = true;
            Time.deltaTime = fdt;
            Time.fixedTime += fdt;
            Time.fixedStepCount++;
            Time.frameMoment = FixedStepMoment(steps * (double)fdt - carried, unscaled);
            _fixedList.Run(this, static c => c.FixedUpdate());
            RunSystems(Hook.FixedStep, fdt);
            Routines.StepFixed();
            Time.inFixedTimeStep = false;
            Time.deltaTime = Time.frameDeltaTime;
            RunStarts();
        }
        // Steps beyond the cap are dropped, not carried into later frames.
        if (steps == Time.maximumFixedStepsPerFrame && _fixedAccumulator >= fdt) _fixedAccumulator %= fdt;
        Time.frameMoment = unscaled;

        RunStarts();
        _updateList.Run(this, static c => c.Update());
        Routines.StepFrame();
        RunSystems(Hook.Animate, 0f);
        _lateList.Run(this, static c => c.LateUpdate());
        RunSystems(Hook.LateFrame, 0f);
        Routines.StepEndOfFrame();
        ProcessDestroys();
        RunSystems(Hook.FrameEnd, 0f);
    }

    /// <summary>Where in the frame's real time a fixed step ending <paramref name="scaledIntoFrame"/> seconds of game time into it falls.</summary>
    float FixedStepMoment(double scaledIntoFrame, float unscaled) =>
        Time.timeScale > 0f ? Math.Clamp((float)(scaledIntoFrame / Time.timeScale), 0f, unscaled) : unscaled;

    enum Hook
    {
        FrameStart,
        FixedStep,
        Animate,
        LateFrame,
        FrameEnd,
    }

    // Index loop without delegates: no garbage per frame, and a system added by a hook does not break the walk.
    void RunSystems(Hook hook, float dt)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            try
            {
                switch (hook)
                {
                    case Hook.FrameStart: s.OnFrameStart(); break;
                    case Hook.FixedStep: s.OnFixedStep(dt); break;
                    case Hook.Animate: s.OnAnimate(); break;
                    case Hook.LateFrame: s.OnLateFrame(); break;
                    default: s.OnFrameEnd(); break;
                }
            }
            catch (Exception e)
            {
                Log.LogException(e, s.GetType().Name);
            }
        }
    }

    void NotifyStateChanged(Component c, bool on)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            try
            {
                s.OnComponentStateChanged(c, on);
            }
            catch (Exception e)
            {
                Log.LogException(e, s.GetType().Name);
            }
        }
    }

    void NotifyDestroying(EngineObject target)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            try
            {
                s.OnDestroying(target);
            }
            catch (Exception e)
            {
                Log.LogException(e, s.GetType().Name);
            }
        }
    }

    internal void Guard(Action a, string what)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.LogException(e, what);
        }
    }

    internal void GuardComponent(Component c, Action<Component> a, string step)
    {
        try
        {
            a(c);
        }
        catch (Exception e)
        {
            string owner = c.IsAttached ? c.gameObject.name : "(detached)";
            Log.LogError($"{c.GetType().Name}.{step} on '{owner}' failed: {e}");
        }
    }

    /// <summary>Queues work finished on another thread to run at the start of the next frame.</summary>
    public void Post(Action work) => _mainThreadQueue.Enqueue(work);

    /// <summary>Asks the program to quit: the Quitting handlers run once, then the host closes.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        var handlers = Quitting;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
            Guard((Action)d, "quit");
    }

    // ---------------------------------------------------------------- lifecycle

    internal void OnComponentAdded(Component c)
    {
        if (_suspendDepth > 0 || c.gameObject.isTemplate)
        {
            if (!c.gameObject.isTemplate) _suspendedComponents.Add(c);
            return;
        }
        RefreshState(c);
    }

    /// <summary>Brings a component's Awake/OnEnable/OnDisable in line with its object and flag.</summary>
    internal void RefreshState(Component c)
    {
        if (c._destroyed || !c.IsAttached) return;
        var go = c.gameObject;
        if (go.isTemplate || _suspendDepth > 0 && _suspendedComponents.Contains(c)) return;
        c._typeInfo ??= TypeInfoCache.Get(c.GetType());
        if (go.IsLive && !c._awoken)
        {
            c._awoken = true;
            GuardComponent(c, static x => x.Awake(), "Awake");
            if (c._destroyed || !c.IsAttached) return;
        }
        bool want = go.IsLive && c.enabled && !c._destroyed && c._awoken;
        if (want && !c._isOn)
        {
            c._isOn = true;
            Register(c);
            GuardComponent(c, static x => x.OnEnable(), "OnEnable");
            NotifyStateChanged(c, true);
            if (!c._started && !c._startQueued && c._typeInfo.HasStart)
            {
                c._startQueued = true;
                _startQueue.Add(c);
            }
            else if (!c._typeInfo.HasStart) c._started = true;
        }
        else if (!want && c._isOn)
        {
            c._isOn = false;
            Unregister(c);
            GuardComponent(c, static x => x.OnDisable(), "OnDisable");
            NotifyStateChanged(c, false);
        }
    }

    void Register(Component c)
    {
        var info = c._typeInfo!;
        if (info.HasFixedUpdate) _fixedList.Add(c);
        if (info.HasUpdate) _updateList.Add(c);
        if (info.HasLateUpdate) _lateList.Add(c);
    }

    void Unregister(Component c)
    {
        _fixedList.Remove(c);
        _updateList.Remove(c);
        _lateList.Remove(c);
    }

    void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startScratch.Clear();
        _startScratch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var c in _startScratch)
        {
            c._startQueued = false;
            if (c._destroyed || c._started || PendingDestroy(c)) continue;
            if (!c._isOn)
            {
                continue; // re-queued when it is enabled again
            }
            c._started = true;
            GuardComponent(c, static x => x.Start(), "Start");
        }
        _startScratch.Clear();
    }

    /// <summary>The component or one of its objects up the hierarchy is queued for destruction.</summary>
    static bool PendingDestroy(Component c)
    {
        if (c._destroyQueued) return true;
        if (!c.IsAttached) return false;
        for (Transform? t = c.gameObject.transform; t is not null; t = t.parent)
            if (t.gameObject._destroyQueued) return true;
        return false;
    }

    internal void OnActiveChanged(GameObject go)
    {
        bool live = go.IsLive;
        foreach (var g in go.SelfAndDescendants())
        {
            foreach (var c in g.Components.ToArray()) RefreshState(c);
            if (!live) Routines.StopAllOnObject(g);
        }
    }

    internal void OnHierarchyChanged(GameObject go)
    {
        if (_suspendDepth > 0) return;
        foreach (var g in go.SelfAndDescendants())
        {
            foreach (var c in g.Components.ToArray()) RefreshState(c);
            if (!g.IsLive) Routines.StopAllOnObject(g);
        }
    }

    /// <summary>Creates objects without lifecycle calls until the matching resume; used while a scene or clone is built.</summary>
    internal void SuspendLifecycle() => _suspendDepth++;

    internal void ResumeLifecycle()
    {
        if (--_suspendDepth > 0) return;
        var pending = _suspendedComponents.ToArray();
        _suspendedComponents.Clear();
        foreach (var c in pending) RefreshState(c);
    }

    /// <summary>Builds a template: objects created inside are templates (never live, only copied).</summary>
    public GameObject BuildTemplate(Func<GameObject> build)
    {
        _templateDepth++;
        try
        {
            return build();
        }
        finally
        {
            _templateDepth--;
        }
    }

    // ---------------------------------------------------------------- destroying

    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target._destroyed) return;
        if (target is Transform)
        {
            Log.LogError("Destroying a transform is not allowed; destroy its object instead.");
            return;
        }
        if (delay > 0f && float.IsFinite(delay))
        {
            _delayedDestroy.Add((target, Time.time + delay));
            return;
        }
        QueueDestroy(target);
    }

    void QueueDestroy(EngineObject target)
    {
        if (target._destroyQueued || target._destroyed) return;
        target._destroyQueued = true;
        _destroyQueue.Add(target);
    }

    /// <summary>Destroys at once instead of at the end of the frame.</summary>
    public void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target._destroyed) return;
        switch (target)
        {
            case GameObject go:
                DestroyObjectNow(go);
                break;
            case Transform:
                Log.LogError("Destroying a transform is not allowed; destroy its object instead.");
                break;
            case Component c:
                DestroyComponentNow(c);
                break;
            default:
                NotifyDestroying(target);
                target._destroyed = true;
                break;
        }
    }

    void ProcessDestroys()
    {
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroy[i].at <= Time.time + 1e-6f)
            {
                var t = _delayedDestroy[i].target;
                _delayedDestroy.RemoveAt(i);
                QueueDestroy(t);
            }
        }
        int guard = 0;
        while (_destroyQueue.Count > 0 && guard++ < 64)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var t in batch)
            {
                t._destroyQueued = false;
                DestroyImmediate(t);
            }
        }
    }

    void DestroyObjectNow(GameObject go)
    {
        var all = go.SelfAndDescendants().ToList();
        // Disable first (deepest last is fine), then OnDestroy, then detach.
        foreach (var g in all)
        {
            foreach (var c in g.Components.ToArray())
            {
                if (c._isOn)
                {
                    c._isOn = false;
                    Unregister(c);
                    GuardComponent(c, static x => x.OnDisable(), "OnDisable");
                    NotifyStateChanged(c, false);
                }
            }
        }
        foreach (var g in all)
        {
            foreach (var c in g.Components.ToArray())
            {
                if (c._awoken && c is not Transform) GuardComponent(c, static x => x.OnDestroy(), "OnDestroy");
                Routines.StopAll(c);
                NotifyDestroying(c);
            }
            NotifyDestroying(g);
        }
        go.transform.RemoveFromParentForDestroy();
        go.DetachFromSceneRoots();
        foreach (var g in all)
        {
            foreach (var c in g.Components) c._destroyed = true;
            g._destroyed = true;
        }
        _startQueue.RemoveAll(static c => c._destroyed);
    }

    void DestroyComponentNow(Component c)
    {
        if (c._isOn)
        {
            c._isOn = false;
            Unregister(c);
            GuardComponent(c, static x => x.OnDisable(), "OnDisable");
            NotifyStateChanged(c, false);
        }
        if (c._awoken) GuardComponent(c, static x => x.OnDestroy(), "OnDestroy");
        Routines.StopAll(c);
        NotifyDestroying(c);
        if (c.IsAttached) c.gameObject.RemoveComponent(c);
        c._destroyed = true;
        _startQueue.Remove(c);
    }

    public void DontDestroyOnLoad(GameObject target)
    {
        if (target.isTemplate) return;
        var root = target.transform.root.gameObject;
        root.DetachFromSceneRoots();
        root.AttachToSceneRoots(SceneManager.KeptScene);
    }

    // ---------------------------------------------------------------- finding

    public IEnumerable<GameObject> AllRootObjects()
    {
        foreach (var s in SceneManager.LoadedScenesWithKept())
            foreach (var r in s.roots.ToArray())
                yield return r;
    }

    /// <summary>The first enabled component of a type on an active object in the loaded scenes.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var root in AllRootObjects())
        {
            var found = FindIn<T>(root);
            if (found is not null) return found;
        }
        return null;
    }

    static T? FindIn<T>(GameObject go) where T : class
    {
        if (!go.activeSelf || go._destroyed) return null;
        foreach (var c in go.Components)
            if (c is T t && c.enabled && !c._destroyed) return t;
        foreach (var child in go.transform._children)
        {
            var f = FindIn<T>(child.gameObject);
            if (f is not null) return f;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var root in AllRootObjects()) root.CollectInChildren(list, false);
        return list.Where(x => x is not Component c || c.enabled).ToArray();
    }

    /// <summary>Finds an active object by name anywhere in the loaded scenes.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in AllRootObjects())
            foreach (var g in root.SelfAndDescendants())
                if (g.name == name && g.activeInHierarchy) return g;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var root in AllRootObjects())
            foreach (var g in root.SelfAndDescendants())
                if (g.tag == tag && g.activeInHierarchy) return g;
        return null;
    }

    /// <summary>The first enabled camera tagged "MainCamera" in the loaded scenes.</summary>
    public Camera? MainCamera
    {
        get
        {
            // Same answer as the first tagged camera of Camera.Enabled (depth order), without building the list.
            Camera? best = null;
            if (SceneManager.ActiveSceneOrNull is { } active) FindMainCamera(active.roots, ref best);
            FindMainCamera(SceneManager.KeptScene.roots, ref best);
            return best;
        }
    }

    static void FindMainCamera(List<GameObject> roots, ref Camera? best)
    {
        for (int i = 0; i < roots.Count; i++) FindMainCamera(roots[i], ref best);
    }

    static void FindMainCamera(GameObject go, ref Camera? best)
    {
        if (!go.activeSelf || go._destroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Camera cam && cam.enabled && !cam._destroyed && cam.CompareTag("MainCamera") && (best is null || cam.depth < best.depth))
                best = cam;
        }
        var children = go.transform._children;
        for (int i = 0; i < children.Count; i++) FindMainCamera(children[i].gameObject, ref best);
    }

    // ---------------------------------------------------------------- cloning

    public GameObject Instantiate(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays) =>
        Cloner.Clone(this, original, parent, position, rotation, worldPositionStays).root;

    public T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays) where T : Component
    {
        var (_, map) = Cloner.Clone(this, original.gameObject, parent, position, rotation, worldPositionStays);
        return (T)map[original];
    }

    public void Dispose()
    {
        if (_disposed) return;
        foreach (var s in _systems) Guard(s.OnShutdown, s.GetType().Name);
        _disposed = true;
        if (ReferenceEquals(_current, this)) _current = null;
    }

    /// <summary>Counts for leak checks in tests: live routines, pending destroys, updatable components.</summary>
    public (int routines, int updating, int pendingDestroys) Census() =>
        (Routines.Count, _updateList.Count + _fixedList.Count + _lateList.Count, _destroyQueue.Count + _delayedDestroy.Count);
}

/// <summary>A list of components called each frame that tolerates changes while it is being run.</summary>
internal sealed class UpdateList
{
    readonly List<Component> _items = new();
    Component[] _scratch = new Component[64];

    public int Count => _items.Count;
    public void Add(Component c) => _items.Add(c);
    public void Remove(Component c) => _items.Remove(c);

    public void Run(GameEngine engine, Action<Component> call)
    {
        int n = _items.Count;
        if (n == 0) return;
        if (_scratch.Length < n) _scratch = new Component[Math.Max(n, _scratch.Length * 2)];
        _items.CopyTo(_scratch);
        for (int i = 0; i < n; i++)
        {
            var c = _scratch[i];
            _scratch[i] = null!;
            // No step before Start (a component whose Start was skipped, e.g. destroyed in Awake, never steps).
            if (!c._isOn || c._destroyed || !c._started) continue;
            try
            {
                call(c);
            }
            catch (Exception e)
            {
                string owner = c.IsAttached ? c.gameObject.name : "(detached)";
                engine.Log.LogError($"{c.GetType().Name} on '{owner}' failed: {e}");
            }
        }
    }
}

/// <summary>Which lifecycle methods a component type overrides, found once per type.</summary>
internal static class TypeInfoCache
{
    internal sealed class Entry
    {
        public bool HasStart, HasUpdate, HasFixedUpdate, HasLateUpdate;
    }

    static readonly ConcurrentDictionary<Type, Entry> Cache = new();

    public static Entry Get(Type t) => Cache.GetOrAdd(t, static type => new Entry
    {
        HasStart = Overrides(type, "Start"),
        HasUpdate = Overrides(type, "Update"),
        HasFixedUpdate = Overrides(type, "FixedUpdate"),
        HasLateUpdate = Overrides(type, "LateUpdate"),
    });

    static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
