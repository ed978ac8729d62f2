/*
 * Checks that cutting a mesh with a plane gives closed solids that lose no volume. Each cutting
 * test builds a shape, turns it into a hull with FromMesh, calls Split with a point and a normal,
 * and examines the two out pieces, the first on the side the normal points to and the second
 * behind it. Pieces go back through ToMesh so that MeshChecks can test them for closure and
 * volume. The tests share only the shape builders and no state; the last one checks the lathe
 * builder that the bowl cases rest on.
 */
using System.Numerics;
using Zentopo.Engine.Shattering;
using Zentopo.Testing;

namespace Zentopo.Engine.Tests.Shattering;

public class ShatterHullTests
{
    /// <summary>A thick bowl: foot, outer wall up to the rim, inner wall down to the hollow's floor.</summary>
    internal static Mesh Bowl() => MeshBuilder.ClosedLathe(
    [
        new(0f, 0f), new(0.6f, 0f), new(1.2f, 0.5f), new(1.4f, 1.2f), new(1.25f, 1.2f), new(1.05f, 0.6f), new(0.5f, 0.2f), new(0f, 0.2f),
    ], segments: 24);

    /// <summary>
    /// Theory rows carry a name instead of a mesh, so a new shape in Cuts needs an arm here; an
    /// unknown name throws rather than passing quietly.
    /// </summary>
    static Mesh Shape(string name) => name switch
    {
        "box" => MeshBuilder.Box(2f, 1f, 1.5f),
        "rounded" => MeshBuilder.RoundedBox(new Vector3(2f, 1f, 1f), 0.2f, 3),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 20),
        "sphere" => MeshBuilder.Sphere(0.8f, 16, 10),
        "bowl" => Bowl(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Each row is a shape, a point on the plane and the plane's normal. Normals must have length
    /// 1, because the side check reads the dot product as a distance. In the corner row the point
    /// is the box's own corner (half sizes 1, 0.5, 0.75), so the plane only touches the box there
    /// and all of it lies behind.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Cuts => new()
    {
        { "box", new(0.2f, 0f, 0f), Vector3.UnitX },                          // across the middle
        { "box", new(1f, 0.5f, 0.75f), Vector3.Normalize(new(1f, 1f, 1f)) },  // through a corner vertex
        { "box", new(0f, 0f, 0f), Vector3.Normalize(new(1f, 1f, 0f)) },       // through two opposite edges
        { "box", new(0f, 0.5f, 0f), Vector3.UnitY },                         // along the top face
        { "box", new(0f, -0.5f, 0f), Vector3.UnitY },                        // along the bottom face
        { "box", new(0f, 0f, 0f), Vector3.UnitZ },                           // through the middle of four faces' edges
        { "rounded", new(0.3f, 0.1f, 0f), Vector3.Normalize(new(1f, 0.3f, 0.2f)) },
        { "cylinder", new(0f, 0.3f, 0f), Vector3.Normalize(new(0.3f, 1f, 0.1f)) },
        { "cylinder", new(0f, 0f, 0f), Vector3.UnitX },                      // through the axis (cap vertices on the plane)
        { "sphere", new(0.1f, 0f, 0f), Vector3.Normalize(new(1f, 2f, 3f)) },
        { "bowl", new(0f, 0.9f, 0f), Vector3.UnitY },                        // across the hollow: a ring
        { "bowl", new(0f, 0.5f, 0f), Vector3.UnitX },                        // down through the hollow: a U on each side
        { "bowl", new(0.3f, 0.7f, 0f), Vector3.Normalize(new(1f, 1f, 0.2f)) },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Every_piece_is_closed_and_the_volumes_add_up(string shape, Vector3 point, Vector3 normal)
    {
        var mesh = Shape(shape);
        // The source is checked before the cut, so a badly built shape fails here and isn't blamed
        // on Split.
        Assert.Null(MeshChecks.NotClosed(mesh, weld: 1e-4f));
        float whole = MeshChecks.Volume(mesh);
        var hull = ShatterHull.FromMesh(mesh);
        hull.Split(point, normal, true, null, out var a, out var b);
        float sum = 0f;
        foreach (var (piece, side) in new[] { (a, 1f), (b, -1f) })
        {
            // A plane along the top face leaves nothing in front of it, so an empty piece is a
            // valid result. The volume sum still demands that the other piece hold everything.
            if (piece.IsEmpty) continue;
            var m = piece.ToMesh();
            Assert.True(MeshChecks.NotClosed(m) is null, $"side {side}: {MeshChecks.NotClosed(m)}");
            float volume = MeshChecks.Volume(m);
            Assert.True(volume > 0f, $"piece volume {volume}");
            sum += volume;
            // The signed distance is flipped for the piece behind the plane, so one comparison
            // serves both sides; the 1e-4 allows for rounding of points made on the plane.
            foreach (var v in m.vertices) Assert.True(side * Vector3.Dot(v - point, normal) >= -1e-4f, $"{v} lies on the wrong side");
        }
        // The tolerance scales with the shape: the box of 2 by 1 by 1.5 has volume 3, so the
        // pieces may be off by 0.003.
        Assert.Equal(whole, sum, whole * 1e-3f);
    }

    [Fact]
    public void A_bowl_cut_across_its_hollow_has_a_ring_for_a_cap()
    {
        var hull = ShatterHull.FromMesh(Bowl());
        // At height 0.9 the outer wall has radius about 1.31 and the inner wall 1.15, so the cap
        // must be the band between them.
        hull.Split(new Vector3(0f, 0.9f, 0f), Vector3.UnitY, true, null, out var top, out _);
        var m = top.ToMesh();
        // The ring's cap triangles face down; none of them covers the hollow near the axis.
        var v = m.vertices;
        var tris = m.triangles;
        int capTriangles = 0;
        for (int t = 0; t < tris.Length; t += 3)
        {
            var c = (v[tris[t]] + v[tris[t + 1]] + v[tris[t + 2]]) / 3f;
            // The top piece has nothing below 0.9, so a centroid at that height means all three
            // corners lie on the cut, which picks out the cap.
            if (MathF.Abs(c.Y - 0.9f) > 1e-4f) continue;
            capTriangles++;
            float r = new Vector2(c.X, c.Z).Length();
            // The limit of 1.0 sits under the inner wall even where its 24 flat segments dip to
            // about 1.14.
            Assert.True(r > 1.0f, $"a cap triangle at distance {r} covers the hollow");
        }
        // Without this the test would pass on a piece with no cap, since the loop would check
        // nothing.
        Assert.True(capTriangles > 0);
    }

    [Fact]
    public void A_plane_that_misses_leaves_the_whole_on_one_side()
    {
        var hull = ShatterHull.FromMesh(MeshBuilder.Box(1f, 1f, 1f));
        hull.Split(new Vector3(0f, 3f, 0f), Vector3.UnitY, true, null, out var a, out var b);
        Assert.True(a.IsEmpty);
        // Equal triangle counts also show that no cap was added to the untouched box.
        Assert.Equal(hull.TriangleCount, b.TriangleCount);
    }

    [Fact]
    public void Cap_uvs_come_from_the_mapper_and_go_to_the_cap_sub_mesh()
    {
        using var runner = new SceneRunner();
        var go = new GameObject(runner.Engine, "Bar");
        var mapper = go.AddComponent<TargetRectCutFaceMapper>();
        // The rectangle starts at (0.5, 0.25) and is 0.25 wide and 0.5 high, which gives the
        // ranges 0.5 to 0.75 and 0.25 to 0.75 checked below.
        mapper.targetRect = new Rect(0.5f, 0.25f, 0.25f, 0.5f);
        var hull = ShatterHull.FromMesh(MeshBuilder.Box(1f, 1f, 1f), capSubMesh: 1);
        hull.Split(Vector3.Zero, Vector3.UnitX, true, mapper, out var a, out _);
        var m = a.ToMesh();
        Assert.Equal(2, m.subMeshCount);
        var cap = m.GetTriangles(1);
        Assert.NotEmpty(cap);
        foreach (int i in cap)
        {
            Assert.Equal(0f, m.vertices[i].X, 1e-5f);
            Assert.InRange(m.uv[i].X, 0.5f - 1e-5f, 0.75f + 1e-5f);
            Assert.InRange(m.uv[i].Y, 0.25f - 1e-5f, 0.75f + 1e-5f);
            // The piece lies on the +X side, so its cap faces out of the solid towards -X.
            Kit.Near(-Vector3.UnitX, m.normals[i]);
        }
    }

    [Fact]
    public void Seams_of_normals_and_uvs_cut_as_one_solid()
    {
        // A box has separate corners per face; welded, the cut still closes.
        var hull = ShatterHull.FromMesh(MeshBuilder.Box(1f, 1f, 1f), HullKind.Legacy);
        // The tilted plane crosses the top at x = 0 and the bottom at x = 0.2, so it cuts the four
        // edges along X, where neighbouring faces keep separate corners.
        hull.Split(new Vector3(0.1f, 0f, 0f), Vector3.Normalize(new Vector3(1f, 0.2f, 0f)), true, null, out var a, out var b);
        Assert.Null(MeshChecks.NotClosed(a.ToMesh()));
        Assert.Null(MeshChecks.NotClosed(b.ToMesh()));
    }

    [Fact]
    public void A_closed_lathe_is_a_closed_solid_of_the_right_volume()
    {
        var disc = MeshBuilder.ClosedLathe([new(0f, 0f), new(1f, 0f), new(1f, 0.5f), new(0f, 0.5f)], segments: 64);
        Assert.Null(MeshChecks.NotClosed(disc));
        // With 64 flat segments the disc holds about 1.5683 against 1.5708 for a true circle, well
        // inside the 0.01 allowed.
        Assert.Equal(MathF.PI * 0.5f, MeshChecks.Volume(disc), 0.01f);
        Assert.Null(MeshChecks.NotClosed(Bowl()));
    }
}
