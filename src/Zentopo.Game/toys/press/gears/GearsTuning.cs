using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.Gears;

/// <summary>The gear train's values. Lengths in world units, angles in degrees.</summary>
public static class GearsTuning
{
    // Stage: brushed metal on dark felt.
    public static readonly StageLook Look = new(new Color(0.10f, 0.13f, 0.14f), new Color(0.20f, 0.25f, 0.27f))
    {
        Ambient = new Color(0.42f, 0.42f, 0.46f),
        Light = new KeyLight(new Color(1f, 0.97f, 0.92f), new Vector3(34f, -30f, 0f), 1.15f),
    };
    public static readonly Vector3 CameraPosition = new(0f, 0.2f, -10f); // world units
    public static readonly Vector3 CameraTarget = new(0f, 0.2f, 0f);
    public const float FieldOfView = 40f;                                // degrees, vertical
    public static readonly Vector3 FeltSize = new(12f, 14f, 0.2f);       // world units
    public const float FeltZ = 0.45f;                                    // world units behind the gears' middle plane
    public static readonly Color FeltColour = new(0.13f, 0.24f, 0.22f);

    // Touch and ticks.
    public const float RangeCheck = 60f;                                 // world units of touch ray
    public const int GearLayer = 8;                                      // layer of the gears' colliders
    public const float NumberMinToPlay = 2f;                             // degrees of tick window per sector
    public const int TickTakes = 3;                                      // ratchet ticks, one picked per tick

    // Gears: equal size and teeth, in a zig-zag whose links lean 45 degrees, so neighbours mesh and
    // the second group sits half a tooth round from the first.
    public const int Count = 6;
    public const int Teeth = 16;                                         // 22.5 degrees a tooth
    public const float PitchRadius = 0.64f;                              // world units: neighbours' centres are two apart
    public const float ToothDepth = 0.09f;                               // world units above and below the pitch circle
    public const float Thickness = 0.3f;                                 // world units along the axle
    public const float EdgeRadius = 0.04f;                               // world units
    public const float LinkLean = 45f;                                   // degrees from the vertical, a multiple of a sixteenth of a tooth
    public const float TopY = 2.45f;                                     // world units, the first gear's centre
    public const float BaseYaw = 90f;                                    // degrees of Euler y: axles along their local x, towards the camera
    public const float HalfTooth = 11.25f;                               // degrees of Euler x of the second group
    public const float HubRadius = 0.17f;                                 // world units
    public const float HoleRadius = 0.09f, HoleRing = 0.38f;             // world units: lightening holes round the hub
    public const int Holes = 5;
    public static readonly Color SteelColour = new(0.70f, 0.73f, 0.77f);
    public static readonly Color BrassColour = new(0.86f, 0.70f, 0.42f);
    public static readonly Color HubColour = new(0.35f, 0.36f, 0.40f);

    // Home-screen icon.
    public static readonly Color IconTint = new(0.66f, 0.76f, 0.74f);
}
