using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.RenderProbe;

/// <summary>Tiny meshes for renderer checks, wound like the engine's (clockwise seen from the front).</summary>
public static class ScratchMeshes
{
    /// <summary>A unit cube centred on the origin, four vertices a face.</summary>
    public static Mesh Cube(Color? vertexColor = null)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        Face(v, n, uv, tris, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(v, n, uv, tris, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(v, n, uv, tris, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(v, n, uv, tris, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(v, n, uv, tris, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(v, n, uv, tris, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var m = new Mesh { name = "Cube", vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray() };
        m.triangles = tris.ToArray();
        if (vertexColor is { } c) m.colors = Enumerable.Repeat(c, v.Count).ToArray();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A unit quad in the xy plane whose front faces -z (towards a camera looking along +z).</summary>
    public static Mesh Quad(Color? vertexColor = null, bool withNormals = true)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        Face(v, n, uv, tris, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 0f);
        var m = new Mesh { name = "Quad", vertices = v.ToArray(), uv = uv.ToArray() };
        if (withNormals) m.normals = n.ToArray();
        m.triangles = tris.ToArray();
        if (vertexColor is { } c) m.colors = Enumerable.Repeat(c, v.Count).ToArray();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Two quads side by side (left at x = -0.6, right at x = +0.6), one sub-mesh each.</summary>
    public static Mesh TwoPartQuads()
    {
        var left = Quad();
        var v = new List<Vector3>();
        foreach (var p in left.vertices) v.Add(p + new Vector3(-0.6f, 0, 0));
        foreach (var p in left.vertices) v.Add(p + new Vector3(0.6f, 0, 0));
        var m = new Mesh { name = "TwoParts", vertices = v.ToArray() };
        m.subMeshCount = 2;
        m.SetTriangles(left.triangles, 0);
        m.SetTriangles(left.triangles.Select(i => i + 4).ToArray(), 1);
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>One face of half-size 0.5 with outward normal <paramref name="normal"/>; cross(u, v) must equal the normal.</summary>
    static void Face(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> tris, Vector3 normal, Vector3 u, Vector3 w, float offset = 0.5f)
    {
        if (Vector3.Cross(u, w) != normal) (u, w) = (w, u);
        int b = v.Count;
        var c = normal * offset;
        v.Add(c - u * 0.5f - w * 0.5f);
        v.Add(c - u * 0.5f + w * 0.5f);
        v.Add(c + u * 0.5f + w * 0.5f);
        v.Add(c + u * 0.5f - w * 0.5f);
        for (int i = 0; i < 4; i++) n.Add(normal);
        uv.Add(new Vector2(0, 0));
        uv.Add(new Vector2(0, 1));
        uv.Add(new Vector2(1, 1));
        uv.Add(new Vector2(1, 0));
        // cross(p2 - p0, p1 - p0) = 4 cross(u, w): the engine's front-face rule.
        tris.AddRange(new[] { b, b + 2, b + 1, b, b + 3, b + 2 });
    }
}
