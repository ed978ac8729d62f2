/*
 * Covers two further ways of pressing a bubble: two fingers in one frame on the normal sheet, and
 * a bubble driven by an Animator instead of a mesh morph. The animated one is built by
 * AnimatedBubble, outside the sheet, so the test clears IsDone itself where the sheet would do so
 * after a turn. In that mode OnEnter fires a trigger and calls back before it returns, while the
 * animation follows as the rig advances.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.BubbleWrap;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.BubbleWrap;

public class BubbleWrapTouchAndAnimatorTests
{
    static Vector2 At(ToyRig run, Component c) => run.Screen(c.transform.position);

    [Fact]
    public void Two_fingers_pressing_two_bubbles_in_one_frame_both_sound_and_pulse()
    {
        using var run = new ToyRig(BubbleWrapScene.SceneName);
        var bubbles = run.Find<BubbleController>()._bubbles;
        var (a, b) = (bubbles[3], bubbles[9]);
        var input = run.Runner.Input;

        // Button 0 presses at Pointer and button 2 at SecondFinger. Both are set before the single
        // step, so the bubbles see the presses in the same frame; the counts of 2 show that
        // neither sound nor pulse replaces the other.
        input.Pointer = At(run, a);
        input.SecondFinger = At(run, b);
        input.Press(0);
        input.Press(2);
        run.Runner.Step();

        Assert.True(a.IsInteractive);
        Assert.True(b.IsInteractive);
        Assert.Equal(2, run.Pops);
        Assert.Equal(2, run.Haptics.Pulses.Count);
        input.Release(0);
        input.Release(2);
        run.Runner.Step();
    }

    /// <summary>A bubble in animator mode, beside the sheet: "touch_front" presses it in, "touch_back" lets it out.</summary>
    static (Bubble bubble, Animator animator) AnimatedBubble(ToyRig run)
    {
        var go = new GameObject(run.Engine, "Animated bubble");
        // The clips below address this child by its name, "Dome", so the two must stay the same.
        var dome = new GameObject(run.Engine, "Dome").transform;
        dome.SetParent(go.transform, false);
        var controller = new AnimatorController("bubble").AddTrigger("touch_front").AddTrigger("touch_back");
        var standing = controller.AddState("Standing", new AnimationClip("standing").Position("Dome", (0f, Vector3.Zero)));
        var pressed = controller.AddState("Pressed", new AnimationClip("pressed").Position("Dome", (0f, Vector3.Zero), (0.25f, new Vector3(0f, 0f, -0.1f))));
        var released = controller.AddState("Released", new AnimationClip("released").Position("Dome", (0f, new Vector3(0f, 0f, -0.1f)), (0.25f, Vector3.Zero)));
        // The states run Standing, Pressed, Released and back to Pressed. Standing has no way out
        // on "touch_back", so a wrong first trigger would leave it there and fail the state check.
        standing.AddTransition(pressed).When("touch_front");
        pressed.AddTransition(released).When("touch_back");
        released.AddTransition(pressed).When("touch_front");
        var animator = go.AddComponent<Animator>();
        animator.controller = controller;
        var bubble = go.AddComponent<Bubble>();
        // Set before the bubble's first frame runs.
        bubble.isUseAnimator = true;
        run.Runner.Step();
        return (bubble, animator);
    }

    [Fact]
    public void In_animator_mode_a_change_fires_its_trigger_calls_back_at_once_and_plays_nothing()
    {
        using var run = new ToyRig(BubbleWrapScene.SceneName);
        var (bubble, animator) = AnimatedBubble(run);
        int callbacks = 0;

        bubble.OnEnter(() => callbacks++);
        // Checked with no time advanced: the callback and both flags do not wait for the 0.25 s
        // clip.
        Assert.Equal((1, true, true), (callbacks, bubble.IsDone, bubble.IsInteractive));
        run.Runner.Advance(0.3f);
        Assert.True(animator.GetCurrentStateInfo().IsName("Pressed"));

        // Done until the sheet turns: a second change is ignored, whatever the angle.
        bubble.OnEnter(() => callbacks++);
        run.Runner.Advance(0.3f);
        // The callback count stays at 1, so an ignored change does not call back either.
        Assert.Equal((1, true), (callbacks, bubble.IsInteractive));
        Assert.True(animator.GetCurrentStateInfo().IsName("Pressed"));

        // After a turn (the sheet clears IsDone) the next change lets the bubble out again.
        bubble.IsDone = false;
        bubble.OnEnter(() => callbacks++);
        run.Runner.Advance(0.3f);
        Assert.Equal((2, false), (callbacks, bubble.IsInteractive));
        Assert.True(animator.GetCurrentStateInfo().IsName("Released"));

        // Two accepted changes, yet no sound or vibration: in animator mode the bubble leaves both
        // out.
        Assert.Equal(0, run.Pops);
        Assert.Empty(run.Haptics.Pulses);
    }
}
