using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.TiltBox;

/// <summary>The tilt ball box scene's values. Lengths in world units, angles in degrees.</summary>
public static class TiltBallBoxTuning
{
    // Camera: looks along +z at the xy plane; the view's height is fixed, its width follows the window.
    public static readonly Vector3 CameraPosition = new(0f, 0f, -10f);
    public const float ViewHalfHeight = 8f;                              // world units from the middle to the top of the view
    public const float NearClip = 0.1f, FarClip = 40f;                   // world units

    // Backdrop: the felt floor the corner rays meet.
    public const float FeltZ = 1f;                                       // world z of the felt's face
    public const float FeltSize = 80f;                                   // world units across (fills any window)
    public const float FeltDepth = 0.1f;                                 // world units

    // Walls (a wooden frame; each wall's middle sits on a screen edge, so half of it shows).
    public const float WallThickness = 0.9f;                             // world units
    public const float WallDepth = 2.4f;                                 // world units along z
    public const float SideWallLength = 2f * ViewHalfHeight + 2f;        // world units
    public const float EndWallLength = 60f;                              // world units (wider than any window)
    public const float StartHalfWidth = 4.5f;                            // world x of the side walls before they are fitted

    // Balls.
    public const int BallCount = 24;
    public static readonly float[] BallRadii = [0.42f, 0.5f, 0.58f, 0.66f]; // world units, dealt in turn
    public const float BallDensity = 0.9f;                               // kilograms per square world unit: mass = density x area
    public const float BallDrag = 1.2f;                                  // per second: a rolling ball slows down
    public const float BallBounce = 0.5f;                                // restitution
    public const float BallFriction = 0.1f;
    public const float BallZ = 0f;                                       // world z of the balls' middles
    public const int BallColumns = 4;                                    // balls per row at the start
    public const float BallSpacingX = 1.55f, BallSpacingY = 1.6f;        // world units between start places
    public const float BallStartY = 4f;                                  // world y of the first row
    public const float BallJitter = 0.3f;                                // world units of stagger between rows
    public const int SphereLongitude = 22, SphereLatitude = 14;          // mesh segments
    public const float BallGloss = 0.92f, BallSpecular = 0.9f;           // glossy glass marbles

    // Holes (decoration: the balls roll over them).
    public static readonly Vector3[] HolePlaces = [new(-1.6f, -2.4f, 0.95f), new(1.9f, 1.2f, 0.95f), new(-2.0f, 3.4f, 0.95f), new(1.2f, -5.8f, 0.95f)];
    public const float HoleRadius = 0.72f;                               // world units
    public const float HoleRim = 0.14f;                                  // world units of lighter rim round each hole
    public const int HoleSegments = 32;

    // Look.
    public static readonly Color FeltLight = new(0.16f, 0.46f, 0.42f);
    public static readonly Color FeltDark = new(0.11f, 0.36f, 0.33f);
    public static readonly Color Wood = new(0.72f, 0.5f, 0.3f);
    public static readonly Color WoodDark = new(0.58f, 0.38f, 0.21f);
    public static readonly Color HoleColour = new(0.04f, 0.12f, 0.11f);
    public static readonly Color RimColour = new(0.24f, 0.55f, 0.5f);
    public static readonly Color[] BallColours =
    [
        new(0.95f, 0.3f, 0.33f), new(1f, 0.62f, 0.2f), new(1f, 0.86f, 0.28f), new(0.32f, 0.82f, 0.45f),
        new(0.3f, 0.6f, 1f), new(0.66f, 0.44f, 0.95f), new(0.96f, 0.96f, 0.98f), new(1f, 0.5f, 0.75f),
    ];
    public static readonly Color Ambient = new(0.5f, 0.52f, 0.55f);
    public static readonly Color LightColour = new(1f, 0.97f, 0.92f);
    public static readonly Vector3 LightAngles = new(40f, 25f, 0f);      // degrees: from the upper left, in front
    public const int FeltSeed = 97;                                      // seed of the felt's fibres

    // Home-screen icon.
    public static readonly Color IconTint = new(0.55f, 0.82f, 0.76f);
    public const int IconRows = 3, IconCols = 3;                         // balls
}
