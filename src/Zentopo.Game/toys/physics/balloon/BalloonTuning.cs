using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.Balloon;

/// <summary>The balloon scenes' values. Lengths in world units (orthographic views, y up), pictures in pixels, times in seconds.</summary>
public static class BalloonTuning
{
    // Balloon pictures.
    public const int PictureWidth = 128, PictureHeight = 208;           // pixels
    public const float BodyCentreY = 132f;                               // pixels up from the picture's bottom
    public const float BodyRadiusX = 56f, BodyRadiusY = 68f;             // pixels
    public const float KnotY = 60f;                                      // pixels up from the bottom: the knot's tip
    public static readonly Color[] Latex =
    [
        new(0.93f, 0.20f, 0.27f),                                        // red
        new(0.18f, 0.52f, 0.95f),                                        // blue
        new(1.00f, 0.78f, 0.14f),                                        // yellow
        new(0.22f, 0.76f, 0.40f),                                        // green
        new(0.70f, 0.35f, 0.92f),                                        // violet
    ];
    public static readonly Color StringColour = new(0.96f, 0.96f, 0.96f, 0.9f);

    // Burst: latex shreds and confetti.
    public const int ShredCount = 10, ConfettiCount = 18;                // particles per pop (confetti per colour)
    public static readonly MinMax ShredSpeed = new(3f, 7f);              // world units per second
    public static readonly MinMax ConfettiSpeed = new(2f, 6f);           // world units per second
    public static readonly MinMax BurstLife = new(0.6f, 1.3f);           // seconds
    public static readonly MinMax ShredSize = new(0.18f, 0.34f);         // world units
    public static readonly MinMax ConfettiSize = new(0.08f, 0.16f);      // world units
    public const float BurstGravity = 0.6f;                              // share of standard gravity
    public const float BurstDrag = 2.2f;                                 // per second
    public static readonly Color[] ConfettiColours =
    [
        new(1.00f, 0.92f, 0.30f), new(1.00f, 0.45f, 0.70f),
        new(0.35f, 0.90f, 0.95f), new(0.60f, 1.00f, 0.55f),
    ];
    public static readonly Color ShredLight = new(1.00f, 0.55f, 0.60f);
    public static readonly Color ShredDark = new(0.50f, 0.55f, 1.00f);

    // The wall: 18 balloons in six staggered rows of three.
    public const int WallRows = 6, WallColumns = 3;
    public const float WallPixelsPerUnit = 62f;                          // pixels per world unit of a wall balloon
    public static readonly Vector2 WallSpacing = new(2.7f, 2.2f);      // world units, middle to middle
    public const float WallStagger = 0.55f;                              // world units an odd row shifts right
    public const float WallJitter = 0.22f;                               // world units of looseness
    public const float WallTopY = 5.2f;                                  // world y of the top row's bodies
    public const float WallColliderRadius = 0.9f;                       // world units
    public const int BalloonLayer = 11;                                  // layer of the balloons' colliders (balloons only)
    public const float WallViewSize = 8f;                                // world units from the middle to the top of the screen
    public const float RangeCheck = 50f;                                 // world units of touch ray
    public static readonly Vector3 CameraPosition = new(0f, 0f, -10f);
    public static readonly Color WallBottom = new(0.98f, 0.86f, 0.90f);
    public static readonly Color WallTop = new(0.86f, 0.92f, 1.00f);

    // The pump.
    public const float PumpPixelsPerUnit = 14f;                          // pixels per world unit of the pump's balloon at scale 1
    public const float StartScale = 0.15f;                               // the new balloon's local scale
    public static readonly Vector3 BalloonAt = new(1.7f, -4.4f, 0f);     // world units: the balloon's knot on the nozzle
    public static readonly Vector3 PosStart = new(-2.3f, 0.4f, 0f);      // world units: handle up
    public static readonly Vector3 PosEnd = new(-2.3f, -2.0f, 0f);       // world units: handle down
    public static readonly Vector2 BarrelSize = new(1.6f, 5.2f);         // world units
    public static readonly Vector3 BarrelAt = new(-2.3f, -3.5f, 0f);     // world units: the barrel's middle
    public static readonly Vector2 FootSize = new(3.6f, 0.6f);           // world units
    public static readonly Vector2 GripSize = new(2.8f, 0.55f);          // world units
    public const float RodLength = 4.2f, RodWidth = 0.22f;               // world units
    public const float HoseWidth = 0.24f;                                // world units
    public static readonly Vector3 BurstAt = new(1.7f, -1.6f, 0f);       // world units: where the burst shows
    public static readonly Color PumpBody = new(0.20f, 0.62f, 0.86f);
    public static readonly Color PumpShine = new(0.62f, 0.86f, 1.00f);
    public static readonly Color PumpDark = new(0.16f, 0.22f, 0.34f);
    public static readonly Color RodMetal = new(0.78f, 0.80f, 0.84f);
    public static readonly Color PumpBottom = new(0.99f, 0.93f, 0.80f);
    public static readonly Color PumpTop = new(0.84f, 0.93f, 0.98f);

    // Home-screen icons.
    public static readonly Color WallTint = new(1f, 0.80f, 0.86f);
    public static readonly Color PumpTint = new(0.78f, 0.90f, 1f);
}
