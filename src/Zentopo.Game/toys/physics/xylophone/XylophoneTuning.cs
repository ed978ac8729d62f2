using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.Xylophone;

/// <summary>The xylophone scene's values. Lengths in world units, angles in degrees.</summary>
public static class XylophoneTuning
{
    // Bars: side by side along x, the lowest note on the left, standing in the xy plane facing the camera.
    public const int Bars = 8;                                           // one per note of the scale
    public const float BarWidth = 0.9f;                                  // world units across a bar
    public const float BarGap = 0.16f;                                   // world units between bars
    public const float LongestBar = 6.2f, ShortestBar = 3.9f;            // world units, C5 and C6
    public const float BarThickness = 0.34f;                             // world units
    public const float BarCorner = 0.12f;                                // world units of rounding
    public const float BarLift = -0.3f;                                  // local z of the bars' faces over the rails
    public const int BarLayer = 8;                                       // layer of the bars' colliders

    // Rails under the bars, at a fifth of each bar's length from its ends (where a bar's nodes sit).
    public const float RailNode = 0.22f;                                 // fraction of a bar's length from its end
    public const float RailWidth = 0.42f, RailDepth = 0.5f;              // world units
    public const float RailOverhang = 0.55f;                             // world units beyond the outer bars
    public const float PegRadius = 0.08f, PegHeight = 0.12f;             // world units: the pins through the bars
    public static readonly Color RailWood = new(0.55f, 0.34f, 0.19f);
    public static readonly Color PegMetal = new(0.62f, 0.60f, 0.56f);

    /// <summary>Painted wood, warm and a little gloss, from the lowest bar to the highest.</summary>
    public static readonly Color[] BarColours =
    [
        new(0.91f, 0.24f, 0.25f),
        new(0.97f, 0.52f, 0.19f),
        new(0.98f, 0.80f, 0.22f),
        new(0.48f, 0.78f, 0.27f),
        new(0.20f, 0.70f, 0.56f),
        new(0.22f, 0.58f, 0.88f),
        new(0.33f, 0.28f, 0.80f),
        new(0.64f, 0.24f, 0.76f),
    ];
    public const float BarGloss = 0.45f;                                 // 0..1

    // Camera, a little below the xylophone, looking up at it.
    public static readonly Vector3 CameraPosition = new(0f, -4.6f, -23.5f);
    public static readonly Vector3 CameraTarget = new(0f, 0.35f, 0f);
    public const float FieldOfView = 40f;                                // degrees
    public const float RangeCheck = 50f;                                 // world units of touch ray
    public static readonly Color BackdropBottom = new(0.99f, 0.93f, 0.84f);
    public static readonly Color BackdropTop = new(0.86f, 0.92f, 0.98f);
    public static readonly Color Ambient = new(0.52f, 0.50f, 0.50f);
    public static readonly Color KeyColour = new(1f, 0.96f, 0.90f);
    public static readonly Vector3 KeyAngles = new(34f, -22f, 0f);        // degrees

    // Home-screen icon, as fractions of its size.
    public static readonly Color IconTile = new(1f, 0.96f, 0.90f);
    public static readonly Color IconTint = new(1f, 0.86f, 0.66f);
    public const float IconSpan = 0.7f;                                  // width of the bar row
    public const float IconLongest = 0.62f, IconShortest = 0.38f;        // bar lengths
}
