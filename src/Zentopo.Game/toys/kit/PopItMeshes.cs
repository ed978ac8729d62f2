using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.Kit;

/// <summary>
/// Meshes of the pop-it and bubble-wrap toys. Everything is built in the sheet's local frame: x
/// right, y up, the front (the domes' side) towards +z.
/// </summary>
public static class PopItMeshes
{
    /// <summary>
    /// One bubble: a spherical cap of base radius <paramref name="radius"/> standing on the plane
    /// z = <paramref name="zBase"/> and rising <paramref name="height"/> towards +z, on a straight
    /// collar wall that runs down to z = <paramref name="zCollarBottom"/>. The base ring lies exactly
    /// on <paramref name="zBase"/>, so a "z greater than" test of the base splits dome from collar.
    /// Normals are smooth (as a morph's recomputed normals will be). The default detail (under 400
    /// triangles) is for a dome a hundred-odd pixels across: its silhouette stays within half a pixel
    /// of a circle.
    /// </summary>
    public static Mesh Bubble(float radius, float height, float zBase, float zCollarBottom, int segments = 24, int rings = 6, int collarRings = 2)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(1, rings);
        collarRings = Math.Max(0, collarRings);
        height = MathF.Min(MathF.Max(height, 1e-3f), radius);
        float sphere = (radius * radius + height * height) / (2f * height);
        float zCentre = zBase + height - sphere;
        float maxAngle = MathF.Asin(Math.Clamp(radius / sphere, 0f, 1f));

        var v = new List<Vector3> { new(0f, 0f, zBase + height) };
        // Rings below the pole: the dome, then the collar.
        var ringRadius = new List<float>();
        var ringZ = new List<float>();
        for (int j = 1; j <= rings; j++)
        {
            float a = maxAngle * j / rings;
            ringRadius.Add(j == rings ? radius : sphere * MathF.Sin(a));
            ringZ.Add(j == rings ? zBase : zCentre + sphere * MathF.Cos(a));
        }
        for (int j = 1; j <= collarRings; j++)
        {
            ringRadius.Add(radius);
            ringZ.Add(zBase + (zCollarBottom - zBase) * j / collarRings);
        }
        foreach (var (r, z) in ringRadius.Zip(ringZ))
            for (int s = 0; s < segments; s++)
            {
                float phi = MathF.Tau * s / segments;
                v.Add(new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z));
            }

        var tris = new List<int>();
        // Faces out of the dome (towards +z and outwards): cross(b - a, c - a) points out.
        for (int s = 0; s < segments; s++)
            AddOutward(tris, v, 0, 1 + s, 1 + (s + 1) % segments, new Vector3(0f, 0f, 1f));
        for (int ring = 0; ring + 1 < ringRadius.Count; ring++)
        {
            int a0 = 1 + ring * segments, b0 = a0 + segments;
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                var mid = v[a0 + s] + v[b0 + s1];
                var outward = new Vector3(mid.X, mid.Y, 0f);
                AddOutward(tris, v, a0 + s, b0 + s, b0 + s1, outward);
                AddOutward(tris, v, a0 + s, b0 + s1, a0 + s1, outward);
            }
        }

        var mesh = new Mesh { name = "Bubble" };
        mesh.vertices = v.ToArray();
        mesh.uv = v.Select(p => new Vector2(p.X / (2f * radius) + 0.5f, p.Y / (2f * radius) + 0.5f)).ToArray();
        mesh.triangles = tris.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
        mesh.RecalculateBounds();
        mesh.MarkDynamic();
        return mesh;
    }

    static void AddOutward(List<int> tris, List<Vector3> v, int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (Vector3.Dot(n, outward) >= 0f) tris.AddRange([a, b, c]);
        else tris.AddRange([a, c, b]);
    }

    /// <summary>
    /// A flat slab between z = <paramref name="zBack"/> and z = <paramref name="zFront"/> whose outline
    /// is the zero line of <paramref name="outline"/> (negative inside), with round holes of
    /// <paramref name="holeRadius"/> around <paramref name="holes"/>. A grid of
    /// <paramref name="step"/> covers the outline; grid points outside the material are pulled onto
    /// its edge, so edges and holes come out smooth. Open edges are closed by walls. Texture
    /// coordinates run 0..1 across <paramref name="min"/>..<paramref name="max"/> on both faces;
    /// <paramref name="colour"/>, when given, gives vertex colours by position.
    /// </summary>
    public static Mesh PerforatedSlab(Func<Vector2, float> outline, Vector2 min, Vector2 max, IReadOnlyList<Vector2> holes, float holeRadius,
        float zFront, float zBack, float step, Func<Vector2, Color>? colour = null)
    {
        int nx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / step));
        int ny = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / step));
        float sx = (max.X - min.X) / nx, sy = (max.Y - min.Y) / ny;
        int w = nx + 1;
        var grid = new Vector2[w * (ny + 1)];
        var solid = new bool[grid.Length];
        for (int j = 0; j <= ny; j++)
            for (int i = 0; i <= nx; i++)
            {
                var p = new Vector2(min.X + i * sx, min.Y + j * sy);
                int k = j * w + i;
                int hole = NearestHole(holes, p, holeRadius);
                if (hole >= 0)
                {
                    var d = p - holes[hole];
                    float len = d.Length();
                    grid[k] = holes[hole] + (len > 1e-6f ? d / len : Vector2.UnitX) * holeRadius;
                }
                else if (outline(p) > 0f)
                {
                    grid[k] = ProjectOnto(outline, p, step);
                }
                else
                {
                    grid[k] = p;
                    solid[k] = true;
                }
            }

        // Front-face triangles (counter-clockwise in x-y, so cross(b - a, c - a) faces +z).
        var faces = new List<int>();
        for (int j = 0; j < ny; j++)
            for (int i = 0; i < nx; i++)
            {
                int a = j * w + i, b = a + 1, c = a + w + 1, d = a + w;
                // Split each cell along the diagonal that keeps more of it inside.
                if (solid[a] || solid[c])
                {
                    AddIfSolid(faces, grid, solid, a, b, c);
                    AddIfSolid(faces, grid, solid, a, c, d);
                }
                else
                {
                    AddIfSolid(faces, grid, solid, a, b, d);
                    AddIfSolid(faces, grid, solid, b, c, d);
                }
            }

        var used = new int[grid.Length];
        Array.Fill(used, -1);
        var front = new List<int>();
        foreach (int g in faces)
        {
            if (used[g] < 0)
            {
                used[g] = front.Count;
                front.Add(g);
            }
        }

        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var cols = new List<Color>();
        var tris = new List<int>();
        Vector2 size = max - min;
        Vector2 Uv(Vector2 p) => new((p.X - min.X) / size.X, (p.Y - min.Y) / size.Y);
        void Add(Vector2 p, float z, Vector3 n)
        {
            verts.Add(new Vector3(p, z));
            normals.Add(n);
            uvs.Add(Uv(p));
            if (colour is not null) cols.Add(colour(p));
        }

        // Front and back faces.
        foreach (int g in front) Add(grid[g], zFront, Vector3.UnitZ);
        int backStart = verts.Count;
        foreach (int g in front) Add(grid[g], zBack, -Vector3.UnitZ);
        for (int t = 0; t < faces.Count; t += 3)
        {
            int a = used[faces[t]], b = used[faces[t + 1]], c = used[faces[t + 2]];
            tris.AddRange([a, b, c]);
            tris.AddRange([backStart + a, backStart + c, backStart + b]);
        }

        // Walls along the open edges (edges used by one front triangle only).
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < faces.Count; t += 3)
            for (int e = 0; e < 3; e++)
            {
                int a = faces[t + e], b = faces[t + (e + 1) % 3];
                var key = a < b ? (a, b) : (b, a);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        var wallNormal = new Dictionary<int, Vector2>();
        var openEdges = new List<(int a, int b)>();
        for (int t = 0; t < faces.Count; t += 3)
            for (int e = 0; e < 3; e++)
            {
                int a = faces[t + e], b = faces[t + (e + 1) % 3];
                if (edges[a < b ? (a, b) : (b, a)] != 1) continue;
                var d = grid[b] - grid[a];
                var n = new Vector2(d.Y, -d.X); // the right of a->b: outside a counter-clockwise face
                openEdges.Add((a, b));
                wallNormal[a] = wallNormal.GetValueOrDefault(a) + n;
                wallNormal[b] = wallNormal.GetValueOrDefault(b) + n;
            }
        var wallIndex = new Dictionary<int, int>();
        foreach (var (g, n2) in wallNormal)
        {
            var n = new Vector3(n2.SafeNormalize(), 0f);
            wallIndex[g] = verts.Count;
            Add(grid[g], zFront, n);
            Add(grid[g], zBack, n);
        }
        foreach (var (a, b) in openEdges)
        {
            int af = wallIndex[a], ab = af + 1, bf = wallIndex[b], bb = bf + 1;
            var d = grid[b] - grid[a];
            var outward = new Vector3(d.Y, -d.X, 0f);
            var n = Vector3.Cross(verts[bf] - verts[af], verts[bb] - verts[af]);
            if (Vector3.Dot(n, outward) >= 0f) tris.AddRange([af, bf, bb, af, bb, ab]);
            else tris.AddRange([af, bb, bf, af, ab, bb]);
        }

        var mesh = new Mesh { name = "Perforated Slab" };
        mesh.vertices = verts.ToArray();
        mesh.normals = normals.ToArray();
        mesh.uv = uvs.ToArray();
        if (colour is not null) mesh.colors = cols.ToArray();
        mesh.triangles = tris.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    static void AddIfSolid(List<int> faces, Vector2[] grid, bool[] solid, int a, int b, int c)
    {
        if (!solid[a] && !solid[b] && !solid[c]) return;
        var cross = (grid[b].X - grid[a].X) * (grid[c].Y - grid[a].Y) - (grid[b].Y - grid[a].Y) * (grid[c].X - grid[a].X);
        if (cross <= 1e-9f) return; // collapsed or folded by the pull onto an edge
        faces.AddRange([a, b, c]);
    }

    static int NearestHole(IReadOnlyList<Vector2> holes, Vector2 p, float radius)
    {
        float r2 = radius * radius;
        for (int h = 0; h < holes.Count; h++)
            if (Vector2.DistanceSquared(p, holes[h]) < r2) return h;
        return -1;
    }

    static Vector2 ProjectOnto(Func<Vector2, float> sdf, Vector2 p, float step)
    {
        float e = step * 0.05f;
        for (int k = 0; k < 4; k++)
        {
            float d = sdf(p);
            if (MathF.Abs(d) < 1e-5f) break;
            var g = new Vector2(sdf(p + new Vector2(e, 0f)) - sdf(p - new Vector2(e, 0f)), sdf(p + new Vector2(0f, e)) - sdf(p - new Vector2(0f, e))) / (2f * e);
            float len2 = g.LengthSquared();
            if (len2 < 1e-10f) break;
            p -= g * (d / len2);
        }
        return p;
    }

    /// <summary>
    /// Points of a grid of <paramref name="spacing"/> (square, or triangular when
    /// <paramref name="staggered"/>) centred in the box, that lie inside an outline by at least
    /// <paramref name="margin"/>; row by row from the top, left to right.
    /// </summary>
    public static List<Vector2> GridInside(Func<Vector2, float> outline, Vector2 min, Vector2 max, float spacing, float margin, bool staggered = false)
    {
        var result = new List<Vector2>();
        float pitch = staggered ? spacing * 0.8660254f : spacing;
        var centre = (min + max) / 2f;
        int halfRows = (int)MathF.Floor((max.Y - min.Y) / 2f / pitch);
        int halfCols = (int)MathF.Floor((max.X - min.X) / 2f / spacing) + 1;
        for (int r = -halfRows; r <= halfRows; r++)
        {
            float y = centre.Y - r * pitch;
            float shift = staggered && (r & 1) != 0 ? spacing / 2f : 0f;
            for (int c = -halfCols; c <= halfCols; c++)
            {
                var p = new Vector2(centre.X + c * spacing + shift, y);
                if (p.X < min.X || p.X > max.X) continue;
                if (outline(p) <= -margin) result.Add(p);
            }
        }
        return result;
    }

    /// <summary>Adds each candidate that lies inside the outline by <paramref name="margin"/> and at least <paramref name="spacing"/> from every point already there.</summary>
    public static void AddWhereRoom(List<Vector2> points, IEnumerable<Vector2> candidates, Func<Vector2, float> outline, float spacing, float margin)
    {
        foreach (var c in candidates)
        {
            if (outline(c) > -margin) continue;
            if (points.Any(p => Vector2.Distance(p, c) < spacing)) continue;
            points.Add(c);
        }
    }
}
