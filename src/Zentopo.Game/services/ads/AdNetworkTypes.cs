using Zentopo.Engine;

namespace Zentopo.Game.Services;

public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}

/// <summary>Error codes of the ad network (names are what logs show).</summary>
public enum AdErrorCode
{
    Unspecified = -1,
    NoFill = 204,
    NetworkError = -1000,
    NetworkTimeout = -1001,
    FullscreenAdAlreadyShowing = -23,
    FullscreenAdNotReady = -24,
    DisplayFailed = -4205,
    NotInitialized = -5601,
}

public sealed record AdError(AdErrorCode Code, string Message);

/// <summary>What the ad network says about one ad.</summary>
public sealed record AdInfo(string AdUnitIdentifier, AdFormat Format, string NetworkName, string Placement, double Revenue, bool IsTest);

public sealed record AdReward(string Label, int Amount);

public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}

/// <summary>What an ad shows: a calm card promoting another toy. Test ads carry the label "TEST".</summary>
public sealed record AdCreative(string Label, string Title, string Body);

/// <summary>A full-screen ad on screen: an interstitial card or a rewarded video.</summary>
public sealed class AdShowing
{
    internal AdShowing(AdFormat format, AdInfo info, AdCreative creative, float closeDelay, float duration)
    {
        Format = format;
        Info = info;
        Creative = creative;
        CloseDelay = closeDelay;
        Duration = duration;
    }

    public AdFormat Format { get; }
    public AdInfo Info { get; }
    public AdCreative Creative { get; }

    /// <summary>Interstitial: seconds before it may be closed.</summary>
    public float CloseDelay { get; }

    /// <summary>Rewarded: length of the video in seconds.</summary>
    public float Duration { get; }

    public float Elapsed { get; internal set; }
    public bool RewardGranted { get; internal set; }
    public bool IsClosed { get; internal set; }

    /// <summary>An interstitial after its countdown; a rewarded video at any time (early closing forfeits the reward).</summary>
    public bool CanClose => !IsClosed && (Format != AdFormat.Interstitial || Elapsed + 1e-4f >= CloseDelay);

    /// <summary>Whether the overlay offers its close button now (a rewarded video always does).</summary>
    public bool ShowsCloseButton => !IsClosed && (Format == AdFormat.Rewarded || CanClose);

    /// <summary>The countdown line of the overlay.</summary>
    public string CountdownText => Format switch
    {
        AdFormat.Interstitial => SecondsLeft > 0 ? $"You can close this in {SecondsLeft}" : "",
        _ => RewardGranted ? "Reward earned" : $"Reward in {SecondsLeft}",
    };

    /// <summary>Whole seconds left on the countdown the overlay shows (0 when it has run out).</summary>
    public int SecondsLeft
    {
        get
        {
            float total = Format == AdFormat.Interstitial ? CloseDelay : Duration;
            return Math.Max(0, (int)MathF.Ceiling(total - Elapsed - 1e-4f));
        }
    }
}

/// <summary>The banner the network keeps for one ad unit.</summary>
public sealed class BannerState
{
    internal BannerState(string adUnitId, BannerPosition position)
    {
        AdUnitId = adUnitId;
        Position = position;
    }

    public string AdUnitId { get; }
    public BannerPosition Position { get; }
    public Color BackgroundColor { get; internal set; } = new(0f, 0f, 0f, 1f);
    public Dictionary<string, string> ExtraParameters { get; } = new(StringComparer.Ordinal);
    public bool IsLoaded { get; internal set; }
    public bool IsVisible { get; internal set; }
    public AdCreative? Creative { get; internal set; }
    public AdInfo? Info { get; internal set; }

    /// <summary>"adaptive_banner" = "true": the banner spans the screen width.</summary>
    public bool IsAdaptive => ExtraParameters.TryGetValue("adaptive_banner", out var v) && v == "true";
}

/// <summary>
/// Puts the ad network's overlays on screen: the full-screen card or video on the top-most
/// canvas, and the banner strip. The player's close and click go back to the network
/// (<see cref="SimulatedAdNetwork.Close"/>, <see cref="SimulatedAdNetwork.Click"/>).
/// </summary>
public interface IAdPresenter
{
    void Present(AdShowing ad);
    void Dismiss(AdShowing ad);
    void ShowBanner(BannerState banner);
    void HideBanner(BannerState banner);
}

/// <summary>A presenter that only records what is on screen (headless runs and tests).</summary>
public sealed class HeadlessAdPresenter : IAdPresenter
{
    public AdShowing? Current { get; private set; }
    public BannerState? VisibleBanner { get; private set; }
    public List<AdShowing> Presented { get; } = new();
    public int BannerShows { get; private set; }

    public void Present(AdShowing ad)
    {
        Current = ad;
        Presented.Add(ad);
    }

    public void Dismiss(AdShowing ad)
    {
        if (ReferenceEquals(Current, ad)) Current = null;
    }

    public void ShowBanner(BannerState banner)
    {
        VisibleBanner = banner;
        BannerShows++;
    }

    public void HideBanner(BannerState banner)
    {
        if (ReferenceEquals(VisibleBanner, banner)) VisibleBanner = null;
    }
}
