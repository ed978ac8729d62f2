/*
 * Builds the gear toy in code: camera, felt, touch controller and six gears. Build makes the
 * controller first, then Train adds each gear to one of its two lists by the parity of its index,
 * so meshing neighbours fall in opposite groups and turn opposite ways. The gears' motion comes
 * from Game75_GearController, which rotates the root transforms made here. The solid gears and the
 * flat icon take their tooth shape from the same ToothProfile.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.Gears.GearsTuning;

namespace Zentopo.Game.Toys.Gears;

/// <summary>The gear train: six meshing brushed-metal gears in a zig-zag on dark felt.</summary>
public sealed class GearsScene : ToyScene
{
    public const string SceneName = "gears";

    public override ToyInfo Info { get; } = new(number: 75, buildIndex: 62, sceneName: SceneName, title: "Gears", nameChange: "Gears")
    {
        Icon = DrawIcon,
        Tint = IconTint,
    };

    /// <summary>Slabs lie in their xy plane: this stands the face across the gear's local x, the axle.</summary>
    static readonly Quaternion AcrossAxle = Quat.Euler(0f, 90f, 0f);

    public override void Build(SceneBuildContext ctx)
    {
        var camera = ToyStage.Perspective(ctx.Engine, Look, CameraPosition, CameraTarget, FieldOfView);
        // Half the depth is added so that the near face, not the centre, lies at FeltZ: the centre
        // is at 0.45 + 0.1 = 0.55, behind slabs that reach back only 0.15.
        ToyParts.Mesh(ctx.Engine, "Felt", MeshBuilder.Box(FeltSize), Felt(), new Vector3(0f, 0f, FeltZ + FeltSize.Z / 2f));
        var controller = Controller(ctx.Engine, camera);
        Train(controller);
    }

    static Material Felt()
    {
        var m = MaterialPresets.Silicone(FeltColour);
        m.name = "Felt";
        m.glossiness = 0.05f;
        m.specular = 0.05f;
        m.rimColor = new Color(1f, 1f, 1f, 0.05f);
        return m;
    }

    static Game75_GearController Controller(GameEngine engine, Camera camera)
    {
        var controller = new GameObject(engine, "Gear Controller").AddComponent<Game75_GearController>();
        controller._mainCamera = camera;
        controller._rangeCheck = RangeCheck;
        // A mask with only the bit of GearLayer set; Train must put the gears on that same layer
        // or no touch finds them.
        controller._layerCheck = 1 << GearLayer;
        controller.numberMinToPlay = NumberMinToPlay;
        controller._audioSource = ToyParts.Speaker(engine);
        controller._audioClips = ToyClips.Takes(MechanicalSounds.RatchetTick, TickTakes);
        return controller;
    }

    /// <summary>Centre of gear <paramref name="i"/>: the chain zig-zags down, each link two pitch radii long.</summary>
    public static Vector3 GearCentre(int i)
    {
        // With a pitch radius of 0.64 the link is 1.28. At 45 degrees dx is about 0.453 and dy
        // 0.905; neighbours are 2 * dx apart sideways, so their distance is again 1.28 and the
        // pitch circles touch.
        float link = 2f * PitchRadius;
        float dx = link * MathF.Sin(LinkLean * Mathf.Deg2Rad) / 2f;
        float dy = link * MathF.Cos(LinkLean * Mathf.Deg2Rad);
        return new Vector3(i % 2 == 0 ? -dx : dx, TopY - i * dy, 0f);
    }

    static void Train(Game75_GearController controller)
    {
        var engine = controller.gameObject.engine;
        var body = GearMesh();
        var hub = MeshBuilder.Cylinder(HubRadius, Thickness + 0.08f, 24);
        var hole = MeshBuilder.Cylinder(HoleRadius, 0.02f, 18);
        var steel = MaterialPresets.Metal(SteelColour);
        var brass = MaterialPresets.Metal(BrassColour);
        var hubMaterial = MaterialPresets.Metal(HubColour);
        var holeMaterial = MaterialPresets.Silicone(FeltColour * 0.8f);
        // Cylinders stand on y: this lays them along the slab's z.
        var alongZ = Quat.Euler(90f, 0f, 0f);
        for (int i = 0; i < Count; i++)
        {
            // Gears 0, 2 and 4 form the first group and 1, 3 and 5 the second.
            bool first = i % 2 == 0;
            var gear = new GameObject(engine, $"Gear {i + 1}") { layer = GearLayer };
            gear.transform.position = GearCentre(i);
            // Links lean 45 degrees, exactly two teeth of 22.5, so unturned neighbours would meet
            // tooth to tooth; 11.25 degrees brings a gap there instead. All gears of a group must
            // start with equal angles, because the controller writes one rotation to the whole
            // group.
            gear.transform.localEulerAngles = new Vector3(first ? 0f : HalfTooth, BaseYaw, 0f);
            // The collider sits on the root, since the controller looks up the transform it hits
            // in its gear lists. The radius reaches the tooth tips: 0.64 + 0.09 = 0.73.
            gear.AddComponent<SphereCollider>().radius = PitchRadius + ToothDepth;
            var face = ToyParts.Mesh(gear.transform, "Body", body, first ? steel : brass, Vector3.Zero, AcrossAxle);
            ToyParts.Mesh(face.transform, "Hub", hub, hubMaterial, Vector3.Zero, alongZ);
            for (int h = 0; h < Holes; h++)
            {
                float a = 2f * MathF.PI * h / Holes;
                // Holes are thin dark discs laid on the slab's +z face, which AcrossAxle and the
                // base yaw together turn towards the camera; the slab itself is not pierced.
                var at = new Vector3(MathF.Cos(a) * HoleRing, MathF.Sin(a) * HoleRing, Thickness / 2f + 0.005f);
                ToyParts.Mesh(face.transform, "Hole", hole, holeMaterial, at, alongZ);
            }
            (first ? controller._gearDirect_1 : controller._gearDirect_2).Add(gear.transform);
        }
    }

    /// <summary>A toothed disc: teeth of a trapezoid profile round the pitch circle, the first tooth centred on +x.</summary>
    static Mesh GearMesh()
    {
        const int perTooth = 16;
        var outline = new Vector2[Teeth * perTooth];
        for (int k = 0; k < outline.Length; k++)
        {
            float a = 2f * MathF.PI * k / outline.Length;
            // Adding 0.5 puts the tooth's middle at k = 0, on +x. The radius runs from 0.55 at the
            // root to 0.73 at the tip.
            float r = PitchRadius + ToothDepth * ToothProfile((k / (float)perTooth + 0.5f) % 1f);
            outline[k] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return SlabMesh.Extrude(outline, Thickness, EdgeRadius, 2, "Gear");
    }

    /// <summary>-1 at the root, +1 at the tip, over one tooth (0 to 1, the tooth's middle at 0.5).</summary>
    static float ToothProfile(float u)
    {
        float d = MathF.Abs(u - 0.5f) * 2f; // 0 at the tooth's middle, 1 half a tooth away
        // Flat tip up to d = 0.42, flat root from d = 0.72, and a smooth flank between. At d =
        // 0.57 the step is one half and the result 0, which is the pitch circle.
        float top = 1f - Mathf.SmoothStep(0f, 1f, (d - 0.42f) / 0.3f);
        return top * 2f - 1f;
    }

    /// <summary>The home-screen icon: two meshing gears on felt.</summary>
    static Texture2D DrawIcon(int size)
    {
        var t = new Texture2D(size, size) { name = "Gears Icon" };
        t.Fill(FeltColour.WithAlpha(0f));
        float s = size;
        var mid = new Vector2(s / 2f);
        TextureGen.DrawSdf(t, p => Sdf.RoundedBox(p - mid, new Vector2(s * 0.44f), s * 0.14f), FeltColour);
        DrawGear(t, new Vector2(s * 0.38f, s * 0.6f), s * 0.2f, 0f, SteelColour);
        // The phase is half a tooth, as for the second group of the train.
        DrawGear(t, new Vector2(s * 0.64f, s * 0.34f), s * 0.2f, MathF.PI / Teeth, BrassColour);
        t.Apply();
        return t;
    }

    static void DrawGear(Texture2D t, Vector2 c, float r, float phase, Color colour)
    {
        TextureGen.DrawSdf(t, p =>
        {
            var d = p - c;
            float a = MathF.Atan2(d.Y, d.X) - phase;
            // The remainder keeps the sign of a, so it lies between -1 and 1; adding 1.5 makes it
            // positive before the second wrap. A remainder of -0.25 gives 1.25, then 0.25, and 0
            // gives the tooth's middle at 0.5.
            float u = (a / (2f * MathF.PI) * Teeth % 1f + 1.5f) % 1f;
            // Negative inside the gear and positive outside; 0.14 is close to the solid gear's
            // ratio of 0.09 to 0.64.
            return d.Length() - r * (1f + 0.14f * ToothProfile(u));
        }, colour);
        TextureGen.DrawSdf(t, p => Sdf.Circle(p - c, r * 0.3f), HubColour);
    }
}
