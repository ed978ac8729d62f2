using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.PopIt;

/// <summary>The shape pop-its' values (both scenes). Lengths in world units (a shape's local frame), angles in degrees, interface in reference pixels.</summary>
public static class PopItShapesTuning
{
    // Bubbles and sheet.
    public const float BubbleRadius = 0.33f;                             // world units
    public const float DomeHeight = 0.25f;                               // world units
    public const float DomeBase = -0.6f;                                 // local z the dome stands above
    public const float CollarBottom = -1.2f;                             // local z: mirrored about -0.9 the collar maps onto itself
    public const float NumberMin = -0.9f;                                // local z of the mirror plane
    public const float SheetFront = -0.6f, SheetBack = -1.2f;            // local z of the sheet's faces
    public const float HoleClearance = 0.012f;                           // world units round each bubble
    public const float Spacing = 0.84f;                                  // world units, centre to centre
    public const float EdgeMargin = 0.14f;                               // world units between a bubble and the outline
    public const float GridStep = 0.1f;                                  // world units of slab sampling (holes and outline stay round: their points are pulled onto the edge)
    public const int SpokeCount = 40, SpokeSteps = 30;                   // directions and steps of the search for tips and lobes
    public const float SpokeStep = 0.1f;                                 // world units between spots on a spoke
    public static readonly Vector3 ShapePosition = new(0f, 1.0f, 0f);    // world units
    public const float ShapeYaw = 180f;                                  // degrees: the bubbles' forward axes face the camera
    public const int BubbleLayer = 8;                                    // layer of the bubbles' colliders
    public const int PopTakes = 4;                                       // fresh takes of each pop, one picked per press

    // Camera and touch.
    public static readonly Vector3 CameraPosition = new(0f, 4.2f, -21f);
    public static readonly Vector3 CameraTarget = new(0f, 0.55f, 0.9f);
    public const float FieldOfView = 38f;                                // degrees
    public const float RangeCheck = 60f;                                 // world units of touch ray
    public const float SpeedRotate = 40f;                                // degrees per screen pixel per second of frame time (drag mode)

    // Interface.
    public const float PanelHeight = 330f;                               // reference pixels
    public const float SwatchRowY = 245f, ShapeRowY = 95f;               // reference pixels above the panel's bottom
    public const float SwatchSize = 104f, SwatchGap = 20f;               // reference pixels
    public const float ShapeButtonSize = 128f, ShapeButtonGap = 34f;     // reference pixels
    public const float ShapeButtonCorner = 32f;                          // reference pixels
    public const float ShapeIconScale = 0.7f;                            // of the button
    public const int ButtonIconSize = 96;                                // pixels of a button's picture

    // Home-screen icons.
    public static readonly Color ShapesTint = new(0.80f, 0.86f, 1f);
    public static readonly Color SpinTint = new(0.84f, 0.95f, 0.86f);
}
