using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Toys.Spinner.SpinnerTuning;

namespace Zentopo.Game.Toys.Spinner;

/// <summary>
/// The spinner toy's scene: a tri-lobe fidget spinner with a steel ring weight in each lobe and a
/// bearing under a middle cap, lying in the screen plane under an orthographic camera that looks
/// along +z, with a soft drop shadow on a calm background.
/// </summary>
public sealed class SpinnerScene : ToyScene
{
    public const string SceneName = "spinner";
    public const int BuildIndexValue = 20;

    public override ToyInfo Info { get; } = new(number: 3, buildIndex: BuildIndexValue, sceneName: SceneName, title: "Spinner")
    {
        Icon = DrawIcon,
        Tint = IconTint,
    };

    /// <summary>Lathe shapes stand on y; this lays them in the screen plane.</summary>
    static readonly Quaternion FaceUp = Quat.Euler(90f, 0f, 0f);

    public override void Build(SceneBuildContext ctx)
    {
        var camera = ToyStage.Orthographic(ctx.Engine, Look, CameraPosition, CameraSize, NearClip, FarClip);
        var meshes = new SpinnerMeshes();
        var controller = Toy(ctx.Engine, camera);
        var spinning = SpinningPart(controller, meshes);
        var root = controller.transform;
        Cap(root, meshes);
        var shadow = Shadow(root, meshes);
        Blur(controller, spinning, shadow, meshes);
    }

    /// <summary>The meshes the spinner is made of.</summary>
    sealed class SpinnerMeshes
    {
        public readonly Mesh Body = BodyMesh();
        public readonly Mesh Ring = MeshBuilder.Torus(WeightRingRadius, WeightRingTube, 40, 12);
        public readonly Mesh Disc = MeshBuilder.Cylinder(WeightDiscRadius, BodyThickness + 0.04f, 36);
        public readonly Mesh Bearing = MeshBuilder.Torus(BearingRadius, BearingTube, 40, 10);
        public readonly Mesh Cap = MeshBuilder.Cylinder(CapRadius, CapHeight, 40);
        public readonly Mesh Dome = MeshBuilder.Sphere(CapRadius, 36, 18);
        public readonly Mesh BlurDisc = MeshBuilder.Cylinder(LobeDistance + LobeRadius + 0.05f, 0.01f, 72);
    }

    /// <summary>The toy's root: the controller, dragged by the cap.</summary>
    static SpinnerController Toy(GameEngine engine, Camera camera)
    {
        var root = new GameObject(engine, "Spinner");
        root.transform.position = ToyPosition;
        var controller = root.AddComponent<SpinnerController>();
        controller._rangeCheck = RangeCheck;
        controller._layerCheck = 1 << SpinnerLayer;
        controller._cameraMain = camera;
        return controller;
    }

    /// <summary>The part that spins: the body (grabbed by its arms), the weights and the bearing.</summary>
    static Transform SpinningPart(SpinnerController controller, SpinnerMeshes meshes)
    {
        var spinning = new GameObject(controller.gameObject.engine, "Spinner Body").transform;
        spinning.SetParent(controller.transform, false);
        controller.m_tran_Spinner = spinning;

        var bodyMaterial = MaterialPresets.Plastic(BodyColour);
        bodyMaterial.rimColor = new Color(1f, 1f, 1f, 0.25f);
        bodyMaterial.rimPower = 3f;
        var steel = MaterialPresets.Metal(SteelColour);
        var weight = MaterialPresets.Metal(WeightColour);

        var body = ToyParts.Mesh(spinning, "Body", meshes.Body, bodyMaterial, layer: SpinnerLayer);
        body.tag = "Untagged";
        // The spinning part turns every frame: it is a kinematic body picked through a few convex
        // discs (the hub and the lobes), never the body's whole triangle mesh moved as a static
        // collider each step.
        var spinBody = spinning.gameObject.AddComponent<Rigidbody>();
        spinBody.isKinematic = true;
        var bodyBounds = meshes.Body.bounds;
        var pickCentre = new Vector3(0f, 0f, bodyBounds.center.Z);
        PickDisc(spinning, "Pick Hub", HubRadius, bodyBounds.size.Z, pickCentre);
        for (int i = 0; i < 3; i++)
            PickDisc(spinning, "Pick Lobe " + i, LobeRadius, bodyBounds.size.Z, pickCentre + new Vector3(LobeCentre(i), 0f));
        for (int i = 0; i < 3; i++)
        {
            var c = LobeCentre(i);
            ToyParts.Mesh(spinning, "Weight Ring " + i, meshes.Ring, steel, new Vector3(c, -BodyThickness * 0.5f), FaceUp);
            ToyParts.Mesh(spinning, "Weight " + i, meshes.Disc, weight, new Vector3(c, 0f), FaceUp);
        }
        ToyParts.Mesh(spinning, "Bearing", meshes.Bearing, steel, new Vector3(0f, 0f, -BodyThickness * 0.5f), FaceUp);
        return spinning;
    }

    static void PickDisc(Transform parent, string name, float radius, float thickness, Vector3 localPosition)
    {
        var go = new GameObject(parent.gameObject.engine, name) { layer = SpinnerLayer, tag = "Untagged" };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.transform.localRotation = FaceUp;
        var collider = go.AddComponent<MeshCollider>();
        collider.sharedMesh = MeshBuilder.Cylinder(radius, thickness, PickDiscSegments);
        collider.convex = true;
    }

    /// <summary>The middle cap: held still while the body turns; grabbing it ("Spin") drags the toy.</summary>
    static void Cap(Transform root, SpinnerMeshes meshes)
    {
        var capMaterial = MaterialPresets.Silicone(CapColour);
        var cap = ToyParts.Mesh(root, "Cap", meshes.Cap, capMaterial, Vector3.Zero, FaceUp, SpinnerLayer);
        cap.tag = "Spin";
        cap.AddComponent<MeshCollider>().sharedMesh = meshes.Cap;
        var dome = ToyParts.Mesh(root, "Cap Dome", meshes.Dome, capMaterial, new Vector3(0f, 0f, -CapHeight * 0.5f));
        dome.transform.localScale = new Vector3(1f, 1f, CapDomeDepth / CapRadius);
    }

    /// <summary>A flat, soft copy of the body behind it.</summary>
    static Transform Shadow(Transform root, SpinnerMeshes meshes)
    {
        var shadowMaterial = new Material(ShaderNames.UnlitTransparent) { name = "Shadow", color = ShadowColour };
        var shadow = ToyParts.Mesh(root, "Shadow", meshes.Body, shadowMaterial, ShadowOffset);
        shadow.transform.localScale = new Vector3(1.02f, 1.02f, 0.1f);
        return shadow.transform;
    }

    /// <summary>Trailing translucent copies of the arms and a haze disc over their sweep.</summary>
    static void Blur(SpinnerController controller, Transform spinning, Transform shadow, SpinnerMeshes meshes)
    {
        var blur = controller.gameObject.AddComponent<SpinnerBlur>();
        blur.spinner = controller;
        blur.shadow = shadow;
        blur.ghostColours = [BodyColour, WeightColour];
        blur.ghosts = new Transform[GhostCount];
        blur.ghostMaterials = new Material[GhostCount][];
        for (int k = 0; k < GhostCount; k++)
        {
            var ghost = new GameObject(controller.gameObject.engine, "Trail " + k);
            ghost.transform.SetParent(spinning, false);
            var ghostBody = Translucent(BodyColour);
            var ghostWeight = Translucent(WeightColour);
            ToyParts.Mesh(ghost.transform, "Trail Body", meshes.Body, ghostBody);
            for (int i = 0; i < 3; i++)
                ToyParts.Mesh(ghost.transform, "Trail Weight " + i, meshes.Disc, ghostWeight, new Vector3(LobeCentre(i), 0f), FaceUp);
            ghost.SetActive(false);
            blur.ghosts[k] = ghost.transform;
            blur.ghostMaterials[k] = [ghostBody, ghostWeight];
        }
        var disc = ToyParts.Mesh(controller.transform, "Blur Disc", meshes.BlurDisc, Translucent(BlurDiscColour),
            new Vector3(0f, 0f, -BodyThickness * 0.5f - 0.02f), FaceUp);
        var discRenderer = disc.GetComponent<MeshRenderer>()!;
        discRenderer.enabled = false;
        blur.blurDisc = discRenderer;
        blur.blurDiscColour = BlurDiscColour;
    }

    /// <summary>Centre of lobe <paramref name="i"/> in the body's plane: the first straight up, then every 120 degrees.</summary>
    public static Vector2 LobeCentre(int i)
    {
        float a = (90f + 120f * i) * Mathf.Deg2Rad;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * LobeDistance;
    }

    /// <summary>World units from the middle to the outer edge of a lobe.</summary>
    public static float ArmReach => LobeDistance + LobeRadius;

    /// <summary>Radius of the middle cap.</summary>
    public static float CapReach => CapRadius;

    /// <summary>Signed distance to the body's outline: the hub and the three lobes blended.</summary>
    static float BodyDistance(Vector2 p)
    {
        float d = Sdf.Circle(p, HubRadius);
        for (int i = 0; i < 3; i++) d = SmoothUnion(d, Sdf.Circle(p - LobeCentre(i), LobeRadius), LobeBlend);
        return d;
    }

    static Mesh BodyMesh()
    {
        var outline = SlabMesh.PolarOutline(BodyDistance, OutlineSamples, LobeDistance + LobeRadius + 0.5f);
        return SlabMesh.Extrude(outline, BodyThickness, BodyEdge, 5, "Spinner Body");
    }

    /// <summary>A blend of two shapes that rounds the seam between them over <paramref name="k"/>.</summary>
    static float SmoothUnion(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }

    static Material Translucent(Color colour)
    {
        // Unlit: lit copies draw their rounded rims as a stack of edges instead of a smear.
        return new Material(ShaderNames.UnlitTransparent) { name = "Spinner Trail", color = colour.WithAlpha(0f) };
    }

    /// <summary>The home-screen icon: the tri-lobe silhouette with its weights and cap.</summary>
    static Texture2D DrawIcon(int size)
    {
        var t = new Texture2D(size, size) { name = "Spinner Icon" };
        t.Fill(BodyColour.WithAlpha(0f));
        float half = size / 2f;
        // Shape units to pixels: the whole spinner with a small margin.
        float pixels = half / ((LobeDistance + LobeRadius) * 1.12f);
        Vector2 ToShape(Vector2 px) => (px - new Vector2(half, half * 1.06f)) / pixels;
        TextureGen.DrawSdf(t, px => BodyDistance(ToShape(px)) * pixels, BodyColour);
        TextureGen.DrawSdf(t, px => WeightsDistance(ToShape(px), WeightRingRadius + WeightRingTube) * pixels, SteelColour);
        TextureGen.DrawSdf(t, px => WeightsDistance(ToShape(px), WeightDiscRadius * 0.85f) * pixels, WeightColour);
        TextureGen.DrawSdf(t, px => Sdf.Circle(ToShape(px), CapRadius) * pixels, CapColour);
        t.Apply();
        return t;
    }

    static float WeightsDistance(Vector2 p, float radius)
    {
        float d = float.MaxValue;
        for (int i = 0; i < 3; i++) d = MathF.Min(d, Sdf.Circle(p - LobeCentre(i), radius));
        return d;
    }
}
