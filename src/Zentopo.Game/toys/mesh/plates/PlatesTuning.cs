using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.Plates;

/// <summary>The plate room's values. Lengths in world units, angles in degrees, masses in kilograms.</summary>
public static class PlatesTuning
{
    // Camera in the doorway.
    public static readonly Vector3 CameraPosition = new(0f, 3.4f, -9.5f);
    public static readonly Vector3 CameraTarget = new(0f, 2.2f, 4f);
    public const float FieldOfView = 52f;                                // degrees

    // Room.
    public const float RoomWidth = 12f, RoomHeight = 9f, WallZ = 7f;     // world units
    public const float FloorFront = -10f;                                // world z where the floor starts
    public const int AimLayer = 8;                                       // the surfaces a tap can aim at
    public const float RangeCheck = 60f;                                 // world units of touch ray
    public static readonly Color WallColour = new(0.93f, 0.89f, 0.84f);
    public static readonly Color FloorColour = new(0.62f, 0.5f, 0.42f);

    // Throw.
    public static readonly Vector3 PosStart = new(0f, 0.9f, -6.5f);     // near the bottom of the view
    public const float Speed = 4200f;                                    // force per unit of distance and second (tuned at 60 fps)
    public const float PlateMass = 1f;

    // Plates: outlines (distance from the axis, height) from the bottom centre round to the top centre.
    public const int LatheSegments = 28;
    public const float PlateScale = 1f;
    public static readonly Color[] Glazes = [new(0.28f, 0.45f, 0.78f), new(0.86f, 0.42f, 0.38f), new(0.36f, 0.62f, 0.5f), new(0.93f, 0.75f, 0.3f)];
    public static readonly Color BodyWhite = new(0.97f, 0.96f, 0.93f);
    public static readonly Color Tin = new(0.72f, 0.74f, 0.78f);
    public static readonly Color Plastic = new(0.98f, 0.62f, 0.3f);
    public const int GlazeTextureSize = 128;                             // pixels
    public const int BreakCuts = 2, BreakGenerations = 2;

    public static readonly Color IconTint = new(0.75f, 0.86f, 0.98f);
}
