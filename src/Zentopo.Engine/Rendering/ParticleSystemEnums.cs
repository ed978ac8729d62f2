namespace Zentopo.Engine;

public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles move with the object after they are emitted.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

public enum ParticleSystemShapeType
{
    /// <summary>From the shape's centre in every direction.</summary>
    Point,
    /// <summary>From inside the sphere (its shell when radiusThickness is 0), outwards.</summary>
    Sphere,
    /// <summary>The +z half of the sphere.</summary>
    Hemisphere,
    /// <summary>From a disc of the given radius, along +z, spreading by the cone's angle.</summary>
    Cone,
    /// <summary>From inside a box, along +z.</summary>
    Box,
    /// <summary>From a disc in the xy plane, outwards within the plane.</summary>
    Circle,
}

public enum ParticleSystemRenderMode
{
    /// <summary>Quads facing the camera.</summary>
    Billboard,
    /// <summary>Quads stretched along the particle's screen motion (sparks, streaks).</summary>
    Stretch,
    /// <summary>Quads lying flat in the world's xz plane (ripples).</summary>
    HorizontalBillboard,
}

public enum ParticleSystemStopBehavior
{
    StopEmitting,
    StopEmittingAndClear,
}

/// <summary>What happens to the object once a system has stopped and its last particle died.</summary>
public enum ParticleSystemStopAction
{
    None,
    Disable,
    Destroy,
}
