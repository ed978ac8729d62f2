/*
 * Checks how the ad control paces, shows and reports ads by running the game's frame loop against
 * a simulated ad network. Tests build a FrameHarness, mostly through Started, and advance game
 * time so that the network can initialise and load. They then ask for an ad and read the
 * presenter, the callback counters or the log. Time is moved by stepping the runner, so the order
 * of Advance, show and close decides the outcome.
 */
using Zentopo.Game.App;
using Zentopo.Game.Services;

namespace Zentopo.Game.Tests.Services;

public sealed class AdsControlTests
{
    // 1/16 s frames keep game time exact, so the pacing edge can be hit to the frame.
    const float Frame = 0.0625f;

    /// <summary>
    /// The config callback edits the configuration before the harness is built from it, while
    /// configure is handed to StartFrame to edit the AppInfor values. The caller owns the returned
    /// harness and has to dispose it.
    /// </summary>
    static FrameHarness Started(Action<AppInfor>? configure = null, Action<GameConfig>? config = null)
    {
        var c = FrameHarness.TestConfig();
        config?.Invoke(c);
        var h = new FrameHarness(config: c, frameTime: Frame);
        h.StartFrame(configure);
        return h;
    }

    /// <summary>Waits out the countdown of the ad on screen and closes it.</summary>
    static void CloseShownAd(FrameHarness h)
    {
        var ad = h.Presenter.Current ?? throw new InvalidOperationException("no ad on screen");
        while (!ad.CanClose) h.Runner.Step();
        Assert.True(h.Network.Close(ad));
        h.Runner.Step();
    }

    [Fact]
    public void With_inter_start_0_the_first_press_may_show_an_interstitial_at_once()
    {
        using var h = Started();
        // 1.5 s is 24 frames, enough here for the network to start and load the first
        // interstitial; without the wait the request would find nothing loaded.
        h.Runner.Advance(1.5f);
        int calls = 0;

        h.Ads.Show_Interstitial(() => calls++);

        Assert.NotNull(h.Presenter.Current);
        Assert.Equal("TEST", h.Presenter.Current!.Creative.Label);
        Assert.Equal(0, calls);
        Assert.False(h.Network.Close(h.Presenter.Current), "closable only after the countdown");
        CloseShownAd(h);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void With_inter_start_1_nothing_shows_in_the_first_pause_after_start_up()
    {
        using var h = Started(app => app.inter_start = "1");
        int calls = 0;
        h.Runner.Advance(29f);

        h.Ads.Show_Interstitial(() => calls++);
        Assert.Null(h.Presenter.Current);
        // The difference brings the clock to 30.0625 s, one frame past the 30 s pause, whatever
        // time start-up has already used.
        h.Runner.Advance(30.0625f - h.Engine.Time.time);
        h.Ads.Show_Interstitial(() => calls++);

        Assert.NotNull(h.Presenter.Current);
        // The one call comes from the refused first press, which goes on at once; the second press
        // is still waiting for its ad to be closed.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_pause_is_strict_exactly_30_seconds_later_is_not_yet_due_a_frame_later_is()
    {
        using var h = Started();
        h.Runner.Advance(1.5f);
        h.Ads.Show_Interstitial(null);
        // The pause runs from the moment the ad is shown, not from its close, so the time is taken
        // before CloseShownAd spends the countdown.
        float shownAt = h.Ads._timeShowInters;
        CloseShownAd(h);
        h.Runner.Advance(shownAt + 30f - h.Engine.Time.time);
        Assert.Equal(shownAt + 30f, h.Engine.Time.time);

        h.Ads.Show_Interstitial(null);
        Assert.Null(h.Presenter.Current);
        // At exactly 30 s the request was refused; this frame makes the elapsed time 30.0625 s and
        // the same request passes. A refused request therefore does not restart the pause.
        h.Runner.Step();
        h.Ads.Show_Interstitial(null);

        Assert.NotNull(h.Presenter.Current);
    }

    [Fact]
    public void Two_openings_20_seconds_apart_show_one_ad_and_both_go_on()
    {
        using var h = Started();
        h.Runner.Advance(1.5f);
        int first = 0, second = 0;

        h.Ads.Show_Interstitial(() => first++);
        CloseShownAd(h);
        // The 3 s countdown plus these 20 s gives roughly 23 s since the first ad appeared, still
        // under 30 s, so the second request gets its callback without an ad.
        h.Runner.Advance(20f);
        h.Ads.Show_Interstitial(() => second++);

        Assert.Equal((1, 1), (first, second));
        Assert.Single(h.Presenter.Presented);
    }

    /// <summary>
    /// "NaN" and "-5" parse as numbers yet still fall back, so a successful parse is not enough:
    /// the value must also be usable as a pause. Surrounding spaces are accepted, as " 45 " gives
    /// 45.
    /// </summary>
    [Theory]
    [InlineData("abc", 30f)]
    [InlineData("", 30f)]
    [InlineData("NaN", 30f)]
    [InlineData("-5", 30f)]
    [InlineData(" 45 ", 45f)]
    [InlineData("12.5", 12.5f)]
    public void The_pause_comes_from_inter_delay_and_falls_back_to_30(string interDelay, float expected)
    {
        using var h = Started(app => app.inter_delay = interDelay);
        Assert.Equal(expected, h.Ads.DefaultTimeShow);
    }

    public enum InterCase
    {
        Ready,
        NotLoaded,
        SwitchedOff,
        DisplayFailed,
        NotDue,
        NoProvider,
        AlreadyShowing,
    }

    [Theory]
    [InlineData(InterCase.Ready)]
    [InlineData(InterCase.NotLoaded)]
    [InlineData(InterCase.SwitchedOff)]
    [InlineData(InterCase.DisplayFailed)]
    [InlineData(InterCase.NotDue)]
    [InlineData(InterCase.NoProvider)]
    [InlineData(InterCase.AlreadyShowing)]
    public void Every_Show_Interstitial_calls_back_exactly_once(InterCase c)
    {
        var config = FrameHarness.TestConfig();
        config.Ads.Simulation.InterstitialCloseDelaySeconds = 0;
        using var h = new FrameHarness(config: config, frameTime: Frame);
        // The start-up steps are called by hand so that Ads.Init can be left out for NoProvider.
        // InitData comes first because the lines below edit the app info, and those edits must be
        // in place before Ads.Init.
        h.Data.InitData(null);
        h.Settings.Initilize(null);
        if (c == InterCase.SwitchedOff) h.Data.GetAppInfo().admob_show_inter = "0";
        if (c == InterCase.NotDue) h.Data.GetAppInfo().inter_start = "1";
        if (c == InterCase.AlreadyShowing) h.Ads.DefaultTimeShow = 0;
        if (c != InterCase.NoProvider) h.Ads.Init(null);
        // After Init the pause holds the value from inter_delay, so it is set to 0 here; otherwise
        // pacing alone could refuse the second request and the case would not test an ad already
        // on screen.
        if (c == InterCase.AlreadyShowing) h.Ads.DefaultTimeShow = 0;
        if (c != InterCase.NotLoaded) h.Runner.Advance(1.5f);
        if (c == InterCase.DisplayFailed) h.Network.FailNextDisplays(AdFormat.Interstitial);
        int calls = 0, earlier = 0;
        if (c == InterCase.AlreadyShowing)
        {
            h.Ads.Show_Interstitial(() => earlier++);
            h.Runner.Step();
        }

        h.Ads.Show_Interstitial(() => calls++);
        // 200 frames are 12.5 s of game time. Closing whatever becomes closable lets pending
        // callbacks arrive, and running on well past that would expose a second one.
        for (int i = 0; i < 200; i++)
        {
            if (h.Presenter.Current is { CanClose: true } ad) h.Network.Close(ad);
            h.Runner.Step();
        }

        Assert.Equal(1, calls);
        if (c == InterCase.AlreadyShowing) Assert.Equal(1, earlier);
        Assert.Null(h.Presenter.Current);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_calls_done_once_and_restarts_the_pause()
    {
        using var h = Started();
        h.Ads.LoadRewardedAd();
        h.Runner.Advance(1.5f);
        Assert.True(h.Ads.IsRewardReady());
        int done = 0, fail = 0;

        h.Ads.Show_Reward(() => done++, () => fail++);
        float shownAt = h.Engine.Time.time;
        var video = h.Presenter.Current!;
        Assert.Equal(AdFormat.Rewarded, video.Format);
        Assert.Equal(5, video.SecondsLeft);
        // The extra 0.0625 s goes one frame past the 5 s video. Done has run by then, before the
        // ad is closed, so the reward depends on watching and not on the close.
        h.Runner.Advance(5.0625f);
        Assert.Equal(1, done);
        CloseShownAd(h);
        h.Runner.Advance(2f);

        Assert.Equal((1, 0), (done, fail));
        // Showing a video also restarts the interstitial pause, counted from when the video
        // appeared rather than from its close about 5 s later.
        Assert.Equal(shownAt, h.Ads._timeShowInters);
        Assert.Contains("Rewarded ad dismissed", h.Logs);
        Assert.True(h.Ads.IsRewardReady(), "the next video is loaded after the close");
    }

    /// <summary>
    /// Only 2 of the 5 seconds are watched. The further 10 s make sure neither callback arrives
    /// late, so callers of Show_Reward cannot count on one of the two running.
    /// </summary>
    [Fact]
    public void A_rewarded_video_closed_early_ends_in_neither_callback()
    {
        using var h = Started();
        h.Ads.LoadRewardedAd();
        h.Runner.Advance(1.5f);
        int done = 0, fail = 0;

        h.Ads.Show_Reward(() => done++, () => fail++);
        h.Runner.Advance(2f);
        Assert.True(h.Network.Close(h.Presenter.Current!));
        h.Runner.Advance(10f);

        Assert.Equal((0, 0), (done, fail));
        Assert.Contains("Rewarded ad dismissed", h.Logs);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_video_that_is_not_ready_or_fails_to_show_calls_fail_once(bool loadedButFails)
    {
        using var h = Started();
        if (loadedButFails)
        {
            h.Ads.LoadRewardedAd();
            h.Runner.Advance(1.5f);
            h.Network.FailNextDisplays(AdFormat.Rewarded);
        }
        int done = 0, fail = 0;

        h.Ads.Show_Reward(() => done++, () => fail++);
        h.Runner.Advance(10f);

        Assert.Equal((0, 1), (done, fail));
        Assert.Null(h.Presenter.Current);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, "Interstitial failed to load with error code: No fill")]
    [InlineData(AdFormat.Rewarded, "Rewarded ad failed to load with error code: NoFill")]
    public void Load_failures_back_off_2_4_8_16_32_64_64_and_a_success_resets_it(AdFormat format, string line)
    {
        var config = FrameHarness.TestConfig();
        config.Ads.Simulation.InitLatencySeconds = 0.5;
        using var h = new FrameHarness(config: config, frameTime: Frame);
        var failures = new List<float>();
        var events = format == AdFormat.Interstitial ? h.Network.Interstitial : h.Network.Rewarded;
        events.OnAdLoadFailedEvent += (_, _) => failures.Add(h.Engine.Time.unscaledTime);
        // Seven failures are queued, so the eighth request succeeds. The waits add up to 190 s,
        // which the 300 s advance below covers with room for load times.
        h.Network.FailNextLoads(format, 7);
        h.StartFrame();
        h.Runner.Advance(1f);
        if (format == AdFormat.Rewarded) h.Ads.LoadRewardedAd();

        h.Runner.Advance(300f);
        var requests = h.Network.LoadRequests.Where(r => r.format == format).Select(r => r.time).ToList();
        // Failure i is answered by request i + 1, so each difference is the wait alone, without
        // the time the load took to fail.
        var waits = failures.Select((t, i) => requests[i + 1] - t).ToList();

        Assert.Equal(new float[] { 2, 4, 8, 16, 32, 64, 64 }, waits);
        Assert.Equal(8, requests.Count);
        Assert.Contains(line, h.Logs);

        // After a success the next failure waits 2 s again.
        h.Network.FailNextLoads(format, 1);
        if (format == AdFormat.Interstitial) h.Ads.Show_Interstitial(null);
        else h.Ads.Show_Reward(null, null);
        CloseShownAd(h);
        h.Runner.Advance(10f);
        requests = h.Network.LoadRequests.Where(r => r.format == format).Select(r => r.time).ToList();
        // The last failure is the eighth and the last request is its retry. Had the earlier
        // success not reset the count, the gap would be 64 s.
        Assert.Equal(2f, requests[^1] - failures[^1]);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_banner_asked_for_before_it_loads_shows_when_it_loads_unless_hidden_again(bool hideBeforeLoad, bool visible)
    {
        using var h = Started();
        h.Runner.Step();

        h.Ads.Show_Banner_OnGame();
        if (hideBeforeLoad) h.Ads.Hide_Banner_OnGame();
        Assert.Null(h.Presenter.VisibleBanner);
        h.Runner.Advance(1.5f);

        Assert.Equal(visible, h.Presenter.VisibleBanner is not null);
        var banner = h.Network.GetBanner(h.Config.Ads.BannerAdUnitId)!;
        Assert.Equal((BannerPosition.BottomCenter, true, 0f), (banner.Position, banner.IsAdaptive, banner.BackgroundColor.r));
    }

    [Fact]
    public void A_loaded_banner_shows_and_hides_at_once_and_stays_off_when_switched_off()
    {
        using var h = Started();
        h.Runner.Advance(1.5f);
        h.Ads.Show_Banner_OnGame();
        Assert.NotNull(h.Presenter.VisibleBanner);
        h.Ads.Hide_Banner_OnGame();
        Assert.Null(h.Presenter.VisibleBanner);

        using var off = Started(app => app.admob_show_banner = "0");
        off.Runner.Advance(1.5f);
        off.Ads.Show_Banner_OnGame();
        off.Runner.Advance(1.5f);
        Assert.Null(off.Presenter.VisibleBanner);
    }

    [Fact]
    public void Every_paid_impression_reaches_the_attribution_service_in_USD()
    {
        using var h = Started();
        h.Analytics._currentType = AnalyticsType.All;
        h.Analytics.Initilize();
        h.Runner.Advance(1.5f);

        h.Ads.Show_Interstitial(null);
        h.Runner.Step();
        h.Ads.Show_Banner_OnGame();
        h.Runner.Step();

        // Other kinds of record share this file, so only the ad_revenue lines are kept; they stand
        // in the order of the impressions, interstitial first.
        var revenue = h.Lines(AnalyticsEnvironment.AnalyticsFolder, AttributionService.FileName)
            .Where(l => l.GetProperty("kind").GetString() == "ad_revenue").ToList();
        Assert.Equal(new[] { h.Config.Ads.InterstitialAdUnitId, h.Config.Ads.BannerAdUnitId }, revenue.Select(r => r.GetProperty("ad_unit").GetString()));
        Assert.All(revenue, r =>
        {
            Assert.Equal("USD", r.GetProperty("currency").GetString());
            Assert.Equal(SimulatedAdNetwork.NetworkName, r.GetProperty("network").GetString());
            Assert.Equal(AttributionAdRevenue.SourceSimulatedMediation, r.GetProperty("source").GetString());
            Assert.True(r.GetProperty("revenue").GetDouble() > 0);
        });
    }

    [Fact]
    public void The_sdk_key_never_reaches_the_log_and_a_malformed_key_leaves_ads_off()
    {
        using var h = Started(config: c => c.Ads.SdkKey = new Secret("short"));
        h.Runner.Advance(3f);
        int calls = 0;

        h.Ads.Show_Interstitial(() => calls++);

        Assert.Equal(1, calls);
        Assert.False(h.Network.IsInitialized);
        Assert.Contains("Ad network: the SDK key is missing or malformed; ads stay off.", h.Runner.Errors);
        Assert.DoesNotContain(h.Logs, l => l.Contains("short", StringComparison.Ordinal));
    }

    /// <summary>
    /// The seconds shown are rounded up: 2.5 s into a 3 s countdown leaves 0.5 s, shown as 1. An
    /// interstitial offers its close button only once the countdown is over, a rewarded video from
    /// the start.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, 0f, "You can close this in 3", false)]
    [InlineData(AdFormat.Interstitial, 2.5f, "You can close this in 1", false)]
    [InlineData(AdFormat.Interstitial, 3.25f, "", true)]
    [InlineData(AdFormat.Rewarded, 0f, "Reward in 5", true)]
    [InlineData(AdFormat.Rewarded, 4.25f, "Reward in 1", true)]
    [InlineData(AdFormat.Rewarded, 5.25f, "Reward earned", true)]
    public void The_overlay_counts_down_and_offers_its_close_button(AdFormat format, float after, string countdown, bool closeButton)
    {
        using var h = Started();
        if (format == AdFormat.Rewarded) h.Ads.LoadRewardedAd();
        h.Runner.Advance(1.5f);
        if (format == AdFormat.Interstitial) h.Ads.Show_Interstitial(null);
        else h.Ads.Show_Reward(null, null);
        var ad = h.Presenter.Current!;

        h.Runner.Advance(after);

        Assert.Equal((countdown, closeButton), (ad.CountdownText, ad.ShowsCloseButton));
    }
}
