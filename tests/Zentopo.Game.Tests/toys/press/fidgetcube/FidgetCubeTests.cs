/*
 * Works the gadgets on the six sides of the fidget cube and turns the cube itself, all through
 * simulated touches. Most tests first turn a chosen face to the camera, then press a gadget at its
 * screen position, advance past its movement and read the transform, the sounds and the pulses.
 * The controller decides what a press means: one over the interface is ignored, one on a gadget
 * works that gadget, and one elsewhere turns the cube while useRotate is on. Screen points depend
 * on how the cube stands, so they must be taken after it has been turned.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.Tests.Toys.Kit;
using Zentopo.Game.Toys.FidgetCube;
using Zentopo.Testing;
using static Zentopo.Game.Toys.FidgetCube.FidgetCubeTuning;

namespace Zentopo.Game.Tests.Toys.FidgetCube;

public class FidgetCubeTests
{
    static ToyRig Cube(bool sound = true, bool vibration = true) => new(FidgetCubeScene.SceneName, sound: sound, vibration: vibration);

    static FixgetCubeController Controller(ToyRig rig) => rig.Find<FixgetCubeController>();

    /// <summary>Turns the cube so the named face looks straight at the camera, its x right and y up.</summary>
    internal static void Show(ToyRig rig, string face)
    {
        var frame = rig.Object(face + " Face").transform;
        // The face's rotation inside the cube is undone by its inverse, leaving the face unturned
        // in the world. A face set at 90 degrees about y puts the cube at -90. The step after it
        // lets the scene run a frame in the new pose before anything is pressed.
        Controller(rig).fixgetTrans!.rotation = Quaternion.Inverse(frame.localRotation);
        rig.Runner.Step();
    }

    /// <summary>A point of the backdrop, clear of the cube and the skin buttons.</summary>
    static Vector2 Backdrop(ToyRig rig) => rig.Screen(new Vector3(-2.4f, 3.4f, 0f));

    /// <summary>
    /// The angle is twice the arc cosine of the dot product, so 0.7071 gives 90 degrees. The
    /// absolute value treats a quaternion and its negative as one turn, and the clamp stops
    /// rounding just above 1 from yielding NaN.
    /// </summary>
    static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * Mathf.Rad2Deg;

    [Fact]
    public void A_press_that_starts_over_the_interface_neither_operates_a_gadget_nor_turns_the_cube()
    {
        using var rig = Cube();
        Show(rig, "Left");
        var click = rig.Object("Click 2").transform;
        var cube = Controller(rig).fixgetTrans!;
        var before = (click.localPosition, cube.rotation);
        var canvas = UIFactory.CreateCanvas(rig.Engine, "Cover").GetComponent<RectTransform>()!;
        // Large enough to cover the screen, so both the press on the gadget and the drag on the
        // backdrop begin over the interface.
        var cover = UIFactory.CreateImage(canvas, "Cover Image", Color.white, new Vector2(4000f, 4000f));
        rig.Runner.Step();

        rig.Finger.Tap(rig.Screen(click.gameObject));
        rig.Finger.Drag(Backdrop(rig), Backdrop(rig) + new Vector2(80f, 40f));
        rig.Runner.Advance(0.2f);
        Assert.Equal(before, (click.localPosition, cube.rotation));
        Assert.Equal(0, rig.Pops);

        // The same tap works once the cover is hidden, which shows that the cover stopped it and
        // not a badly aimed finger.
        cover.gameObject.SetActive(false);
        rig.Finger.Tap(rig.Screen(click.gameObject));
        rig.Runner.Advance(0.2f);
        Assert.Equal(ClickIn, click.localPosition.X, 4);
    }

    [Fact]
    public void With_turning_off_the_cube_never_turns_but_the_gadgets_still_work()
    {
        using var rig = Cube();
        Show(rig, "Left");
        var controller = Controller(rig);
        controller.useRotate = false;
        var start = controller.fixgetTrans!.rotation;
        // One drag starts on the backdrop and the next at the cube's centre, as both could
        // otherwise turn it.
        rig.Finger.Drag(Backdrop(rig), Backdrop(rig) + new Vector2(120f, -60f));
        rig.Finger.Drag(rig.Screen(rig.Object("Fidget Cube")), rig.Screen(rig.Object("Fidget Cube")) + new Vector2(-90f, 30f));
        Assert.Equal(start, controller.fixgetTrans.rotation);

        var click = rig.Object("Click 1").transform;
        rig.Finger.Tap(rig.Screen(click.gameObject));
        rig.Runner.Advance(0.2f);
        Assert.Equal(ClickIn, click.localPosition.X, 4);
        Assert.Equal(1, rig.Pops);
    }

    [Fact]
    public void A_turn_under_way_when_turning_is_switched_off_ends_with_its_release()
    {
        using var rig = Cube();
        Show(rig, "Left");
        var controller = Controller(rig);
        rig.Finger.Down(Backdrop(rig));
        rig.Finger.MoveTo(Backdrop(rig) + new Vector2(10f, 0f));
        // Switched off with the finger still down. The release must clear isRotate all the same,
        // and the tap that follows shows that gadgets answer again.
        controller.useRotate = false;
        rig.Finger.Up();
        Assert.False(controller.isRotate);

        var click = rig.Object("Click 3").transform;
        rig.Finger.Tap(rig.Screen(click.gameObject));
        rig.Runner.Advance(0.2f);
        Assert.Equal(ClickIn, click.localPosition.X, 4);
    }

    /// <summary>
    /// Each drag runs along one axis only, so the order of the two turns in the expected rotation
    /// makes no difference.
    /// </summary>
    public static TheoryData<float, float> Drags => new()
    {
        // pixels right, pixels up
        { 30f, 0f },
        { -22f, 0f },
        { 0f, 25f },
        { 0f, -14f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_off_the_gadgets_turns_the_cube_two_degrees_a_pixel_about_world_x_and_y(float right, float up)
    {
        using var rig = Cube();
        var cube = Controller(rig).fixgetTrans!;
        var start = cube.rotation;
        var from = Backdrop(rig);
        rig.Finger.Drag(from, from + new Vector2(right, up), frames: 5);

        // Multiplying on the left turns about the world's axes, however the cube stood at the
        // start. At two degrees a pixel, 30 pixels right is -60 degrees about y, and 25 pixels up
        // is 50 degrees about x.
        var expected = Quat.AngleAxis(-right * SpeedRotate, Vector3.UnitY) * Quat.AngleAxis(up * SpeedRotate, Vector3.UnitX) * start;
        Assert.True(AngleBetween(expected, cube.rotation) < 0.05f, $"off by {AngleBetween(expected, cube.rotation)} degrees");
        Assert.False(Controller(rig).isRotate);
    }

    [Fact]
    public void A_drag_that_starts_on_the_cube_body_turns_it_too()
    {
        using var rig = Cube();
        Show(rig, "Left");
        var cube = Controller(rig).fixgetTrans!;
        var start = cube.rotation;
        // A point on the left face close to its corner, clear of the gadgets, so the press lands
        // on the body.
        var body = rig.Screen(cube.TransformPoint(new Vector3(-CubeHalf, -0.95f, 0.95f)));
        rig.Finger.Drag(body, body + new Vector2(0f, 10f), frames: 2);
        // Ten pixels at two degrees each make 20 degrees, and the limit of 19 leaves a little
        // room.
        Assert.True(AngleBetween(start, cube.rotation) > 19f);
    }

    public static TheoryData<string, string> Slides => new()
    {
        { "Left", "Click 1" },
        { "Right", "Slider" },
        { "Right", "Pen" },
    };

    /// <summary>
    /// Where a gadget should stand after one press. A click button keeps its current y and z and
    /// only x is replaced, so for it the distance check compares x alone.
    /// </summary>
    static Vector3 SlidTo(string gadget, Transform t) => gadget switch
    {
        "Slider" => SliderTo,
        "Pen" => PenIn,
        _ => t.localPosition with { X = ClickIn },
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void Two_presses_on_a_sliding_gadget_within_a_tenth_of_a_second_move_it_once(string face, string gadget)
    {
        using var rig = Cube();
        Show(rig, face);
        var t = rig.Object(gadget).transform;
        var start = t.localPosition;
        var at = rig.Screen(t.gameObject);
        rig.Finger.QuickTap(at);
        // This press arrives while the first slide is under way and must be dropped. Had it
        // counted, there would be a second click or the gadget would be heading back.
        rig.Finger.QuickTap(at);
        rig.Runner.Advance(0.2f);
        Assert.True(Vector3.Distance(SlidTo(gadget, t), t.localPosition) < 1e-4f, $"{gadget} at {t.localPosition}");
        Assert.Equal(1, rig.Pops);

        // The screen point is worked out again because the gadget has moved. With the slide over,
        // this press takes it back to its start.
        rig.Finger.QuickTap(rig.Screen(t.gameObject));
        rig.Runner.Advance(0.2f);
        Assert.True(Vector3.Distance(start, t.localPosition) < 1e-4f, $"{gadget} back at {t.localPosition}");
        Assert.Equal(2, rig.Pops);
    }

    [Fact]
    public void A_click_button_starts_out_so_its_first_press_pushes_it_in()
    {
        using var rig = Cube();
        Show(rig, "Left");
        for (int n = 1; n <= 3; n++)
        {
            var t = rig.Object($"Click {n}").transform;
            // Checked before the press, since a button that began pushed in would spend its first
            // press coming out.
            Assert.Equal(ClickOut, t.localPosition.X, 5);
            rig.Finger.Tap(rig.Screen(t.gameObject));
            rig.Runner.Advance(0.15f);
            Assert.Equal(ClickIn, t.localPosition.X, 5);
        }
        Assert.Equal(3, rig.Pops);
    }

    [Fact]
    public void A_click_button_laid_out_resting_in_is_put_out_at_the_start_so_its_first_press_moves_it()
    {
        using var rig = Cube();
        var go = new GameObject(rig.Engine, "Loose Click");
        go.transform.localPosition = new Vector3(ClickIn, 0.3f, 0.2f);
        var button = go.AddComponent<ButtonClick>();
        // The ends are swapped on purpose, so the button rests at the inner one. They must be set
        // before the first step, in which the component moves itself out, changing x and keeping y
        // and z.
        button._default = ClickIn;
        button._destination = ClickOut;
        rig.Runner.Step();
        Assert.Equal(new Vector3(ClickOut, 0.3f, 0.2f), go.transform.localPosition);

        // Called directly, because this loose object has no collider for a finger to hit.
        button.Action();
        rig.Runner.Advance(0.15f);
        Assert.Equal(ClickIn, go.transform.localPosition.X, 5);
        button.Action();
        rig.Runner.Advance(0.15f);
        Assert.Equal(ClickOut, go.transform.localPosition.X, 5);
    }

    /// <summary>
    /// Three presses make 90 degrees, so one press is worth 30. The wait of 0.6 seconds lets a turn
    /// finish before the next press, which isChange confirms.
    /// </summary>
    [Fact]
    public void A_knob_pressed_three_times_ends_a_quarter_turn_further_about_its_z_with_its_purr_paused()
    {
        using var rig = Cube();
        Show(rig, "Left");
        var knob = rig.Object("Knob").GetComponent<ButtonClick>()!;
        for (int i = 0; i < 3; i++)
        {
            rig.Finger.Tap(rig.Screen(knob.gameObject));
            Assert.True(knob.audioSource!.isPlaying);
            rig.Runner.Advance(0.6f);
            Assert.False(knob.isChange);
            Assert.False(knob.audioSource.isPlaying);
        }
        var e = knob.transform.localEulerAngles;
        Assert.Equal(90f, e.Z, 2);
        // Euler angles may come back as 359.99 instead of -0.01, and DeltaAngle folds such values
        // to the near side of zero.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, e.X), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, e.Y), 2);
        Assert.Equal(3, rig.Pops);
    }

    public static TheoryData<string> Dials => new() { "Dial", "Gear" };

    [Theory]
    [MemberData(nameof(Dials))]
    public void A_dial_held_inside_its_dead_zone_stays_but_follows_the_finger_so_leaving_it_does_not_jump(string name)
    {
        using var rig = Cube();
        Show(rig, "Top");
        var dial = rig.Object(name).GetComponent<CubeDial>()!;
        var part = dial.transform;
        var centre = rig.Screen(part.gameObject);
        // Twelve pixels from the centre is inside the dead zone. The finger's angle is counted
        // clockwise from straight up, so moving from the top to the right takes wheelPrevAngle
        // from 0 to 90 while wheelAngle stays at 0.
        rig.Finger.Down(centre + new Vector2(0f, 12f));
        rig.Finger.MoveTo(centre + new Vector2(12f, 0f), frames: 4);   // a quarter circle inside the zone
        Assert.Equal(0f, dial.wheelAngle, 3);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, part.localEulerAngles.Z), 3);
        Assert.Equal(90f, dial.wheelPrevAngle, 1);

        // The finger leaves the zone along the same 90 degrees, so there is no difference to add.
        // If the earlier angle had not been followed, the dial would jump a quarter turn here.
        rig.Finger.MoveTo(centre + new Vector2(70f, 0f), frames: 3);   // straight out: no jump
        Assert.Equal(0f, dial.wheelAngle, 2);
        var end = new Vector2(0.5f, -70f);                             // just right of straight down
        rig.Finger.MoveTo(centre + end, frames: 8);                    // a quarter circle clockwise
        rig.Finger.Up();
        // The arc cosine gives the end angle from straight up, about 179.6 degrees, and taking off
        // the 90 where the turn began leaves about 89.6. It covers only 0 to 180, so the end point
        // has to stay on the right-hand side.
        float turned = MathF.Acos(end.Y / end.Length()) * Mathf.Rad2Deg - 90f;
        Assert.Equal(turned, dial.wheelAngle, 1);
        var e = part.localEulerAngles;
        // The wheel angle grows clockwise while z grows the other way, hence the minus.
        Assert.Equal(-turned, Mathf.DeltaAngle(0f, e.Z), 1);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, e.X), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, e.Y), 2);
    }

    [Fact]
    public void The_dial_purrs_while_the_finger_moves_and_stops_a_tenth_of_a_second_after_it_stops()
    {
        using var rig = Cube();
        Show(rig, "Top");
        var dial = rig.Object("Dial").GetComponent<ButtonRotate>()!;
        var centre = rig.Screen(dial.gameObject);
        rig.Finger.Down(centre + new Vector2(0f, 60f));
        Assert.False(dial.audioSource!.isPlaying);
        rig.Finger.MoveTo(centre + new Vector2(60f, 0f), frames: 5);
        Assert.True(dial.audioSource.isPlaying);
        // The finger rests from here on. After 0.05 seconds the purr must still be heard, and
        // after 0.15 in all it must have stopped, which puts the limit between the two.
        rig.Runner.Advance(0.05f);
        Assert.True(dial.audioSource.isPlaying);
        rig.Runner.Advance(0.1f);
        Assert.False(dial.audioSource.isPlaying);
        rig.Finger.Up();
    }

    /// <summary>
    /// Different ways for the stick to learn that the finger has gone. All must end in the same
    /// single click and single pulse.
    /// </summary>
    public enum Release
    {
        /// <summary>Lifted after a lean; the controller's release message comes before the stick's own update.</summary>
        AfterALean,

        /// <summary>Lifted after a lean with no release message: the stick sees the lift itself.</summary>
        WithoutTheMessage,

        /// <summary>Pressed and lifted at once, without a move.</summary>
        AQuickTap,
    }

    [Theory]
    [InlineData(Release.AfterALean)]
    [InlineData(Release.WithoutTheMessage)]
    [InlineData(Release.AQuickTap)]
    public void A_joystick_let_go_anywhere_springs_back_within_a_tenth_of_a_second_with_one_click_and_one_pulse(Release how)
    {
        using var rig = Cube();
        Show(rig, "Front");
        var stick = rig.Object("Joystick").GetComponent<ButtonJoystick>()!;
        // The press is aimed at the stick's tip, one stick length out along its own z axis.
        var at = rig.Screen(stick.transform.TransformPoint(new Vector3(0f, 0f, StickLength)));
        if (how == Release.AQuickTap)
        {
            rig.Finger.QuickTap(at);
            rig.Runner.Step(); // the lift is read in the frame after the press
        }
        else
        {
            rig.Finger.Down(at);
            rig.Finger.MoveTo(new Vector2(30f, 40f), frames: 4); // far off, at the screen's corner
            Assert.True(AngleBetween(stick.rotationStart, stick.transform.localRotation) > 10f, "the stick did not lean");
            // With no current action the controller has nothing to tell about the release, so the
            // stick must notice the lift in its own update.
            if (how == Release.WithoutTheMessage) Controller(rig).nowAction = null;
            rig.Finger.Up();
        }
        Assert.False(stick.isInteractive);
        // The click comes with the lift itself, while the pulse waits until the stick has sprung
        // back.
        Assert.Equal(1, rig.Pops);
        Assert.Empty(rig.Haptics.Pulses);

        rig.Runner.Advance(ButtonJoystick.SpringSeconds);
        // One more frame, in case the spring time does not end exactly on a frame.
        rig.Runner.Step();
        Assert.True(AngleBetween(stick.rotationStart, stick.transform.localRotation) < 0.01f);
        Assert.Equal(1, rig.Pops);
        Assert.Single(rig.Haptics.Pulses);
        // Further time at rest must not bring a second pulse.
        rig.Runner.Advance(0.3f);
        Assert.Single(rig.Haptics.Pulses);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_vibration_pad_pulses_once_a_frame_while_held_and_only_with_vibration_on(bool vibration)
    {
        using var rig = Cube(vibration: vibration);
        Show(rig, "Front");
        var pad = rig.Object("Vibration Pad");
        rig.Finger.Down(rig.Screen(pad));
        // Counted after the press, so a pulse given in the frame of the press is left out and
        // thirty held frames must add exactly thirty.
        int first = rig.Haptics.Pulses.Count;
        rig.Runner.Step(30);
        Assert.Equal(vibration ? 30 : 0, rig.Haptics.Pulses.Count - first);
        rig.Finger.Up();
        int after = rig.Haptics.Pulses.Count;
        rig.Runner.Step(10);
        Assert.Equal(after, rig.Haptics.Pulses.Count);
    }

    [Fact]
    public void A_rocker_snaps_between_its_tilts_with_a_clack_each_way()
    {
        using var rig = Cube();
        Show(rig, "Bottom");
        var rocker = rig.Object("Rocker 2").GetComponent<Button_2>()!;
        var at = rig.Screen(rocker.gameObject);
        rig.Finger.Tap(at);
        // DeltaAngle turns an Euler angle such as 350 into -10, so it can be compared with a tilt
        // of either sign.
        Assert.Equal(RockerClose.X, Mathf.DeltaAngle(0f, rocker.transform.localEulerAngles.X), 3);
        rig.Finger.Tap(at);
        Assert.Equal(RockerOpen.X, Mathf.DeltaAngle(0f, rocker.transform.localEulerAngles.X), 3);
        // The first tap closes the rocker with audioClip and the second opens it with audioClip1,
        // so the order of the names matters.
        Assert.Equal([rocker.audioClip!.name, rocker.audioClip1!.name], rig.Heard.Started.Select(s => s.clip));
    }

    [Fact]
    public void The_ping_pong_ball_bounces_out_once_and_settles_back_in_its_cup()
    {
        using var rig = Cube();
        Show(rig, "Back");
        var cup = rig.Object("Ping Pong");
        var ball = cup.transform.Find("Ball")!;
        var rest = ball.localPosition;
        rig.Finger.Tap(rig.Screen(cup));
        Assert.Equal(1, rig.Pops);
        float furthest = 0f;
        for (int i = 0; i < 40; i++)
        {
            rig.Runner.Step();
            furthest = MathF.Max(furthest, Vector3.Distance(rest, ball.localPosition));
        }
        // The height is sampled once a frame and may miss the very top, so a peak from 80 to 105
        // percent of the bounce height passes. After forty frames the ball must be back in its
        // cup.
        Assert.InRange(furthest, BounceHeight * 0.8f, BounceHeight * 1.05f);
        Assert.True(Vector3.Distance(rest, ball.localPosition) < 1e-3f);
    }

    [Fact]
    public void A_skin_button_reskins_the_cube_once_and_choosing_the_skin_shown_sends_nothing()
    {
        using var rig = Cube();
        // Installed before any tap, so the list holds whatever a choice of skin sends from here
        // on.
        var sent = TypePlayRecorder.Install().Sent;
        var material = Controller(rig)._mainMaterials!;
        var first = material.mainTexture;
        // "Skin 1" is the skin already shown, so the texture must stay the very same object and
        // nothing may be sent.
        rig.Finger.Tap(rig.Button("Skin 1"));
        Assert.Empty(sent);
        Assert.Same(first, material.mainTexture);

        rig.Finger.Tap(rig.Button("Skin 3"));
        Assert.Equal("Mint Stripes", material.mainTexture!.name);
        Assert.Equal("Mint Stripes", Assert.Single(sent).type);
        rig.Finger.Tap(rig.Button("Skin 3"));
        Assert.Single(sent);
    }

    [Fact]
    public void A_press_on_a_skin_button_does_not_turn_the_cube()
    {
        using var rig = Cube();
        var cube = Controller(rig).fixgetTrans!;
        var start = cube.rotation;
        var at = rig.Button("Skin 2");
        // Counted as a turn, 60 pixels would swing the cube by 120 degrees, so the exact
        // comparison below cannot pass by rounding.
        rig.Finger.Drag(at, at + new Vector2(60f, 30f));
        Assert.Equal(start, cube.rotation);
    }
}
