/*
 * Turns changes in an object's liveness and a component's enabled flag into Awake, OnEnable,
 * OnDisable and Start calls. Added components, active changes and hierarchy changes lead to
 * RefreshState, which compares the wanted state with _isOn and acts only on a difference, so
 * repeated calls do no harm. While the lifecycle is suspended, newly added components are
 * collected and then refreshed together by the outermost resume. Start is not called on enabling
 * but queued for RunStarts, which Frame calls at several points.
 */
namespace Zentopo.Engine;

// Component lifecycle: Awake, OnEnable, Start and OnDisable as objects and flags change.
public sealed partial class GameEngine
{
    internal void OnComponentAdded(Component c)
    {
        if (_suspendDepth > 0 || c.gameObject.isTemplate)
        {
            // A template's component is not even remembered, since a template never goes live and
            // a later refresh would do nothing.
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
        // During a suspension only components still waiting in the list are skipped; others are
        // refreshed at once.
        if (go.isTemplate || _suspendDepth > 0 && _suspendedComponents.Contains(c)) return;
        c._typeInfo ??= TypeInfoCache.Get(c.GetType());
        if (go.IsLive && !c._awoken)
        {
            // Set before the call, so an Awake that toggles its own object and re-enters here does
            // not run twice.
            c._awoken = true;
            GuardComponent(c, static x => x.Awake(), "Awake");
            if (c._destroyed || !c.IsAttached) return;
        }
        // Worked out after Awake, so an Awake that clears enabled gets no OnEnable.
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
        // Walks a copy: a Start that enables further components adds them to _startQueue for the
        // next RunStarts, without disturbing this loop.
        _startScratch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var c in _startScratch)
        {
            // Cleared before the checks below, so a skipped component can be queued again later.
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
            // Copied because the callbacks may add or remove components on this object.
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
        // Copied and cleared before refreshing, so an Awake that suspends again to build another
        // object finds an empty list and loses nothing.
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
}
