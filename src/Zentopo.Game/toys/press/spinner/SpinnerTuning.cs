using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.Spinner;

/// <summary>The spinner scene's values. Lengths in world units, angles in degrees.</summary>
public static class SpinnerTuning
{
    // Stage.
    public static readonly StageLook Look = new(new Color(0.99f, 0.93f, 0.88f), new Color(0.80f, 0.88f, 0.98f))
    {
        Ambient = new Color(0.50f, 0.50f, 0.56f),
        Light = new KeyLight(new Color(1f, 0.97f, 0.93f), new Vector3(32f, -28f, 0f), 1.05f),
    };
    public static readonly Vector3 CameraPosition = new(0f, 0f, -10f);   // world units, looking along +z
    public const float CameraSize = 4.2f;                                // world units, middle to top of the screen
    public const float NearClip = 0.3f;                                  // world units
    public const float FarClip = 50f;                                    // world units

    // Toy.
    public static readonly Vector3 ToyPosition = new(0f, 0.4f, 0f);      // world units
    public const float RangeCheck = 25f;                                 // world units of touch ray
    public const int SpinnerLayer = 8;                                   // layer of the colliders the ray sees

    // Body: a central hub and three lobes, blended into one rounded tri-lobe slab.
    public const float HubRadius = 0.62f;                                // world units
    public const float LobeDistance = 1.05f;                             // world units, middle to lobe centre
    public const float LobeRadius = 0.56f;                               // world units
    public const float LobeBlend = 0.45f;                                // world units of rounded seam
    public const float BodyThickness = 0.36f;                            // world units
    public const float BodyEdge = 0.11f;                                 // world units of rounded rim
    public const int OutlineSamples = 192;                               // points round the outline
    public static readonly Color BodyColour = new(0.15f, 0.71f, 0.76f);

    // A steel ring weight in each lobe, a darker weight disc inside it.
    public const float WeightRingRadius = 0.36f;                         // world units
    public const float WeightRingTube = 0.075f;                          // world units
    public const float WeightDiscRadius = 0.33f;                         // world units
    public static readonly Color SteelColour = new(0.86f, 0.88f, 0.92f);
    public static readonly Color WeightColour = new(0.48f, 0.52f, 0.58f);

    // The middle bearing (turns with the body) and the cap over it (held, does not turn).
    public const float BearingRadius = 0.45f;                            // world units
    public const float BearingTube = 0.06f;                              // world units
    public const float CapRadius = 0.37f;                                // world units
    public const int PickDiscSegments = 16;                              // sides of the convex discs the arms are picked through
    public const float CapHeight = 0.62f;                                // world units
    public const float CapDomeDepth = 0.12f;                             // world units
    public static readonly Color CapColour = new(0.99f, 0.62f, 0.55f);

    // Shadow and blur.
    public static readonly Vector3 ShadowOffset = new(0.12f, -0.16f, 0.9f); // world units from the toy's middle
    public static readonly Color ShadowColour = new(0.25f, 0.2f, 0.3f, 0.18f);
    public const int GhostCount = 10;                                    // trail copies
    public static readonly Color BlurDiscColour = new(0.15f, 0.71f, 0.76f, 0.45f);

    // Home-screen icon.
    public static readonly Color IconTint = new(0.55f, 0.86f, 0.88f, 1f);
}
