/*
 * Checks raycasts and overlap queries of the 3D physics: which colliders they find, in what order,
 * and what the hit reports. Scenes are built from Make's boxes and spheres or from small meshes,
 * placed so that the expected distances follow from simple arithmetic. Most queries run without a
 * step, so they depend on the engine taking in new and moved objects at the moment of the query.
 * The alias P reaches the constants of the Physics class, since the bare name Physics here means
 * the enclosing test namespace.
 */
using System.Numerics;
using Zentopo.Testing;
using P = Zentopo.Engine.Physics;

namespace Zentopo.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// A mask with bit 8 set (256), to be passed to queries. Objects take the plain layer number 8
    /// instead.
    /// </summary>
    const int Layer8 = 1 << 8;

    /// <summary>
    /// The unit boxes at z = 5 and 10 have their front faces at 4.5 and 9.5. A length of 3 ends
    /// before the first; with the mask for layer 8 the near box is passed through, and a length of
    /// 8 then ends before the second. An empty mask hits nothing at all.
    /// </summary>
    [Theory]
    [InlineData(100f, P.DefaultRaycastLayers, "Near")]
    [InlineData(3f, P.DefaultRaycastLayers, null)]
    [InlineData(100f, Layer8, "Far")]
    [InlineData(8f, Layer8, null)]
    [InlineData(100f, 0, null)]
    public void Raycast_honours_length_and_layer_mask_and_returns_the_nearest_hit(float length, int mask, string? expected)
    {
        using var r = new SceneRunner();
        Make.Box("Near", new Vector3(0f, 0f, 5f), Vector3.One);
        Make.Box("Far", new Vector3(0f, 0f, 10f), Vector3.One, layer: 8);
        bool hit = r.Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var info, length, mask);
        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, info.collider.name);
        float front = expected == "Near" ? 4.5f : 9.5f;
        Assert.Equal(front, info.distance, 3);
        Assert.Equal(new Vector3(0f, 0f, front), info.point);
        Assert.Equal(-Vector3.UnitZ, info.normal);
        Assert.Same(info.collider.gameObject, info.gameObject);
    }

    /// <summary>
    /// Inside a component the name Physics resolves to the inherited member, not to the namespace,
    /// and that member is what the test below is about.
    /// </summary>
    sealed class RayProbe : Component
    {
        public string? Seen;

        public void Look() => Seen = Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f) ? hit.collider.name : null;
    }

    [Fact]
    public void A_component_queries_the_physics_of_its_own_engine_whichever_engine_is_current()
    {
        using var first = new SceneRunner();
        Make.Box("First", new Vector3(0f, 0f, 5f), Vector3.One);
        // The probe is tied to the first engine explicitly. Once the second runner exists, a
        // lookup through the current engine would give "Second", whose box is also the nearer one
        // at z = 3.
        var probe = new GameObject(first.Engine, "Probe").AddComponent<RayProbe>();
        using var second = new SceneRunner(); // the thread's current engine from here on
        Make.Box("Second", new Vector3(0f, 0f, 3f), Vector3.One);

        probe.Look();

        Assert.Equal("First", probe.Seen);
        Assert.True(second.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f));
        Assert.Equal("Second", hit.collider.name);
    }

    [Fact]
    public void RaycastAll_returns_every_collider_nearest_first_and_the_rigid_body()
    {
        using var r = new SceneRunner();
        // The far box is created first, so the expected order can only come from sorting by
        // distance, not from the order of creation.
        Make.Box("Far", new Vector3(0f, 0f, 10f), Vector3.One);
        var near = Make.Box("Near", new Vector3(0f, 0f, 5f), Vector3.One, body: true, kinematic: true);
        var hits = r.Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 50f);
        Assert.Equal(["Near", "Far"], hits.Select(h => h.collider.name));
        Assert.Same(near.GetComponent<Rigidbody>(), hits[0].rigidbody);
        // A collider without a Rigidbody reports null here, whereas the kinematic body on the near
        // box is reported like any other.
        Assert.Null(hits[1].rigidbody);
    }

    /// <summary>
    /// x and y are positions in the mesh, from -1 to 1, and the uv is (x + 1) / 2: x = 0.5 gives
    /// 0.75 and y = 0.2 gives 0.6. Points with x = y lie on the diagonal between the two triangles,
    /// where either may be the one hit.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.2f, 0.75f, 0.6f)]
    [InlineData(-0.5f, 0.5f, 0.25f, 0.75f)]
    [InlineData(-0.9f, -0.6f, 0.05f, 0.2f)]
    [InlineData(0.5f, 0.5f, 0.75f, 0.75f)]   // on the edge the two triangles share
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    public void A_ray_on_a_mesh_collider_reports_the_texture_coordinate(float x, float y, float u, float v)
    {
        using var r = new SceneRunner();
        // A 2 x 2 quad facing the ray, scaled and turned so the mapping goes through the transform.
        var quad = new Mesh
        {
            vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)],
            uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            triangles = [0, 2, 1, 0, 3, 2],
        };
        var go = new GameObject("Quad");
        go.transform.position = new Vector3(0f, 0f, 3f);
        go.transform.localScale = new Vector3(2f, 2f, 1f);
        go.AddComponent<MeshCollider>().sharedMesh = quad;
        // The quad is scaled by 2, so the ray is aimed at twice the mesh position to strike the
        // intended point. An engine that skipped the transform when working out the uv would
        // report the wrong coordinate.
        Assert.True(r.Engine.Physics.Raycast(new Ray(new Vector3(x * 2f, y * 2f, 0f), Vector3.UnitZ), out var hit));
        Assert.Equal(3f, hit.distance, 3);
        Assert.Equal(u, hit.textureCoord.X, 3);
        Assert.Equal(v, hit.textureCoord.Y, 3);
        Assert.InRange(hit.triangleIndex, 0, 1);
    }

    [Fact]
    public void A_mesh_collider_is_hit_from_the_front_only()
    {
        using var r = new SceneRunner();
        var quad = new Mesh
        {
            vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)],
            triangles = [0, 2, 1, 0, 3, 2],
        };
        var go = new GameObject("Quad");
        go.transform.position = new Vector3(0f, 0f, 1f);
        go.AddComponent<MeshCollider>().sharedMesh = quad;
        // The winding 0, 2, 1 makes the quad face -z. A ray going along +z meets that front, while
        // the second one starts behind the quad, comes back through the same point and must pass.
        Assert.True(r.Engine.Physics.Raycast(new Ray(new Vector3(0.1f, 0.2f, 0f), Vector3.UnitZ), out var hit));
        Assert.Equal(-Vector3.UnitZ, hit.normal);
        Assert.False(r.Engine.Physics.Raycast(new Ray(new Vector3(0.1f, 0.2f, 2f), -Vector3.UnitZ), out _));
    }

    [Fact]
    public void A_convex_mesh_collider_reports_the_texture_coordinate_too()
    {
        using var r = new SceneRunner();
        var go = new GameObject("Cube");
        go.transform.position = new Vector3(0f, 0f, 5f);
        var mc = go.AddComponent<MeshCollider>();
        mc.sharedMesh = Make.Cube();
        mc.convex = true;
        // The ray is off the centre so that the expected uv is well inside the face, at about 0.75
        // for both parts. The lower bound of 0.01 rejects a coordinate left at (0, 0).
        Assert.True(r.Engine.Physics.Raycast(new Ray(new Vector3(0.25f, 0.25f, 0f), Vector3.UnitZ), out var hit));
        Assert.Equal(4.5f, hit.distance, 2);
        Assert.True(hit.triangleIndex >= 0);
        Assert.InRange(hit.textureCoord.X, 0.01f, 0.99f);
        Assert.InRange(hit.textureCoord.Y, 0.01f, 0.99f);
    }

    [Fact]
    public void Queries_see_objects_moved_by_script_this_frame()
    {
        using var r = new SceneRunner();
        var box = Make.Box("Box", new Vector3(0f, 0f, 5f), Vector3.One);
        var mover = Make.Box("Kinematic", new Vector3(0f, 3f, 8f), Vector3.One, body: true, kinematic: true);
        // Lets the world take in both objects at their old places first, so the moves below test
        // the updating of known bodies and not their creation.
        r.Step(3);
        box.transform.position = new Vector3(10f, 0f, 5f);
        // The box has gone to x = 10 and the kinematic one is still at y = 3, so nothing is left
        // on this line. No step runs from here to the end, which leaves the queries to pick up
        // both moves.
        Assert.False(r.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        Assert.True(r.Engine.Physics.Raycast(new Vector3(10f, 0f, 0f), Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Box", hit.collider.name);
        mover.transform.position = new Vector3(0f, 0f, 8f);
        Assert.True(r.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f));
        Assert.Equal("Kinematic", hit.collider.name);
        Assert.Equal(["Kinematic"], r.Engine.Physics.OverlapSphere(new Vector3(0f, 0f, 8f), 0.2f).Select(c => c.name));
    }

    /// <summary>
    /// The zone at z = 3 is a trigger in front of a solid wall at z = 6, so the name found tells
    /// whether triggers were seen. Ignore and Collide are each paired with the opposite project
    /// default, to show that the parameter wins.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "Zone")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "Wall")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "Wall")]
    [InlineData(QueryTriggerInteraction.Collide, false, "Zone")]
    public void Whether_rays_see_triggers_follows_the_parameter_then_the_project_default(QueryTriggerInteraction q, bool projectDefault, string expected)
    {
        using var r = new SceneRunner();
        Make.Box("Zone", new Vector3(0f, 0f, 3f), Vector3.One, trigger: true);
        Make.Box("Wall", new Vector3(0f, 0f, 6f), Vector3.One);
        r.Engine.Physics.queriesHitTriggers = projectDefault;
        Assert.True(r.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f, P.DefaultRaycastLayers, q));
        Assert.Equal(expected, hit.collider.name);
    }

    /// <summary>
    /// The first case has a zero direction, the second a NaN in the origin with a usable direction.
    /// Both must return false with an empty hit and exactly one warning, not throw.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 1f, 0f)]
    public void A_ray_that_cannot_be_cast_hits_nothing_and_warns(float ox, float dx, float dy, float dz)
    {
        using var r = new SceneRunner();
        Make.Box("Box", Vector3.Zero, Vector3.One * 10f);
        Assert.False(r.Engine.Physics.Raycast(new Vector3(ox, 0f, -20f), new Vector3(dx, dy, dz), out var hit));
        Assert.Null(hit.collider);
        Assert.Single(r.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void OverlapBox_and_OverlapSphere_find_what_they_touch()
    {
        using var r = new SceneRunner();
        Make.Box("A", new Vector3(0f, 0f, 0f), Vector3.One);
        Make.Sphere("B", new Vector3(3f, 0f, 0f), body: false);
        Make.Box("C", new Vector3(0f, 0f, 3f), Vector3.One, layer: 8);
        // The second vector holds half extents, so this box covers x = 0.3 to 2.7 and touches A,
        // which ends at 0.5, and B, which begins at 2.5. The thin box in the next check is turned
        // 90 degrees about z, covers only x = 1.4 to 1.6 and fits between them.
        Assert.Equal(["A", "B"], r.Engine.Physics.OverlapBox(new Vector3(1.5f, 0f, 0f), new Vector3(1.2f, 0.5f, 0.5f), Quaternion.Identity).Select(c => c.name));
        // Turned 45 degrees the same box no longer reaches either.
        Assert.Empty(r.Engine.Physics.OverlapBox(new Vector3(1.5f, 0f, 0f), new Vector3(1.2f, 0.1f, 0.1f), Quat.Euler(0f, 0f, 90f)));
        // The sphere reaches from z = 0.4 to 2.6, just past A's face at 0.5 and C's at 2.5.
        Assert.Equal(["A", "C"], r.Engine.Physics.OverlapSphere(new Vector3(0f, 0f, 1.5f), 1.1f).Select(c => c.name));
        Assert.Equal(["C"], r.Engine.Physics.OverlapSphere(new Vector3(0f, 0f, 1.5f), 1.1f, Layer8).Select(c => c.name));
    }

    [Fact]
    public void OverlapBoxNonAlloc_fills_the_given_array_in_order_up_to_its_length_and_allocates_nothing()
    {
        using var r = new SceneRunner();
        // Four boxes stand at x = 0, 0.6, 1.2 and 1.8, all within the query's span of -0.3 to 2.1.
        // "Other" shares the place of K1 on the default layer, so only the mask keeps it out.
        for (int i = 0; i < 4; i++) Make.Box("K" + i, new Vector3(i * 0.6f, 0f, 0f), new Vector3(0.5f), layer: 8);
        Make.Box("Other", new Vector3(0.6f, 0f, 0f), new Vector3(0.5f));
        var results = new Collider[3];
        var centre = new Vector3(0.9f, 0f, 0f);
        var half = new Vector3(1.2f, 0.3f, 0.3f);

        // Four boxes match but the array holds three: the return value is the number written, not
        // the number found, and the surplus is dropped without an error.
        Assert.Equal(3, r.Engine.Physics.OverlapBoxNonAlloc(centre, half, results, Quaternion.Identity, Layer8));
        Assert.Equal(["K0", "K1", "K2"], results.Select(c => c.name));
        var big = new Collider[8];
        Assert.Equal(4, r.Engine.Physics.OverlapBoxNonAlloc(centre, half, big, Quaternion.Identity, Layer8));
        // Both forms of the query must agree on the order as well as on the content. Entries of
        // the array past the returned count are not to be read.
        Assert.Equal(r.Engine.Physics.OverlapBox(centre, half, Quaternion.Identity, Layer8), big.Take(4));
        Assert.Equal(0, r.Engine.Physics.OverlapBoxNonAlloc(new Vector3(50f, 0f, 0f), half, big, Quaternion.Identity, Layer8));

        Assert.Equal(0, Allocations.SteadyBytes(() =>
        {
            // The result array is reused, so any byte measured would come from the query itself.
            for (int i = 0; i < 20; i++) r.Engine.Physics.OverlapBoxNonAlloc(centre, half, big, Quaternion.Identity, Layer8);
        }));
    }
}
