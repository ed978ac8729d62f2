/*
 * Runs one set of geometry checks over a table of shapes, then a few checks aimed at the box, the
 * sphere and bad arguments. Each table entry holds a builder, the expected bounds and a function
 * giving the point that a vertex normal must point away from. Theories receive only the entry's
 * name and look the rest up, so a shape added to the table is covered by both table-driven tests.
 * Together the checks fix the conventions a builder must keep: clockwise winding from outside,
 * unit normals, filled UVs and usable tangents.
 */
using System.Numerics;
using static Zentopo.Engine.Tests.Kit;

namespace Zentopo.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    // For each shape: how to build it, the size of its bounds, and the point a vertex's normal must point away from.
    static readonly Dictionary<string, (Func<Mesh> build, Vector3 size, Vector3 centre, Func<Vector3, Vector3> from)> Shapes = new()
    {
        ["box"] = (() => MeshBuilder.Box(1, 2, 3), V(1, 2, 3), Vector3.Zero, _ => Vector3.Zero),
        ["rounded box"] = (() => MeshBuilder.RoundedBox(V(2, 1, 1.5f), 0.25f, 4), V(2, 1, 1.5f), Vector3.Zero, _ => Vector3.Zero),
        ["rounded box, full radius"] = (() => MeshBuilder.RoundedBox(V(1, 1, 2), 0.5f, 3), V(1, 1, 2), Vector3.Zero, _ => Vector3.Zero),
        ["sphere"] = (() => MeshBuilder.Sphere(0.75f, 24, 12), V(1.5f, 1.5f, 1.5f), Vector3.Zero, _ => Vector3.Zero),
        ["cylinder"] = (() => MeshBuilder.Cylinder(0.5f, 2f, 16), V(1, 2, 1), Vector3.Zero, _ => Vector3.Zero),
        ["open cylinder"] = (() => MeshBuilder.Cylinder(0.5f, 2f, 16, caps: false), V(1, 2, 1), Vector3.Zero, p => new Vector3(0, p.Y, 0)),
        ["cone"] = (() => MeshBuilder.Cone(0.5f, 2f, 16), V(1, 2, 1), V(0, 1, 0), _ => V(0, 0.5f, 0)),
        ["open cone"] = (() => MeshBuilder.Cone(0.5f, 1f, 12, cap: false), V(1, 1, 1), V(0, 0.5f, 0), _ => Vector3.Zero),
        ["capsule"] = (() => MeshBuilder.Capsule(0.5f, 3f, 16, 6), V(1, 3, 1), Vector3.Zero, _ => Vector3.Zero),
        ["short capsule"] = (() => MeshBuilder.Capsule(0.5f, 0.2f, 12, 4), V(1, 1, 1), Vector3.Zero, _ => Vector3.Zero),
        ["torus"] = (() => MeshBuilder.Torus(1f, 0.25f, 32, 12), V(2.5f, 0.5f, 2.5f), Vector3.Zero,
            p => Vector3.Normalize(new Vector3(p.X, 0, p.Z)) * 1f),
        ["plane"] = (() => MeshBuilder.Plane(4, 2), V(4, 0, 2), Vector3.Zero, p => p - Vector3.UnitY),
        ["grid facing back"] = (() => MeshBuilder.Grid(3, 2, 6, 4, PlaneFacing.Back), V(3, 2, 0), Vector3.Zero, p => p + Vector3.UnitZ),
        ["dome"] = (() => MeshBuilder.Dome(0.5f, 0.5f, 24, 8), V(1, 0.5f, 1), V(0, 0.25f, 0), _ => Vector3.Zero),
        ["low dome with collar"] = (() => MeshBuilder.Dome(0.5f, 0.2f, 24, 6, collarWidth: 0.1f), V(1.2f, 0.2f, 1.2f), V(0, 0.1f, 0),
            p => p.Y < 1e-5f && p.X * p.X + p.Z * p.Z >= 0.25f - 1e-4f ? p - Vector3.UnitY : new Vector3(0, 0.2f - (0.25f + 0.04f) / 0.4f, 0)),
    };

    /// <summary>
    /// Passes names instead of delegates, so a failing row can be read by its shape. It is a
    /// property, so the table is already filled when it is read.
    /// </summary>
    public static TheoryData<string> Names => new(Shapes.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void Triangles_wind_clockwise_from_outside_and_normals_point_out(string shape)
    {
        var mesh = Shapes[shape].build();
        // Gives the inner reference point for a vertex. For the plane it lies one unit below, so
        // outward is +Y. For the low dome it is the centre of the sphere it is cut from: radius
        // (0.25 + 0.04) / 0.4 = 0.725, centre at 0.2 - 0.725 = -0.525. Flat collar vertices use
        // the rule of the plane.
        var from = Shapes[shape].from;
        var v = mesh.vertices;
        var n = mesh.normals;
        var tris = mesh.triangles;
        Assert.True(tris.Length >= 6, "has triangles");
        Assert.Equal(v.Length, n.Length);

        for (int i = 0; i < v.Length; i++)
        {
            Assert.Equal(1f, n[i].Length(), 3);
            // Only the sign matters, because the distance to the reference point differs between
            // shapes.
            Assert.True(Vector3.Dot(n[i], v[i] - from(v[i])) > 1e-5f, $"{shape}: normal {n[i]} at {v[i]} does not point out");
        }
        for (int t = 0; t < tris.Length; t += 3)
        {
            var (a, b, c) = (v[tris[t]], v[tris[t + 1]], v[tris[t + 2]]);
            // With clockwise winding this product points at the viewer. Seen along +z, (0,0),
            // (0,1), (1,0) is clockwise and gives (0, 0, -1).
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-7f, $"{shape}: triangle {t / 3} has no area");
            // The sum of the three corner normals stands for the side the face should show, which
            // also works on rounded shapes where the corners differ.
            var built = n[tris[t]] + n[tris[t + 1]] + n[tris[t + 2]];
            Assert.True(Vector3.Dot(face, built) > 0f, $"{shape}: triangle {t / 3} winds the wrong way");
        }

        // Recalculates on a copy, so the built normals stay available for comparison.
        var again = mesh.Copy();
        again.RecalculateNormals();
        for (int i = 0; i < v.Length; i++)
        {
            if (again.normals[i] == Vector3.Zero) continue; // a vertex no triangle uses (a collapsed seam)
            // 0.7 allows about 45 degrees between the two, since normals averaged from flat
            // triangles differ from the exact ones on coarse shapes.
            Assert.True(Vector3.Dot(again.normals[i], n[i]) > 0.7f, $"{shape}: recalculated normal {again.normals[i]} vs built {n[i]} at {v[i]}");
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Bounds_uv_and_tangents_are_filled_in(string shape)
    {
        var (build, size, centre, _) = Shapes[shape];
        var mesh = build();
        // The sizes also record how arguments are treated: the short capsule asks for height 0.2
        // with radius 0.5 and must come out 1 high, its diameter. Cones and domes stand on y = 0,
        // while boxes and cylinders are centred.
        Near(size, mesh.bounds.size, 1e-4f);
        Near(centre, mesh.bounds.center, 1e-4f);
        Assert.Equal(mesh.vertexCount, mesh.uv.Length);
        Assert.All(mesh.uv, uv => Assert.True(uv.X is >= -1e-5f and <= 1.00001f && uv.Y is >= -1e-5f and <= 1.00001f, $"uv {uv}"));
        Assert.Equal(mesh.vertexCount, mesh.tangents.Length);
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            var t = mesh.tangents[i];
            // W holds only a sign, the handedness used to derive the bitangent from the normal and
            // the tangent.
            Assert.True(MathF.Abs(t.W) == 1f);
            var t3 = new Vector3(t.X, t.Y, t.Z);
            Assert.Equal(1f, t3.Length(), 3);
            Assert.Equal(0f, Vector3.Dot(t3, mesh.normals[i]), 3);
        }
    }

    [Fact]
    public void A_box_face_reads_its_texture_unmirrored_from_outside()
    {
        // On the front face (facing -z, towards a camera looking along +z) u grows to the right (+x) and v up.
        var mesh = MeshBuilder.Box(1, 1, 1);
        // The exact comparison relies on box normals lying precisely on an axis. Four matches show
        // that the face has its own corners, not shared with its neighbours.
        var front = Enumerable.Range(0, mesh.vertexCount).Where(i => mesh.normals[i] == -Vector3.UnitZ).ToArray();
        Assert.Equal(4, front.Length);
        foreach (int i in front)
        {
            Assert.Equal(mesh.vertices[i].X > 0 ? 1f : 0f, mesh.uv[i].X);
            Assert.Equal(mesh.vertices[i].Y > 0 ? 1f : 0f, mesh.uv[i].Y);
        }
    }

    [Theory]
    [InlineData(8, 4)]
    [InlineData(3, 2)]
    [InlineData(1, 1)]   // raised to the smallest sphere that is still closed
    public void A_sphere_is_closed_for_any_segment_count(int lon, int lat)
    {
        var mesh = MeshBuilder.Sphere(1f, lon, lat);
        // Every edge of a closed surface is shared by exactly two triangles (by position, seams welded).
        var key = (Vector3 p) => (MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));
        // Counts the triangles that use each edge. Corners are compared by rounded position,
        // because vertices along the texture seam are separate entries at the same place.
        var edges = new Dictionary<((float, float, float), (float, float, float)), int>();
        var tris = mesh.triangles;
        for (int t = 0; t < tris.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                var a = key(mesh.vertices[tris[t + e]]);
                var b = key(mesh.vertices[tris[t + (e + 1) % 3]]);
                // Neighbouring triangles walk a shared edge in opposite directions, so its ends
                // are put in a fixed order to give both the same key.
                var k = a.CompareTo(b) < 0 ? (a, b) : (b, a);
                edges[k] = edges.GetValueOrDefault(k) + 1;
            }
        // A count of 1 would be a hole, and more than 2 would be overlapping surfaces.
        Assert.All(edges.Values, c => Assert.Equal(2, c));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_sizes_are_refused_clearly(float bad)
    {
        // NaN makes every ordered comparison false, so a plain check for radius <= 0 would let it
        // through; it has its own row for that reason.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Sphere(bad));
        Assert.Equal("radius", e.ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Box(1, bad, 1));
    }
}
