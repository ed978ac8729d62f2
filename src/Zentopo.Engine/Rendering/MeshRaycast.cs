/*
 * Finds the nearest triangle a world-space ray meets by taking the ray into mesh space instead of
 * moving the vertices. One loop over the index list keeps just the closest candidate's index and
 * weights. Point, normal and texture coordinate are then built once, from that winner.
 */
using System.Numerics;

namespace Zentopo.Engine;

/// <summary>Where a ray met a mesh.</summary>
public struct MeshHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public int triangleIndex;
    /// <summary>
    /// Weights of the triangle's first, second and third corners: u = 0.25 and v = 0.5 give (0.25,
    /// 0.25, 0.5).
    /// </summary>
    public Vector3 barycentricCoordinate;
    /// <summary>The mesh's uv at the hit (zero when it has none).</summary>
    public Vector2 textureCoord;
}

/// <summary>Ray against the triangles of a mesh, both sides, without a collider.</summary>
public static class MeshRaycast
{
    public static bool Raycast(Mesh mesh, Matrix4x4 localToWorld, Ray ray, float maxDistance, out MeshHit hit)
    {
        hit = default;
        ArgumentNullException.ThrowIfNull(mesh);
        if (!Matrix4x4.Invert(localToWorld, out var inv)) return false;
        var dirWorld = ray.direction.SafeNormalize();
        if (dirWorld == Vector3.Zero) return false;
        var o = Vector3.Transform(ray.origin, inv);
        // Left unnormalised so that t stays a world distance, comparable with maxDistance: at
        // uniform scale 2, d has length 0.5 and t = 4 spans 2 local units.
        var d = Vector3.TransformNormal(dirWorld, inv);
        var v = mesh.vertices;
        var uv = mesh.uv;
        var tris = mesh.triangles;
        float best = maxDistance;
        int bestTri = -1;
        float bu = 0f, bv = 0f;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = v[tris[i]];
            var e1 = v[tris[i + 1]] - a;
            var e2 = v[tris[i + 2]] - a;
            var pv = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, pv);
            // Skips triangles parallel to the ray or degenerate; the absolute value lets back
            // faces through.
            if (MathF.Abs(det) < 1e-12f) continue;
            float invDet = 1f / det;
            var tv = o - a;
            float u = Vector3.Dot(tv, pv) * invDet;
            if (u < 0f || u > 1f) continue;
            var qv = Vector3.Cross(tv, e1);
            float w = Vector3.Dot(d, qv) * invDet;
            if (w < 0f || u + w > 1f) continue;
            float t = Vector3.Dot(e2, qv) * invDet;
            // A hit at exactly maxDistance is rejected, and a tie keeps the earlier triangle.
            if (t < 0f || t >= best) continue;
            best = t;
            bestTri = i / 3;
            bu = u;
            bv = w;
        }
        if (bestTri < 0) return false;
        int i0 = tris[bestTri * 3], i1 = tris[bestTri * 3 + 1], i2 = tris[bestTri * 3 + 2];
        var bary = new Vector3(1f - bu - bv, bu, bv);
        var local = v[i0] * bary.X + v[i1] * bary.Y + v[i2] * bary.Z;
        var n = Vector3.Cross(v[i1] - v[i0], v[i2] - v[i0]);
        hit.point = Vector3.Transform(local, localToWorld);
        // The inverse transpose keeps the normal perpendicular under non-uniform scale; its side
        // follows the winding, not the ray.
        hit.normal = Vector3.TransformNormal(n, Matrix4x4.Transpose(inv)).SafeNormalize();
        hit.distance = Vector3.Distance(ray.origin, hit.point);
        hit.triangleIndex = bestTri;
        hit.barycentricCoordinate = bary;
        if (uv.Length == v.Length) hit.textureCoord = uv[i0] * bary.X + uv[i1] * bary.Y + uv[i2] * bary.Z;
        return true;
    }
}
