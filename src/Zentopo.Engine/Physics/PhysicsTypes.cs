using System.Numerics;

namespace Zentopo.Engine;

/// <summary>How AddForce and AddTorque read their argument.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over the next fixed step (impulse = force x step).</summary>
    Force,

    /// <summary>An acceleration acting over the next fixed step, whatever the mass.</summary>
    Acceleration,

    /// <summary>An instant impulse (newton seconds).</summary>
    Impulse,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Axes a rigid body may not move along or turn about (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

public enum PhysicMaterialCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}

/// <summary>Surface properties of a collider: friction and bounciness, each with a combine rule.</summary>
public sealed class PhysicMaterial : EngineObject
{
    public PhysicMaterial()
    {
    }

    public PhysicMaterial(string name) => this.name = name;

    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;

    /// <summary>0 = no bounce, 1 = no energy lost.</summary>
    public float bounciness;

    public PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Average;

    internal static readonly PhysicMaterial Default = new("Default");

    internal static float Combine(float a, float b, PhysicMaterialCombine ra, PhysicMaterialCombine rb)
    {
        // The rule with the higher rank wins: Maximum > Multiply > Minimum > Average.
        var rule = (PhysicMaterialCombine)Math.Max((int)ra, (int)rb);
        float v = rule switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
        return float.IsFinite(v) ? MathF.Max(0f, v) : 0f;
    }
}

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;

    /// <summary>Barycentric coordinate of the hit inside the triangle (mesh colliders only).</summary>
    public Vector3 barycentricCoordinate;

    /// <summary>Texture coordinate at the hit point (mesh colliders with uvs; zero otherwise).</summary>
    public Vector2 textureCoord;

    /// <summary>Index of the hit triangle of a mesh collider's mesh, or -1.</summary>
    public int triangleIndex;

    public Collider collider;

    public readonly Transform? transform => collider is null ? null : collider.transform;
    public readonly GameObject? gameObject => collider is null ? null : collider.gameObject;
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
}

/// <summary>One point where two colliders touch. The normal points from the other collider towards this one.</summary>
public struct ContactPoint
{
    public Vector3 point;
    public Vector3 normal;
    public float separation;

    /// <summary>Normal impulse the step applied at this point.</summary>
    public float impulse;

    public Collider thisCollider;
    public Collider otherCollider;
}

/// <summary>A collision as seen from one side: the other collider, the contacts and the relative velocity.</summary>
public sealed class Collision
{
    internal ContactPoint[] _contacts = [];

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;

    /// <summary>This side's collider.</summary>
    public Collider thisCollider { get; internal set; } = null!;

    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>Velocity of the other body relative to this one, as they met (before the step resolved it).</summary>
    public Vector3 relativeVelocity { get; internal set; }

    /// <summary>Total impulse the step applied to this side to resolve the contact.</summary>
    public Vector3 impulse { get; internal set; }

    public int contactCount => _contacts.Length;
    public ContactPoint[] contacts => _contacts;
    public ContactPoint GetContact(int index) => _contacts[index];

    public int GetContacts(ContactPoint[] into)
    {
        int n = Math.Min(into.Length, _contacts.Length);
        Array.Copy(_contacts, into, n);
        return n;
    }
}
