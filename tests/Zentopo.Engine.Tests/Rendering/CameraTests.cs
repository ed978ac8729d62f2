/*
 * Compares the camera's conversions between screen pixels, viewport, rays and world points with
 * values worked out by hand, and with one another. It also checks which camera is picked as the
 * main one. Make loads a one-camera scene into a SceneRunner, and the tests then place that camera
 * or switch its projection. Screen and viewport points carry in Z the distance along the camera's
 * forward axis, in world units.
 */
using System.Numerics;
using Zentopo.Testing;
using static Zentopo.Engine.Tests.Kit;

namespace Zentopo.Engine.Tests.Rendering;

public class CameraTests
{
    // Portrait 1080 x 1920: aspect 0.5625. Perspective: 60 degrees vertical, tan 30 = 0.57735.
    const float T = 0.577350269f;
    /// <summary>
    /// Width over height. The half width of the view is its half height times this, in both
    /// projections.
    /// </summary>
    const float A = 1080f / 1920f;

    /// <summary>
    /// Sets the orthographic size and the field of view whatever the mode, so a test can switch
    /// projection afterwards. The camera is created inside the Load callback, which must have run
    /// by the time Load returns.
    /// </summary>
    static Camera Make(SceneRunner runner, bool ortho)
    {
        Camera cam = null!;
        runner.Load("cam", _ =>
        {
            cam = new GameObject("cam").AddComponent<Camera>();
            cam.orthographic = ortho;
            cam.orthographicSize = 5f;
            cam.fieldOfView = 60f;
            cam.nearClipPlane = 0.5f;
        });
        return cam;
    }

    /// <summary>
    /// sx and sy are pixels; nx and ny are the same point on a -1 to 1 scale, so 810 / 540 - 1 =
    /// 0.5 and 1440 / 960 - 1 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0)]
    [InlineData(0, 0, -1, -1)]
    [InlineData(1080, 0, 1, -1)]
    [InlineData(0, 1920, -1, 1)]
    [InlineData(1080, 1920, 1, 1)]
    [InlineData(810, 1440, 0.5f, 0.5f)]
    public void Rays_through_the_centre_and_corners(float sx, float sy, float nx, float ny)
    {
        using var runner = new SceneRunner();
        var persp = Make(runner, false);
        var ray = persp.ScreenPointToRay(new Vector2(sx, sy));
        // At depth 1 the view is T high and T * A wide from its middle, so the top right corner
        // points along (0.325, 0.577, 1) before normalising.
        var dir = Vector3.Normalize(V(nx * T * A, ny * T, 1));
        Near(dir, ray.direction);
        Near(dir * (0.5f / dir.Z), ray.origin); // starts on the near plane

        persp.orthographic = true;
        ray = persp.ScreenPointToRay(new Vector2(sx, sy));
        Near(Vector3.UnitZ, ray.direction);
        // Orthographic rays are parallel and differ only in origin. With size 5 the top right
        // corner starts at (2.8125, 5, 0.5).
        Near(V(nx * 5f * A, ny * 5f, 0.5f), ray.origin);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_and_world_points_round_trip_for_a_placed_camera(bool ortho)
    {
        using var runner = new SceneRunner();
        var cam = Make(runner, ortho);
        cam.transform.position = V(1, 2, -6);
        cam.transform.rotation = Quat.Euler(15, -20, 5);

        // The third number is the depth, kept beyond the near plane at 0.5; 0.7 tests a point
        // close to it.
        foreach (var s in new[] { V(540, 960, 4), V(0, 0, 2), V(1080, 1920, 10), V(100, 1700, 0.7f) })
        {
            var w = cam.ScreenToWorldPoint(s);
            Near(s, cam.WorldToScreenPoint(w), 2e-3f);
            // The ray through the same pixel passes through that world point.
            var ray = cam.ScreenPointToRay(s);
            // The direction has unit length, so this dot product is a distance along the ray.
            // Walking that far lands on w only if w lies on the ray.
            var along = Vector3.Dot(w - ray.origin, ray.direction);
            Near(w, ray.GetPoint(along), 1e-3f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_pixels_are_y_up_from_the_bottom_left(bool ortho)
    {
        using var runner = new SceneRunner();
        var cam = Make(runner, ortho);
        cam.transform.position = V(0, 1, -6);
        var centre = cam.WorldToScreenPoint(V(0, 1, 0));
        Near(V(540, 960, 6), centre, 1e-3f);
        var upRight = cam.WorldToScreenPoint(V(1, 2, 0));
        Assert.True(upRight.X > 540 && upRight.Y > 960, $"got {upRight}");
        var viewport = cam.WorldToViewportPoint(V(0, 1, 0));
        Near(V(0.5f, 0.5f, 6), viewport, 1e-4f);
    }

    [Fact]
    public void The_main_camera_is_the_enabled_tagged_one_with_the_lowest_depth()
    {
        using var runner = new SceneRunner();
        Camera far = null!, near = null!, untagged = null!;
        runner.Load("cams", _ =>
        {
            far = new GameObject("far") { tag = "MainCamera" }.AddComponent<Camera>();
            far.depth = 5;
            near = new GameObject("near") { tag = "MainCamera" }.AddComponent<Camera>();
            near.depth = -1;
            untagged = new GameObject("other").AddComponent<Camera>();
            // The lowest depth of the three, so choosing by depth without looking at the tag would
            // pick this camera.
            untagged.depth = -10;
        });
        Assert.Same(near, runner.Engine.MainCamera);
        Assert.Same(near, Camera.main);
        // One camera is switched off as a component, the other through its game object; both ways
        // must remove it from the choice.
        near.enabled = false;
        Assert.Same(far, runner.Engine.MainCamera);
        far.gameObject.SetActive(false);
        Assert.Null(runner.Engine.MainCamera);
        // The list of enabled cameras ignores the tag, so the untagged one remains although there
        // is no main camera.
        Assert.Equal([untagged], Camera.Enabled(runner.Engine));
    }
}
