/*
 * Checks the switch wall by comparing pixels before and after two taps. Measure turns scene
 * positions into window points, which serve both as tap targets and as colour probes. The resting
 * shot proves the starting states, and the later checks rely on them as their baseline.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Switches;
using Zentopo.Testing;
using static Zentopo.Desktop.Tests.Toys.ToyWindowShots;

namespace Zentopo.Desktop.Tests.Toys.Switches;

/// <summary>The switch wall in the real executable: lamps lit as their switches start, then a rocker and a flat switch tapped.</summary>
public sealed class SwitchBoardWindowTests
{
    const int W = 270, H = 480;
    const int ParkX = 1280 - W, ParkY = 1024 - H;

    sealed record Layout(Vector2 Switch2, Vector2 Lamp1, Vector2 Lamp2, Vector2 Flat1, Vector2 FlatKnobLeft, Vector2 FlatKnobRight, Vector2 Wall);

    static Layout Measure() => ToyWindowShots.Measure(SwitchBoardScene.SceneName, W, H, (engine, at) =>
    {
        Vector3 Of(string name) => engine.FindObjectsOfType<Transform>().First(t => t.name == name).position;
        var flat = Of("Flat Switch 1");
        // Half the length less half the height puts the probe in the middle of the switch's
        // rounded end: a 2 by 1 switch would give 0.5 either side of its centre.
        float knob = SwitchBoardTuning.FlatSize.X / 2f - SwitchBoardTuning.FlatSize.Y / 2f;
        return new Layout(at(Of("Switch 2")), at(Of("Lamp 1")), at(Of("Lamp 2")), at(flat),
            at(flat - new Vector3(knob, 0f, 0f)), at(flat + new Vector3(knob, 0f, 0f)), at(new Vector3(0f, 0.45f, 0f)));
    });

    [WindowFact]
    public void The_wall_shows_lit_and_dark_lamps_and_a_tap_lights_one_and_slides_a_flat_switch()
    {
        var l = Measure();
        using var run = new ToyWindowShots(SwitchBoardScene.SceneName, W, H, frames: 240, ParkX, ParkY);
        var rest = run.Shot("switches-rest");

        var wall = Mean(rest, l.Wall, 3);
        Assert.True(wall.r > wall.b + 25 && wall.r > 170, $"the wall is {wall}, not warm");
        // The second lamp's resting brightness is kept, since the check after the tap measures its
        // rise from this value.
        int lit = Brightness(Mean(rest, l.Lamp1, 3)), dark = Brightness(Mean(rest, l.Lamp2, 3));
        Assert.True(lit > dark + 10, $"the first lamp (on) is {lit}, the second (off) {dark}");
        // Finding the bright knob on the left first gives the later change at the right end its
        // meaning.
        var knob = Mean(rest, l.FlatKnobLeft, 2);
        Assert.True(Brightness(knob) > 235, $"the flat switch's knob is not on its left: {knob}");

        run.Tap(l.Switch2);
        Wait(0.4f);
        run.Tap(l.Flat1);
        Wait(0.4f);
        // One shot serves both taps, as they act on different switches and each is given 0.4
        // seconds to show.
        var after = run.Shot("switches-tapped");
        int nowLit = Brightness(Mean(after, l.Lamp2, 3));
        Assert.True(nowLit > dark + 10, $"the second lamp did not light: {dark} -> {nowLit}");
        Assert.True(Change(rest, after, l.FlatKnobRight, 3) > 20f, "the flat switch's knob did not slide to its right");
        run.Last("switches-last");
    }
}
