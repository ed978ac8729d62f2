using System.Numerics;

namespace Zentopo.Engine.Shattering;

/// <summary>
/// How the cut faces of a breakable object are textured: given the outline points of a cut (local
/// space) and the cut plane's normal, it gives each point one tangent and one texture coordinate
/// for each of the two new faces (side A, the side the normal points into, and side B).
/// </summary>
public abstract class CutFaceMapper : Component
{
    /// <summary>Fills the four output arrays, one element per point.</summary>
    public abstract void Map(Vector3[] points, Vector3 planeNormal, Vector4[] tangentsA, Vector4[] tangentsB, Vector2[] uvsA, Vector2[] uvsB);

    /// <summary>The two axes a face of this normal is projected on: the other two of the normal's main axis.</summary>
    public static (Vector3 u, Vector3 v) BoxAxes(Vector3 normal)
    {
        var a = Vector3.Abs(normal);
        if (a.X >= a.Y && a.X >= a.Z) return (Vector3.UnitZ, Vector3.UnitY);
        if (a.Y >= a.Z) return (Vector3.UnitX, Vector3.UnitZ);
        return (Vector3.UnitX, Vector3.UnitY);
    }

    /// <summary>
    /// Plain planar mapping: uv = <paramref name="offset"/> + <paramref name="scale"/> × the points'
    /// coordinates along the two box axes of the normal; tangents along the first axis on the plane.
    /// </summary>
    public static void Planar(Vector3[] points, Vector3 planeNormal, Vector2 offset, Vector2 scale,
        Vector4[] tangentsA, Vector4[] tangentsB, Vector2[] uvsA, Vector2[] uvsB)
    {
        var (u, v) = BoxAxes(planeNormal);
        var n = planeNormal.SafeNormalize();
        var tangent = (u - n * Vector3.Dot(u, n)).SafeNormalize();
        for (int i = 0; i < points.Length; i++)
        {
            var uv = offset + scale * new Vector2(Vector3.Dot(points[i], u), Vector3.Dot(points[i], v));
            uvsA[i] = uv;
            uvsB[i] = uv;
            tangentsA[i] = new Vector4(tangent, 1f);
            tangentsB[i] = new Vector4(tangent, -1f);
        }
    }
}

/// <summary>
/// Maps every cut face into one rectangle of the texture: the points' coordinates along the face's
/// two box axes, taken relative to <see cref="sourceMin"/>..<see cref="sourceMax"/> (local space; the
/// points' own extent when the two are equal), land inside <see cref="targetRect"/> (uv units).
/// </summary>
public sealed class TargetRectCutFaceMapper : CutFaceMapper
{
    public Rect targetRect = new(0f, 0f, 1f, 1f);
    public Vector3 sourceMin;
    public Vector3 sourceMax;

    public override void Map(Vector3[] points, Vector3 planeNormal, Vector4[] tangentsA, Vector4[] tangentsB, Vector2[] uvsA, Vector2[] uvsB)
    {
        if (points.Length == 0) return;
        var (u, v) = BoxAxes(planeNormal);
        Vector2 min, max;
        if (sourceMin != sourceMax)
        {
            min = new Vector2(Vector3.Dot(sourceMin, u), Vector3.Dot(sourceMin, v));
            max = new Vector2(Vector3.Dot(sourceMax, u), Vector3.Dot(sourceMax, v));
        }
        else
        {
            min = new Vector2(float.PositiveInfinity);
            max = new Vector2(float.NegativeInfinity);
            foreach (var p in points)
            {
                var q = new Vector2(Vector3.Dot(p, u), Vector3.Dot(p, v));
                min = Vector2.Min(min, q);
                max = Vector2.Max(max, q);
            }
        }
        var span = Vector2.Max(max - min, new Vector2(1e-6f));
        var size = new Vector2(targetRect.width, targetRect.height);
        var scale = size / span;
        var offset = new Vector2(targetRect.x, targetRect.y) - min * scale;
        Planar(points, planeNormal, offset, scale, tangentsA, tangentsB, uvsA, uvsB);
        for (int i = 0; i < points.Length; i++)
        {
            uvsA[i] = Vector2.Clamp(uvsA[i], targetRect.min, targetRect.max);
            uvsB[i] = uvsA[i];
        }
    }
}

/// <summary>
/// Maps cut faces from world coordinates: each point is carried to world space by the object's
/// transform, projected on the two world box axes of the cut's world normal, and uv =
/// <see cref="offset"/> + <see cref="scale"/> × those coordinates.
/// </summary>
public sealed class WorldCutFaceMapper : CutFaceMapper
{
    public Vector2 offset;
    public Vector2 scale = Vector2.One;

    public override void Map(Vector3[] points, Vector3 planeNormal, Vector4[] tangentsA, Vector4[] tangentsB, Vector2[] uvsA, Vector2[] uvsB)
    {
        var t = transform;
        var worldNormal = t.TransformDirection(planeNormal).SafeNormalize();
        var world = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++) world[i] = t.TransformPoint(points[i]);
        Planar(world, worldNormal, offset, scale, tangentsA, tangentsB, uvsA, uvsB);
        // Tangents live in the object's space.
        for (int i = 0; i < points.Length; i++)
        {
            var local = t.InverseTransformDirection(new Vector3(tangentsA[i].X, tangentsA[i].Y, tangentsA[i].Z)).SafeNormalize();
            tangentsA[i] = new Vector4(local, 1f);
            tangentsB[i] = new Vector4(local, -1f);
        }
    }
}
