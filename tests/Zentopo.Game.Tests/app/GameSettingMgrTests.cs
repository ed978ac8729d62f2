/*
 * Checks how the settings manager works on top of the player record stored under DataPath.DataKey.
 * Each test builds a FrameHarness, loads the record with Data.InitData and then calls
 * Settings.Initilize, which takes its flags from the loaded data. The tests change a flag through
 * IsSoundOn or IsVibration, then look at the lower-case flags, the stored JSON, the handlers in
 * OnSoundChange or the haptic pulses. The session count test runs two harnesses on one store, so
 * that the second acts as a later launch.
 */
using Zentopo.Game.App;
using Zentopo.Game.Services;
using Zentopo.Testing.Fakes;

namespace Zentopo.Game.Tests.App;

public sealed class GameSettingMgrTests
{
    /// <summary>
    /// Data must be loaded before the settings are initialised, since the settings read the record.
    /// Passing a store lets a test start from what an earlier harness saved. The caller disposes
    /// the harness.
    /// </summary>
    static FrameHarness Started(FakeKeyValueStore? store = null)
    {
        var h = new FrameHarness(store);
        h.Data.InitData(null);
        h.Settings.Initilize(null);
        return h;
    }

    [Fact]
    public void A_new_player_has_sound_on_and_vibration_off_although_both_read_on_before_initialisation()
    {
        using var h = new FrameHarness();
        // Vibration reads true here but false after the two calls below, so the later value can
        // only have come from the first-run record.
        Assert.Equal((true, true, false), (h.Settings.isSoundOn, h.Settings.isVibration, h.Settings.IsCanPlayAll));

        h.Data.InitData(null);
        h.Settings.Initilize(null);

        Assert.Equal((true, false, true, false), (h.Settings.isSoundOn, h.Settings.isVibration, h.Settings.isFirstPlay, h.Settings.isRate));
    }

    [Fact]
    public void Turning_sound_off_runs_the_handlers_in_order_while_they_still_see_the_old_value()
    {
        using var h = Started();
        var seen = new List<string>();
        bool muted = false;
        h.Settings.OnSoundChange.Add(() => seen.Add("first:" + h.Settings.isSoundOn));
        h.Settings.OnSoundChange.Add(() =>
        {
            // Runs inside the handler, so it captures the value from before the change: true,
            // although sound is being turned off.
            muted = h.Settings.isSoundOn;
            seen.Add("second:" + h.Settings.isSoundOn);
        });

        h.Settings.IsSoundOn = false;

        Assert.Equal(new[] { "first:True", "second:True" }, seen);
        Assert.True(muted);
        Assert.False(h.Settings.isSoundOn);
        Assert.False(h.Data.GetPlayerInfo().sound);
        Assert.Contains("\"sound\":false", h.Store.GetString(DataPath.DataKey));
    }

    [Fact]
    public void Setting_a_flag_to_the_value_it_has_writes_nothing_and_calls_no_handler()
    {
        using var h = Started();
        int calls = 0;
        h.Settings.OnSoundChange.Add(() => calls++);
        // Loading a first-run record already writes to the store, so the count is taken after
        // start-up and compared, not expected to be zero.
        int writes = h.Store.Writes;

        // Sound on and vibration off are the first-run values, so neither assignment changes
        // anything.
        h.Settings.IsSoundOn = true;
        h.Settings.IsVibration = false;

        Assert.Equal(0, calls);
        Assert.Equal(writes, h.Store.Writes);
    }

    [Fact]
    public void Vibration_gates_the_haptic_pulse_and_never_calls_the_sound_handlers()
    {
        using var h = Started();
        int soundCalls = 0;
        h.Settings.OnSoundChange.Add(() => soundCalls++);

        h.Settings.Play_Haptic_Medium();
        h.Settings.IsVibration = true;
        h.Settings.Play_Haptic_Medium();
        h.Settings.IsVibration = false;
        h.Settings.Play_Haptic_Medium();

        // Of the three calls only the middle one is made with vibration on, hence a single pulse.
        Assert.Same(h.Settings, Assert.Single(h.Haptics.Pulses));
        Assert.Equal(0, soundCalls);
        Assert.Contains("\"vibrate\":false", h.Store.GetString(DataPath.DataKey));
    }

    [Fact]
    public void A_failing_handler_stops_the_rest_is_reported_and_the_change_is_still_stored()
    {
        using var h = Started();
        h.Crash.OnSendMetadata(new InvalidOperationException("warm-up")); // the reporter exists before the toggle
        bool laterRan = false;
        h.Settings.OnSoundChange.Add(() => throw new InvalidOperationException("toy objects are gone"));
        h.Settings.OnSoundChange.Add(() => laterRan = true);

        h.Settings.IsSoundOn = false;

        Assert.False(laterRan);
        Assert.False(h.Settings.isSoundOn);
        Assert.Contains("\"sound\":false", h.Store.GetString(DataPath.DataKey));
        // The last line is read because the warm-up exception went to the same reporter earlier.
        var reports = h.Lines(AnalyticsEnvironment.CrashFolder, CrashReporterService.FileName);
        Assert.Equal("toy objects are gone", reports[^1].GetProperty("message").GetString());
    }

    [Fact]
    public void ClearListernerOnSoundChange_empties_the_handlers()
    {
        using var h = Started();
        int calls = 0;
        h.Settings.OnSoundChange.Add(() => calls++);

        h.Settings.ClearListernerOnSoundChange();
        h.Settings.IsSoundOn = false;

        Assert.Equal(0, calls);
    }

    /// <summary>
    /// In these rows the result is true when the switch trims to "0" and the version trims to
    /// something other than "1". For example " 0 " with "2" gives true, while "0" with " 1 " gives
    /// false because the version is trimmed to "1" first.
    /// </summary>
    [Theory]
    [InlineData(" 0 ", "2", true)]
    [InlineData("0", "1", false)]
    [InlineData("0", " 1 ", false)]
    [InlineData("1", "2", false)]
    [InlineData("", "2", false)]
    [InlineData("0\t", "\t7\n", true)]
    public void IsCanPlayAll_comes_from_the_trimmed_reward_switch_and_version(string showReward, string versionCode, bool expected)
    {
        using var h = new FrameHarness();
        h.Data.InitData(null);
        var app = h.Data.GetAppInfo();
        // The fields are set on the live app record, without a save, and before Initilize, which
        // works out IsCanPlayAll from them.
        app.admob_show_reward = showReward;
        app.version_code = versionCode;

        h.Settings.Initilize(null);

        Assert.Equal(expected, h.Settings.IsCanPlayAll);
    }

    [Fact]
    public void The_session_count_counts_this_launch_once_per_run()
    {
        var store = new FakeKeyValueStore();
        using (var first = Started(store))
        {
            Assert.Equal(1, first.Settings.NumberGameSession);
            Assert.Equal(1, EngineAnalyticsMgr.SessionCount(first.Engine));
        }
        using var second = Started(store);
        // One launch kept in the store plus this one makes 2. Reading the count twice in the first
        // run added nothing to it.
        Assert.Equal(2, second.Settings.NumberGameSession);
    }
}
