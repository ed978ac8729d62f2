/*
 * Checks the gear toy by probing pixels of its running window. Measure first works out where two
 * gears and the felt fall in window pixels, and the test aims its probes and its drag at those
 * points. The resting shot has to come before the press, because both turn checks compare against
 * it.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Gears;
using Zentopo.Testing;
using static Zentopo.Desktop.Tests.Toys.ToyWindowShots;

namespace Zentopo.Desktop.Tests.Toys.Gears;

/// <summary>The gear train in the real executable: at rest on its felt, and mid-turn under a circling finger.</summary>
public sealed class GearsWindowTests
{
    const int W = 270, H = 480;
    const int ParkX = 1280 - W, ParkY = 1024 - H;

    sealed record Layout(Vector2 Gear3, Vector2 Gear4, float Radius, Vector2 Felt);

    static Layout Measure() => ToyWindowShots.Measure(GearsScene.SceneName, W, H, (engine, at) =>
    {
        // First throws when no transform has the name, so renaming a gear in the scene stops the
        // test before its window opens.
        Vector3 Of(string name) => engine.FindObjectsOfType<Transform>().First(t => t.name == name).position;
        var g3 = Of("Gear 3");
        // Projecting a second point one pitch radius along x gives the radius in window pixels, at
        // the camera's own scale.
        float radius = Vector2.Distance(at(g3), at(g3 + new Vector3(GearsTuning.PitchRadius, 0f, 0f)));
        return new Layout(at(g3), at(Of("Gear 4")), radius, new Vector2(12f, H / 2f));
    });

    [WindowFact]
    public void The_train_shows_metal_gears_on_felt_and_turns_under_a_circling_finger()
    {
        var l = Measure();
        using var run = new ToyWindowShots(GearsScene.SceneName, W, H, frames: 300, ParkX, ParkY);
        var rest = run.Shot("gears-rest");
        var felt = Mean(rest, l.Felt, 3);
        Assert.True(Brightness(felt) < 90 && felt.g > felt.r, $"the ground is {felt}, not dark felt");
        var steel = Mean(rest, l.Gear3 + new Vector2(0f, l.Radius * 0.6f), 1);
        Assert.True(Brightness(steel) > 120, $"the third gear is {steel}, not bright metal");

        // Circle a little over half a turn clockwise round the third gear, and look while still holding.
        float r = l.Radius * 0.8f;
        var start = l.Gear3 + new Vector2(0f, -r);
        // The 24 points lie 8 degrees apart and end at 192. An angle of 0 would be the start point
        // above the centre and 90 lies to its right, hence clockwise.
        var arc = Enumerable.Range(1, 24).Select(k =>
        {
            float a = k * 8f * MathF.PI / 180f;
            return l.Gear3 + new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r); // window y grows downwards
        });
        run.Down(start);
        run.Slide(start, arc, steps: 1, pause: 0.03f);
        Wait(0.2f);
        var turning = run.Shot("gears-turning");
        run.Up();
        int half = (int)(l.Radius * 0.7f);
        Assert.True(Change(rest, turning, l.Gear3, half) > 8f, "the grabbed gear looks as it did at rest");
        // The finger stays within 0.8 of the third gear's pitch radius, so this change shows
        // motion passed along the train.
        Assert.True(Change(rest, turning, l.Gear4, half) > 8f, "its neighbour did not turn with it");
        run.Last("gears-last");
    }
}
