using Zentopo.Engine;

namespace Zentopo.Game.App;

/// <summary>
/// Base of the managers and most toy controllers: one shared instance of <typeparamref name="T"/>,
/// found in the loaded scenes on first use and cached until any component of <typeparamref name="T"/>
/// is destroyed. The cache belongs to the engine running on this thread.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    /// <summary>The one <typeparamref name="T"/>, or none (with a warning) when no such component is loaded.</summary>
    public static T? Instance
    {
        get
        {
            var engine = GameEngine.Current;
            if (engine is null) return null;
            var cache = SingletonCache.Of(engine);
            var instance = cache.Get(typeof(T));
            if (instance is null)
            {
                cache.Searches++;
                instance = engine.FindObjectOfType<T>();
                cache.Set(typeof(T), instance);
            }
            if (instance is null)
            {
                engine.Log.LogWarning(typeof(T).Name + " == null.");
                return null;
            }
            return (T)instance;
        }
    }
}

/// <summary>The per-engine cache behind <see cref="SingletonComponent{T}.Instance"/>.</summary>
public sealed class SingletonCache : EngineSystem
{
    readonly Dictionary<Type, Component> _cache = new();

    /// <summary>How many scene searches the cache has made (the first read of each type, and reads after a destroy).</summary>
    public int Searches { get; internal set; }

    public static SingletonCache Of(GameEngine engine) => engine.GetOrAddSystem(static () => new SingletonCache());

    internal Component? Get(Type t) => _cache.TryGetValue(t, out var c) && c ? c : null;

    internal void Set(Type t, Component? c)
    {
        if (c is null) _cache.Remove(t);
        else _cache[t] = c;
    }

    protected override void OnDestroying(EngineObject target)
    {
        if (target is not Component c) return;
        for (var type = c.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(SingletonComponent<>))
                _cache.Remove(type.GetGenericArguments()[0]);
        }
    }
}
