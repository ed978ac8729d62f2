using Zentopo.Engine;

namespace Zentopo.Platform.Raylib;

/// <summary>
/// Passes a material's named properties to a custom shader: floats to float uniforms, colours and
/// vectors to vec4 uniforms, each under the property's own name. (Textures other than the main one
/// are bound by the renderer to sampler uniforms of their names.)
/// </summary>
public static class MaterialUniforms
{
    public static void Apply(ShaderProgram program, Material material)
    {
        foreach (var kv in material.Floats) program.Set(program.Location(kv.Key), kv.Value);
        foreach (var kv in material.Colors) program.Set(program.Location(kv.Key), kv.Value);
        foreach (var kv in material.Vectors) program.Set(program.Location(kv.Key), kv.Value);
    }
}
