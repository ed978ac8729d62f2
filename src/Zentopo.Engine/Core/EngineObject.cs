namespace Zentopo.Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets. A destroyed object
/// compares equal to null and converts to false, so game code can test a reference with
/// <c>x == null</c> or <c>if (x)</c> after the thing it points at is gone.
/// </summary>
public abstract class EngineObject
{
    internal bool _destroyed;
    internal bool _destroyQueued;

    public virtual string name { get; set; } = "";

    /// <summary>True once the engine has destroyed the object.</summary>
    public bool IsDestroyed => _destroyed;

    public static implicit operator bool(EngineObject? o) => o is not null && !o._destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a._destroyed;
        bool bNull = b is null || b._destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && _destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => name;
}

/// <summary>Marks a private field as a scene value: <c>Instantiate</c> copies it like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneValueAttribute : Attribute
{
}

/// <summary>Marks a public field as runtime state: <c>Instantiate</c> leaves it as a fresh component has it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSceneValueAttribute : Attribute
{
}

/// <summary>A value that knows how to copy itself into a clone (for example a list of scene-bound listeners).</summary>
public interface ISceneValueCloneable
{
    object CloneForScene(CloneContext context);
}

public enum Space
{
    World,
    Self,
}
