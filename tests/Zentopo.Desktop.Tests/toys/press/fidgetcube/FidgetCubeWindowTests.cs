using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.FidgetCube;
using Zentopo.Testing;
using static Zentopo.Desktop.Tests.Toys.ToyWindowShots;

namespace Zentopo.Desktop.Tests.Toys.FidgetCube;

/// <summary>
/// The fidget cube in the real executable: at rest, turned by a drag on the backdrop so its slider
/// shows, the slider pressed across its slot, and the joystick leaning under a held finger.
/// </summary>
public sealed class FidgetCubeWindowTests
{
    const int W = 270, H = 480;
    const int ParkX = 1280 - W, ParkY = 1024 - H;

    /// <summary>Pixels of drag to the left: the cube turns this many times its turn speed about world y.</summary>
    const int TurnPixels = 36;

    sealed record Layout(Vector2 Body, Vector2 Backdrop, Vector2 SliderFrom, Vector2 SliderTo, Vector2 StickBall);

    static Layout Measure() => ToyWindowShots.Measure(FidgetCubeScene.SceneName, W, H, (engine, at) =>
    {
        Transform Of(string name) => engine.FindObjectsOfType<Transform>().First(t => t.name == name);
        var cube = Of("Fidget Cube");
        var body = at(cube.position);
        var backdrop = at(new Vector3(2.25f, -0.6f, 0f)); // right of the cube, clear of the frame's top bar
        // Where the slider and the stick show once the drag has turned the cube.
        cube.Rotate(Vector3.UnitY, TurnPixels * FidgetCubeTuning.SpeedRotate, Space.World);
        var face = Of("Right Face");
        var slid = at(face.TransformPoint(FidgetCubeTuning.SliderTo));
        var from = at(face.TransformPoint(FidgetCubeTuning.SliderFrom));
        var ball = at(Of("Joystick").TransformPoint(new Vector3(0f, 0f, FidgetCubeTuning.StickLength)));
        return new Layout(body, backdrop, from, slid, ball);
    });

    [WindowFact]
    public void The_cube_turns_under_a_drag_its_slider_slides_and_its_joystick_leans()
    {
        var l = Measure();
        using var run = new ToyWindowShots(FidgetCubeScene.SceneName, W, H, frames: 600, ParkX, ParkY);
        Wait(1.5f); // the scene's first frames make its skins and clips: a key pressed then may be missed
        var rest = run.Shot("fidgetcube-rest");
        var backdrop = Mean(rest, l.Backdrop, 3);
        var body = Mean(rest, l.Body, 3);
        Assert.True(Brightness(backdrop) > 180, $"the backdrop is {backdrop}");
        Assert.True(Brightness(body) < Brightness(backdrop) - 40 && body.b > body.r, $"the cube's slate body is {body}");

        run.Down(l.Backdrop);
        Wait(0.1f);
        run.Slide(l.Backdrop, [l.Backdrop - new Vector2(TurnPixels, 0f)], steps: 12, pause: 0.05f);
        Wait(0.1f);
        run.Up();
        Wait(0.3f);
        var turned = run.Shot("fidgetcube-turned");
        Assert.True(Change(rest, turned, l.SliderFrom, 4) > 20f, "the turn did not bring the slider into view");

        run.Tap(l.SliderFrom);
        Wait(0.4f);
        var slid = run.Shot("fidgetcube-slider-pressed");
        Assert.True(Change(turned, slid, l.SliderTo, 4) > 20f, "the slider did not slide across its slot");

        run.Down(l.StickBall);
        run.Slide(l.StickBall, [l.StickBall + new Vector2(80f, -70f)], steps: 6);
        Wait(0.2f);
        var leaning = run.Shot("fidgetcube-joystick-leaning");
        Assert.True(Change(slid, leaning, l.StickBall, 4) > 20f, "the joystick did not lean");
        run.Up();
        Wait(0.4f);
        var back = run.Shot("fidgetcube-joystick-back");
        Assert.True(Change(slid, back, l.StickBall, 4) < 8f, "the joystick did not spring back");
        run.Last("fidgetcube-last");
    }
}
