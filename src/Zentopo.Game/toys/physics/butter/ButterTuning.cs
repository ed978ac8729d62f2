using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.Butter;

/// <summary>The butter scene's values. Lengths in world units (the orthographic view's plane), pictures in pixels, interface in reference pixels.</summary>
public static class ButterTuning
{
    // Pieces.
    public const int Rows = 5, Columns = 7;
    public static readonly Vector2 PieceSize = new(1.08f, 1.36f);        // world units
    public static readonly Vector2 Spacing = new(1.22f, 1.58f);          // world units, middle to middle
    public const float BoardY = -0.6f;                                   // world y of the board's middle
    public const int ButterLayer = 8;                                    // layer of the pieces' colliders
    public const int Looks = 3;                                          // untouched looks, and as many touched
    public const int SquishTakes = 4;                                    // squish clips, one picked per touch

    // Pictures of a piece.
    public const int PictureWidth = 96, PictureHeight = 120;             // pixels
    public const float PixelsPerUnit = PictureWidth / 1.08f;             // pixels per world unit
    public static readonly Color ButterSide = new(0.96f, 0.80f, 0.36f);
    public static readonly Color ButterTop = new(1.00f, 0.91f, 0.55f);
    public static readonly Color ButterShine = new(1.00f, 0.98f, 0.85f, 0.75f);
    public static readonly Color Dent = new(0.93f, 0.76f, 0.34f);
    public static readonly Color DentRim = new(1.00f, 0.96f, 0.74f);

    // Board under the pieces.
    public static readonly Vector2 BoardMargin = new(0.45f, 0.5f);      // world units beyond the pieces
    public static readonly Color BoardColour = new(0.62f, 0.80f, 0.93f);
    public static readonly Color BoardRim = new(0.47f, 0.66f, 0.84f);

    // Camera.
    public const float ViewSize = 8.6f;                                   // world units from the middle to the top of the screen
    public static readonly Vector3 CameraPosition = new(0f, 0f, -10f);
    public const float RangeCheck = 50f;                                 // world units of touch ray
    public static readonly Color BackdropBottom = new(0.99f, 0.95f, 0.86f);
    public static readonly Color BackdropTop = new(0.99f, 0.90f, 0.80f);

    // Counter.
    public const int CounterStart = 0;
    public const int CounterFontSize = 120;                              // reference pixels
    public const float CounterTop = 250f;                                // reference pixels from the top edge
    public static readonly Vector2 CounterSize = new(600f, 160f);        // reference pixels
    public static readonly Color CounterColour = new(0.55f, 0.38f, 0.18f);

    // Home-screen icon.
    public static readonly Color IconTint = new(1f, 0.92f, 0.62f);
}
