using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.BubbleWrap;

/// <summary>The bubble wrap scene's values. Lengths in world units (a sheet's local frame), angles in degrees, interface in reference pixels.</summary>
public static class BubbleWrapTuning
{
    // Film.
    public const float FilmBack = 0f;                                    // local z of the film's back
    public const float HoleClearance = 0.01f;                            // world units round each bubble
    public const float FilmMargin = 0.42f;                               // world units beyond the outer bubbles
    public const float FilmCorner = 0.5f;                                // world units
    public const float GridStep = 0.1f;                                  // world units of slab sampling (holes and outline stay round: their points are pulled onto the edge)
    public const float FilmGlossiness = 0.8f, FilmSpecular = 0.55f;
    public static readonly Color FilmColour = Color.white;
    public static readonly Vector3 SheetPosition = new(0f, 0.9f, 0f);    // world units
    public const float SheetYaw = 180f;                                  // degrees: the domes' forward axes face the camera
    public const int BubbleLayer = 9;                                    // layer of the bubbles' colliders
    public const int PopVariants = 3;                                    // takes of the pop sound

    // The three sheets' own colours (the first is in rainbow bands).
    public static readonly Color Mint = new(0.52f, 0.88f, 0.78f);
    public static readonly Color Lilac = new(0.76f, 0.64f, 1f);

    // Camera and touch.
    public static readonly Vector3 CameraPosition = new(0f, 4.4f, -20f);
    public static readonly Vector3 CameraTarget = new(0f, 0.4f, 0f);
    public const float FieldOfView = 38f;                                // degrees
    public const float RangeCheck = 60f;                                 // world units of touch ray

    // Interface.
    public const float PanelHeight = 330f;                               // reference pixels
    public const float SwatchRowY = 245f, ButtonRowY = 95f;              // reference pixels above the panel's bottom
    public const float SwatchSize = 104f, SwatchGap = 20f;               // reference pixels
    public const float ButtonSize = 118f, ButtonGap = 26f;               // reference pixels
    public const float ButtonCorner = 30f;                               // reference pixels
    public const float ButtonIconScale = 0.78f;                          // of the button
    public const int ButtonIconSize = 96;                                // pixels of a button's picture
    public static readonly Color TextureButtonColour = new(0.62f, 0.55f, 0.95f);

    // Home-screen icon.
    public const int IconRows = 4, IconCols = 4;                         // bubbles
    public static readonly Color IconFilm = new(0.93f, 0.96f, 1f);
    public static readonly Color IconTint = new(0.78f, 0.92f, 0.98f);
}
