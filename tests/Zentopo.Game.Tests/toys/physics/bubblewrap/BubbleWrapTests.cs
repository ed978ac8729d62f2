/*
 * Plays the bubble wrap scene by tapping bubbles and buttons, and checks pressing, turning, sheet
 * switching and colouring. A press sets a bubble's IsInteractive and IsDone and starts a short
 * morph; when all are done and the last morph ends, the sheet turns half a turn and clears IsDone.
 * From behind, the same tap pushes a bubble back and clears IsInteractive. The controller's
 * canInteractive is false during a turn, and its bubble list belongs to the current sheet, so
 * tests that switch sheets keep their own references.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.Toys.BubbleWrap;

using Zentopo.Game.Toys.Kit;

using Zentopo.Game.Tests.Toys.Kit;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.BubbleWrap;

public class BubbleWrapTests
{
    static ToyRig Wrap() => new(BubbleWrapScene.SceneName);

    /// <summary>
    /// Uses the bubble's position at the moment of the call. A point taken before a turn no longer
    /// fits the bubble afterwards.
    /// </summary>
    static Vector2 At(ToyRig run, Component c) => run.Screen(c.transform.position);

    /// <summary>
    /// Reads whichever sheet is current, so after a switch it gives another sheet's angle.
    /// </summary>
    static float SheetYaw(ToyRig run) => run.Find<BubbleController>()._currentFidgetBubble!.transform.eulerAngles.Y;

    /// <summary>
    /// Each target is worked out just before its tap, so the same list serves the front and the
    /// back of the sheet.
    /// </summary>
    static void PressAll(ToyRig run, IEnumerable<Bubble> bubbles)
    {
        foreach (var b in bubbles) run.Finger.Tap(At(run, b));
    }

    [Fact]
    public void Pressing_every_bubble_turns_the_sheet_by_half_a_turn_and_the_back_pushes_them_out_again()
    {
        using var run = Wrap();
        var controller = run.Find<BubbleController>();
        var bubbles = controller._bubbles.ToList();
        Assert.True(bubbles.Count >= 26);
        float yaw = SheetYaw(run);

        // All but the last are pressed and given time to finish their morphs: an incomplete sheet
        // must neither turn nor lock.
        PressAll(run, bubbles[..^1]);
        run.Runner.Advance(0.5f);
        Assert.True(controller.canInteractive);
        Assert.Equal(yaw, SheetYaw(run), 2);

        var last = bubbles[^1];
        var lastAt = At(run, last);
        run.Finger.Tap(lastAt);
        run.Runner.Advance(0.25f);          // the last bubble's morph ends: the turn starts
        Assert.False(controller.canInteractive);
        run.Finger.Tap(At(run, bubbles[0])); // nothing reacts during the turn
        run.Runner.Advance(0.3f);
        Assert.True(controller.canInteractive);
        // DeltaAngle compares angles round the circle, so 180 and -180 count as equal.
        Assert.Equal(0f, Mathf.DeltaAngle(yaw + 180f, SheetYaw(run)), 2);
        // The turn leaves the bubbles pressed and clears only IsDone, which is what lets each one
        // react again from behind.
        Assert.All(bubbles, b => Assert.True(b.IsInteractive));
        Assert.All(bubbles, b => Assert.False(b.IsDone));
        // One pop per bubble: the tap made during the turn added none.
        Assert.Equal(bubbles.Count, run.Pops);

        // From behind every pressed bubble is pushed back; the last one turns the sheet again.
        PressAll(run, bubbles);
        run.Runner.Advance(0.6f);
        Assert.All(bubbles, b => Assert.False(b.IsInteractive));
        Assert.Equal(0f, Mathf.DeltaAngle(yaw + 360f, SheetYaw(run)), 2);
        Assert.Equal(2 * bubbles.Count, run.Pops);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_finger_held_on_a_bubble_presses_it_once()
    {
        using var run = Wrap();
        var b = run.Find<BubbleController>()._bubbles[7];
        run.Finger.Down(At(run, b));
        // Long enough for the morph to finish with the finger still down, so a bubble that reacted
        // again would be pushed back or counted twice.
        run.Runner.Advance(1.2f);
        run.Finger.Up();
        Assert.True(b.IsInteractive);
        Assert.Equal(1, run.Pops);
        Assert.Equal("bubble_wrap_pop", run.Heard.Started[0].clip);
    }

    [Fact]
    public void A_touch_over_the_interface_presses_no_bubble()
    {
        using var run = Wrap();
        var b = run.Find<BubbleController>()._bubbles[12];
        var at = At(run, b);
        var canvas = UIFactory.CreateCanvas(run.Engine, "Overlay", 5);
        var cover = UIFactory.CreateImage(canvas.GetComponent<RectTransform>()!, "Cover", new Color(0f, 0f, 0f, 0.2f), new Vector2(200f));
        cover.rectTransform.Place(Vector2.Zero, new Vector2(0.5f), at, new Vector2(200f));
        // The cover gets a frame before the touch arrives. It is mostly transparent, yet the
        // bubble under it must stay unpressed.
        run.Runner.Step();
        run.Finger.Down(at);
        run.Runner.Advance(0.5f);
        run.Finger.Up();
        Assert.False(b.IsInteractive);
        Assert.Equal(0, run.Pops);
    }

    [Fact]
    public void Switching_sheets_while_the_last_bubble_morphs_keeps_the_old_sheet_playable()
    {
        using var run = Wrap();
        var controller = run.Find<BubbleController>();
        // The sheet and its bubbles are kept here because both controller members change with the
        // switch below.
        var first = controller._currentFidgetBubble!;
        var bubbles = controller._bubbles.ToList();
        float yaw = first.transform.eulerAngles.Y;
        PressAll(run, bubbles[..^1]);
        run.Runner.Advance(0.4f);

        var last = bubbles[^1];
        run.Finger.Tap(At(run, last));
        run.Finger.Tap(run.Button("Sheet 2"));  // the last morph is still running
        Assert.Equal("Sheet Mint", controller._currentFidgetBubble!.name);
        run.Runner.Advance(0.5f);
        // Leaving in the middle of the last morph must not leave the controller locked.
        Assert.True(controller.canInteractive);

        run.Finger.Tap(run.Button("Sheet 1"));
        run.Runner.Advance(0.5f);
        // The switch back ran the check: the completed sheet turned, and its hidden morph shows its end.
        Assert.Equal(0f, Mathf.DeltaAngle(yaw + 180f, first.transform.eulerAngles.Y), 2);
        // The morph was cut short by hiding the sheet, so the mesh is compared with its target to
        // show that it was completed rather than left halfway.
        Assert.Equal(last.targetVertices, last.GetComponent<MeshFilter>()!.sharedMesh!.vertices);
        Assert.True(controller.canInteractive);

        run.Finger.Tap(At(run, bubbles[3]));
        run.Runner.Advance(0.3f);
        Assert.False(bubbles[3].IsInteractive); // pushed back from behind: still playable
    }

    [Fact]
    public void The_first_sheet_is_coloured_in_bands_and_colouring_one_bubble_leaves_its_band_alone()
    {
        using var run = Wrap();
        var controller = run.Find<BubbleController>();
        var bubbles = controller._bubbles;
        // Bands of 3, 5, 6, 6, 5 and 5 bubbles, starting at indices 0, 3, 8, 14, 20 and 25.
        // Comparing the whole sequence also fixes the sheet at 30 bubbles.
        int[] expectedBand = [0, 0, 0, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 2, 3, 3, 3, 3, 3, 3, 4, 4, 4, 4, 4, 5, 5, 5, 5, 5];
        Assert.Equal(expectedBand.Select(k => controller.colors[k]), bubbles.Select(b => b.GetComponent<MeshRenderer>()!.sharedMaterial!.color));

        var newColour = new Color(0.1f, 0.2f, 0.3f);
        // Bubbles 0 to 2 show the same band colour. If recolouring changed a material they share,
        // the checks on 1 and 2 would fail.
        bubbles[0].OnSetupColor(newColour);
        Assert.Equal(newColour, bubbles[0].GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        Assert.Equal(controller.colors[0], bubbles[1].GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        Assert.Equal(controller.colors[0], bubbles[2].GetComponent<MeshRenderer>()!.sharedMaterial!.color);
    }

    [Fact]
    public void Sheet_buttons_recolour_by_scheme_show_the_default_button_only_for_multiple_and_send_the_play_type()
    {
        using var run = Wrap();
        // The recorder goes in before the first button tap, so that nothing sent is missed.
        var sent = TypePlayRecorder.Install().Sent;
        run.Settings!.nameLevelPlay = "Bong Bong";
        var controller = run.Find<BubbleController>();
        var typeDefault = controller.btn_TypeDefault!;
        var textureAt = run.Button("Texture");

        run.Finger.Tap(run.Button("Sheet 1"));
        // Sheet 1 is already showing, and choosing it again sends nothing.
        Assert.Empty(sent);

        run.Finger.Tap(run.Button("Sheet 2"));
        Assert.Equal([("Bong Bong", "Sheet Mint")], sent);
        Assert.False(typeDefault.activeSelf);
        Assert.Equal(textureAt, run.Button("Texture")); // the hidden button leaves the others in place
        // The cast is a check too: Sheet Mint must carry the single-colour scheme, or it throws.
        var mint = ((ColorCustom_SingleColor)controller.colorCustom!)._defaultColor;
        Assert.All(controller._bubbles, b => Assert.Equal(mint, b.GetComponent<MeshRenderer>()!.sharedMaterial!.color));

        // Back to the multiple sheet after a colour pick: every bubble takes the sheet's colour.
        run.Finger.Tap(run.Button("Sheet 1"));
        Assert.True(typeDefault.activeSelf);
        var pick = run.Object("Color 3").GetComponent<Image>()!;
        run.Finger.Tap(run.Button("Color 3"));
        Assert.Equal(pick.color, controller._currentLevelMaterials!.color);
        // A colour pick also puts the default texture on the level material.
        Assert.Same(controller._textureDefault, controller._currentLevelMaterials.mainTexture);
        Assert.All(controller._bubbles, b => Assert.Equal(pick.color, b.GetComponent<MeshRenderer>()!.sharedMaterial!.color));
        // Going away and coming back must keep the picked colour instead of restoring the bands.
        run.Finger.Tap(run.Button("Sheet 3"));
        run.Finger.Tap(run.Button("Sheet 1"));
        Assert.All(controller._bubbles, b => Assert.Equal(pick.color, b.GetComponent<MeshRenderer>()!.sharedMaterial!.color));

        // The default button brings the bands back on a plain sheet.
        run.Finger.Tap(run.Button("Default Colours"));
        Assert.Equal(Color.white, controller._currentLevelMaterials!.color);
        var bands = (ColorCustom_MultipleColor)controller.colorCustom!;
        // Indices 0, 3 and 29 fall in bands 0, 1 and 5: the first bubble of the first two bands
        // and the last bubble of the sheet.
        Assert.Equal(bands._color[0], controller._bubbles[0].GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        Assert.Equal(bands._color[1], controller._bubbles[3].GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        Assert.Equal(bands._color[5], controller._bubbles[29].GetComponent<MeshRenderer>()!.sharedMaterial!.color);

        // The texture button shows the scheme's texture on a white sheet.
        run.Finger.Tap(run.Button("Texture"));
        Assert.Same(bands._mainTexture, controller._currentLevelMaterials.mainTexture);
        Assert.Equal(Color.white, controller._currentLevelMaterials.color);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void At_exactly_ninety_degrees_a_standing_bubble_is_pressed_and_a_pressed_one_pushed_back()
    {
        using var run = Wrap();
        var controller = run.Find<BubbleController>();
        var b = controller._bubbles[0];
        // Face the bubble's forward axis across the line to the camera.
        var toCamera = controller.tranCamera!.position - b.transform.position;
        // The cross product is perpendicular to the camera direction, so the bubble's forward axis
        // meets it at 90 degrees, the border between front and back.
        var side = Vector3.Normalize(Vector3.Cross(toCamera, Vector3.UnitY));
        b.transform.rotation = Quat.LookRotation(side, Vector3.UnitY);
        // OnEnter is called directly because the test is about the angle, not the touch. At the
        // border the bubble's own state decides: standing goes in, pressed comes out. The 0.3 s
        // between the calls lets the first morph end.
        b.OnEnter(null);
        Assert.True(b.IsInteractive);
        run.Runner.Advance(0.3f);
        b.OnEnter(null);
        Assert.False(b.IsInteractive);
    }
}
