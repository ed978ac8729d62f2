using System.Numerics;
using Zentopo.Engine;
using Rlgl = Raylib_cs.Rlgl;

namespace Zentopo.Platform.Raylib;

/// <summary>
/// Textured, coloured quads in engine world space through raylib's batch, for the sprite, line and
/// particle passes: blended, depth-tested against the meshes but not writing depth.
/// </summary>
internal static class WorldQuads
{
    public static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.SetTexture(0);
    }

    public static void Blend(bool additive) =>
        Rlgl.SetBlendMode(additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);

    public static bool IsAdditive(Material? m) => m is not null && m.shader == ShaderNames.Additive;

    /// <summary>One quad; corners in order round the quad, each with its uv.</summary>
    public static void Quad(uint texture, Color color,
        Vector3 a, Vector2 ua, Vector3 b, Vector2 ub, Vector3 c, Vector2 uc, Vector3 d, Vector2 ud)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(B(color.r), B(color.g), B(color.b), B(color.a));
        Rlgl.TexCoord2f(ua.X, ua.Y);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(ub.X, ub.Y);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(uc.X, uc.Y);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(ud.X, ud.Y);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
    }

    /// <summary>A quad whose two ends have their own colours (a line segment).</summary>
    public static void Strip(uint texture, Vector3 a0, Vector3 a1, Color ca, float va, Vector3 b0, Vector3 b1, Color cb, float vb)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(B(ca.r), B(ca.g), B(ca.b), B(ca.a));
        Rlgl.TexCoord2f(va, 0f);
        Rlgl.Vertex3f(a0.X, a0.Y, a0.Z);
        Rlgl.TexCoord2f(va, 1f);
        Rlgl.Vertex3f(a1.X, a1.Y, a1.Z);
        Rlgl.Color4ub(B(cb.r), B(cb.g), B(cb.b), B(cb.a));
        Rlgl.TexCoord2f(vb, 1f);
        Rlgl.Vertex3f(b1.X, b1.Y, b1.Z);
        Rlgl.TexCoord2f(vb, 0f);
        Rlgl.Vertex3f(b0.X, b0.Y, b0.Z);
        Rlgl.End();
    }

    public static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>Whether the camera sees the object's layer.</summary>
    public static bool Sees(Camera camera, Component c) => (camera.cullingMask & (1 << c.gameObject.layer)) != 0;
}
