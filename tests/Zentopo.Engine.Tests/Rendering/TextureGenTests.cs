/*
 * Checks generated textures by reading their pixels back, with limits that describe the picture
 * instead of comparing it to stored images. Icons, noise, gradients, stripes and circles are
 * tested for coverage, direction, repetition and transparent borders. The last test covers the
 * texture class itself, whose version number tells when its content or sampling has changed.
 */
namespace Zentopo.Engine.Tests.Rendering;

public class TextureGenTests
{
    /// <summary>
    /// Takes the shapes from the enum, so a newly added icon is tested without touching this list.
    /// </summary>
    public static TheoryData<IconShape> Icons()
    {
        var d = new TheoryData<IconShape>();
        foreach (var s in Enum.GetValues<IconShape>()) d.Add(s);
        return d;
    }

    [Theory]
    [MemberData(nameof(Icons))]
    public void Every_icon_draws_a_shape_that_fits_its_picture(IconShape shape)
    {
        var t = TextureGen.Icon(shape, 64, Color.white);
        int opaque = 0, edge = 0;
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float a = t.GetPixel(x, y).a;
                if (a > 0.5f) opaque++;
                if (a > 0.5f && (x == 0 || y == 0 || x == 63 || y == 63)) edge++;
            }
        // Of 4096 pixels, about 164 to 3072 must be opaque, which catches both an empty picture
        // and a filled square. Faint pixels on the border are allowed; only alpha above 0.5 counts
        // as cut off.
        Assert.InRange(opaque / 4096f, 0.04f, 0.75f);
        Assert.Equal(0, edge);
    }

    [Fact]
    public void Noise_is_fixed_by_its_seed_and_wraps_when_tileable()
    {
        var a = TextureGen.Noise(64, 64, 7, Color.black, Color.white);
        var b = TextureGen.Noise(64, 64, 7, Color.black, Color.white);
        var c = TextureGen.Noise(64, 64, 8, Color.black, Color.white);
        Assert.Equal(a.RawRgba, b.RawRgba);
        Assert.NotEqual(a.RawRgba, c.RawRgba);

        // Across the wrap the step is no bigger than between neighbours inside.
        float wrap = 0f, inside = 0f;
        for (int y = 0; y < 64; y++)
        {
            // Columns 63 and 0 touch when the texture repeats. Their difference, summed over 64
            // rows, is held against that of the neighbouring columns 31 and 32; the added 0.5
            // keeps a nearly flat middle from failing the test.
            wrap += MathF.Abs(a.GetPixel(63, y).r - a.GetPixel(0, y).r);
            inside += MathF.Abs(a.GetPixel(31, y).r - a.GetPixel(32, y).r);
        }
        Assert.True(wrap < inside * 2f + 0.5f, $"wrap step {wrap} vs inside {inside}");
    }

    [Theory]
    [InlineData(90f, 0, 0, 0, 63)] // bottom to top
    [InlineData(0f, 0, 0, 63, 0)] // left to right
    [InlineData(45f, 0, 0, 63, 63)]
    public void Linear_gradient_runs_from_first_to_second_colour_along_its_angle(float angle, int x0, int y0, int x1, int y1)
    {
        var t = TextureGen.LinearGradient(64, 64, Color.black, Color.white, angle);
        Assert.True(t.GetPixel(x0, y0).r < 0.05f);
        Assert.True(t.GetPixel(x1, y1).r > 0.95f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void Stripes_alternate_the_asked_number_of_times(int count)
    {
        var t = TextureGen.Stripes(140, 4, Color.black, Color.white, count, 0f, 0.01f);
        int changes = 0;
        for (int x = 1; x < 140; x++)
            if ((t.GetPixel(x, 1).r > 0.5f) != (t.GetPixel(x - 1, 1).r > 0.5f)) changes++;
        // Four repeats make 8 bands with 7 changes between them; one more is allowed where the
        // pattern wraps at the border.
        Assert.InRange(changes, 2 * count - 1, 2 * count);
    }

    /// <summary>
    /// Filtering blends neighbouring texels, colour included, so a clear texel stored as black
    /// would darken the rim. The corner must therefore hold the fill colour with alpha 0.
    /// </summary>
    [Fact]
    public void Clear_parts_of_shapes_keep_the_shape_colour_so_filtering_leaves_no_dark_fringe()
    {
        var fill = new Color(1f, 0.8f, 0.2f);
        foreach (var t in new[] { TextureGen.Circle(32, fill), TextureGen.RoundedRect(40, 20, 8, fill), TextureGen.Icon(IconShape.Star, 32, fill) })
        {
            var corner = t.GetPixel(0, 0);
            Assert.Equal(0f, corner.a);
            Assert.Equal(fill.WithAlpha(0f), corner);
        }
    }

    [Fact]
    public void Soft_circle_is_opaque_in_the_middle_and_clear_at_the_corners()
    {
        var t = TextureGen.SoftCircle(32);
        Assert.True(t.GetPixel(16, 16).a > 0.9f);
        Assert.Equal(0f, t.GetPixel(0, 0).a);
        Assert.True(t.GetPixel(16, 16).a > t.GetPixel(16, 26).a);
    }

    [Fact]
    public void Apply_and_sampler_changes_move_the_version()
    {
        var t = new Texture2D(4, 4);
        int v = t.version;
        t.SetPixel(1, 1, Color.red);
        // Setting a pixel alone does not move the version; Apply does, by exactly one, so many
        // edits can be published together. A sampler change counts without Apply.
        Assert.Equal(v, t.version);
        t.Apply();
        Assert.Equal(v + 1, t.version);
        t.filterMode = FilterMode.Point;
        Assert.True(t.version > v + 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
        // A 4 x 4 texture needs 16 colours, so an array of 3 is refused.
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[3]));
    }
}
