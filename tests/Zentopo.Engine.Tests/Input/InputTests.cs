/*
 * Checks how raw pointer, key and tilt input becomes the state a game reads in each frame. A test
 * queues changes on the runner's Input, calls Step to run a frame, and then reads the engine's
 * Input. Nothing queued is visible before that Step. Mouse buttons are also reported as touches,
 * so many checks look at both views together.
 */
using System.Numerics;
using Zentopo.Testing;

namespace Zentopo.Engine.Tests.Input;

public class InputTests
{
    /// <summary>
    /// Puts the left button's flags and the touches into one string, for example "down held
    /// 0:Began", so a single comparison also catches flags that should not be set. An idle frame
    /// gives an empty string.
    /// </summary>
    static string Pointer(InputState i) =>
        $"{(i.GetMouseButtonDown(0) ? "down " : "")}{(i.GetMouseButton(0) ? "held " : "")}{(i.GetMouseButtonUp(0) ? "up " : "")}" +
        string.Join(",", i.touches.Select(t => $"{t.fingerId}:{t.phase}"));

    [Fact]
    public void A_press_and_release_inside_one_frame_is_one_full_press()
    {
        using var runner = new SceneRunner();
        var input = runner.Engine.Input;
        runner.Input.Pointer = new Vector2(100, 200);
        runner.Input.Press();
        // Both changes are queued before one Step. The frame still reports down and held, and the
        // release is put off to the next frame, so a game that polls once a frame cannot miss the
        // tap.
        runner.Input.Release();
        runner.Step();
        Assert.Equal("down held 0:Began", Pointer(input));
        Assert.Equal(new Vector2(100, 200), input.GetTouch(0).position);
        runner.Step();
        Assert.Equal("up 0:Ended", Pointer(input));
        runner.Step();
        Assert.Equal("", Pointer(input));
        Assert.Equal(0, input.touchCount);
    }

    [Fact]
    public void A_held_press_begins_stays_moves_and_ends()
    {
        using var runner = new SceneRunner();
        var input = runner.Engine.Input;
        var seen = new List<string>();
        runner.Input.Pointer = new Vector2(10, 10);
        runner.Input.Press();
        runner.Step();
        seen.Add(Pointer(input));
        runner.Step();
        seen.Add(Pointer(input));
        runner.Input.Pointer = new Vector2(30, 50);
        runner.Step();
        seen.Add(Pointer(input));
        // The pointer went from (10, 10) to (30, 50), and deltaPosition is the difference since
        // the previous frame.
        Assert.Equal(new Vector2(20, 40), input.GetTouch(0).deltaPosition);
        runner.Input.Release();
        runner.Step();
        seen.Add(Pointer(input));
        Assert.Equal(["down held 0:Began", "held 0:Stationary", "held 0:Moved", "up 0:Ended"], seen);
    }

    [Fact]
    public void Two_quick_taps_in_a_row_are_two_presses()
    {
        using var runner = new SceneRunner();
        var script = new PointerScript(runner);
        int downs = 0, ups = 0;
        for (int i = 0; i < 2; i++)
        {
            script.QuickTap(new Vector2(5, 5));
            downs += runner.Engine.Input.GetMouseButtonDown(0) ? 1 : 0;
            ups += runner.Engine.Input.GetMouseButtonUp(0) ? 1 : 0;
        }
        // The release of a quick tap shows one frame after its press, so the second tap needs
        // another frame before its up can be counted.
        runner.Step();
        ups += runner.Engine.Input.GetMouseButtonUp(0) ? 1 : 0;
        Assert.Equal((2, 2), (downs, ups));
    }

    [Fact]
    public void A_quick_key_tap_is_down_then_up_next_frame()
    {
        using var runner = new SceneRunner();
        var input = runner.Engine.Input;
        runner.Input.KeyDown(KeyCode.Escape);
        runner.Input.KeyUp(KeyCode.Escape);
        runner.Step();
        Assert.True(input.GetKeyDown(KeyCode.Escape));
        // The key is physically up again by now, but it counts as held for the frame in which it
        // went down.
        Assert.True(input.GetKey(KeyCode.Escape));
        Assert.False(input.GetKeyUp(KeyCode.Escape));
        Assert.True(input.anyKeyDown);
        runner.Step();
        Assert.False(input.GetKeyDown(KeyCode.Escape));
        Assert.False(input.GetKey(KeyCode.Escape));
        Assert.True(input.GetKeyUp(KeyCode.Escape));
        Assert.False(input.GetKeyDown(KeyCode.None));
    }

    [Fact]
    public void The_middle_button_is_a_second_finger()
    {
        using var runner = new SceneRunner();
        var input = runner.Engine.Input;
        runner.Input.Pointer = new Vector2(100, 100);
        runner.Input.Press(0);
        runner.Step();
        runner.Input.Pointer = new Vector2(300, 100);
        runner.Input.Press(2);
        runner.Step();
        Assert.Equal(2, input.touchCount);
        // Both fingers follow the pointer. Its move from 100 to 300 makes finger 0 Moved in the
        // same frame in which finger 1 begins.
        Assert.Equal([(0, TouchPhase.Moved), (1, TouchPhase.Began)], input.touches.Select(t => (t.fingerId, t.phase)));
        runner.Input.Release(2);
        runner.Step();
        Assert.Equal([(0, TouchPhase.Stationary), (1, TouchPhase.Ended)], input.touches.Select(t => (t.fingerId, t.phase)));
        runner.Step();
        // An ended touch stays in the list for the one frame that reports Ended. After that only
        // the left button's finger is left.
        Assert.Equal(1, input.touchCount);
    }

    [Fact]
    public void Holding_ctrl_pins_a_second_finger_where_the_pointer_was()
    {
        using var runner = new SceneRunner();
        var input = runner.Engine.Input;
        runner.Input.Pointer = new Vector2(200, 400);
        // The pointer's place in the frame when Ctrl goes down fixes finger 1 at (200, 400). The
        // pointer has to move away afterwards, or both fingers would share one spot.
        runner.Input.KeyDown(KeyCode.LeftControl);
        runner.Step();
        runner.Input.Pointer = new Vector2(500, 600);
        runner.Input.Press(0);
        runner.Step();
        var second = input.touches.Single(t => t.fingerId == 1);
        Assert.Equal(new Vector2(200, 400), second.position);
        Assert.Equal(TouchPhase.Stationary, second.phase);
        Assert.Equal(new Vector2(500, 600), input.touches.Single(t => t.fingerId == 0).position);
        runner.Input.KeyUp(KeyCode.LeftControl);
        runner.Step();
        // Letting go of Ctrl ends finger 1 even though the left button is still held.
        Assert.Equal(TouchPhase.Ended, input.touches.Single(t => t.fingerId == 1).phase);
    }

    /// <summary>
    /// One direction tilts by 0.5, and Shift raises that to 1. Two directions at right angles keep
    /// the length at 0.5, so each axis gets 0.5 / sqrt(2) = 0.3536, and opposite keys cancel out.
    /// None fills the unused key slots.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.RightArrow, KeyCode.None, KeyCode.None, 0.5f, 0f)]
    [InlineData(KeyCode.LeftArrow, KeyCode.None, KeyCode.None, -0.5f, 0f)]
    [InlineData(KeyCode.UpArrow, KeyCode.LeftShift, KeyCode.None, 0f, 1f)]
    [InlineData(KeyCode.S, KeyCode.None, KeyCode.None, 0f, -0.5f)]
    [InlineData(KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.None, 0.35355339f, 0.35355339f)]
    [InlineData(KeyCode.RightArrow, KeyCode.LeftArrow, KeyCode.None, 0f, 0f)]
    public void Keyboard_tilt_eases_to_its_target_and_back_to_exactly_zero(KeyCode k1, KeyCode k2, KeyCode k3, float tx, float ty)
    {
        using var runner = new SceneRunner();
        var input = runner.Engine.Input;
        var keys = new[] { k1, k2, k3 }.Where(k => k != KeyCode.None).ToArray();
        foreach (var k in keys) runner.Input.KeyDown(k);
        var target = new Vector2(tx, ty);
        float last = 0f;
        for (int i = 0; i < 90; i++)
        {
            runner.Step();
            float d = input.tilt.Length();
            // The small slack allows for float rounding once the tilt has levelled off.
            Assert.True(d >= last - 1e-6f, "the tilt grows steadily");
            // For a target length of 0.5 the first frame must stay below 0.25. A zero target is
            // left out because no length is below zero.
            if (i == 0 && target != Vector2.Zero) Assert.True(d < target.Length() * 0.5f, $"eases in, not a jump: {d}");
            last = d;
        }
        // Compared exactly, so the easing must land on its target and not merely come close to it.
        Assert.Equal(target, input.tilt);
        foreach (var k in keys) runner.Input.KeyUp(k);
        runner.Step(90);
        Assert.Equal(Vector2.Zero, input.tilt);
        Assert.Equal(new Vector3(0, 0, -1), input.acceleration);
    }

    [Fact]
    public void An_analogue_tilt_overrides_the_keys_and_is_clamped()
    {
        using var runner = new SceneRunner();
        runner.Input.KeyDown(KeyCode.RightArrow);
        runner.Input.AnalogTilt = new Vector2(-0.25f, 3f);
        runner.Step();
        // The held right arrow would give a positive x, yet the analogue -0.25 wins and applies at
        // once without easing. The y of 3 is cut to 1.
        Assert.Equal(new Vector2(-0.25f, 1f), runner.Engine.Input.tilt);
    }
}
