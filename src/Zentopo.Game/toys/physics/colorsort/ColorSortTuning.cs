using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.ColorSort;

/// <summary>The colour sort's values. Channels on a 0-255 scale, times in seconds, interface in reference pixels (1080 x 1920).</summary>
public static class ColorSortTuning
{
    // Dealing.
    public const int TileCount = 8;                                         // tiles in the row: the weakest is a third of the strongest
    public const float ChannelTop = 256f;                                // channel values drawn in 0 .. this
    public const float SolvedSeconds = 2f;                               // seconds from a solved row to the next deal

    // Row.
    public static readonly Vector2 TileCell = new(116f, 420f);           // reference pixels of each tile's cell
    public const float TileGap = 8f;                                     // reference pixels between cells
    public const float TileCorner = 30f;                                 // reference pixels
    public const float DropScale = 1.08f;                                // a dropped tile's scale as it settles
    public const float DropSeconds = 0.15f;                              // seconds it takes to settle
    public const float RowY = -60f;                                      // reference pixels from the screen's middle

    // Goal strip and score.
    public static readonly Vector2 StripSize = new(960f, 110f);          // reference pixels
    public const float StripY = 330f;                                    // reference pixels from the screen's middle
    public const float StripCorner = 55f;                                // reference pixels
    public const float ScoreY = 560f;                                    // reference pixels from the screen's middle
    public const int ScoreSize = 120;                                    // reference pixels
    public static readonly Vector2 ScoreBox = new(600f, 160f);           // reference pixels
    public const float HintY = -420f;                                    // reference pixels from the screen's middle
    public const int HintSize = 48;                                      // reference pixels
    public static readonly Vector2 HintBox = new(960f, 90f);             // reference pixels

    // Colours.
    public static readonly Color BackdropBottom = new(0.93f, 0.93f, 0.95f);
    public static readonly Color BackdropTop = new(0.86f, 0.89f, 0.94f);
    public static readonly Color TextColour = new(0.35f, 0.38f, 0.48f);
    public static readonly Color IconTint = new(0.98f, 0.84f, 0.78f);
}
