/*
 * Plays the pop-it board scene with a scripted finger and checks which bubbles flip, what sounds
 * and pulses follow, when the board turns and which bubble a colour button paints. A test builds a
 * rig, looks bubbles up by name and aims at the screen point where the camera shows them at that
 * moment. A push runs a 0.25 s morph, and the second distinct push is followed by a quarter-second
 * turn of the board. The waits between taps are chosen around those two times, so changing either
 * duration in the game means revisiting them.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.Toys.PopIt;

using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.PopIt;

public class PopItBoardTests
{
    static ToyRig Board() => new(PopItBoardScene.SceneName);

    static Poppop Bubble(ToyRig run, string name) => run.Object(name).GetComponent<Poppop>()!;

    /// <summary>Where the finger goes to press a bubble: the middle of its dome as the camera sees it now.</summary>
    static Vector2 At(ToyRig run, Poppop b) => run.Screen(b.transform.position);

    /// <summary>
    /// Starts at 180 and comes back near 0 after one turn, where it may also read just under 360;
    /// that is why the turned board is compared through DeltaAngle.
    /// </summary>
    static float BoardYaw(ToyRig run) => run.Find<PoppopController>().transform.eulerAngles.Y;

    [Fact]
    public void A_finger_held_on_a_bubble_pushes_it_once()
    {
        using var run = Board();
        var a = Bubble(run, "Bubble 2-3");
        run.Finger.Down(At(run, a));
        // Six times the length of a morph, so a push that repeated while held would show up as a
        // second pop or pulse, or as a bubble flipped back.
        run.Runner.Advance(1.5f);
        run.Finger.Up();

        Assert.True(a.IsInteractive);
        Assert.Equal(1, run.Pops);
        Assert.Single(run.Haptics.Pulses);
        // Only the start of the clip name is compared, so any clip of that family passes.
        Assert.StartsWith("silicone_pop_", run.Heard.Started[0].clip);
        // The dome now lies behind the board: every dome vertex mirrored about the plane.
        Assert.All(a.displacedVertices.Zip(a.originalVertices), p => Assert.True(p.First.Z <= -0.6f + 1e-4f));
    }

    [Fact]
    public void Sliding_over_A_B_and_back_to_A_pushes_A_and_B_only()
    {
        using var run = Board();
        var a = Bubble(run, "Bubble 3-2");
        var b = Bubble(run, "Bubble 3-3");
        run.Finger.Down(At(run, a));
        run.Finger.MoveTo(At(run, b), frames: 6);
        // Coming back to A within the same touch must leave it pushed; a second reaction would
        // flip it back and make a third pop.
        run.Finger.MoveTo(At(run, a), frames: 6);
        run.Finger.Up();

        Assert.True(a.IsInteractive);
        Assert.True(b.IsInteractive);
        Assert.Equal(2, run.Pops);
        Assert.Equal(2, run.Haptics.Pulses.Count);
    }

    [Fact]
    public void Two_distinct_presses_turn_the_board_in_a_quarter_second_without_reading_touches_and_the_turns_alternate()
    {
        using var run = Board();
        var controller = run.Find<PoppopController>();
        var a = Bubble(run, "Bubble 1-1");
        var b = Bubble(run, "Bubble 4-5");
        var c = Bubble(run, "Bubble 6-6");
        Assert.Equal(180f, BoardYaw(run), 2);

        run.Finger.Tap(At(run, a));
        run.Finger.Tap(At(run, a)); // the same bubble again: not a second distinct press
        run.Runner.Advance(0.5f);
        Assert.True(controller.canInteractive);
        Assert.Equal(180f, BoardYaw(run), 2);

        // Taken while the board stands still, because c's place on the screen moves once the turn
        // begins.
        var cScreen = At(run, c);
        run.Finger.Tap(At(run, b));
        // b's morph: 0.25 s, then the turn starts.
        run.Runner.Advance(0.25f);
        Assert.False(controller.canInteractive);
        // Counts turns: 1 here, 2 once the board has come back to its front.
        Assert.Equal(1, controller.number);
        // A touch during the turn is not read.
        run.Finger.Tap(cScreen);
        Assert.False(c.IsInteractive);
        // Outlasts what is left of the quarter-second turn, after which touches are read again.
        run.Runner.Advance(0.3f);
        Assert.True(controller.canInteractive);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, BoardYaw(run)), 2);

        // From behind, the two pushed bubbles stand out and are pushed back; that turns the board back.
        run.Finger.Tap(At(run, a));
        run.Finger.Tap(At(run, b));
        run.Runner.Advance(0.3f);
        Assert.False(a.IsInteractive);
        Assert.False(b.IsInteractive);
        Assert.Equal(2, controller.number);
        run.Runner.Advance(0.3f);
        Assert.Equal(180f, BoardYaw(run), 2);
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// On the turned board a pushed bubble can be pushed back, while one that was never pushed
    /// refuses the touch.
    /// </summary>
    [Fact]
    public void After_the_turn_only_the_pushed_bubbles_react()
    {
        using var run = Board();
        var a = Bubble(run, "Bubble 2-2");
        var b = Bubble(run, "Bubble 2-5");
        var standing = Bubble(run, "Bubble 5-3");
        run.Finger.Tap(At(run, a));
        run.Finger.Tap(At(run, b));
        // Covers b's 0.25 s morph and the 0.25 s turn with 0.2 s to spare, so the next taps meet a
        // turned board at rest.
        run.Runner.Advance(0.7f);
        int pops = run.Pops;

        run.Finger.Tap(At(run, standing));
        run.Runner.Advance(0.3f);
        Assert.False(standing.IsInteractive);
        Assert.Equal(pops, run.Pops); // refused: no sound either

        run.Finger.Tap(At(run, a));
        run.Runner.Advance(0.3f);
        Assert.False(a.IsInteractive);
        // One pop above the count taken after the turn: the refused tap added none and the push
        // back added one.
        Assert.Equal(pops + 1, run.Pops);
    }

    [Fact]
    public void Pushing_a_pushed_bubble_from_the_front_plays_nothing_and_does_not_count()
    {
        using var run = Board();
        var controller = run.Find<PoppopController>();
        var a = Bubble(run, "Bubble 1-4");
        run.Finger.Tap(At(run, a));
        run.Runner.Advance(0.4f);
        // One distinct press does not turn the board, so this tap reaches the same bubble from the
        // same side.
        run.Finger.Tap(At(run, a));
        run.Runner.Advance(0.4f);
        Assert.True(a.IsInteractive);
        Assert.Equal(1, run.Pops);
        // The list holds bubble names, and the repeated tap must not enter the name twice.
        Assert.Equal(["Bubble 1-4"], controller.listInteractive);
    }

    [Fact]
    public void A_colour_button_recolours_only_the_bubble_touched_last()
    {
        using var run = Board();
        var controller = run.Find<PoppopController>();
        var swatch = run.Object("Color 5").GetComponent<Image>()!;
        var a = Bubble(run, "Bubble 1-1");
        var sameRow = Bubble(run, "Bubble 1-2");
        var before = sameRow.GetComponent<MeshRenderer>()!.sharedMaterial!.color;

        controller.SelectColor(swatch); // nothing touched yet: nothing changes
        // The expected colour was read from the neighbour, so this also relies on the two bubbles
        // starting with the same colour.
        Assert.Equal(before, a.GetComponent<MeshRenderer>()!.sharedMaterial!.color);

        run.Finger.Tap(At(run, a));
        run.Finger.Tap(run.Button("Color 5"));
        Assert.Equal(swatch.color, a.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        // Would fail if the button painted a material that both bubbles still share.
        Assert.Equal(before, sameRow.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
    }

    [Fact]
    public void A_hit_on_something_that_is_not_a_bubble_leaves_the_colour_target_alone()
    {
        using var run = Board();
        var controller = run.Find<PoppopController>();
        var a = Bubble(run, "Bubble 2-2");
        run.Finger.Tap(At(run, a));

        // A plain collider on the bubbles' layer, in front of another bubble.
        var other = Bubble(run, "Bubble 5-5");
        var plate = new GameObject("Plate") { layer = PopItBoardTuning.BubbleLayer };
        // Set 1.5 units out along the bubble's forward axis, so the ray aimed at the bubble meets
        // the plate first.
        plate.transform.position = other.transform.position + other.transform.forward * 1.5f;
        plate.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 0.1f);
        run.Runner.Step();
        run.Finger.Tap(At(run, other));

        // The target must stay on the first bubble: neither cleared nor moved to the plate.
        Assert.Same(a.transform, controller._currentActive);
        Assert.False(other.IsInteractive);
        Assert.Empty(run.Errors);
    }
}
