using System.Collections.Concurrent;
using System.Reflection;

namespace Zentopo.Engine;

/// <summary>Trigger and collision messages. The physics systems call only the ones a type overrides.</summary>
public abstract partial class Component
{
    /// <summary>Another collider started to overlap a trigger on this object (or this object's collider entered a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Every fixed step while the overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>The overlap ended, or one side was disabled, deactivated or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>A collider of this object started touching another one (delivered after the step).</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerStay2D(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerExit2D(Collider2D other)
    {
    }

    protected internal virtual void OnCollisionEnter2D(Collision2D collision)
    {
    }

    protected internal virtual void OnCollisionStay2D(Collision2D collision)
    {
    }

    protected internal virtual void OnCollisionExit2D(Collision2D collision)
    {
    }
}

/// <summary>Which physics messages a component type overrides, found once per type.</summary>
[Flags]
internal enum PhysicsMessages
{
    None = 0,
    TriggerEnter = 1,
    TriggerStay = 2,
    TriggerExit = 4,
    CollisionEnter = 8,
    CollisionStay = 16,
    CollisionExit = 32,
    TriggerEnter2D = 64,
    TriggerStay2D = 128,
    TriggerExit2D = 256,
    CollisionEnter2D = 512,
    CollisionStay2D = 1024,
    CollisionExit2D = 2048,
    Trigger = TriggerEnter | TriggerStay | TriggerExit,
    Collision = CollisionEnter | CollisionStay | CollisionExit,
    Trigger2D = TriggerEnter2D | TriggerStay2D | TriggerExit2D,
    Collision2D = CollisionEnter2D | CollisionStay2D | CollisionExit2D,
}

internal static class PhysicsMessageCache
{
    static readonly ConcurrentDictionary<Type, PhysicsMessages> Cache = new();

    public static PhysicsMessages Of(Component c) => Cache.GetOrAdd(c.GetType(), Find);

    /// <summary>Every message any component of the object handles.</summary>
    public static PhysicsMessages OfObject(GameObject go)
    {
        var m = PhysicsMessages.None;
        foreach (var c in go.Components) m |= Of(c);
        return m;
    }

    static PhysicsMessages Find(Type type)
    {
        var m = PhysicsMessages.None;
        if (Overrides(type, "OnTriggerEnter", typeof(Collider))) m |= PhysicsMessages.TriggerEnter;
        if (Overrides(type, "OnTriggerStay", typeof(Collider))) m |= PhysicsMessages.TriggerStay;
        if (Overrides(type, "OnTriggerExit", typeof(Collider))) m |= PhysicsMessages.TriggerExit;
        if (Overrides(type, "OnCollisionEnter", typeof(Collision))) m |= PhysicsMessages.CollisionEnter;
        if (Overrides(type, "OnCollisionStay", typeof(Collision))) m |= PhysicsMessages.CollisionStay;
        if (Overrides(type, "OnCollisionExit", typeof(Collision))) m |= PhysicsMessages.CollisionExit;
        if (Overrides(type, "OnTriggerEnter2D", typeof(Collider2D))) m |= PhysicsMessages.TriggerEnter2D;
        if (Overrides(type, "OnTriggerStay2D", typeof(Collider2D))) m |= PhysicsMessages.TriggerStay2D;
        if (Overrides(type, "OnTriggerExit2D", typeof(Collider2D))) m |= PhysicsMessages.TriggerExit2D;
        if (Overrides(type, "OnCollisionEnter2D", typeof(Collision2D))) m |= PhysicsMessages.CollisionEnter2D;
        if (Overrides(type, "OnCollisionStay2D", typeof(Collision2D))) m |= PhysicsMessages.CollisionStay2D;
        if (Overrides(type, "OnCollisionExit2D", typeof(Collision2D))) m |= PhysicsMessages.CollisionExit2D;
        return m;
    }

    static bool Overrides(Type type, string method, Type arg)
    {
        var mi = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [arg]);
        return mi is not null && mi.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// Calls one message on every component of <paramref name="go"/> that handles it. Messages reach
    /// disabled components too (so a script can switch itself on in response), never destroyed ones
    /// or objects that are inactive. A throwing receiver is logged and the others still run.
    /// </summary>
    public static void Send<TArg>(GameObject go, PhysicsMessages which, TArg arg, Action<Component, TArg> call, string name)
    {
        if (go._destroyed || !go.activeInHierarchy) return;
        var comps = go.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed || (Of(c) & which) == 0) continue;
            try
            {
                call(c, arg);
            }
            catch (Exception e)
            {
                go.engine.Log.LogError($"{c.GetType().Name}.{name} on '{go.name}' failed: {e}");
            }
            if (go._destroyed) return;
        }
    }
}
