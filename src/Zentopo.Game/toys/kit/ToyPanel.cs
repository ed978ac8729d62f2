using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;

namespace Zentopo.Game.Toys.Kit;

/// <summary>
/// A toy's own controls: a translucent panel along the bottom of the screen holding centred rows
/// of swatches and icon buttons, laid out by the interface's layout groups. Sizes are in reference
/// canvas pixels (1080 x 1920); a row's height is measured from the panel's bottom edge to the
/// middle of the row.
/// </summary>
public static class ToyPanel
{
    /// <summary>The panel's colour: white, a little more than half opaque.</summary>
    public static readonly Color PanelColour = new(1f, 1f, 1f, 0.55f);

    /// <summary>The colour of an icon button's face.</summary>
    public static readonly Color ButtonColour = new(1f, 1f, 1f, 0.95f);

    /// <summary>The panel's width, in reference pixels.</summary>
    public const float Width = 1000f;

    /// <summary>The panel's corner radius, in reference pixels.</summary>
    public const float CornerRadius = 48f;

    /// <summary>A canvas with a translucent rounded panel along the bottom, <paramref name="height"/> tall.</summary>
    public static RectTransform Bottom(GameEngine engine, float height, float bottom = ToyLayout.BottomInset)
    {
        var canvas = UIFactory.CreateCanvas(engine, "Canvas");
        var root = canvas.GetComponent<RectTransform>()!;
        var panel = UIFactory.CreateImage(root, "Panel", PanelColour, new Vector2(Width, height), CornerRadius);
        panel.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, bottom), new Vector2(Width, height));
        return panel.rectTransform;
    }

    /// <summary>
    /// An empty row centred across <paramref name="parent"/> at <paramref name="y"/>: its children, each
    /// <paramref name="cellSize"/> square, stand side by side <paramref name="gap"/> apart, the whole row centred.
    /// </summary>
    public static RectTransform Row(RectTransform parent, string name, float y, float cellSize, float gap)
    {
        var row = UIFactory.CreateRect(parent, name, new Vector2(0f, cellSize));
        row.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(0f, cellSize));
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = gap;
        group.childControlHeight = false;
        group.childAlignment = TextAnchor.MiddleCenter;
        row.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        return row;
    }

    /// <summary>
    /// A row of round colour buttons ("Color 1", "Color 2", ...) at <paramref name="y"/>; each calls
    /// <paramref name="onPick"/> with its own image.
    /// </summary>
    public static List<Button> SwatchRow(RectTransform parent, IReadOnlyList<Color> colours, float y, float size, float gap, Action<Image> onPick)
    {
        var row = Row(parent, "Swatches", y, size, gap);
        var buttons = new List<Button>();
        for (int i = 0; i < colours.Count; i++)
        {
            var button = UIFactory.CreateButton(row, $"Color {i + 1}", "", new Vector2(size), colours[i], Color.white, size / 2f);
            var image = button.GetComponent<Image>()!;
            button.onClick.AddListener(() => onPick(image));
            buttons.Add(button);
        }
        return buttons;
    }

    /// <summary>
    /// A square button with a picture, appended to <paramref name="row"/>. It sits in a slot of its
    /// own, so hiding the button leaves the others where they are.
    /// </summary>
    public static Button IconButton(RectTransform row, string name, Texture2D icon, float size, float iconScale, float cornerRadius)
    {
        var slot = UIFactory.CreateRect(row, name + " Slot", new Vector2(size));
        var button = UIFactory.CreateButton(slot, name, "", new Vector2(size), ButtonColour, Color.white, cornerRadius);
        var image = UIFactory.CreateImage(button.GetComponent<RectTransform>()!, "Icon", Color.white, new Vector2(size * iconScale));
        image.sprite = Sprite.Create(icon);
        image.raycastTarget = false;
        return button;
    }
}
