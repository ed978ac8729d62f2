using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.Switches;

/// <summary>The switch wall's values. Lengths in world units, angles in degrees, pictures in pixels.</summary>
public static class SwitchBoardTuning
{
    // Stage: a warm plastered wall seen straight on.
    public static readonly StageLook Look = new(new Color(0.93f, 0.80f, 0.66f), new Color(0.98f, 0.90f, 0.78f))
    {
        Ambient = new Color(0.56f, 0.50f, 0.46f),
        Light = new KeyLight(new Color(1f, 0.95f, 0.88f), new Vector3(28f, -22f, 0f), 0.95f),
    };
    public static readonly Vector3 CameraPosition = new(0f, 0.2f, -10f);  // world units
    public static readonly Vector3 CameraTarget = new(0f, 0.2f, 0f);
    public const float FieldOfView = 40f;                                // degrees, vertical
    public static readonly Vector3 WallSize = new(14f, 14f, 0.2f);       // world units; its face is at z 0
    public static readonly Color WallColour = new(0.96f, 0.84f, 0.70f);

    // Touch.
    public const float DistanceCheck = 100f;                             // world units of touch ray
    public const int SwitchLayer = 8;                                    // layer of the switches' colliders

    // Rocker switches: plate centres (x, y), which start on.
    public static readonly Vector2[] RockerCentres = [new(-1.3f, 1.55f), new(0f, 1.55f), new(1.3f, 1.55f), new(-0.65f, -0.7f), new(0.65f, -0.7f)];
    public static readonly bool[] RockerStartsOn = [true, false, true, false, true];
    public static readonly Vector3 PlateSize = new(0.92f, 1.22f, 0.1f);  // world units
    public const float PlateCorner = 0.09f;                              // world units
    public static readonly Vector3 RecessSize = new(0.5f, 0.82f, 0.04f); // world units
    public static readonly Vector3 RockerSize = new(0.4f, 0.72f, 0.2f);  // world units
    public const float RockerCorner = 0.07f;                             // world units
    public const float RockerOut = 0.07f;                                // world units the rocker stands out of the plate
    public const float RockerTilt = 15f;                                 // degrees either way about x (on: top pressed in)
    public static readonly Color PlateColour = new(0.98f, 0.97f, 0.94f);
    public static readonly Color RecessColour = new(0.55f, 0.50f, 0.46f);
    public static readonly Color RockerColour = new(0.99f, 0.98f, 0.96f);
    public static readonly Color MarkColour = new(0.95f, 0.45f, 0.30f);
    public static readonly Vector2 MarkSize = new(0.16f, 0.05f);         // world units, the "on" stripe on the rocker's top half
    public const int ClackTakes = 3;                                     // takes of the clack spread over the switches

    // Lamps: a bulb over each rocker, with a glow on the wall round it when lit.
    public const float LampAbove = 1.02f;                                // world units from plate centre to bulb centre
    public const float BulbRadius = 0.21f;                               // world units
    public const float SocketRadius = 0.12f, SocketHeight = 0.16f;       // world units
    public const float HaloSize = 1.3f;                                  // world units across
    public const float WallGlowSize = 2.4f;                              // world units across
    public static readonly Color BulbOffColour = new(0.86f, 0.85f, 0.82f);
    public static readonly Color BulbOnColour = new(1f, 0.93f, 0.62f);
    public static readonly Color HaloColour = new(1f, 0.80f, 0.40f, 0.85f);
    public static readonly Color WallGlowColour = new(1f, 0.72f, 0.36f, 0.38f);
    public static readonly Color SocketColour = new(0.70f, 0.58f, 0.36f);

    // Flat switches: picture centres (x, y), size, pictures.
    public static readonly Vector2[] FlatCentres = [new(-1.3f, -2.45f), new(0f, -2.45f), new(1.3f, -2.45f)];
    public static readonly Vector2 FlatSize = new(1.0f, 0.56f);          // world units
    public const int FlatPixels = 200;                                   // picture width in pixels (height in proportion)
    public static readonly Color FlatTrack = new(0.80f, 0.76f, 0.72f);
    public static readonly Color[] FlatOnColours = [new(0.40f, 0.80f, 0.55f), new(0.98f, 0.66f, 0.30f), new(0.45f, 0.65f, 0.97f)];
    public static readonly Color FlatKnob = new(1f, 1f, 1f);
    public static readonly Color FlatRim = new(0.55f, 0.48f, 0.42f);

    // Home-screen icon.
    public static readonly Color IconTint = new(0.99f, 0.86f, 0.62f);
    public static readonly Color IconWall = new(1f, 0.96f, 0.90f);       // paler than the wall: the icon's plate and bulb read on it
}
