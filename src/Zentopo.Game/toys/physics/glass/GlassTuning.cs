using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.Glass;

/// <summary>The glass wiping's values. Lengths in world units (the pane faces a camera looking along +z), brush sizes as shares of the pane.</summary>
public static class GlassTuning
{
    // Pane and dirt.
    public const float PaneSize = 5.6f;                                  // world units, a square pane
    public static readonly Vector3 PanePosition = new(0f, 0.5f, 0f);
    public const int DirtPixels = 384;                                   // pixels of the dirt layer, across and down
    public const float BrushRadius = 0.035f;                             // share of the pane: a brush about 7 % of its width across
    public const float BrushHardness = 0.55f;                            // share of the radius wiped fully, softer to the rim
    public const int CleanGrid = 64;                                     // cells across and down that the clean share is counted in
    public const float CellDirtShare = 0.05f;                            // a cell counts as dirty while this share of it is
    public const float DirtTolerance = 0.03f;                            // alpha (0..1) below which a pixel holds no dirt
    public const float CleanRatio = 0.001f;                              // below this share of dirty cells the dirt comes back
    public const int DirtSeed = 17;                                      // seed of the fog and the smudges
    public const int Smudges = 14;                                       // finger smudges on the glass
    public const int Drips = 9;                                          // streaks run down from the condensation

    // View, frame and reflection.
    public const float ViewDistance = 0.12f;                             // world units behind the pane
    public const int ViewPixels = 256;                                   // pixels of the garden picture
    public const float FrameWidth = 0.38f;                               // world units
    public const float FrameDepth = 0.3f;                                // world units
    public const float ReflectionLift = 0.02f;                           // world units in front of the pane
    public const float FingertipLift = 0.04f;                            // world units the fingertip's spot stands in front
    public const float FingertipSize = 0.5f;                             // world units across the fingertip's spot

    // Camera.
    public static readonly Vector3 CameraPosition = new(0f, 0f, -18.5f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, 0f);
    public const float FieldOfView = 40f;                                // degrees
    public const float RangeCheck = 100f;                                // world units of touch ray

    // Colours.
    public static readonly Color WallBottom = new(0.86f, 0.80f, 0.72f);
    public static readonly Color WallTop = new(0.93f, 0.89f, 0.83f);
    public static readonly Color Wood = new(0.93f, 0.93f, 0.91f);
    public static readonly Color FogLow = new(0.80f, 0.83f, 0.86f, 0.78f);
    public static readonly Color FogHigh = new(0.93f, 0.94f, 0.95f, 0.92f);
    public static readonly Color Smudge = new(0.55f, 0.52f, 0.47f, 0.35f);
    public static readonly Color IconTint = new(0.74f, 0.88f, 0.96f);
}
