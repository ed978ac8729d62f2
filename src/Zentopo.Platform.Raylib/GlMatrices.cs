using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Platform.Raylib;

/// <summary>
/// The one place where the engine's left-handed world (x right, y up, z forward) meets OpenGL's
/// right-handed eye space (camera looking down -z). World and model coordinates stay as the engine
/// has them; the view matrix mirrors camera-space z, so a point lands on exactly the pixel
/// <see cref="Camera.WorldToScreenPoint(Vector3)"/> predicts. All matrices here are System.Numerics
/// row-vector matrices (v * M); <see cref="ToRaylib"/> gives the layout raylib and rlgl expect.
/// </summary>
public static class GlMatrices
{
    /// <summary>Mirrors z: engine camera space (z forward) to GL eye space (z backward).</summary>
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>
    /// Because the view mirrors one axis, a triangle that is clockwise seen from the front in the
    /// engine is clockwise in GL window space too; GL calls counter-clockwise "front", so the
    /// renderer culls GL's front faces to drop the engine's back faces.
    /// </summary>
    public const bool CullGlFrontFaces = true;

    /// <summary>World to GL eye space for a camera: the inverse of its rotation and position, then z mirrored.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        if (!Matrix4x4.Invert(world, out var inv)) inv = Matrix4x4.Identity;
        return inv * FlipZ;
    }

    public static Matrix4x4 View(Camera camera) => View(camera.transform.position, camera.transform.rotation);

    /// <summary>OpenGL perspective projection (clip z in -w..w) in row-vector form.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float fov = Math.Clamp(fieldOfViewDegrees, 0.01f, 179f) * Mathf.Deg2Rad;
        float f = 1f / MathF.Tan(fov * 0.5f);
        near = MathF.Max(near, 1e-5f);
        if (far <= near) far = near + 1f;
        aspect = aspect > 0f ? aspect : 1f;
        // Column-vector GL matrix, written transposed for row vectors.
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>OpenGL orthographic projection: half height <paramref name="size"/>, clip z in -1..1.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        size = MathF.Max(MathF.Abs(size), 1e-6f);
        aspect = aspect > 0f ? aspect : 1f;
        if (far <= near) far = near + 1f;
        float r = size * aspect, t = size;
        return new Matrix4x4(
            1f / r, 0f, 0f, 0f,
            0f, 1f / t, 0f, 0f,
            0f, 0f, -2f / (far - near), 0f,
            0f, 0f, -(far + near) / (far - near), 1f);
    }

    public static Matrix4x4 Projection(Camera camera) => camera.orthographic
        ? Orthographic(camera.orthographicSize, camera.aspect, camera.nearClipPlane, camera.farClipPlane)
        : Perspective(camera.fieldOfView, camera.aspect, camera.nearClipPlane, camera.farClipPlane);

    /// <summary>raylib's Matrix maps onto Matrix4x4 with the translation in M14..M34: transpose.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// Where GL puts a world point: window pixels of the given viewport (origin bottom-left, y up)
    /// and clip-space depth in -1..1. Used by tests and by passes that need the mapping.
    /// </summary>
    public static Vector3 WorldToViewportPixels(Vector3 world, in Matrix4x4 view, in Matrix4x4 projection, Rect viewport)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var ndc = new Vector3(clip.X / w, clip.Y / w, clip.Z / w);
        return new Vector3(viewport.x + (ndc.X + 1f) * 0.5f * viewport.width, viewport.y + (ndc.Y + 1f) * 0.5f * viewport.height, ndc.Z);
    }
}
