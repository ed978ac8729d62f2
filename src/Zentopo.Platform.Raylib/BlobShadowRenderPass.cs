using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Platform.Raylib;

/// <summary>
/// Draws every <see cref="BlobShadow"/> as a soft dark ellipse lying on its ground, a hair above it
/// so the floor does not flicker through: blended, depth-tested against the meshes (an object in
/// front hides it) without writing depth. Runs before the other world passes. Allocates nothing
/// per frame.
/// </summary>
public sealed class BlobShadowRenderPass(RaylibRenderer renderer) : IRenderPass
{
    readonly Zentopo.Engine.Texture2D _blob = SoftBlob(64);

    public int Order => 50;

    /// <summary>Shadows drawn for the last camera.</summary>
    public int LastDrawn { get; private set; }

    public void DrawWorld(GameEngine engine, Camera camera, RenderFrame frame)
    {
        LastDrawn = 0;
        var reg = engine.GetSystem<BlobShadows>();
        if (reg is null || reg.All.Count == 0) return;
        var camPos = camera.transform.position;
        uint tex = 0;
        var shadows = reg.All;
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            if (!WorldQuads.Sees(camera, s) || !s.TryGetFootprint(out var f)) continue;
            if (tex == 0)
            {
                tex = renderer.GetTexture(_blob).Id;
                WorldQuads.Begin();
            }
            // Seen from below the ground there is nothing to see.
            if (camPos.Y <= f.Center.Y) continue;
            float lift = 0.004f + 0.0008f * Vector3.Distance(camPos, f.Center);
            var c = f.Center + new Vector3(0f, lift, 0f);
            float hx = f.Size.X * 0.5f, hz = f.Size.Y * 0.5f;
            var tint = new Color(s.color.r, s.color.g, s.color.b, f.Alpha);
            WorldQuads.Quad(tex, tint,
                c + new Vector3(-hx, 0f, -hz), new Vector2(0f, 0f),
                c + new Vector3(hx, 0f, -hz), new Vector2(1f, 0f),
                c + new Vector3(hx, 0f, hz), new Vector2(1f, 1f),
                c + new Vector3(-hx, 0f, hz), new Vector2(0f, 1f));
            LastDrawn++;
        }
        if (tex != 0) WorldQuads.End();
    }

    public void DrawOverlay(GameEngine engine, RenderFrame frame)
    {
    }

    /// <summary>
    /// White with an alpha that is full in the middle and eases to nothing at the rim, with no
    /// visible edge anywhere: a contact shadow's penumbra.
    /// </summary>
    static Zentopo.Engine.Texture2D SoftBlob(int size)
    {
        var t = new Zentopo.Engine.Texture2D(size, size) { name = "BlobShadow" };
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(half)) / half;
                float k = 1f - Mathf.SmoothStep(0f, 1f, Mathf.Clamp01((d - 0.08f) / 0.92f));
                t.SetPixel(x, y, new Color(1f, 1f, 1f, d >= 1f ? 0f : k * MathF.Sqrt(k)));
            }
        t.Apply();
        return t;
    }
}
