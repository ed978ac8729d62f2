using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.Kit;

/// <summary>The silicone toys' colours, material and calm stage (pop-its, bubble sheets and their kin).</summary>
public static class ToyPalette
{
    /// <summary>Soft, saturated silicone colours, top row first.</summary>
    public static readonly Color[] Rainbow =
    [
        new(0.97f, 0.42f, 0.47f),
        new(1.00f, 0.63f, 0.33f),
        new(1.00f, 0.85f, 0.36f),
        new(0.45f, 0.84f, 0.56f),
        new(0.38f, 0.66f, 0.97f),
        new(0.71f, 0.53f, 0.95f),
    ];

    /// <summary>Extra swatches beside the rainbow.</summary>
    public static readonly Color[] Pastels =
    [
        new(1.00f, 0.60f, 0.78f),
        new(0.40f, 0.86f, 0.86f),
        new(0.96f, 0.96f, 0.96f),
    ];

    /// <summary>The calm backdrop and the soft key light of the silicone toys.</summary>
    public static readonly StageLook SiliconeStage = new(new Color(0.97f, 0.93f, 0.90f), new Color(0.80f, 0.86f, 0.97f))
    {
        Ambient = new Color(0.50f, 0.50f, 0.56f),
        Light = new KeyLight(new Color(1f, 0.97f, 0.93f), new Vector3(38f, -28f, 0f)),
    };

    /// <summary>Soft silicone with a glossy highlight, seen from both sides.</summary>
    public static Material Silicone(Color colour, string name)
    {
        var m = MaterialPresets.Silicone(colour);
        m.name = name;
        m.glossiness = 0.62f;
        m.specular = 0.5f;
        m.doubleSided = true;
        return m;
    }
}
