using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.PeaPod;

/// <summary>The pea pod scene's values. Lengths in world units (a pod lies along its local z on the board, y up), angles in degrees.</summary>
public static class PeaPodTuning
{
    // Pods.
    public const int PodCount = 4;
    public const float PodSpacing = 1.62f;                               // world units between pods, across the row
    public static readonly float[] PodYaw = [-5f, 4f, -3f, 6f];          // degrees, a little askew each
    public static readonly float[] PodShift = [0.15f, -0.2f, 0.25f, -0.1f]; // world units along the pods
    public const float PodLength = 5.4f;                                 // world units, tip to tip
    public const float PodHalfWidth = 0.6f, PodHalfHeight = 0.46f;       // world units of the middle cross-section
    public const float TipTaper = 0.55f;                                 // exponent of the outline: smaller is blunter
    public const float TipLift = 0.22f;                                  // world units the tips curve up
    public const float PodBend = 0.18f;                                  // world units the middle bows sideways
    public const int PeaBumps = 5;                                       // bumps of the peas inside along a pod
    public const float BumpDepth = 0.07f;                                // of the cross-section
    public const int PodRings = 32, PodSegments = 24;                    // mesh detail along and round a pod
    public const int PodLayer = 11;                                      // the "Pod" layer of the colliders

    // The squeezed shape (around the middle of the pod).
    public const float SqueezeReach = 0.3f;                              // of the length: how far from the middle the squeeze acts
    public const float Pinch = 0.2f;                                     // of the width pressed in at the sides
    public const float Bulge = 0.22f;                                    // of the height pushed up
    public const float SeamOpen = 0.3f;                                  // world units each lip of the seam parts
    public const float SeamDrop = 0.12f;                                 // world units the lips sink as they part
    public const float SeamWidth = 0.75f;                                // radians round the seam that part with it

    // The inner flesh lining the lower half of the shell (seen where the seam parts).
    public const float FleshWidth = 0.74f, FleshDepth = 0.86f;           // of the shell's cross-section: inside it even when pinched
    public const int FleshSegments = 12;                                 // mesh detail round the trough
    public static readonly Color FleshColour = new(0.44f, 0.56f, 0.25f); // paler and yellower than the skin once lit
    public const float FleshGlossiness = 0.45f, FleshSpecular = 0.2f;    // moist, not a mirror

    // Pea.
    public const float PeaRadius = 0.37f;                                // world units
    public static readonly Vector3 PeaInside = new(PodBend, PodHalfHeight, 0f);     // local, hidden in the shell
    public static readonly Vector3 PeaOut = new(PodBend, 2f * PodHalfHeight + 0.2f, 0f); // local, pushed out of the seam
    public static readonly Color PeaColour = new(0.40f, 0.70f, 0.16f);
    public const float PeaGlossiness = 0.88f, PeaSpecular = 0.9f;

    // Pod surface and its textures.
    public const float PodGlossiness = 0.72f, PodSpecular = 0.55f;       // fresh and glossy
    public const int TextureSize = 128;                                  // pixels
    public static readonly Color PlainLow = new(0.20f, 0.46f, 0.13f), PlainHigh = new(0.29f, 0.57f, 0.18f);
    public static readonly Color StripeA = new(0.19f, 0.44f, 0.12f), StripeB = new(0.34f, 0.62f, 0.21f);
    public const int StripeCount = 9;
    public static readonly Color SpeckleGround = new(0.27f, 0.55f, 0.17f), Speckle = new(0.14f, 0.32f, 0.09f);
    public const int SpeckleCols = 14, SpeckleRows = 18;
    public const float SpeckleSize = 0.16f;                              // of a speckle's cell
    public static readonly Color YellowLow = new(0.50f, 0.60f, 0.15f), YellowHigh = new(0.62f, 0.70f, 0.22f);

    // Board (a linen cloth).
    public static readonly Vector2 ClothSize = new(16f, 28f);            // world units
    public static readonly Color ClothLow = new(0.70f, 0.62f, 0.52f), ClothHigh = new(0.80f, 0.73f, 0.63f);
    public const float ClothWeave = 40f;                                 // noise cells across the cloth texture

    // Stage, camera and touch.
    public static readonly Color BackdropBottom = new(0.90f, 0.86f, 0.78f);
    public static readonly Color BackdropTop = new(0.96f, 0.93f, 0.88f);
    public static readonly Color Ambient = new(0.55f, 0.55f, 0.52f);
    public static readonly Color LightColour = new(1f, 0.97f, 0.92f);
    public static readonly Vector3 LightAngles = new(58f, -25f, 0f);     // degrees
    public static readonly Vector3 CameraPosition = new(0f, 15.5f, -6.2f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, 0.55f);
    public const float FieldOfView = 40f;                                // degrees
    public const float RangeCheck = 60f;                                 // world units of touch ray
    public const float SpeedChange = 1.2f;                               // squeeze per second held still
    public const int PopTakes = 3;                                       // takes of the pop sound, one picked per pop

    // Home-screen icon.
    public static readonly Color IconTint = new(0.76f, 0.90f, 0.66f);
}
