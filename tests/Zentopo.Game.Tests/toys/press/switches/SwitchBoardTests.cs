/*
 * Plays a wall of switches with a scripted finger: rockers that turn in 3D and light a lamp, and
 * flat switches that swap two pictures. A rocker's isOn changes as soon as the tap is taken, while
 * its lamp waits for the end of a flip of a tenth of a second. Tests therefore wait 0.12 s or more
 * before reading a lamp. Many remember the starting state and expect its opposite, but some depend
 * on a certain switch starting off.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.Toys.Switches;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.Switches;

public class SwitchBoardTests
{
    static ToyRig Wall(bool sound = true) => new(SwitchBoardScene.SceneName, sound: sound);

    static SwitchButton3D Rocker(ToyRig rig, int n) => rig.Object($"Switch {n}").GetComponent<SwitchButton3D>()!;

    static SwitchButton Flat(ToyRig rig, int n) => rig.Object($"Flat Switch {n}").GetComponent<SwitchButton>()!;

    [Fact]
    public void Every_lamp_starts_as_its_switch_does()
    {
        using var rig = Wall();
        for (int n = 1; n <= 5; n++)
        {
            var sw = Rocker(rig, n);
            Assert.Equal(sw.isOn, sw.pointLight!.activeSelf);
        }
    }

    [Fact]
    public void Two_taps_within_a_tenth_of_a_second_flip_a_rocker_once_and_its_lamp_changes_when_the_flip_ends()
    {
        using var rig = Wall();
        var sw = Rocker(rig, 2);
        bool wasOn = sw.isOn;
        var at = rig.Screen(sw.gameObject);
        rig.Finger.QuickTap(at);
        // Lands while the first flip is still running and must be dropped; if it were taken, isOn
        // would be back at its starting value.
        rig.Finger.QuickTap(at);
        Assert.Equal(!wasOn, sw.isOn);
        Assert.Equal(wasOn, sw.pointLight!.activeSelf); // mid-flip: the lamp has not changed yet
        rig.Runner.Advance(0.12f);
        Assert.Equal(!wasOn, sw.isOn);
        Assert.Equal(!wasOn, sw.pointLight.activeSelf);
        Assert.Equal(1, rig.Pops);
        // Compares with the on state, so rocker 2 has to start off. DeltaAngle brings a reading
        // such as 350 back to -10 before the comparison.
        Assert.Equal(sw.stateOn.rot.X, Mathf.DeltaAngle(0f, sw.trans!.localEulerAngles.X), 3);

        rig.Finger.QuickTap(at);
        rig.Runner.Advance(0.12f);
        Assert.Equal(wasOn, sw.isOn);
        Assert.Equal(wasOn, sw.pointLight.activeSelf);
        Assert.Equal(2, rig.Pops);
    }

    [Fact]
    public void A_flip_from_350_to_10_degrees_turns_the_long_way_through_180_midway()
    {
        using var rig = Wall();
        var sw = Rocker(rig, 4);
        // Do_Action must head for stateOn, which it does only from off.
        Assert.False(sw.isOn);
        // Start and end share one position, so only the rotation changes during the flip.
        sw.nowState = new ButtonState(sw.stateOff.pos, new Vector3(350f, 0f, 0f));
        sw.stateOn = new ButtonState(sw.stateOff.pos, new Vector3(10f, 0f, 0f));
        sw.Do_Action();
        // The angles are blended as plain numbers: halfway from 350 to 10 is (350 + 10) / 2 = 180,
        // where the short way round would pass through 0.
        rig.Runner.Step(3); // p = 0.5 after three frames of a sixtieth of a second
        float off = Quaternion.Dot(sw.trans!.localRotation, Quat.Euler(180f, 0f, 0f));
        // Compares quaternions, since a turn of 180 about x can read back as other Euler angles;
        // the absolute value is there because q and -q are the same rotation.
        Assert.True(MathF.Abs(off) > 0.999f, $"midway rotation {sw.trans.localEulerAngles}");
        rig.Runner.Advance(0.1f);
        Assert.True(MathF.Abs(Quaternion.Dot(sw.trans.localRotation, Quat.Euler(10f, 0f, 0f))) > 0.9999f);
    }

    [Fact]
    public void A_flat_switch_swaps_its_pictures_and_one_showing_neither_shows_off_after_the_first_tap()
    {
        using var rig = Wall();
        var flat = Flat(rig, 2);
        var at = rig.Screen(flat.gameObject);
        Assert.Same(flat._Sprite_Off, flat._sprite!.sprite);
        rig.Finger.Tap(at);
        Assert.Same(flat._Sprite_On, flat._sprite.sprite);
        rig.Finger.Tap(at);
        Assert.Same(flat._Sprite_Off, flat._sprite.sprite);

        // With neither picture showing, the tap leads to the off picture, just as it does from the
        // on picture.
        flat._sprite.sprite = null;
        rig.Finger.Tap(at);
        Assert.Same(flat._Sprite_Off, flat._sprite.sprite);
        Assert.Equal(3, rig.Pops);
    }

    [Fact]
    public void A_tap_over_the_interface_does_nothing()
    {
        using var rig = Wall();
        var sw = Rocker(rig, 1);
        bool wasOn = sw.isOn;
        var at = rig.Screen(sw.gameObject);
        var canvas = UIFactory.CreateCanvas(rig.Engine, "Cover").GetComponent<RectTransform>()!;
        // Large enough to lie over the rocker's screen point, so the tap meets the interface
        // first.
        var cover = UIFactory.CreateImage(canvas, "Cover Image", Color.white, new Vector2(4000f, 4000f));
        rig.Runner.Step();

        rig.Finger.Tap(at);
        rig.Runner.Advance(0.2f);
        Assert.Equal(wasOn, sw.isOn);
        Assert.Equal(0, rig.Pops);

        cover.gameObject.SetActive(false);
        // The same point now works, which shows that the cover stopped the first tap and not a
        // poor aim. It also shows that the blocked tap was not kept for later.
        rig.Finger.Tap(at);
        rig.Runner.Advance(0.2f);
        Assert.Equal(!wasOn, sw.isOn);
    }

    [Fact]
    public void With_sound_off_the_switches_flip_silently()
    {
        using var rig = Wall(sound: false);
        var sw = Rocker(rig, 3);
        bool wasOn = sw.isOn;
        rig.Finger.Tap(rig.Screen(sw.gameObject));
        rig.Finger.Tap(rig.Screen(Flat(rig, 1).gameObject));
        rig.Runner.Advance(0.2f);
        Assert.Equal(!wasOn, sw.isOn);
        Assert.Equal(!wasOn, sw.pointLight!.activeSelf);
        // Relies on flat switch 1 starting with its off picture.
        Assert.Same(Flat(rig, 1)._Sprite_On, Flat(rig, 1)._sprite!.sprite);
        Assert.Equal(0, rig.Pops);
    }

    [Fact]
    public void A_lamp_lit_a_fourth_time_within_a_second_lights_its_bulb_but_not_the_glow_round_it()
    {
        using var rig = Wall();
        var sw = Rocker(rig, 2);
        // The glow must count as a large area for the limit tested here to concern it.
        Assert.True(sw.wallGlowArea >= ComfortSystem.LargeAreaFraction, $"the glow covers {sw.wallGlowArea:P0} of the screen");
        var at = rig.Screen(sw.gameObject);
        var glows = new List<bool>();
        // Starting from off, flips 1, 3, 5 and 7 light the lamp. The fourth lighting comes six
        // rounds after the first, 6 x 0.12 = 0.72 s plus the frames of the taps, so longer waits
        // could carry it out of the one-second window.
        for (int i = 0; i < 7; i++)
        {
            rig.Finger.QuickTap(at);
            rig.Runner.Advance(0.12f);
            if (sw.isOn)
            {
                Assert.True(sw.pointLight!.activeSelf);
                glows.Add(sw.wallGlow!.activeSelf);
            }
        }
        Assert.Equal([true, true, true, false], glows);
        // Holding back the glow must not silence the flip: seven taps, seven pops.
        Assert.Equal(7, rig.Pops);
    }

    [Fact]
    public void The_home_button_never_loads_the_boot_scene()
    {
        using var rig = Wall();
        var scene = rig.Engine.SceneManager.GetActiveScene();
        rig.Find<GamePlay_1>().HomeBtn();
        // Gives a scene change a few frames to show before the active scene is compared.
        rig.Runner.Step(3);
        Assert.Same(scene, rig.Engine.SceneManager.GetActiveScene());
    }
}
