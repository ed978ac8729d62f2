using System.Numerics;

namespace Zentopo.Engine;

public enum CameraClearFlags
{
    SolidColor,
    Depth,
    Nothing,
}

/// <summary>
/// A perspective or orthographic camera looking along its transform's +z. Screen points are in
/// pixels of the game's screen with the origin at the bottom-left and y up; z is the distance in
/// front of the camera in world units.
/// </summary>
public sealed class Camera : Component
{
    public bool orthographic;
    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float orthographicSize = 5f;
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Optional second background colour: a vertical gradient from backgroundColor (bottom) to this (top).</summary>
    public Color? backgroundTopColor;
    /// <summary>Normalised viewport rectangle on the screen.</summary>
    public Rect rect = new(0, 0, 1, 1);
    public int cullingMask = -1;

    /// <summary>The first enabled camera tagged "MainCamera" of the engine on this thread.</summary>
    public static Camera? main => GameEngine.Current?.MainCamera;

    public Rect pixelRect => new(rect.x * Screen.width, rect.y * Screen.height, rect.width * Screen.width, rect.height * Screen.height);
    public int pixelWidth => Math.Max(1, (int)MathF.Round(rect.width * Screen.width));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(rect.height * Screen.height));
    public float aspect => pixelWidth / (float)pixelHeight;

    float TanHalf => MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * 0.5f * Mathf.Deg2Rad);

    /// <summary>Screen point to normalised device coordinates (-1..1 across the viewport).</summary>
    Vector2 ToNdc(Vector3 screen)
    {
        var pr = pixelRect;
        return new Vector2((screen.X - pr.x) / Math.Max(pr.width, 1e-6f) * 2f - 1f, (screen.Y - pr.y) / Math.Max(pr.height, 1e-6f) * 2f - 1f);
    }

    Vector3 FromNdc(Vector2 ndc, float z)
    {
        var pr = pixelRect;
        return new Vector3(pr.x + (ndc.X + 1f) * 0.5f * pr.width, pr.y + (ndc.Y + 1f) * 0.5f * pr.height, z);
    }

    /// <summary>A ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var ndc = ToNdc(screen);
        var rot = transform.rotation;
        var pos = transform.position;
        if (orthographic)
        {
            var local = new Vector3(ndc.X * orthographicSize * aspect, ndc.Y * orthographicSize, nearClipPlane);
            return new Ray(pos + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float t = TanHalf;
        var dir = new Vector3(ndc.X * t * aspect, ndc.Y * t, 1f);
        var origin = pos + Vector3.Transform(dir * nearClipPlane, rot);
        return new Ray(origin, Vector3.Transform(dir, rot));
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    public Ray ViewportPointToRay(Vector3 viewport) =>
        ScreenPointToRay(new Vector3(pixelRect.x + viewport.X * pixelRect.width, pixelRect.y + viewport.Y * pixelRect.height, 0f));

    /// <summary>A world point to screen pixels; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        if (orthographic)
            return FromNdc(new Vector2(local.X / (orthographicSize * aspect), local.Y / orthographicSize), local.Z);
        float z = local.Z;
        float t = TanHalf;
        float safeZ = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        return FromNdc(new Vector2(local.X / (safeZ * t * aspect), local.Y / (safeZ * t)), z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        var pr = pixelRect;
        return new Vector3((s.X - pr.x) / pr.width, (s.Y - pr.y) / pr.height, s.Z);
    }

    /// <summary>A screen point (z = distance in front of the camera) to world space.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ndc = ToNdc(screen);
        float z = screen.Z;
        Vector3 local = orthographic
            ? new Vector3(ndc.X * orthographicSize * aspect, ndc.Y * orthographicSize, z)
            : new Vector3(ndc.X * TanHalf * aspect * z, ndc.Y * TanHalf * z, z);
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var pr = pixelRect;
        return ScreenToWorldPoint(new Vector3(pr.x + viewport.X * pr.width, pr.y + viewport.Y * pr.height, viewport.Z));
    }

    /// <summary>World to camera space (left-handed, camera looks along +z).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>Enabled cameras of the loaded scenes in depth order.</summary>
    public static List<Camera> Enabled(GameEngine engine)
    {
        var list = new List<Camera>();
        foreach (var root in engine.AllRootObjects())
            foreach (var c in root.GetComponentsInChildren<Camera>())
                if (c.enabled) list.Add(c);
        list.Sort((a, b) => a.depth.CompareTo(b.depth));
        return list;
    }
}
