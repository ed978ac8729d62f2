using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Sandbox;

/// <summary>The sandbox scene's values. Lengths in world units, angles in degrees.</summary>
public static class SandboxTuning
{
    // Stage.
    public static readonly StageLook Look = new(new Color(0.97f, 0.89f, 0.87f), new Color(0.74f, 0.83f, 0.96f))
    {
        Ambient = new Color(0.52f, 0.52f, 0.58f),
        Light = new KeyLight(new Color(1f, 0.97f, 0.92f), new Vector3(50f, -30f, 0f)),
    };
    public static readonly Vector3 CameraPosition = new(0f, 3.4f, -4.6f);
    public static readonly Vector3 CameraTarget = new(0f, 0.7f, 1.1f);
    public const float FieldOfView = 60f;                                // degrees

    // The things on show.
    public const float FloorSize = 30f;                                  // world units square
    public static readonly Color FloorColour = new(0.96f, 0.94f, 0.89f);
    public static readonly Vector3 BoxPosition = new(0f, 0.45f, -0.6f);
    public static readonly Vector3 BoxSize = new(1.1f, 0.9f, 1.1f);      // world units
    public const float BoxRadius = 0.22f;                                // world units of rounded edge
    public static readonly Color BoxColour = new(0.98f, 0.74f, 0.78f);
    public static readonly Vector3 SpherePosition = new(-0.95f, 0.55f, 1.0f);
    public const float SphereRadius = 0.55f;                             // world units
    public static readonly Color SphereColour = new(0.67f, 0.9f, 0.81f);
    public static readonly Vector3 CapsulePosition = new(0.95f, 0.9f, 1.1f);
    public const float CapsuleRadius = 0.38f;                            // world units
    public const float CapsuleHeight = 1.8f;                             // world units
    public static readonly Color CapsuleColour = new(0.99f, 0.9f, 0.62f);
    public static readonly Vector3 TorusPosition = new(0f, 1.05f, 2.9f);
    public const float TorusMajor = 0.75f;                               // world units, middle to tube centre
    public const float TorusMinor = 0.24f;                               // world units of tube radius
    public static readonly Color TorusColour = new(0.79f, 0.73f, 0.96f);
    public const float TorusSpin = 45f;                                  // degrees per second
}
