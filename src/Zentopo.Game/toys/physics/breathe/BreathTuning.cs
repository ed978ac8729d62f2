using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.Breathe;

/// <summary>The breathing guide's values. Times in seconds, interface in reference pixels (1080 x 1920).</summary>
public static class BreathTuning
{
    // Pacing.
    public const float InSeconds = 3.5f;                                 // seconds of breathing in
    public const float OutSeconds = 6.5f;                                // seconds of breathing out
    public const float InScale = 1.3f;                                   // scale of the circle breathed in
    public const float RestScale = 1f;                                   // scale of the circle breathed out

    // Drift: the circle floats a little while it breathes (scaled down with reduced motion).
    public const float DriftPixels = 14f;                                // reference pixels, either side
    public const float DriftSeconds = 20f;                               // seconds for one slow drift to and fro

    // Interface.
    public const float CircleSize = 560f;                                // reference pixels across, at rest
    public const float HaloSize = 900f;                                  // reference pixels across the glow behind it
    public const float CircleY = 160f;                                   // reference pixels above the screen's middle
    public const int CircleTexture = 256;                                // pixels of the soft circle picture
    public const float CircleHardness = 0.55f;                           // share of the radius that is solid
    public const float TextY = -520f;                                    // reference pixels from the screen's middle
    public const int TextSize = 84;                                      // reference pixels
    public static readonly Vector2 TextBox = new(900f, 140f);            // reference pixels
    public static readonly Color BackdropBottom = new(0.80f, 0.88f, 0.95f);
    public static readonly Color BackdropTop = new(0.93f, 0.90f, 0.97f);
    public static readonly Color CircleColour = new(0.55f, 0.74f, 0.93f, 0.95f);
    public static readonly Color HaloColour = new(1f, 1f, 1f, 0.45f);
    public static readonly Color TextColour = new(0.33f, 0.40f, 0.55f);

    // Home-screen icon.
    public static readonly Color IconTint = new(0.78f, 0.86f, 0.98f);
}
