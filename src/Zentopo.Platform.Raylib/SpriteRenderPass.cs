/*
 * Gathers the sprites the camera can see from the engine's WorldRenderables, sorts them, and sends
 * one quad each to WorldQuads between its Begin and End calls. DrawWorld does all the work, and
 * DrawOverlay has nothing to draw. The item array is kept from frame to frame and doubles when
 * full, so only its first n entries belong to the current frame.
 */
using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Platform.Raylib;

/// <summary>
/// Draws every enabled <see cref="SpriteRenderer"/> as a textured quad: in sorting order, then back
/// to front, tinted by the renderer's colour and its material's colour.
/// </summary>
public sealed class SpriteRenderPass(RaylibRenderer renderer) : IRenderPass
{
    struct Item
    {
        public SpriteRenderer Sprite;
        public int Order;
        public float Distance;
    }

    /// <summary>
    /// Squared distance sorts the same as true distance and saves the root. The span sort is not
    /// stable, so sprites equal in both keys have no guaranteed order.
    /// </summary>
    static readonly Comparison<Item> Compare = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : b.Distance.CompareTo(a.Distance);

    Item[] _items = new Item[64];

    public int Order => 200;

    public int LastDrawn { get; private set; }

    public void DrawWorld(GameEngine engine, Camera camera, RenderFrame frame)
    {
        LastDrawn = 0;
        var reg = engine.GetSystem<WorldRenderables>();
        if (reg is null || reg.Sprites.Count == 0) return;
        var camPos = camera.transform.position;
        int n = 0;
        var sprites = reg.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s.sprite is null || s.sprite.texture.IsDestroyed || !WorldQuads.Sees(camera, s) || s.color.a <= 0f) continue;
            if (n == _items.Length) Array.Resize(ref _items, n * 2);
            _items[n++] = new Item { Sprite = s, Order = s.sortingOrder, Distance = Vector3.DistanceSquared(s.transform.position, camPos) };
        }
        if (n == 0) return;
        _items.AsSpan(0, n).Sort(Compare);

        Span<Vector3> c = stackalloc Vector3[4];
        WorldQuads.Begin();
        for (int i = 0; i < n; i++)
        {
            var s = _items[i].Sprite;
            // Drops the reference once read, so the kept array does not hold a sprite renderer
            // alive after the frame.
            _items[i].Sprite = null!;
            if (!s.GetWorldCorners(c)) continue;
            var mat = s.sharedMaterial;
            var tint = mat is null ? s.color : s.color * mat.color;
            var uv = s.sprite!.uvRect;
            uint tex = renderer.GetTexture(s.sprite.texture).Id;
            WorldQuads.Blend(WorldQuads.IsAdditive(mat));
            WorldQuads.Quad(tex, tint,
                c[0], new Vector2(uv.x, uv.y),
                c[1], new Vector2(uv.x + uv.width, uv.y),
                c[2], new Vector2(uv.x + uv.width, uv.y + uv.height),
                c[3], new Vector2(uv.x, uv.y + uv.height));
            // Counted only after the corners were obtained, so skipped sprites are left out.
            LastDrawn++;
        }
        WorldQuads.End();
    }

    public void DrawOverlay(GameEngine engine, RenderFrame frame)
    {
    }
}
