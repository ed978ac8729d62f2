/*
 * Holds one object's flags and component list, and answers component lookups and messages on it,
 * above it and below it. The tree itself lives in the transforms: upward walks follow parent,
 * downward walks follow _children. Changes that affect liveness are stored here first and then
 * passed to the engine, which reads them back through IsLive to run lifecycle calls. Objects made
 * while a template is being built stay outside scenes for good, because the scene methods return
 * early for them.
 */
namespace Zentopo.Engine;

/// <summary>A scene object: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// In order of adding, which decides what GetComponent finds first. The constructor puts the
    /// transform at index 0, the slot ReplaceTransformForClone writes to.
    /// </summary>
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    int _layer;
    internal Scene? _scene;

    /// <summary>Creates an object in the current engine's active scene (or in the template being built).</summary>
    public GameObject(string name = "GameObject")
        : this(GameEngine.Current ?? throw new InvalidOperationException("No engine is running on this thread."), name)
    {
    }

    /// <summary>
    /// The object is already in its scene here, so unless the lifecycle is suspended or this is a
    /// template, one component's Awake runs before the next component is added.
    /// </summary>
    public GameObject(string name, params Type[] components)
        : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    /// <summary>Creates an object in the given engine's active scene (or in the template being built).</summary>
    public GameObject(GameEngine engine, string name)
    {
        this.engine = engine;
        this.name = name;
        // Fixed here for the object's whole life, and needed before the scene attachment below.
        isTemplate = engine.BuildingTemplate;
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        if (!isTemplate) AttachToSceneRoots(engine.SceneManager.GetActiveSceneOrDefault());
    }

    public GameEngine engine { get; }
    public Transform transform { get; private set; }
    public string tag { get; set; } = "Untagged";

    /// <summary>Created as a template: never updated or drawn, only copied by Instantiate.</summary>
    public bool isTemplate { get; }

    public int layer
    {
        get => _layer;
        // Out-of-range values are pulled in, not rejected: 40 becomes 31 and -3 becomes 0.
        set => _layer = Math.Clamp(value, 0, 31);
    }

    public Scene? scene => _scene;
    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        // Climbs to the root on each read; one inactive ancestor is enough for false. Only this
        // object's own destroyed flag is looked at, not its ancestors'.
        get
        {
            for (Transform? t = transform; t is not null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return !_destroyed;
        }
    }

    /// <summary>Active in the hierarchy of a live scene (not a template).</summary>
    internal bool IsLive => !isTemplate && !_destroyed && activeInHierarchy;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        // Stored before the engine is told, because OnActiveChanged reads IsLive, which depends on
        // it.
        _activeSelf = value;
        engine.OnActiveChanged(this);
    }

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T), () => new T());

    public Component AddComponent(Type type) =>
        AddComponent(type, () => (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException($"Cannot create {type.Name}.")));

    Component AddComponent(Type type, Func<Component> create)
    {
        if (_destroyed) throw new InvalidOperationException($"'{name}' is destroyed; cannot add {type.Name}.");
        // An object has one transform, so asking for a transform type replaces the present one
        // instead of adding a second. The comparison is by exact type: only the very same type
        // returns the existing transform. This path does not call OnComponentAdded.
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type == transform.GetType()) return transform;
            var nt = (Transform)create();
            nt.Attach(this);
            nt.AdoptHierarchyFrom(transform);
            // The new transform takes over the old one's list index, so the order of components
            // stays as it was.
            int i = _components.IndexOf(transform);
            transform.Detach();
            _components[i] = nt;
            transform = nt;
            return nt;
        }
        var c = create();
        c.Attach(this);
        _components.Add(c);
        // Comes last because it may run Awake at once, and Awake must already find the component
        // attached and listed.
        engine.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Unlike AddComponent this does not tell the engine, so no Awake or OnEnable follows from
    /// here; the caller has to bring the lifecycle up to date.
    /// </summary>
    internal void AddClonedComponent(Component c)
    {
        c.Attach(this);
        _components.Add(c);
    }

    internal void ReplaceTransformForClone(Transform t)
    {
        t.Attach(this);
        _components[0] = t;
        transform.Detach();
        transform = t;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>
    /// T may be an interface, as the constraint asks only for a reference type. Destroyed
    /// components still in the list are passed over.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        // Null when the method returns false, although the type does not say so.
        component = c!;
        return c is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
            if (c is T t && !c._destroyed) results.Add(t);
    }

    /// <summary>
    /// Depth first: this object, then each child's whole subtree in order. Without includeInactive,
    /// an inactive child returns null for its entire subtree.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform._children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components of type T here and below: no new array.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        // The ancestors were checked once above, so CollectBelow needs only each object's own flag
        // on the way down instead of climbing to the root for each one.
        CollectBelow(list, includeInactive);
    }

    void CollectBelow<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components)
            if (c is T t && !c._destroyed) list.Add(t);
        foreach (var child in transform._children) child.gameObject.CollectBelow(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            // Skips this level but keeps climbing: from an inactive object under an active parent,
            // the parent's component is still found.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Calls the named method on every component of this object that has one.</summary>
    public void SendMessage(string methodName, object? value = null, bool requireReceiver = false) =>
        engine.Messages.Send(this, methodName, value, requireReceiver);

    /// <summary>Calls the named method on every component of this object and its active descendants.</summary>
    public void BroadcastMessage(string methodName, object? value = null, bool requireReceiver = false)
    {
        // The single sends below never demand a receiver, so at most one error is logged, and only
        // when the whole tree had none.
        if (!Broadcast(methodName, value) && requireReceiver) engine.Log.LogError($"BroadcastMessage {methodName} has no receiver on '{name}'!");
    }

    bool Broadcast(string methodName, object? value)
    {
        bool any = engine.Messages.Send(this, methodName, value, false);
        // Copied, since a receiver may reparent or add children. The |= evaluates its right side
        // even when any is already true, so a receiver here does not keep the message from the
        // children.
        foreach (var c in transform._children.ToArray())
            if (c.gameObject.activeInHierarchy) any |= c.gameObject.Broadcast(methodName, value);
        return any;
    }

    internal void DetachFromSceneRoots()
    {
        // Removes only the root entry; _scene keeps its value.
        _scene?.roots.Remove(this);
    }

    internal void AttachToSceneRoots(Scene scene)
    {
        if (isTemplate) return;
        SetSceneRecursive(scene);
        // Prevents a second entry when the object is already a root of this scene.
        if (!scene.roots.Contains(this)) scene.roots.Add(this);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        if (isTemplate) return;
        _scene = scene;
        foreach (var c in transform._children) c.gameObject.SetSceneRecursive(scene);
    }

    internal void OnHierarchyChanged() => engine.OnHierarchyChanged(this);

    /// <summary>
    /// Lazy, parents before children. Each child list is copied only when the walk gets there, so a
    /// caller's callbacks may change the tree, and children they add to the object just returned
    /// are still visited.
    /// </summary>
    internal IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in transform._children.ToArray())
            foreach (var g in c.gameObject.SelfAndDescendants())
                yield return g;
    }
}
