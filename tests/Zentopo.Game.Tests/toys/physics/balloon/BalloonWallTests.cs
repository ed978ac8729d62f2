/*
 * Pops balloons on the wall scene with taps and a sliding finger, and checks what is shown, what
 * is recorded as popped and how the particle effects are pooled. A popped balloon is deactivated
 * and listed in balloonPop until the last one goes, when the list empties and all eighteen return.
 * Its effect plays for two seconds and then joins the queue in _particles, from which later pops
 * take theirs.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Balloon;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.Balloon;

public class BalloonWallTests
{
    static BalloonController Wall(ToyRig rig) => rig.Find<BalloonController>();
    static GameObject BalloonAt(ToyRig rig, int i) => Wall(rig).spriteRenderers[i].gameObject;
    /// <summary>
    /// Relies on BalloonPosition(i) and spriteRenderers[i] meaning the same balloon; tests aim with
    /// one and check with the other.
    /// </summary>
    static Vector2 Screen(ToyRig rig, int i) => rig.Screen(BalloonWallScene.BalloonPosition(i));
    static int Shown(ToyRig rig) => Wall(rig).spriteRenderers.Count(s => s.gameObject.activeSelf);

    [Fact]
    public void The_wall_has_eighteen_balloons_on_their_own_layer_with_looks_from_the_five()
    {
        using var rig = new ToyRig(BalloonWallScene.SceneName);
        var wall = Wall(rig);
        Assert.Equal(18, wall.spriteRenderers.Count);
        Assert.Equal(5, wall.spritesBalloon.Count);
        Assert.All(wall.spriteRenderers, s => Assert.Contains(s.sprite, wall.spritesBalloon));
        Assert.All(wall.spriteRenderers, s => Assert.Equal(BalloonTuning.BalloonLayer, s.gameObject.layer));
        // Counts colliders in the whole scene, so a stray collider placed on the balloon layer
        // fails here too.
        Assert.Equal(18, rig.Engine.FindObjectsOfType<Collider>().Count(c => c.gameObject.layer == BalloonTuning.BalloonLayer));
        Assert.Equal(("Balloon Wall", 98), (new BalloonWallScene().Info.NameChange, new BalloonWallScene().Info.Number));
    }

    [Fact]
    public void A_held_finger_slid_over_several_balloons_pops_each_one_it_passes_one_a_frame_at_most()
    {
        using var rig = new ToyRig(BalloonWallScene.SceneName);
        // Down the left-hand column, through balloons 1, 4, 7 ... (every other row sits a little apart).
        rig.Finger.Down(Screen(rig, 0));
        // The press itself can pop balloon 0 before the loop starts. As last begins at 0, that pop
        // is counted in the first pass, which then leaves no room for a second.
        int frames = 0, last = 0;
        var to = Screen(rig, 15);
        var from = Screen(rig, 0);
        for (int i = 1; i <= 40; i++)
        {
            rig.Runner.Input.Pointer = Vector2.Lerp(from, to, i / 40f);
            rig.Runner.Step();
            frames++;
            int popped = Wall(rig).balloonPop.Count;
            Assert.InRange(popped - last, 0, 1);
            last = popped;
        }
        rig.Finger.Up();
        // A lower bound only, since the straight path from balloon 0 to balloon 15 need not touch
        // each balloon between them. The sound, vibration and visibility checks below then use the
        // count actually reached.
        Assert.True(last >= 4, $"only {last} balloons popped on the way down");
        Assert.Equal(last, rig.Pops);
        Assert.Equal(last, rig.Haptics.Pulses.Count);
        Assert.All(Wall(rig).balloonPop, b => Assert.False(b.activeSelf));
        Assert.Equal(18 - last, Shown(rig));
    }

    [Fact]
    public void The_last_pop_brings_every_balloon_back_in_that_frame_and_a_finger_still_there_pops_one_again_next_frame()
    {
        using var rig = new ToyRig(BalloonWallScene.SceneName);
        var wall = Wall(rig);
        // Starts at 1 to leave balloon 0 as the only one standing.
        for (int i = 1; i < 18; i++)
        {
            rig.Finger.Tap(Screen(rig, i));
        }
        Assert.Equal(1, Shown(rig));
        rig.Finger.Down(Screen(rig, 0));
        // No extra step is run after the press: the pop and the return of all eighteen happen
        // within the frame the press takes.
        Assert.Equal(18, Shown(rig));
        Assert.Empty(wall.balloonPop);
        Assert.All(wall.spriteRenderers, s => Assert.Contains(s.sprite, wall.spritesBalloon));
        rig.Runner.Step();
        Assert.Equal([BalloonAt(rig, 0)], wall.balloonPop);
        rig.Finger.Up();
    }

    [Fact]
    public void Effects_of_many_pops_within_two_seconds_are_new_and_are_reused_after_two_seconds_in_return_order()
    {
        using var rig = new ToyRig(BalloonWallScene.SceneName);
        var wall = Wall(rig);
        var made = new List<ParticleSystem>();
        for (int i = 0; i < 4; i++)
        {
            rig.Finger.Tap(Screen(rig, i));
            // Single fails unless exactly one effect is found that earlier taps did not make, so
            // reusing a playing effect would be caught here.
            made.Add(rig.Engine.FindObjectsOfType<PoollingBalloon>().Select(p => p.GetComponent<ParticleSystem>()!).Except(made).Single());
        }
        Assert.Equal(4, made.Distinct().Count());
        Assert.Empty(wall._particles);
        Assert.All(made, e => Assert.True(e.gameObject.activeSelf && e.particleCount > 0));

        // Each first-use effect comes back 2 s after it was switched on, in that order.
        rig.Runner.Advance(2.1f);
        Assert.Equal(made, wall._particles);
        Assert.All(made, e => Assert.False(e.gameObject.activeSelf));

        rig.Finger.Tap(Screen(rig, 10));
        rig.Finger.Tap(Screen(rig, 11));
        // Effects are taken from the front of the queue: the two taps use made[0] and made[1],
        // leaving made[2] and made[3].
        Assert.Equal(made.Skip(2), wall._particles);
        Assert.True(made[0].gameObject.activeSelf && made[1].gameObject.activeSelf);
        Assert.Equal(BalloonWallScene.BalloonPosition(10).X, made[0].transform.position.X, 3);
        // Reuse must not add a second return component to an effect that already has one.
        Assert.All(made, e => Assert.Single(e.GetComponents<PoollingBalloon>()));
    }
}
