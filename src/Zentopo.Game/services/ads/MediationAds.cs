/*
 * Init picks the ad unit ids, subscribes to the network and starts it; the initialized event then
 * sets up the three formats. From there the network's events drive everything: a failed load is
 * retried after a growing wait, and an ended ad runs its stored callback and loads the next.
 * Interstitials and rewarded videos share the _currentCall slot, so it belongs to whichever
 * full-screen ad was shown last. AdsControl must exist before a retry, since the waits run on it.
 */
using Zentopo.Engine;
using Zentopo.Game.App;

namespace Zentopo.Game.Services;

/// <summary>
/// The ad provider over the ad network: chooses the ad unit ids, loads and reloads with a growing
/// back-off, shows, turns the network's events into the callers' callbacks and reports every
/// paid impression to analytics.
/// </summary>
public sealed class MediationAds : IAds
{
    readonly GameEngine _engine;
    readonly SimulatedAdNetwork _network;
    readonly Secret _sdkKey;

    public string InterstitialAdUnitId;
    public string RewardedAdUnitId;
    public string BannerAdUnitId;

    /// <summary>
    /// Becomes true when a load is requested, not when it finishes, and so blocks a second request.
    /// Use IsRewardReady to learn whether a video can be shown.
    /// </summary>
    public bool isRewardLoaded;
    public bool isBannerLoaded;
    /// <summary>
    /// Records that the game wants the banner, even before one has loaded; OnBannerAdLoadedEvent
    /// reads it to show a banner that arrives late.
    /// </summary>
    public bool isBannerShowing;
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;

    /// <summary>
    /// Runs when an interstitial ends or a reward is granted. It is cleared before being invoked,
    /// so it runs once and a callback may store a new one.
    /// </summary>
    Action? _currentCall;
    /// <summary>
    /// Used by rewarded videos only; interstitials have a single callback for success and failure
    /// alike.
    /// </summary>
    Action? _currentCallFail;

    public MediationAds(GameEngine engine, SimulatedAdNetwork network, GameConfig config)
    {
        _engine = engine;
        _network = network;
        _sdkKey = config.Ads.SdkKey;
        InterstitialAdUnitId = config.Ads.InterstitialAdUnitId;
        RewardedAdUnitId = config.Ads.RewardedAdUnitId;
        BannerAdUnitId = config.Ads.BannerAdUnitId;
    }

    /// <summary>The SDK key: always the configured one. Shows only as a mask.</summary>
    public Secret SdkKey => _sdkKey;

    EngineLog Log => _engine.Log;

    /// <summary>
    /// DataAPIController must be loaded by now, as its configuration is read without a null check.
    /// The ids have to be final before the network starts, because the set-up that follows loads
    /// and creates ads with them.
    /// </summary>
    public void Init(Action? callback)
    {
        var appInfor = DataAPIController.Instance!.GetAppInfo();
        // A version_code of "1" keeps the ids from GameConfig; any other text, an empty one
        // included, takes all three from the app configuration.
        if (GameSettingMgr.Trimmed(appInfor.version_code) != "1")
        {
            InterstitialAdUnitId = appInfor.admob_inter;
            RewardedAdUnitId = appInfor.admob_reward;
            BannerAdUnitId = appInfor.admob_banner;
        }
        // Subscribed before InitializeSdk, so the event is caught even if it is raised during that
        // call.
        _network.OnSdkInitializedEvent += OnSdkInitialized;
        _network.SetSdkKey(_sdkKey.Reveal());
        _network.InitializeSdk();
        // Runs as soon as InitializeSdk returns; it does not tell the caller that any ad has
        // loaded.
        callback?.Invoke();
    }

    void OnSdkInitialized()
    {
        InitializeInterstitialAds();
        InitializeBannerAds();
        InitializeRewardedAds();
    }

    /// <summary>
    /// Seconds to wait before a retry: attempt 1 gives 2, attempt 3 gives 8, and from attempt 6 on
    /// it stays at 64.
    /// </summary>
    static float BackOff(int attempt) => MathF.Pow(2f, Math.Min(6, attempt));

    void Retry(float delay, Action load)
    {
        try
        {
            // The wait is a coroutine on AdsControl in game time. If no AdsControl is loaded this
            // throws, and the catch reports it rather than letting it reach the network's event.
            AdsControl.Instance!.CallDeLayAction(delay, load);
        }
        catch (Exception e)
        {
            var reporter = CrashReporterInit.Instance;
            if (reporter is not null) reporter.OnSendMetadata(e);
            else Log.LogException(e, "MediationAds retry");
        }
    }

    // ------------------------------------------------------------------ interstitials

    void InitializeInterstitialAds()
    {
        var e = _network.Interstitial;
        e.OnAdLoadedEvent += OnInterstitialLoadedEvent;
        e.OnAdLoadFailedEvent += OnInterstitialLoadFailedEvent;
        e.OnAdDisplayFailedEvent += OnInterstitialDisplayFailedEvent;
        e.OnAdHiddenEvent += OnInterstitialHiddenEvent;
        e.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
        e.OnAdDisplayedEvent += OnInterstitialDisplayedEvent;
        // The first load comes after the handlers are attached, so its result cannot be missed.
        LoadInterstitial();
    }

    void LoadInterstitial() => _network.LoadInterstitial(InterstitialAdUnitId);

    void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Log("Loaded");
        Log.Log("Interstitial loaded");
        // A success ends the run of failures, so the next failure starts again at 2 seconds.
        interstitialRetryAttempt = 0;
    }

    void OnInterstitialLoadFailedEvent(string adUnitId, AdError error)
    {
        interstitialRetryAttempt++;
        float retryDelay = BackOff(interstitialRetryAttempt);
        Log.Log("Interstitial failed to load with error code: " + error.Message);
        Retry(retryDelay, LoadInterstitial);
    }

    void OnInterstitialDisplayFailedEvent(string adUnitId, AdError error, AdInfo? adInfo) => EndInterstitial();

    void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo) => EndInterstitial();

    /// <summary>
    /// Shared by closing and failing to display: the caller continues in both cases. The next ad is
    /// requested after the callback has run.
    /// </summary>
    void EndInterstitial()
    {
        var call = _currentCall;
        _currentCall = null;
        call?.Invoke();
        LoadInterstitial();
    }

    void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    public bool IsInterReady() => _network.IsInterstitialReady(InterstitialAdUnitId);

    public void Show_Interstitial(Action? actionCallback)
    {
        if (_network.IsInterstitialReady(InterstitialAdUnitId))
        {
            // Stored before the show call, so that an event raised from within it already finds
            // the callback.
            _currentCall = actionCallback;
            _network.ShowInterstitial(InterstitialAdUnitId);
        }
        else
        {
            _currentCall = null;
            actionCallback?.Invoke();
        }
    }

    // ------------------------------------------------------------------ banner

    void InitializeBannerAds()
    {
        _network.Banner.OnAdLoadedEvent += OnBannerAdLoadedEvent;
        _network.Banner.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
        _network.CreateBanner(BannerAdUnitId, BannerPosition.BottomCenter);
        _network.SetBannerExtraParameter(BannerAdUnitId, "adaptive_banner", "true");
        _network.SetBannerBackgroundColor(BannerAdUnitId, new Color(0f, 0f, 0f, 1f));
    }

    void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        isBannerLoaded = true;
        // Covers a Show_Banner_OnGame made before loading finished: that call could only set the
        // flag.
        if (isBannerShowing) _network.ShowBanner(BannerAdUnitId);
    }

    public void Show_Banner_OnGame()
    {
        if (isBannerLoaded) _network.ShowBanner(BannerAdUnitId);
        isBannerShowing = true;
    }

    public void Hide_Banner_OnGame()
    {
        // Clearing the flag matters even when nothing is loaded, as it stops a later load from
        // showing the banner.
        if (isBannerLoaded) _network.HideBanner(BannerAdUnitId);
        isBannerShowing = false;
    }

    // ------------------------------------------------------------------ rewarded videos

    void InitializeRewardedAds()
    {
        var e = _network.Rewarded;
        e.OnAdLoadedEvent += OnRewardedAdLoadedEvent;
        e.OnAdLoadFailedEvent += OnRewardedAdLoadFailedEvent;
        e.OnAdDisplayFailedEvent += OnRewardedAdDisplayFailedEvent;
        e.OnAdDisplayedEvent += OnRewardedAdDisplayedEvent;
        e.OnAdClickedEvent += OnRewardedAdClickedEvent;
        e.OnAdHiddenEvent += OnRewardedAdHiddenEvent;
        e.OnAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;
        e.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
    }

    public void LoadRewardedAd()
    {
        if (isRewardLoaded) return;
        isRewardLoaded = true;
        Log.Log("Loading...");
        _network.LoadRewardedAd(RewardedAdUnitId);
    }

    void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo) => rewardedRetryAttempt = 0;

    void OnRewardedAdLoadFailedEvent(string adUnitId, AdError error)
    {
        // Must be cleared before the retry fires, or LoadRewardedAd would return at its first
        // check.
        isRewardLoaded = false;
        rewardedRetryAttempt++;
        float retryDelay = BackOff(rewardedRetryAttempt);
        Log.Log("Rewarded ad failed to load with error code: " + error.Code);
        Retry(retryDelay, LoadRewardedAd);
    }

    void OnRewardedAdDisplayFailedEvent(string adUnitId, AdError error, AdInfo? adInfo)
    {
        // Both slots are emptied before the failure callback runs, so a stale success callback
        // cannot fire for a later ad.
        var fail = _currentCallFail;
        _currentCall = null;
        _currentCallFail = null;
        fail?.Invoke();
        isRewardLoaded = false;
        LoadRewardedAd();
    }

    void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
    }

    void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Log("Rewarded ad dismissed");
        // Drops whatever callbacks are left without running them, so a reward must be delivered
        // before the video is reported hidden.
        _currentCall = null;
        _currentCallFail = null;
        isRewardLoaded = false;
        LoadRewardedAd();
    }

    void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        // Emptying both slots here means the hidden event that follows finds nothing left to drop.
        var done = _currentCall;
        _currentCall = null;
        _currentCallFail = null;
        done?.Invoke();
    }

    public bool IsRewardReady() => _network.IsRewardedAdReady(RewardedAdUnitId);

    public void Show_Reward(Action? callBackDone, Action? callBackFail)
    {
        if (_network.IsRewardedAdReady(RewardedAdUnitId))
        {
            _currentCall = callBackDone;
            _currentCallFail = callBackFail;
            _network.ShowRewardedAd(RewardedAdUnitId);
        }
        else
        {
            callBackFail?.Invoke();
        }
    }

    // ------------------------------------------------------------------ revenue

    void OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        var record = new AttributionAdRevenue(AttributionAdRevenue.SourceSimulatedMediation);
        record.setRevenue(adInfo.Revenue, "USD");
        record.AdRevenueNetwork = adInfo.NetworkName;
        record.AdRevenueUnit = adInfo.AdUnitIdentifier;
        record.AdRevenuePlacement = adInfo.Placement;
        AnalyticsMgr.Instance?.Analytics_SendEvent_AdRevenue(record);
    }
}
