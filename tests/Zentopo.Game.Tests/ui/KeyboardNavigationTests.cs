/*
 * Plays the game without a mouse: Tab, arrows, Enter, Escape and gamepad buttons move the
 * navigator's focus, open toys and work the settings panel. The last test uses the pointer instead
 * and checks that the panel's changes reach the managers, the engine and the store. Each test
 * starts from Home, which boots and waits out the splash; a key tap or a pad press followed by a
 * step then moves the game on, and RunUntil waits for scenes and dialogs to settle.
 */
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.App;
using Zentopo.Game.UI;

namespace Zentopo.Game.Tests.UI;

public class KeyboardNavigationTests
{
    /// <summary>
    /// The caller owns the returned harness and must dispose it.
    /// </summary>
    static BootHarness Home()
    {
        var game = new BootHarness();
        game.BootToHome();
        game.PastSplash();
        return game;
    }

    static void Key(BootHarness game, KeyCode key) => game.Runner.Input.Tap(key, game.Runner);

    [Fact]
    public void Tab_reaches_every_home_button_and_Enter_opens_each_toy_and_Esc_comes_back()
    {
        using var game = Home();
        game.Ads.isShowInter = false;
        // Keeps names rather than buttons, because each round leaves the home scene and must look
        // its button up again on return.
        var toys = game.Home.GetComponentsInChildren<ButtonUI>().Select(b => b.nameChange).ToList();
        Assert.NotEmpty(toys);
        foreach (var toy in toys)
        {
            var button = game.ToyButton(toy).GetComponent<Button>()!;
            int presses = 0;
            while (!ReferenceEquals(game.Navigator.focused, button))
            {
                // One press more than there are controls is enough for a full round from any
                // starting point: with 5 controls, 6 presses. Beyond that the button cannot be
                // reached, and the test fails instead of looping forever.
                Assert.True(++presses <= game.Navigator.Controls().Count + 1, $"Tab never reached {toy}");
                Key(game, KeyCode.Tab);
            }
            Assert.True(game.Navigator.showing);
            Assert.True(game.Navigator.ring!.gameObject.activeSelf, "the focus is drawn");
            var scroll = (RectTransform)game.Home.GetComponentInChildren<ScrollRect>()!.transform;
            var inside = scroll.GetWorldRect();
            var r = ((RectTransform)button.transform).GetWorldRect();
            // The focused card must lie wholly inside the scroll area from top to bottom, with one
            // pixel allowed for rounding.
            Assert.True(r.y >= inside.y - 1f && r.y + r.height <= inside.y + inside.height + 1f, $"{toy} is scrolled into view");

            Key(game, KeyCode.Return);
            var scene = game.Engine.SceneManager.Find(game.ToyButton(toy).numberScene)!.Name;
            game.RunUntil(() => game.ActiveScene == scene && !game.Loading.IsLoading && !game.Views.IsSwitching);
            Assert.True(game.Engine.Input.pressKeysTouch, "in a toy Space presses at the pointer");
            Key(game, KeyCode.Escape);
            game.RunUntil(() => game.Presenter.Current is null && game.ActiveScene == HomeScene.Name && !game.Loading.IsLoading && !game.Views.IsSwitching);
            // The key setting is checked one frame after the return home has settled.
            game.Runner.Step();
            Assert.False(game.Engine.Input.pressKeysTouch);
        }
    }

    [Fact]
    public void Arrows_move_to_the_neighbour_and_the_gamepad_opens_and_closes_the_settings_panel()
    {
        using var game = Home();
        var input = game.Runner.Input;
        // With nothing focused yet, the first arrow press only has to give the focus to some
        // control.
        Key(game, KeyCode.RightArrow);
        var first = game.Navigator.focused;
        Assert.NotNull(first);
        var cards = game.Home.GetComponentsInChildren<ButtonUI>().Select(b => b.GetComponent<Button>()!).ToList();
        // With a single card there is no neighbour to move to, so this part is skipped.
        if (cards.Count > 1)
        {
            // From the first card, right goes to the second in its row.
            while (!ReferenceEquals(game.Navigator.focused, cards[0])) Key(game, KeyCode.Tab);
            Key(game, KeyCode.RightArrow);
            Assert.Same(cards[1], game.Navigator.focused);
            Key(game, KeyCode.LeftArrow);
            Assert.Same(cards[0], game.Navigator.focused);
        }
        // Up from the grid reaches the gear; the south button presses it.
        for (int i = 0; i < 6; i++)
        {
            // Press and release both come before the step, so each round is one short press within
            // a single frame.
            input.PadDown(GamepadButton.DPadUp);
            input.PadUp(GamepadButton.DPadUp);
            game.Runner.Step();
        }
        Assert.Same(game.Home.btn_Settings, game.Navigator.focused);
        input.PadDown(GamepadButton.South);
        input.PadUp(GamepadButton.South);
        game.Runner.Step();
        game.RunUntil(() => game.Dialogs.currentDialog is Dialog_Settings, 3f);
        // Lets the panel finish growing before its controls are used.
        game.Runner.Step(40);

        // In the panel: the first control is the effects slider, and Left lowers it.
        Key(game, KeyCode.Tab);
        Assert.Same(game.SettingsPanel._sliderEffects, game.Navigator.focused);
        Key(game, KeyCode.LeftArrow);
        // One key press moves the slider by one level, down from the maximum it starts at.
        Assert.Equal(ComfortSettings.MaxLevel - 1, game.Comfort.EffectsLevel);

        // The east button closes the panel, as a way back that needs no focus on a close button.
        input.PadDown(GamepadButton.East);
        input.PadUp(GamepadButton.East);
        game.Runner.Step();
        game.RunUntil(() => !game.SettingsPanel.gameObject.activeSelf, 3f);
        Assert.Null(game.Dialogs.currentDialog);
    }

    [Fact]
    public void The_settings_panel_stores_what_its_controls_change()
    {
        using var game = Home();
        game.Click(game.Home.btn_Settings!);
        game.RunUntil(() => game.Dialogs.currentDialog is Dialog_Settings, 3f);
        game.Runner.Step(40);
        var panel = game.SettingsPanel;
        panel._sliderAmbience!.value = 0f;
        game.Click(panel._toggleSound!);
        game.Click(panel._toggleVibration!);
        game.Click(panel.btn_Motion!);
        game.Click(panel.btn_AntiAliasing!);
        // One click on each control gives sound off, vibration on, reduced motion and
        // anti-aliasing 2. The tuple compares all five at once, so a click that landed on the
        // wrong control shows.
        Assert.Equal((0, false, true, MotionChoice.Reduced, 2),
            (game.Comfort.AmbienceLevel, game.Settings.isSoundOn, game.Settings.isVibration, game.Comfort.MotionChoice, game.Comfort.AntiAliasing));
        Assert.Equal("Off", panel._txtAmbience!.text);
        Assert.Equal("Reduced", panel._txtMotion!.text);
        Assert.True(ComfortSystem.Of(game.Engine).reducedMotion);
        // Read back from the store while the panel is still open, so the changes are saved as they
        // are made and not on closing.
        var stored = ComfortSettings.FromJson(game.Store.GetString(ComfortSettings.StoreKey), out _);
        Assert.Equal((0, MotionChoice.Reduced, 2), (stored.ambience, stored.reducedMotion, stored.antiAliasing));
        // The sound switch is kept in the player record, apart from the comfort settings read
        // above.
        Assert.Contains("\"sound\":false", game.Store.GetString(DataPath.DataKey));
    }
}
