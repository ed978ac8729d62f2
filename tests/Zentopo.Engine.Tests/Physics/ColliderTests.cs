/*
 * Runs real physics scenes to check how colliders form bodies, how materials and shapes behave,
 * and how clones are simulated. Each test builds its objects under a fresh runner, lets time pass
 * with Advance or Step, and compares resting heights or ray distances with values worked out from
 * the sizes. The ranges leave room for solver error. The floor's surface is at y = 0, so a resting
 * height equals the distance from an object's origin to its lowest point.
 */
using System.Numerics;
using Zentopo.Testing;

namespace Zentopo.Engine.Tests.Physics;

public class ColliderTests
{
    [Fact]
    public void Child_colliders_are_shapes_of_the_parent_body_and_its_object_hears_their_messages()
    {
        using var r = new SceneRunner();
        Make.Floor();
        var root = new GameObject("Table");
        root.transform.position = new Vector3(0f, 3f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        var log = root.AddComponent<Recorder>();
        foreach (var x in new[] { -1f, 1f })
        {
            var leg = new GameObject("Leg");
            leg.transform.SetParent(root.transform, false);
            // The leg is 1 high and centred 0.5 below the root, so it reaches from the root's
            // origin down to 1 below it.
            leg.transform.localPosition = new Vector3(x, -0.5f, 0f);
            leg.AddComponent<BoxCollider>().size = new Vector3(0.2f, 1f, 1f);
        }
        r.Advance(3f);
        // The legs stand on the floor: the body's origin rests one leg length above it.
        Assert.InRange(root.transform.position.Y, 0.95f, 1.05f);
        // The legs have no Rigidbody of their own. They belong to the one on the root, so the
        // table counts as a single body.
        Assert.Same(rb, root.GetComponentInChildren<BoxCollider>()!.attachedRigidbody);
        Assert.Equal(2, Make.World(r).BodyCount); // floor + table
        Assert.Contains("CollisionEnter:Floor", log.Events);
    }

    /// <summary>
    /// Floor and ball get the same bounciness, so the contact should use that value: 0 leaves the
    /// ball on the floor, 1 sends it back up.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.0f, 0.15f)]
    [InlineData(1f, 3.0f, 4.2f)] // elastic: back to about where it fell from
    public void Bounciness_comes_from_both_materials(float ballBounce, float minRise, float maxRise)
    {
        using var r = new SceneRunner();
        var floor = Make.Floor();
        floor.GetComponent<Collider>()!.sharedMaterial = new PhysicMaterial { bounciness = ballBounce, bounceCombine = PhysicMaterialCombine.Maximum };
        var ball = Make.Sphere("Ball", new Vector3(0f, 4.5f, 0f));
        ball.GetComponent<Collider>()!.sharedMaterial = new PhysicMaterial { bounciness = ballBounce };
        r.Advance(1.0f); // falls 4 m onto the floor (about 0.9 s)
        // Measured only after the first landing, since the fall itself would otherwise count as
        // height. Subtracting the radius of 0.5 gives the gap under the ball.
        float highest = 0f;
        for (int i = 0; i < 60; i++)
        {
            r.Step();
            highest = MathF.Max(highest, ball.transform.position.Y - 0.5f);
        }
        Assert.InRange(highest, minRise, maxRise);
    }

    [Fact]
    public void A_static_collider_follows_its_moving_parent_and_its_new_size()
    {
        using var r = new SceneRunner();
        var parent = new GameObject("Arm");
        var box = Make.Box("Paddle", Vector3.Zero, Vector3.One);
        box.transform.SetParent(parent.transform, false);
        box.transform.localPosition = new Vector3(0f, 0f, 5f);
        // Lets the physics world take in the box at its first place. No step follows the later
        // changes, so each raycast must see the new pose or size by itself.
        r.Step(2);
        parent.transform.Rotate(Vector3.UnitY, 90f, Space.World); // the paddle swings to +x
        Assert.True(r.Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out var hit, 20f));
        // The box's centre is now at x = 5, and its near face is half a unit closer.
        Assert.Equal(4.5f, hit.distance, 3);
        box.transform.localScale = new Vector3(3f, 1f, 3f);
        Assert.True(r.Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out hit, 20f));
        // Scaled by 3 the half width is 1.5, so the near face is at 5 - 1.5 = 3.5.
        Assert.Equal(3.5f, hit.distance, 3);
        box.GetComponent<BoxCollider>()!.center = new Vector3(0f, 0f, 1f); // local z is world x now
        Assert.True(r.Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out hit, 20f));
        // The centre offset of 1 is scaled by 3 as well: 5 + 3 - 1.5 = 6.5.
        Assert.Equal(6.5f, hit.distance, 3);
    }

    [Fact]
    public void A_capsule_lying_along_x_rests_at_its_radius()
    {
        using var r = new SceneRunner();
        Make.Floor();
        var go = new GameObject("Pill");
        go.transform.position = new Vector3(0f, 2f, 0f);
        var cap = go.AddComponent<CapsuleCollider>();
        cap.radius = 0.25f;
        cap.height = 2f;
        // Direction 0 lays the long axis along x. Upright, the capsule would rest at y = 1 and not
        // at its radius of 0.25.
        cap.direction = 0;
        go.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeRotation;
        r.Advance(2f);
        Assert.InRange(go.transform.position.Y, 0.22f, 0.28f);
        Assert.True(r.Engine.Physics.Raycast(new Vector3(-5f, 0.25f, 0f), Vector3.UnitX, out var hit));
        Assert.Equal(4f, hit.distance, 1); // the cap's tip is 1 m from the centre
    }
}

/// <summary>
/// Checks that a template stays out of the simulation while its clones take part with bodies and
/// settings of their own.
/// </summary>
public class PhysicsCloneTests
{
    [Fact]
    public void A_clone_of_a_template_gets_its_own_body_with_the_template_settings()
    {
        using var r = new SceneRunner();
        Make.Floor();
        var template = r.Engine.BuildTemplate(() =>
        {
            var go = new GameObject("Marble");
            go.AddComponent<SphereCollider>().radius = 0.25f;
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 3f;
            rb.drag = 0.5f;
            return go;
        });
        var world = Make.World(r);
        Assert.Equal(1, world.BodyCount); // the template itself is not simulated
        // The clones start 2 apart in x, so they land side by side and do not disturb each other's
        // resting height.
        var a = r.Engine.Instantiate(template, null, new Vector3(0f, 2f, 0f), Quaternion.Identity, true);
        var b = r.Engine.Instantiate(template, null, new Vector3(2f, 4f, 0f), Quaternion.Identity, true);
        r.Advance(3f);
        // The floor and two clones. The template is still not counted.
        Assert.Equal(3, world.BodyCount);
        Assert.InRange(a.transform.position.Y, 0.22f, 0.28f);
        Assert.InRange(b.transform.position.Y, 0.22f, 0.28f);
        Assert.Equal(3f, b.GetComponent<Rigidbody>()!.mass);
        Assert.Equal(0.5f, b.GetComponent<Rigidbody>()!.drag);
    }
}
