using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.App;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.App;

public sealed class CameraAndSafeAreaTests
{
    static (SceneRunner runner, CameraController cam, Button button) Orbit()
    {
        var runner = new SceneRunner();
        CameraController cam = null!;
        Button button = null!;
        runner.Load("orbit", ctx =>
        {
            var target = new GameObject("Target");
            var go = new GameObject("Camera");
            go.transform.position = new Vector3(0f, 2f, -5f);
            go.AddComponent<Camera>();
            cam = go.AddComponent<CameraController>();
            cam.target = target.transform;
            var canvas = UIFactory.CreateCanvas(ctx.Engine, "Canvas");
            button = UIFactory.CreateButton(canvas.rectTransform, "Button", "", new Vector2(200f, 200f), Color.white, Color.black);
            button.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(200f, 200f));
        });
        return (runner, cam, button);
    }

    // Seen from above with the camera behind the target (on -z looking at +z), a positive angle
    // about the world's up axis carries the camera towards -x: yaw here is the angle of that turn.
    static float Yaw(CameraController cam) => MathF.Atan2(-cam.transform.position.X, -cam.transform.position.Z) * 180f / MathF.PI;

    [Fact]
    public void WithoutATouchTheCameraTurnsAFixedStepEachFrameAboutTheUpAxis()
    {
        var (runner, cam, _) = Orbit();
        using (runner)
        {
            runner.Step();
            float before = Yaw(cam);
            runner.Step(100);
            Assert.Equal(3.5f, Yaw(cam) - before, 2);
            Assert.Equal(2f, cam.transform.position.Y, 4);
        }
    }

    // A drag to the right turns the camera the same way as the auto-orbit (about +y), a drag to the
    // left the other way, by |dx| x frame time x speed_ degrees.
    [Theory]
    [InlineData(10f, 10f / 60f * 2f)]
    [InlineData(-10f, -10f / 60f * 2f)]
    [InlineData(30f, 30f / 60f * 2f)]
    public void ADragTurnsByPixelsTimesFrameTimeTimesSpeed(float dx, float expectedDegrees)
    {
        var (runner, cam, _) = Orbit();
        using (runner)
        {
            runner.Step();
            runner.Input.Pointer = new Vector2(540f, 960f);
            runner.Input.Press();
            runner.Step();
            Assert.True(cam.isRotate);
            float before = Yaw(cam);
            runner.Step(); // held still: no turn
            Assert.Equal(before, Yaw(cam), 4);
            runner.Input.Pointer += new Vector2(dx, 0f);
            runner.Step();
            Assert.Equal(expectedDegrees, Yaw(cam) - before, 3);
            runner.Input.Release();
            runner.Step();
            Assert.False(cam.isRotate);
        }
    }

    [Fact]
    public void ATouchThatBeginsOnTheInterfaceStartsNoDrag()
    {
        var (runner, cam, button) = Orbit();
        using (runner)
        {
            runner.Step();
            runner.Input.Pointer = new Vector2(100f, 100f);
            runner.Input.Press();
            runner.Step();
            Assert.False(cam.isRotate);
            float before = Yaw(cam);
            runner.Step(10);
            Assert.Equal(0.35f, MathF.Abs(Yaw(cam) - before), 2);
        }
    }

    // A 2400-pixel-high display, reference height 1920: the unsafe strips in canvas units are the
    // pixel strips x 1920 / 2400, written as the panel's bottom and (negative) top offsets.
    [Theory]
    [InlineData(0f, 2300f, 0f, 80f)]
    [InlineData(50f, 2350f, 40f, 0f)]
    [InlineData(100f, 2200f, 80f, 80f)]
    public void SafeAreaKeepsThePanelInsideTheSafeStrip(float safeY, float safeHeight, float bottomUnits, float topUnits)
    {
        using var runner = new SceneRunner(screenWidth: 1080, screenHeight: 2400);
        runner.Engine.Screen.safeArea = new Rect(0, safeY, 1080, safeHeight);
        MySafeArea area = null!;
        runner.Load("safe", ctx =>
        {
            var canvas = UIFactory.CreateCanvas(ctx.Engine, "Canvas");
            var panel = UIFactory.CreateRect(canvas.rectTransform, "Panel");
            panel.Stretch();
            panel.offsetMin = new Vector2(12f, 0f);
            panel.offsetMax = new Vector2(-12f, 0f);
            area = panel.gameObject.AddComponent<MySafeArea>();
        });
        runner.Step();
        Assert.Equal(topUnits, area.topUnits, 3);
        Assert.Equal(bottomUnits, area.bottomUnits, 3);
        Assert.Equal(new Vector2(12f, bottomUnits), area.rectTransform.offsetMin);
        Assert.Equal(new Vector2(-12f, -topUnits), area.rectTransform.offsetMax);
    }
}
