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
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 1f, -6f);
        var light = new GameObject("Directional Light");
        light.AddComponent<Light>();
        light.transform.eulerAngles = new Vector3(50f, -30f, 0f);
    }
}
