/*
 * Presses the crocodile's teeth and checks the sinking, the countdown of presses, the bite and the
 * restart of the round. One tooth per round has isfalse set and shuts the jaw, while each press of
 * another tooth lowers numberTouch, which starts at 8. A round restarts about three seconds after
 * a bite or after the count has run out, and each restart picks the bad tooth anew, so Good and
 * Bad must be asked again after it.
 */
using System.Numerics;
using Zentopo.Game.Toys.Crocodile;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.Crocodile;

public class CrocodileTests
{
    static CrocodileController Croc(ToyRig rig) => rig.Find<CrocodileController>();

    /// <summary>Taps a tooth half way up and lets its press finish.</summary>
    static void Press(ToyRig rig, Tooth tooth)
    {
        // The aim point lies along the tooth's own forward axis, away from its root, so it follows
        // teeth that lean or have already sunk.
        rig.Finger.Tap(rig.Screen(tooth.transform.position + tooth.transform.forward * (CrocodileTuning.ToothHeight * 0.75f)));
        rig.Runner.Advance(0.35f);
    }

    /// <summary>
    /// ToArray keeps the choice of this moment. After a restart, an array taken earlier may contain
    /// the new bad tooth.
    /// </summary>
    static Tooth[] Good(ToyRig rig) => Croc(rig).tooths.Where(t => !t.isfalse).ToArray();
    static Tooth Bad(ToyRig rig) => Croc(rig).tooths.Single(t => t.isfalse);
    /// <summary>
    /// A press moves a tooth one unit, so half a unit separates sunk from resting and allows for
    /// small errors.
    /// </summary>
    static bool Sunk(Tooth t) => Vector3.Distance(t.transform.position, t.defaultState) > 0.5f;
    static bool Shut(ToyRig rig) => Vector3.Distance(Croc(rig)._crocodileTrans!.eulerAngles, CrocodileTuning.BiteAngles) < 0.5f;

    [Fact]
    public void A_tap_on_each_tooth_reaches_that_tooth()
    {
        using var rig = new ToyRig(CrocodileScene.SceneName);
        var camera = Croc(rig).mainCamera!;
        foreach (var tooth in Croc(rig).tooths)
        {
            var at = rig.Screen(tooth.transform.position + tooth.transform.forward * (CrocodileTuning.ToothHeight * 0.75f));
            // The mask leaves only teeth for the ray to hit, so a failure means that another tooth
            // covers the aim point.
            Assert.True(rig.Engine.Physics.Raycast(camera.ScreenPointToRay(new Vector3(at, 0f)), out var hit, 60f, 1 << CrocodileTuning.ToothLayer));
            Assert.Equal(tooth.name, hit.transform!.name);
        }
    }

    [Fact]
    public void A_pressed_tooth_sinks_one_unit_towards_its_root_with_a_click()
    {
        using var rig = new ToyRig(CrocodileScene.SceneName);
        var tooth = Good(rig)[3];
        var rest = tooth.transform.position;
        Press(rig, tooth);
        Assert.Equal(rest.Y - 1f, tooth.transform.position.Y, 3);
        Assert.Equal(rest.X, tooth.transform.position.X, 3);
        Assert.Equal(["switch_clack"], rig.Heard.Started.Select(s => s.clip));
        Assert.Equal(7, Croc(rig).numberTouch);
    }

    [Fact]
    public void The_bad_tooth_is_drawn_anew_each_round_and_may_repeat()
    {
        using var rig = new ToyRig(CrocodileScene.SceneName);
        var croc = Croc(rig);
        var picks = new List<int>();
        for (int round = 0; round < 40; round++)
        {
            croc.OnReset();
            picks.Add(Array.FindIndex(croc.tooths, t => t.isfalse));
            Assert.Single(croc.tooths, t => t.isfalse);
        }
        Assert.True(picks.Distinct().Count() >= 5, string.Join(",", picks));
        // Looks for the same pick twice in a row. A draw that left out the previous tooth would
        // pass the variety check above but fail here.
        Assert.Contains(Enumerable.Range(1, picks.Count - 1), i => picks[i] == picks[i - 1]);
    }

    [Fact]
    public void Pressing_the_same_tooth_twice_counts_twice()
    {
        using var rig = new ToyRig(CrocodileScene.SceneName);
        var tooth = Good(rig)[0];
        Press(rig, tooth);
        Press(rig, tooth);
        Assert.Equal(6, Croc(rig).numberTouch);
        Assert.Equal(2, rig.Pops);
    }

    [Fact]
    public void The_bad_tooth_as_the_last_press_bites_and_the_round_restarts_once_three_seconds_later()
    {
        using var rig = new ToyRig(CrocodileScene.SceneName);
        var good = Good(rig);
        // Seven presses bring the count from 8 to 1, so the bad tooth is the press that also uses
        // it up. Both causes of a restart then meet, and only one restart may follow.
        foreach (var t in good.Take(7)) Press(rig, t);
        var bad = Bad(rig);
        rig.Finger.Tap(rig.Screen(bad.transform.position + bad.transform.forward * 0.8f));
        rig.Runner.Advance(0.4f);
        Assert.True(Croc(rig).isComplete);
        Assert.True(Shut(rig));
        // Single fails on no bite as well as on two, since the clicks are filtered out first.
        Assert.Equal("bite", rig.Heard.Started.Select(s => s.clip).Single(c => c != "switch_clack"));

        // Taps while bitten are ignored.
        Press(rig, good[7]);
        Assert.False(Sunk(good[7]));

        // 0.4 + 0.35 from the ignored press + 2.5 = 3.25 seconds, just past the restart.
        rig.Runner.Advance(2.5f);
        Assert.False(Croc(rig).isComplete);
        Assert.False(Shut(rig));
        Assert.All(Croc(rig).tooths, t => Assert.False(Sunk(t)));

        // A tooth pressed in the new round stays down: nothing re-deals it.
        var next = Good(rig)[2];
        Press(rig, next);
        // Longer than the three-second wait, so a second restart still pending would have lifted
        // the tooth by now.
        rig.Runner.Advance(4f);
        Assert.True(Sunk(next));
    }

    [Fact]
    public void Presses_after_the_count_has_run_out_give_one_restart_not_several()
    {
        using var rig = new ToyRig(CrocodileScene.SceneName);
        var good = Good(rig);
        foreach (var t in good) Press(rig, t);
        Assert.True(Croc(rig).numberTouch <= 0);
        // Running out of presses is not a bite: the round waits for its restart with isComplete
        // still false, so teeth can be pressed meanwhile.
        Assert.False(Croc(rig).isComplete);
        rig.Runner.Advance(1f);
        Press(rig, good[0]); // one more press ends inside the wait
        // 1 + 0.35 + 1.8 = 3.15 seconds after the count ran out, so the first restart is over. One
        // started by the extra press would still be to come, and the next wait would catch it.
        rig.Runner.Advance(1.8f);
        Assert.All(Croc(rig).tooths, t => Assert.False(Sunk(t)));

        var next = Good(rig)[4];
        Press(rig, next);
        rig.Runner.Advance(4f);
        Assert.True(Sunk(next), "a second restart re-dealt the round");
        Assert.Equal(7, Croc(rig).numberTouch);
    }

    [Fact]
    public void With_sound_off_neither_the_click_nor_the_bite_plays_but_the_jaw_still_shuts()
    {
        using var rig = new ToyRig(CrocodileScene.SceneName, sound: false);
        Press(rig, Good(rig)[1]);
        var bad = Bad(rig);
        // The bad tooth bites on the second press here: the bite does not depend on the count
        // being used up.
        Press(rig, bad);
        Assert.True(Shut(rig));
        Assert.Equal(0, rig.Pops);
        Assert.Empty(rig.Haptics.Pulses);
    }
}
