using System.Numerics;

namespace Zentopo.Engine;

/// <summary>Shader names the renderer knows; custom shaders register more by name.</summary>
public static class ShaderNames
{
    public const string Lit = "Lit";
    public const string Unlit = "Unlit";
    public const string Transparent = "Transparent";
}

/// <summary>Render queue values: opaque geometry first, transparent things last, back to front.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}

/// <summary>A shader by name plus named float, colour, vector and texture properties.</summary>
public sealed class Material : EngineObject
{
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    string _shader;
    int _renderQueue = -1;
    bool _doubleSided;

    public const string ColorProperty = "_Color";
    public const string MainTexProperty = "_MainTex";

    public Material(string shaderName = ShaderNames.Lit)
    {
        _shader = shaderName;
        name = shaderName;
        _colors[ColorProperty] = Color.white;
    }

    /// <summary>A copy of another material (properties included).</summary>
    public Material(Material source)
    {
        _shader = source._shader;
        name = source.name;
        _renderQueue = source._renderQueue;
        _doubleSided = source._doubleSided;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
    }

    /// <summary>Moves on every change, so the renderer can cache what it derives.</summary>
    public int version { get; private set; }

    public string shader
    {
        get => _shader;
        set
        {
            _shader = value;
            version++;
        }
    }

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture2D? mainTexture
    {
        get => GetTexture(MainTexProperty);
        set => SetTexture(MainTexProperty, value);
    }

    /// <summary>The queue it draws in; by default transparent shaders draw in the transparent queue.</summary>
    public int renderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : _shader == ShaderNames.Transparent ? RenderQueue.Transparent : RenderQueue.Geometry;
        set
        {
            _renderQueue = value;
            version++;
        }
    }

    public bool doubleSided
    {
        get => _doubleSided;
        set
        {
            _doubleSided = value;
            version++;
        }
    }

    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        version++;
    }

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        version++;
    }

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.clear;

    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        version++;
    }

    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    public void SetTexture(string name, Texture2D? value)
    {
        _textures[name] = value;
        version++;
    }

    public Texture2D? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
    public IReadOnlyDictionary<string, Texture2D?> Textures => _textures;
}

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

/// <summary>An RGBA8 texture filled by code. Call Apply after editing pixels so the renderer uploads it.</summary>
public sealed class Texture2D : EngineObject
{
    readonly byte[] _rgba;

    public Texture2D(int width, int height, bool mipChain = true)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 16384L * 16384L)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width} x {height} is not allowed.");
        this.width = width;
        this.height = height;
        this.mipChain = mipChain;
        _rgba = new byte[width * height * 4];
        name = "Texture2D";
    }

    public int width { get; }
    public int height { get; }
    public bool mipChain { get; }
    public FilterMode filterMode { get; set; } = FilterMode.Trilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Moves on Apply; the renderer re-uploads when it changed.</summary>
    public int version { get; private set; }

    /// <summary>Raw pixels, rows from the bottom, 4 bytes a pixel.</summary>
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

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return new Color(_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f, _rgba[i + 3] / 255f);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) SetPixel(x, y, c);
    }

    public void Apply() => version++;

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
