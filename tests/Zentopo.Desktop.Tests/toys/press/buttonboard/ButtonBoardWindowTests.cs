/*
 * Compares three shots of one run, at rest, held and released, so a press shows as colour change
 * against the first. Measure supplies the window points used both for pressing and for probing.
 * The rest shot must come before the press, because both later shots are judged against it.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.ButtonBoard;
using Zentopo.Testing;
using static Zentopo.Desktop.Tests.Toys.ToyWindowShots;

namespace Zentopo.Desktop.Tests.Toys.ButtonBoard;

/// <summary>The button board in the real executable: at rest, with a key held down, and let go.</summary>
public sealed class ButtonBoardWindowTests
{
    const int W = 270, H = 480;
    const int ParkX = 1280 - W, ParkY = 1024 - H;

    sealed record Layout(Vector2 Key2, Vector2 Key5, float Radius, Vector2 Backdrop);

    static Layout Measure() => ToyWindowShots.Measure(ButtonBoardScene.SceneName, W, H, (engine, at) =>
    {
        Vector3 Of(string name) => engine.FindObjectsOfType<Transform>().First(t => t.name == name).position;
        var key = Of("Key 2");
        // Projects a second point one key radius to the side, which turns the scene's radius into
        // window pixels.
        float radius = Vector2.Distance(at(key), at(key + new Vector3(ButtonBoardTuning.KeyRadius, 0f, 0f)));
        return new Layout(at(key), at(Of("Key 5")), radius, new Vector2(W / 2f, H - 12f));
    });

    [WindowFact]
    public void The_board_shows_candy_keys_and_a_held_key_goes_down_and_comes_back()
    {
        var l = Measure();
        using var run = new ToyWindowShots(ButtonBoardScene.SceneName, W, H, frames: 240, ParkX, ParkY);
        var rest = run.Shot("buttonboard-rest");
        var teal = Mean(rest, l.Key2, 3);
        Assert.True(teal.g > teal.r + 60 && teal.b > teal.r + 40, $"the second key is {teal}, not teal");
        var pink = Mean(rest, l.Key5, 3);
        Assert.True(pink.r > pink.g + 60, $"the fifth key is {pink}, not pink");

        run.Down(l.Key2);
        // Gives the key time to travel; a shot taken too early could show a change below the limit
        // of 6.
        Wait(0.4f);
        var held = run.Shot("buttonboard-held");
        run.Up();
        Wait(0.4f);
        var back = run.Shot("buttonboard-back");
        // Stays a little inside the key's radius: a radius of 20 pixels gives 18.
        int half = (int)(l.Radius * 0.9f);
        float pressed = Change(rest, held, l.Key2, half);
        Assert.True(pressed > 6f, $"the held key looks as it did at rest: change {pressed:0.0}");
        Assert.True(Change(rest, held, l.Key5, half) < 2f, "another key changed");
        Assert.True(Change(rest, back, l.Key2, half) < 2f, "the key did not come back up");
        run.Last("buttonboard-last");
    }
}
