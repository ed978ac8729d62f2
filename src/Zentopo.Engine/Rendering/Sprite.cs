using System.Numerics;

namespace Zentopo.Engine;

/// <summary>
/// A rectangle of a texture with a pivot, drawn by interface images and sprite renderers. The
/// border (left, bottom, right, top in texture pixels) marks the corners kept unstretched when an
/// image draws the sprite sliced.
/// </summary>
public sealed class Sprite : EngineObject
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        name = texture.name;
    }

    public Texture2D texture { get; }

    /// <summary>The sprite's area of the texture in pixels (origin bottom-left).</summary>
    public Rect rect { get; }

    /// <summary>Pivot as a fraction of the rectangle.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Left, bottom, right, top border in pixels.</summary>
    public Vector4 border { get; }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        float x = Math.Clamp(rect.x, 0f, texture.width);
        float y = Math.Clamp(rect.y, 0f, texture.height);
        float w = Math.Clamp(rect.width, 0f, texture.width - x);
        float h = Math.Clamp(rect.height, 0f, texture.height - y);
        var b = new Vector4(MathF.Max(0f, border.X), MathF.Max(0f, border.Y), MathF.Max(0f, border.Z), MathF.Max(0f, border.W));
        return new Sprite(texture, new Rect(x, y, w, h), pivot, pixelsPerUnit > 0f ? pixelsPerUnit : 100f, b);
    }

    /// <summary>The whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture, Vector4 border = default) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f, border);
}
