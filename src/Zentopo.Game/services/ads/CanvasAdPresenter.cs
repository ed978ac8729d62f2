/*
 * Builds and removes interface objects as the ad network asks, holding at most one full-screen
 * overlay and one banner strip at a time. Present wires the card and close button to the network,
 * and the overlay goes when Dismiss is called for that ad or another Present replaces it. Between
 * those calls AdOverlayClock runs Refresh each frame, copying the ad's state into the widgets.
 * Overlay and banner share one canvas, made on first use.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Services;

/// <summary>
/// Shows the ad network's overlays on an interface canvas above every other one: the interstitial
/// as a full-screen card, the rewarded video as a card with a progress bar and its countdown,
/// the banner as a strip at the bottom centre. The canvas survives scene loads.
/// </summary>
public sealed class CanvasAdPresenter : IAdPresenter
{
    /// <summary>Above every canvas of the game.</summary>
    public const int SortingOrder = 30000;

    static readonly Color Dim = new(0.06f, 0.07f, 0.1f, 0.92f);
    static readonly Color Card = new(0.96f, 0.95f, 0.92f, 1f);
    static readonly Color Ink = new(0.18f, 0.2f, 0.26f, 1f);
    static readonly Color Accent = new(0.45f, 0.66f, 0.78f, 1f);
    static readonly Color TagColor = new(0.93f, 0.55f, 0.35f, 1f);

    readonly GameEngine _engine;
    readonly SimulatedAdNetwork _network;
    Canvas? _canvas;
    /// <summary>
    /// Null while no full-screen ad is shown; the public widget properties then read null as well.
    /// </summary>
    Overlay? _overlay;
    GameObject? _banner;

    public CanvasAdPresenter(GameEngine engine, SimulatedAdNetwork network)
    {
        _engine = engine;
        _network = network;
    }

    /// <summary>The canvas the overlays live on (made on first use).</summary>
    public Canvas Canvas => _canvas ??= MakeCanvas();

    /// <summary>The close button of the full-screen ad on screen, if any.</summary>
    public Button? CloseButton => _overlay?.Close;

    /// <summary>The card of the full-screen ad on screen (clicking it is an ad click).</summary>
    public Button? CardButton => _overlay?.CardButton;

    /// <summary>The countdown line of the full-screen ad on screen.</summary>
    public Text? Countdown => _overlay?.Countdown;

    public GameObject? BannerObject => _banner;

    /// <summary>
    /// Runs once, through the Canvas property. The clock sits on the canvas object, so it outlives
    /// scene changes together with the overlays it refreshes.
    /// </summary>
    Canvas MakeCanvas()
    {
        var canvas = UIFactory.CreateCanvas(_engine, "Ad Overlay", SortingOrder);
        _engine.DontDestroyOnLoad(canvas.gameObject);
        canvas.gameObject.AddComponent<AdOverlayClock>().presenter = this;
        return canvas;
    }

    /// <summary>
    /// The widgets of one showing, kept with their ad so that Refresh can update them and Dismiss
    /// can tell which ad they belong to.
    /// </summary>
    sealed class Overlay
    {
        public required AdShowing Ad;
        public required GameObject Root;
        public required Text Countdown;
        public required Button Close;
        public required Button CardButton;
        /// <summary>
        /// Set only for rewarded videos; an interstitial has no bar, so Refresh checks for null.
        /// </summary>
        public Image? Progress;
    }

    /// <summary>
    /// Clears any earlier overlay first, then builds the new one from the backdrop inwards. The
    /// field _overlay is assigned last, once every widget Refresh touches exists.
    /// </summary>
    public void Present(AdShowing ad)
    {
        DestroyOverlay();
        var root = Canvas.rectTransform;
        var dim = UIFactory.CreateImage(root, ad.Format == AdFormat.Interstitial ? "Interstitial" : "Rewarded", Dim, Vector2.Zero);
        dim.rectTransform.Stretch();

        var card = UIFactory.CreateButton(dim.rectTransform, "Card", "", new Vector2(860f, 1180f), Card, Ink, cornerRadius: 48f);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 1180f));
        // The listener captures this ad, so a click is reported for the ad the card was built for,
        // whatever is presented later.
        card.onClick.AddListener(() => _network.Click(ad));
        var cardRect = card.rectTransform;

        var tag = UIFactory.CreateImage(cardRect, "Tag", TagColor, new Vector2(180f, 72f), 20f);
        tag.rectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(180f, 72f));
        UIFactory.CreateText(tag.rectTransform, "Label", ad.Creative.Label, 40, Color.white, new Vector2(180f, 72f)).rectTransform.Stretch();

        var title = UIFactory.CreateText(cardRect, "Title", ad.Creative.Title, 84, Ink, new Vector2(760f, 140f));
        title.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 220f), new Vector2(760f, 140f));
        var body = UIFactory.CreateText(cardRect, "Body", ad.Creative.Body, 48, Ink, new Vector2(700f, 260f));
        body.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(700f, 260f));
        body.horizontalOverflow = HorizontalWrapMode.Wrap;

        Image? progress = null;
        if (ad.Format == AdFormat.Rewarded)
        {
            var track = UIFactory.CreateImage(cardRect, "Video Track", new Color(0.85f, 0.85f, 0.82f, 1f), new Vector2(700f, 28f), 14f);
            track.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(700f, 28f));
            // The track and its fill take no pointer hits, which leaves taps on the bar to the
            // card underneath.
            track.raycastTarget = false;
            progress = UIFactory.CreateImage(track.rectTransform, "Video Progress", Accent, new Vector2(700f, 28f), 14f);
            progress.rectTransform.Stretch();
            // A horizontal fill lets Refresh show progress by changing fillAmount alone, from 0 to
            // 1, without resizing the image.
            progress.type = Image.Type.Filled;
            progress.fillMethod = Image.FillMethod.Horizontal;
            progress.fillAmount = 0f;
            progress.raycastTarget = false;
        }

        var countdown = UIFactory.CreateText(cardRect, "Countdown", ad.CountdownText, 44, Ink, new Vector2(760f, 90f));
        countdown.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(760f, 90f));

        // Parented to the backdrop rather than the card: it sits in the screen's corner, and its
        // tap is not also a card click.
        var close = UIFactory.CreateButton(dim.rectTransform, "Close", "X", new Vector2(120f, 120f), Card, Ink, cornerRadius: 60f, fontSize: 56);
        close.rectTransform.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-50f, -120f), new Vector2(120f, 120f));
        close.onClick.AddListener(() => _network.Close(ad));
        // Sets the first frame's state before Refresh has run. An interstitial with a CloseDelay
        // of 5 starts without the button, while a rewarded video shows it from the start.
        close.gameObject.SetActive(ad.ShowsCloseButton);

        _overlay = new Overlay { Ad = ad, Root = dim.gameObject, Countdown = countdown, Close = close, CardButton = card, Progress = progress };
    }

    public void Dismiss(AdShowing ad)
    {
        // Compared by reference, so a dismissal that arrives for an ad already replaced leaves the
        // newer overlay alone.
        if (_overlay is not null && ReferenceEquals(_overlay.Ad, ad)) DestroyOverlay();
    }

    void DestroyOverlay()
    {
        if (_overlay is null) return;
        // Often called from the close button's own click: hide now, destroy at the end of the frame.
        _overlay.Root.SetActive(false);
        _engine.Destroy(_overlay.Root);
        _overlay = null;
    }

    /// <summary>Keeps the countdown, the progress bar and the close button in step with the ad.</summary>
    internal void Refresh()
    {
        // The clock keeps ticking for as long as the canvas lives, so most of the work is skipped
        // here when no ad is up.
        if (_overlay is not { } o) return;
        var ad = o.Ad;
        o.Countdown.text = ad.CountdownText;
        // Elapsed 3 of Duration 12 fills a quarter. The clamp holds the bar at full once the time
        // has run over, and a zero Duration counts as full instead of being divided by.
        if (o.Progress is not null) o.Progress.fillAmount = ad.Duration > 0f ? Math.Clamp(ad.Elapsed / ad.Duration, 0f, 1f) : 1f;
        bool show = ad.ShowsCloseButton;
        // Touches the object only when the state changes, not on every frame.
        if (o.Close.gameObject.activeSelf != show) o.Close.gameObject.SetActive(show);
    }

    /// <summary>
    /// Rebuilds the strip from the banner's current colour, text and width, so later changes to the
    /// BannerState appear only after another call.
    /// </summary>
    public void ShowBanner(BannerState banner)
    {
        RemoveBanner();
        var root = Canvas.rectTransform;
        var size = new Vector2(banner.IsAdaptive ? 1080f : 960f, ToyLayout.BannerHeight);
        var strip = UIFactory.CreateImage(root, "Banner", banner.BackgroundColor, size);
        // The anchors span the bottom edge and the width offset is 0, so the strip follows the
        // canvas width; only the height comes from size.
        if (banner.IsAdaptive) strip.rectTransform.SetLayout(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, size.Y));
        else strip.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, size);
        var creative = banner.Creative;
        // A banner without a creative still gets its strip, with an empty line of text.
        string line = creative is null ? "" : $"{creative.Label}  ·  {creative.Title}: {creative.Body}";
        var text = UIFactory.CreateText(strip.rectTransform, "Text", line, 40, new Color(0.92f, 0.93f, 0.95f, 1f), size);
        text.rectTransform.Stretch();
        _banner = strip.gameObject;
    }

    public void HideBanner(BannerState banner)
    {
        // Only one strip is ever held, so it is removed without comparing the argument.
        RemoveBanner();
    }

    void RemoveBanner()
    {
        if (_banner is null) return;
        // Hidden at once because destruction waits for the end of the frame; otherwise the old
        // strip would show beside its replacement in ShowBanner.
        _banner.SetActive(false);
        _engine.Destroy(_banner);
        _banner = null;
    }

    /// <summary>Ticks the overlay every frame (it lives on the overlay canvas).</summary>
    internal sealed class AdOverlayClock : Component
    {
        [NotSceneValue] public CanvasAdPresenter? presenter;

        /// <summary>
        /// LateUpdate comes after the frame's Update calls, so the widgets show values already
        /// advanced there.
        /// </summary>
        protected override void LateUpdate() => presenter?.Refresh();
    }
}
