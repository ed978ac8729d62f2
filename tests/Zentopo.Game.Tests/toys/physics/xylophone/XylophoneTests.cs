/*
 * Plays the xylophone scene with a simulated finger and compares the sounds that started with the
 * bars it crossed. Bars are found by index through the scene's list of names, turned into screen
 * points and then tapped or dragged over. Together the tests pin down one rule: a bar sounds when
 * its name differs from the last one played in the same touch.
 */
using System.Numerics;
using Zentopo.Game.Toys.Xylophone;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.Xylophone;

public class XylophoneTests
{
    static Vector2 Bar(ToyRig rig, int i) => rig.Screen(rig.Object(XylophoneScene.BarNames[i]));

    /// <summary>A point well above the bars, where the ray meets nothing.</summary>
    static Vector2 Above(ToyRig rig, int i) => rig.Screen(rig.Object(XylophoneScene.BarNames[i]).transform.position + new Vector3(0f, 6f, 0f));

    /// <summary>
    /// One entry per sound started, in order, so a repeated note shows up as a repeated name.
    /// </summary>
    static List<string> Notes(ToyRig rig) => rig.Heard.Started.Select(s => s.source!).ToList();

    [Fact]
    public void A_finger_held_on_a_bar_plays_it_once()
    {
        using var rig = new ToyRig(XylophoneScene.SceneName);
        rig.Finger.Tap(Bar(rig, 2), holdFrames: 30);
        Assert.Equal(["Bar E"], Notes(rig));
    }

    /// <summary>
    /// Bar 2 is "Bar E". Coming back to it from empty space adds nothing, while bar 3 adds "Bar F",
    /// so a gap does not clear the last bar played.
    /// </summary>
    [Theory]
    [InlineData(2, new string[0])]
    [InlineData(3, new[] { "Bar F" })]
    public void Off_into_empty_space_and_back_plays_only_a_different_bar(int backOnto, string[] expectedAfterTheFirst)
    {
        using var rig = new ToyRig(XylophoneScene.SceneName);
        rig.Finger.Down(Bar(rig, 2));
        rig.Finger.MoveTo(Above(rig, 2), frames: 4);
        rig.Finger.MoveTo(Bar(rig, backOnto), frames: 4);
        rig.Runner.Step(5);
        rig.Finger.Up();
        Assert.Equal(["Bar E", .. expectedAfterTheFirst], Notes(rig));
    }

    [Fact]
    public void A_glissando_across_the_bars_plays_the_eight_notes_in_order_and_a_new_touch_starts_afresh()
    {
        using var rig = new ToyRig(XylophoneScene.SceneName);
        // Seven gaps in 28 frames is four frames a gap, slow enough for no bar to be skipped.
        rig.Finger.Drag(Bar(rig, 0), Bar(rig, 7), frames: 28);
        Assert.Equal(XylophoneScene.BarNames, Notes(rig));
        Assert.Equal(Enumerable.Range(0, 8).Select(i => $"xylophone_{i}"), rig.Heard.Started.Select(s => s.clip));

        // The drag ended on this same bar, so the ninth sound shows that lifting the finger
        // cleared the last bar.
        rig.Finger.Tap(Bar(rig, 7));
        Assert.Equal(9, rig.Pops);
    }

    [Fact]
    public void Two_bars_of_one_name_count_as_one()
    {
        using var rig = new ToyRig(XylophoneScene.SceneName);
        // Both points are taken before the renaming, because bars are looked up by name and "Bar
        // C" would then fit two objects.
        Vector2 from = Bar(rig, 0), to = Bar(rig, 2);
        rig.Object("Bar D").name = "Bar C";
        rig.Finger.Drag(from, to, frames: 12);
        Assert.Equal(["Bar C", "Bar E"], Notes(rig));
    }

    [Fact]
    public void With_sound_off_no_bar_plays()
    {
        using var rig = new ToyRig(XylophoneScene.SceneName, sound: false);
        rig.Finger.Drag(Bar(rig, 0), Bar(rig, 7), frames: 28);
        Assert.Equal(0, rig.Pops);
        Assert.Empty(rig.Haptics.Pulses);
    }
}
