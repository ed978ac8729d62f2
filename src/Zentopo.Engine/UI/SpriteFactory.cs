using System.Numerics;

namespace Zentopo.Engine.UI;

/// <summary>
/// Sprites drawn by code for the interface: white shapes with soft (anti-aliased) edges, tinted by
/// the image colour. Rounded rectangles carry their radius as a slicing border, so one small sprite
/// makes buttons of any size.
/// </summary>
public static class SpriteFactory
{
    /// <summary>A white rounded rectangle; draw it with <see cref="Image.Type.Sliced"/> to keep the corners round.</summary>
    public static Sprite RoundedRect(int width, int height, int radius)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        radius = Math.Clamp(radius, 0, Math.Min(width, height) / 2);
        var tex = new Texture2D(width, height, false) { name = $"RoundedRect {width}x{height} r{radius}", filterMode = FilterMode.Bilinear };
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float cx = Math.Clamp(px, radius, width - radius), cy = Math.Clamp(py, radius, height - radius);
                float d = radius == 0 ? 0f : Vector2.Distance(new Vector2(px, py), new Vector2(cx, cy)) - radius;
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, Mathf.Clamp01(0.5f - d)));
            }
        }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f), 100f, new Vector4(radius, radius, radius, radius));
    }

    /// <summary>A white disc.</summary>
    public static Sprite Circle(int diameter) => RoundedRect(diameter, diameter, diameter / 2);

    /// <summary>A white ring of the given thickness.</summary>
    public static Sprite Ring(int diameter, float thickness)
    {
        diameter = Math.Max(2, diameter);
        var tex = new Texture2D(diameter, diameter, false) { name = $"Ring {diameter}", filterMode = FilterMode.Bilinear };
        float r = diameter / 2f;
        for (int y = 0; y < diameter; y++)
        {
            for (int x = 0; x < diameter; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                float outer = Mathf.Clamp01(r - d + 0.5f);
                float inner = Mathf.Clamp01(d - (r - thickness) + 0.5f);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, MathF.Min(outer, inner)));
            }
        }
        tex.Apply();
        return Sprite.Create(tex);
    }
}
