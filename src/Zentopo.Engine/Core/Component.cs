/*
 * Base class for what is attached to a scene object. It holds the link to that object and the
 * state flags the engine keeps for each component, and forwards lookups, cloning, destruction and
 * timed routines to the object or its engine. Attach must come before nearly all of this, since
 * the services are reached through gameObject. The lifecycle methods are empty hooks for
 * subclasses, and changes to enabled go back to the engine through RefreshState.
 */
using System.Collections;
using System.Numerics;

namespace Zentopo.Engine;

/// <summary>
/// A piece of behaviour or data on a scene object. Game components override the lifecycle
/// methods they need; the engine calls only the ones a type overrides.
/// </summary>
public abstract partial class Component : EngineObject
{
    /// <summary>
    /// Null before Attach and after Detach.
    /// </summary>
    GameObject? _gameObject;
    bool _enabled = true;
    /// <summary>
    /// Gates OnDestroy: when destroyed, a component that has not awoken gets no such call.
    /// </summary>
    internal bool _awoken;
    internal bool _started;
    /// <summary>
    /// The engine's record that the component is on, kept apart from the _enabled wish: an enabled
    /// component on an inactive object is not on.
    /// </summary>
    internal bool _isOn;
    internal bool _startQueued;
    internal TypeInfoCache.Entry? _typeInfo;

    /// <summary>
    /// Throws while unattached, and so do transform, engine, tag and the services below, which go
    /// through it.
    /// </summary>
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Transform transform => gameObject.transform;
    public GameEngine engine => gameObject.engine;
    public bool IsAttached => _gameObject is not null;

    /// <summary>
    /// Shares the name of the scene object, so setting it renames that object. Unattached, it reads
    /// as the type name and a set is ignored.
    /// </summary>
    public override string name
    {
        get => _gameObject?.name ?? GetType().Name;
        set
        {
            if (_gameObject is not null) _gameObject.name = value;
        }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>Whether this component takes part in updates. Transforms are always enabled.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            // Setting the same value again does nothing, so the engine is not asked to refresh
            // twice.
            if (_enabled == value) return;
            _enabled = value;
            // An unattached component only stores the value, because engine would throw here; a
            // destroyed one must not be switched on again.
            if (_gameObject is not null && !_destroyed) engine.RefreshState(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _isOn;

    // Engine services, reached through the component.
    protected GameTime Time => engine.Time;
    protected InputState Input => engine.Input;
    protected ScreenState Screen => engine.Screen;
    protected EngineLog Debug => engine.Log;
    protected GameRandom Random => engine.Random;
    protected SceneManager SceneManager => engine.SceneManager;
    protected ResourceLibrary Resources => engine.Resources;
    protected Physics Physics => engine.Physics;
    protected Physics2D Physics2D => engine.Physics2D;

    // Lifecycle. Overridden methods are found once per type.
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>
    /// During destruction this runs after _isOn is cleared, so isActiveAndEnabled already reads
    /// false inside it.
    /// </summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>
    /// Runs while the component is still attached and not yet marked destroyed, so gameObject and
    /// its sibling components can still be reached.
    /// </summary>
    protected internal virtual void OnDestroy()
    {
    }

    // Finding components.
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>The first enabled component of a type on an active object in the loaded scenes.</summary>
    public T? FindObjectOfType<T>() where T : class => engine.FindObjectOfType<T>();
    public T[] FindObjectsOfType<T>() where T : class => engine.FindObjectsOfType<T>();

    // Messages.
    public void SendMessage(string methodName, object? value = null, bool requireReceiver = false) =>
        gameObject.SendMessage(methodName, value, requireReceiver);

    // Creating and destroying.
    public GameObject Instantiate(GameObject original) => engine.Instantiate(original, null, null, null, true);
    /// <summary>
    /// Passes false for worldPositionStays, so the clone keeps its local pose: an original at local
    /// (1, 0, 0) ends up at (1, 0, 0) relative to the new parent.
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform? parent) => engine.Instantiate(original, parent, null, null, false);
    public GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays) => engine.Instantiate(original, parent, null, null, worldPositionStays);
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) => engine.Instantiate(original, null, position, rotation, true);
    /// <summary>
    /// Position and rotation are in world space even when a parent is given.
    /// </summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent) => engine.Instantiate(original, parent, position, rotation, true);
    /// <summary>
    /// Clones the whole scene object that holds the component and returns the matching component of
    /// the copy.
    /// </summary>
    public T Instantiate<T>(T original) where T : Component => engine.Instantiate(original, null, null, null, true);
    public T Instantiate<T>(T original, Transform? parent) where T : Component => engine.Instantiate(original, parent, null, null, false);
    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component => engine.Instantiate(original, parent, position, rotation, true);

    /// <summary>
    /// Takes effect when the engine works through its destroy queue, so the target stays usable for
    /// the rest of the calling method.
    /// </summary>
    public void Destroy(EngineObject? target, float delay = 0f) => engine.Destroy(target, delay);
    public void DontDestroyOnLoad(GameObject target) => engine.DontDestroyOnLoad(target);

    // Timed routines.
    public Coroutine StartCoroutine(IEnumerator routine) => engine.Routines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) => engine.Routines.Stop(routine);
    /// <summary>
    /// Stops the routines owned by this component; destroying it does the same.
    /// </summary>
    public void StopAllCoroutines() => engine.Routines.StopAll(this);

    /// <summary>Calls the named method of this component after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => engine.Routines.InvokeLater(this, methodName, delay);
    /// <summary>
    /// A null name stands for every pending call of this component.
    /// </summary>
    public void CancelInvoke() => engine.Routines.CancelInvokes(this, null);
    public void CancelInvoke(string methodName) => engine.Routines.CancelInvokes(this, methodName);

    /// <summary>Copies this component's scene values from <paramref name="source"/> into a fresh clone.</summary>
    protected internal virtual void CopySceneValues(Component source, CloneContext context) =>
        SceneValueCopier.Copy(source, this, context);

    /// <summary>
    /// Only stores the link; adding the component to the object's list is up to the caller.
    /// </summary>
    internal void Attach(GameObject go) => _gameObject = go;

    internal void Detach()
    {
        _gameObject = null;
    }

    /// <summary>
    /// Changes the flag without RefreshState, for a clone that is still being put together.
    /// </summary>
    internal void SetEnabledSilently(bool value) => _enabled = value;
}
