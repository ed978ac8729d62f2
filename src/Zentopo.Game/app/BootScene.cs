/*
 * Builds the boot scene in code and starts the game from it. Register hands Build to the scene
 * manager under the name that Launch later loads, so it has to run before Launch. Build puts the
 * managers on one "Boot" object and parents the canvases to it, then passes the loading component
 * to BuildLoadingPanel, which fills in its references. Launch finds the BootMgr that Build added
 * last and gives it the scene to open, if one was asked for.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.Services;
using Zentopo.Game.UI;

namespace Zentopo.Game.App;

/// <summary>
/// The boot scene (build index 0): the boot object with every manager of the frame, the interface
/// canvas that holds the views and dialogs, the loading panel and the splash panel.
/// </summary>
public static class BootScene
{
    public const string Name = "boot";
    public const int BuildIndex = 0;

    /// <summary>
    /// Sorting orders of the canvases, where a higher number draws over a lower one: dialogs (10)
    /// cover views (0), the focus ring (40) stays visible over both, the loading panel (50) hides
    /// the ring, and the splash (100) covers them all. Keep this ranking when adding a layer.
    /// </summary>
    public const int ViewsOrder = 0;
    public const int DialogsOrder = 10;
    public const int FocusOrder = 40;
    public const int LoadingOrder = 50;
    public const int SplashOrder = 100;

    public static void Register(SceneManager scenes) =>
        scenes.Register(new SceneDefinition(BuildIndex, Name, "Boot", Build));

    /// <summary>
    /// Loads the boot scene now, which starts the game on the next frame. Given a scene other than
    /// the boot scene, the frame opens that scene at once instead of the usual start (see
    /// <see cref="BootMgr.openScene"/>).
    /// </summary>
    public static BootMgr Launch(GameEngine engine, SceneDefinition? open = null)
    {
        // The scene has to be built within this call, because the next line searches for the
        // BootMgr that Build creates.
        engine.SceneManager.LoadImmediately(Name);
        var boot = engine.FindObjectOfType<BootMgr>() ?? throw new InvalidOperationException("The boot scene has no BootMgr.");
        // Asking for the boot scene itself counts as asking for none: openScene is left alone and
        // the usual start runs.
        if (open is not null && open.BuildIndex != BuildIndex) boot.openScene = open;
        return boot;
    }

    static void Build(SceneBuildContext ctx)
    {
        var engine = ctx.Engine;
        FrameTemplates.Register(engine);
        var config = GameConfig.Of(engine);

        var boot = new GameObject(engine, "Boot");
        var model = boot.AddComponent<DataBaseModel>();
        // Wired here because both components sit on the same object; without it DataAPIController
        // would look its model up on first use.
        boot.AddComponent<DataAPIController>().model = model;
        boot.AddComponent<GameSettingMgr>();
        boot.AddComponent<ComfortMgr>();
        var source = boot.AddComponent<AudioSource>();
        // Keeps the source from starting on its own, since it is there for SoundBase to play
        // through.
        source.playOnAwake = false;
        boot.AddComponent<SoundBase>().m_audioSource = source;
        boot.AddComponent<AdsControl>();
        boot.AddComponent<AnalyticsMgr>()._currentType = config.Analytics.Type;
        boot.AddComponent<CrashReporterInit>();
        boot.AddComponent<RemoteController>();
        // Held in a variable because its panel is built further down, once the canvases for views
        // and dialogs exist.
        var loading = boot.AddComponent<LoadingSceneMgr>();
        boot.AddComponent<BackKey>();

        // Views below dialogs: two canvases so the dialogs' backdrop covers every view.
        var viewCanvas = UIFactory.CreateCanvas(engine, "View Canvas", ViewsOrder, 0.5f, boot.transform);
        var views = UIFactory.CreateRect(viewCanvas.rectTransform, "Views");
        views.Stretch();
        var dialogCanvas = UIFactory.CreateCanvas(engine, "Dialog Canvas", DialogsOrder, 0.5f, boot.transform);
        var dialogs = UIFactory.CreateRect(dialogCanvas.rectTransform, "Dialogs");
        dialogs.Stretch();
        viewCanvas.gameObject.AddComponent<ViewMgr>().anchorView = views;
        dialogCanvas.gameObject.AddComponent<DialogManager>().anchorView = dialogs;

        boot.AddComponent<MenuNavigator>().ring = MenuNavigator.BuildRing(engine, boot.transform, FocusOrder, FrameStyle.Focus);

        BuildLoadingPanel(engine, boot.transform, loading);
        BuildSplash(engine, boot.transform);

        // Comes last, so the managers, canvases and panels above already exist when BootMgr is
        // created.
        boot.AddComponent<BootMgr>();
    }

    /// <summary>
    /// The panel has its own canvas while LoadingSceneMgr sits on the boot object, so hiding the
    /// canvas does not switch off the component that holds these references.
    /// </summary>
    static void BuildLoadingPanel(GameEngine engine, Transform parent, LoadingSceneMgr loading)
    {
        var canvas = UIFactory.CreateCanvas(engine, "Loading Canvas", LoadingOrder, 0.5f, parent);
        var panel = FrameStyle.Image(canvas.rectTransform, "Loading Panel", Color.white, Vector2.Zero, 0f, FrameStyle.Gradient());
        panel.rectTransform.Stretch();

        var title = FrameStyle.Label(panel.rectTransform, "Title", "Zentopo", 120, FrameStyle.Ink, new Vector2(900f, 160f), bold: true);
        title.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 420f), new Vector2(900f, 160f));

        var barBack = FrameStyle.Image(panel.rectTransform, "Bar", new Color(1f, 1f, 1f, 0.75f), new Vector2(760f, 44f), 22f);
        barBack.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -300f), new Vector2(760f, 44f));
        var fill = FrameStyle.Image(barBack.rectTransform, "Fill", FrameStyle.Accent, new Vector2(760f, 44f), 22f);
        // The fill covers the whole bar and is then cropped by fillAmount from the left: at 0.5 it
        // shows the left 380 of 760 units. Its width therefore never needs changing to show
        // progress.
        fill.rectTransform.Stretch();
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillOrigin = Image.Origin.Left;
        fill.fillAmount = LoadingSceneMgr.StartAmount;

        var logo = FrameStyle.Image(panel.rectTransform, "Logo", Color.white, new Vector2(300f, 300f), 0f,
            FrameStyle.Icon(IconShape.Sparkle, 256, Color.white, FrameStyle.Accent, 0.3f));
        logo.preserveAspect = true;
        logo.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(300f, 300f));

        var percent = FrameStyle.Label(panel.rectTransform, "Percent", "10%", 56, FrameStyle.Ink, new Vector2(400f, 80f), bold: true);
        // Offsets count from the panel's centre. The bar spans -322 to -278 and this label -420 to
        // -340, which leaves 18 units between them.
        percent.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -380f), new Vector2(400f, 80f));
        var tip = FrameStyle.Label(panel.rectTransform, "Tip", "Take a slow breath while the toy gets ready", 40, FrameStyle.SoftInk, new Vector2(860f, 120f));
        // Anchored to the bottom edge, unlike the parts above, so it keeps its 140 units from that
        // edge whatever the screen's height.
        tip.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(860f, 120f));

        loading.uiObject = canvas.gameObject;
        loading.loadingProgressImage = fill;
        loading.progressLB = percent;
        loading.tipLB = tip;
        loading._title = title.rectTransform;
        loading._logo = logo.rectTransform;
        // Hidden only after the references are set; the panel stays out of sight until its canvas
        // is activated.
        canvas.gameObject.SetActive(false);
    }

    /// <summary>
    /// Unlike the loading panel, this canvas is left active, so the splash covers the screen as
    /// soon as the scene is built.
    /// </summary>
    static void BuildSplash(GameEngine engine, Transform parent)
    {
        var canvas = UIFactory.CreateCanvas(engine, "Splash Canvas", SplashOrder, 0.5f, parent);
        var panel = FrameStyle.Image(canvas.rectTransform, "Splash", Color.white, Vector2.Zero, 0f,
            FrameStyle.Gradient(new Color(0.99f, 0.93f, 0.86f), new Color(0.84f, 0.8f, 0.98f)));
        panel.rectTransform.Stretch();
        var mark = FrameStyle.Image(panel.rectTransform, "Mark", Color.white, new Vector2(360f, 360f), 0f,
            FrameStyle.Icon(IconShape.Heart, 256, Color.white, new Color(0.96f, 0.66f, 0.74f), 0.3f));
        mark.preserveAspect = true;
        mark.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 180f), new Vector2(360f, 360f));
        var title = FrameStyle.Label(panel.rectTransform, "Title", "Zentopo", 140, FrameStyle.Ink, new Vector2(900f, 180f), bold: true);
        title.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(900f, 180f));
        var sub = FrameStyle.Label(panel.rectTransform, "Subtitle", "Fidget, pop and relax", 52, FrameStyle.SoftInk, new Vector2(900f, 80f));
        sub.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -230f), new Vector2(900f, 80f));
        // Sits on the panel that holds the mark and texts, and is added once those children exist.
        panel.gameObject.AddComponent<UISplash>();
    }
}
