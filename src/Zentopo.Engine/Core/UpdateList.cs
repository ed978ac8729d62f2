namespace Zentopo.Engine;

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
