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

    static float Yaw(CameraController cam) => MathF.Atan2(cam.transform.position.X, -cam.transform.position.Z) * 180f / MathF.PI;

    [Fact]
    public void WithoutATouchTheCameraTurnsAFixedStepEachFrame()
    {
        var (runner, cam, _) = Orbit();
        using (runner)
        {
            runner.Step();
            float before = Yaw(cam);
            runner.Step(100);
            Assert.Equal(3.5f, MathF.Abs(Yaw(cam) - before), 2);
        }
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(-10f)]
    public void ADragTurnsByPixelsTimesFrameTimeTimesSpeed(float dx)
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
            float turned = Yaw(cam) - before;
            Assert.Equal(10f / 60f * 2f, MathF.Abs(turned), 2);
            runner.Input.Release();
            runner.Step();
            Assert.False(cam.isRotate);
            // The two directions turn opposite ways.
            Assert.Equal(dx > 0f, turned * Math.Sign(Turned(10f)) > 0f);
        }
    }

    static float Turned(float dx)
    {
        var (runner, cam, _) = Orbit();
        using (runner)
        {
            runner.Step();
            runner.Input.Pointer = new Vector2(540f, 960f);
            runner.Input.Press();
            runner.Step(2);
            float before = Yaw(cam);
            runner.Input.Pointer += new Vector2(dx, 0f);
            runner.Step();
            return Yaw(cam) - before;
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

    [Fact]
    public void SafeAreaKeepsThePanelBelowANotch()
    {
        using var runner = new SceneRunner(screenWidth: 1080, screenHeight: 2400);
        runner.Engine.Screen.safeArea = new Rect(0, 0, 1080, 2300);
        MySafeArea area = null!;
        runner.Load("safe", ctx =>
        {
            var canvas = UIFactory.CreateCanvas(ctx.Engine, "Canvas");
            var panel = UIFactory.CreateRect(canvas.rectTransform, "Panel");
            panel.Stretch();
            area = panel.gameObject.AddComponent<MySafeArea>();
        });
        runner.Step();
        Assert.Equal(80f, area.topUnits, 3);
        Assert.Equal(0f, area.bottomUnits, 3);
        Assert.Equal(-80f, area.rectTransform.offsetMax.Y, 3);
    }
}
