using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.NumberPuzzle;

/// <summary>
/// Pictures of the numbers for the blocks' top faces: rounded pen strokes on the block's colour.
/// A digit is drawn in a box one unit wide and 1.6 high, origin at its bottom left.
/// </summary>
public static class NumberFaces
{
    const float GlyphHeight = 1.6f, GlyphWidth = 1f, Gap = 0.22f;
    const int ArcSteps = 28;

    /// <summary>One face picture per label, <paramref name="size"/> pixels square.</summary>
    public static Dictionary<string, Texture2D> Make(IEnumerable<string> labels, int size, Color paper, Color ink, float inkHeight, float stroke)
    {
        var faces = new Dictionary<string, Texture2D>();
        foreach (var label in labels) faces[label] = Face(label, size, paper, ink, inkHeight, stroke);
        return faces;
    }

    /// <summary>
    /// A label drawn centred on a square of paper; <paramref name="inkHeight"/> is the digits' share
    /// of the height. With a <paramref name="corner"/> (a share of the size) the paper is a rounded
    /// tile on a see-through square, as the home-screen icons are.
    /// </summary>
    public static Texture2D Face(string label, int size, Color paper, Color ink, float inkHeight, float stroke, float corner = 0f)
    {
        var texture = new Texture2D(size, size, true) { name = "Number " + label };
        if (corner <= 0f) texture.Fill(paper);
        else
        {
            texture.Fill(new Color(paper.r, paper.g, paper.b, 0f));
            float half = size / 2f;
            TextureGen.DrawSdf(texture, p => Sdf.RoundedBox(p - new Vector2(half), new Vector2(half - 1f), corner * size), paper);
        }
        var segments = new List<(Vector2 A, Vector2 B)>();
        for (int i = 0; i < label.Length; i++)
            if (label[i] is >= '0' and <= '9') Digit(label[i] - '0', new Vector2(i * (GlyphWidth + Gap), 0f), segments);
        float width = label.Length * GlyphWidth + (label.Length - 1) * Gap;
        float scale = size * inkHeight / GlyphHeight;
        var origin = new Vector2((size - width * scale) / 2f, (size - GlyphHeight * scale) / 2f);
        var ends = segments.ToArray();
        TextureGen.DrawSdf(texture, p =>
        {
            var q = (p - origin) / scale;
            float d = float.MaxValue;
            foreach (var (a, b) in ends) d = MathF.Min(d, Sdf.Segment(q, a, b, stroke));
            return d * scale;
        }, ink, 1.2f);
        texture.Apply();
        return texture;
    }

    static void Digit(int digit, Vector2 at, List<(Vector2, Vector2)> into)
    {
        void Line(params float[] xy)
        {
            for (int i = 0; i + 3 < xy.Length; i += 2)
                into.Add((at + new Vector2(xy[i], xy[i + 1]), at + new Vector2(xy[i + 2], xy[i + 3])));
        }
        void Arc(float cx, float cy, float rx, float ry, float from, float to, bool flip = false)
        {
            Vector2 Point(float deg)
            {
                float r = deg * MathF.PI / 180f;
                var p = new Vector2(cx + rx * MathF.Cos(r), cy + ry * MathF.Sin(r));
                return flip ? new Vector2(GlyphWidth - p.X, GlyphHeight - p.Y) : p;
            }
            int steps = Math.Max(2, (int)(ArcSteps * MathF.Abs(to - from) / 360f));
            for (int i = 0; i < steps; i++)
                into.Add((at + Point(from + (to - from) * i / steps), at + Point(from + (to - from) * (i + 1) / steps)));
        }
        switch (digit)
        {
            case 0: Arc(0.5f, 0.8f, 0.4f, 0.72f, 0f, 360f); break;
            case 1: Line(0.24f, 1.28f, 0.56f, 1.55f, 0.56f, 0.06f); Line(0.26f, 0.06f, 0.84f, 0.06f); break;
            case 2: Arc(0.5f, 1.14f, 0.4f, 0.4f, 165f, -38f); Line(0.815f, 0.894f, 0.1f, 0.06f, 0.92f, 0.06f); break;
            case 3: Arc(0.48f, 1.18f, 0.36f, 0.36f, 150f, -90f); Arc(0.48f, 0.45f, 0.42f, 0.37f, 90f, -150f); break;
            case 4: Line(0.7f, 0.06f, 0.7f, 1.55f, 0.06f, 0.5f, 0.96f, 0.5f); break;
            case 5: Line(0.88f, 1.54f, 0.2f, 1.54f, 0.14f, 0.86f); Arc(0.5f, 0.5f, 0.42f, 0.45f, 140f, -150f); break;
            case 6: Arc(0.58f, 0.56f, 0.47f, 0.98f, 98f, 180f); Arc(0.5f, 0.45f, 0.4f, 0.42f, 0f, 360f); break;
            case 7: Line(0.08f, 1.54f, 0.92f, 1.54f, 0.38f, 0.06f); break;
            case 8: Arc(0.5f, 1.19f, 0.32f, 0.34f, 0f, 360f); Arc(0.5f, 0.44f, 0.4f, 0.41f, 0f, 360f); break;
            case 9: Arc(0.58f, 0.56f, 0.47f, 0.98f, 98f, 180f, flip: true); Arc(0.5f, 0.45f, 0.4f, 0.42f, 0f, 360f, flip: true); break;
        }
    }
}
