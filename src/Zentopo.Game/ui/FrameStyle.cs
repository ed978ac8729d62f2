/*
 * Holds the shared colours and the small builders the screens are put together from. Sprites are
 * drawn in code through TextureGen, either as ready icon shapes or, with Shape, from a signed
 * distance function such as Vibration. The widget builders wrap UIFactory and add what the screens
 * have in common: text that shrinks to fit, bold labels and button corners rounded by half the
 * height.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;

namespace Zentopo.Game.UI;

/// <summary>The calm look of the frame's screens: soft pastel colours, rounded cards, drawn icons.</summary>
public static class FrameStyle
{
    public static readonly Color SkyTop = new(0.78f, 0.85f, 0.98f);
    public static readonly Color SkyBottom = new(0.99f, 0.90f, 0.88f);
    public static readonly Color Card = new(1f, 1f, 1f, 0.92f);
    public static readonly Color Ink = new(0.24f, 0.27f, 0.38f);
    public static readonly Color SoftInk = new(0.42f, 0.46f, 0.58f);
    public static readonly Color Accent = new(0.52f, 0.62f, 0.95f);
    public static readonly Color AccentSoft = new(0.86f, 0.89f, 0.99f);
    public static readonly Color Warm = new(1f, 0.78f, 0.3f);
    /// <summary>The keyboard focus ring: dark enough to stand out on the pale cards and the sky.</summary>
    public static readonly Color Focus = new(0.13f, 0.16f, 0.42f);
    public static readonly Color Backdrop = new(0.12f, 0.13f, 0.2f, 0.45f);

    public const float CardRadius = 48f;

    /// <summary>A vertical soft gradient from <see cref="SkyBottom"/> to <see cref="SkyTop"/>.</summary>
    public static Sprite Gradient(Color? bottom = null, Color? top = null) =>
        Sprite.Create(TextureGen.LinearGradient(8, 256, bottom ?? SkyBottom, top ?? SkyTop, 90f));

    /// <summary>An icon drawn by code as a sprite.</summary>
    public static Sprite Icon(IconShape shape, int size, Color color, Color? tile = null, float padding = 0.18f) =>
        Sprite.Create(TextureGen.Icon(shape, size, color, tile, padding));

    /// <summary>A sprite drawn from a distance function in the -1..1 box.</summary>
    public static Sprite Shape(int size, Color color, Func<Vector2, float> distance, float padding = 0.16f)
    {
        var t = new Texture2D(size, size) { name = "Shape" };
        // Clear pixels get the drawing colour at zero alpha, so that edge pixels mixed with them
        // keep their hue instead of turning dark.
        t.Fill(color.WithAlpha(0f));
        float half = size / 2f;
        // Pixels per unit of the -1..1 box. With size 128 and padding 0.16, half is 64 and scale
        // 53.76, which leaves about 10 pixels free on each side.
        float scale = half * (1f - padding);
        // Each pixel position is moved to the centre and divided by scale to enter the box; the
        // distance is multiplied by scale again, so DrawSdf receives it in pixels whatever the
        // sprite's size.
        TextureGen.DrawSdf(t, p => distance((p - new Vector2(half)) / scale) * scale, color);
        t.Apply();
        return Sprite.Create(t);
    }

    /// <summary>A phone with shake marks (vibration on), or crossed out (off).</summary>
    public static float Vibration(Vector2 p, bool on)
    {
        // Cutting the smaller box out of the larger leaves a hollow frame, the outline of the
        // phone.
        float phone = Sdf.Subtract(Sdf.RoundedBox(p, new Vector2(0.36f, 0.62f), 0.14f), Sdf.RoundedBox(p, new Vector2(0.22f, 0.47f), 0.05f));
        if (on)
        {
            // The marks stand clear of the phone's side at 0.36, the outer pair shorter than the
            // inner. The farthest reaches 0.82 + 0.07 = 0.89, still inside the box.
            float left = Sdf.Union(Sdf.Segment(p, new Vector2(-0.6f, 0.35f), new Vector2(-0.6f, -0.35f), 0.07f),
                Sdf.Segment(p, new Vector2(-0.82f, 0.2f), new Vector2(-0.82f, -0.2f), 0.07f));
            float right = Sdf.Union(Sdf.Segment(p, new Vector2(0.6f, 0.35f), new Vector2(0.6f, -0.35f), 0.07f),
                Sdf.Segment(p, new Vector2(0.82f, 0.2f), new Vector2(0.82f, -0.2f), 0.07f));
            return Sdf.Union(phone, Sdf.Union(left, right));
        }
        return Sdf.Union(phone, Sdf.Segment(p, new Vector2(-0.7f, -0.75f), new Vector2(0.7f, 0.75f), 0.08f));
    }

    public static Image Image(RectTransform parent, string name, Color color, Vector2 size, float radius = 0f, Sprite? sprite = null)
    {
        var img = UIFactory.CreateImage(parent, name, color, size, radius);
        img.sprite = sprite;
        return img;
    }

    public static Text Label(RectTransform parent, string name, string text, int size, Color color, Vector2 box, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = UIFactory.CreateText(parent, name, text, size, color, box, alignment);
        if (bold) t.fontStyle = FontStyle.Bold;
        t.resizeTextForBestFit = true;
        // The text may shrink to half its size but not below 12: 120 gives a range of 60 to 120,
        // and 20 gives 12 to 20. Pass a size of at least 12, or the minimum exceeds the maximum.
        t.resizeTextMinSize = Math.Max(12, size / 2);
        t.resizeTextMaxSize = size;
        return t;
    }

    /// <summary>A round button holding an icon; the icon image is returned too.</summary>
    public static (Button button, Image icon) IconButton(RectTransform parent, string name, Vector2 size, Sprite icon, Color back)
    {
        // Half the height as radius makes a square button a circle and a wide one a pill.
        var button = UIFactory.CreateButton(parent, name, "", size, back, Ink, size.Y / 2f);
        var img = Image(button.GetComponent<Image>()!.rectTransform, "Icon", Color.white, size * 0.58f, 0f, icon);
        // Lets clicks pass through the icon to the button beneath it.
        img.raycastTarget = false;
        // The icon's box has the button's proportions, so on a wide button a square icon would be
        // stretched without this.
        img.preserveAspect = true;
        return (button, img);
    }

    /// <summary>A rounded text button.</summary>
    public static Button TextButton(RectTransform parent, string name, string label, Vector2 size, Color back, Color ink)
    {
        var b = UIFactory.CreateButton(parent, name, label, size, back, ink, size.Y / 2f, 48);
        var t = b.GetComponentInChildren<Text>();
        if (t is not null) t.fontStyle = FontStyle.Bold;
        return b;
    }
}
