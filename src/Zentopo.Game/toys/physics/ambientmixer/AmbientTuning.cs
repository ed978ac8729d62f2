using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.AmbientMixer;

/// <summary>The ambient mixer's values. Interface in reference pixels (1080 x 1920), volumes 0 to 1.</summary>
public static class AmbientTuning
{
    // Channels.
    public const float StartVolume = 0.5f;                               // every slider and loop at the start, 0 to 1

    // Rows.
    public const float RowHeight = 168f;                                 // reference pixels
    public const float RowGap = 22f;                                     // reference pixels between rows
    public const float RowWidth = 1000f;                                  // reference pixels
    public const float ListY = -70f;                                     // reference pixels from the screen's middle to the list's middle
    public const float IconSize = 120f;                                  // reference pixels
    public const int IconPixels = 128;                                   // pixels of each icon picture
    public const float IconQuiet = 0.8f, IconLoud = 1.05f;               // icon scale at volume 0 and at 1
    public const float LabelWidth = 260f;                                // reference pixels
    public const int LabelSize = 46;                                     // reference pixels
    public static readonly Vector2 SliderSize = new(530f, 96f);          // reference pixels: track and handle height
    public const float CardCorner = 44f;                                 // reference pixels
    public const float TitleY = 700f;                                    // reference pixels from the screen's middle
    public const int TitleSize = 72;                                     // reference pixels
    public static readonly Vector2 TitleBox = new(900f, 120f);           // reference pixels

    // Colours.
    public static readonly Color BackdropBottom = new(0.20f, 0.25f, 0.42f);
    public static readonly Color BackdropTop = new(0.36f, 0.33f, 0.55f);
    public static readonly Color CardColour = new(1f, 1f, 1f, 0.14f);
    public static readonly Color TrackColour = new(1f, 1f, 1f, 0.22f);
    public static readonly Color HandleColour = new(1f, 1f, 1f, 0.98f);
    public static readonly Color LabelColour = new(0.96f, 0.96f, 1f);
    public static readonly Color IconTile = new(1f, 1f, 1f, 0.92f);

    // Home-screen icon.
    public static readonly Color IconTint = new(0.62f, 0.66f, 0.92f);
}
