using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.PopWrap;

/// <summary>The classic bubble wrap scene's values. Lengths in world units (a sheet's local frame), angles in degrees, interface in reference pixels.</summary>
public static class PopWrapTuning
{
    // Bubbles.
    public const float BubbleRadius = 0.4f;                              // world units
    public const float DomeHeight = 0.3f;                                // world units
    public const float DomeBase = 0f;                                    // local z the domes stand on (the film's front)
    public const int DomeSegments = 24, DomeRings = 6;                   // mesh detail round and down a dome
    public const float Spacing = 0.96f;                                  // world units, centre to centre
    public const int GridCols = 6, GridRows = 8;                         // bubbles of the first sheet
    public const float RoundRadius = 3.0f;                               // world units, outline of the round sheet
    public const float HeartSize = 3.5f;                                 // world units, half the heart's width
    public const float Margin = 0.4f;                                    // world units of film beyond the outer bubbles
    public const float HugMargin = 0.8f, HugSmoothing = 0.35f;          // world units: a hugging film's reach beyond its bubbles, and its rounding
    public const float InsideShare = 0.85f;                              // of a bubble's radius that must lie inside a sheet's outline
    public const int GridFitSteps = 6;                                   // trial heights of a shaped sheet's grid within one row
    public const int BubbleLayer = 10;                                   // the "Bubble" layer of the colliders

    // The popped shape.
    public const float Flatness = 0.12f;                                 // of the dome's height left after a pop
    public const float WrinkleDepth = 0.05f;                             // world units, the crinkles' height
    public const float WrinkleSpread = 0.045f;                           // of the radius, the crinkles' sideways wobble
    public const int WrinkleVariants = 4;                                // popped shapes per sheet, handed round in turn

    // Film.
    public const float FilmFront = -0.005f, FilmBack = -0.04f;           // local z of the film's faces, just under the domes
    public const float FilmCorner = 0.45f;                               // world units
    public const float FilmStep = 0.2f;                                  // world units of film sampling
    public static readonly Color FilmColour = new(0.86f, 0.90f, 0.96f);
    public const float FilmOpacity = 0.32f;
    public static readonly Color BubbleTint = new(0.72f, 0.80f, 0.90f);
    public const float BubbleOpacity = 0.22f;                            // milky, not quite clear
    public const float BubbleGlossiness = 0.6f, BubbleSpecular = 1f;    // a broad, bright highlight
    public static readonly Vector3 SheetPosition = new(0f, 0.75f, 0f);   // world units
    public const float SheetYaw = 180f;                                  // degrees: the domes' forward axes face the camera
    public const int PopTakes = 4;                                       // takes of the pop sound, one picked per pop

    // Stage, camera and touch.
    public static readonly Color BackdropBottom = new(0.55f, 0.72f, 0.80f);
    public static readonly Color BackdropTop = new(0.72f, 0.70f, 0.88f);
    public static readonly Color Ambient = new(0.52f, 0.54f, 0.60f);
    public static readonly Color LightColour = new(1f, 0.98f, 0.95f);
    public static readonly Vector3 LightAngles = new(40f, -30f, 0f);     // degrees
    public static readonly Vector3 CameraPosition = new(0f, 3.2f, -20f);
    public static readonly Vector3 CameraTarget = new(0f, 0.35f, 0f);
    public const float FieldOfView = 40f;                                // degrees
    public const float RangeCheck = 100f;                                // world units of touch ray

    // Interface.
    public const float PanelHeight = 190f;                               // reference pixels
    public const float ButtonRowY = 95f;                                 // reference pixels above the panel's bottom
    public const float ButtonSize = 130f, ButtonGap = 34f;               // reference pixels
    public const float ButtonCorner = 30f;                               // reference pixels
    public const float ButtonIconScale = 0.82f;                          // of the button
    public const int ButtonIconSize = 96;                                // pixels of a button's picture

    // Pictures (home-screen icon and sheet buttons).
    public const int IconRows = 4, IconCols = 4;                         // bubbles of the home-screen icon
    public static readonly Color IconFilm = new(0.90f, 0.95f, 1f);
    public static readonly Color IconBubble = new(0.74f, 0.86f, 0.97f);
    public static readonly Color IconTint = new(0.74f, 0.88f, 0.96f);
}
