namespace Zentopo.Engine;

/// <summary>A loaded scene: its root objects in sibling order.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }
    internal readonly List<GameObject> roots = new();
    public GameObject[] GetRootGameObjects() => roots.ToArray();
    public int rootCount => roots.Count;

    /// <summary>The root objects in scene order, without copying them.</summary>
    public ReadOnlyItems<GameObject> Roots => new(roots);
    public override string ToString() => $"{name} ({buildIndex})";
}

/// <summary>What a scene builder gets: the engine and the scene its objects go into.</summary>
public sealed class SceneBuildContext(GameEngine engine, Scene scene)
{
    public GameEngine Engine { get; } = engine;
    public Scene Scene { get; } = scene;
}

/// <summary>A registered scene: build index, name, a title for people, and the code that builds its content.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, string Title, Action<SceneBuildContext> Build);

/// <summary>A background scene load. Done (and its completion raised) the frame after the scene is in.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(SceneDefinition definition) => Definition = definition;

    internal SceneDefinition Definition { get; }
    internal bool Loaded;
    internal int DoneFrame;

    public bool isDone { get; internal set; }
    public float progress { get; internal set; }

    /// <summary>While false the load waits at 0.9 progress; set true to let the scene in.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? completed;

    internal void RaiseCompleted(GameEngine engine)
    {
        var handlers = completed;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
            engine.Guard(() => ((Action<AsyncOperation>)d)(this), "scene load completion");
    }
}

/// <summary>Scenes by build index and name; loads one at a time in single mode, keeping kept objects.</summary>
public sealed class SceneManager
{
    readonly GameEngine _engine;
    readonly SortedDictionary<int, SceneDefinition> _byIndex = new();
    readonly Dictionary<string, SceneDefinition> _byName = new(StringComparer.OrdinalIgnoreCase);
    readonly List<AsyncOperation> _pending = new();
    readonly List<AsyncOperation> _finishing = new();
    Scene? _active;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        KeptScene = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
    }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene KeptScene { get; }

    /// <summary>Raised after a scene's objects are built and awake, before their Start.</summary>
    public event Action<Scene>? sceneLoaded;

    public IReadOnlyCollection<SceneDefinition> Definitions => _byIndex.Values;
    public int sceneCountInBuildSettings => _byIndex.Count;

    public void Register(SceneDefinition def)
    {
        if (_byIndex.TryGetValue(def.BuildIndex, out var existing))
            throw new ArgumentException($"Build index {def.BuildIndex} is taken by '{existing.Name}'; cannot register '{def.Name}'.");
        if (_byName.TryGetValue(def.Name, out var byName))
            throw new ArgumentException($"Scene name '{def.Name}' is taken (build index {byName.BuildIndex}).");
        _byIndex[def.BuildIndex] = def;
        _byName[def.Name] = def;
    }

    public SceneDefinition? Find(int buildIndex) => _byIndex.GetValueOrDefault(buildIndex);
    public SceneDefinition? Find(string nameOrIndex)
    {
        if (_byName.TryGetValue(nameOrIndex, out var d)) return d;
        return int.TryParse(nameOrIndex, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int i) ? Find(i) : null;
    }

    public Scene GetActiveScene() => GetActiveSceneOrDefault();

    internal Scene? ActiveSceneOrNull => _active;

    internal Scene GetActiveSceneOrDefault()
    {
        if (_active is null)
        {
            _active = new Scene("Untitled", -1) { isLoaded = true };
        }
        return _active;
    }

    internal IEnumerable<Scene> LoadedScenesWithKept()
    {
        if (_active is not null) yield return _active;
        yield return KeptScene;
    }

    /// <summary>Starts loading a scene by build index; null (and an error line) when none has it.</summary>
    public AsyncOperation? LoadSceneAsync(int buildIndex)
    {
        var def = Find(buildIndex);
        if (def is null)
        {
            _engine.Log.LogError($"Scene with build index {buildIndex} is not registered.");
            return null;
        }
        return Queue(def);
    }

    /// <summary>Starts loading a scene by name (or by its build index as text).</summary>
    public AsyncOperation? LoadSceneAsync(string name)
    {
        var def = Find(name);
        if (def is null)
        {
            _engine.Log.LogError($"Scene '{name}' is not registered.");
            return null;
        }
        return Queue(def);
    }

    /// <summary>Loads at the start of the next frame (same as the background load, without a handle).</summary>
    public void LoadScene(int buildIndex) => LoadSceneAsync(buildIndex);
    public void LoadScene(string name) => LoadSceneAsync(name);

    AsyncOperation Queue(SceneDefinition def)
    {
        var op = new AsyncOperation(def);
        _pending.Add(op);
        return op;
    }

    /// <summary>Loads a scene now, in this call (tests and the host's first scene).</summary>
    public Scene LoadImmediately(string nameOrIndex)
    {
        var def = Find(nameOrIndex) ?? throw new ArgumentException($"Scene '{nameOrIndex}' is not registered.");
        return Build(def);
    }

    internal void ProcessFrameStart()
    {
        if (_finishing.Count > 0)
        {
            var done = _finishing.ToArray();
            _finishing.Clear();
            foreach (var op in done)
            {
                op.isDone = true;
                op.RaiseCompleted(_engine);
            }
        }
        if (_pending.Count == 0) return;
        var op0 = _pending[0];
        if (!op0.allowSceneActivation)
        {
            op0.progress = 0.9f;
            return;
        }
        _pending.RemoveAt(0);
        Build(op0.Definition);
        op0.progress = 1f;
        op0.Loaded = true;
        _finishing.Add(op0);
    }

    Scene Build(SceneDefinition def)
    {
        // Single mode: everything but the kept objects goes.
        if (_active is not null)
        {
            foreach (var root in _active.roots.ToArray()) _engine.DestroyImmediate(root);
            _active.isLoaded = false;
        }
        var scene = new Scene(def.Name, def.BuildIndex);
        _active = scene;
        _engine.SuspendLifecycle();
        try
        {
            def.Build(new SceneBuildContext(_engine, scene));
        }
        catch (Exception e)
        {
            _engine.Log.LogError($"Building scene '{def.Name}' failed: {e}");
        }
        finally
        {
            _engine.ResumeLifecycle();
        }
        scene.isLoaded = true;
        var handlers = sceneLoaded;
        if (handlers is not null)
            foreach (var d in handlers.GetInvocationList())
                _engine.Guard(() => ((Action<Scene>)d)(scene), "sceneLoaded");
        return scene;
    }
}

/// <summary>Templates and assets registered by path, built on first use.</summary>
public sealed class ResourceLibrary(GameEngine engine)
{
    readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> _built = new(StringComparer.Ordinal);

    /// <summary>Registers a template object: the builder runs once, inside a template build.</summary>
    public void RegisterTemplate(string path, Func<GameObject> build) =>
        _factories[path] = () => engine.BuildTemplate(build);

    /// <summary>Registers any asset (a clip, a sprite, a mesh) by path.</summary>
    public void Register<T>(string path, Func<T> build) where T : class => _factories[path] = build;

    public bool Has(string path) => _factories.ContainsKey(path);
    public IEnumerable<string> Paths => _factories.Keys;

    /// <summary>The asset at a path, or null with a warning when nothing is registered there.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (_built.TryGetValue(path, out var o)) return o as T;
        if (!_factories.TryGetValue(path, out var f))
        {
            engine.Log.LogError($"Resource not found: nothing is registered at '{path}'.");
            return null;
        }
        object built;
        try
        {
            built = f();
        }
        catch (Exception e)
        {
            engine.Log.LogError($"Building resource '{path}' failed: {e}");
            return null;
        }
        _built[path] = built;
        if (built is not T typed)
        {
            engine.Log.LogWarning($"Resource '{path}' is a {built.GetType().Name}, not a {typeof(T).Name}.");
            return null;
        }
        return typed;
    }

    public GameObject? Load(string path) => Load<GameObject>(path);
}
