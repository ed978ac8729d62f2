/*
 * Checks the colour schemes that hand out one bubble colour per OnGetColor call. The tests set a
 * scheme's fields, call OnReset, then draw colours in order and compare them as letters.
 */
using Zentopo.Engine;
using Zentopo.Testing;

using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Tests.Toys.Kit;

public class ColorCustomTests
{
    static readonly Color A = new(1f, 0f, 0f), B = new(0f, 1f, 0f), C = new(0f, 0f, 1f), D = new(1f, 1f, 0f);
    static readonly Color W = Color.white;

    /// <summary>
    /// Lengths pair with colours by position. With [3, 5], A fills three bubbles and B five, C and
    /// D have no length and get one each, and the last two of twelve are white.
    /// </summary>
    public static TheoryData<int[], string> Bands => new()
    {
        { [3, 5], "A A A B B B B B C D W W" },
        { [1, 1, 1, 1], "A B C D W W W W W W W W" },
        { [0, -2, 2], "A B C C D W W W W W W W" }, // a length of 0 or less colours one bubble
        { [12], "A A A A A A A A A A A A" },
        { [], "W W W W W W W W W W W W" },        // no band lengths: white, no failure
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void Multiple_colours_bands_then_one_bubble_per_remaining_colour_then_white(int[] lengths, string expected)
    {
        using var run = new SceneRunner();
        var scheme = new GameObject("Sheet").AddComponent<ColorCustom_MultipleColor>();
        scheme._Number = lengths;
        scheme._color = [A, B, C, D];
        scheme.OnReset();
        // The query is lazy and each draw advances the scheme, so it may be enumerated only once;
        // string.Join does that.
        var names = Enumerable.Range(0, 12).Select(_ => Name(scheme.OnGetColor()));
        Assert.Equal(expected, string.Join(' ', names));

        // OnReset starts the scheme again.
        scheme.OnReset();
        Assert.Equal(expected.Split(' ')[0], Name(scheme.OnGetColor()));
    }

    [Fact]
    public void The_base_scheme_is_white_and_the_single_scheme_its_colour()
    {
        using var run = new SceneRunner();
        var go = new GameObject("Sheet");
        var plain = go.AddComponent<ColorCustom>();
        var single = go.AddComponent<ColorCustom_SingleColor>();
        single._defaultColor = C;
        plain.OnReset();
        single.OnReset();
        Assert.Equal(W, plain.OnGetColor());
        // Three draws show that the single colour does not run out.
        Assert.Equal([C, C, C], new[] { single.OnGetColor(), single.OnGetColor(), single.OnGetColor() });
    }

    /// <summary>
    /// An unexpected colour falls through to its own text, so a failed comparison shows its value.
    /// </summary>
    static string Name(Color c) => c == A ? "A" : c == B ? "B" : c == C ? "C" : c == D ? "D" : c == W ? "W" : c.ToString();
}
