using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Sandbox;

/// <summary>Turns its object steadily about a world axis.</summary>
public sealed class SandboxSpin : Component
{
    /// <summary>Turn rate in degrees per second (scaled time).</summary>
    public float degreesPerSecond = 45f;

    /// <summary>World axis to turn about.</summary>
    public Vector3 axis = Vector3.UnitY;

    protected override void Update() =>
        transform.Rotate(axis, degreesPerSecond * Time.deltaTime, Space.World);
}
