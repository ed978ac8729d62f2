using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.FidgetCube;

/// <summary>
/// The fidget cube's values. Lengths in world units, angles in degrees, interface sizes in reference
/// pixels. A face's gadgets are placed in that face's frame: x right and y up across the face, the
/// face's outward normal along -z.
/// </summary>
public static class FidgetCubeTuning
{
    // Stage: a soft grey-blue studio.
    public static readonly StageLook Look = new(new Color(0.80f, 0.83f, 0.88f), new Color(0.93f, 0.92f, 0.96f))
    {
        Ambient = new Color(0.48f, 0.48f, 0.54f),
        Light = new KeyLight(new Color(1f, 0.97f, 0.93f), new Vector3(40f, -32f, 0f), 1.05f),
    };
    public static readonly Vector3 CameraPosition = new(0f, 0.35f, -12.5f); // world units
    public static readonly Vector3 CameraTarget = new(0f, 0.35f, 0f);
    public const float FieldOfView = 38f;                                 // degrees, vertical

    // Touch and turning.
    public const int GadgetLayer = 8;                                     // layer of the cube's and gadgets' colliders
    public const float RangeCheck = 20f;                                  // world units of touch ray (the cube's far side included)
    public const float SpeedRotate = 2f;                                  // degrees of cube turn per pixel of drag

    // The cube.
    public const float CubeHalf = 1.3f;                                       // world units from the centre to a face
    public const float Corner = 0.3f;                                     // world units
    public static readonly Vector3 StartAngles = new(-24f, -36f, 0f);     // degrees: the left, front and top faces in view
    public const int SkinPixels = 256;                                    // skin texture size

    // Click buttons on the left face, in a column beside the knob.
    public const float ClickIn = -1.35f;                                  // local x, pressed in
    public const float ClickOut = -1.414882f;                             // local x, out
    public static readonly Vector2[] ClickSpots = [new(-0.5f, 0.72f), new(-0.5f, 0f), new(-0.5f, -0.72f)];
    public static readonly Vector3 ClickSize = new(0.24f, 0.5f, 0.5f);    // world units (depth, height, width)
    public const float ClickRound = 0.1f;                                 // world units
    public static readonly Vector2 KnobSpot = new(0.48f, 0f);
    public const float KnobRadius = 0.36f, KnobHeight = 0.2f;             // world units
    public const int KnobRidges = 12;                                     // grip ridges round the knob

    // Front face: the joystick above the vibration pad.
    public static readonly Vector2 StickSpot = new(0f, 0.42f);
    public const float StickBaseRadius = 0.42f;                           // world units
    public const float StickLength = 0.5f, StickRadius = 0.07f;           // world units
    public const float StickBall = 0.17f;                                 // world units, radius of the ball on top
    public static readonly Vector2 PadSpot = new(0f, -0.62f);
    public static readonly Vector3 PadSize = new(1.3f, 0.55f, 0.1f);      // world units
    public const int PadRidges = 5;

    // Top face: the dial and the gear.
    public static readonly Vector2 DialSpot = new(-0.5f, 0.3f);
    public const float DialRadius = 0.42f, DialHeight = 0.14f;            // world units
    public static readonly Vector2 GearSpot = new(0.52f, -0.42f);
    public const float GearRadius = 0.36f, GearTooth = 0.07f, GearHeight = 0.14f; // world units
    public const int GearTeeth = 12;

    // Right face: the vector slider above the click pen.
    public static readonly Vector3 SliderFrom = new(-0.48f, 0.5f, -CubeHalf - 0.08f); // local position, open
    public static readonly Vector3 SliderTo = new(0.48f, 0.5f, -CubeHalf - 0.08f);    // local position, after the first press
    public static readonly Vector3 SlotSize = new(1.45f, 0.28f, 0.04f);   // world units
    public static readonly Vector3 ThumbSize = new(0.4f, 0.4f, 0.18f);    // world units
    public static readonly Vector3 PenOut = new(0f, -0.5f, -CubeHalf - 0.2f); // local position of the plunger, out
    public static readonly Vector3 PenIn = new(0f, -0.5f, -CubeHalf - 0.08f); // local position of the plunger, clicked in
    public const float PenRadius = 0.2f, PenLength = 0.3f;                // world units

    // Bottom face: two rockers.
    public static readonly Vector2[] RockerSpots = [new(-0.48f, 0f), new(0.48f, 0f)];
    public static readonly Vector3 RockerOpen = new(14f, 0f, 0f);         // degrees
    public static readonly Vector3 RockerClose = new(-14f, 0f, 0f);       // degrees
    public static readonly Vector3 RockerSize = new(0.5f, 0.9f, 0.16f);   // world units

    // Back face: the ping-pong ball in its cup.
    public const float BallRadius = 0.3f;                                 // world units
    public const float CupRadius = 0.5f;                                  // world units
    public const float BounceHeight = 0.7f;                               // world units the ball flies out
    public const float BounceSeconds = 0.45f;                             // one bounce, out and back

    // Colours: a matte soft-touch body, glossy candy gadgets.
    public static readonly Color[] SkinColours =
    [
        new(0.36f, 0.42f, 0.52f), new(0.93f, 0.62f, 0.66f), new(0.50f, 0.72f, 0.62f), new(0.96f, 0.80f, 0.48f), new(0.62f, 0.56f, 0.86f),
    ];
    public static readonly Color[] ClickColours = [new(0.96f, 0.36f, 0.40f), new(1f, 0.78f, 0.30f), new(0.32f, 0.70f, 0.96f)];
    public static readonly Color KnobColour = new(0.97f, 0.97f, 0.98f);
    public static readonly Color StickColour = new(0.20f, 0.21f, 0.25f);
    public static readonly Color BallColour = new(0.98f, 0.45f, 0.30f);
    public static readonly Color PadColour = new(0.55f, 0.85f, 0.75f);
    public static readonly Color DialColour = new(0.98f, 0.62f, 0.28f);
    public static readonly Color GearColour = new(0.76f, 0.78f, 0.82f);
    public static readonly Color SlotColour = new(0.16f, 0.17f, 0.20f);
    public static readonly Color ThumbColour = new(0.60f, 0.45f, 0.95f);
    public static readonly Color PenColour = new(0.30f, 0.62f, 0.98f);
    public static readonly Color RockerColour = new(0.99f, 0.88f, 0.40f);
    public static readonly Color CupColour = new(0.96f, 0.96f, 0.97f);
    public static readonly Color PingPongColour = new(1f, 0.99f, 0.96f);

    // Interface: a row of skin buttons along the bottom.
    public const float PanelHeight = 190f;                                // reference pixels
    public const float SkinButton = 140f, SkinGap = 28f, SkinIconScale = 0.8f, SkinCorner = 36f; // reference pixels
    public const int SkinIconPixels = 96;

    // Home-screen icon.
    public static readonly Color IconTint = new(0.74f, 0.80f, 0.94f);
}
