/*
 * Checks who owns a material, how its render queue is chosen, and that changes are counted and
 * copied. The central rule is that reading a renderer's material gives that renderer its own copy,
 * while sharedMaterial returns whatever is in use without copying. The shader tests go through the
 * static Shader registry, so names registered there outlive a single test.
 */
namespace Zentopo.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Renderer_material_is_copied_on_first_use_and_writes_stay_on_that_renderer()
    {
        using var f = new RenderFixture();
        var shared = new Material { color = Color.white };
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // Reading material makes the copy and puts it in a's sharedMaterial slot before the colour
        // is written, so b and the shared material stay white.
        a.material!.color = Color.red;

        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Same(a.material, a.sharedMaterial);
        Assert.NotSame(shared, a.sharedMaterial);
        Assert.Equal(Color.red, a.sharedMaterial!.color);

        // A clone of a renderer that owns its copy must not write into the original's copy.
        var clone = f.Engine.Instantiate(a.gameObject, null, null, null, true).GetComponent<MeshRenderer>()!;
        // The clone starts out with a's copy. Its first read of material must copy again, or this
        // blue would show up on a.
        clone.material!.color = Color.blue;
        Assert.Equal(Color.red, a.material!.color);

        // Assigning a shared material again drops the own copy.
        a.sharedMaterial = shared;
        // The renderer must forget that it owned a copy. Otherwise this read would return the
        // shared material and the property would land there.
        a.material!.SetFloat("_Amount", 2f);
        Assert.False(shared.HasProperty("_Amount"));
    }

    [Theory]
    [InlineData(ShaderNames.Lit, RenderQueue.Geometry)]
    [InlineData(ShaderNames.Unlit, RenderQueue.Geometry)]
    [InlineData(ShaderNames.Transparent, RenderQueue.Transparent)]
    [InlineData(ShaderNames.Sprite, RenderQueue.Transparent)]
    [InlineData("Tests/CustomGlow", RenderQueue.Transparent)]
    [InlineData("Tests/NotRegistered", RenderQueue.Geometry)]
    public void Render_queue_follows_the_shader_until_set(string shader, int expected)
    {
        // Runs again for every row, so registering the same custom name repeatedly must be
        // accepted, unlike a built-in name.
        Shader.Register("Tests/CustomGlow", null, "#version 330\nvoid main(){}", transparent: true);
        var m = new Material(shader);
        // The transparent flag puts the custom shader in the transparent queue, and a name the
        // registry does not know falls back to Geometry.
        Assert.Equal(expected, m.renderQueue);
        m.renderQueue = 2500;
        // An explicit value wins over the one derived from the shader.
        Assert.Equal(2500, m.renderQueue);
    }

    [Fact]
    public void Built_in_shaders_cannot_be_replaced()
    {
        Assert.Throws<ArgumentException>(() => Shader.Register(ShaderNames.Lit, null, "void main(){}"));
        // The refused registration must leave the built-in entry in place.
        Assert.NotNull(Shader.Find(ShaderNames.Lit));
    }

    [Fact]
    public void Every_change_moves_the_version_and_copies_carry_all_properties()
    {
        var tex = TextureGen.Solid(2, 2, Color.red);
        var m = new Material(ShaderNames.Lit);
        int v = m.version;
        m.color2 = Color.blue;
        m.gradientMode = GradientMode.TextureV;
        m.mainTexture = tex;
        m.mainTextureScale = new System.Numerics.Vector2(2, 3);
        m.doubleSided = true;
        m.SetColor("_Tint", Color.green);
        // Six properties were written, each with a value that must move the version. One write may
        // move it by more than one, hence the lower bound.
        Assert.True(m.version >= v + 6);

        var copy = new Material(m);
        Assert.Equal(Color.blue, copy.color2);
        Assert.Equal(GradientMode.TextureV, copy.gradientMode);
        // The copy refers to the same texture object; pixels are not duplicated.
        Assert.Same(tex, copy.mainTexture);
        Assert.Equal(new System.Numerics.Vector2(2, 3), copy.mainTextureScale);
        Assert.True(copy.doubleSided);
        Assert.Equal(Color.green, copy.GetColor("_Tint"));
    }
}
