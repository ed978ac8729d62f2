using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.Cards;

/// <summary>The card match's values. Lengths in world units (the table is the XY plane, the camera looks along +z), times in seconds.</summary>
public static class CardTuning
{
    // Board.
    public const int Pairs = 6;                                          // pairs of pictures: twelve cards
    public const int Rows = 4, Cols = 3;                                 // places on the table
    public const int DealEvery = 6;                                      // matches between deals
    public const float TurnSeconds = 0.25f;                              // seconds of a half turn
    public static readonly Vector2 Spacing = new(1.9f, 2.45f);           // world units between places
    public const float BoardY = -0.35f;                                  // world units: the grid's middle below the screen's

    // Cards.
    public const float CardWidth = 1.6f, CardHeight = 2.15f;             // world units
    public const float CardThickness = 0.06f;                            // world units
    public const float CardCorner = 0.14f;                               // world units
    public const float PrintShare = 0.88f;                               // share of the card the printed faces cover
    public const float PrintLift = 0.004f;                               // world units the prints stand off the card
    public const int FacePixels = 256;                                   // pixels of each printed face, across
    public const int CardLayer = 8;                                      // layer of the cards' colliders

    // Table and camera.
    public static readonly Vector2 TableSize = new(14f, 20f);            // world units
    public const float TableZ = 0.2f;                                    // world units behind the cards
    public static readonly Vector3 CameraPosition = new(0f, 0f, -17f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, 0f);
    public const float FieldOfView = 40f;                                // degrees

    // Score.
    public const float ScoreY = 790f;                                    // reference pixels from the screen's middle
    public const int ScoreSize = 110;                                    // reference pixels
    public static readonly Vector2 ScoreBox = new(600f, 150f);           // reference pixels

    // Colours.
    public static readonly Color Felt = new(0.22f, 0.52f, 0.44f);
    public static readonly Color FeltLight = new(0.27f, 0.60f, 0.50f);
    public static readonly Color CardStock = new(0.98f, 0.97f, 0.94f);
    public static readonly Color BackDeep = new(0.23f, 0.33f, 0.66f);
    public static readonly Color BackLight = new(0.36f, 0.48f, 0.84f);
    public static readonly Color FaceTile = new(1f, 0.99f, 0.96f);
    public static readonly Color ScoreColour = new(1f, 1f, 1f, 0.95f);
    public static readonly Color IconTint = new(0.70f, 0.88f, 0.80f);
}
