/*
 * Load and show methods decide their outcome at once, but hand the event that reports it to
 * Schedule as a closure. OnFrameStart is the pump: it advances the ad on screen, grants its
 * reward, refreshes banners and then runs the closures that are due. Loads asked for before
 * initialisation wait in _deferred and are replayed by the closure that completes it.
 * Interstitials and rewarded ads share one path and the single Showing slot, while banners keep
 * their own state in _banners and retry or refresh on timers. The collections have no locks, so
 * calls belong on the thread that runs the frames.
 */
using System.Text.RegularExpressions;
using Zentopo.Engine;
using Zentopo.Game.App;

namespace Zentopo.Game.Services;

/// <summary>
/// Our own ad network, behaving like a mediation SDK: initialise with a key, then per format
/// load (with latency), ready test, show and hide, and the events that follow. Fill, latency and
/// failures come from the configuration; in test mode every ad is labelled "TEST", latencies have
/// no jitter and fill and display failures follow their rates as an even, repeatable pattern.
/// Time is unscaled (the network does not slow down with the game). Events are raised on the
/// main thread at the start of a frame, never inside the call that caused them.
/// </summary>
public sealed partial class SimulatedAdNetwork : EngineSystem
{
    public const string NetworkName = "Zentopo Ad Exchange";
    /// <summary>
    /// Counted from the failure event, not from the request. Only banners retry by themselves;
    /// after a failed full-screen load the caller has to ask again.
    /// </summary>
    public const float BannerRetrySeconds = 10f;

    static readonly (string title, string body)[] Promotions =
    {
        ("Bubble Wrap", "Pop every bubble, slowly, one by one."),
        ("Pop-it", "Press the domes down, flip it, press them again."),
        ("Spinner", "One flick, and watch it turn."),
        ("Breathing Guide", "In for four, hold, out for four."),
        ("Slime", "Stretch it, poke it, let it settle."),
        ("Sound Mixer", "Rain, sea and a crackling fire, mixed your way."),
    };

    /// <summary>
    /// Unsorted; RunDue picks and sorts what is due. The due value is an absolute unscaled time,
    /// and order settles ties.
    /// </summary>
    readonly List<(float due, long order, Action action)> _scheduled = new();
    readonly List<Action> _deferred = new();
    /// <summary>
    /// An entry appears when a load completes and is taken out by the next show attempt, so one
    /// load serves one attempt.
    /// </summary>
    readonly Dictionary<string, AdInfo> _readyInterstitials = new(StringComparer.Ordinal);
    readonly Dictionary<string, AdInfo> _readyRewarded = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds Key values rather than bare ids, so the same unit id can be loading as an interstitial
    /// and as a rewarded ad at once.
    /// </summary>
    readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    readonly Dictionary<string, BannerState> _banners = new(StringComparer.Ordinal);
    /// <summary>
    /// Impression writes an entry and HideBanner removes it, so a hidden banner does not refresh.
    /// </summary>
    readonly Dictionary<string, float> _bannerRefreshDue = new(StringComparer.Ordinal);
    readonly Dictionary<AdFormat, Queue<AdErrorCode>> _injectedLoadFailures = new();
    readonly Dictionary<AdFormat, int> _injectedDisplayFailures = new();
    /// <summary>
    /// Decisions made so far per format. The count before each decision is the trial number given
    /// to Happens, and injected failures use up a number too.
    /// </summary>
    readonly Dictionary<AdFormat, int> _loadCount = new();
    readonly Dictionary<AdFormat, int> _displayCount = new();
    long _order;
    int _creativeIndex;
    string? _sdkKey;
    bool _initialising;

    /// <summary>
    /// Works on a clone, so assigning to the object passed in does not alter this network. Settings
    /// is read again at each decision.
    /// </summary>
    public SimulatedAdNetwork(AdSimulationSettings settings) => Settings = settings.Clone();

    /// <summary>The network of the game on this engine, set up from the configuration on first use.</summary>
    public static SimulatedAdNetwork Of(GameEngine engine) =>
        engine.GetOrAddSystem(() => new SimulatedAdNetwork(GameConfig.Of(engine).Ads.Simulation));

    public AdSimulationSettings Settings { get; }
    /// <summary>
    /// The presenter is looked up at each call, so replacing it while an ad is up sends the Dismiss
    /// to the new one.
    /// </summary>
    public IAdPresenter Presenter { get; set; } = new HeadlessAdPresenter();
    public bool IsInitialized { get; private set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public AdShowing? Showing { get; private set; }

    /// <summary>Every load request, with the unscaled time it was made.</summary>
    public List<(AdFormat format, string adUnitId, float time)> LoadRequests { get; } = new();

    float Now => Engine.Time.unscaledTime;

    // ------------------------------------------------------------------ events

    public event Action? OnSdkInitializedEvent;

    /// <summary>The events of one ad format.</summary>
    public sealed class FormatEvents
    {
        /// <summary>
        /// For banners this is raised on each refresh as well as on the first load.
        /// </summary>
        public event Action<string, AdInfo>? OnAdLoadedEvent;
        public event Action<string, AdError>? OnAdLoadFailedEvent;
        public event Action<string, AdInfo>? OnAdDisplayedEvent;
        /// <summary>
        /// The AdInfo is null when no loaded ad was taken (another is showing, or none is ready)
        /// and set when a taken ad failed to display.
        /// </summary>
        public event Action<string, AdError, AdInfo?>? OnAdDisplayFailedEvent;
        public event Action<string, AdInfo>? OnAdClickedEvent;
        public event Action<string, AdInfo>? OnAdHiddenEvent;
        /// <summary>
        /// Raised while the ad is still on screen, as soon as its duration has passed, and so
        /// before its hidden event.
        /// </summary>
        public event Action<string, AdReward, AdInfo>? OnAdReceivedRewardEvent;
        public event Action<string, AdInfo>? OnAdRevenuePaidEvent;

        /// <summary>
        /// C# lets only the declaring class invoke an event, so the network raises them through
        /// these methods. Without subscribers they do nothing.
        /// </summary>
        internal void Loaded(string id, AdInfo i) => OnAdLoadedEvent?.Invoke(id, i);
        internal void LoadFailed(string id, AdError e) => OnAdLoadFailedEvent?.Invoke(id, e);
        internal void Displayed(string id, AdInfo i) => OnAdDisplayedEvent?.Invoke(id, i);
        internal void DisplayFailed(string id, AdError e, AdInfo? i) => OnAdDisplayFailedEvent?.Invoke(id, e, i);
        internal void Clicked(string id, AdInfo i) => OnAdClickedEvent?.Invoke(id, i);
        internal void Hidden(string id, AdInfo i) => OnAdHiddenEvent?.Invoke(id, i);
        internal void Reward(string id, AdReward r, AdInfo i) => OnAdReceivedRewardEvent?.Invoke(id, r, i);
        internal void RevenuePaid(string id, AdInfo i) => OnAdRevenuePaidEvent?.Invoke(id, i);
    }

    public FormatEvents Interstitial { get; } = new();
    public FormatEvents Rewarded { get; } = new();
    public FormatEvents Banner { get; } = new();

    FormatEvents EventsOf(AdFormat f) => f switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        _ => Banner,
    };

    // ------------------------------------------------------------------ failure injection (tests, soak runs)

    /// <summary>The next <paramref name="count"/> loads of a format fail with <paramref name="code"/>.</summary>
    public void FailNextLoads(AdFormat format, int count, AdErrorCode code = AdErrorCode.NoFill)
    {
        // Repeated calls append, so codes come out in the order they were injected. A load takes
        // its code when it is requested, so loads already under way are not affected.
        if (!_injectedLoadFailures.TryGetValue(format, out var q)) _injectedLoadFailures[format] = q = new Queue<AdErrorCode>();
        for (int i = 0; i < count; i++) q.Enqueue(code);
    }

    /// <summary>The next <paramref name="count"/> shows of a format fail to display.</summary>
    public void FailNextDisplays(AdFormat format, int count = 1) => _injectedDisplayFailures[format] = _injectedDisplayFailures.GetValueOrDefault(format) + count;

    // ------------------------------------------------------------------ initialisation

    [GeneratedRegex("^[A-Za-z0-9_-]{86}$")]
    private static partial Regex SdkKeyForm();

    /// <summary>
    /// Only stores the key; the check is in InitializeSdk, so call this first.
    /// </summary>
    public void SetSdkKey(string sdkKey) => _sdkKey = sdkKey;

    public void InitializeSdk()
    {
        // Further calls during the start-up latency or after it do nothing, so the initialised
        // event is not scheduled twice.
        if (IsInitialized || _initialising) return;
        // A rejected key leaves both flags false, so a later call can succeed once a well-formed
        // key has been set.
        if (_sdkKey is null || !SdkKeyForm().IsMatch(_sdkKey))
        {
            Engine.Log.LogError("Ad network: the SDK key is missing or malformed; ads stay off.");
            return;
        }
        _initialising = true;
        Schedule((float)Settings.InitLatencySeconds, () =>
        {
            _initialising = false;
            IsInitialized = true;
            // IsInitialized is already true here, so loads requested by a handler start at once,
            // ahead of the deferred ones.
            OnSdkInitializedEvent?.Invoke();
            var deferred = _deferred.ToArray();
            _deferred.Clear();
            foreach (var load in deferred) load();
        });
    }

    // ------------------------------------------------------------------ interstitials and rewarded videos

    public void LoadInterstitial(string adUnitId) => LoadFullScreen(AdFormat.Interstitial, adUnitId, _readyInterstitials);
    public bool IsInterstitialReady(string adUnitId) => _readyInterstitials.ContainsKey(adUnitId);
    public void ShowInterstitial(string adUnitId, string? placement = null) => ShowFullScreen(AdFormat.Interstitial, adUnitId, placement, _readyInterstitials);

    public void LoadRewardedAd(string adUnitId) => LoadFullScreen(AdFormat.Rewarded, adUnitId, _readyRewarded);
    public bool IsRewardedAdReady(string adUnitId) => _readyRewarded.ContainsKey(adUnitId);
    public void ShowRewardedAd(string adUnitId, string? placement = null) => ShowFullScreen(AdFormat.Rewarded, adUnitId, placement, _readyRewarded);

    void LoadFullScreen(AdFormat format, string adUnitId, Dictionary<string, AdInfo> ready)
    {
        // Captured by the closure below, which reports to the same format's events when the
        // latency is over.
        var events = EventsOf(format);
        if (!IsInitialized)
        {
            // Like a mediation SDK, loads asked for during start-up wait for the initialisation.
            _deferred.Add(() => LoadFullScreen(format, adUnitId, ready));
            return;
        }
        // Logged even if the next line ignores the request as redundant. A deferred load is logged
        // when it is replayed, not when it was first asked for.
        LoadRequests.Add((format, adUnitId, Now));
        // A request for a unit that is ready or loading ends without any event. The ready test
        // comes first, so a ready unit is not marked as loading.
        if (ready.ContainsKey(adUnitId) || !_loading.Add(Key(format, adUnitId))) return;
        // Decided at request time, so the pattern and the injected codes follow the order of
        // requests, whatever order the loads finish in.
        var failure = DecideLoadFailure(format);
        Schedule(Latency(), () =>
        {
            // Cleared before the events, so a failure handler can request the same unit again
            // straight away.
            _loading.Remove(Key(format, adUnitId));
            if (failure is not null)
            {
                events.LoadFailed(adUnitId, failure);
                return;
            }
            var info = NewInfo(format, adUnitId, "");
            // Stored before the event, so a handler of the loaded event finds the ad ready and can
            // show it.
            ready[adUnitId] = info;
            events.Loaded(adUnitId, info);
        });
    }

    void ShowFullScreen(AdFormat format, string adUnitId, string? placement, Dictionary<string, AdInfo> ready)
    {
        var events = EventsOf(format);
        // Tested before the ready ad is taken, so a show refused for this reason leaves the loaded
        // ad available.
        if (Showing is not null)
        {
            Schedule(0f, () => events.DisplayFailed(adUnitId, new AdError(AdErrorCode.FullscreenAdAlreadyShowing, "Another ad is already showing"), null));
            return;
        }
        // Taking the ad out uses it up. If displaying it fails further down, it is not put back
        // and the caller must load again.
        if (!ready.Remove(adUnitId, out var loaded))
        {
            Schedule(0f, () => events.DisplayFailed(adUnitId, new AdError(AdErrorCode.FullscreenAdNotReady, "No ad is ready to show"), null));
            return;
        }
        // Ads are loaded with an empty placement; this copy carries the one named by the caller
        // into the events.
        var info = loaded with { Placement = placement ?? "" };
        if (DecideDisplayFailure(format))
        {
            Schedule(0f, () => events.DisplayFailed(adUnitId, new AdError(AdErrorCode.DisplayFailed, "The ad could not be displayed"), info));
            return;
        }
        var showing = new AdShowing(format, info, NextCreative(), (float)Settings.InterstitialCloseDelaySeconds, (float)Settings.RewardedDurationSeconds);
        try
        {
            Presenter.Present(showing);
        }
        catch (Exception e)
        {
            Engine.Log.LogError($"Ad network: the overlay could not be shown: {e.Message}");
            Schedule(0f, () => events.DisplayFailed(adUnitId, new AdError(AdErrorCode.DisplayFailed, "The ad could not be displayed"), info));
            return;
        }
        // Set only after Present has returned, so a presenter that throws does not leave the slot
        // occupied.
        Showing = showing;
        // One closure for both events keeps displayed ahead of revenue paid.
        Schedule(0f, () =>
        {
            events.Displayed(adUnitId, info);
            events.RevenuePaid(adUnitId, info);
        });
    }

    /// <summary>The player closes the full-screen ad. False while an interstitial's countdown runs.</summary>
    public bool Close(AdShowing ad)
    {
        // The identity test makes a second close, or a close of an earlier ad, return false
        // without an event.
        if (!ReferenceEquals(ad, Showing) || !ad.CanClose) return false;
        ad.IsClosed = true;
        // Emptying the slot also stops the ad's clock in OnFrameStart, so no reward can follow the
        // close.
        Showing = null;
        // A failing presenter is only logged: the ad still counts as closed, the hidden event
        // follows and another ad can be shown.
        try
        {
            Presenter.Dismiss(ad);
        }
        catch (Exception e)
        {
            Engine.Log.LogError($"Ad network: the overlay could not be removed: {e.Message}");
        }
        var events = EventsOf(ad.Format);
        Schedule(0f, () => events.Hidden(ad.Info.AdUnitIdentifier, ad.Info));
        return true;
    }

    /// <summary>The player clicks the ad (the promotion opens nothing).</summary>
    public void Click(AdShowing ad)
    {
        // Clicks after closing are ignored; before that, each click raises its own event.
        if (ad.IsClosed) return;
        var events = EventsOf(ad.Format);
        Schedule(0f, () => events.Clicked(ad.Info.AdUnitIdentifier, ad.Info));
    }

    // ------------------------------------------------------------------ banners

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        // A repeated call keeps the existing banner and its first position.
        if (_banners.ContainsKey(adUnitId)) return;
        var banner = new BannerState(adUnitId, position);
        _banners[adUnitId] = banner;
        LoadBanner(banner);
    }

    public void SetBannerExtraParameter(string adUnitId, string key, string value)
    {
        // Needs CreateBanner first; for an unknown id the value is dropped without a warning.
        if (_banners.TryGetValue(adUnitId, out var b)) b.ExtraParameters[key] = value;
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (_banners.TryGetValue(adUnitId, out var b)) b.BackgroundColor = color;
    }

    public BannerState? GetBanner(string adUnitId) => _banners.GetValueOrDefault(adUnitId);

    public void ShowBanner(string adUnitId)
    {
        if (!_banners.TryGetValue(adUnitId, out var b))
        {
            Engine.Log.LogWarning("Ad network: ShowBanner for a banner that was never created.");
            return;
        }
        // Showing a visible banner again must not count as a second impression.
        if (b.IsVisible) return;
        b.IsVisible = true;
        // If the load is still under way, its completion makes the impression instead, because
        // IsVisible is now set.
        if (b.IsLoaded) Impression(b);
    }

    public void HideBanner(string adUnitId)
    {
        if (!_banners.TryGetValue(adUnitId, out var b) || !b.IsVisible) return;
        b.IsVisible = false;
        // The loaded creative is kept, so showing the banner again makes an impression at once,
        // without a new load.
        _bannerRefreshDue.Remove(adUnitId);
        Presenter.HideBanner(b);
    }

    void LoadBanner(BannerState banner)
    {
        if (!IsInitialized)
        {
            _deferred.Add(() => LoadBanner(banner));
            return;
        }
        LoadRequests.Add((AdFormat.Banner, banner.AdUnitId, Now));
        var failure = DecideLoadFailure(AdFormat.Banner);
        Schedule(Latency(), () =>
        {
            if (!_banners.ContainsKey(banner.AdUnitId)) return;
            if (failure is not null)
            {
                Banner.LoadFailed(banner.AdUnitId, failure);
                // Repeats until a load succeeds, whether or not the banner is visible. Each
                // attempt is a new request with its own failure decision.
                Schedule(BannerRetrySeconds, () => LoadBanner(banner));
                return;
            }
            banner.IsLoaded = true;
            // Must be set before Impression, which relies on Info not being null.
            banner.Info = NewInfo(AdFormat.Banner, banner.AdUnitId, "");
            banner.Creative = NextCreative();
            Banner.Loaded(banner.AdUnitId, banner.Info);
            if (banner.IsVisible) Impression(banner);
        });
    }

    void Impression(BannerState banner)
    {
        Presenter.ShowBanner(banner);
        // Restarts the refresh period: shown at 100 with BannerRefreshSeconds at 30, the banner is
        // next due at 130.
        _bannerRefreshDue[banner.AdUnitId] = Now + (float)Settings.BannerRefreshSeconds;
        // Held in a local so that the revenue event reports this impression even if banner.Info is
        // replaced before the closure runs.
        var info = banner.Info!;
        Schedule(0f, () => Banner.RevenuePaid(banner.AdUnitId, info));
    }

    // ------------------------------------------------------------------ the clock

    protected override void OnFrameStart()
    {
        float dt = Engine.Time.unscaledDeltaTime;
        if (Showing is { } s)
        {
            s.Elapsed += dt;
            // The tolerance absorbs rounding in the summed frame times: with a duration of 30, an
            // elapsed 29.99995 already earns the reward.
            if (s.Format == AdFormat.Rewarded && !s.RewardGranted && s.Elapsed + 1e-4f >= s.Duration)
            {
                // Set before the event, so the reward is granted once per showing.
                s.RewardGranted = true;
                var info = s.Info;
                Rewarded.Reward(info.AdUnitIdentifier, new AdReward("reward", 1), info);
            }
        }
        // Comes before RunDue, so the revenue events of refreshed banners go out in this same
        // frame.
        if (_bannerRefreshDue.Count > 0) RefreshBanners();
        if (_scheduled.Count > 0) RunDue(Now);
    }

    // Kept between frames so a frame with nothing due allocates nothing.
    readonly List<string> _refreshing = new();
    readonly List<(float due, long order, Action action)> _running = new();

    void RefreshBanners()
    {
        // Ids are collected first because handlers of the loaded event may show or hide banners,
        // which changes _bannerRefreshDue.
        _refreshing.Clear();
        foreach (var (id, refreshAt) in _bannerRefreshDue)
            if (Now + 1e-4f >= refreshAt && _banners.TryGetValue(id, out var b) && b.IsVisible) _refreshing.Add(id);
        foreach (var id in _refreshing)
        {
            var b = _banners[id];
            b.Info = NewInfo(AdFormat.Banner, id, "");
            b.Creative = NextCreative();
            // A refresh swaps the creative without a load request or a fill decision, so it cannot
            // fail for lack of fill.
            Banner.Loaded(id, b.Info);
            Impression(b);
        }
    }

    void RunDue(float now)
    {
        // Works on a snapshot: whatever an action schedules, even with zero delay, waits for the
        // next frame. This also lets actions add to _scheduled during the loop.
        _running.Clear();
        foreach (var item in _scheduled)
            if (item.due <= now + 1e-4f) _running.Add(item);
        if (_running.Count == 0) return;
        // List.Sort is not stable, so equal due times need the order number to run in the order
        // they were scheduled.
        _running.Sort(static (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.order.CompareTo(b.order));
        foreach (var item in _running)
        {
            // Removed before it runs, so an action that throws is not run again. The unique order
            // number makes the match exact.
            _scheduled.Remove(item);
            try
            {
                item.action();
            }
            catch (Exception e)
            {
                // Caught per action, so one failing handler does not hold up the other due
                // actions.
                Engine.Log.LogException(e, "ad network event");
            }
        }
    }

    /// <summary>
    /// A negative delay counts as zero.
    /// </summary>
    void Schedule(float delay, Action action) => _scheduled.Add((Now + Math.Max(0f, delay), _order++, action));

    // ------------------------------------------------------------------ decisions

    static string Key(AdFormat f, string id) => f + "/" + id;

    float Latency()
    {
        // Jitter only lengthens the wait: a base of 0.5 with a jitter of 1 and a draw of 0.25
        // gives 0.75 seconds.
        double jitter = Settings.TestMode ? 0 : Engine.Random.value * Settings.LatencyJitterSeconds;
        return (float)(Settings.LoadLatencySeconds + jitter);
    }

    /// <summary>
    /// Null means the load will be filled. Injected failures come first, then the configured
    /// failing first loads, then the fill rate.
    /// </summary>
    AdError? DecideLoadFailure(AdFormat format)
    {
        int n = _loadCount.GetValueOrDefault(format);
        _loadCount[format] = n + 1;
        if (_injectedLoadFailures.TryGetValue(format, out var q) && q.Count > 0) return ErrorFor(q.Dequeue());
        // With FailFirstLoads at 2, trials 0 and 1 fail and trial 2 is the first decided by the
        // fill rate.
        if (n < Settings.FailFirstLoads) return ErrorFor(AdErrorCode.NetworkError);
        return Happens(Settings.FillRate, n) ? null : ErrorFor(AdErrorCode.NoFill);
    }

    bool DecideDisplayFailure(AdFormat format)
    {
        int n = _displayCount.GetValueOrDefault(format);
        _displayCount[format] = n + 1;
        int injected = _injectedDisplayFailures.GetValueOrDefault(format);
        if (injected > 0)
        {
            // Used up one per show. Shows refused earlier, because an ad was up or none was ready,
            // do not reach this count.
            _injectedDisplayFailures[format] = injected - 1;
            return true;
        }
        return Settings.DisplayFailureRate > 0 && Happens(Settings.DisplayFailureRate, n);
    }

    /// <summary>Whether the n-th trial succeeds at a rate: random, or in test mode an even pattern.</summary>
    bool Happens(double rate, int n)
    {
        if (rate >= 1) return true;
        if (rate <= 0) return false;
        if (!Settings.TestMode) return Engine.Random.value < rate;
        // True when the running total n * rate passes a whole number. At 0.25, trial 3 moves it
        // from 0.75 to 1 and succeeds, as do trials 7 and 11. The 1e-9 keeps a product rounded to
        // just under a whole number from slipping to the next trial.
        return Math.Floor((n + 1) * rate + 1e-9) > Math.Floor(n * rate + 1e-9);
    }

    static AdError ErrorFor(AdErrorCode code) => new(code, code switch
    {
        AdErrorCode.NoFill => "No fill",
        AdErrorCode.NetworkError => "The network could not be reached",
        AdErrorCode.NetworkTimeout => "The ad request timed out",
        _ => "The ad could not be loaded",
    });

    AdInfo NewInfo(AdFormat format, string adUnitId, string placement)
    {
        double revenue = format switch
        {
            AdFormat.Interstitial => 0.004,
            AdFormat.Rewarded => 0.012,
            _ => 0.0006,
        };
        // Outside test mode the base is scaled by 0.5 plus a draw: with a draw of 0.25, an
        // interstitial's 0.004 becomes 0.003.
        if (!Settings.TestMode) revenue *= 0.5 + Engine.Random.value;
        return new AdInfo(adUnitId, format, NetworkName, placement, Math.Round(revenue, 6), Settings.TestMode);
    }

    AdCreative NextCreative()
    {
        // In test mode one index serves all formats and wraps after the last promotion (6 % 6 is
        // 0). The random branch needs a Range that leaves out its upper bound.
        int i = Settings.TestMode ? _creativeIndex++ % Promotions.Length : Engine.Random.Range(0, Promotions.Length);
        var (title, body) = Promotions[i];
        return new AdCreative(Settings.TestMode ? "TEST" : "Ad", title, body);
    }
}
