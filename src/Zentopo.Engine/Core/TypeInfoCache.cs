/*
 * Reflects over a type for parameterless lifecycle methods declared below Component, and keeps the
 * flags in a static dictionary for later calls.
 */
using System.Collections.Concurrent;

namespace Zentopo.Engine;

/// <summary>Which lifecycle methods a component type overrides, found once per type.</summary>
internal static class TypeInfoCache
{
    internal sealed class Entry
    {
        public bool HasStart, HasUpdate, HasFixedUpdate, HasLateUpdate;
    }

    static readonly ConcurrentDictionary<Type, Entry> Cache = new();

    /// <summary>
    /// Threads racing on a new type may each run the factory, but all get the one stored Entry.
    /// </summary>
    public static Entry Get(Type t) => Cache.GetOrAdd(t, static type => new Entry
    {
        HasStart = Overrides(type, "Start"),
        HasUpdate = Overrides(type, "Update"),
        HasFixedUpdate = Overrides(type, "FixedUpdate"),
        HasLateUpdate = Overrides(type, "LateUpdate"),
    });

    static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        // DeclaringType is the most derived class declaring the method, so an override inherited
        // from an intermediate base counts too.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
