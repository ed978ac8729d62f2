/*
 * Checks the frame's view switching and the home and play screens on top of it: fades, the rating
 * dialog, the interstitial on the way home, toy buttons and the settings toggles. Most tests boot
 * a BootHarness to the home view, open a toy, go home and compare the current view with the active
 * scene, which change separately. Launch parity and rating state are passed to the harness before
 * boot, because the dialog and ad rules depend on them. Ads._ads and isShowInter are handled
 * explicitly wherever an interstitial could get in the way or is itself the subject.
 */
using Zentopo.Game.UI;

namespace Zentopo.Game.Tests.UI;

public sealed class ViewAndHomeTests
{
    [Fact]
    public void OnlyTheEmptyViewIsActiveAfterCreationAndItStartsFadingIn()
    {
        using var runner = new Testing.SceneRunner();
        runner.Load("views", ctx =>
        {
            FrameTemplates.Register(ctx.Engine);
            var canvas = Engine.UI.UIFactory.CreateCanvas(ctx.Engine, "Canvas");
            canvas.gameObject.AddComponent<ViewMgr>();
        });
        var views = runner.Engine.FindObjectOfType<ViewMgr>()!;
        // One view per configured index. The keys are sorted and viewIndices is not, so the
        // configured list must itself be in ascending order.
        Assert.Equal(ViewConfig.viewIndices, views.dictionary_View.Keys.Order());
        Assert.IsType<EmptyView>(views._nowView);
        Assert.Equal([ViewIndex.EmptyView], views.dictionary_View.Where(kv => kv.Value.gameObject.activeSelf).Select(kv => kv.Key));
        runner.Advance(0.25f);
        // A quarter of a second is about halfway through the half-second fade. The wide range only
        // rules out a view that has not started or has already finished.
        Assert.InRange(views._nowView!.baseViewAnimation!.canvasGroup!.alpha, 0.05f, 0.95f);
        Assert.Equal(0, (int)ViewIndex.EmptyView);
        // Pins the numeric values at both ends, so inserting or reordering enum members fails
        // here.
        Assert.Equal(7, (int)ViewIndex.PlayView);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void SwitchFadesOutHalfASecondThenSetsUpAndFadesInEvenAtTimeScaleZero(float timeScale)
    {
        using var h = new BootHarness();
        h.BootToHome();
        // Changed before the switch so that the play view's sound icon can prove its setup read
        // the settings.
        h.Settings.IsSoundOn = false;
        h.Engine.Time.timeScale = timeScale;
        // Unscaled time is the only usable clock here, since scaled time stands still in the case
        // with timeScale 0.
        float start = h.Engine.Time.unscaledTime;
        float? calledAt = null;
        h.Views.SwitchView(ViewIndex.PlayView, null, _ => calledAt = h.Engine.Time.unscaledTime);
        // 0.45 seconds is just short of the half-second fade-out, so home must still be current.
        // The further 0.1 reaches 0.55, past the swap.
        h.Runner.Advance(0.45f);
        Assert.Same(h.Home, h.Views._nowView);
        Assert.True(h.Home.gameObject.activeSelf);
        Assert.False(h.Play.gameObject.activeSelf);
        h.Runner.Advance(0.1f);
        Assert.Same(h.Play, h.Views._nowView);
        Assert.False(h.Home.gameObject.activeSelf);
        Assert.Same(h.Play._sprite_Sound_Off, h.Play._iconSound!.sprite); // set up after the settings
        Assert.False(h.Home.isShow);
        h.RunUntil(() => calledAt is not null, 2f);
        // Half a second out plus half a second in makes one second until the callback. The upper
        // bound allows two frames at 60 a second, the lower one only rounding.
        Assert.InRange(calledAt!.Value - start, 1f - 0.001f, 1f + 2f / 60f);
        Assert.Equal(1f, h.Play.baseViewAnimation!.canvasGroup!.alpha, 3);
        Assert.Equal(1, h.Play.number);
        h.Views.SwitchView(ViewIndex.StartView, null, null); // no callback
        h.Runner.Advance(1.1f);
        // StartView is the index under which the home view is registered. Passing no callback must
        // not fault.
        Assert.Same(h.Home, h.Views._nowView);
        Assert.Empty(h.Runner.Errors);
    }

    [Theory]
    [InlineData(1, false, true)] // this launch is the second: even
    [InlineData(2, false, false)] // third launch: odd
    [InlineData(1, true, false)] // already rated
    public void RateDialogOpensOnTheSecondHomeShowOfAnEvenLaunchUnlessRated(int sessionsBefore, bool rated, bool expected)
    {
        using var h = new BootHarness(sessionsBefore: sessionsBefore, rated: rated);
        h.BootToHome();
        Assert.Null(h.Dialogs.currentDialog);
        // number counts the shows of a view. The dialog belongs to the second show, so nothing may
        // appear on the first.
        Assert.Equal(1, h.Home.number);
        h.Ads.isShowInter = false;
        h.OpenTestToy();
        h.GoHome();
        Assert.Equal(expected, h.Dialogs.currentDialog is Dialog_Rate);
        Assert.Equal(expected, h.Rate.gameObject.activeSelf);
        // An open dialog has to be closed before the next toy can be opened. In the other cases
        // there is none to hide.
        if (expected) h.Rate.HideRate();
        h.Runner.Advance(0.3f);
        h.OpenTestToy();
        h.GoHome();
        // The third show brings no dialog even on an even launch without a rating: it is offered
        // once in a run.
        Assert.Null(h.Dialogs.currentDialog);
        Assert.Equal(3, h.Home.number);
    }

    [Theory]
    [InlineData(1, false, 1, false)] // even launch, not rated, first toy: straight home
    [InlineData(1, false, 2, true)]  // second toy of the run
    [InlineData(2, false, 1, true)]  // odd launch
    [InlineData(1, true, 1, true)]   // rated at launch
    public void HomeButtonOffersAnInterstitialExceptOnTheFirstToyOfAnEvenLaunchNotRated(int sessionsBefore, bool rated, int toy, bool offered)
    {
        using var h = new BootHarness(sessionsBefore: sessionsBefore, rated: rated);
        h.BootToHome();
        // Waits for a loaded ad, so that in the case without an offer the cause is the rule and
        // not an ad that was not ready.
        h.RunUntil(() => h.Ads._ads!.IsInterReady());
        for (int i = 1; i <= toy; i++)
        {
            // Keeps ads out of the approach, so the only interstitial that can appear is the one
            // from the last press.
            h.Ads.isShowInter = false;
            h.OpenTestToy();
            if (i < toy)
            {
                h.GoHome();
                // Going home from the first toy of an even, unrated launch opens the rating
                // dialog, as in the second case, and it would cover the next toy button.
                if (h.Dialogs.currentDialog is not null) h.Rate.HideRate();
                h.Runner.Advance(0.3f);
            }
        }
        h.Ads.isShowInter = true;
        h.Ads._timeShowInters = -1f;
        // Taken just before the press, so the check below measures this press alone.
        int shown = h.Presenter.Presented.Count;
        h.Play.OnHomeButton();
        h.Runner.Step();
        Assert.Equal(offered ? shown + 1 : shown, h.Presenter.Presented.Count);
        // With an ad on screen the switch home waits until it is closed, and the toy stays the
        // active scene. Without one the switch begins at once.
        Assert.Equal(!offered, h.Views.IsSwitching);
        if (offered)
        {
            Assert.Equal(BootHarness.TestToyName, h.ActiveScene);
            var ad = h.Presenter.Current!;
            h.RunUntil(() => ad.CanClose);
            h.Network.Close(ad);
        }
        h.RunUntil(() => h.ActiveScene == HomeScene.Name && !h.Loading.IsLoading && !h.Views.IsSwitching);
        Assert.Same(h.Home, h.Views._nowView);
    }

    [Fact]
    public void PlayTimeIsWrittenToTheLogInWholeSeconds()
    {
        // The event itself is read back from the analytics files in VisitAnalyticsTests.
        using var h = new BootHarness();
        h.BootToHome();
        h.Ads.isShowInter = false;
        h.OpenTestToy();
        // Moves the start back instead of running for a minute. 65.8 seconds must be logged as 65,
        // so the fraction is cut off; rounding would give 66.
        h.Settings.timeStartLevel = h.Engine.Time.time - 65.8f;
        h.GoHome();
        Assert.Contains("Time Play: 65", h.Logs);
        Assert.Equal(BootHarness.TestToyName, h.Settings.nameLevelPlay);
    }

    [Fact]
    public void AToyButtonSwitchesToThePlayViewNotesTheToyAndLoadsItsSceneByIndexOrName()
    {
        using var h = new BootHarness();
        h.BootToHome();
        h.PastSplash();
        h.Ads.isShowInter = false;
        var button = h.ToyButton(FrameTemplates.HomeToys()[0].NameChange);
        float pressedAt = h.Engine.Time.time;
        h.Click(button);
        Assert.True(h.Views.IsSwitching);
        Assert.True(h.Loading.IsLoading);
        Assert.Equal(button.nameChange, h.Settings.nameLevelPlay);
        // The start is noted at the press, not when the load ends. The margin covers the few
        // frames the click itself takes.
        Assert.InRange(h.Settings.timeStartLevel, pressedAt, pressedAt + 0.1f);
        h.RunUntil(() => !h.Loading.IsLoading && !h.Views.IsSwitching);
        Assert.Equal(h.Engine.SceneManager.Find(button.numberScene)!.Name, h.ActiveScene);
        Assert.Same(h.Play, h.Views._nowView);

        // By name when the index is -1: the name is both the scene and the analytics id.
        h.GoHome();
        // The extra button sits on the home view only to have somewhere to live; OnPress is called
        // directly, without a tap.
        var byName = h.Home.gameObject.AddComponent<ButtonUI>();
        byName.nameChange = BootHarness.TestToyName;
        byName.numberScene = -1;
        byName.OnPress();
        h.RunUntil(() => !h.Loading.IsLoading && !h.Views.IsSwitching);
        Assert.Equal(BootHarness.TestToyName, h.ActiveScene);
        Assert.Equal(BootHarness.TestToyName, h.Settings.nameLevelPlay);
    }

    [Fact]
    public void SoundAndVibrationTogglesShowTheNewStateAtOnce()
    {
        using var h = new BootHarness();
        h.BootToHome();
        h.Ads.isShowInter = false;
        h.OpenTestToy();
        h.PastSplash();
        int handlerCalls = 0;
        h.Settings.OnSoundChange.Add(() => handlerCalls++);
        // The old values are kept because the starting state comes from the settings. Each
        // expected icon is the opposite of the one recorded here.
        bool sound = h.Settings.isSoundOn, vibration = h.Settings.isVibration;
        h.Click(h.Play.btn_Sound!);
        Assert.Equal(!sound, h.Settings.isSoundOn);
        Assert.Equal(1, handlerCalls);
        Assert.Same(sound ? h.Play._sprite_Sound_Off : h.Play._sprite_Sound_On, h.Play._iconSound!.sprite);
        h.Click(h.Play.btn_Vibration!);
        Assert.Equal(!vibration, h.Settings.isVibration);
        Assert.Same(vibration ? h.Play._sprite_Vibration_Off : h.Play._sprite_Vibration_On, h.Play._iconVibration!.sprite);
        // The toggle also reaches the player data, not just the live settings and the icon.
        Assert.Equal(!sound, h.Data.GetPlayerInfo().sound);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PlainSceneChangesLoadWithoutViewSwitchOrToyNote(bool byButtonIcon)
    {
        using var h = new BootHarness();
        h.BootToHome();
        h.Ads.isShowInter = false;
        if (byButtonIcon)
        {
            var icon = h.Home.gameObject.AddComponent<ButtonIcon>();
            icon.nameSceneChange = BootHarness.TestToyName;
            icon.OnPress();
        }
        else
        {
            h.Engine.FindObjectOfType<UIMain>()!.Func_Load_Scene(BootHarness.TestToyName);
        }
        Assert.False(h.Views.IsSwitching);
        h.RunUntil(() => !h.Loading.IsLoading);
        Assert.Equal(BootHarness.TestToyName, h.ActiveScene);
        // The toy's scene is active while the home view stays current, and no toy name is noted:
        // only a toy button or a view switch does those parts.
        Assert.Same(h.Home, h.Views._nowView);
        Assert.Null(h.Settings.nameLevelPlay);
    }

    /// <summary>
    /// 0 and 48 lie just outside 1 and 47, which have names of their own, and both give the same
    /// name.
    /// </summary>
    [Theory]
    [InlineData(0, "Dap Bong Den")]
    [InlineData(48, "Dap Bong Den")]
    [InlineData(43, "Fixget cube")]
    [InlineData(1, "Cong Tac")]
    [InlineData(47, "Rang Ca Sau")]
    [InlineData(7, "Am thanh hoa tron")]
    public void ReturnNameGivesTheTableEntryOrTheDefault(int number, string name) => Assert.Equal(name, UIMain.ReturnName(number));
}
