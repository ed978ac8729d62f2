namespace Zentopo.Engine;

/// <summary>
/// The game's drawing surface in pixels (y up, origin bottom-left). On the desktop this is the
/// letterboxed portrait canvas inside the window, not the whole window.
/// </summary>
public sealed class ScreenState
{
    internal ScreenState(int width, int height) => SetSize(width, height);

    public int width { get; private set; }
    public int height { get; private set; }
    public float dpi { get; set; } = 160f;
    public Rect safeArea { get; set; }

    /// <summary>Widest canvas the game asked for (0 = no cap).</summary>
    public int maxWidth { get; private set; }

    /// <summary>
    /// Height that went with <see cref="maxWidth"/> (0 = no cap). The desktop letterboxes a portrait
    /// canvas of a fixed aspect into its window, so it applies the width and the height follows.
    /// </summary>
    public int maxHeight { get; private set; }

    /// <summary>Frames per second the game asked for.</summary>
    public int targetFrameRate { get; set; } = 60;

    public bool fullScreen { get; set; }

    /// <summary>Set by the host each frame (and by tests).</summary>
    public void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        safeArea = new Rect(0, 0, width, height);
    }

    /// <summary>Asks for a canvas of this size; the host treats the width as a cap.</summary>
    public void SetResolution(int w, int h, bool full)
    {
        maxWidth = Math.Max(0, w);
        maxHeight = Math.Max(0, h);
        fullScreen = full;
    }
}

/// <summary>Ambient light and the default background of the frame.</summary>
public sealed class RenderSettings
{
    public Color ambientLight { get; set; } = new(0.42f, 0.44f, 0.5f);
    public Color fogColor { get; set; } = Color.gray;
    public bool fog { get; set; }

    int _antiAliasing;

    /// <summary>
    /// Multisample anti-aliasing of the frame: 0 (off), 2, 4 or 8 samples a pixel. Other values go to
    /// the nearest lower one; the platform draws with fewer when its graphics cannot do as many.
    /// </summary>
    public int antiAliasing
    {
        get => _antiAliasing;
        set => _antiAliasing = value >= 8 ? 8 : value >= 4 ? 4 : value >= 2 ? 2 : 0;
    }
}
