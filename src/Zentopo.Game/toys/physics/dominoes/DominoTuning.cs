using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.Dominoes;

/// <summary>The domino scene's values. Lengths in world units (y up), angles in degrees, forces in newtons.</summary>
public static class DominoTuning
{
    // Floor: the world origin stays a clear point in the air above it, where thrown balls return.
    public const float FloorTop = -3f;                                   // world y of the floor's surface
    public static readonly Vector3 FloorSize = new(16f, 1f, 22f);        // world units
    public static readonly Vector3 FloorCentre = new(0f, FloorTop - 0.5f, 1f);
    public static readonly Color FloorColour = new(0.80f, 0.66f, 0.50f);       // light oak

    // Dominoes on a spiral round the point under the origin, the outer end first.
    public const int DominoCount = 30;
    public static readonly Vector3 DominoSize = new(0.2f, 1f, 0.5f);     // world units: thickness, height, width
    public const float DominoCorner = 0.04f;                             // world units of rounding
    public const float DominoMass = 1f;                                  // kilograms
    public const float SpiralInner = 1.4f;                               // world units: radius of the innermost domino
    public const float SpiralPitch = 1.05f;                              // world units the radius grows per turn
    public const float DominoSpacing = 0.62f;                            // world units along the spiral between dominoes
    public const float DominoGloss = 0.75f;                              // 0..1: lacquer
    public const float PipRadius = 0.045f;                               // world units: the dots on each face

    /// <summary>Soft lacquer colours, repeating along the spiral.</summary>
    public static readonly Color[] DominoColours =
    [
        new(0.96f, 0.62f, 0.62f),
        new(0.98f, 0.80f, 0.55f),
        new(0.98f, 0.93f, 0.62f),
        new(0.66f, 0.87f, 0.68f),
        new(0.60f, 0.82f, 0.92f),
        new(0.74f, 0.68f, 0.92f),
    ];
    public static readonly Color PipColour = new(0.30f, 0.28f, 0.32f);

    // Ball: thrown from the camera.
    public const float BallRadius = 0.2f;                                // world units
    public const float BallMass = 1f;                                    // kilograms
    public const int MostBalls = 40;                                     // balls in flight at once
    public const float Speed = 1250f;                                    // newtons over one 0.02 s step: 25 units/s
    public static readonly Color BallColour = new(0.55f, 0.58f, 0.66f);

    // Camera, high above the spiral's front: steep enough that a ball's drop on the way keeps it on the tapped domino.
    public static readonly Vector3 CameraPosition = new(0f, 10.5f, -5.2f);
    public static readonly Vector3 CameraTarget = new(0f, FloorTop, 0.6f);
    public const float FieldOfView = 44f;                                // degrees
    public static readonly Color BackdropBottom = new(0.98f, 0.93f, 0.88f);
    public static readonly Color BackdropTop = new(0.84f, 0.90f, 0.98f);
    public static readonly Color Ambient = new(0.52f, 0.50f, 0.50f);
    public static readonly Color KeyColour = new(1f, 0.97f, 0.92f);
    public static readonly Vector3 KeyAngles = new(55f, -30f, 0f);       // degrees

    // Home-screen icon.
    public static readonly Color IconTile = new(1f, 0.96f, 0.92f);
    public static readonly Color IconTint = new(0.98f, 0.82f, 0.72f);
}
