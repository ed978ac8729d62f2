/*
 * Builds a small scene, renders it twice into two image files and prints where to look in them.
 * Shot registers Build as the scene's loader, loads it, then calls Frames once for each
 * anti-aliasing setting. The world points returned by Build are finally projected through the
 * camera and printed as window pixels, so that a reader of the output can probe both images.
 * Camera and ball stay put between the shots, so one set of points serves both.
 */
using System.Globalization;
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Platform.Raylib;

namespace Zentopo.RenderProbe;

/// <summary>
/// The frame-look command of the probe: a ball hovering over a pale floor with its blob shadow, seen
/// from above at a slant, drawn once without anti-aliasing and once with 4 samples a pixel.
/// </summary>
public static class FrameLook
{
    /// <summary>
    /// With radius 0.5 the ball's lowest point is at 0.6, clear of the floor at height 0.
    /// </summary>
    public static readonly Vector3 BallPosition = new(0f, 1.1f, 0f);
    public const float BallRadius = 0.5f;

    static List<ProbePoint> Build()
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.9f, 0.92f, 0.97f);
        camGo.transform.position = new Vector3(0f, 6f, -4f);
        // LookAt works from the current position, so the position is set first.
        camGo.transform.LookAt(new Vector3(0f, 0.3f, 0.3f));
        var light = new GameObject("Light").AddComponent<Light>();
        light.transform.eulerAngles = new Vector3(60f, -20f, 0f);

        var floor = new GameObject("Floor");
        floor.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Plane(12f, 12f, 2, 2);
        floor.AddComponent<MeshRenderer>().sharedMaterial = MaterialPresets.Unlit(new Color(0.95f, 0.93f, 0.88f));

        var ball = new GameObject("Ball");
        ball.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Sphere(BallRadius, 40, 28);
        ball.AddComponent<MeshRenderer>().sharedMaterial = MaterialPresets.Plastic(new Color(0.3f, 0.55f, 0.95f));
        ball.transform.position = BallPosition;
        ball.AddComponent<BlobShadow>();

        return new List<ProbePoint>
        {
            new("under ball", new Vector3(0f, 0f, 0f)),
            new("beside ball", new Vector3(1.8f, 0f, 0f)),
            new("ball", BallPosition),
        };
    }

    /// <summary>
    /// Runs n frames at a fixed 1/60 second, moving the clock before the engine reads it. Only the
    /// last frame gets the screenshot path: with n = 3 that is i = 2, so the first two let a
    /// changed setting take effect.
    /// </summary>
    static void Frames(GameEngine engine, ManualClock clock, RaylibWindow window, int n, string? shot)
    {
        for (int i = 0; i < n; i++)
        {
            clock.Advance(1.0 / 60.0);
            window.BeginFrame(engine);
            engine.Frame();
            window.DrawFrame(engine, i == n - 1 ? shot : null);
        }
    }

    /// <summary>Saves the plain frame to <paramref name="plain"/> and the 4-sample one to <paramref name="smooth"/>; prints "samples" and "point" lines.</summary>
    public static int Shot(GameEngine engine, ManualClock clock, RaylibWindow window, string plain, string smooth)
    {
        // Must come before the Find call below, which relies on the blob shadow pass being
        // registered.
        DefaultRenderPasses.AddTo(window.Renderer);
        List<ProbePoint> points = new();
        // The lambda replaces the empty list when the scene loads, so points is filled only after
        // LoadImmediately.
        engine.SceneManager.Register(new SceneDefinition(0, "look", "Frame look", _ => points = Build()));
        window.BeginFrame(engine);
        engine.SceneManager.LoadImmediately("look");
        var inv = CultureInfo.InvariantCulture;

        engine.Render.antiAliasing = 0;
        Frames(engine, clock, window, 3, plain);
        // Read after the frames are drawn, so it reports the sample count in use and not just the
        // one requested.
        Console.WriteLine(string.Create(inv, $"samples-plain\t{window.Renderer.Samples}"));
        engine.Render.antiAliasing = 4;
        Frames(engine, clock, window, 3, smooth);
        Console.WriteLine(string.Create(inv, $"samples-smooth\t{window.Renderer.Samples}"));
        Console.WriteLine(string.Create(inv, $"shadows\t{window.Renderer.Passes.Find<BlobShadowRenderPass>()!.LastDrawn}"));

        var box = window.Box;
        var cam = engine.MainCamera!;
        foreach (var p in points)
        {
            // Screen points are canvas pixels with y upward, while image rows count downward.
            // Height is therefore flipped before scaling into the drawn box: on an unscaled
            // 960-high canvas with DestY 0, s.Y = 900 becomes row 60.
            var s = cam.WorldToScreenPoint(p.World);
            float wx = box.DestX + s.X * box.DestWidth / box.CanvasWidth;
            float wy = box.DestY + (box.CanvasHeight - s.Y) * box.DestHeight / box.CanvasHeight;
            Console.WriteLine(string.Create(inv, $"point\t{p.Name}\t{(int)wx}\t{(int)wy}"));
        }
        return 0;
    }
}
