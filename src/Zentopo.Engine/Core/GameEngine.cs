using System.Collections.Concurrent;

namespace Zentopo.Engine;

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
