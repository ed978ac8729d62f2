namespace Zentopo.Engine;

// Finding objects and components in the loaded scenes.
public sealed partial class GameEngine
{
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
}
