/*
 * Sends the same world points through GlMatrices and the engine's Camera and compares the results.
 * MakeCamera sets up perspective and orthographic cameras, and the tests check pixel positions,
 * depth at the clip planes, the winding of front faces and raylib's matrix layout. It is all
 * arithmetic on the CPU and opens no window. The engine in _engine supplies the 1080 by 1920
 * screen and is disposed after each case.
 */
using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Platform.Raylib.Tests;

/// <summary>The renderer's GL matrices put every vertex exactly where the engine's camera says it appears.</summary>
public sealed class GlMatricesTests : IDisposable
{
    readonly GameEngine _engine = new(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920 });

    public void Dispose() => _engine.Dispose();

    Camera MakeCamera(bool ortho, Vector3 pos, Vector3 euler, Rect rect)
    {
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        cam.orthographic = ortho;
        cam.orthographicSize = 4f;
        cam.fieldOfView = 50f;
        // DepthClipsAtTheCameraPlanes picks its distances around these two planes, 0.3 and 200, so
        // they have to change together.
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 200f;
        cam.rect = rect;
        go.transform.position = pos;
        go.transform.eulerAngles = euler;
        return cam;
    }

    public static TheoryData<bool, float, float, float, float> Cameras => new()
    {
        // ortho, euler x, euler y, euler z, viewport x offset
        { false, 0, 0, 0, 0 },
        { false, 25, -40, 10, 0 },
        { false, -60, 170, 0, 0.25f },
        { true, 0, 0, 0, 0 },
        { true, 35, 80, -20, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void GlPixelsMatchWorldToScreenPoint(bool ortho, float ex, float ey, float ez, float vx)
    {
        var cam = MakeCamera(ortho, new Vector3(1, 2, -7), new Vector3(ex, ey, ez), new Rect(vx, 0.1f, 0.5f, 0.6f));
        var view = GlMatrices.View(cam);
        var proj = GlMatrices.Projection(cam);
        // The fixed seed gives the same points on every run, so a failure can be repeated.
        var rng = new Random(5);
        int checkedPoints = 0;
        for (int i = 0; i < 200; i++)
        {
            // Points in front of the camera, spread over and beyond the view.
            var local = new Vector3((float)rng.NextDouble() * 8 - 4, (float)rng.NextDouble() * 8 - 4, 0.5f + (float)rng.NextDouble() * 50);
            // Local z runs from 0.5 to 50.5, between the clip planes, so the depth check below
            // holds for each point. At z 0.5 a 50 degree view reaches only about 0.23 from its
            // axis while x and y go up to 4, so points off the screen are compared too.
            var world = cam.transform.TransformPoint(local);
            var expected = cam.WorldToScreenPoint(world);
            var gl = GlMatrices.WorldToViewportPixels(world, view, proj, cam.pixelRect);
            Assert.Equal(expected.X, gl.X, 0.02f);
            Assert.Equal(expected.Y, gl.Y, 0.02f);
            Assert.InRange(gl.Z, -1f, 1f); // between the clip planes
            checkedPoints++;
        }
        Assert.Equal(200, checkedPoints);
    }

    [Theory]
    [InlineData(false, 0.1f, false)]
    [InlineData(false, 100f, true)]
    [InlineData(false, 250f, false)]
    [InlineData(true, 0.1f, false)]
    [InlineData(true, 100f, true)]
    [InlineData(true, 250f, false)]
    public void DepthClipsAtTheCameraPlanes(bool ortho, float distance, bool inside)
    {
        // The camera is turned so that distance has to be measured along its view and not along
        // world z.
        var cam = MakeCamera(ortho, Vector3.Zero, new Vector3(10, 20, 0), new Rect(0, 0, 1, 1));
        var world = cam.transform.TransformPoint(new Vector3(0, 0, distance));
        var z = GlMatrices.WorldToViewportPixels(world, GlMatrices.View(cam), GlMatrices.Projection(cam), cam.pixelRect).Z;
        // GL depth is -1 at the near plane and 1 at the far one. With the usual perspective
        // formula, distance 0.1 gives about -5, 100 gives 0.997 and 250 gives 1.0006, only just
        // outside.
        Assert.Equal(inside, z is >= -1f and <= 1f);
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void EngineFrontFacesAreClockwiseInGlWindowSpace(bool ortho, float ex, float ey, float ez, float vx)
    {
        var cam = MakeCamera(ortho, new Vector3(0, 0, -5), new Vector3(ex, ey, ez), new Rect(vx, 0, 0.5f, 1));
        var view = GlMatrices.View(cam);
        var proj = GlMatrices.Projection(cam);
        // A triangle 5 units in front of the camera, facing it by the engine's rule: cross(b - a, c - a) points at the camera.
        var centre = cam.transform.TransformPoint(new Vector3(0.2f, -0.1f, 5));
        var toCam = (cam.transform.position - centre).SafeNormalize();
        var side = Vector3.Cross(toCam, cam.transform.up).SafeNormalize();
        var up = Vector3.Cross(side, toCam).SafeNormalize();
        Vector3 a = centre - side - up, b = centre + up, c = centre + side - up;
        // With side and up perpendicular and of length 1, the cross product is 4 * toCam, so the
        // order is right already. The swap keeps the triangle facing the camera if the corners are
        // rearranged.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), toCam) < 0) (b, c) = (c, b);
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), toCam) > 0);

        Vector2 P(Vector3 w)
        {
            var s = GlMatrices.WorldToViewportPixels(w, view, proj, cam.pixelRect);
            return new Vector2(s.X, s.Y);
        }

        var (pa, pb, pc) = (P(a), P(b), P(c));
        // Twice the triangle's area, with a sign for its direction. For example (0,0), (0,1),
        // (1,0) runs clockwise with y up and gives 0 * 0 - 1 * 1 = -1.
        float signedArea = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
        // Negative = clockwise in y-up window space: GL's "back", so culling GL front faces keeps it.
        Assert.True(signedArea < 0, $"signed area {signedArea}");
        // The flag and the winding belong together: if only one of them flipped, the renderer
        // would cull the faces it should show.
        Assert.True(GlMatrices.CullGlFrontFaces);
    }

    [Fact]
    public void RaylibLayoutCarriesTheTranslationInTheLastColumn()
    {
        // System.Numerics keeps a translation in M41, M42 and M43, so ToRaylib has to transpose.
        var m = GlMatrices.ToRaylib(Matrix4x4.CreateTranslation(3, 4, 5));
        Assert.Equal(new Vector3(3, 4, 5), new Vector3(m.M14, m.M24, m.M34));
    }
}
