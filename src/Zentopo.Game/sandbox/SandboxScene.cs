using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Kit;
using static Zentopo.Game.Sandbox.SandboxTuning;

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
        var engine = ctx.Engine;
        ToyStage.Perspective(engine, Look, CameraPosition, CameraTarget, FieldOfView);
        Shape(engine, "Floor", MeshBuilder.Plane(FloorSize, FloorSize, 4, 4), FloorColour, Vector3.Zero, castsShadow: false);
        Shape(engine, "Rounded Box", MeshBuilder.RoundedBox(BoxSize, BoxRadius, 5), BoxColour, BoxPosition);
        Shape(engine, "Sphere", MeshBuilder.Sphere(SphereRadius, 32, 20), SphereColour, SpherePosition);
        Shape(engine, "Capsule", MeshBuilder.Capsule(CapsuleRadius, CapsuleHeight, 28, 8), CapsuleColour, CapsulePosition);
        var torus = Shape(engine, "Torus", MeshBuilder.Torus(TorusMajor, TorusMinor, 40, 18), TorusColour, TorusPosition);
        torus.transform.rotation = Quat.Euler(90f, 0f, 0f); // stands up facing the camera
        torus.AddComponent<SandboxSpin>().degreesPerSecond = TorusSpin;
    }

    /// <summary>A thing on show: a lit mesh, with a soft contact shadow on the floor unless it is the floor.</summary>
    static GameObject Shape(GameEngine engine, string name, Mesh mesh, Color colour, Vector3 position, bool castsShadow = true)
    {
        var go = ToyParts.Mesh(engine, name, mesh, new Material(ShaderNames.Lit) { color = colour, name = name }, position);
        if (castsShadow) go.AddComponent<BlobShadow>();
        return go;
    }
}
