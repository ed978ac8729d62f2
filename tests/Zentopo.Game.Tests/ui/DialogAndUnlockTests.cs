/*
 * Exercises the dialog manager, the rating and message dialogs, and the lock on reward items, all
 * in a booted game. Dialogs animate, so tests advance the clock between showing one and using it:
 * 0.4 seconds to grow and 0.2 to shrink are enough throughout. The lock tests join the parts
 * together: a press on a locked item opens the message dialog, its action starts a reward video,
 * and the reward writes the key that keeps the item open. State that must outlive a launch is
 * tested by giving one store to several harnesses.
 */
using Zentopo.Game.UI;
using Zentopo.Testing.Fakes;

namespace Zentopo.Game.Tests.UI;

public sealed class DialogAndUnlockTests
{
    /// <summary>
    /// Without an action callBack stays null, which is what makes the dialog hide its action
    /// button.
    /// </summary>
    static DialogMessageParam Message(Action? action = null) => new() { _title = "T", _bodyText = "B", callBack = action };

    [Fact]
    public void ShowingADialogOverAnotherShrinksTheOldOneFirstThenGrowsTheNew()
    {
        using var h = new BootHarness();
        h.BootToHome();
        h.Dialogs.ShowDialog(DialogIndex.DialogRate, null, null);
        // Lets the first dialog reach full size, so that the shrink measured below starts from 1.
        h.Runner.Advance(0.4f);
        var ratePanel = h.Rate.baseDialogAnimation!._rectTransform!;
        var messagePanel = h.Message.baseDialogAnimation!._rectTransform!;
        Assert.Equal(1f, ratePanel.localScale.X, 3);
        object? grown = null;
        float start = h.Engine.Time.unscaledTime;
        float? grownAt = null;
        h.Dialogs.ShowDialog(DialogIndex.DialogMessage, Message(), data => { grown = "done"; grownAt = h.Engine.Time.unscaledTime; });
        // At 0.1 seconds the old dialog is still shrinking and the new one is inactive. By 0.17
        // they have changed places, so the two are never active together at either check.
        h.Runner.Advance(0.1f);
        Assert.True(h.Rate.gameObject.activeSelf);
        Assert.False(h.Message.gameObject.activeSelf);
        Assert.InRange(ratePanel.localScale.X, 0.01f, 0.99f);
        h.Runner.Advance(0.07f);
        Assert.False(h.Rate.gameObject.activeSelf);
        Assert.True(h.Message.gameObject.activeSelf);
        Assert.Same(h.Message, h.Dialogs.currentDialog);
        Assert.Equal([h.Message], h.Dialogs.dialogShows);
        h.RunUntil(() => grown is not null, 1f);
        // The time covers the whole exchange, shrink and growth together, with a three-frame
        // allowance on top.
        Assert.InRange(grownAt!.Value - start, 0.5f - 0.001f, 0.5f + 3f / 60f);
        Assert.Equal(1f, messagePanel.localScale.X, 3);
        // The message dialog is the last child: drawn on top.
        Assert.Equal(h.Message.transform.parent!.childCount - 1, h.Message.transform.GetSiblingIndex());
    }

    [Fact]
    public void DialogsGrowAndShrinkAtTimeScaleZeroWithoutStoppingOtherAnimations()
    {
        using var h = new BootHarness();
        h.BootToHome();
        // With scaled time stopped, only animations that run on unscaled time can finish.
        h.Engine.Time.timeScale = 0f;
        bool fadeDone = false;
        // The fade is started just before the dialog, so both animations run at once and one
        // cancelling the other would show up as a missing callback.
        h.Views.SwitchView(ViewIndex.StartView, null, _ => fadeDone = true);
        h.Dialogs.ShowDialog(DialogIndex.DialogMessage, Message(), null);
        h.Runner.Advance(1.1f);
        Assert.True(fadeDone, "the view fade survived the dialog's show");
        Assert.Equal(1f, h.Message.baseDialogAnimation!._rectTransform!.localScale.X, 3);
        bool hidden = false;
        h.Dialogs.HideDialog(DialogIndex.DialogMessage, () => hidden = true);
        // Hiding clears currentDialog at once, while the panel itself stays until the shrink ends
        // and the callback runs.
        Assert.Null(h.Dialogs.currentDialog);
        h.Runner.Advance(0.2f);
        Assert.True(hidden);
        Assert.False(h.Message.gameObject.activeSelf);
        Assert.Empty(h.Dialogs.dialogShows);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MessageDialogShowsItsActionButtonOnlyWithAnAction(bool withAction)
    {
        using var h = new BootHarness();
        h.BootToHome();
        h.PastSplash();
        int actions = 0;
        h.Dialogs.ShowDialog(DialogIndex.DialogMessage, Message(withAction ? () => actions++ : null), null);
        h.Runner.Advance(0.4f);
        Assert.Equal("T", h.Message._txt_Title!.text);
        Assert.Equal("B", h.Message._txt_Body!.text);
        Assert.Equal(withAction, h.Message.btn_Action!.gameObject.activeSelf);
        Assert.True(h.Message.btn_Close!.gameObject.activeSelf);
        // Either button closes the dialog, but only the action button runs the action.
        h.Click(withAction ? h.Message.btn_Action : h.Message.btn_Close);
        Assert.Equal(withAction ? 1 : 0, actions);
        Assert.Null(h.Dialogs.currentDialog);
        h.Runner.Advance(0.2f);
        Assert.False(h.Message.gameObject.activeSelf);
    }

    /// <summary>
    /// Values round up to a multiple of 0.2, one step for each star: 0.5 becomes 0.6 and 0.81
    /// becomes 1, while 0.2 and 0.6 are already on a step and stay.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.2f)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(0.5f, 0.6f)]
    [InlineData(0.6f, 0.6f)]
    [InlineData(0.81f, 1f)]
    public void StarSliderSnapsUpToTheNextStep(float value, float snapped) => Assert.Equal(snapped, Dialog_Rate.Snap(value));

    [Fact]
    public void SliderAtHalfSnapsToThreeStarsWithOneSparkle()
    {
        using var h = new BootHarness();
        h.BootToHome();
        h.Dialogs.ShowDialog(DialogIndex.DialogRate, null, null);
        h.Runner.Advance(0.4f);
        var rate = h.Rate;
        // Assigning the value runs the slider's own handling, which writes the snapped 0.6 back.
        // That second change must not play another sparkle, hence the count of 1.
        rate._sliderStar!.value = 0.5f;
        Assert.Equal(0.6f, rate._sliderStar.value, 4);
        Assert.Equal(0.6f, rate.previousRate, 4);
        Assert.Equal(1, rate.uiParticles!.playCount);
        // 0.6 divided by 0.2 lights three of the five stars.
        Assert.Equal([true, true, true, false, false], rate.stars.Select(s => s.color == rate.starOn));
        rate._sliderStar.value = 0.3f; // down: no sparkle
        Assert.Equal(0.4f, rate._sliderStar.value, 4);
        Assert.Equal(1, rate.uiParticles.playCount);
        Assert.True(rate.stars.All(s => s.gameObject.scene == rate.gameObject.scene && s.transform.IsChildOf(rate.transform)), "stars belong to the dialog's own copy");
    }

    /// <summary>
    /// After snapping, 0.5 is three stars and leads to feedback; 0.8 is four stars and leads to the
    /// store.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.8f, true)]
    public void RatingMarksThePlayerAsRatedAndOpensFeedbackOrStore(float value, bool store)
    {
        using var h = new BootHarness(sessionsBefore: 1);
        h.BootToHome();
        h.Dialogs.ShowDialog(DialogIndex.DialogRate, null, null);
        h.Runner.Advance(0.4f);
        h.Rate._sliderStar!.value = value;
        h.Rate.RateOnclick();
        // The rated mark is already saved when RateOnclick returns, before the dialog has closed.
        Assert.True(h.Data.GetPlayerInfo().israte);
        Assert.Empty(h.Urls.Opened); // only after the shrink
        h.Runner.Advance(0.2f);
        Assert.Equal([store ? h.Config.Links.StoreUrl : h.Config.Links.FeedbackUrl], h.Urls.Opened);
        Assert.False(h.Rate.gameObject.activeSelf);
        // The saved player record and the flag in the settings manager are separate: rating
        // changes the first and leaves the second for this launch.
        Assert.False(h.Settings.isRate, "the launch's rated flag stays as it was");
    }

    [Fact]
    public void ARewardUnlocksTheItemForGoodUntilTheStoreIsCleared()
    {
        // One store serves all three launches below; everything else is new each time.
        var store = new FakeKeyValueStore();
        using (var h = new BootHarness(store))
        {
            h.BootToHome();
            h.PastSplash();
            h.Ads.isShowInter = false;
            h.OpenTestToy();
            // The video has to be loaded before the item is pressed, or the action would lead to
            // the fail message instead.
            h.RunUntil(() => h.Ads.IsRewardReady(), 5f);
            var item = h.Engine.FindObjectOfType<ItemCounter>()!;
            var unlock = item.GetComponent<ButtonRewardUnlock>()!;
            Assert.True(unlock.islock);
            Assert.True(unlock._spriteLock!.activeSelf);
            // The lock catches this press: it opens the message and the item's own listener does
            // not run.
            h.Click(item);
            Assert.Equal(0, item.presses);
            Assert.Same(h.Message, h.Dialogs.currentDialog);
            h.Runner.Advance(0.4f);
            Assert.Equal(ButtonRewardUnlock.LockedTitle, h.Message._txt_Title!.text);
            Assert.Equal(ButtonRewardUnlock.LockedBody, h.Message._txt_Body!.text);
            h.Click(h.Message.btn_Action!);
            var video = h.Presenter.Current!;
            // The reward is granted while the video is still on screen. Closing it before that
            // would test a different case.
            h.RunUntil(() => video.RewardGranted, 10f);
            h.Network.Close(video);
            h.Runner.Step(2);
            Assert.False(unlock.islock);
            Assert.False(unlock._spriteLock.activeSelf);
            Assert.Equal(BootHarness.TestLockKey, store.GetString(BootHarness.TestLockKey));
            // Time for the message to shrink away, so the next tap lands on the item.
            h.Runner.Advance(0.3f);
            h.Click(item);
            Assert.Equal(1, item.presses);
        }
        // The second launch finds the key in the store and the item is open from the start. No
        // pointer is used here, so there is no need to wait for the splash.
        using (var again = new BootHarness(store))
        {
            again.BootToHome();
            again.Ads.isShowInter = false;
            again.OpenTestToy();
            Assert.False(again.Engine.FindObjectOfType<ButtonRewardUnlock>()!.islock);
        }
        // With the key gone, the third launch locks the item again.
        store.DeleteAll();
        using (var cleared = new BootHarness(store))
        {
            cleared.BootToHome();
            cleared.Ads.isShowInter = false;
            cleared.OpenTestToy();
            Assert.True(cleared.Engine.FindObjectOfType<ButtonRewardUnlock>()!.islock);
        }
    }

    [Fact]
    public void NoVideoReadyShowsTheFailMessageAndTheItemStaysLocked()
    {
        var config = FrameHarness.TestConfig();
        // A fill rate of 0 means the simulated network never has a video to offer.
        config.Ads.Simulation.FillRate = 0;
        using var h = new BootHarness(config: config);
        h.BootToHome();
        h.PastSplash();
        h.OpenTestToy();
        var item = h.Engine.FindObjectOfType<ItemCounter>()!;
        h.Click(item);
        h.Runner.Advance(0.4f);
        h.Click(h.Message.btn_Action!);
        // Covers the first message shrinking and the second growing. Both use the same dialog
        // object, so only the texts and the hidden action button tell them apart.
        h.Runner.Advance(0.6f);
        Assert.Same(h.Message, h.Dialogs.currentDialog);
        Assert.Equal(ButtonRewardUnlock.FailTitle, h.Message._txt_Title!.text);
        Assert.Equal(ButtonRewardUnlock.FailBody, h.Message._txt_Body!.text);
        Assert.False(h.Message.btn_Action!.gameObject.activeSelf);
        Assert.True(item.GetComponent<ButtonRewardUnlock>()!.islock);
        Assert.False(h.Store.HasKey(BootHarness.TestLockKey));
    }

    [Fact]
    public void IsCanPlayAllFreesItemsOnTheFirstPress()
    {
        using var h = new BootHarness();
        h.BootToHome();
        h.PastSplash();
        // Set before the toy opens, because the lock mark must already be hidden before the first
        // press.
        h.Settings.IsCanPlayAll = true;
        h.Ads.isShowInter = false;
        h.OpenTestToy();
        var item = h.Engine.FindObjectOfType<ItemCounter>()!;
        Assert.False(item.GetComponent<ButtonRewardUnlock>()!._spriteLock!.activeSelf);
        h.Click(item);
        Assert.Equal(1, item.presses);
        Assert.Null(h.Dialogs.currentDialog);
    }
}
