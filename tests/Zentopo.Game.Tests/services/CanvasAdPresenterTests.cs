/*
 * Plays ads through the canvas overlay instead of the harness's own presenter and taps its buttons
 * as a player would. Started installs the overlay on the network before the start frame and waits
 * for loading. TapOn turns a UI element into a pointer tap, and the tests then read the overlay's
 * texts, buttons and banner.
 */
using Zentopo.Engine.UI;
using Zentopo.Game.Services;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Services;

public sealed class CanvasAdPresenterTests
{
    const float Frame = 0.0625f;

    /// <summary>
    /// The harness comes back undisposed, so each test takes it over with a using declaration.
    /// </summary>
    static (FrameHarness h, CanvasAdPresenter overlay) Started()
    {
        var h = new FrameHarness(frameTime: Frame);
        var overlay = new CanvasAdPresenter(h.Engine, h.Network);
        h.Network.Presenter = overlay;
        h.StartFrame();
        h.Runner.Advance(1.5f);
        return (h, overlay);
    }

    /// <summary>
    /// The tap goes to a position, the centre of the element's world rectangle, and not to the
    /// element itself, so an inactive button can be aimed at too.
    /// </summary>
    static void TapOn(FrameHarness h, UIBehaviour element) => new PointerScript(h.Runner).Tap(element.rectTransform.GetWorldRect().center);

    [Fact]
    public void The_interstitial_card_closes_through_its_button_after_the_countdown()
    {
        var (h, overlay) = Started();
        using var _ = h;
        int calls = 0;

        h.Ads.Show_Interstitial(() => calls++);
        h.Runner.Step();
        Assert.Equal(CanvasAdPresenter.SortingOrder, overlay.Canvas.sortingOrder);
        Assert.Contains(overlay.Canvas.GetComponentsInChildren<Text>(), t => t.text == "TEST");
        Assert.Equal("You can close this in 3", overlay.Countdown!.text);
        Assert.False(overlay.CloseButton!.gameObject.activeSelf);
        // Kept in a local because overlay.CloseButton is null once the ad has closed. The tap that
        // follows lands where the button is still inactive and must not end the ad.
        var close = overlay.CloseButton;
        TapOn(h, close);
        Assert.Equal(0, calls);

        h.Runner.Advance(3f);
        Assert.True(close.gameObject.activeSelf);
        TapOn(h, close);
        h.Runner.Step();

        Assert.Equal(1, calls);
        Assert.Null(overlay.CloseButton);
        Assert.Empty(overlay.Canvas.GetComponentsInChildren<Text>());
        Assert.Empty(h.Runner.Errors);
    }

    [Fact]
    public void Tapping_the_card_is_an_ad_click()
    {
        var (h, overlay) = Started();
        using var _ = h;
        int clicks = 0;
        h.Network.Interstitial.OnAdClickedEvent += (_, _) => clicks++;

        h.Ads.Show_Interstitial(null);
        h.Runner.Step();
        TapOn(h, overlay.CardButton!);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_rewarded_video_counts_down_and_closing_it_early_gives_no_reward()
    {
        var (h, overlay) = Started();
        using var _ = h;
        h.Ads.LoadRewardedAd();
        h.Runner.Advance(1.5f);
        int done = 0, fail = 0;

        h.Ads.Show_Reward(() => done++, () => fail++);
        h.Runner.Advance(2f);
        Assert.Equal("Reward in 3", overlay.Countdown!.text);
        var bar = overlay.Canvas.GetComponentsInChildren<Image>().Single(i => i.name == "Video Progress");
        // 2 s of a 5 s video is 0.4; the range leaves room for a frame or so of difference.
        Assert.InRange(bar.fillAmount, 0.35f, 0.45f);
        Assert.True(overlay.CloseButton!.gameObject.activeSelf);
        TapOn(h, overlay.CloseButton);
        // 6 s more goes past the video's full length of 5 s, so a reward still due from it would
        // have arrived.
        h.Runner.Advance(6f);

        Assert.Equal((0, 0), (done, fail));
        Assert.Null(overlay.CloseButton);
    }

    [Fact]
    public void The_banner_is_a_full_width_strip_at_the_bottom()
    {
        var (h, overlay) = Started();
        using var _ = h;

        h.Ads.Show_Banner_OnGame();
        h.Runner.Step();
        var rect = overlay.BannerObject!.GetComponent<Image>()!.rectTransform.GetWorldRect();

        Assert.Equal((0f, 0f, 1080f), (rect.x, rect.y, rect.width));
        Assert.True(rect.height > 0f);
        Assert.Contains(overlay.BannerObject.GetComponentsInChildren<Text>(), t => t.text.StartsWith("TEST", StringComparison.Ordinal));

        h.Ads.Hide_Banner_OnGame();
        Assert.Null(overlay.BannerObject);
    }
}
