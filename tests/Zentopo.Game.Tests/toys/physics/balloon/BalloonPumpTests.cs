/*
 * Plays the balloon pump scene through taps and checks the balloon's size, sounds, vibration and
 * burst. A tap starts a stroke, isChange is true while it runs, and taps in that time are ignored,
 * so Stroke waits for the end before the next one. The size is read from the balloon's local
 * scale: it grows by a fixed amount per stroke and falls back to the starting size at the burst.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.Toys.Balloon;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.Balloon;

public class BalloonPumpTests
{
    static PumpBallonController Pump(ToyRig rig) => rig.Find<PumpBallonController>();
    static Vector2 Air(ToyRig rig) => new(rig.Engine.Screen.width * 0.5f, rig.Engine.Screen.height * 0.8f);

    /// <summary>
    /// One complete stroke. The check on isChange keeps a slower stroke from swallowing the next
    /// tap and upsetting the counts of the test that called it.
    /// </summary>
    static void Stroke(ToyRig rig)
    {
        rig.Finger.Tap(Air(rig));
        rig.Runner.Advance(1.1f);
        Assert.False(Pump(rig).isChange);
    }

    [Fact]
    public void From_a_small_balloon_the_third_stroke_bursts_it_and_a_small_new_one_takes_its_place()
    {
        using var rig = new ToyRig(BalloonPumpScene.SceneName);
        var pump = Pump(rig);
        var balloon = pump._ballonTrans!;
        Assert.Equal(0.15f, balloon.localScale.X, 4);
        Assert.Equal(("Balloon Pump", 100), (new BalloonPumpScene().Info.NameChange, new BalloonPumpScene().Info.Number));

        // Each stroke adds 0.12: 0.15 to 0.27, then 0.39. The third bursts the balloon instead of
        // reaching 0.51.
        float[] after = [0.27f, 0.39f];
        foreach (float size in after)
        {
            Stroke(rig);
            Assert.Equal(size, balloon.localScale.X, 3);
            Assert.Equal(pump.posStart, pump._handPump!.position);
        }
        Assert.Equal(2, rig.Pops);
        Assert.Empty(rig.Haptics.Pulses);

        Stroke(rig);
        Assert.Equal(0.15f, balloon.localScale.X, 4);
        // The burst stroke counts twice, once for its whoosh and once for the pop: 2 + 2 = 4. Only
        // the burst vibrates.
        Assert.Equal(4, rig.Pops);
        Assert.Equal(["whoosh", "whoosh", "whoosh", "balloon_pop"], rig.Heard.Started.Select(s => s.clip));
        Assert.Single(rig.Haptics.Pulses);
        Assert.True(pump._parEffect!.particleCount > 0);
        Assert.Contains(pump._spriteRenderer!.sprite, pump.sprites);
    }

    [Fact]
    public void A_tap_while_the_handle_moves_is_ignored()
    {
        using var rig = new ToyRig(BalloonPumpScene.SceneName);
        rig.Finger.Tap(Air(rig));
        // The later taps come about 0.3 s and 0.7 s after the first, both inside its stroke. One
        // growth step to 0.27 and one sound show that they were neither obeyed nor queued.
        rig.Runner.Advance(0.3f);
        rig.Finger.Tap(Air(rig));
        rig.Runner.Advance(0.4f);
        rig.Finger.Tap(Air(rig));
        rig.Runner.Advance(1.2f);
        Assert.Equal(0.27f, Pump(rig)._ballonTrans!.localScale.X, 3);
        Assert.Equal(1, rig.Pops);
    }

    [Fact]
    public void A_tap_on_an_interface_button_starts_no_stroke()
    {
        using var rig = new ToyRig(BalloonPumpScene.SceneName);
        var canvas = UIFactory.CreateCanvas(rig.Engine, "Canvas");
        var button = UIFactory.CreateButton(canvas.GetComponent<RectTransform>()!, "Button", "Home", new Vector2(300f, 200f), Color.white, Color.black);
        // The new button gets a frame before its rectangle is read and tapped.
        rig.Runner.Step();
        rig.Finger.Tap(ToyRig.Middle(button.GetComponent<RectTransform>()!));
        rig.Runner.Advance(1.2f);
        Assert.False(Pump(rig).isChange);
        Assert.Equal(0.15f, Pump(rig)._ballonTrans!.localScale.X, 4);
        Assert.Equal(0, rig.Pops);
    }

    [Fact]
    public void With_sound_and_vibration_off_the_balloon_still_grows_and_bursts_in_silence()
    {
        using var rig = new ToyRig(BalloonPumpScene.SceneName, sound: false, vibration: false);
        for (int i = 0; i < 3; i++) Stroke(rig);
        // Back at 0.15 after three strokes means the burst happened; without it the scale would be
        // larger.
        Assert.Equal(0.15f, Pump(rig)._ballonTrans!.localScale.X, 4);
        Assert.True(Pump(rig)._parEffect!.particleCount > 0);
        Assert.Equal(0, rig.Pops);
        Assert.Empty(rig.Haptics.Pulses);
    }
}
