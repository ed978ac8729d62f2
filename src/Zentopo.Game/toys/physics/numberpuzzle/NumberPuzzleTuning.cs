using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.NumberPuzzle;

/// <summary>The number puzzle scene's values. Lengths in world units, angles in degrees, time in seconds.</summary>
public static class NumberPuzzleTuning
{
    // Tray (the floor's top is at y = 0; the tray is centred on the origin).
    public const int GridSize = 4;                                       // cells along each side
    public const float Cell = 1f;                                        // world units
    public const float BlockSize = 0.95f;                                // world units, a share of a cell
    public const float BlockHeight = 0.42f;                              // world units
    public const float BlockCorner = 0.1f;                               // world units of rounding
    public const float BlockLift = 0.02f;                                // world units between the floor and a block's bottom
    public const float WallThickness = 0.34f;                            // world units
    public const float WallHeight = 0.62f;                               // world units above the floor
    public const float FloorThickness = 0.2f;                            // world units
    public const int BlockLayer = 8;                                     // layer of the blocks' colliders

    // Physics.
    public const float Speed = 60f;                                      // block velocity per unit of finger movement in a frame (per second at 60 fps)
    public const float BlockMass = 1f;                                   // kilograms
    public const float BlockDrag = 1.6f;                                 // per second: a flung block slows down
    public const float Friction = 0.05f;                                 // block and wall friction
    public const float Bounce = 0.2f;                                    // block and wall bounciness

    // Labels.
    public const int FaceSize = 128;                                     // pixels of each top-face picture
    public const float FaceShare = 0.84f;                                // share of the block's width the picture covers
    public const float InkHeight = 0.52f;                                // share of the picture's height the digits take
    public const float InkStroke = 0.13f;                                // half the pen width in digit units (a digit is 1.6 high)

    // Camera and touch.
    public static readonly Vector3 CameraPosition = new(0f, 12f, 0f);    // world units, straight above the tray
    public const float ViewHalfWidth = 2.85f;                            // world units shown either side of the middle
    public const float NearClip = 0.1f, FarClip = 40f;                   // world units
    public const float RangeCheck = 40f;                                 // world units of touch ray

    // Look.
    public static readonly Color BlockColour = new(1f, 0.95f, 0.83f);
    public static readonly Color Ink = new(0.3f, 0.16f, 0.08f);
    public static readonly Color WoodLight = new(0.82f, 0.6f, 0.38f);
    public static readonly Color WoodDark = new(0.66f, 0.44f, 0.25f);
    public static readonly Color WallLight = new(0.64f, 0.41f, 0.23f);
    public static readonly Color WallDark = new(0.5f, 0.3f, 0.16f);
    public static readonly Color BackdropBottom = new(0.93f, 0.86f, 0.76f);
    public static readonly Color BackdropTop = new(0.98f, 0.94f, 0.88f);
    public static readonly Color Ambient = new(0.55f, 0.52f, 0.5f);
    public static readonly Color LightColour = new(1f, 0.97f, 0.9f);
    public static readonly Vector3 LightAngles = new(62f, -30f, 0f);     // degrees
    public const float LightIntensity = 0.95f;
    public const float BlockGloss = 0.35f, BlockSpecular = 0.25f;        // satin plastic
    public const int WoodGrainSeed = 25;                                 // seed of the wood grain

    // Home-screen icon.
    public static readonly Color IconTint = new(0.96f, 0.84f, 0.64f);
    public const string IconLabel = "15";                                // the number on the icon's tile
    public const float IconCorner = 0.2f;                                // share of the icon's size rounded off each corner
}
