namespace Zentopo.Engine;

// Subsystems: added in hook order, found by type.
public sealed partial class GameEngine
{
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
}
