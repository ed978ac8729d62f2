/*
 * Checks the colours an image reports for its left and right edges, without a material, with a
 * plain one and with a gradient one. The theory works out each expected edge from the three static
 * colours and compares it with EdgeColours.
 */
using System.Numerics;
using Zentopo.Engine.UI;

namespace Zentopo.Engine.Tests.UI;

public sealed class ImageMaterialTests
{
    static readonly Color Tint = new(1f, 0.5f, 1f, 1f);
    static readonly Color First = new(0.8f, 0.2f, 0.4f, 1f);
    static readonly Color Second = new(0.2f, 0.6f, 1f, 0.5f);

    [Theory]
    [InlineData(false, GradientMode.None)]
    [InlineData(true, GradientMode.None)]
    [InlineData(true, GradientMode.TextureV)]
    public void An_image_is_drawn_in_its_colour_tinted_by_its_material_and_blended_edge_to_edge_by_a_gradient(bool withMaterial, GradientMode mode)
    {
        using var f = new CanvasFixture();
        var image = UIFactory.CreateImage(f.Root, "strip", Tint, new Vector2(400f, 60f));
        if (withMaterial) image.material = new Material(ShaderNames.Unlit) { color = First, color2 = Second, gradientMode = mode };

        var (left, right) = image.EdgeColours();

        var expectLeft = withMaterial ? Tint * First : Tint;
        // Colours multiply per channel: Tint * First is (0.8, 0.1, 0.4, 1), and Tint * Second is
        // (0.2, 0.3, 1, 0.5), so alpha is tinted too.
        var expectRight = mode == GradientMode.None ? expectLeft : Tint * Second;
        Assert.Equal(expectLeft, left);
        Assert.Equal(expectRight, right);

        // The material's colours are read when drawn: a later change shows at once.
        if (!withMaterial) return;
        // White leaves the tint unchanged, and the left edge takes color in both modes.
        image.material!.color = Color.white;
        Assert.Equal(Tint, image.EdgeColours().left);
    }
}
