using System.Numerics;

namespace Zentopo.Engine;

/// <summary>A burst: <c>count</c> particles at <c>time</c> seconds into the cycle, repeated <c>cycles</c> times (0 = every interval while emitting).</summary>
public struct ParticleBurst
{
    public float time;
    public MinMax count;
    public int cycles;
    public float interval;
    /// <summary>Chance 0..1 that a cycle emits at all.</summary>
    public float probability;

    public ParticleBurst(float time, MinMax count, int cycles = 1, float interval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycles = cycles;
        this.interval = interval;
        probability = 1f;
    }
}

[Serializable]
public sealed class ParticleMainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;
    public bool loop = true;
    public float startDelay;
    public MinMax startLifetime = 5f;
    public MinMax startSpeed = 5f;
    public MinMax startSize = 1f;
    /// <summary>Degrees.</summary>
    public MinMax startRotation = 0f;
    /// <summary>Degrees a second.</summary>
    public MinMax angularVelocity = 0f;
    public ColorRange startColor = Color.white;
    /// <summary>Acceleration in world units a second squared (world space).</summary>
    public Vector3 gravity;
    /// <summary>Adds this many times standard gravity (9.81 down) to <see cref="gravity"/>.</summary>
    public float gravityModifier;
    /// <summary>Fraction of velocity lost a second.</summary>
    public float drag;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public float simulationSpeed = 1f;
    public bool useUnscaledTime;
    public int maxParticles = 1000;
    public bool playOnAwake = true;
    public ParticleSystemStopAction stopAction = ParticleSystemStopAction.None;
}

[Serializable]
public sealed class ParticleEmissionModule
{
    public bool enabled = true;
    /// <summary>Particles a second while emitting.</summary>
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();

    public void SetBursts(params ParticleBurst[] list)
    {
        bursts.Clear();
        bursts.AddRange(list);
    }
}

[Serializable]
public sealed class ParticleShapeModule
{
    public bool enabled = true;
    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    public float radius = 1f;
    /// <summary>1 emits from the whole volume, 0 from the surface only.</summary>
    public float radiusThickness = 1f;
    /// <summary>Cone half-angle in degrees.</summary>
    public float angle = 25f;
    public Vector3 boxSize = Vector3.One;
    public Vector3 position;
    /// <summary>Euler angles in degrees, applied to the shape within the object.</summary>
    public Vector3 rotation;
    /// <summary>0 keeps the shape's direction; 1 sends particles in random directions.</summary>
    public float randomDirectionAmount;
}

[Serializable]
public sealed class ParticleSizeOverLifetimeModule
{
    public bool enabled;
    /// <summary>Multiplier of the start size over normalised age.</summary>
    public AnimationCurve size = AnimationCurve.Linear(0f, 1f, 1f, 0f);
}

[Serializable]
public sealed class ParticleColorOverLifetimeModule
{
    public bool enabled;
    /// <summary>Multiplier of the start colour over normalised age.</summary>
    public Gradient color = Gradient.FadeOut(Color.white);
}
