/*
 * Builds the object trees of the views and dialogs in code. Register stores a builder under each
 * template path, and a tree is made only when its builder runs. Views start from Root and View,
 * dialogs from DialogFrame, which adds the backdrop, the panel and the animation; the builders
 * then add widgets from FrameStyle and UIFactory and hand them to the view or dialog component.
 * Most controls get no listener here, as the component wires them itself; the rating dialog is the
 * exception and is wired in its builder.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.App;
using Zentopo.Game.Sandbox;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.UI;

/// <summary>
/// The view and dialog templates, built by code and registered under "View/" and "Dialog/", and
/// the home screen's list of toy buttons.
/// </summary>
public static class FrameTemplates
{
    /// <summary>
    /// Three cards of 290 take 870 units, which leaves 150 of the 1020 given to the scroll view for
    /// gaps; check that sum when changing either number.
    /// </summary>
    public const int GridColumns = 3;
    public static readonly Vector2 CardSize = new(290f, 350f);

    /// <summary>Registers every view and dialog template (once per engine).</summary>
    public static void Register(GameEngine engine)
    {
        var res = engine.Resources;
        void Add(string path, Func<GameEngine, GameObject> build)
        {
            // The check lets Register run again on the same engine and keeps a template that is
            // already there. The lambda delays the build, so nothing is created at this point.
            if (!res.Has(path)) res.RegisterTemplate(path, () => build(engine));
        }
        Add(ViewMgr.TemplateFolder + ViewIndex.EmptyView, BuildEmptyView);
        Add(ViewMgr.TemplateFolder + ViewIndex.StartView, BuildStartView);
        Add(ViewMgr.TemplateFolder + ViewIndex.PlayView, BuildPlayView);
        Add(DialogManager.TemplateFolder + DialogIndex.DialogRate, BuildRateDialog);
        Add(DialogManager.TemplateFolder + DialogIndex.DialogMessage, BuildMessageDialog);
        Add(DialogManager.TemplateFolder + DialogIndex.DialogSettings, BuildSettingsDialog);
    }

    /// <summary>
    /// The toys on the home screen: the catalogue, or the sandbox scene while the catalogue is
    /// empty, so the visit can always be played.
    /// </summary>
    public static IReadOnlyList<ToyInfo> HomeToys()
    {
        // The list is a copy taken at the time of the call, so toys added to the catalogue later
        // are not in it.
        var toys = ToyCatalog.Infos.ToList();
        if (toys.Count > 0) return toys;
        return [SandboxToy];
    }

    /// <summary>The sandbox scene as a home-screen entry.</summary>
    public static readonly ToyInfo SandboxToy = new(number: 0, buildIndex: SandboxScene.BuildIndex, sceneName: SandboxScene.Name, title: "Sandbox", nameChange: SandboxScene.Name)
    {
        Icon = size => TextureGen.Icon(IconShape.Sparkle, size, Color.white, new Color(0.74f, 0.7f, 0.96f), 0.26f),
        Tint = new Color(0.74f, 0.7f, 0.96f),
    };

    /// <summary>
    /// Makes the top object of a template, stretched so that it fills whatever parent it is placed
    /// under.
    /// </summary>
    static RectTransform Root(GameEngine engine, string name)
    {
        var go = new GameObject(engine, name);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    /// <summary>
    /// Adds the parts a view needs to a root and links them by hand: the fade group to the
    /// animation, the animation to the view. The index has to match the path the builder is
    /// registered under.
    /// </summary>
    static T View<T>(RectTransform root, ViewIndex index) where T : BaseView, new()
    {
        var group = root.gameObject.AddComponent<CanvasGroup>();
        // Fully transparent at first, so a new view stays unseen until its alpha is raised.
        group.alpha = 0f;
        var anim = root.gameObject.AddComponent<BaseViewAnimation>();
        anim.canvasGroup = group;
        var view = root.gameObject.AddComponent<T>();
        view.viewIndex = index;
        view.baseViewAnimation = anim;
        return view;
    }

    /// <summary>
    /// A view without any widgets, for when nothing should be on screen.
    /// </summary>
    static GameObject BuildEmptyView(GameEngine engine)
    {
        var root = Root(engine, "EmptyView");
        View<EmptyView>(root, ViewIndex.EmptyView);
        return root.gameObject;
    }

    /// <summary>
    /// Builds the home screen: a title block at the top, the settings button in the corner and a
    /// scrolling grid with a card for each toy.
    /// </summary>
    static GameObject BuildStartView(GameEngine engine)
    {
        var root = Root(engine, "StartView");
        View<StartView>(root, ViewIndex.StartView);

        var header = UIFactory.CreateRect(root, "Header");
        // Place takes the anchor, the pivot, the offset from the anchor and the size. Here the
        // header hangs from the top centre and covers 70 to 320 units below the edge.
        header.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(1000f, 250f));
        var title = FrameStyle.Label(header, "Title", "Zentopo", 120, FrameStyle.Ink, new Vector2(1000f, 150f), bold: true);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1000f, 150f));
        var sub = FrameStyle.Label(header, "Subtitle", "Pick a toy and breathe out", 48, FrameStyle.SoftInk, new Vector2(1000f, 70f));
        sub.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(1000f, 70f));
        var gearSize = new Vector2(130f, 130f);
        var (gear, _) = FrameStyle.IconButton(root, "Settings", gearSize, FrameStyle.Icon(IconShape.Gear, 128, FrameStyle.Ink), new Color(1f, 1f, 1f, 0.88f));
        gear.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -40f), gearSize);
        // Only handed over; no click listener is added in this builder.
        root.GetComponent<StartView>()!.btn_Settings = gear;

        var scroll = UIFactory.CreateScrollView(root, "Toys", new Vector2(1020f, 1500f), Color.white.WithAlpha(0f), CardSize, 36f);
        var srt = scroll.GetComponent<RectTransform>()!;
        // Replaces the size given at creation: the list now follows its parent, with insets of 30
        // and 40 at the left and bottom and 30 and 340 at the right and top. The 340 starts it 20
        // units below the header's end at 320.
        srt.Fill(Vector2.Zero, Vector2.One, new Vector2(30f, 40f), new Vector2(30f, 340f));
        var content = scroll.content!;
        var grid = content.GetComponent<GridLayoutGroup>()!;
        // With the column count fixed, more toys add rows and the list grows downwards.
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = GridColumns;

        // The cards are made once, while this builder runs, from the toys known at that moment.
        foreach (var toy in HomeToys()) ToyCard(content, toy);
        return root.gameObject;
    }

    /// <summary>One toy's card: a rounded tile with its drawn icon and its title.</summary>
    static void ToyCard(RectTransform parent, ToyInfo toy)
    {
        var button = UIFactory.CreateButton(parent, "Toy " + toy.NameChange, "", CardSize, FrameStyle.Card, FrameStyle.Ink, FrameStyle.CardRadius);
        var card = button.GetComponent<RectTransform>()!;
        var tile = FrameStyle.Image(card, "Tile", toy.Tint, new Vector2(200f, 200f), 44f);
        tile.raycastTarget = false;
        // The tile covers 28 to 228 units from the card's top, and the title below reaches up to
        // 114 from the bottom. On a card 350 high that leaves 8 units between them, so moving or
        // enlarging one affects the other.
        tile.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(200f, 200f));
        Texture2D? tex = null;
        try
        {
            // Each toy brings its own drawing code, which runs during the build; an exception let
            // through here would stop the whole home screen from being built.
            tex = toy.Icon?.Invoke(192);
        }
        catch (Exception)
        {
            tex = null; // a faulty drawer leaves the plain tile
        }
        // Reached with null when the toy has no drawer, when the drawer returned null and when it
        // threw. In these cases a white star goes on the tinted tile.
        tex ??= TextureGen.Icon(IconShape.Star, 192, Color.white, null, 0.3f);
        var icon = FrameStyle.Image(tile.rectTransform, "Icon", Color.white, new Vector2(200f, 200f), 0f, Sprite.Create(tex));
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        // Makes the icon follow the tile and overrides the 200 by 200 it was created with.
        icon.rectTransform.Stretch();
        var title = FrameStyle.Label(card, "Title", toy.Title, 42, FrameStyle.Ink, new Vector2(260f, 96f), bold: true);
        title.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(264f, 100f));
        // Carries the toy's identity on the card: its name and the build index of its scene.
        var b = card.gameObject.AddComponent<ButtonUI>();
        b.nameChange = toy.NameChange;
        b.numberScene = toy.BuildIndex;
    }

    /// <summary>
    /// Builds the bar shown during play: home at the left, sound and vibration at the right.
    /// </summary>
    static GameObject BuildPlayView(GameEngine engine)
    {
        var root = Root(engine, "PlayView");
        var view = View<PlayView>(root, ViewIndex.PlayView);
        var size = new Vector2(150f, 150f);
        var back = new Color(1f, 1f, 1f, 0.88f);
        // The view keeps both states of each switch so that it can swap the icon. The off sprites
        // differ in shape as well as in their softer ink.
        view._sprite_Sound_On = FrameStyle.Icon(IconShape.Speaker, 128, FrameStyle.Ink);
        view._sprite_Sound_Off = FrameStyle.Icon(IconShape.SpeakerMuted, 128, FrameStyle.SoftInk);
        view._sprite_Vibration_On = FrameStyle.Shape(128, FrameStyle.Ink, p => FrameStyle.Vibration(p, true));
        view._sprite_Vibration_Off = FrameStyle.Shape(128, FrameStyle.SoftInk, p => FrameStyle.Vibration(p, false));

        var (home, _) = FrameStyle.IconButton(root, "Home", size, FrameStyle.Icon(IconShape.Home, 128, FrameStyle.Ink), back);
        home.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -40f), size);
        var (sound, soundIcon) = FrameStyle.IconButton(root, "Sound", size, view._sprite_Sound_On, back);
        // Leaves room for the vibration button in the corner: -40 - 150 - 30 = -220, so that
        // button covers 40 to 190 units from the right edge and this one 220 to 370. Changing size
        // moves both together.
        sound.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f - size.X - 30f, -40f), size);
        var (vibration, vibrationIcon) = FrameStyle.IconButton(root, "Vibration", size, view._sprite_Vibration_On, back);
        vibration.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -40f), size);

        view.btn_Home = home;
        view.btn_Sound = sound;
        view.btn_Vibration = vibration;
        // The icon images are passed on beside the buttons, since the sprite to swap sits on the
        // child image and not on the button's own background.
        view._iconSound = soundIcon;
        view._iconVibration = vibrationIcon;
        return root.gameObject;
    }

    /// <summary>
    /// Makes what the dialogs share and returns the root, for the dialog component, and the panel,
    /// for the widgets. The animation component is already on the root when this returns, so
    /// callers can fetch it with GetComponent.
    /// </summary>
    static (RectTransform root, RectTransform panel) DialogFrame(GameEngine engine, string name, Vector2 panelSize)
    {
        var root = Root(engine, name);
        // The dimming image sits on the root and not on the panel, so it keeps covering the screen
        // while the panel is scaled.
        var backdrop = root.gameObject.AddComponent<Image>();
        backdrop.color = FrameStyle.Backdrop;
        var panel = FrameStyle.Image(root, "Panel", Color.white, panelSize, 56f).rectTransform;
        // At scale zero the panel cannot be seen; it appears once its scale is raised, and the
        // animation below is given the panel for that.
        panel.localScale = Vector3.Zero;
        var anim = root.gameObject.AddComponent<BaseDialogAnimation>();
        anim.panel = panel;
        return (root, panel);
    }

    /// <summary>
    /// Puts a round cross in the panel's top right corner. It adds no listener: the message and
    /// settings dialogs wire the button in Start, and the rating dialog's builder does it itself.
    /// </summary>
    static Button CloseButton(RectTransform panel)
    {
        var size = new Vector2(104f, 104f);
        var (close, _) = FrameStyle.IconButton(panel, "Close", size, FrameStyle.Icon(IconShape.Cross, 96, FrameStyle.SoftInk), FrameStyle.AccentSoft);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-28f, -28f), size);
        return close;
    }

    /// <summary>
    /// Builds the message dialog with empty texts, which Dialog_Message.OnSetup fills before use.
    /// </summary>
    static GameObject BuildMessageDialog(GameEngine engine)
    {
        var (root, panel) = DialogFrame(engine, "DialogMessage", new Vector2(860f, 620f));
        var dialog = root.gameObject.AddComponent<Dialog_Message>();
        dialog.index = DialogIndex.DialogMessage;
        dialog.baseDialogAnimation = root.GetComponent<BaseDialogAnimation>();
        dialog._txt_Title = FrameStyle.Label(panel, "Title", "", 64, FrameStyle.Ink, new Vector2(640f, 110f), bold: true);
        dialog._txt_Title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(640f, 110f));
        dialog._txt_Body = FrameStyle.Label(panel, "Body", "", 48, FrameStyle.SoftInk, new Vector2(740f, 200f));
        // Centred 20 above the middle, the body covers +120 to -80. The title ends at +140 and the
        // action button starts at -134 on this panel of 620, so a higher body needs a higher
        // panel.
        dialog._txt_Body.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(740f, 200f));
        dialog.btn_Close = CloseButton(panel);
        // A wide button, 360 by 120, so its corners make a pill and the icon gets a box of about
        // 209 by 70, inside which it keeps its shape.
        var (action, _) = FrameStyle.IconButton(panel, "Action", new Vector2(360f, 120f), FrameStyle.Icon(IconShape.Play, 96, Color.white), FrameStyle.Accent);
        action.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(360f, 120f));
        dialog.btn_Action = action;
        return root.gameObject;
    }

    /// <summary>Sizes of the settings panel: one row per setting, the label on the left and its control on the right.</summary>
    static class SettingsLayout
    {
        public static readonly Vector2 Panel = new(960f, 1480f);
        /// <summary>
        /// Centre of the first row, measured down from the panel's top. Row n, counted from zero,
        /// sits at -250 - 160n: the seven rows end with a centre at -1210 and a lower edge at -1290
        /// on a panel 1480 high. An eighth would still fit, down to -1450; a ninth would not.
        /// </summary>
        public const float FirstRowY = -250f;
        public const float RowStep = 160f;
        public static readonly Vector2 Label = new(380f, 100f);
        public const float LabelX = 60f;
        /// <summary>
        /// Negative because controls are anchored to the row's right edge and move inwards from
        /// there.
        /// </summary>
        public const float ControlX = -60f;
        public static readonly Vector2 Slider = new(330f, 84f);
        public static readonly Vector2 Value = new(130f, 84f);
        public static readonly Vector2 Toggle = new(110f, 110f);
        /// <summary>
        /// The widest control that clears the label: the label ends at 60 + 380 = 440 and this
        /// starts at 960 - 60 - 450 = 450.
        /// </summary>
        public static readonly Vector2 Choice = new(450f, 110f);
    }

    /// <summary>
    /// Builds the settings panel from three kinds of row: a volume slider with its value, a switch
    /// and a button that steps through choices. The local functions return the controls, which are
    /// stored in the dialog for Start to wire and Refresh to fill.
    /// </summary>
    static GameObject BuildSettingsDialog(GameEngine engine)
    {
        var (root, panel) = DialogFrame(engine, "DialogSettings", SettingsLayout.Panel);
        var dialog = root.gameObject.AddComponent<Dialog_Settings>();
        dialog.index = DialogIndex.DialogSettings;
        dialog.baseDialogAnimation = root.GetComponent<BaseDialogAnimation>();

        var title = FrameStyle.Label(panel, "Title", "Settings", 68, FrameStyle.Ink, new Vector2(680f, 120f), bold: true);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(680f, 120f));

        // Shared by the local functions below: each call to Row takes the next place, so the order
        // of the calls is the order on the panel, from top to bottom.
        int row = 0;
        RectTransform Row(string name, string label)
        {
            var r = UIFactory.CreateRect(panel, name, new Vector2(SettingsLayout.Panel.X, SettingsLayout.RowStep));
            // Anchored at the panel's top but with the pivot in its middle, so the offset gives
            // the row's centre.
            r.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, SettingsLayout.FirstRowY - row * SettingsLayout.RowStep), new Vector2(SettingsLayout.Panel.X, SettingsLayout.RowStep));
            row++;
            var t = FrameStyle.Label(r, "Label", label, 50, FrameStyle.Ink, SettingsLayout.Label, alignment: TextAnchor.MiddleLeft);
            t.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(SettingsLayout.LabelX, 0f), SettingsLayout.Label);
            return r;
        }
        (Slider, Text) Volume(string name, string label)
        {
            var r = Row(name, label);
            var value = FrameStyle.Label(r, "Value", "", 44, FrameStyle.SoftInk, SettingsLayout.Value, alignment: TextAnchor.MiddleRight);
            value.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(SettingsLayout.ControlX, 0f), SettingsLayout.Value);
            var slider = UIFactory.CreateSlider(r, "Slider", SettingsLayout.Slider, FrameStyle.AccentSoft, FrameStyle.Accent, FrameStyle.Ink);
            // Ends 20 units left of the value text: -60 - 130 - 20 = -210 from the row's right
            // edge.
            slider.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(SettingsLayout.ControlX - SettingsLayout.Value.X - 20f, 0f), SettingsLayout.Slider);
            slider.minValue = 0f;
            slider.maxValue = ComfortSettings.MaxLevel;
            slider.wholeNumbers = true;
            // Set after the range, because a slider clamps its value to the limits it has at that
            // time. Refresh puts in the stored level when the dialog is set up.
            slider.SetValueWithoutNotify(ComfortSettings.MaxLevel);
            return (slider, value);
        }
        Toggle Switch(string name, string label)
        {
            var r = Row(name, label);
            var toggle = UIFactory.CreateToggle(r, "Toggle", SettingsLayout.Toggle, FrameStyle.AccentSoft, FrameStyle.Accent);
            toggle.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(SettingsLayout.ControlX, 0f), SettingsLayout.Toggle);
            // On shows a check mark; off an empty box: the two differ in shape, not only in colour.
            if (toggle.graphic is Image mark) mark.sprite = FrameStyle.Icon(IconShape.Check, 96, Color.white, null, 0.1f);
            return toggle;
        }
        (Button, Text) Choice(string name, string label)
        {
            var r = Row(name, label);
            var b = FrameStyle.TextButton(r, "Choice", "", SettingsLayout.Choice, FrameStyle.AccentSoft, FrameStyle.Ink);
            b.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(SettingsLayout.ControlX, 0f), SettingsLayout.Choice);
            // The button is created without a label of its own and gets this text instead, which
            // is returned so that Refresh can write the current choice into it.
            var t = FrameStyle.Label(b.GetComponent<RectTransform>()!, "Value", "", 44, FrameStyle.Ink, SettingsLayout.Choice - new Vector2(40f, 20f), bold: true);
            t.raycastTarget = false;
            t.rectTransform.Stretch();
            return (b, t);
        }

        (dialog._sliderEffects, dialog._txtEffects) = Volume("Effects", "Effects");
        (dialog._sliderAmbience, dialog._txtAmbience) = Volume("Ambience", "Ambience");
        dialog._toggleSound = Switch("Sound", "Sound");
        dialog._toggleVibration = Switch("Vibration", "Vibration");
        (dialog.btn_Motion, dialog._txtMotion) = Choice("Motion", "Motion");
        dialog._toggleFullScreen = Switch("FullScreen", "Full screen");
        (dialog.btn_AntiAliasing, dialog._txtAntiAliasing) = Choice("AntiAliasing", "Smooth edges");
        // Last, so the keyboard's first stop is the first setting.
        dialog.btn_Close = CloseButton(panel);
        return root.gameObject;
    }

    /// <summary>
    /// Builds the rating dialog. The slider is the input and the five stars only display its value,
    /// which Dialog_Rate rounds up to steps of 0.2.
    /// </summary>
    static GameObject BuildRateDialog(GameEngine engine)
    {
        var (root, panel) = DialogFrame(engine, "DialogRate", new Vector2(880f, 760f));
        var dialog = root.gameObject.AddComponent<Dialog_Rate>();
        dialog.index = DialogIndex.DialogRate;
        dialog.baseDialogAnimation = root.GetComponent<BaseDialogAnimation>();

        var title = FrameStyle.Label(panel, "Title", "Enjoying Zentopo?", 64, FrameStyle.Ink, new Vector2(680f, 110f), bold: true);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(680f, 110f));
        var body = FrameStyle.Label(panel, "Body", "Slide to rate us", 46, FrameStyle.SoftInk, new Vector2(680f, 70f));
        body.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -175f), new Vector2(680f, 70f));

        var starSprite = FrameStyle.Icon(IconShape.Star, 128, Color.white, null, 0.08f);
        var row = UIFactory.CreateRect(panel, "Stars", new Vector2(700f, 130f));
        row.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(700f, 130f));
        var stars = new Image[5];
        for (int i = 0; i < 5; i++)
        {
            // One sprite serves the five stars, and the image colour alone tells lit from unlit.
            // They start unlit until Dialog_Rate paints them from the slider.
            var s = FrameStyle.Image(row, "Star " + (i + 1), dialog.starOff, new Vector2(124f, 124f), 0f, starSprite);
            s.raycastTarget = false;
            // Spreads the stars around the middle: the offsets are -280, -140, 0, 140 and 280.
            // With 62 to each side the row is 684 wide, inside its 700.
            s.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 140f, 0f), new Vector2(124f, 124f));
            stars[i] = s;
        }
        // Must run from left to right, because PaintStars lights index i once the value reaches (i
        // + 1) * 0.2; the third star needs 0.6.
        dialog.stars = stars;

        var slider = UIFactory.CreateSlider(panel, "Slider", new Vector2(640f, 80f), FrameStyle.AccentSoft, FrameStyle.Warm, FrameStyle.Accent);
        slider.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(640f, 80f));
        slider.minValue = 0f;
        slider.maxValue = 1f;
        // Starts at five stars, so pressing Rate without moving the slider leads to the store
        // page. Setting it silently keeps the sparkle from playing during the build.
        slider.SetValueWithoutNotify(1f);
        // The dialog is passed to the handler as an argument, and the static lambda captures
        // nothing, so the handler is not bound to this one instance by a closure.
        slider.onValueChanged.AddPersistentListener(dialog, static (d, v) => d.OnValueChange(v), nameof(Dialog_Rate.OnValueChange));
        dialog._sliderStar = slider;

        var sparkle = UIFactory.CreateRect(panel, "Sparkle", new Vector2(10f, 10f));
        // Uses the same offset as the star row, so the sparkle is centred on the middle star.
        sparkle.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(10f, 10f));
        var spark = FrameStyle.Icon(IconShape.Sparkle, 64, Color.white, null, 0.05f);
        for (int i = 0; i < 8; i++)
        {
            var s = FrameStyle.Image(sparkle, "Spark " + i, FrameStyle.Warm, new Vector2(56f, 56f), 0f, spark);
            s.raycastTarget = false;
            // Inactive from the start, so no spark shows before the effect is played.
            s.gameObject.SetActive(false);
        }
        dialog.uiParticles = sparkle.gameObject.AddComponent<UISparkle>();

        var rate = FrameStyle.TextButton(panel, "Rate", "Rate", new Vector2(380f, 124f), FrameStyle.Accent, Color.white);
        rate.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(380f, 124f));
        rate.onClick.AddPersistentListener(dialog, static d => d.RateOnclick(), nameof(Dialog_Rate.RateOnclick));
        var close = CloseButton(panel);
        // Closing only hides the dialog; unlike Rate, it does not mark the player as having rated.
        close.onClick.AddPersistentListener(dialog, static d => d.HideRate(), nameof(Dialog_Rate.HideRate));
        return root.gameObject;
    }
}
