using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.Kit;

/// <summary>The key light of a stage: colour, direction (Euler angles in degrees) and intensity.</summary>
public readonly record struct KeyLight(Color Colour, Vector3 Angles, float Intensity = 1f);

/// <summary>
/// How a stage looks: the two-colour backdrop (bottom and top of the screen), and optionally the
/// scene's ambient light and one key light. A stage without them (the home screen) shows the
/// backdrop alone.
/// </summary>
public sealed record StageLook(Color BackdropBottom, Color BackdropTop)
{
    public Color? Ambient { get; init; }
    public KeyLight? Light { get; init; }
}

/// <summary>
/// The camera, backdrop and key light of a scene, made in one call. The camera is the main camera
/// ("Main Camera", tagged "MainCamera"); the light is "Directional Light".
/// </summary>
public static class ToyStage
{
    /// <summary>A perspective camera at <paramref name="position"/> looking at <paramref name="target"/>.</summary>
    public static Camera Perspective(GameEngine engine, StageLook look, Vector3 position, Vector3 target, float fieldOfView)
    {
        var camera = Make(engine, look);
        camera.fieldOfView = fieldOfView;
        camera.transform.position = position;
        camera.transform.LookAt(target);
        return camera;
    }

    /// <summary>
    /// An orthographic camera at <paramref name="position"/> looking along +z, showing
    /// <paramref name="size"/> world units from the middle to the top of the screen.
    /// </summary>
    public static Camera Orthographic(GameEngine engine, StageLook look, Vector3 position, float size, float nearClip, float farClip)
    {
        var camera = Make(engine, look);
        camera.orthographic = true;
        camera.orthographicSize = size;
        camera.nearClipPlane = nearClip;
        camera.farClipPlane = farClip;
        camera.transform.position = position;
        return camera;
    }

    /// <summary>A camera that only shows the backdrop (a scene of interface alone).</summary>
    public static Camera Backdrop(GameEngine engine, StageLook look) => Make(engine, look);

    static Camera Make(GameEngine engine, StageLook look)
    {
        if (look.Ambient is { } ambient) engine.Render.ambientLight = ambient;
        var cameraObject = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = look.BackdropBottom;
        camera.backgroundTopColor = look.BackdropTop;

        if (look.Light is { } key)
        {
            var lightObject = new GameObject(engine, "Directional Light");
            var light = lightObject.AddComponent<Light>();
            light.color = key.Colour;
            light.intensity = key.Intensity;
            lightObject.transform.eulerAngles = key.Angles;
        }
        return camera;
    }
}
