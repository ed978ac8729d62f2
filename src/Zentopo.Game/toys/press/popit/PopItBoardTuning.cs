using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.PopIt;

/// <summary>The pop-it board scene's values. Lengths in world units (the board's local frame), angles in degrees, interface in reference pixels.</summary>
public static class PopItBoardTuning
{
    // Board.
    public const int Rows = 6, Cols = 6;                                 // bubbles
    public const float Spacing = 1.0f;                                   // world units, centre to centre
    public const float BubbleRadius = 0.4f;                              // world units
    public const float DomeHeight = 0.3f;                                // world units
    public const float DomeBase = -0.6f;                                 // local z the dome stands above ...
    public const float CollarBottom = -0.9f;                             // ... on a collar down to the mirror plane
    public const float SheetFront = -0.6f, SheetBack = -1.2f;            // local z of the board's faces
    public const float HoleClearance = 0.012f;                           // world units round each bubble
    public const float BoardMargin = 0.48f;                              // world units beyond the outer bubbles
    public const float CornerRadius = 0.75f;                             // world units
    public const float GridStep = 0.1f;                                  // world units of slab sampling (holes and outline stay round: their points are pulled onto the edge)
    public static readonly Vector3 BoardPosition = new(0f, 0.9f, 0f);    // world units
    public const float BoardYaw = 180f;                                  // degrees: the bubbles' forward axes face the camera
    public const int BubbleLayer = 8;                                    // layer of the bubbles' colliders
    public const int PopTakes = 4;                                       // fresh takes of each pop, one picked per press

    // Camera and touch.
    public static readonly Vector3 CameraPosition = new(0f, 4.6f, -20.5f);
    public static readonly Vector3 CameraTarget = new(0f, 0.35f, 0.9f);
    public const float FieldOfView = 38f;                                // degrees
    public const float RangeCheck = 60f;                                 // world units of touch ray

    // Interface.
    public const float PanelHeight = 190f;                               // reference pixels
    public const float SwatchRowY = 95f;                                 // reference pixels above the panel's bottom
    public const float SwatchSize = 118f, SwatchGap = 22f;               // reference pixels

    // Home-screen icon.
    public const int IconRows = 4, IconCols = 4;                         // bubbles
    public static readonly Color IconTile = new(1f, 0.97f, 0.95f);
    public static readonly Color IconTint = new(1f, 0.80f, 0.84f);
}
