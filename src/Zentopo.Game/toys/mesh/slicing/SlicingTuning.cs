using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.Slicing;

/// <summary>The soap-cutting scene's values. Lengths in world units, angles in degrees, times in seconds.</summary>
public static class SlicingTuning
{
    // Camera: from the front, a little above and a little to the right, so fresh cut faces show.
    public static readonly Vector3 CameraPosition = new(1.6f, 6.4f, -21f);
    public static readonly Vector3 CameraTarget = new(0.5f, 2.6f, 0f);
    public const float FieldOfView = 36f;                                // degrees

    // Conveyor.
    public const float BeltTop = 0f;                                     // world y of the belt's surface
    public const float BeltLength = 9f, BeltThickness = 0.3f, BeltDepth = 2.8f;  // the belt ends under the knife
    public const float TrayTop = -1.1f;                                  // world y of the tray slices land on, past the knife
    public static readonly Vector3 TraySize = new(7f, 0.2f, 3.4f);
    public static readonly Color TrayColour = new(0.93f, 0.93f, 0.95f);
    public const float RollerRadius = 0.17f;                             // world units
    public const float RollerSpacing = 1.6f;                             // world units between rollers
    public const float SpeedMove = 0.5f;                                 // units per second
    public static readonly Color BeltColour = new(0.22f, 0.23f, 0.26f);
    public static readonly Color FrameColour = new(0.78f, 0.8f, 0.84f);

    // Knife: its edge rests this high above the belt and comes down all the way.
    public const float KnifeRest = 4f;                                   // world units above the belt top
    public const float SpeedChange = 1f;                                 // descents per second
    public const float BladeThickness = 0.04f, BladeHeight = 2.6f, BladeDepth = 3.0f;
    public static readonly Vector3 HandleSize = new(0.34f, 0.55f, 3.5f);
    public static readonly Color BladeColour = new(0.82f, 0.85f, 0.9f);
    public static readonly Color HandleColour = new(0.95f, 0.55f, 0.62f);

    // Bars: each waits in a holder left of the knife and rides in along +x.
    public static readonly Vector3 HolderPosition = new(-2.2f, 0f, 0f);
    public static readonly Vector3 BarSize = new(3.0f, 1.5f, 2.0f);     // world units
    public const float BarCorner = 0.16f;                                // world units of rounding
    public const int BarCornerSegments = 3;
    public const float BarGloss = 0.35f, BarSheen = 0.35f;               // satin, not gloss
    public const float CutGap = 0.05f;                                   // world units of the opening cut
    public const int BarTextureWidth = 256, BarTextureHeight = 128;      // pixels: outer skin left, inner swirl right

    // End of the stage.
    public const float CheckX = 6.5f;                                    // world x of the end volume
    public static readonly Vector3 CheckSize = new(0.6f, 4f, 4f);

    // Home-screen icon.
    public static readonly Color IconTint = new(0.85f, 0.78f, 0.98f);
}
