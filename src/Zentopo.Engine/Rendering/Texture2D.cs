namespace Zentopo.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>
/// An RGBA8 texture filled by code. Edit pixels (or use <see cref="TextureGen"/>), then call
/// <see cref="Apply"/> so the renderer uploads it; filter and wrap changes need no Apply.
/// </summary>
public sealed class Texture2D : EngineObject
{
    readonly byte[] _rgba;
    FilterMode _filter = FilterMode.Trilinear;
    TextureWrapMode _wrap = TextureWrapMode.Clamp;

    public const int MaxSize = 8192;

    public Texture2D(int width, int height, bool mipChain = true)
    {
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width} x {height} is not allowed (1 to {MaxSize} a side).");
        this.width = width;
        this.height = height;
        this.mipChain = mipChain;
        _rgba = new byte[width * height * 4];
        name = "Texture2D";
    }

    public int width { get; }
    public int height { get; }

    /// <summary>Whether the renderer builds mip-maps for it (smooth when drawn small).</summary>
    public bool mipChain { get; }

    public FilterMode filterMode
    {
        get => _filter;
        set
        {
            if (_filter == value) return;
            _filter = value;
            samplerVersion++;
            version++;
        }
    }

    public TextureWrapMode wrapMode
    {
        get => _wrap;
        set
        {
            if (_wrap == value) return;
            _wrap = value;
            samplerVersion++;
            version++;
        }
    }

    /// <summary>Moves on Apply; the renderer re-uploads the pixels when it changed.</summary>
    public int version { get; private set; }

    /// <summary>Moves when the filter or wrap mode changes (version moves too).</summary>
    public int samplerVersion { get; private set; }

    /// <summary>Raw pixels, rows from the bottom, 4 bytes a pixel (r, g, b, a).</summary>
    public byte[] RawRgba => _rgba;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        _rgba[i] = ToByte(c.r);
        _rgba[i + 1] = ToByte(c.g);
        _rgba[i + 2] = ToByte(c.b);
        _rgba[i + 3] = ToByte(c.a);
    }

    /// <summary>The pixel at (x, y), clamped to the edges.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return new Color(_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f, _rgba[i + 3] / 255f);
    }

    /// <summary>Bilinear sample at a texture coordinate (0..1 on both axes, clamped).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = Mathf.Clamp01(u) * width - 0.5f, fy = Mathf.Clamp01(v) * height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var bottom = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var top = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.Lerp(bottom, top, ty);
    }

    /// <summary>All pixels, rows from the bottom.</summary>
    public Color[] GetPixels()
    {
        var result = new Color[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) result[y * width + x] = GetPixel(x, y);
        return result;
    }

    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != width * height)
            throw new ArgumentException($"SetPixels needs {width * height} colours for a {width} x {height} texture, got {colors.Length}.", nameof(colors));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) SetPixel(x, y, colors[y * width + x]);
    }

    /// <summary>Replaces the pixels with raw RGBA bytes of the same size.</summary>
    public void LoadRawTextureData(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _rgba.Length)
            throw new ArgumentException($"Raw data for a {width} x {height} texture is {_rgba.Length} bytes, got {rgba.Length}.", nameof(rgba));
        rgba.CopyTo(_rgba);
    }

    public void Fill(Color c)
    {
        byte r = ToByte(c.r), g = ToByte(c.g), b = ToByte(c.b), a = ToByte(c.a);
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            _rgba[i] = r;
            _rgba[i + 1] = g;
            _rgba[i + 2] = b;
            _rgba[i + 3] = a;
        }
    }

    /// <summary>Marks the pixels changed so the renderer uploads them.</summary>
    public void Apply() => version++;

    /// <summary>A copy with the same pixels and settings.</summary>
    public Texture2D Clone()
    {
        var t = new Texture2D(width, height, mipChain) { name = name, filterMode = filterMode, wrapMode = wrapMode };
        _rgba.CopyTo(t._rgba, 0);
        t.Apply();
        return t;
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
