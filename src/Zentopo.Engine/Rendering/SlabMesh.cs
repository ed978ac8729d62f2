using System.Numerics;

namespace Zentopo.Engine;

/// <summary>
/// Flat shapes with thickness: an outline in the xy plane extruded through z, the front face
/// towards -z (a camera looking along +z sees it), the edges rounded. For outlines that are
/// star-shaped about the origin (every ray from the origin leaves the shape once): tri-lobe and
/// flower bodies, coins, badges, cookie shapes.
/// </summary>
public static class SlabMesh
{
    /// <summary>
    /// The boundary of a shape given by a signed distance (negative inside), found along
    /// <paramref name="samples"/> rays from the origin, counterclockwise from the +x axis. The
    /// origin must be inside and the whole shape within <paramref name="maxRadius"/>.
    /// </summary>
    public static Vector2[] PolarOutline(Func<Vector2, float> sdf, int samples, float maxRadius)
    {
        ArgumentNullException.ThrowIfNull(sdf);
        if (!(maxRadius > 0f) || float.IsInfinity(maxRadius)) throw new ArgumentOutOfRangeException(nameof(maxRadius), maxRadius, "must be positive and finite");
        if (sdf(Vector2.Zero) >= 0f) throw new ArgumentException("the origin is not inside the shape", nameof(sdf));
        samples = Math.Max(3, samples);
        const int march = 96;
        var outline = new Vector2[samples];
        for (int i = 0; i < samples; i++)
        {
            float a = 2f * MathF.PI * i / samples;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // March out to the first step outside, then halve the step that crossed the edge.
            float inside = 0f, outside = maxRadius;
            for (int s = 1; s <= march; s++)
            {
                float t = maxRadius * s / march;
                if (sdf(dir * t) >= 0f)
                {
                    outside = t;
                    break;
                }
                inside = t;
            }
            for (int k = 0; k < 24; k++)
            {
                float mid = 0.5f * (inside + outside);
                if (sdf(dir * mid) < 0f) inside = mid;
                else outside = mid;
            }
            outline[i] = dir * (0.5f * (inside + outside));
        }
        return outline;
    }

    /// <summary>
    /// A slab from a closed counterclockwise outline (star-shaped about the origin), from
    /// z = -thickness/2 (front) to +thickness/2 (back), its edge rounded with
    /// <paramref name="edgeRadius"/> (at most half the thickness) in <paramref name="edgeSegments"/> steps
    /// per side. Texture coordinates are planar: the outline's bounding square maps to 0..1.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float thickness, float edgeRadius, int edgeSegments = 4, string name = "Slab")
    {
        ArgumentNullException.ThrowIfNull(outline);
        if (outline.Count < 3) throw new ArgumentException("an outline needs at least three points", nameof(outline));
        if (!(thickness > 0f) || float.IsInfinity(thickness)) throw new ArgumentOutOfRangeException(nameof(thickness), thickness, "must be positive and finite");
        if (!(edgeRadius >= 0f)) throw new ArgumentOutOfRangeException(nameof(edgeRadius), edgeRadius, "must not be negative");
        float half = thickness * 0.5f;
        float e = MathF.Min(edgeRadius, half);
        edgeSegments = e > 0f ? Math.Max(1, edgeSegments) : 1;
        int n = outline.Count;

        // Outward normals of the outline at its points (average of the two edges' normals).
        var normals2 = new Vector2[n];
        float extent = 1e-6f;
        for (int i = 0; i < n; i++)
        {
            var prev = outline[(i + n - 1) % n];
            var next = outline[(i + 1) % n];
            var cur = outline[i];
            var n1 = EdgeNormal(prev, cur);
            var n2 = EdgeNormal(cur, next);
            var sum = n1 + n2;
            normals2[i] = sum.LengthSquared() > 1e-12f ? Vector2.Normalize(sum) : n2;
            extent = MathF.Max(extent, MathF.Max(MathF.Abs(cur.X), MathF.Abs(cur.Y)));
        }

        // The profile from the front face's rim round the edge to the back face's rim:
        // inset from the outline, depth, and the normal as (outward, z).
        var profile = new List<(float inset, float z, float nOut, float nz)>();
        for (int k = 0; k <= edgeSegments; k++)
        {
            float th = MathF.PI * 0.5f * k / edgeSegments;
            profile.Add((e * (1f - MathF.Sin(th)), -half + e * (1f - MathF.Cos(th)), MathF.Sin(th), -MathF.Cos(th)));
        }
        for (int k = 0; k <= edgeSegments; k++)
        {
            float ph = MathF.PI * 0.5f * k / edgeSegments;
            profile.Add((e * (1f - MathF.Cos(ph)), half - e + e * MathF.Sin(ph), MathF.Cos(ph), MathF.Sin(ph)));
        }

        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        Vector2 Uv(Vector2 p) => new(0.5f + p.X / (2f * extent), 0.5f + p.Y / (2f * extent));
        int Add(Vector3 p, Vector3 normal)
        {
            verts.Add(p);
            norms.Add(normal);
            uvs.Add(Uv(new Vector2(p.X, p.Y)));
            return verts.Count - 1;
        }
        void Tri(int a, int b, int c)
        {
            var face = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            if (face.LengthSquared() <= 1e-16f) return;
            if (Vector3.Dot(face, norms[a] + norms[b] + norms[c]) < 0f) (b, c) = (c, b);
            tris.Add(a);
            tris.Add(b);
            tris.Add(c);
        }

        int rows = profile.Count;
        int ringStart = verts.Count;
        for (int i = 0; i < n; i++)
            foreach (var (inset, z, nOut, nz) in profile)
            {
                var p = outline[i] - normals2[i] * inset;
                var nn = new Vector3(normals2[i] * nOut, nz).SafeNormalize();
                Add(new Vector3(p, z), nn);
            }
        for (int i = 0; i < n; i++)
        {
            int a0 = ringStart + i * rows;
            int b0 = ringStart + (i + 1) % n * rows;
            for (int j = 0; j + 1 < rows; j++)
            {
                Tri(a0 + j, b0 + j, b0 + j + 1);
                Tri(a0 + j, b0 + j + 1, a0 + j + 1);
            }
        }

        // Flat faces: fans from the centre to the rims (the first and the last profile rows).
        int front = Add(new Vector3(0f, 0f, -half), -Vector3.UnitZ);
        int back = Add(new Vector3(0f, 0f, half), Vector3.UnitZ);
        for (int i = 0; i < n; i++)
        {
            int a = ringStart + i * rows;
            int b = ringStart + (i + 1) % n * rows;
            Tri(front, a, b);
            Tri(back, a + rows - 1, b + rows - 1);
        }

        var mesh = new Mesh { name = name };
        mesh.vertices = verts.ToArray();
        mesh.normals = norms.ToArray();
        mesh.uv = uvs.ToArray();
        mesh.triangles = tris.ToArray();
        mesh.RecalculateTangents();
        mesh.RecalculateBounds();
        return mesh;
    }

    static Vector2 EdgeNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var nrm = new Vector2(d.Y, -d.X);
        return nrm.LengthSquared() > 1e-20f ? Vector2.Normalize(nrm) : Vector2.Zero;
    }
}
