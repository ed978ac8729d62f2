using Zentopo.Engine;

namespace Zentopo.Game.App;

/// <summary>
/// A list of listeners that each take one value. Listeners run in the order they were added; one
/// listener added twice runs twice.
/// </summary>
public sealed class EventCallBack
{
    readonly List<Action<object?>> _listeners = new();

    public int Count => _listeners.Count;

    public void Add(Action<object?> listener) => _listeners.Add(listener);

    /// <summary>Removes every registration of the listener (same target and same method).</summary>
    public void RemoveAll(Action<object?> listener) => _listeners.RemoveAll(l => l.Equals(listener));

    public void Invoke(object? data)
    {
        foreach (var l in _listeners.ToArray()) l(data);
    }
}

/// <summary>
/// Change listeners by data path ("info", "appinfor"). Each engine has its own registry, so two
/// games (or two tests) never share listeners.
/// </summary>
public static class DataTrigger
{
    sealed class Registry : EngineSystem
    {
        public readonly Dictionary<string, EventCallBack> dicOnvalueChange = new(StringComparer.Ordinal);
    }

    /// <summary>The listeners of an engine by path.</summary>
    public static Dictionary<string, EventCallBack> Listeners(GameEngine engine) =>
        engine.GetOrAddSystem(static () => new Registry()).dicOnvalueChange;

    public static void RegisterValueChange(GameEngine engine, string path, Action<object?> listener)
    {
        var map = Listeners(engine);
        if (!map.TryGetValue(path, out var callBack))
        {
            callBack = new EventCallBack();
            map[path] = callBack;
        }
        callBack.Add(listener);
    }

    public static void UnRegisterValueChange(GameEngine engine, string path, Action<object?> listener)
    {
        if (Listeners(engine).TryGetValue(path, out var callBack)) callBack.RemoveAll(listener);
    }

    public static void TriggerEventData(GameEngine engine, object? data, string path)
    {
        if (Listeners(engine).TryGetValue(path, out var callBack)) callBack.Invoke(data);
    }
}
