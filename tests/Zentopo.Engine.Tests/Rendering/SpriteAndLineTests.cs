/*
 * Checks sprite and line renderers without drawing anything: sprite creation and corner geometry,
 * line points in local space, and the lists of renderers offered for drawing. The tests that add
 * components create a fixture first, so an engine exists for them, and those lists are read from
 * its WorldRenderables system.
 */
using System.Numerics;

namespace Zentopo.Engine.Tests.Rendering;

public class SpriteAndLineTests
{
    /// <summary>
    /// The cases are a rect starting left of the texture, one of zero width, and two that run past
    /// the far side, since 60 + 10 exceeds 64.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 10, 10)]
    [InlineData(0, 0, 0, 10)]
    [InlineData(60, 0, 10, 10)]
    [InlineData(0, 60, 10, 10)]
    public void A_sprite_rect_must_lie_inside_its_texture(float x, float y, float w, float h)
    {
        var tex = new Texture2D(64, 64);
        Assert.Throws<ArgumentException>(() => Sprite.Create(tex, new Rect(x, y, w, h), new Vector2(0.5f)));
    }

    [Fact]
    public void Sprite_quad_sits_about_its_pivot_and_flips_mirror_it()
    {
        using var f = new RenderFixture();
        var tex = new Texture2D(128, 64);
        var sprite = Sprite.Create(tex, new Rect(64, 0, 64, 64), new Vector2(0f, 0f), pixelsPerUnit: 32f);
        // Texture coordinates are fractions of the 128 x 64 texture. At 32 pixels per unit the 64
        // pixel square is 2 units wide, so with a bottom-left pivot it spans x from 10 to 12.
        Assert.Equal(new Rect(0.5f, 0f, 0.5f, 1f), sprite.uvRect);

        var sr = new GameObject("s").AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.transform.position = new Vector3(10, 0, 0);
        Span<Vector3> c = stackalloc Vector3[4];
        sr.GetWorldCorners(c);
        Assert.Equal(new Vector3(10, 0, 0), c[0]);
        Assert.Equal(new Vector3(12, 2, 0), c[2]);

        sr.flipX = true;
        sr.GetWorldCorners(c);
        // The flip mirrors about the pivot, not the quad's centre, and the corner order stays:
        // corner 0 remains on the pivot while corner 2 moves from 12 to 8.
        Assert.Equal(new Vector3(10, 0, 0), c[0]);
        Assert.Equal(new Vector3(8, 2, 0), c[2]);
    }

    [Fact]
    public void Line_positions_in_local_space_follow_the_object()
    {
        using var f = new RenderFixture();
        var line = new GameObject("l").AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.SetPositions(new[] { Vector3.Zero, new Vector3(1, 0, 0) });
        line.transform.position = new Vector3(0, 5, 0);
        Assert.Equal(new Vector3(1, 5, 0), line.GetWorldPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));

        // Growing the count keeps the existing points and puts new ones at zero. GetPosition
        // returns the stored local point, without the object's offset of 5.
        line.positionCount = 3;
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        Assert.Equal(new Vector3(1, 0, 0), line.GetPosition(1));
    }

    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_listed_for_drawing()
    {
        using var f = new RenderFixture();
        var sr = new GameObject("s").AddComponent<SpriteRenderer>();
        var line = new GameObject("l").AddComponent<LineRenderer>();
        var world = f.Engine.GetSystem<WorldRenderables>()!;
        Assert.Contains(sr, world.Sprites);
        Assert.Contains(line, world.Lines);

        sr.gameObject.SetActive(false);
        line.enabled = false;
        Assert.DoesNotContain(sr, world.Sprites);
        Assert.DoesNotContain(line, world.Lines);

        // Reactivated first, so that its absence afterwards is due to the destruction and not to
        // being inactive. The frame step lets the destruction take effect.
        sr.gameObject.SetActive(true);
        f.Engine.Destroy(sr.gameObject);
        f.Step();
        Assert.DoesNotContain(sr, world.Sprites);
    }
}
