using System.Numerics;

namespace Zentopo.Engine;

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public float startSize;
    public float size;
    public Color startColor;
    public Color color;
    /// <summary>Degrees about the view axis.</summary>
    public float rotation;
    public float angularVelocity;
    public uint randomSeed;

    /// <summary>0 when emitted, 1 at the end of its life.</summary>
    public readonly float normalizedAge => startLifetime <= 0f ? 1f : 1f - remainingLifetime / startLifetime;
}

/// <summary>Overrides for <see cref="ParticleSystem.Emit(EmitParams, int)"/>; unset values come from the modules.</summary>
public struct EmitParams
{
    public Vector3? position;
    public Vector3? velocity;
    public float? startSize;
    public float? startLifetime;
    public Color? startColor;
}
