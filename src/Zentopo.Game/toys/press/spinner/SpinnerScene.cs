using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.Press.Spinner;

/// <summary>
/// The spinner toy's scene: a tri-lobe fidget spinner with a steel ring weight in each lobe and a
/// bearing under a middle cap, lying in the screen plane under an orthographic camera that looks
/// along +z, with a soft drop shadow on a calm background.
/// </summary>
public sealed class SpinnerScene : ToyScene
{
    public const string SceneName = "Spinner";
    public const int BuildIndexValue = 20;

    /// <summary>The layer of the spinner's colliders (the controller's ray looks at it alone).</summary>
    public const int SpinnerLayer = 8;

    public override ToyInfo Info { get; } = new(3, "Xoay", BuildIndexValue, SceneName, "Spinner")
    {
        Icon = DrawIcon,
        Tint = new Color(0.55f, 0.86f, 0.88f, 1f),
    };

    // Scene values.
    static readonly Color SkyBottom = new(0.99f, 0.93f, 0.88f);
    static readonly Color SkyTop = new(0.80f, 0.88f, 0.98f);
    static readonly Color Ambient = new(0.50f, 0.50f, 0.56f);
    static readonly Color LightColour = new(1f, 0.97f, 0.93f);
    static readonly Vector3 LightAngles = new(32f, -28f, 0f);
    const float LightIntensity = 1.05f;

    static readonly Vector3 CameraPosition = new(0f, 0f, -10f);
    const float CameraSize = 4.2f;

    static readonly Vector3 ToyPosition = new(0f, 0.4f, 0f);
    const float RangeCheck = 25f;

    // The body: a central hub and three lobes, blended into one rounded tri-lobe slab.
    const float HubRadius = 0.62f;
    const float LobeDistance = 1.05f;
    const float LobeRadius = 0.56f;
    const float LobeBlend = 0.45f;
    const float BodyThickness = 0.36f;
    const float BodyEdge = 0.11f;
    const int OutlineSamples = 192;
    static readonly Color BodyColour = new(0.15f, 0.71f, 0.76f);

    // A steel ring weight in each lobe, a darker weight disc inside it.
    const float WeightRingRadius = 0.36f;
    const float WeightRingTube = 0.075f;
    const float WeightDiscRadius = 0.33f;
    static readonly Color SteelColour = new(0.86f, 0.88f, 0.92f);
    static readonly Color WeightColour = new(0.48f, 0.52f, 0.58f);

    // The middle bearing (turns with the body) and the cap over it (held, does not turn).
    const float BearingRadius = 0.45f;
    const float BearingTube = 0.06f;
    const float CapRadius = 0.37f;
    const int PickDiscSegments = 16;
    const float CapHeight = 0.62f;
    const float CapDomeDepth = 0.12f;
    static readonly Color CapColour = new(0.99f, 0.62f, 0.55f);

    // Shadow and blur.
    static readonly Vector3 ShadowOffset = new(0.12f, -0.16f, 0.9f);
    static readonly Color ShadowColour = new(0.25f, 0.2f, 0.3f, 0.18f);
    const int GhostCount = 10;
    static readonly Color BlurDiscColour = new(0.15f, 0.71f, 0.76f, 0.45f);

    public override void Build(SceneBuildContext ctx)
    {
        // Camera, light and background.
        ctx.Engine.Render.ambientLight = Ambient;
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = CameraSize;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 50f;
        camera.backgroundColor = SkyBottom;
        camera.backgroundTopColor = SkyTop;
        cameraObject.transform.position = CameraPosition;

        var lightObject = new GameObject("Directional Light");
        var light = lightObject.AddComponent<Light>();
        light.color = LightColour;
        light.intensity = LightIntensity;
        lightObject.transform.eulerAngles = LightAngles;

        // Meshes.
        var bodyMesh = BodyMesh();
        var ringMesh = MeshBuilder.Torus(WeightRingRadius, WeightRingTube, 40, 12);
        var discMesh = MeshBuilder.Cylinder(WeightDiscRadius, BodyThickness + 0.04f, 36);
        var bearingMesh = MeshBuilder.Torus(BearingRadius, BearingTube, 40, 10);
        var capMesh = MeshBuilder.Cylinder(CapRadius, CapHeight, 40);
        var domeMesh = MeshBuilder.Sphere(CapRadius, 36, 18);
        float sweepRadius = LobeDistance + LobeRadius + 0.05f;
        var blurMesh = MeshBuilder.Cylinder(sweepRadius, 0.01f, 72);

        // Materials.
        var bodyMaterial = MaterialPresets.Plastic(BodyColour);
        bodyMaterial.rimColor = new Color(1f, 1f, 1f, 0.25f);
        bodyMaterial.rimPower = 3f;
        var steel = MaterialPresets.Metal(SteelColour);
        var weight = MaterialPresets.Metal(WeightColour);
        var capMaterial = MaterialPresets.Silicone(CapColour);
        var shadowMaterial = new Material(ShaderNames.UnlitTransparent) { name = "Shadow", color = ShadowColour };

        // The toy: root (controller, dragged by the cap) > spinning part (body, weights, bearing).
        var root = new GameObject("Spinner");
        root.transform.position = ToyPosition;
        var controller = root.AddComponent<SpinnerController>();
        controller._rangeCheck = RangeCheck;
        controller._layerCheck = 1 << SpinnerLayer;
        controller._cameraMain = camera;

        var spinning = new GameObject("Spinner Body");
        spinning.transform.SetParent(root.transform, false);
        controller.m_tran_Spinner = spinning.transform;

        var body = Part("Body", bodyMesh, bodyMaterial, spinning.transform, Vector3.Zero, Quaternion.Identity);
        body.layer = SpinnerLayer;
        body.tag = "Untagged";

        var faceUp = Quat.Euler(90f, 0f, 0f); // lathe shapes stand on y; this lays them in the screen plane
        // The spinning part turns every frame: it is a kinematic body picked through a few convex
        // discs (the hub and the lobes), never the body's whole triangle mesh moved as a static
        // collider each step.
        var spinBody = spinning.AddComponent<Rigidbody>();
        spinBody.isKinematic = true;
        var bodyBounds = bodyMesh.bounds;
        float pickThickness = bodyBounds.size.Z;
        var pickCentre = new Vector3(0f, 0f, bodyBounds.center.Z);
        AddPickDisc("Pick Hub", HubRadius, pickThickness, spinning.transform, pickCentre, faceUp);
        for (int i = 0; i < 3; i++)
            AddPickDisc("Pick Lobe " + i, LobeRadius, pickThickness, spinning.transform, pickCentre + new Vector3(LobeCentre(i), 0f), faceUp);
        for (int i = 0; i < 3; i++)
        {
            var c = LobeCentre(i);
            Part("Weight Ring " + i, ringMesh, steel, spinning.transform, new Vector3(c, -BodyThickness * 0.5f), faceUp);
            Part("Weight " + i, discMesh, weight, spinning.transform, new Vector3(c, 0f), faceUp);
        }
        Part("Bearing", bearingMesh, steel, spinning.transform, new Vector3(0f, 0f, -BodyThickness * 0.5f), faceUp);

        var cap = Part("Cap", capMesh, capMaterial, root.transform, Vector3.Zero, faceUp);
        cap.layer = SpinnerLayer;
        cap.tag = "Spin";
        cap.AddComponent<MeshCollider>().sharedMesh = capMesh;
        var dome = Part("Cap Dome", domeMesh, capMaterial, root.transform, new Vector3(0f, 0f, -CapHeight * 0.5f), Quaternion.Identity);
        dome.transform.localScale = new Vector3(1f, 1f, CapDomeDepth / CapRadius);

        var shadow = Part("Shadow", bodyMesh, shadowMaterial, root.transform, ShadowOffset, Quaternion.Identity);
        shadow.transform.localScale = new Vector3(1.02f, 1.02f, 0.1f);

        // Blur: trailing translucent copies of the arms and a haze disc over their sweep.
        var blur = root.AddComponent<SpinnerBlur>();
        blur.spinner = controller;
        blur.shadow = shadow.transform;
        blur.ghostColours = [BodyColour, WeightColour];
        blur.ghosts = new Transform[GhostCount];
        blur.ghostMaterials = new Material[GhostCount][];
        for (int k = 0; k < GhostCount; k++)
        {
            var ghost = new GameObject("Trail " + k);
            ghost.transform.SetParent(spinning.transform, false);
            var ghostBody = Translucent(BodyColour);
            var ghostWeight = Translucent(WeightColour);
            Part("Trail Body", bodyMesh, ghostBody, ghost.transform, Vector3.Zero, Quaternion.Identity);
            for (int i = 0; i < 3; i++)
                Part("Trail Weight " + i, discMesh, ghostWeight, ghost.transform, new Vector3(LobeCentre(i), 0f), faceUp);
            ghost.SetActive(false);
            blur.ghosts[k] = ghost.transform;
            blur.ghostMaterials[k] = [ghostBody, ghostWeight];
        }
        var disc = Part("Blur Disc", blurMesh, Translucent(BlurDiscColour), root.transform, new Vector3(0f, 0f, -BodyThickness * 0.5f - 0.02f), faceUp);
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

    static void AddPickDisc(string name, float radius, float thickness, Transform parent, Vector3 localPosition, Quaternion localRotation)
    {
        var go = new GameObject(name) { layer = SpinnerLayer, tag = "Untagged" };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.transform.localRotation = localRotation;
        var collider = go.AddComponent<MeshCollider>();
        collider.sharedMesh = MeshBuilder.Cylinder(radius, thickness, PickDiscSegments);
        collider.convex = true;
    }

    static GameObject Part(string name, Mesh mesh, Material material, Transform parent, Vector3 localPosition, Quaternion localRotation)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.transform.localRotation = localRotation;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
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
