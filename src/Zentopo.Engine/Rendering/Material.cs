using System.Collections.Concurrent;
using System.Numerics;

namespace Zentopo.Engine;

/// <summary>Shader names the renderer knows; custom shaders register more by name.</summary>
public static class ShaderNames
{
    /// <summary>Diffuse, Blinn specular, soft ambient and an optional rim light.</summary>
    public const string Lit = "Lit";
    public const string Unlit = "Unlit";
    /// <summary>The lit shader blended over what is behind (glass, soap film).</summary>
    public const string Transparent = "Transparent";
    public const string UnlitTransparent = "UnlitTransparent";
    /// <summary>Unlit, alpha-blended, vertex colour times texture: sprites, lines and particles.</summary>
    public const string Sprite = "Sprite";
    /// <summary>Like Sprite but added to what is behind (sparks, glows).</summary>
    public const string Additive = "Additive";
}

/// <summary>A shader the renderer can draw with: a built-in one, or custom GLSL 330 source.</summary>
/// <param name="Name">Name materials refer to.</param>
/// <param name="VertexSource">GLSL 330 vertex shader, or null for the renderer's standard vertex stage.</param>
/// <param name="FragmentSource">GLSL 330 fragment shader, or null for a built-in shader.</param>
/// <param name="Transparent">Drawn in the transparent queue, blended, without depth writes.</param>
public sealed record ShaderDefinition(string Name, string? VertexSource, string? FragmentSource, bool Transparent)
{
    public bool IsBuiltIn => FragmentSource is null;
}

/// <summary>
/// Shaders by name. The built-in ones are always present; game code registers custom GLSL 330 shaders
/// here (pure data, no GPU work), and the renderer compiles a shader the first time a material uses it.
/// </summary>
public static class Shader
{
    static readonly ConcurrentDictionary<string, ShaderDefinition> Registry = new(StringComparer.Ordinal);

    static Shader()
    {
        foreach (var (n, t) in new[]
                 {
                     (ShaderNames.Lit, false), (ShaderNames.Unlit, false), (ShaderNames.Transparent, true),
                     (ShaderNames.UnlitTransparent, true), (ShaderNames.Sprite, true), (ShaderNames.Additive, true),
                 })
            Registry[n] = new ShaderDefinition(n, null, null, t);
    }

    /// <summary>
    /// Registers (or replaces) a custom shader. Uniforms the renderer sets when the shader declares them:
    /// mvp, matModel, matNormal, viewPos, lightDir, lightColor, ambientColor, colDiffuse, texture0 and one
    /// uniform per material property of the same name (float, vec4 for colours and vectors, sampler2D).
    /// </summary>
    public static ShaderDefinition Register(string name, string? vertexSource, string fragmentSource, bool transparent = false)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A shader needs a name.", nameof(name));
        ArgumentNullException.ThrowIfNull(fragmentSource);
        if (Registry.TryGetValue(name, out var existing) && existing.IsBuiltIn)
            throw new ArgumentException($"'{name}' is a built-in shader and cannot be replaced.", nameof(name));
        var def = new ShaderDefinition(name, vertexSource, fragmentSource, transparent);
        Registry[name] = def;
        return def;
    }

    /// <summary>The shader of that name, or null when none is registered.</summary>
    public static ShaderDefinition? Find(string name) => Registry.GetValueOrDefault(name);

    public static bool IsTransparent(string name) => Registry.TryGetValue(name, out var d) && d.Transparent;

    public static IReadOnlyCollection<ShaderDefinition> All => (IReadOnlyCollection<ShaderDefinition>)Registry.Values;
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

/// <summary>How the lit and unlit shaders mix the first and second colour.</summary>
public enum GradientMode
{
    None = 0,
    /// <summary>From color at v = 0 to color2 at v = 1.</summary>
    TextureV = 1,
    /// <summary>From color at object-space y = gradientRange.x to color2 at y = gradientRange.y.</summary>
    ObjectHeight = 2,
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
    public const string Color2Property = "_Color2";
    public const string MainTexProperty = "_MainTex";
    /// <summary>Main texture tiling (x, y) and offset (z, w).</summary>
    public const string MainTexSTProperty = "_MainTex_ST";
    public const string GradientModeProperty = "_GradientMode";
    /// <summary>Object-space heights the ObjectHeight gradient runs between (x, y).</summary>
    public const string GradientRangeProperty = "_GradientRange";
    /// <summary>Smoothness 0..1: how tight the specular highlight is.</summary>
    public const string GlossinessProperty = "_Glossiness";
    /// <summary>Strength of the specular highlight 0..1.</summary>
    public const string SpecularProperty = "_Specular";
    /// <summary>0..1: the highlight takes the surface colour and the diffuse part fades (metals).</summary>
    public const string MetallicProperty = "_Metallic";
    /// <summary>Rim light colour; its alpha is the strength (0 = no rim).</summary>
    public const string RimColorProperty = "_RimColor";
    public const string RimPowerProperty = "_RimPower";
    public const string EmissionProperty = "_EmissionColor";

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

    /// <summary>Second colour of a two-colour gradient (see <see cref="gradientMode"/>).</summary>
    public Color color2
    {
        get => _colors.TryGetValue(Color2Property, out var c) ? c : color;
        set => SetColor(Color2Property, value);
    }

    public GradientMode gradientMode
    {
        get => (GradientMode)(int)GetFloat(GradientModeProperty);
        set => SetFloat(GradientModeProperty, (int)value);
    }

    /// <summary>Object-space y where an ObjectHeight gradient starts (x) and ends (y).</summary>
    public Vector2 gradientRange
    {
        get => _vectors.TryGetValue(GradientRangeProperty, out var v) ? new Vector2(v.X, v.Y) : new Vector2(-0.5f, 0.5f);
        set => SetVector(GradientRangeProperty, new Vector4(value, 0f, 0f));
    }

    public Texture2D? mainTexture
    {
        get => GetTexture(MainTexProperty);
        set => SetTexture(MainTexProperty, value);
    }

    public Vector2 mainTextureScale
    {
        get => _vectors.TryGetValue(MainTexSTProperty, out var v) ? new Vector2(v.X, v.Y) : Vector2.One;
        set => SetVector(MainTexSTProperty, new Vector4(value, mainTextureOffset.X, mainTextureOffset.Y));
    }

    public Vector2 mainTextureOffset
    {
        get => _vectors.TryGetValue(MainTexSTProperty, out var v) ? new Vector2(v.Z, v.W) : Vector2.Zero;
        set => SetVector(MainTexSTProperty, new Vector4(mainTextureScale, value.X, value.Y));
    }

    public float glossiness
    {
        get => _floats.TryGetValue(GlossinessProperty, out var v) ? v : 0.5f;
        set => SetFloat(GlossinessProperty, value);
    }

    public float specular
    {
        get => _floats.TryGetValue(SpecularProperty, out var v) ? v : 0.25f;
        set => SetFloat(SpecularProperty, value);
    }

    public float metallic
    {
        get => GetFloat(MetallicProperty);
        set => SetFloat(MetallicProperty, value);
    }

    public Color rimColor
    {
        get => _colors.TryGetValue(RimColorProperty, out var c) ? c : Color.clear;
        set => SetColor(RimColorProperty, value);
    }

    public float rimPower
    {
        get => _floats.TryGetValue(RimPowerProperty, out var v) ? v : 3f;
        set => SetFloat(RimPowerProperty, value);
    }

    public Color emissionColor
    {
        get => _colors.TryGetValue(EmissionProperty, out var c) ? c : Color.black;
        set => SetColor(EmissionProperty, value);
    }

    /// <summary>Whether this material blends (its shader is a transparent one).</summary>
    public bool isTransparent => Shader.IsTransparent(_shader);

    /// <summary>The queue it draws in; by default transparent shaders draw in the transparent queue.</summary>
    public int renderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : isTransparent ? RenderQueue.Transparent : RenderQueue.Geometry;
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

    public bool HasFloat(string name) => _floats.ContainsKey(name);
    public bool HasColor(string name) => _colors.ContainsKey(name);
    public bool HasTexture(string name) => _textures.ContainsKey(name);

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

    /// <summary>Copies every property, the shader, the queue and the sidedness of another material.</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this)) return;
        _shader = source._shader;
        _renderQueue = source._renderQueue;
        _doubleSided = source._doubleSided;
        _floats.Clear();
        _colors.Clear();
        _vectors.Clear();
        _textures.Clear();
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        version++;
    }

    // The tables themselves, for allocation-free enumeration by the renderer.
    // Read-only views for the renderer: walking them allocates nothing.
    public ReadOnlyTable<string, float> Floats => new(_floats);
    public ReadOnlyTable<string, Color> Colors => new(_colors);
    public ReadOnlyTable<string, Vector4> Vectors => new(_vectors);
    public ReadOnlyTable<string, Texture2D?> Textures => new(_textures);
}
