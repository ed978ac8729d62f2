/*
 * Checks two settings that shape the finished frame: the anti-aliasing sample count and the blob
 * shadow under an object. Ball builds a sphere with a renderer and a BlobShadow, and the tests
 * move it or change its settings and ask for the footprint directly, without stepping a frame.
 * Shadows that are switched on are also listed in the engine's BlobShadows system, which the tests
 * read to see them come and go.
 */
using System.Numerics;

namespace Zentopo.Engine.Tests.Rendering;

public class FrameLookTests
{
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 4)]
    [InlineData(6, 4)]
    [InlineData(8, 8)]
    [InlineData(64, 8)]
    public void Anti_aliasing_takes_only_sample_counts_graphics_offer(int asked, int kept)
    {
        // The setter rounds down to 0, 2, 4 or 8, so 3 becomes 2 and 6 becomes 4. Values below 2
        // turn it off and values above 8 are capped.
        var s = new RenderSettings { antiAliasing = asked };
        Assert.Equal(kept, s.antiAliasing);
    }

    /// <summary>
    /// The position is the centre of the sphere, so a ball of radius 0.5 touches the ground at
    /// height 0 when its Y is 0.5.
    /// </summary>
    static BlobShadow Ball(RenderFixture f, Vector3 position, float radius = 0.5f)
    {
        var go = new GameObject("ball");
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Sphere(radius, 16, 12);
        go.AddComponent<MeshRenderer>();
        go.transform.position = position;
        return go.AddComponent<BlobShadow>();
    }

    [Fact]
    public void A_resting_object_lies_on_a_footprint_of_its_own_size_below_it()
    {
        using var f = new RenderFixture();
        var s = Ball(f, new Vector3(2f, 0.5f, -1f));
        Assert.True(s.TryGetFootprint(out var fp));
        Assert.Equal(2f, fp.Center.X, 3);
        Assert.Equal(0f, fp.Center.Y, 3);
        Assert.Equal(-1f, fp.Center.Z, 3);
        // The diameter, 2 * 0.5 = 1, times the shadow's own scale.
        Assert.Equal(1f * s.scale, fp.Size.X, 2);
        Assert.Equal(1f * s.scale, fp.Size.Y, 2);
        Assert.Equal(s.opacity, fp.Alpha, 3);
    }

    [Fact]
    public void Rising_spreads_and_fades_the_shadow_until_it_is_gone()
    {
        using var f = new RenderFixture();
        var s = Ball(f, new Vector3(0f, 0.5f, 0f));
        s.TryGetFootprint(out var resting);
        // Height counts from the resting place, not from the centre of the ball: half of
        // fadeHeight leaves a wider, paler shadow, and the full fadeHeight leaves none.
        s.transform.position = new Vector3(0f, 0.5f + s.fadeHeight * 0.5f, 0f);
        Assert.True(s.TryGetFootprint(out var half));
        Assert.True(half.Alpha < resting.Alpha && half.Alpha > 0f);
        Assert.True(half.Size.X > resting.Size.X);
        s.transform.position = new Vector3(0f, 0.5f + s.fadeHeight, 0f);
        Assert.False(s.TryGetFootprint(out _));
    }

    [Fact]
    public void Ground_height_given_size_and_switches_decide_the_shadow()
    {
        using var f = new RenderFixture();
        var s = Ball(f, new Vector3(0f, 1.5f, 0f));
        // The ball's lowest point is 1.5 - 0.5 = 1, so it rests exactly on this ground and the
        // given size comes back unchanged.
        s.groundHeight = 1f;
        s.size = new Vector2(3f, 2f);
        Assert.True(s.TryGetFootprint(out var fp));
        Assert.Equal(1f, fp.Center.Y, 3);
        Assert.Equal(new Vector2(3f, 2f), fp.Size);

        // Sunk under its ground, it casts nothing.
        s.groundHeight = 5f;
        Assert.False(s.TryGetFootprint(out _));
        // Puts the ground back, so that the next refusal can only come from castShadows.
        s.groundHeight = 1f;

        s.GetComponent<MeshRenderer>()!.castShadows = false;
        Assert.False(s.TryGetFootprint(out _));
        s.GetComponent<MeshRenderer>()!.castShadows = true;

        s.enabled = false;
        // Disabling the component takes it off the list, enabling it puts it back once, and
        // deactivating its object removes it again.
        Assert.Empty(f.Engine.GetSystem<BlobShadows>()!.All);
        s.enabled = true;
        Assert.Single(f.Engine.GetSystem<BlobShadows>()!.All);
        s.gameObject.SetActive(false);
        Assert.Empty(f.Engine.GetSystem<BlobShadows>()!.All);
    }

    [Fact]
    public void A_cloned_object_brings_its_shadow_settings()
    {
        using var f = new RenderFixture();
        var s = Ball(f, Vector3.Zero);
        s.opacity = 0.2f;
        s.groundHeight = -2f;
        var copy = f.Engine.Instantiate(s.gameObject, null, null, null, true).GetComponent<BlobShadow>()!;
        Assert.Equal((0.2f, -2f), (copy.opacity, copy.groundHeight));
        // The copy must register itself as well; carrying over the values alone would leave one
        // entry here.
        Assert.Equal(2, f.Engine.GetSystem<BlobShadows>()!.All.Count);
    }
}
