/*
 * Checks the slab mesh builder in its two stages. PolarOutline turns a signed distance function
 * into a ring of points around the origin, and Extrude turns that ring into a solid with a front,
 * a back and an edge. The slab test runs both stages for several shapes and inspects the
 * triangles; the other test checks the outline alone.
 */
using System.Numerics;

namespace Zentopo.Engine.Tests.Rendering;

public class SlabMeshTests
{
    /// <summary>
    /// Signed distance, negative inside, to a disc of radius 0.6 joined with three discs of radius
    /// 0.5 centred one unit out at 90, 210 and 330 degrees. Taking the minimum forms the union,
    /// which reaches furthest at (0, 1.5).
    /// </summary>
    static float Lobes(Vector2 p)
    {
        float d = p.Length() - 0.6f;
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.PI / 2f + i * 2f * MathF.PI / 3f;
            d = MathF.Min(d, (p - new Vector2(MathF.Cos(a), MathF.Sin(a))).Length() - 0.5f);
        }
        return d;
    }

    public static TheoryData<string, float, float> Slabs => new()
    {
        { "disc", 0.4f, 0.1f },
        { "lobes", 0.36f, 0.11f },
        { "sharp lobes", 0.2f, 0f },
        { "edge wider than half the thickness", 0.2f, 0.5f },
    };

    static Vector2[] Outline(string name) => name == "disc"
        ? SlabMesh.PolarOutline(p => p.Length() - 1f, 64, 2f)
        : SlabMesh.PolarOutline(Lobes, 160, 2f);

    [Theory]
    [MemberData(nameof(Slabs))]
    public void A_slab_is_closed_wound_outwards_and_as_thick_as_asked(string name, float thickness, float edge)
    {
        var outline = Outline(name);
        var mesh = SlabMesh.Extrude(outline, thickness, edge, 4);
        var v = mesh.vertices;
        var n = mesh.normals;
        var tris = mesh.triangles;

        Assert.Equal(thickness, mesh.bounds.size.Z, 1e-4f);
        float reach = outline.Max(p => p.Length());
        // Comparing with the +x and +y bounds works because both outlines have their furthest
        // point on one of those axes.
        Assert.Equal(reach, MathF.Max(mesh.bounds.max.X, mesh.bounds.max.Y), 0.02f);
        for (int t = 0; t < tris.Length; t += 3)
        {
            // The cross product gives the side a triangle faces by its winding. A zero-area
            // triangle gives 0 and fails too.
            var face = Vector3.Cross(v[tris[t + 1]] - v[tris[t]], v[tris[t + 2]] - v[tris[t]]);
            Assert.True(Vector3.Dot(face, n[tris[t]] + n[tris[t + 1]] + n[tris[t + 2]]) > 0f, $"{name}: triangle {t / 3} winds against its normals");
        }
        // The front face looks at a camera on -z, the back away from it.
        Assert.Contains(n, x => x == -Vector3.UnitZ);
        // Side normals at a hard edge also sit on the front plane but have almost no z, so they
        // are skipped.
        Assert.All(Enumerable.Range(0, v.Length).Where(i => v[i].Z <= -thickness / 2f + 1e-5f && MathF.Abs(n[i].Z) > 1e-3f), i => Assert.True(n[i].Z < 0f));

        // Every edge is shared by exactly two triangles (by position: hard edges split vertices).
        var at = (int i) => (MathF.Round(v[i].X, 4), MathF.Round(v[i].Y, 4), MathF.Round(v[i].Z, 4));
        var edges = new Dictionary<((float, float, float), (float, float, float)), int>();
        for (int t = 0; t < tris.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                var a = at(tris[t + e]);
                var b = at(tris[t + (e + 1) % 3]);
                // Neighbours walk a shared edge in opposite directions; ordering the ends gives
                // both the same key. A count of 1 would mean a hole.
                var key = a.CompareTo(b) < 0 ? (a, b) : (b, a);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        Assert.All(edges.Values, c => Assert.Equal(2, c));
    }

    [Fact]
    public void The_polar_outline_finds_a_circle_and_refuses_a_shape_off_the_origin()
    {
        var circle = SlabMesh.PolarOutline(p => p.Length() - 0.75f, 32, 3f);
        Assert.All(circle, p => Assert.Equal(0.75f, p.Length(), 1e-4f));
        Assert.True(circle[1].Y > 0f, "counterclockwise from +x");
        // The origin lies 1.5 outside this disc, so rays from it cannot describe the outline.
        Assert.Throws<ArgumentException>(() => SlabMesh.PolarOutline(p => (p - new Vector2(2f, 0f)).Length() - 0.5f, 32, 3f));
    }
}
