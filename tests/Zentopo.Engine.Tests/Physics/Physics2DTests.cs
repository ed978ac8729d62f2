/*
 * Exercises the 2D physics through whole engine runs: a test opens a SceneRunner, builds walls and
 * balls from GameObjects, lets time pass and then reads positions, velocities or recorded
 * messages. The objects are created without naming an engine, so the runner has to exist before
 * the first of them. Recorder2D turns collision and trigger callbacks into text, which Folded
 * shortens to one line that can be compared whole. HitCounter2D only counts, so it can keep
 * listening while the last test measures allocations.
 */
using System.Numerics;
using Zentopo.Testing;

namespace Zentopo.Engine.Tests.Physics;

public class Physics2DTests
{
    /// <summary>
    /// Gives the object a collider but no Rigidbody2D, so gravity does not move it. The size is the
    /// full extent, not the half: a floor at y = -0.25 with height 0.5 has its top at y = 0.
    /// </summary>
    static GameObject Wall(string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0f);
        go.AddComponent<BoxCollider2D>().size = size;
        return go;
    }

    /// <summary>A 4 x 4 box with inner walls at x, y = +-2.</summary>
    static void Box()
    {
        // Each wall is 0.5 thick and centred 2.25 out, so its inner face lies at 2.25 - 0.25 = 2.
        // The length of 5 reaches 2.5 both ways, which closes the corners.
        Wall("Bottom", new Vector2(0f, -2.25f), new Vector2(5f, 0.5f));
        Wall("Top", new Vector2(0f, 2.25f), new Vector2(5f, 0.5f));
        Wall("Left", new Vector2(-2.25f, 0f), new Vector2(0.5f, 5f));
        Wall("Right", new Vector2(2.25f, 0f), new Vector2(0.5f, 5f));
    }

    static GameObject Ball(string name, Vector2 at, float radius = 0.2f)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0f);
        go.AddComponent<CircleCollider2D>().radius = radius;
        go.AddComponent<Rigidbody2D>();
        return go;
    }

    [Fact]
    public void Balls_in_a_box_stay_inside_and_settle()
    {
        using var r = new SceneRunner(seed: 3);
        Box();
        var balls = new List<Rigidbody2D>();
        for (int i = 0; i < 12; i++)
        {
            // Integer division makes three rows of four: i = 6 gives column 2 and row 1, so (0.5,
            // -0.2). Neighbours are at least 0.8 apart against a diameter of 0.4, so no two balls
            // start overlapped.
            var b = Ball("Ball" + i, new Vector2(-1.5f + (i % 4), -1f + (i / 4) * 0.8f)).GetComponent<Rigidbody2D>()!;
            b.velocity = new Vector2(r.Engine.Random.Range(-8f, 8f), r.Engine.Random.Range(-8f, 8f));
            balls.Add(b);
        }
        // Tilt the box around, then level it.
        var tilts = new[] { new Vector2(9.81f, 0f), new Vector2(0f, 9.81f), new Vector2(-9.81f, -3f), new Vector2(0f, -9.81f) };
        // Each pull throws the balls at another side, and the bounds are checked after each one,
        // so a ball that tunnels through a wall is caught under the pull that did it. The last
        // entry points straight down and stays in force for the settling below.
        foreach (var g in tilts)
        {
            r.Engine.Physics2D.gravity = g;
            r.Advance(1.5f);
            foreach (var b in balls)
            {
                var p = b.transform.position;
                Assert.InRange(p.X, -2f, 2f);
                Assert.InRange(p.Y, -2f, 2f);
            }
        }
        r.Advance(4f);
        foreach (var b in balls)
        {
            Assert.True(b.velocity.Length() < 0.1f, $"{b.name} still moves at {b.velocity}");
            // Ten balls of diameter 0.4 fit side by side in a width of 4, so twelve settled balls
            // need little more than one layer and belong in the lower half.
            Assert.InRange(b.transform.position.Y, -2f, 0f);
        }
        Assert.Empty(r.Errors);
    }

    [Fact]
    public void Collision_enter_2D_reports_the_other_collider_and_relative_speed()
    {
        using var r = new SceneRunner();
        Wall("Floor", new Vector2(0f, -0.25f), new Vector2(10f, 0.5f));
        // The lowest point of the ball starts 1.25 above the floor. At 9.81 m/s2 it lands after
        // about 0.5 s with sqrt(2 x 9.81 x 1.25) = 4.95 m/s, the middle of the range checked
        // below.
        var ball = Ball("Ball", new Vector2(0f, 0.2f + 1.25f));
        var log = ball.AddComponent<Recorder2D>();
        r.Advance(1.5f);
        // About a second of contact follows the landing, so a single entry also shows that resting
        // on the floor does not begin the collision anew.
        var hit = Assert.Single(log.Enters);
        Assert.Equal("Floor", hit.collider.name);
        Assert.InRange(hit.relativeVelocity.Length(), 4.4f, 5.4f);
        Assert.True(hit.normal.Y > 0.9f);
        Assert.True(hit.contactCount > 0);
    }

    [Fact]
    public void A_ball_falling_through_a_2D_zone_reports_enter_stay_exit_to_both_objects()
    {
        using var r = new SceneRunner();
        // The zone reaches from y = -0.25 to 0.25, so a ball of radius 0.2 touches it while its
        // centre is between 0.45 and -0.45. Falling from 1.5 it enters after about 0.46 s and has
        // left by about 0.63 s, well within the run.
        var zone = Wall("Zone", Vector2.Zero, new Vector2(2f, 0.5f));
        zone.GetComponent<BoxCollider2D>()!.isTrigger = true;
        var ball = Ball("Ball", new Vector2(0f, 1.5f));
        var zoneLog = zone.AddComponent<Recorder2D>();
        var ballLog = ball.AddComponent<Recorder2D>();

        r.Advance(1.5f);

        Assert.Equal("TriggerEnter:Ball TriggerStay:Ball* TriggerExit:Ball", zoneLog.Folded());
        Assert.Equal("TriggerEnter:Zone TriggerStay:Zone* TriggerExit:Zone", ballLog.Folded());
    }

    [Fact]
    public void A_2D_collision_ends_with_an_exit_when_the_floor_goes_away()
    {
        using var r = new SceneRunner();
        var floor = Wall("Floor", new Vector2(0f, -0.25f), new Vector2(10f, 0.5f));
        var ball = Ball("Ball", new Vector2(0f, 0.5f));
        var log = ball.AddComponent<Recorder2D>();
        r.Advance(1f);
        // The ball has been resting on the floor, so the exit has to come from the collider being
        // switched off, not from the ball bouncing away.
        floor.SetActive(false);
        r.Advance(0.2f);

        Assert.Equal("CollisionEnter:Floor CollisionStay:Floor* CollisionExit:Floor", log.Folded());
    }

    [Fact]
    public void Physics2D_ray_and_point_queries_find_colliders_and_honour_length_and_mask()
    {
        using var r = new SceneRunner();
        Box();
        var ball = Ball("Ball", new Vector2(0f, 0f), 0.5f);
        ball.layer = 8;
        ball.GetComponent<Rigidbody2D>()!.gravityScale = 0f;

        // No step has run yet, so the query itself must take in the colliders just created. The
        // ray starts at x = -1.9 and meets the ball of radius 0.5 at x = -0.5, hence the distance
        // of 1.4 and a normal facing back along the ray.
        var hit = r.Engine.Physics2D.Raycast(new Vector2(-1.9f, 0f), Vector2.UnitX);
        Assert.True(hit);
        Assert.Equal("Ball", hit.collider!.name);
        Assert.Equal(1.4f, hit.distance, 2);
        Assert.Equal(-1f, hit.normal.X, 3);

        // A length of 1 ends short of the ball at 1.4. Clearing bit 8 in the mask takes the ball
        // out, so the ray goes on to the right wall. A zero direction gives no hit, even from
        // inside the ball.
        Assert.False(r.Engine.Physics2D.Raycast(new Vector2(-1.9f, 0f), Vector2.UnitX, 1f));
        Assert.Equal("Right", r.Engine.Physics2D.Raycast(new Vector2(-1.9f, 0f), Vector2.UnitX, 10f, ~(1 << 8)).collider!.name);
        Assert.False(r.Engine.Physics2D.Raycast(Vector2.Zero, Vector2.Zero));

        var wedge = new GameObject("Wedge");
        wedge.transform.position = new Vector3(0f, 1.5f, 0f);
        // The points are local to the object: the tip at 0.25 lies at y = 1.75 in the world, 0.15
        // below the ray's start at 1.9. That start is just under the top wall, whose face is at 2.
        wedge.AddComponent<PolygonCollider2D>().points = [new(-0.5f, -0.25f), new(0.5f, -0.25f), new(0f, 0.25f)];
        var down = r.Engine.Physics2D.Raycast(new Vector2(0f, 1.9f), -Vector2.UnitY);
        Assert.Equal("Wedge", down.collider!.name);
        Assert.Equal(0.15f, down.distance, 2);

        // (0.3, 0.3) is 0.42 from the centre, inside the radius of 0.5. After the move below, the
        // same kind of query must find the ball at its new place without a step in between.
        Assert.Equal("Ball", r.Engine.Physics2D.OverlapPoint(new Vector2(0.3f, 0.3f))!.name);
        Assert.Null(r.Engine.Physics2D.OverlapPoint(new Vector2(1.5f, 1.5f)));
        ball.transform.position = new Vector3(1.5f, 1.5f, 0f);
        Assert.Equal("Ball", r.Engine.Physics2D.OverlapPoint(new Vector2(1.5f, 1.5f))!.name);
    }

    [Fact]
    public void Forces_and_edges_work_and_bodies_are_removed_with_their_objects()
    {
        using var r = new SceneRunner();
        var floor = new GameObject("Floor");
        // The three points make an open V with its lowest point at (0, -1), so the ball is caught
        // in the valley instead of rolling off an end.
        floor.AddComponent<EdgeCollider2D>().points = [new(-5f, 0f), new(0f, -1f), new(5f, 0f)];
        var ball = Ball("Ball", new Vector2(-3f, 1f));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        // Without gravity the single step contains only the impulse, and 10 / 2 kg = 5 m/s can be
        // checked closely. Gravity comes back afterwards so that the ball can drop into the
        // valley.
        rb.gravityScale = 0f;
        rb.mass = 2f;
        rb.AddForce(new Vector2(10f, 0f), ForceMode2D.Impulse);
        r.Engine.Physics2D.Simulate(0.02f);
        Assert.Equal(5f, rb.velocity.X, 3);
        rb.gravityScale = 1f;
        r.Advance(5f);
        Assert.InRange(ball.transform.position.X, -1.5f, 1.5f);
        Assert.True(ball.transform.position.Y > -1f, "the ball rolls in the valley, never through it");
        var world = Physics2DWorld.Find(r.Engine)!;
        // The floor counts as a library body although it has no Rigidbody2D.
        Assert.Equal(2, world.LibraryBodyCount);
        r.Engine.Destroy(ball);
        r.Engine.Destroy(floor);
        // The counts are read only after a step has followed the two Destroy calls. Both are
        // checked, so neither the engine's own records nor the library may keep a leftover.
        r.Step();
        Assert.Equal(0, world.BodyCount);
        Assert.Equal(0, world.LibraryBodyCount);
    }
}

internal sealed class Recorder2D : Component
{
    /// <summary>
    /// Holds the collision objects themselves, because the normal, contact count and speed are read
    /// after the run has ended.
    /// </summary>
    public readonly List<Collision2D> Enters = new();
    public readonly List<string> Events = new();

    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        Enters.Add(collision);
        Events.Add("CollisionEnter:" + collision.collider.name);
    }

    protected internal override void OnCollisionStay2D(Collision2D collision) => Events.Add("CollisionStay:" + collision.collider.name);
    protected internal override void OnCollisionExit2D(Collision2D collision) => Events.Add("CollisionExit:" + collision.collider.name);
    protected internal override void OnTriggerEnter2D(Collider2D other) => Events.Add("TriggerEnter:" + other.name);
    protected internal override void OnTriggerStay2D(Collider2D other) => Events.Add("TriggerStay:" + other.name);
    protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add("TriggerExit:" + other.name);

    /// <summary>The events with stays folded: "TriggerEnter:A TriggerStay:A* TriggerExit:A".</summary>
    public string Folded()
    {
        var parts = new List<string>();
        foreach (var e in Events)
        {
            if (e.Contains("Stay", StringComparison.Ordinal))
            {
                // Only a stay that directly follows the same stay is dropped. Stay:A, Stay:A,
                // Stay:B, Stay:A folds to three entries, so the order of events between objects
                // remains visible.
                if (parts.Count > 0 && parts[^1] == e + "*") continue;
                parts.Add(e + "*");
            }
            else parts.Add(e);
        }
        return string.Join(" ", parts);
    }
}

/// <summary>Counts the 2D hits that begin; listens to nothing else.</summary>
public sealed class HitCounter2D : Component
{
    /// <summary>
    /// A plain integer, so the listener adds no allocation of its own to the measured steps;
    /// Recorder2D would build a string for every message.
    /// </summary>
    public int hits;

    protected internal override void OnCollisionEnter2D(Collision2D collision) => hits++;
}

public class Physics2DAllocationTests
{
    [Fact]
    public void A_heap_at_rest_steps_allocate_nothing_though_its_balls_listen_for_hits()
    {
        using var r = new SceneRunner(seed: 3);
        r.Engine.Physics2D.gravity = new Vector2(0f, -9.81f);
        new GameObject("Floor").AddComponent<BoxCollider2D>().size = new Vector2(20f, 0.5f);
        var sensor = new GameObject("Sensor");
        sensor.transform.position = new Vector3(0f, 0.6f, 0f);
        var trigger = sensor.AddComponent<BoxCollider2D>();
        // The sensor spans y = 0.3 to 0.9 and a ball lying on the floor spans 0.25 to 0.65, so
        // trigger overlaps go on throughout the measured steps beside the resting contacts.
        trigger.size = new Vector2(20f, 0.6f);
        trigger.isTrigger = true;
        var counters = new List<HitCounter2D>();
        for (int i = 0; i < 12; i++)
        {
            var ball = new GameObject("Ball" + i);
            // Two rows of six, 0.45 apart with a diameter of 0.4. The lower row starts 0.05 above
            // the floor's top at 0.25, so the heap forms quickly.
            ball.transform.position = new Vector3(-3f + (i % 6) * 0.45f, 0.5f + (i / 6) * 0.45f, 0f);
            ball.AddComponent<CircleCollider2D>().radius = 0.2f;
            ball.AddComponent<Rigidbody2D>();
            counters.Add(ball.AddComponent<HitCounter2D>());
        }
        r.Advance(4f); // the heap settles: every ball rests on the floor or on another ball
        // Shows that the listeners really are called; otherwise zero bytes could simply mean that
        // no message was ever delivered.
        Assert.All(counters, c => Assert.True(c.hits > 0));

        Assert.Equal(0, Allocations.SteadyBytes(() => r.Step(60)));
    }
}
