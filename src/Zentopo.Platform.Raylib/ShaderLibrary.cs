using System.Numerics;
using Zentopo.Engine;
using Rl = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Zentopo.Platform.Raylib;

/// <summary>How a shader draws: blended and without depth writes for transparent things.</summary>
public sealed record ShaderOptions
{
    public bool Transparent { get; init; }
    public bool Lit { get; init; } = true;

    /// <summary>Adds to what is behind instead of blending over it (implies transparent).</summary>
    public bool Additive { get; init; }

    /// <summary>Extra per-material uniforms, set before each draw (custom shaders).</summary>
    public Action<ShaderProgram, Material>? ApplyMaterial { get; init; }
}

/// <summary>A compiled shader, the raylib material that carries it, and its common uniform locations.</summary>
public sealed class ShaderProgram
{
    readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    internal ShaderProgram(string name, RlShader shader, ShaderOptions options)
    {
        Name = name;
        Shader = shader;
        Options = options;
        RlMaterial = Rl.LoadMaterialDefault();
        RlMaterial.Shader = shader;
        Color = Location("u_color");
        Emission = Location("u_emission");
        LightDir = Location("u_lightDir");
        LightColor = Location("u_lightColor");
        Ambient = Location("u_ambient");
        ViewPos = Location("u_viewPos");
        Gloss = Location("u_gloss");
        Specular = Location("u_specular");
        Color2 = Location("u_color2");
        GradMode = Location("u_gradMode");
        GradRange = Location("u_gradRange");
        MainTexST = Location("u_mainTexST");
        Metallic = Location("u_metallic");
        RimColor = Location("u_rimColor");
        RimPower = Location("u_rimPower");
    }

    public string Name { get; }
    public RlShader Shader { get; }
    public ShaderOptions Options { get; }
    internal RlMaterial RlMaterial;
    internal long LightFrame = -1;

    internal readonly int Color, Emission, LightDir, LightColor, Ambient, ViewPos, Gloss, Specular;
    internal readonly int Color2, GradMode, GradRange, MainTexST, Metallic, RimColor, RimPower;

    /// <summary>A uniform's location (cached; -1 when the shader has none of that name).</summary>
    public int Location(string uniform)
    {
        if (_locations.TryGetValue(uniform, out int loc)) return loc;
        loc = Rl.GetShaderLocation(Shader, uniform);
        _locations[uniform] = loc;
        return loc;
    }

    public void Set(int location, float value)
    {
        if (location >= 0) Rl.SetShaderValue(Shader, location, value, Raylib_cs.ShaderUniformDataType.Float);
    }

    public void Set(int location, Vector2 value)
    {
        if (location >= 0) Rl.SetShaderValue(Shader, location, value, Raylib_cs.ShaderUniformDataType.Vec2);
    }

    public void Set(int location, Vector3 value)
    {
        if (location >= 0) Rl.SetShaderValue(Shader, location, value, Raylib_cs.ShaderUniformDataType.Vec3);
    }

    public void Set(int location, Vector4 value)
    {
        if (location >= 0) Rl.SetShaderValue(Shader, location, value, Raylib_cs.ShaderUniformDataType.Vec4);
    }

    public void Set(int location, Zentopo.Engine.Color value) => Set(location, new Vector4(value.r, value.g, value.b, value.a));

    internal void Unload()
    {
        // The material's shader is ours; unload it separately and free only the maps array.
        if (Shader.Id != Raylib_cs.Rlgl.GetShaderIdDefault()) Rl.UnloadShader(Shader);
        unsafe
        {
            Rl.MemFree(RlMaterial.Maps);
        }
    }
}

/// <summary>
/// Shaders by name. Sources are registered at any time and compiled on first use (a GL context
/// must exist by then); an unknown name or a shader that fails to compile falls back to "Lit"
/// with one warning.
/// </summary>
public sealed class ShaderLibrary : IDisposable
{
    readonly record struct Source(string Vertex, string Fragment, ShaderOptions Options);

    readonly Dictionary<string, Source> _sources = new(StringComparer.Ordinal);
    readonly Dictionary<string, ShaderProgram> _programs = new(StringComparer.Ordinal);
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    readonly EngineLog? _log;

    public ShaderLibrary(EngineLog? log = null)
    {
        _log = log;
        Register(ShaderNames.Lit, BuiltinShaders.Vertex, BuiltinShaders.LitFragment, new ShaderOptions());
        Register(ShaderNames.Unlit, BuiltinShaders.Vertex, BuiltinShaders.UnlitFragment, new ShaderOptions { Lit = false });
        Register(ShaderNames.Transparent, BuiltinShaders.Vertex, BuiltinShaders.LitFragment, new ShaderOptions { Transparent = true });
        Register(ShaderNames.UnlitTransparent, BuiltinShaders.Vertex, BuiltinShaders.UnlitFragment, new ShaderOptions { Lit = false, Transparent = true });
        Register(ShaderNames.Sprite, BuiltinShaders.Vertex, BuiltinShaders.UnlitFragment, new ShaderOptions { Lit = false, Transparent = true });
        Register(ShaderNames.Additive, BuiltinShaders.Vertex, BuiltinShaders.UnlitFragment, new ShaderOptions { Lit = false, Transparent = true, Additive = true });
    }

    /// <summary>
    /// Picks up a shader the game registered with the engine (<see cref="Zentopo.Engine.Shader.Register"/>):
    /// the standard vertex stage when it brings none, and every material property passed to the uniform
    /// of the same name.
    /// </summary>
    bool TryAddEngineShader(string name)
    {
        var def = Zentopo.Engine.Shader.Find(name);
        if (def is null || def.IsBuiltIn) return false;
        Register(name, def.VertexSource ?? BuiltinShaders.Vertex, def.FragmentSource!,
            new ShaderOptions { Transparent = def.Transparent, ApplyMaterial = MaterialUniforms.Apply });
        return true;
    }

    /// <summary>Adds or replaces a shader. Replacing one that is compiled recompiles it on next use.</summary>
    public void Register(string name, string vertexSource, string fragmentSource, ShaderOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _sources[name] = new Source(vertexSource, fragmentSource, options ?? new ShaderOptions());
        if (_programs.Remove(name, out var old) && old.Name == name)
        {
            old.Unload();
            foreach (var alias in _programs.Where(kv => ReferenceEquals(kv.Value, old)).Select(kv => kv.Key).ToArray()) _programs.Remove(alias);
        }
        _warned.Remove(name);
    }

    public bool Has(string name) => _sources.ContainsKey(name);

    /// <summary>The compiled shader of a name, or Lit when there is none of that name.</summary>
    public ShaderProgram Get(string name)
    {
        if (_programs.TryGetValue(name, out var p)) return p;
        if (!_sources.TryGetValue(name, out var src))
        {
            if (TryAddEngineShader(name)) return Get(name);
            if (_warned.Add(name)) _log?.LogWarning($"Shader '{name}' is not registered; drawing with '{ShaderNames.Lit}'.");
            return name == ShaderNames.Lit ? throw new InvalidOperationException("The Lit shader is missing.") : Alias(name, Get(ShaderNames.Lit));
        }
        var shader = Rl.LoadShaderFromMemory(src.Vertex, src.Fragment);
        if (shader.Id == 0 || shader.Id == Raylib_cs.Rlgl.GetShaderIdDefault())
        {
            _log?.LogError($"Shader '{name}' did not compile; drawing with '{ShaderNames.Lit}'.");
            if (name == ShaderNames.Lit) throw new InvalidOperationException("The Lit shader did not compile.");
            return Alias(name, Get(ShaderNames.Lit));
        }
        p = new ShaderProgram(name, shader, src.Options);
        _programs[name] = p;
        return p;
    }

    ShaderProgram Alias(string name, ShaderProgram fallback)
    {
        _programs[name] = fallback;
        return fallback;
    }

    public void Dispose()
    {
        var unloaded = new HashSet<ShaderProgram>(ReferenceEqualityComparer.Instance);
        foreach (var p in _programs.Values)
            if (unloaded.Add(p)) p.Unload();
        _programs.Clear();
    }
}
