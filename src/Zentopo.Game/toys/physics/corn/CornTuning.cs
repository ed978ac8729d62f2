using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.Corn;

/// <summary>The corn cob scene's values. Lengths in world units (y up, the camera looking along +z), angles in degrees, times in seconds.</summary>
public static class CornTuning
{
    // The cob: a golden core standing up, slightly leant.
    public const float CoreRadius = 0.92f;                               // world units
    public const float CoreLength = 9.0f;                                // world units, end to end
    public const float CobLean = -10f;                                   // degrees about z
    public static readonly Vector3 DefaultPos = new(0f, 0.2f, 0f);      // world units: resting, in the middle of the view
    public static readonly Vector3 StarPos = new(0f, -14f, 0f);         // world units: below the view

    // Kernels in rings round the core.
    public const int Around = 12, Along = 16;                           // kernels per ring, rings
    public static readonly Vector3 KernelSize = new(0.56f, 0.5f, 0.38f); // world units: across, along, deep
    public const float KernelCorner = 0.14f;                             // world units of rounding
    public const float RowPitch = 0.5f;                                  // world units from ring to ring
    public const float EndTaper = 0.82f;                                 // scale of the kernels of the end rings
    public const int KernelLayer = 10;                                   // layer of the kernels' colliders (kernels only)
    public static readonly Vector3 HalfBox = new(0.72f, 0.7f, 0.6f);    // world units: about 1.5 kernels each way

    // The puff of a burst kernel.
    public const int PuffCount = 9;                                      // particles
    public static readonly MinMax PuffLife = new(0.35f, 0.6f);           // seconds
    public static readonly MinMax PuffSpeed = new(1.4f, 3.2f);           // world units per second
    public static readonly MinMax PuffSize = new(0.09f, 0.18f);          // world units
    public const float PuffGravity = 0.7f;                               // share of standard gravity

    // The husk leaf: two curved blades wrapped round the lower front of the cob.
    public const float LeafRadius = 1.28f;                               // world units from the cob's axis
    public const float LeafLength = 7.2f;                                // world units
    public const float LeafSpan = 95f;                                   // degrees round the cob at the blade's base
    public static readonly float[] LeafTurns = [-48f, 42f];              // degrees round the cob from the front, per blade
    public const float LeafBottom = -5.0f;                               // world units below the cob's middle
    public const int LeafColumns = 6, LeafRows = 12;                     // grid of a blade

    // Camera and touch.
    public static readonly Vector3 CameraPosition = new(0f, 0.4f, -13f);
    public static readonly Vector3 CameraTarget = new(0f, 0.2f, 0f);
    public const float FieldOfView = 50f;                                // degrees, vertical
    public const float RangeCheck = 50f;                                 // world units of touch ray

    // Colours.
    public static readonly Color KernelGold = new(1.00f, 0.78f, 0.20f);
    public static readonly Color CoreColour = new(0.96f, 0.88f, 0.62f);
    public static readonly Color PuffLight = new(1.00f, 0.96f, 0.78f);
    public static readonly Color PuffGold = new(1.00f, 0.82f, 0.34f);
    public static readonly Color LeafGreen = new(0.46f, 0.72f, 0.30f);
    public static readonly Color LeafVein = new(0.62f, 0.84f, 0.42f);
    public static readonly Color BackdropBottom = new(0.62f, 0.82f, 0.80f);
    public static readonly Color BackdropTop = new(0.88f, 0.95f, 0.90f);
    public static readonly Color Ambient = new(0.45f, 0.45f, 0.45f);
    public static readonly Color KeyColour = new(1f, 0.97f, 0.9f);
    public static readonly Vector3 KeyAngles = new(40f, -30f, 0f);      // degrees

    // Home-screen icon.
    public static readonly Color IconTint = new(1f, 0.86f, 0.45f);
}
