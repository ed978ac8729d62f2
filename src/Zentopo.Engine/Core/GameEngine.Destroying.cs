/*
 * Destroys objects and components, either deferred or at once. Destroy puts a target in the
 * delayed list or the destroy queue; ProcessDestroys moves due entries to the queue and empties it
 * through DestroyImmediate, which picks the routine for the kind of target. Both routines switch
 * components off, run OnDestroy, detach, and only then set the destroyed flag, so callbacks still
 * see live objects.
 */
namespace Zentopo.Engine;

// Destruction: queued to the end of the frame (or a delay), or at once.
public sealed partial class GameEngine
{
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target._destroyed) return;
        if (target is Transform)
        {
            Log.LogError("Destroying a transform is not allowed; destroy its object instead.");
            return;
        }
        // Only a positive, finite delay waits: at time 10 a delay of 2 falls due at 12. Zero,
        // negative, NaN and infinite delays go straight to the queue.
        if (delay > 0f && float.IsFinite(delay))
        {
            _delayedDestroy.Add((target, Time.time + delay));
            return;
        }
        QueueDestroy(target);
    }

    void QueueDestroy(EngineObject target)
    {
        // The flag keeps a target from being queued twice.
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
            // Has to stand before the Component case, which would match a transform too.
            case Transform:
                Log.LogError("Destroying a transform is not allowed; destroy its object instead.");
                break;
            case Component c:
                DestroyComponentNow(c);
                break;
            // Other engine objects have no lifecycle or parent, so they are only announced and
            // marked.
            default:
                NotifyDestroying(target);
                target._destroyed = true;
                break;
        }
    }

    void ProcessDestroys()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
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
        // OnDestroy may queue more targets, so batches repeat until none are left. After 64
        // batches the rest waits for the next call, which keeps endless chains from hanging the
        // frame.
        while (_destroyQueue.Count > 0 && guard++ < 64)
        {
            // Callbacks can add to the queue, so the loop works on a copy.
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var t in batch)
            {
                t._destroyQueued = false;
                // Does nothing for a target that went down with its parent earlier in the batch.
                DestroyImmediate(t);
            }
        }
    }

    void DestroyObjectNow(GameObject go)
    {
        // A fixed list, so callbacks that change the hierarchy do not disturb the passes below.
        var all = go.SelfAndDescendants().ToList();
        // Disable first (deepest last is fine), then OnDestroy, then detach.
        foreach (var g in all)
        {
            foreach (var c in g.Components.ToArray())
            {
                if (c._isOn)
                {
                    // Cleared before the callback, so OnDisable cannot be run a second time from
                    // inside it.
                    c._isOn = false;
                    Unregister(c);
                    GuardComponent(c, static x => x.OnDisable(), "OnDisable");
                    NotifyStateChanged(c, false);
                }
            }
        }
        // A separate pass, so OnDisable has run across the tree before the first OnDestroy.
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
        // Only the top object is unlinked; its descendants go with it.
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
        // Comes after OnDestroy, which may still need gameObject.
        if (c.IsAttached) c.gameObject.RemoveComponent(c);
        c._destroyed = true;
        _startQueue.Remove(c);
    }

    public void DontDestroyOnLoad(GameObject target)
    {
        if (target.isTemplate) return;
        // Scenes hold root objects, so the whole tree around the target moves to the kept scene.
        var root = target.transform.root.gameObject;
        root.DetachFromSceneRoots();
        root.AttachToSceneRoots(SceneManager.KeptScene);
    }
}
