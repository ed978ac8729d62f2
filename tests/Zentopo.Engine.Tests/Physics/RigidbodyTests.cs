/*
 * Tests how 3D bodies move, collide, get refused bad values and disappear again. Some tests run
 * the whole engine with r.Advance, while others step the PhysicsWorld directly so that nothing but
 * physics happens between two readings. Mover drives the kinematic pusher from the frame or the
 * fixed callback. The later tests compare two identical runs by a hash and check that a settled
 * pile steps without allocating.
 */
using System.Numerics;
using Zentopo.Testing;

namespace Zentopo.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_dropped_sphere_lands_on_a_box_and_rests_at_its_radius()
    {
        using var r = new SceneRunner();
        Make.Floor();
        // The centre starts 2.5 above its resting height of 0.5 and gets there in about 0.7 s. The
        // rest of the 4 s is for coming to rest and falling asleep.
        var ball = Make.Sphere("Ball", new Vector3(0f, 3f, 0f), radius: 0.5f);
        r.Advance(4f);
        Assert.InRange(ball.transform.position.Y, 0.47f, 0.53f);
        Assert.True(ball.GetComponent<Rigidbody>()!.velocity.Length() < 0.05f);
        Assert.True(ball.GetComponent<Rigidbody>()!.IsSleeping(), "a body at rest goes to sleep");
        Assert.Empty(r.Errors);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]        // 10 N x 0.02 s / 2 kg
    [InlineData(ForceMode.Acceleration, 0.2f)] // 10 m/s2 x 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]        // 10 Ns / 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void AddForce_changes_velocity_by_the_expected_amount_in_one_step(ForceMode mode, float expected)
    {
        using var r = new SceneRunner();
        var go = Make.Sphere("Ball", Vector3.Zero);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.mass = 2f;
        // Gravity and angular drag are switched off so that the velocity along x comes from the
        // push alone, and stepping the world directly makes it exactly one step of 0.02 s.
        rb.useGravity = false;
        rb.angularDrag = 0f;
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        Make.World(r).Step(0.02f);
        Assert.Equal(expected, rb.velocity.X, 4);
        Make.World(r).Step(0.02f);
        Assert.Equal(expected, rb.velocity.X, 4); // a force acts for one step only
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    public void AddTorque_turns_a_body_the_way_Transform_Rotate_does(float x, float y, float z)
    {
        using var r = new SceneRunner();
        var go = Make.Sphere("Ball", Vector3.Zero);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        rb.angularDrag = 0f;
        var axis = new Vector3(x, y, z);
        // VelocityChange leaves mass and inertia out of it, so the spin is known without computing
        // the sphere's inertia.
        rb.AddTorque(axis * 2f, ForceMode.VelocityChange); // 2 rad/s
        Make.World(r).Advance(0.5f);                        // 1 rad

        var reference = new GameObject("Reference");
        // Rotate takes degrees, so the 1 rad turned by the body becomes 57.3. Comparing with
        // Rotate itself, with the -z case included, catches a body that spins in the opposite
        // sense.
        reference.transform.Rotate(axis, 1f * Mathf.Rad2Deg, Space.World);
        Assert.True(Quat.Angle(go.transform.rotation, reference.transform.rotation) < 1f,
            $"body {go.transform.eulerAngles} vs Rotate {reference.transform.eulerAngles}");
    }

    [Fact]
    public void A_push_at_the_right_side_forward_turns_the_body_against_Rotate_about_up()
    {
        using var r = new SceneRunner();
        var go = Make.Sphere("Ball", Vector3.Zero);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        // Torque is the arm crossed with the force: (1, 0, 0) x (0, 0, 1) = (0, -1, 0), so the
        // spin about y must be negative while the body also moves forward.
        rb.AddForceAtPosition(Vector3.UnitZ, new Vector3(1f, 0f, 0f), ForceMode.Impulse);
        Make.World(r).Step(0.02f);
        Assert.True(rb.angularVelocity.Y < 0f, $"angular velocity {rb.angularVelocity}");
        Assert.True(rb.velocity.Z > 0f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_body_moved_by_script_pushes_a_dynamic_one(bool useMovePosition)
    {
        using var r = new SceneRunner();
        Make.Floor();
        var pusher = Make.Box("Pusher", new Vector3(-2f, 0.5f, 0f), Vector3.One, body: true, kinematic: true);
        var crate = Make.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One, body: true);
        // Lets the crate settle on the floor before the pusher starts, whose front face is 1 away
        // from it.
        r.Advance(0.5f);
        var mover = pusher.AddComponent<Mover>();
        mover.Velocity = new Vector3(2f, 0f, 0f);
        mover.UseMovePosition = useMovePosition;
        r.Advance(2f);
        Assert.True(crate.transform.position.X > 1.5f, $"crate at {crate.transform.position}");
        // The pusher travels 2 m/s x 2 s = 4, from -2 to 2. Unit boxes in contact are 1 apart at
        // their centres, so 0.9 leaves a little room for overlap but fails if the pusher sinks
        // into the crate.
        Assert.True(crate.transform.position.X > pusher.transform.position.X + 0.9f, "the crate stays ahead of the pusher");
    }

    [Fact]
    public void Bad_input_is_refused_with_a_warning_and_never_spreads_NaN()
    {
        using var r = new SceneRunner();
        Make.Floor();
        var go = Make.Sphere("Ball", new Vector3(0f, 1f, 0f));
        var rb = go.GetComponent<Rigidbody>()!;
        // Four bad values follow in a row, and at least one warning is expected for each. The mass
        // must keep its earlier value of 1 and not be clamped to something else.
        rb.mass = 0f;
        rb.mass = -3f;
        rb.AddForce(new Vector3(float.NaN, 0f, 0f));
        rb.velocity = new Vector3(float.PositiveInfinity, 0f, 0f);
        r.Advance(1f);
        Assert.Equal(1f, rb.mass);
        Assert.True(go.transform.position.IsFinite());
        Assert.True(r.Log.Messages(LogLevel.Warning).Count() >= 4);
        Assert.Empty(r.Errors);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_layer_matrix_decides_whether_bodies_collide(bool ignore, bool restsOnFloor)
    {
        using var r = new SceneRunner();
        Make.Floor(layer: 9);
        var ball = Make.Sphere("Ball", new Vector3(0f, 2f, 0f), layer: 8);
        // Both objects already exist when the pair of layers is set, but no step has run. If
        // ignored, the ball falls freely for 2 s, nearly 20 m, and ends far below the floor.
        r.Engine.Physics.IgnoreLayerCollision(8, 9, ignore);
        r.Advance(2f);
        Assert.Equal(restsOnFloor, ball.transform.position.Y > 0f);
    }

    [Fact]
    public void A_convex_collider_built_from_a_run_time_mesh_collides()
    {
        using var r = new SceneRunner();
        Make.Floor();
        var go = new GameObject("Crate");
        go.transform.position = new Vector3(0f, 2f, 0f);
        go.AddComponent<MeshCollider>().sharedMesh = Make.Cube(0.6f);
        go.GetComponent<MeshCollider>()!.convex = true;
        go.AddComponent<Rigidbody>();
        r.Advance(3f);
        // The cube is 0.6 wide, so its centre should rest at about 0.3, with a small allowance for
        // contact depth.
        Assert.InRange(go.transform.position.Y, 0.26f, 0.33f);
        Assert.Empty(r.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_degenerate_mesh_is_logged_and_stays_safe()
    {
        using var r = new SceneRunner();
        Make.Floor();
        // The three points lie in the plane y = 0, so a hull built from them has no thickness. The
        // second object has a mesh with no vertices at all.
        var flat = new Mesh { vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1)], triangles = [0, 1, 2] };
        var go = new GameObject("Flat");
        go.transform.position = new Vector3(0f, 1f, 0f);
        go.AddComponent<MeshCollider>().sharedMesh = flat;
        go.GetComponent<MeshCollider>()!.convex = true;
        go.AddComponent<Rigidbody>();
        var empty = new GameObject("Empty");
        empty.AddComponent<MeshCollider>().sharedMesh = new Mesh();
        r.Advance(2f);
        Assert.True(go.transform.position.IsFinite());
        Assert.True(go.transform.position.Y > -0.1f, "the flat mesh still rests on the floor");
        // One warning for each of the two meshes, and no more: 2 s of stepping must not repeat
        // them.
        Assert.Equal(2, r.Log.Messages(LogLevel.Warning).Count());
        Assert.Empty(r.Errors);
    }

    [Fact]
    public void Destroying_objects_and_loading_scenes_removes_their_bodies()
    {
        using var r = new SceneRunner();
        r.Load("Physics", _ =>
        {
            Make.Floor();
            for (int i = 0; i < 5; i++) Make.Sphere("Ball" + i, new Vector3(i, 1f, 0f));
            Make.Box("Zone", Vector3.Zero, Vector3.One, trigger: true).AddComponent<Recorder>();
        });
        var world = Make.World(r);
        r.Advance(0.5f);
        // The floor, five balls and the zone make 7: static colliders and triggers have a body in
        // the library too.
        Assert.Equal(7, world.BodyCount);
        Assert.Equal(7, world.LibraryBodyCount);
        r.Engine.Destroy(r.Engine.Find("Ball0"));
        r.Step();
        Assert.Equal(6, world.LibraryBodyCount);
        r.Load("Empty", _ => { }, buildIndex: 101);
        r.Advance(0.1f);
        Assert.Equal(0, world.BodyCount);
        Assert.Equal(0, world.LibraryBodyCount);
        // The same world object lives on across the scene load, so its table of touching pairs has
        // to be emptied along with the bodies.
        Assert.Equal(0, world.TrackedPairCount);
    }

    [Fact]
    public void A_scene_without_physics_never_creates_the_world()
    {
        using var r = new SceneRunner();
        // A component that overrides physics callbacks is not enough to bring up either world.
        // Find is used because it returns null when there is none.
        new GameObject("Plain").AddComponent<Recorder>();
        r.Advance(1f);
        Assert.Null(PhysicsWorld.Find(r.Engine));
        Assert.Null(Physics2DWorld.Find(r.Engine));
    }

    [Fact]
    public void The_same_scene_stepped_twice_gives_the_same_state()
    {
        Assert.Equal(RunPile(), RunPile());
    }

    /// <summary>
    /// Reduces the final state to one string. HashCode is seeded at random for each process, so two
    /// results can be compared within one run, but none can be stored as an expected value.
    /// </summary>
    static string RunPile()
    {
        using var r = new SceneRunner(seed: 7);
        Make.Floor();
        for (int i = 0; i < 200; i++)
        {
            // The draws depend on their order as well as on the seed, so adding or moving one
            // changes the whole pile. Both runs change alike, and the comparison still holds.
            var p = new Vector3(r.Engine.Random.Range(-4f, 4f), r.Engine.Random.Range(1f, 12f), r.Engine.Random.Range(-4f, 4f));
            if (i % 2 == 0) Make.Sphere("S" + i, p, 0.3f);
            else Make.Box("B" + i, p, new Vector3(0.5f), body: true);
        }
        r.Advance(3f);
        var hash = new HashCode();
        // The hash depends on the order of the bodies, so a different order from FindObjectsOfType
        // would fail the test even with equal positions.
        foreach (var rb in r.Engine.FindObjectsOfType<Rigidbody>())
        {
            hash.Add(rb.transform.position);
            hash.Add(rb.transform.rotation);
        }
        return hash.ToHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>Moves its object at a constant velocity every frame, by transform or MovePosition.</summary>
internal sealed class Mover : Component
{
    public Vector3 Velocity;
    public bool UseMovePosition;

    protected internal override void Update()
    {
        // Exactly one of the two callbacks does the moving; without these early returns the object
        // would travel at twice the velocity.
        if (UseMovePosition) return;
        transform.position += Velocity * Time.deltaTime;
    }

    protected internal override void FixedUpdate()
    {
        if (!UseMovePosition) return;
        // With UseMovePosition set, the object must carry a Rigidbody.
        var rb = GetComponent<Rigidbody>()!;
        rb.MovePosition(rb.position + Velocity * Time.deltaTime);
    }
}

public class PhysicsAllocationTests
{
    [Fact]
    public void Steady_state_steps_allocate_nothing()
    {
        using var r = new SceneRunner();
        Make.Floor();
        // Integer division gives five rows of ten: i = 37 stands at x = 2 and y = 0.5 + 3 x 1.2 =
        // 4.1. Neighbours in a row just touch at a diameter of 1, so the pile has many contacts.
        for (int i = 0; i < 50; i++) Make.Sphere("S" + i, new Vector3(i % 10 - 5f, 0.5f + i / 10 * 1.2f, 0f), 0.5f);
        var kinematic = Make.Box("Paddle", new Vector3(0f, 5f, 5f), Vector3.One, body: true, kinematic: true);
        var world = Make.World(r);
        world.Advance(2f); // the library's own pools fill while the pile settles
        long allocated = Allocations.SteadyBytes(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                // Moving the paddle through its transform before each step makes the copying of
                // script changes into the world part of what is measured. It starts 5 m from the
                // pile along z and moves along x.
                kinematic.transform.position += new Vector3(0.01f, 0f, 0f);
                world.Step(0.02f);
            }
        });
        Assert.Equal(0, allocated);
    }
}
