using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Testing;

/// <summary>Checks of solids made at run time: closed and consistently wound, and their volume.</summary>
public static class MeshChecks
{
    /// <summary>
    /// Why a mesh is not a closed, consistently wound solid (null when it is): every edge, with
    /// vertices welded where their positions are equal (or within <paramref name="weld"/>), must be used exactly once in each direction.
    /// </summary>
    public static string? NotClosed(Mesh mesh, float weld = 0f)
    {
        var v = mesh.vertices;
        var ids = new int[v.Length];
        var byKey = new Dictionary<Vector3, int>();
        for (int i = 0; i < v.Length; i++)
        {
            var p = weld > 0f ? new Vector3(MathF.Round(v[i].X / weld), MathF.Round(v[i].Y / weld), MathF.Round(v[i].Z / weld)) : v[i];
            if (!byKey.TryGetValue(p, out int id)) byKey[p] = id = byKey.Count;
            ids[i] = id;
        }
        var edges = new Dictionary<(int, int), int>();
        var tris = mesh.triangles;
        if (tris.Length == 0) return "no triangles";
        for (int t = 0; t < tris.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = ids[tris[t + k]], b = ids[tris[t + (k + 1) % 3]];
                if (a == b) continue;
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        foreach (var ((a, b), n) in edges)
        {
            int back = edges.GetValueOrDefault((b, a));
            if (n != back) return $"edge {v[Array.IndexOf(ids, a)]} -> {v[Array.IndexOf(ids, b)]} used {n} times, back {back} times";
        }
        return null;
    }

    /// <summary>The enclosed volume (positive for outward-facing triangles, which wind clockwise seen from outside).</summary>
    public static float Volume(Mesh mesh)
    {
        var v = mesh.vertices;
        var tris = mesh.triangles;
        double sum = 0;
        for (int t = 0; t < tris.Length; t += 3)
            sum += Vector3.Dot(v[tris[t]], Vector3.Cross(v[tris[t + 1]], v[tris[t + 2]]));
        return (float)(sum / 6.0);
    }

    /// <summary>The volume of a mesh as placed by a transform (scale included).</summary>
    public static float WorldVolume(Mesh mesh, Transform transform)
    {
        var s = transform.lossyScale;
        return Volume(mesh) * s.X * s.Y * s.Z;
    }
}
