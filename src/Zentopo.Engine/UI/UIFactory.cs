/*
 * Assembles interface widgets as trees of game objects, setting anchors, sizes, colours and
 * component references in code. CreateRect makes the object under most widgets; CreateImage and
 * CreateText add one graphic to it, and the button, slider, toggle and scroll view are composed
 * from those. Place and Fill set a rectangle's anchors and return it, so calls can be chained.
 * Nothing is kept here between calls: each builder returns the component the caller goes on to
 * configure, and the object tree holds the rest.
 */
using System.Numerics;

namespace Zentopo.Engine.UI;

/// <summary>Builds common interface objects in code (there are no asset files).</summary>
public static class UIFactory
{
    /// <summary>A screen canvas scaled from 1080 x 1920 (matching width by default).</summary>
    public static Canvas CreateCanvas(GameEngine engine, string name = "Canvas", int sortingOrder = 0, float matchWidthOrHeight = 0f, Transform? parent = null)
    {
        var go = new GameObject(engine, name);
        go.AddComponent<RectTransform>();
        if (parent is not null) go.transform.SetParent(parent, false);
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = matchWidthOrHeight;
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty rectangle under a parent (centre anchors, the given size).</summary>
    public static RectTransform CreateRect(GameEngine engine, string name, Transform? parent, Vector2? size = null)
    {
        var go = new GameObject(engine, name);
        var rt = go.AddComponent<RectTransform>();
        if (parent is not null) rt.SetParent(parent, false);
        // With no size given the rectangle is 100 x 100, which matters only until a later Fill,
        // Stretch or SetLayout replaces it.
        rt.sizeDelta = size ?? new Vector2(100f, 100f);
        return rt;
    }

    /// <summary>
    /// The engine is taken from the parent, so unlike the overload above this one needs a parent
    /// that is not null.
    /// </summary>
    public static RectTransform CreateRect(RectTransform parent, string name, Vector2? size = null) => CreateRect(parent.engine, name, parent, size);

    /// <summary>Places a rectangle: anchor point and pivot (fractions), position from the anchor, size.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        // The same point serves as minimum and maximum anchor, so the size is absolute and does
        // not grow with the parent.
        rt.SetLayout(anchor, anchor, pivot, position, size);
        return rt;
    }

    /// <summary>Stretches between two anchors with edge insets (left, bottom) and (right, top).</summary>
    public static RectTransform Fill(this RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 insetMin = default, Vector2 insetMax = default)
    {
        // Anchors go in first because the offsets set next are measured from them; the pivot is
        // left as it was.
        rt.SetLayout(anchorMin, anchorMax, rt.pivot, Vector2.Zero, Vector2.Zero);
        rt.offsetMin = insetMin;
        // Insets count inwards but offsetMax counts right and up from the upper anchor, hence the
        // sign change: an inset of 30 on the right becomes an offset of -30.
        rt.offsetMax = -insetMax;
        return rt;
    }

    public static Image CreateImage(RectTransform parent, string name, Color color, Vector2 size, float cornerRadius = 0f)
    {
        var rt = CreateRect(parent, name, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = cornerRadius;
        return img;
    }

    public static Text CreateText(RectTransform parent, string name, string text, int fontSize, Color color, Vector2 size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = CreateRect(parent, name, size);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        // Best fit stays off here, but if a caller turns it on, the search may reach the requested
        // size; with the default maximum of 40, a 44 pixel label would shrink even where it fits.
        t.resizeTextMaxSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A rounded button with a centred label (the label does not take the pointer itself).</summary>
    public static Button CreateButton(RectTransform parent, string name, string label, Vector2 size, Color color, Color labelColor, float cornerRadius = 24f, int fontSize = 44)
    {
        var img = CreateImage(parent, name, color, size, cornerRadius);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        button.transition = Transition.ColorTintAndScale;
        // An empty or null label creates no text child, so code that looks for one must expect
        // none.
        if (!string.IsNullOrEmpty(label))
        {
            var t = CreateText(img.rectTransform, "Label", label, fontSize, labelColor, size);
            t.rectTransform.Stretch();
        }
        return button;
    }

    /// <summary>A horizontal slider: background, fill area with fill, handle area with a round handle.</summary>
    public static Slider CreateSlider(RectTransform parent, string name, Vector2 size, Color back, Color fill, Color handle)
    {
        var root = CreateRect(parent, name, size);
        var bg = CreateImage(root, "Background", back, size, size.Y / 4f);
        // The bar takes the middle half of the height: a slider 60 high gets a bar 30 high, and
        // its radius of 60 / 4 = 15 makes the ends fully round.
        bg.rectTransform.Fill(new Vector2(0f, 0.25f), new Vector2(1f, 0.75f));
        var fillArea = CreateRect(root, "Fill Area");
        fillArea.Fill(new Vector2(0f, 0.25f), new Vector2(1f, 0.75f));
        var fillImg = CreateImage(fillArea, "Fill", fill, Vector2.Zero, size.Y / 4f);
        fillImg.raycastTarget = false;
        fillImg.rectTransform.Fill(Vector2.Zero, new Vector2(0.5f, 1f));
        var handleArea = CreateRect(root, "Handle Slide Area");
        // Insetting by half the handle's width keeps the handle inside the slider at both ends: at
        // 400 x 60 the handle's centre runs from 30 to 370, so its edges reach 0 and 400.
        handleArea.Fill(Vector2.Zero, Vector2.One, new Vector2(size.Y / 2f, 0f), new Vector2(size.Y / 2f, 0f));
        var handleImg = CreateImage(handleArea, "Handle", handle, new Vector2(size.Y, 0f), size.Y / 2f);
        // Anchored to the full height with a width of size.Y, the handle is square, and its radius
        // of half that side makes it a circle.
        handleImg.rectTransform.SetLayout(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.Y, 0f));
        var slider = root.gameObject.AddComponent<Slider>();
        slider.fillRect = fillImg.rectTransform;
        slider.handleRect = handleImg.rectTransform;
        slider.targetGraphic = handleImg;
        // Called after both rectangles are assigned; until then the fill and handle only have the
        // half-way anchors given above.
        slider.UpdateVisuals();
        return slider;
    }

    /// <summary>A toggle: a rounded box with a check mark shown while on.</summary>
    public static Toggle CreateToggle(RectTransform parent, string name, Vector2 size, Color box, Color check, bool isOn = true)
    {
        var bg = CreateImage(parent, name, box, size, size.Y / 4f);
        // The mark is a rounded block at 60% of the box, not a drawn tick: an 80 x 80 box gets a
        // 48 x 48 mark.
        var mark = CreateImage(bg.rectTransform, "Checkmark", check, size * 0.6f, size.Y / 6f);
        mark.raycastTarget = false;
        var toggle = bg.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        toggle.graphic = mark;
        // The starting state is set without notifying, and the mark is then shown or hidden
        // directly so that it agrees with the toggle from the start.
        toggle.SetIsOnWithoutNotify(isOn);
        mark.enabled = isOn;
        return toggle;
    }

    /// <summary>
    /// A vertical scroll view: a masked viewport that takes the pointer and a content that grows with
    /// its children (a vertical layout, or a grid when <paramref name="gridCell"/> is given).
    /// </summary>
    public static ScrollRect CreateScrollView(RectTransform parent, string name, Vector2 size, Color background, Vector2? gridCell = null, float spacing = 20f)
    {
        var bg = CreateImage(parent, name, background, size);
        var scroll = bg.gameObject.AddComponent<ScrollRect>();
        var viewport = CreateRect(bg.rectTransform, "Viewport");
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = CreateRect(viewport, "Content");
        // Anchored along the viewport's top edge with the pivot at the top, the content keeps the
        // viewport's width and extends downwards as its height grows from zero.
        content.SetLayout(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 0f));
        if (gridCell is { } cell)
        {
            var grid = content.gameObject.AddComponent<GridLayoutGroup>();
            grid.cellSize = cell;
            grid.spacing = new Vector2(spacing, spacing);
            grid.childAlignment = TextAnchor.UpperCenter;
            // The spacing doubles as padding, so the margin around the items equals the gap
            // between them.
            grid.padding = new RectOffset(spacing, spacing, spacing, spacing);
        }
        else
        {
            var list = content.gameObject.AddComponent<VerticalLayoutGroup>();
            list.spacing = spacing;
            list.padding = new RectOffset(spacing, spacing, spacing, spacing);
        }
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        // Only the height follows the children; the width stays with the anchors, which is why
        // scrolling is vertical only.
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.vertical = true;
        return scroll;
    }
}
