using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.Crocodile;

/// <summary>The crocodile scene's values. Lengths in world units (y up, the snout towards the camera), angles in degrees.</summary>
public static class CrocodileTuning
{
    // Lower jaw: its top (the gum) at y = 0, its tip towards the camera (−z).
    public static readonly Vector3 JawSize = new(4.4f, 1.3f, 6.4f);      // world units
    public const float JawFront = -3.0f;                                 // world z of the snout's tip
    public const float JawCorner = 0.45f;                                // world units of rounding
    public static readonly Vector3 GumSize = new(3.6f, 0.12f, 5.0f);     // world units: the pink inside of the mouth
    public const float GumFront = -2.45f;                                // world z of the gum's front edge

    // Teeth round the front of the mouth, on a half ellipse.
    public const int Teeth = 9;
    public const float ToothRadius = 0.3f, ToothHeight = 1.1f;           // world units: a one-unit sink leaves a tip showing
    public const float ToothArcX = 1.5f, ToothArcZ = 2.1f;               // world units: the ellipse's half axes
    public const float ToothArcCentreZ = 0.1f;                           // world z of the ellipse's middle
    public const float ToothArcFrom = 200f, ToothArcTo = 340f;           // degrees round the ellipse, front half
    public const float ToothSink = 0.04f;                                // world units the tooth's base sits below the gum
    public const int ToothLayer = 9;                                     // layer of the teeth's colliders

    // Upper jaw: hinged at the back of the mouth.
    public static readonly Vector3 HingePosition = new(0f, 0.2f, 3.1f);  // world units
    public static readonly Vector3 UpperSize = new(4.4f, 1.0f, 6.3f);    // world units
    public static readonly Vector3 OpenAngles = new(50f, 0f, 0f);       // degrees: the mouth open
    public static readonly Vector3 BiteAngles = new(0f, 0f, 0f);         // degrees: the mouth shut
    public const float EyeRadius = 0.55f, PupilRadius = 0.26f;           // world units
    public const float EyeSpread = 1.25f;                                // world units from the middle
    public const float NostrilRadius = 0.16f;                            // world units
    public const float HeadBackLength = 2.6f;                            // world units of head behind the hinge
    public const float HeadHeight = 2.1f;                                // world units

    // Colours.
    public static readonly Color Skin = new(0.30f, 0.68f, 0.30f);
    public static readonly Color Belly = new(0.74f, 0.86f, 0.46f);
    public static readonly Color Gum = new(0.93f, 0.47f, 0.52f);
    public static readonly Color ToothWhite = new(0.98f, 0.97f, 0.93f);
    public static readonly Color EyeWhite = new(0.98f, 0.98f, 0.96f);
    public static readonly Color Pupil = new(0.08f, 0.08f, 0.10f);

    // Camera, in front of the open mouth and above it.
    public static readonly Vector3 CameraPosition = new(0f, 10.5f, -11.5f);
    public static readonly Vector3 CameraTarget = new(0f, 0.6f, 0.4f);
    public const float FieldOfView = 42f;                                // degrees
    public const float RangeCheck = 60f;                                 // world units of touch ray
    public static readonly Color BackdropBottom = new(0.98f, 0.92f, 0.76f);
    public static readonly Color BackdropTop = new(0.70f, 0.88f, 0.96f);
    public static readonly Color Ambient = new(0.50f, 0.52f, 0.50f);
    public static readonly Color KeyColour = new(1f, 0.97f, 0.92f);
    public static readonly Vector3 KeyAngles = new(52f, -24f, 0f);        // degrees

    // Home-screen icon.
    public static readonly Color IconTint = new(0.72f, 0.90f, 0.62f);
}
