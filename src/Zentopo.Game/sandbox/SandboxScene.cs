using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Sandbox;

/// <summary>A lit scene with a few procedural meshes and one spinning object.</summary>
public static class SandboxScene
{
    public const string Name = "sandbox";
    public const int BuildIndex = 900;

    public static void Register(SceneManager scenes) =>
        scenes.Register(new SceneDefinition(BuildIndex, Name, "Sandbox", Build));

    static void Build(SceneBuildContext ctx)
    {
        // Scene values.
        var skyBottom = new Color(0.97f, 0.89f, 0.87f);
        var skyTop = new Color(0.74f, 0.83f, 0.96f);
        var ambient = new Color(0.52f, 0.52f, 0.58f);
        var lightColour = new Color(1f, 0.97f, 0.92f);
        var lightAngles = new Vector3(50f, -30f, 0f);
        const float lightIntensity = 1f;

        var cameraPosition = new Vector3(0f, 3.4f, -4.6f);
        var cameraTarget = new Vector3(0f, 0.7f, 1.1f);
        const float fieldOfView = 60f;

        const float floorSize = 30f;
        var floorColour = new Color(0.96f, 0.94f, 0.89f);

        var boxPosition = new Vector3(0f, 0.45f, -0.6f);
        var boxSize = new Vector3(1.1f, 0.9f, 1.1f);
        const float boxRadius = 0.22f;
        var boxColour = new Color(0.98f, 0.74f, 0.78f);

        var spherePosition = new Vector3(-0.95f, 0.55f, 1.0f);
        const float sphereRadius = 0.55f;
        var sphereColour = new Color(0.67f, 0.9f, 0.81f);

        var capsulePosition = new Vector3(0.95f, 0.9f, 1.1f);
        const float capsuleRadius = 0.38f;
        const float capsuleHeight = 1.8f;
        var capsuleColour = new Color(0.99f, 0.9f, 0.62f);

        var torusPosition = new Vector3(0f, 1.05f, 2.9f);
        const float torusMajor = 0.75f;
        const float torusMinor = 0.24f;
        var torusColour = new Color(0.79f, 0.73f, 0.96f);
        const float torusSpin = 45f;

        // Camera, light and background.
        ctx.Engine.Render.ambientLight = ambient;
        var cameraObject = new GameObject(ctx.Engine, "Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = fieldOfView;
        camera.backgroundColor = skyBottom;
        camera.backgroundTopColor = skyTop;
        cameraObject.transform.position = cameraPosition;
        cameraObject.transform.LookAt(cameraTarget);

        var lightObject = new GameObject(ctx.Engine, "Directional Light");
        var light = lightObject.AddComponent<Light>();
        light.color = lightColour;
        light.intensity = lightIntensity;
        lightObject.transform.eulerAngles = lightAngles;

        // The things on show.
        Shape(ctx.Engine, "Floor", MeshBuilder.Plane(floorSize, floorSize, 4, 4), floorColour, Vector3.Zero, castsShadow: false);
        Shape(ctx.Engine, "Rounded Box", MeshBuilder.RoundedBox(boxSize, boxRadius, 5), boxColour, boxPosition);
        Shape(ctx.Engine, "Sphere", MeshBuilder.Sphere(sphereRadius, 32, 20), sphereColour, spherePosition);
        Shape(ctx.Engine, "Capsule", MeshBuilder.Capsule(capsuleRadius, capsuleHeight, 28, 8), capsuleColour, capsulePosition);
        var torus = Shape(ctx.Engine, "Torus", MeshBuilder.Torus(torusMajor, torusMinor, 40, 18), torusColour, torusPosition);
        torus.transform.rotation = Quat.Euler(90f, 0f, 0f); // stands up facing the camera
        torus.AddComponent<SandboxSpin>().degreesPerSecond = torusSpin;
    }

    /// <summary>A thing on show: a lit mesh, with a soft contact shadow on the floor unless it is the floor.</summary>
    static GameObject Shape(GameEngine engine, string name, Mesh mesh, Color colour, Vector3 position, bool castsShadow = true)
    {
        var go = new GameObject(engine, name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderNames.Lit) { color = colour, name = name };
        if (castsShadow) go.AddComponent<BlobShadow>();
        return go;
    }
}
