using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Platform.Raylib;

/// <summary>
/// The portrait canvas inside a window: its pixel size (the engine's Screen size) and where it is
/// drawn. The canvas keeps the reference aspect (1080 x 1920), is never wider than the reference
/// (or a smaller cap the game asked for) and never larger than the window; it is centred with bars.
/// </summary>
public readonly struct Letterbox
{
    public const int ReferenceWidth = 1080;
    public const int ReferenceHeight = 1920;

    public Letterbox(int canvasWidth, int canvasHeight, float destX, float destY, float destWidth, float destHeight)
    {
        CanvasWidth = canvasWidth;
        CanvasHeight = canvasHeight;
        DestX = destX;
        DestY = destY;
        DestWidth = destWidth;
        DestHeight = destHeight;
    }

    public int CanvasWidth { get; }
    public int CanvasHeight { get; }

    /// <summary>The canvas on the window, in window pixels with the origin at the top-left.</summary>
    public float DestX { get; }
    public float DestY { get; }
    public float DestWidth { get; }
    public float DestHeight { get; }

    /// <summary>Fits the canvas into a window of the given size; <paramref name="maxWidth"/> 0 means the reference width.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, int maxWidth = 0)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int cap = maxWidth > 0 ? Math.Min(maxWidth, ReferenceWidth) : ReferenceWidth;
        const double aspect = ReferenceWidth / (double)ReferenceHeight;

        // Largest reference-aspect rectangle that fits the window, capped at the widest canvas.
        double w = Math.Min(windowWidth, windowHeight * aspect);
        w = Math.Min(w, cap);
        int cw = Math.Max(1, (int)Math.Round(w));
        int ch = Math.Max(1, (int)Math.Round(cw / aspect));
        if (ch > windowHeight && cw > 1)
        {
            ch = windowHeight;
            cw = Math.Max(1, (int)Math.Round(ch * aspect));
        }

        // Scale the canvas up to fill the window when the cap made it smaller than the window.
        float scale = MathF.Min(windowWidth / (float)cw, windowHeight / (float)ch);
        float dw = cw * scale, dh = ch * scale;
        return new Letterbox(cw, ch, (windowWidth - dw) * 0.5f, (windowHeight - dh) * 0.5f, dw, dh);
    }

    /// <summary>A window position (top-left origin, y down) to canvas pixels (bottom-left origin, y up).</summary>
    public Vector2 WindowToCanvas(Vector2 window)
    {
        float x = (window.X - DestX) * CanvasWidth / DestWidth;
        float yDown = (window.Y - DestY) * CanvasHeight / DestHeight;
        return new Vector2(x, CanvasHeight - yDown);
    }

    /// <summary>Whether a window position lies on the canvas.</summary>
    public bool Contains(Vector2 window) =>
        window.X >= DestX && window.X < DestX + DestWidth && window.Y >= DestY && window.Y < DestY + DestHeight;

    public Rect DestRect => new(DestX, DestY, DestWidth, DestHeight);
}
