/*
 * Checks the sandbox scene as it is really registered: that its spinner turns at the expected
 * speed without errors or warnings, and that its camera shows the shapes on a portrait screen.
 * Both tests get a fresh runner from Load and dispose it themselves.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Sandbox;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Sandbox;

public class SandboxSceneTests
{
    static SceneRunner Load()
    {
        var runner = new SceneRunner();
        GameScenes.RegisterAll(runner.Engine.SceneManager);
        // Scenes are loaded by name, so they must be registered first.
        runner.Engine.SceneManager.LoadImmediately(SandboxScene.Name);
        return runner;
    }

    [Fact]
    public void The_sandbox_runs_and_its_spinner_turns_without_errors()
    {
        using var runner = Load();
        var spin = runner.Engine.FindObjectOfType<SandboxSpin>()!;
        var start = spin.transform.rotation;
        // 120 steps stand for two seconds, that is 60 frames a second, so the expected turn is 90
        // degrees with 10 to spare either way.
        runner.Step(120);
        float turned = Quat.Angle(start, spin.transform.rotation);
        Assert.InRange(turned, 80f, 100f); // 45 degrees a second for two seconds
        Assert.Empty(runner.Errors);
        Assert.Empty(runner.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_camera_frames_every_shape_in_the_portrait_screen()
    {
        using var runner = Load();
        var cam = runner.Engine.MainCamera!;
        Assert.NotNull(cam.backgroundTopColor);
        Assert.NotNull(runner.Engine.FindObjectOfType<Light>());
        // The floor is left out because it is not meant to fit inside the screen; it has its own
        // check at the end.
        var shapes = runner.Engine.FindObjectsOfType<MeshRenderer>().Where(r => r.name != "Floor").ToArray();
        Assert.Equal(4, shapes.Length);
        foreach (var r in shapes)
        {
            var b = r.bounds;
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i choose the side on x, y and z, so 0 to 7 give the eight
                // corners of the box. For i = 5 bits 0 and 2 are set, which gives (1, -1, 1).
                var corner = b.center + b.extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
                var s = cam.WorldToScreenPoint(corner);
                // Depth is checked first, since a point behind the camera can still project to
                // coordinates within the screen.
                Assert.True(s.Z > cam.nearClipPlane, $"{r.name} is behind the camera");
                Assert.True(s.X is > 0 and < 1080 && s.Y is > 0 and < 1920, $"{r.name} corner {corner} is off screen at {s}");
            }
            Assert.NotNull(r.sharedMaterial);
            Assert.NotNull(r.GetComponent<MeshFilter>()!.sharedMesh);
        }
        // The floor fills the bottom of the screen.
        var floorHit = new Plane3(Vector3.UnitY, Vector3.Zero).Raycast(cam.ScreenPointToRay(new Vector2(540, 10)), out _);
        // The ray starts at half the width of 1080, ten pixels from the edge, and is tested
        // against the plane y = 0.
        Assert.True(floorHit);
    }
}
