/*
 * Checks which trigger and collision messages objects receive, in what order and with what data.
 * Recorder components log what their object hears, and the tests compare that log after letting
 * the runner advance. Folded shortens a run of repeated messages to one entry with a star, because
 * the number of stay messages depends on how many steps the overlap lasts. Objects without a body
 * count as static, and kinematic or static movers are driven by a Mover component or stay where
 * they are.
 */
using System.Numerics;
using Zentopo.Testing;

namespace Zentopo.Engine.Tests.Physics;

public class MessageTests
{
    /// <summary>
    /// The kinds of mover and zone that must all give the same messages. A static object here has a
    /// collider but no Rigidbody.
    /// </summary>
    public enum Pair
    {
        DynamicIntoStaticZone,
        KinematicThroughStaticZone,
        ScriptMovedStaticThroughStaticZone,
        KinematicZoneOverKinematic,
    }

    [Theory]
    [InlineData(Pair.DynamicIntoStaticZone)]
    [InlineData(Pair.KinematicThroughStaticZone)]
    [InlineData(Pair.ScriptMovedStaticThroughStaticZone)]
    [InlineData(Pair.KinematicZoneOverKinematic)]
    public void Triggers_report_enter_stay_exit_to_both_objects(Pair pair)
    {
        using var r = new SceneRunner();
        GameObject zone, mover;
        switch (pair)
        {
            // There is no floor, so gravity takes the ball from y = 5 through the zone between 2.5
            // and 1.5 and out below it.
            case Pair.DynamicIntoStaticZone:
                zone = Make.Box("Zone", new Vector3(0f, 2f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
                mover = Make.Sphere("Mover", new Vector3(0f, 5f, 0f), 0.25f);
                break;
            case Pair.KinematicThroughStaticZone:
                zone = Make.Box("Zone", Vector3.Zero, Vector3.One, trigger: true);
                mover = Make.Sphere("Mover", new Vector3(-3f, 0f, 0f), 0.25f, kinematic: true);
                break;
            // Neither object has a body here, and the overlap must still be reported.
            case Pair.ScriptMovedStaticThroughStaticZone:
                zone = Make.Box("Zone", Vector3.Zero, Vector3.One, trigger: true);
                mover = Make.Sphere("Mover", new Vector3(-3f, 0f, 0f), 0.25f, body: false);
                break;
            default:
                zone = Make.Box("Zone", Vector3.Zero, Vector3.One, body: true, kinematic: true, trigger: true);
                mover = Make.Sphere("Mover", new Vector3(-3f, 0f, 0f), 0.25f, kinematic: true);
                break;
        }
        var zoneLog = zone.AddComponent<Recorder>();
        var moverLog = mover.AddComponent<Recorder>();
        // Gravity does not move these. From x = -3 at a speed of 3 they cover 7.5 in the 2.5
        // seconds, and they overlap the zone from about x = -0.75 to 0.75, so enter and exit both
        // fall within the run.
        if (pair != Pair.DynamicIntoStaticZone) mover.AddComponent<Mover>().Velocity = new Vector3(3f, 0f, 0f);
        r.Advance(2.5f);
        Assert.Equal("TriggerEnter:Mover TriggerStay:Mover* TriggerExit:Mover", zoneLog.Folded());
        Assert.Equal("TriggerEnter:Zone TriggerStay:Zone* TriggerExit:Zone", moverLog.Folded());
        Assert.Empty(r.Errors);
    }

    /// <summary>
    /// Ways for an overlap to end without any movement. The first four take away the visitor or its
    /// collider, the last one the zone.
    /// </summary>
    public enum Leave
    {
        Deactivate,
        Destroy,
        DisableCollider,
        DestroyCollider,
        DeactivateZone,
    }

    [Theory]
    [InlineData(Leave.Deactivate)]
    [InlineData(Leave.Destroy)]
    [InlineData(Leave.DisableCollider)]
    [InlineData(Leave.DestroyCollider)]
    [InlineData(Leave.DeactivateZone)]
    public void A_trigger_exit_fires_when_the_other_side_goes_away(Leave how)
    {
        using var r = new SceneRunner();
        var zone = Make.Box("Zone", Vector3.Zero, Vector3.One * 4f, trigger: true);
        var zoneLog = zone.AddComponent<Recorder>();
        var visitor = Make.Sphere("Visitor", Vector3.Zero, kinematic: true);
        r.Advance(0.2f);
        // The overlap must be established first, because without an enter there is no exit to
        // expect.
        Assert.Equal("TriggerEnter:Visitor TriggerStay:Visitor*", zoneLog.Folded());
        switch (how)
        {
            case Leave.Deactivate: visitor.SetActive(false); break;
            case Leave.Destroy: r.Engine.Destroy(visitor); break;
            case Leave.DisableCollider: visitor.GetComponent<Collider>()!.enabled = false; break;
            case Leave.DestroyCollider: r.Engine.Destroy(visitor.GetComponent<Collider>()); break;
            case Leave.DeactivateZone: zone.SetActive(false); break;
        }
        // The exit is looked for only after more time has run, since the change itself is made
        // between steps.
        r.Advance(0.2f);
        if (how == Leave.DeactivateZone)
        {
            // The zone is inactive and hears nothing; the visitor is told it left.
            Assert.Equal("TriggerEnter:Visitor TriggerStay:Visitor*", zoneLog.Folded());
            return;
        }
        Assert.Equal("TriggerEnter:Visitor TriggerStay:Visitor* TriggerExit:Visitor", zoneLog.Folded());
        // The pair must be forgotten too, or the world would go on tracking an overlap with
        // something that is gone.
        Assert.Equal(0, Make.World(r).TrackedPairCount);
    }

    /// <summary>
    /// Covers the visitor's side of the deactivated zone, which needs a Recorder on the visitor.
    /// </summary>
    [Fact]
    public void A_deactivated_zone_tells_the_visitor_it_left()
    {
        using var r = new SceneRunner();
        var zone = Make.Box("Zone", Vector3.Zero, Vector3.One * 4f, trigger: true);
        var visitor = Make.Sphere("Visitor", Vector3.Zero, kinematic: true);
        var log = visitor.AddComponent<Recorder>();
        r.Advance(0.1f);
        zone.SetActive(false);
        r.Advance(0.1f);
        Assert.EndsWith("TriggerExit:Zone", log.Folded(), StringComparison.Ordinal);
    }

    [Fact]
    public void Collision_enter_reports_the_other_collider_the_relative_speed_and_contacts_to_both_objects()
    {
        using var r = new SceneRunner();
        var floor = Make.Floor();
        var floorLog = floor.AddComponent<Recorder>();
        var ball = Make.Sphere("Ball", new Vector3(0f, 0.5f + 1.25f, 0f));
        var ballLog = ball.AddComponent<Recorder>();
        r.Advance(1.5f);

        // The fall takes about half a second of the 1.5, so the ball then lies on the floor for a
        // while. That lasting contact must not count as a new enter.
        Assert.Equal(1, ballLog.Count("CollisionEnter"));
        var hit = ballLog.Collisions[0];
        Assert.Equal("Floor", hit.collider.name);
        Assert.Same(ball.GetComponent<Collider>(), hit.thisCollider);
        // Dropped 1.25 m: it meets the floor at sqrt(2 g h) ~ 4.95 m/s.
        Assert.InRange(hit.relativeVelocity.Length(), 4.5f, 5.4f);
        // The contact data is given from the receiver's side: the normal points towards the object
        // that hears the message. The ball therefore sees it up, and the floor sees the same
        // contact pointing down.
        Assert.True(hit.contactCount > 0);
        Assert.True(hit.GetContact(0).normal.Y > 0.9f, "the normal points from the floor to the ball");
        Assert.InRange(hit.GetContact(0).point.Y, -0.05f, 0.05f);
        Assert.True(hit.impulse.Y > 0f, "the floor pushed the ball up");

        Assert.Equal(1, floorLog.Count("CollisionEnter"));
        Assert.Equal("Ball", floorLog.Collisions[0].collider.name);
        Assert.True(floorLog.Collisions[0].GetContact(0).normal.Y < -0.9f);
    }

    [Fact]
    public void A_throwing_receiver_is_logged_and_the_others_still_hear()
    {
        using var r = new SceneRunner();
        var zone = Make.Box("Zone", Vector3.Zero, Vector3.One * 4f, trigger: true);
        // The faulty Recorder is added before the healthy one on the same object, so the exception
        // must not stop delivery to the components after it.
        zone.AddComponent<Recorder>().ThrowOnEnter = true;
        var second = zone.AddComponent<Recorder>();
        Make.Sphere("Visitor", Vector3.Zero, kinematic: true);
        r.Advance(0.1f);
        Assert.Equal(1, second.Count("TriggerEnter"));
        // The log must hold both the exception's text and the object's name, so the faulty object
        // can be found.
        Assert.Contains(r.Errors, e => e.Contains("faulty receiver", StringComparison.Ordinal) && e.Contains("Zone", StringComparison.Ordinal));
    }

    [Fact]
    public void Collision_exit_follows_when_a_body_leaves()
    {
        using var r = new SceneRunner();
        Make.Floor();
        var ball = Make.Sphere("Ball", new Vector3(0f, 0.5f, 0f));
        var log = ball.AddComponent<Recorder>();
        // The ball starts just touching the floor, and this time lets the contact begin before the
        // ball is sent off.
        r.Advance(0.5f);
        ball.GetComponent<Rigidbody>()!.AddForce(Vector3.UnitY * 8f, ForceMode.VelocityChange);
        // At 8 upwards the ball is about 2 m up and still rising after 0.3 seconds, so it cannot
        // land again and add a second enter.
        r.Advance(0.3f);
        Assert.Equal("CollisionEnter:Floor CollisionExit:Floor", string.Join(" ", log.Events));
    }
}
