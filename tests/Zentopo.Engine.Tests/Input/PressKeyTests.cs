/*
 * Checks that the space key and the gamepad's south button act as a finger at the pointer, and
 * that this can be switched off. Input is queued on the runner, and each Step turns it into the
 * touches that are compared.
 */
using System.Numerics;
using Zentopo.Testing;

namespace Zentopo.Engine.Tests.Input;

public class PressKeyTests
{
    /// <summary>
    /// Writes only the x of each position, so the test moves the pointer sideways and keeps y at
    /// 400.
    /// </summary>
    static string Touches(InputState i) => string.Join(",", i.touches.Select(t => $"{t.fingerId}:{t.phase}@{t.position.X}"));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Space_and_the_south_button_press_the_first_finger_at_the_pointer_and_a_held_press_drags(bool gamepad)
    {
        using var runner = new SceneRunner();
        var input = runner.Engine.Input;
        runner.Input.Pointer = new Vector2(300, 400);
        if (gamepad) runner.Input.PadDown(GamepadButton.South);
        else runner.Input.KeyDown(KeyCode.Space);
        runner.Step();
        Assert.Equal("0:Began@300", Touches(input));
        runner.Input.Pointer = new Vector2(320, 400);
        runner.Step();
        Assert.Equal("0:Moved@320", Touches(input));
        if (gamepad) runner.Input.PadUp(GamepadButton.South);
        else runner.Input.KeyUp(KeyCode.Space);
        runner.Step();
        Assert.Equal("0:Ended@320", Touches(input));
        runner.Step();
        Assert.Equal("", Touches(input));
    }

    [Fact]
    public void With_press_keys_off_Space_is_only_a_key()
    {
        using var runner = new SceneRunner();
        var input = runner.Engine.Input;
        // Touching by key is on unless turned off, as the test above relies on. The key itself
        // must still be reported.
        input.pressKeysTouch = false;
        runner.Input.KeyDown(KeyCode.Space);
        runner.Step();
        Assert.True(input.GetKeyDown(KeyCode.Space));
        Assert.Equal(0, input.touchCount);
    }
}
