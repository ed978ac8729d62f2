/*
 * Checks the pop-it shapes in two scenes that share one controller. In the first, the shape turns
 * half round by itself once its last bubble is pushed, and the next cycle pops bubbles back out.
 * In the second, a drag that begins off the bubbles turns the shape and pushed bubbles stay
 * pushed. The last test covers the shape and colour buttons, and the analytics sent on a change of
 * shape.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.PopIt;

using Zentopo.Game.Tests.Toys.Kit;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.PopIt;

public class PopItShapesTests
{
    /// <summary>
    /// Gives the bubbles of the shape showing now; an array kept from before a change of shape
    /// still holds the old shape's bubbles.
    /// </summary>
    static PopCon[] Bubbles(ToyRig run) => run.Find<FidgetPopController>().poppops;

    static Vector2 At(ToyRig run, Component c) => run.Screen(c.transform.position);

    [Fact]
    public void Auto_turn_starts_when_the_last_morph_ends_and_the_next_cycle_pops_back()
    {
        using var run = new ToyRig(PopItShapesScene.SceneName);
        var controller = run.Find<FidgetPopController>();
        var shape = controller._currentActive!;
        var bubbles = Bubbles(run);
        // Guards the steps below, which need a last bubble apart from the others.
        Assert.True(bubbles.Length >= 12, $"only {bubbles.Length} bubbles");
        float yaw = shape.eulerAngles.Y;

        foreach (var b in bubbles[..^1]) run.Finger.Tap(At(run, b));
        // Longer than a morph, so a turn that did not wait for the last bubble would have begun by
        // now.
        run.Runner.Advance(0.5f);
        Assert.True(controller.canInteractive);
        var last = bubbles[^1];
        run.Finger.Tap(At(run, last));
        Assert.True(controller.canInteractive); // still morphing
        run.Runner.Advance(0.25f);
        Assert.False(controller.canInteractive);
        Assert.All(bubbles, b => Assert.True(b.IsInteractive));
        run.Runner.Advance(0.3f);
        Assert.True(controller.canInteractive);
        // Measured from the starting yaw, with DeltaAngle taking care of the wrap at 360.
        Assert.Equal(0f, Mathf.DeltaAngle(yaw + 180f, shape.eulerAngles.Y), 2);

        // New cycle: a press pops the bubble back out.
        run.Finger.Tap(At(run, bubbles[0]));
        run.Runner.Advance(0.3f);
        Assert.False(bubbles[0].IsInteractive);
        // One pop for each bubble pushed in, plus one for the bubble popped back out.
        Assert.Equal(bubbles.Length + 1, run.Pops);
    }

    [Fact]
    public void Auto_turn_a_finger_sliding_across_pops_every_bubble_it_enters_once()
    {
        using var run = new ToyRig(PopItShapesScene.SceneName);
        var bubbles = Bubbles(run);
        var a = bubbles[0];
        // Picks a bubble at the same height, within 0.01 units, so the slide runs level; First
        // throws if the shape has none.
        var b = bubbles.First(p => p != a && Math.Abs(p.transform.position.Y - a.transform.position.Y) < 0.01f);
        run.Finger.Down(At(run, a));
        run.Finger.MoveTo(At(run, b), frames: 8);
        // Re-entering a during the same touch must not flip it again, or IsInteractive would read
        // false below.
        run.Finger.MoveTo(At(run, a), frames: 8);
        run.Finger.Up();
        Assert.True(a.IsInteractive);
        Assert.True(b.IsInteractive);
        Assert.True(a.isChanged && b.isChanged);
    }

    [Fact]
    public void Drag_mode_turns_only_from_a_touch_that_starts_off_the_bubbles()
    {
        using var run = new ToyRig(PopItSpinScene.SceneName);
        var controller = run.Find<FidgetPopController>();
        Assert.False(controller._autoRotate);
        var shape = controller._currentActive!;
        var bubble = Bubbles(run)[5];
        float yaw0 = shape.eulerAngles.Y;

        // Starts on a bubble: the bubble pops, the shape does not turn.
        var from = At(run, bubble);
        run.Finger.Drag(from, from + new Vector2(300f, 0f), frames: 20);
        Assert.True(bubble.IsInteractive);
        Assert.Equal(yaw0, shape.eulerAngles.Y, 3);

        // Starts beside the shape (above it): a sideways drag turns it by the horizontal movement only.
        var beside = run.Screen(shape.position + new Vector3(0f, 4.6f, 0f));
        run.Finger.Drag(beside, beside + new Vector2(-300f, 120f), frames: 20);
        // A drag to the left raises the yaw. The frame count drops out, since the steps add up to
        // 300 pixels whether taken in 20 frames or 10; the 120 pixels upward must add nothing.
        float expected = 300f * controller.speedRotate * run.Runner.FrameTime;
        Assert.Equal(0f, Mathf.DeltaAngle(yaw0 + expected, shape.eulerAngles.Y), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, shape.eulerAngles.X), 3);

        // In drag mode each bubble pops once: nothing starts a new cycle.
        run.Runner.Advance(0.5f);
        // Worked out again because the drag has moved the bubble on the screen.
        var again = At(run, bubble);
        run.Finger.Tap(again);
        Assert.True(bubble.IsInteractive);
    }

    [Fact]
    public void The_shape_buttons_switch_shapes_and_the_same_shape_sends_no_analytics()
    {
        using var run = new ToyRig(PopItShapesScene.SceneName);
        var sent = TypePlayRecorder.Install().Sent;
        // Becomes the first half of the recorded pair, next to the name of the shape chosen.
        run.Settings!.nameLevelPlay = "Game Add 2";
        var controller = run.Find<FidgetPopController>();
        var circle = controller._currentActive!.gameObject;

        // The circle is already showing, so this choice must neither send anything nor replace the
        // shape.
        run.Finger.Tap(run.Button("Shape Circle"));
        Assert.Empty(sent);
        Assert.Same(circle.transform, controller._currentActive);

        run.Finger.Tap(run.Button("Shape Heart"));
        Assert.Equal([("Game Add 2", "Heart")], sent);
        Assert.Equal("Heart", controller._currentActive!.name);
        Assert.False(circle.activeSelf);
        // The controller's list must now hold the heart's bubbles and none of the hidden circle's.
        Assert.All(controller.poppops, p => Assert.Equal("Heart", p.transform.parent!.name));

        // A touch that starts on the interface presses nothing.
        int pops = run.Pops;
        run.Finger.Tap(run.Button("Color 2"));
        Assert.Equal(pops, run.Pops);
        // Here a colour button paints all bubbles of the shape, unlike the board, where it paints
        // only the one touched last.
        Assert.All(controller.poppops, p => Assert.Equal(run.Object("Color 2").GetComponent<Zentopo.Engine.UI.Image>()!.color, p.GetComponent<MeshRenderer>()!.sharedMaterial!.color));
    }
}
