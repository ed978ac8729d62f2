namespace Zentopo.Engine;

/// <summary>Starting points for the toys' surfaces on the lit shader family.</summary>
public static class MaterialPresets
{
    /// <summary>Soft, broad highlight and a faint rim: squishies, pop-its, slime.</summary>
    public static Material Silicone(Color color) => new(ShaderNames.Lit)
    {
        name = "Silicone",
        color = color,
        glossiness = 0.45f,
        specular = 0.35f,
        rimColor = new Color(1f, 1f, 1f, 0.25f),
        rimPower = 2.5f,
    };

    /// <summary>Tight, bright highlight: toys, buttons, dominoes.</summary>
    public static Material Plastic(Color color) => new(ShaderNames.Lit)
    {
        name = "Plastic",
        color = color,
        glossiness = 0.8f,
        specular = 0.6f,
    };

    /// <summary>Coloured highlight, little diffuse: gears, coins, spinners.</summary>
    public static Material Metal(Color color) => new(ShaderNames.Lit)
    {
        name = "Metal",
        color = color,
        glossiness = 0.85f,
        specular = 1f,
        metallic = 0.85f,
        rimColor = new Color(1f, 1f, 1f, 0.2f),
        rimPower = 4f,
    };

    /// <summary>See-through with a sharp highlight and a bright edge: panes, bubbles, jars.</summary>
    public static Material Glass(Color tint, float opacity = 0.25f) => new(ShaderNames.Transparent)
    {
        name = "Glass",
        color = tint.WithAlpha(opacity),
        glossiness = 0.95f,
        specular = 1f,
        rimColor = new Color(1f, 1f, 1f, 0.6f),
        rimPower = 3f,
        doubleSided = true,
    };

    public static Material Unlit(Color color, Texture2D? texture = null) => new(ShaderNames.Unlit)
    {
        name = "Unlit",
        color = color,
        mainTexture = texture,
    };
}
