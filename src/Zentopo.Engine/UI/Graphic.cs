using System.Numerics;

namespace Zentopo.Engine.UI;

/// <summary>Something the canvas draws in its rectangle: a colour and whether it takes the pointer.</summary>
public abstract class Graphic : UIBehaviour
{
    [SceneValue] Color _color = Color.white;

    public Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether it takes the pointer (and so blocks what lies below it). A transparent colour still does.</summary>
    public bool raycastTarget = true;

    /// <summary>Tint set by a selectable's colour transition, multiplied with <see cref="color"/> when drawn.</summary>
    public Color stateTint { get; internal set; } = Color.white;

    /// <summary>A finer test than the rectangle (a round button, say); the default takes the whole rectangle.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;
}

/// <summary>
/// A sprite or a plain colour in its rectangle, with optional rounded corners, slicing, filling
/// (horizontal, vertical or radial, by <see cref="fillAmount"/>) and aspect keeping.
/// </summary>
public sealed class Image : Graphic
{
    public enum Type
    {
        Simple,
        Sliced,
        Filled,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,
        Radial360,
    }

    /// <summary>Fill origins: horizontal 0 = left, 1 = right; vertical 0 = bottom, 1 = top; radial 0 = bottom, 1 = right, 2 = top, 3 = left.</summary>
    public static class Origin
    {
        public const int Left = 0, Right = 1;
        public const int Bottom = 0, Top = 1;
        public const int Radial360Bottom = 0, Radial360Right = 1, Radial360Top = 2, Radial360Left = 3;
    }

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;

    /// <summary>Corner radius in canvas units (0 = square corners); drawn crisp at any scale.</summary>
    public float cornerRadius;

    /// <summary>Scales the sliced border (larger values give thinner borders).</summary>
    public float pixelsPerUnitMultiplier = 1f;

    /// <summary>
    /// A material of the image's own (none: plain). Its colour tints the image; with a gradient mode
    /// it blends its colour into its second colour from the left edge to the right.
    /// </summary>
    public Material? material;

    /// <summary>The colours the image is drawn with at its left and right edges: colour, state tint and material together.</summary>
    public (Color left, Color right) EdgeColours()
    {
        var tint = color * stateTint;
        if (material is null) return (tint, tint);
        var left = tint * material.color;
        return material.gradientMode == GradientMode.None ? (left, left) : (left, tint * material.color2);
    }

    [SceneValue] float _fillAmount = 1f;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Mathf.Clamp01(value) : _fillAmount;
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size (100 pixels per unit = one canvas unit per pixel).</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        float k = 100f / sprite.pixelsPerUnit;
        rectTransform.sizeDelta = new Vector2(sprite.rect.width * k, sprite.rect.height * k);
    }

    /// <summary>The rectangle (local space) the image fills: the whole rectangle, or the sprite's aspect inside it.</summary>
    public Rect GetDrawingRect()
    {
        var r = rectTransform.rect;
        if (!preserveAspect || sprite is null || sprite.rect.width <= 0f || sprite.rect.height <= 0f || r.width <= 0f || r.height <= 0f) return r;
        float spriteAspect = sprite.rect.width / sprite.rect.height;
        float rectAspect = r.width / r.height;
        if (spriteAspect > rectAspect)
        {
            float h = r.width / spriteAspect;
            return new Rect(r.x, r.y + (r.height - h) * rectTransform.pivot.Y, r.width, h);
        }
        float w = r.height * spriteAspect;
        return new Rect(r.x + (r.width - w) * rectTransform.pivot.X, r.y, w, r.height);
    }
}
