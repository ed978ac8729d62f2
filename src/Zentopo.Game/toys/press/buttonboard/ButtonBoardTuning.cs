using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.ButtonBoard;

/// <summary>The button board's values. Lengths in world units, angles in degrees.</summary>
public static class ButtonBoardTuning
{
    // Stage.
    public static readonly StageLook Look = new(new Color(0.99f, 0.90f, 0.93f), new Color(0.84f, 0.88f, 0.99f))
    {
        Ambient = new Color(0.52f, 0.50f, 0.56f),
        Light = new KeyLight(new Color(1f, 0.97f, 0.94f), new Vector3(40f, -24f, 0f), 1.05f),
    };
    public static readonly Vector3 CameraPosition = new(0f, -1.6f, -10.5f); // world units, a little below the board's middle
    public static readonly Vector3 CameraTarget = new(0f, 0.15f, 0f);
    public const float FieldOfView = 40f;                                // degrees, vertical
    public const float RangeCheck = 60f;                                 // world units of touch ray
    public const int KeyLayer = 8;                                       // layer of the keys' colliders

    // Board: a thick rounded slab whose face is at z = -BoardDepth / 2.
    public static readonly Vector2 BoardSize = new(4.1f, 5.9f);          // world units
    public const float BoardDepth = 0.5f;                                // world units
    public const float BoardCorner = 0.5f;                               // world units
    public static readonly Vector2 BoardCentre = new(0f, 0.3f);          // world units
    public static readonly Color BoardColour = new(0.97f, 0.96f, 0.99f);

    // Round push keys: centres, two colours in turn, travel.
    public static readonly Vector2[] KeyCentres =
    [
        new(-1.25f, 2.35f), new(0f, 2.35f), new(1.25f, 2.35f),
        new(-0.625f, 1.2f), new(0.625f, 1.2f),
        new(-1.25f, 0.05f), new(0f, 0.05f), new(1.25f, 0.05f),
    ];
    public static readonly Color[] KeyColours = [new(1f, 0.47f, 0.62f), new(0.33f, 0.82f, 0.78f)];
    public const float KeyRadius = 0.5f;                                 // world units
    public const float KeyHeight = 0.42f;                                // world units of cylinder
    public const float KeyCapDepth = 0.12f;                              // world units the domed top stands out
    public const float KeyOut = 0.34f;                                   // world units the key's face stands out of the board
    public const float KeyTravel = 0.2f;                                 // world units in along the key's local z
    public const float CollarRadius = 0.58f, CollarTube = 0.07f;         // world units of the ring round each key
    public static readonly Color CollarColour = new(0.82f, 0.80f, 0.90f);

    // Rocker keys: centres, colours, tilt.
    public static readonly Vector2[] RockerCentres = [new(-1.25f, -1.35f), new(0f, -1.35f), new(1.25f, -1.35f)];
    public static readonly Color[] RockerColours = [new(1f, 0.80f, 0.32f), new(0.66f, 0.55f, 0.98f), new(1f, 0.80f, 0.32f)];
    public static readonly Vector3 RockerSize = new(0.9f, 1.5f, 0.3f);   // world units
    public const float RockerCorner = 0.14f;                             // world units
    public const float RockerTilt = 10f;                                 // degrees about x (sign alternates along the row)
    public static readonly Vector3 RockerWellSize = new(1.02f, 1.62f, 0.06f); // world units
    public static readonly Color RockerWellColour = new(0.80f, 0.78f, 0.88f);

    // Home-screen icon.
    public static readonly Color IconTint = new(1f, 0.78f, 0.86f);
}
