/*
 * Runs the shattering component inside a live scene and checks what becomes of the object it
 * breaks. Most tests take a ready-made plate from Breakable, break it by calling Split with
 * world-space planes or by sending the Shatter message, then step the runner so that the old
 * object's destruction takes effect. They then look at the pieces for mass, volume, colliders,
 * layer and motion. The slab test builds its own scene because it needs gravity and a floor. Each
 * test owns its runner and has to dispose it.
 */
using System.Numerics;
using Zentopo.Engine.Shattering;
using Zentopo.Testing;

namespace Zentopo.Engine.Tests.Shattering;

public class ShatterPiecesTests
{
    /// <summary>
    /// Builds a plate under a holder with an uneven scale and a turn of 30 degrees, so that mixing
    /// up local and world space shows in the results. Gravity is off, so motion comes only from
    /// what a test sets. The caller must dispose the returned runner.
    /// </summary>
    static (SceneRunner runner, GameObject parent, ShatterPieces shatter) Breakable(bool kinematic = false)
    {
        var runner = new SceneRunner();
        var engine = runner.Engine;
        engine.Physics.gravity = Vector3.Zero;
        var parent = new GameObject(engine, "Holder");
        var go = new GameObject(engine, "Plate") { layer = 5 };
        go.transform.SetParent(parent.transform, false);
        go.transform.position = new Vector3(1f, 2f, 0f);
        go.transform.localScale = new Vector3(2f, 1f, 1f);
        go.transform.eulerAngles = new Vector3(0f, 30f, 0f);
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Cylinder(0.5f, 0.4f, 16);
        go.AddComponent<BoxCollider>().size = new Vector3(1f, 0.4f, 1f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 3f;
        rb.isKinematic = kinematic;
        go.AddComponent<WorldCutFaceMapper>();
        var shatter = go.AddComponent<ShatterPieces>();
        // One frame runs before the object is handed over, so its components are up and running
        // when a test breaks it.
        runner.Step(1);
        return (runner, parent, shatter);
    }

    [Fact]
    public void Pieces_replace_the_object_under_its_parent_with_masses_summing_to_the_original()
    {
        var (runner, parent, shatter) = Breakable();
        using var _ = runner;
        var whole = shatter.gameObject;
        // Measured in world space, as the plate's scale doubles its mesh volume, and before Split,
        // since the object is gone afterwards.
        float volume = MeshChecks.WorldVolume(whole.GetComponent<MeshFilter>()!.sharedMesh!, whole.transform);
        // Both planes pass through the plate's centre; the second cuts both halves left by the
        // first, which gives the four pieces expected below.
        shatter.Split([new Plane3(Vector3.UnitX, whole.transform.position), new Plane3(Vector3.UnitZ, whole.transform.position)]);
        runner.Step(1);
        Assert.True(whole.IsDestroyed);
        var pieces = parent.GetComponentsInChildren<ShatterPieces>();
        Assert.Equal(4, pieces.Length);
        // The masses are shares of the plate's 3, so breaking it must neither add nor lose weight.
        Assert.Equal(3f, pieces.Sum(p => p.GetComponent<Rigidbody>()!.mass), 1e-3f);
        float sum = 0f;
        foreach (var p in pieces)
        {
            var mesh = p.GetComponent<MeshFilter>()!.sharedMesh!;
            Assert.Null(MeshChecks.NotClosed(mesh));
            sum += MeshChecks.WorldVolume(mesh, p.transform);
            // The box came back as a convex collider of the piece's own mesh, on the same layer.
            Assert.Null(p.GetComponent<BoxCollider>());
            var collider = p.GetComponent<MeshCollider>()!;
            Assert.True(collider.convex);
            // The collider must use the very mesh that is drawn, not an equal copy of it.
            Assert.Same(mesh, collider.sharedMesh);
            Assert.Equal(5, p.gameObject.layer);
            Assert.Equal(1, p.Generation); // Split keeps the generation; only Shatter raises it
        }
        Assert.Equal(volume, sum, volume * 1e-3f);
    }

    [Fact]
    public void A_spinning_body_sends_pieces_on_opposite_sides_in_opposite_directions()
    {
        var (runner, parent, shatter) = Breakable();
        using var _ = runner;
        var rb = shatter.GetComponent<Rigidbody>()!;
        // Turn and scale are reset so that the cut along X gives two mirrored half discs whose
        // middles lie on the X axis.
        shatter.transform.eulerAngles = Vector3.Zero;
        shatter.transform.localScale = Vector3.One;
        rb.angularVelocity = new Vector3(0f, 4f, 0f);
        runner.Step(1);
        // Read after the step, so the cut goes through the place where the spinning body is now.
        var centre = shatter.transform.position;
        shatter.Split([new Plane3(Vector3.UnitX, centre)]);
        runner.Step(1);
        var pieces = parent.GetComponentsInChildren<Rigidbody>();
        Assert.Equal(2, pieces.Length);
        // Single throws unless exactly one piece lies on this side, so it also checks that the
        // bodies sit at their own middles and not at the old centre.
        var right = pieces.Single(p => p.position.X > centre.X);
        var left = pieces.Single(p => p != right);
        Assert.True(Vector3.Dot(right.velocity, left.velocity) < 0f, $"{right.velocity} vs {left.velocity}");
        // A half disc of radius 0.5 has its middle about 0.21 from the axis, so a spin of 4
        // radians per second moves it at about 0.85, along -Z on the right and +Z on the left.
        Assert.True(right.velocity.Length() > 0.1f);
    }

    /// <summary>
    /// An object breaks only while its generation is below the limit: 2 of 3 breaks, while 3 of 3
    /// and 1 of 1 stay whole.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    public void Shatter_breaks_until_the_generation_limit(int limit, int generation, bool breaks)
    {
        var (runner, _, shatter) = Breakable();
        using var __ = runner;
        shatter.GenerationLimit = limit;
        shatter.Generation = generation;
        // The method is found by its name in a string, so renaming it would not fail at compile
        // time but here.
        shatter.gameObject.SendMessage("Shatter", shatter.transform.position);
        runner.Step(1);
        Assert.Equal(breaks, shatter.gameObject.IsDestroyed);
    }

    [Fact]
    public void Each_piece_turns_about_its_own_middle_and_settles_flat_where_it_fell()
    {
        // A slab cut well off its middle: a piece whose body turned about the slab's origin would
        // lever over on landing instead of lying flat on the floor.
        using var runner = new SceneRunner();
        var engine = runner.Engine;
        var floor = new GameObject(engine, "Floor");
        // The floor is 1 thick and centred at -0.5, which puts its top at height 0, the level the
        // pieces must rest on.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        var go = new GameObject(engine, "Slab");
        go.transform.position = new Vector3(0f, 1f, 0f);
        go.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(4f, 0.4f, 2f);
        go.AddComponent<BoxCollider>().size = new Vector3(4f, 0.4f, 2f);
        go.AddComponent<Rigidbody>();
        go.AddComponent<WorldCutFaceMapper>();
        var shatter = go.AddComponent<ShatterPieces>();
        runner.Step(1);
        var pieces = shatter.Split([new Plane3(Vector3.UnitX, new Vector3(1.2f, 1f, 0f))]);
        Assert.Equal(2, pieces.Length);
        // Taken before any further step, so these are the positions straight after the cut. The
        // slab spans -2 to 2 and is cut at 1.2, which puts the middles at (1.2 + 2) / 2 = 1.6 and
        // (-2 + 1.2) / 2 = -0.4.
        var before = pieces.Select(p => WorldBounds(p.GetComponent<MeshFilter>()!.sharedMesh!, p.transform).center).ToArray();
        Assert.Equal(1.6f, before.Max(c => c.X), 0.01f); // the small piece shows where it was cut from
        Assert.Equal(-0.4f, before.Min(c => c.X), 0.01f);
        runner.Step(150);
        foreach (var p in pieces)
        {
            var bounds = WorldBounds(p.GetComponent<MeshFilter>()!.sharedMesh!, p.transform);
            Assert.InRange(bounds.min.Y, -0.05f, 0.05f);
            // The slab is 0.4 thick; the small piece, 0.8 long, would exceed 0.45 when tilted by
            // about 4 degrees.
            Assert.InRange(bounds.size.Y, 0.35f, 0.45f); // still lying flat
        }
    }

    /// <summary>
    /// Transforms each vertex, so the box fits the mesh as it is turned now. The mesh needs at
    /// least one vertex.
    /// </summary>
    static Bounds WorldBounds(Mesh mesh, Transform transform)
    {
        var vertices = mesh.vertices;
        // Starts at a real vertex, because a default box would pull the world origin into the
        // result.
        var b = new Bounds(transform.TransformPoint(vertices[0]), Vector3.Zero);
        foreach (var v in vertices) b.Encapsulate(transform.TransformPoint(v));
        return b;
    }
}
