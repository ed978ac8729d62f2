/*
 * Drives the whole game through BootHarness at its awkward moments: quitting, Escape, and presses
 * that land while a view switch or scene load is under way. A test boots to the home screen, acts
 * through input, button handlers or Quit, then reads the saved player data, the recorded
 * notification calls, or the active view and scene. Time moves only as the runner or pointer steps
 * frames, so results that need a fade or load are checked after Advance, Step or RunUntil. The
 * text and hour test builds NotificationMgr directly instead, to repeat its draw cheaply.
 */
using System.Text.Json;
using Zentopo.Engine;
using Zentopo.Game.App;
using Zentopo.Game.UI;
using Zentopo.Testing.Fakes;

namespace Zentopo.Game.Tests.UI;

public sealed class QuitBackAndRobustnessTests
{
    /// <summary>
    /// Reads what has reached the store, not the live player info, so a change that was never saved
    /// shows up here. Clone detaches the element from its JsonDocument.
    /// </summary>
    static JsonElement StoredInfo(FakeKeyValueStore store) =>
        JsonDocument.Parse(store.GetString(DataPath.DataKey)).RootElement.GetProperty("info").Clone();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void QuitCountsTheSessionAndLeavesExactlyOneEveningReminder(int seed)
    {
        var store = new FakeKeyValueStore();
        using var h = new BootHarness(store, seed: seed);
        // 23:15 is later than every reminder hour (18 to 21), yet the fire time expected below is
        // still on 6 May: the date is that of the quit, not the next evening.
        h.LocalClock.LocalNow = new DateTime(2026, 5, 6, 23, 15, 0, DateTimeKind.Local);
        // A reminder left by an earlier run.
        h.Notifications.CreateChannel(NotificationMgr.ChannelId, "", "", 4);
        // This call and the CreateChannel before it are the first two entries in Calls, which the
        // final check skips.
        h.Notifications.Schedule(new Engine.Services.ScheduledNotification(0, NotificationMgr.ChannelId, "old", "old", "icon_0", "icon_1", DateTime.MinValue, TimeSpan.FromDays(1)));
        h.BootToHome();
        Assert.True(StoredInfo(store).GetProperty("isfirstplay").GetBoolean());
        h.Engine.Quit();
        h.Engine.Quit(); // the close button after Ctrl+Q: the quit step runs once
        var info = StoredInfo(store);
        Assert.False(info.GetProperty("isfirstplay").GetBoolean());
        Assert.Equal(1, info.GetProperty("seasonumber").GetInt32());

        var n = Assert.Single(h.Notifications.Scheduled);
        Assert.Equal(NotificationMgr.ChannelId, n.ChannelId);
        Assert.Equal("Zentopo", n.Title);
        Assert.Contains(n.Text, NotificationMgr.Texts);
        Assert.Equal(("icon_0", "icon_1"), (n.SmallIcon, n.LargeIcon));
        Assert.Equal(new DateTime(2026, 5, 6), n.FireTime.Date);
        Assert.InRange(n.FireTime.Hour, 18, 21);
        // Only a whole hour passes: 19:00 leaves zero, while 19:30 would leave thirty minutes.
        Assert.Equal(TimeSpan.Zero, n.FireTime.TimeOfDay - TimeSpan.FromHours(n.FireTime.Hour));
        Assert.Equal(TimeSpan.FromDays(1), n.RepeatInterval);
        Assert.Equal(4, h.Notifications.Channels[NotificationMgr.ChannelId].importance);
        // One delete, create, schedule run after two Quit calls shows that the second added
        // nothing. The order matters too: the channel is dropped before it is made again and used.
        Assert.Equal(["delete daily_notify", "create daily_notify", "schedule daily_notify"], h.Notifications.Calls.Skip(2));
    }

    [Fact]
    public void EveryTextAndHourComesUpOverManyQuits()
    {
        var texts = new HashSet<string>();
        var hours = new HashSet<int>();
        // One generator serves all the rounds, so its draws move on. A new one seeded with 7 in
        // each round would repeat the same pick.
        var random = new GameRandom(7);
        var notes = new Testing.RecordingNotifications();
        for (int i = 0; i < 300; i++)
        {
            var mgr = new NotificationMgr(notes, random, new DateTime(2026, 1, 1, 9, 0, 0));
            var record = Assert.Single(mgr.listnotifies).Value;
            texts.Add(record.content);
            hours.Add(record.time_hours);
            Assert.True(record.isRepeat);
        }
        Assert.Equal(NotificationMgr.Texts.ToHashSet(), texts);
        Assert.Equal([18, 19, 20, 21], hours.Order());
        // Each constructor schedules a reminder, but after 300 of them one is left, so a new
        // manager replaces what the last one scheduled.
        Assert.Single(notes.Scheduled);
    }

    [Fact]
    public void TheReminderCanBeSwitchedOffInTheConfiguration()
    {
        var config = FrameHarness.TestConfig();
        config.Reminder.Enabled = false;
        using var h = new BootHarness(config: config);
        h.Notifications.CreateChannel(NotificationMgr.ChannelId, "", "", 4);
        h.Notifications.Schedule(new Engine.Services.ScheduledNotification(0, NotificationMgr.ChannelId, "old", "old", "icon_0", "icon_1", DateTime.MinValue, TimeSpan.FromDays(1)));
        h.BootToHome();
        h.Engine.Quit();
        // Switching the reminder off also clears the one left by an earlier run; it does not
        // merely stop a new one. The session is still counted.
        Assert.Empty(h.Notifications.Scheduled);
        Assert.Equal(1, StoredInfo(h.Store).GetProperty("seasonumber").GetInt32());
    }

    [Fact]
    public void EscapeGoesHomeFromAToyClosesADialogAndDoesNothingOnTheHomeScreen()
    {
        using var h = new BootHarness();
        h.BootToHome();
        h.Ads.isShowInter = false;
        h.Runner.Input.KeyDown(KeyCode.Escape);
        h.Runner.Step();
        h.Runner.Input.KeyUp(KeyCode.Escape);
        // 1.2 seconds is longer than a full view switch, which takes about one, so a switch
        // wrongly started by Escape would have shown itself by now.
        h.Runner.Advance(1.2f);
        Assert.Same(h.Home, h.Views._nowView);
        Assert.Equal(HomeScene.Name, h.ActiveScene);
        Assert.False(h.Views.IsSwitching);

        h.OpenTestToy();
        h.Dialogs.ShowDialog(DialogIndex.DialogMessage, new DialogMessageParam { _title = "x" }, null);
        h.Runner.Advance(0.4f);
        h.Runner.Input.KeyDown(KeyCode.Escape);
        h.Runner.Step();
        h.Runner.Input.KeyUp(KeyCode.Escape);
        h.Runner.Advance(0.3f);
        Assert.Null(h.Dialogs.currentDialog);
        Assert.False(h.Message.gameObject.activeSelf);
        // The first Escape is used up by the dialog and the play view stays. Only the second,
        // below, goes home.
        Assert.Same(h.Play, h.Views._nowView);

        h.Runner.Input.KeyDown(KeyCode.Escape);
        h.Runner.Step();
        h.Runner.Input.KeyUp(KeyCode.Escape);
        h.RunUntil(() => h.ActiveScene == HomeScene.Name && !h.Loading.IsLoading && !h.Views.IsSwitching);
        Assert.Same(h.Home, h.Views._nowView);
        Assert.Empty(h.Runner.Errors);
    }

    [Fact]
    public void DoublePressesAndPressesDuringFadesAndLoadsOpenAndLeaveOnce()
    {
        using var h = new BootHarness();
        h.BootToHome();
        h.PastSplash();
        h.Ads.isShowInter = false;
        int loads = 0;
        // Subscribed after boot, so the home scene's first load is not in the count.
        h.Engine.SceneManager.sceneLoaded += _ => loads++;
        var button = h.ToyButton(FrameTemplates.HomeToys()[0].NameChange);
        var at = BootHarness.Centre(button);
        // A double click, then presses every frame through the switch and the load.
        h.Pointer.QuickTap(at);
        h.Pointer.QuickTap(at);
        Assert.True(h.Loading.IsLoading);
        // No Step is called here: the frames move on inside QuickTap. The limit of 600 passes
        // turns a switch or load that never ends into a failure with its state, not a hang.
        for (int i = 0; h.Views.IsSwitching || h.Loading.IsLoading; i++)
        {
            Assert.True(i < 600, $"still busy: switching {h.Views.IsSwitching}, loading {h.Loading.IsLoading}, view {h.Views._nowView?.name}, scene {h.ActiveScene}");
            // Still busy here: none of these may start anything.
            button.OnPress();
            h.Play.OnHomeButton();
            // Alternates between the two views' buttons, since either view may be the one on
            // screen during the switch.
            h.Pointer.QuickTap(i % 2 == 0 ? at : BootHarness.Centre(h.Play.btn_Home!));
        }
        h.RunUntil(() => !h.Loading.IsLoading && !h.Views.IsSwitching);
        Assert.Equal(1, loads);
        Assert.Same(h.Play, h.Views._nowView);

        h.Play.OnHomeButton();
        h.Play.OnHomeButton();
        h.RunUntil(() => !h.Loading.IsLoading && !h.Views.IsSwitching);
        // One load for the toy and one for home: the second OnHomeButton call came during the
        // switch and started nothing.
        Assert.Equal(2, loads);
        Assert.Same(h.Home, h.Views._nowView);
        Assert.Empty(h.Runner.Errors);
    }

    [Fact]
    public void QuittingDuringALoadSavesAndDoesNotFault()
    {
        using var h = new BootHarness();
        h.BootToHome();
        h.Ads.isShowInter = false;
        h.ToyButton(FrameTemplates.HomeToys()[0].NameChange).OnPress();
        h.Runner.Step(3);
        Assert.True(h.Loading.IsLoading);
        h.Engine.Quit();
        // Frames after Quit give the unfinished load a chance to raise an error, which the last
        // check would catch.
        h.Runner.Step(3);
        Assert.Equal(1, StoredInfo(h.Store).GetProperty("seasonumber").GetInt32());
        Assert.Single(h.Notifications.Scheduled);
        Assert.Empty(h.Runner.Errors);
    }
}
