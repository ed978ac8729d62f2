/*
 * Moves colliders and rigid bodies in and out of the library's world under one rule: a collider
 * belongs to the nearest registered rigid body at or above it, or else to a static body of its
 * own. Adding or removing a rigid body therefore re-homes the colliders beneath it. When a
 * surviving body gains or loses a collider, RebuildBody remakes its fixtures, because density
 * depends on the total area. Joining and leaving also mark the message masks stale for the next
 * step.
 */
using nkast.Aether.Physics2D.Dynamics;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Zentopo.Engine;

// 2D colliders and rigid bodies joining and leaving the world.
public sealed partial class Physics2DWorld
{
    internal void AddCollider(Collider2D c)
    {
        c._world = this;
        if (c._body is not null) return;
        // An id is given once and kept if the collider leaves and returns; 0 means none yet.
        if (c._id == 0) c._id = ++_nextId;
        var rb = FindRigidbody(c.transform);
        var b = rb?._body ?? CreateStatic(c.transform);
        c._body = b;
        b.colliders.Add(c);
        _colliders.Add(c);
        RebuildBody(b);
        _messagesDirty = true;
    }

    internal void RemoveCollider(Collider2D c)
    {
        var b = c._body;
        _colliders.Remove(c);
        if (b is null) return;
        RemoveFixtures(c);
        b.colliders.Remove(c);
        c._body = null;
        // A static body serves this one collider and goes with it; a rigid body stays, and its
        // mass is spread over the colliders left.
        if (b.rigidbody is null) RemoveBody(b);
        else RebuildBody(b);
        _messagesDirty = true;
    }

    internal void AddRigidbody(Rigidbody2D rb)
    {
        rb._world = this;
        if (rb._body is not null) return;
        var t = rb.transform;
        var ab = AWorld.CreateBody(ToA(t.position.XY()), AngleOf(t.rotation), TypeOf(rb.bodyType));
        var b = new Body2D(ab, rb, t);
        ab.Tag = b;
        // PrepareStep adds gravity itself, scaled by gravityScale, so the library must not add
        // any.
        ab.IgnoreGravity = true;
        ab.LinearDamping = rb.drag;
        ab.AngularDamping = rb.angularDrag;
        ab.FixedRotation = rb.freezeRotation;
        ab.IsBullet = rb.useContinuousCollision;
        NoteSynced(b);
        // Must be set before the search below, because FindRigidbody passes over rigid bodies
        // whose _body is null.
        rb._body = b;
        _bodies.Add(b);
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider2D>())
        {
            // A collider not registered yet is skipped; AddCollider will find this body for it.
            if (c._body is null || ReferenceEquals(c._body, b)) continue;
            // A nearer rigid body between the collider and rb keeps its claim.
            if (!ReferenceEquals(FindRigidbody(c.transform), rb)) continue;
            var old = c._body;
            RemoveFixtures(c);
            old.colliders.Remove(c);
            if (old.rigidbody is null) RemoveBody(old);
            else RebuildBody(old);
            c._body = b;
            b.colliders.Add(c);
        }
        RebuildBody(b);
        rb.TakeInitialVelocities(out var v, out float w);
        ab.LinearVelocity = ToA(v);
        // The rigid body gives its spin in degrees per second; the library wants radians.
        ab.AngularVelocity = w * Mathf.Deg2Rad;
        _messagesDirty = true;
    }

    internal void RemoveRigidbody(Rigidbody2D rb)
    {
        var b = rb._body;
        if (b is null) return;
        // Cleared first so that the FindRigidbody calls below no longer return rb.
        rb._body = null;
        // A copy, because the body's own list is emptied before the colliders find new homes.
        var moving = b.colliders.ToArray();
        foreach (var c in moving)
        {
            RemoveFixtures(c);
            c._body = null;
        }
        b.colliders.Clear();
        RemoveBody(b);
        foreach (var c in moving)
        {
            // Destroyed or inactive colliders get no new body; they stay in _colliders until
            // RemoveCollider takes them out.
            if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
            var up = FindRigidbody(c.transform);
            var nb = up?._body ?? CreateStatic(c.transform);
            c._body = nb;
            nb.colliders.Add(c);
            RebuildBody(nb);
        }
        _messagesDirty = true;
    }

    internal void OnBodySettingsChanged(Rigidbody2D rb)
    {
        if (rb._body is not { } b) return;
        // The type goes first, because RebuildBody sets the mass of dynamic bodies only.
        b.body.BodyType = TypeOf(rb.bodyType);
        RebuildBody(b);
        b.body.Awake = true;
    }

    static BodyType TypeOf(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    static Rigidbody2D? FindRigidbody(Transform from)
    {
        for (Transform? t = from; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody2D>();
            if (rb is not null && rb._body is not null) return rb;
        }
        return null;
    }

    Body2D CreateStatic(Transform t)
    {
        var ab = AWorld.CreateBody(ToA(t.position.XY()), AngleOf(t.rotation), BodyType.Static);
        var b = new Body2D(ab, null, t);
        ab.Tag = b;
        NoteSynced(b);
        _bodies.Add(b);
        return b;
    }

    /// <summary>
    /// Records the pose on which transform and body last agreed. SyncOne compares against it to
    /// tell a script's move from the world's own write-back.
    /// </summary>
    static void NoteSynced(Body2D b)
    {
        b.syncedWorldPosition = b.follow.position;
        b.syncedRotation = b.follow.rotation;
        b.syncedPosition = b.syncedWorldPosition.XY();
        b.syncedAngle = AngleOf(b.syncedRotation);
    }

    void RemoveBody(Body2D b)
    {
        if (_world is not null && b.body.World is not null) _world.Remove(b.body);
        _bodies.Remove(b);
    }

    static void RemoveFixtures(Collider2D c)
    {
        foreach (var f in c._fixtures)
            if (f.Body is not null) f.Body.Remove(f);
        c._fixtures.Clear();
    }

    /// <summary>Rebuilds every fixture of a body (shapes, density for the body's mass, filters).</summary>
    void RebuildBody(Body2D b)
    {
        // Density is chosen so that the solid fixtures together weigh the body's mass: mass 6 over
        // areas 1 and 2 gives density 2, hence parts of 2 and 4. Triggers add no area and get
        // density 0.
        float totalArea = 0f;
        foreach (var c in b.colliders)
            if (!c.isTrigger) totalArea += c.Area(c.transform.lossyScale.XY());
        float mass = b.rigidbody?.mass ?? 1f;
        float density = totalArea > 1e-9f ? mass / totalArea : 1f;
        var bodyPos = b.follow.position.XY();
        float bodyAngle = AngleOf(b.follow.rotation);
        foreach (var c in b.colliders)
        {
            RemoveFixtures(c);
            c._dirty = false;
            var scale3 = c.transform.lossyScale;
            // NeedsRebuild compares the current scale with this one to notice a resize.
            c._builtScale = scale3;
            Func<Vector2, Vector2> toBody;
            if (ReferenceEquals(c.transform, b.follow)) toBody = static p => p;
            else
            {
                // Shapes are built in body space, so a child's offset is turned back by the body's
                // angle. With the body at (1,0) turned 90 degrees and the child at (1,2), the
                // offset (0,2) becomes (2,0).
                var rel = Rotate(c.transform.position.XY() - bodyPos, -bodyAngle);
                float relAngle = AngleOf(c.transform.rotation) - bodyAngle;
                toBody = p => rel + Rotate(p, relAngle);
            }
            _shapeScratch.Clear();
            try
            {
                c.CreateShapes(toBody, scale3.XY(), c.isTrigger ? 0f : density, _shapeScratch);
            }
            catch (Exception e)
            {
                // Drops shapes added before the failure, so that no half-built collider gets
                // fixtures.
                _shapeScratch.Clear();
                Engine.Log.LogWarning($"{c.GetType().Name} on '{c.name}': its shape could not be built ({e.Message}); it collides with nothing.");
            }
            foreach (var s in _shapeScratch)
            {
                var f = b.body.CreateFixture(s);
                f.Tag = c;
                f.IsSensor = c.isTrigger;
                f.Friction = MathF.Max(0f, c.Friction);
                f.Restitution = Mathf.Clamp01(c.Bounciness);
                c._fixtures.Add(f);
            }
            ApplyFilter(c);
        }
        _shapeScratch.Clear();
        if (b.rigidbody is not null && b.body.BodyType == BodyType.Dynamic)
        {
            b.body.ResetMassData();
            // Without solid area the density cannot carry the mass, so it is set directly.
            if (totalArea <= 1e-9f) b.body.Mass = mass;
        }
    }

    protected internal override void OnComponentStateChanged(Component component, bool on) => _messagesDirty = true;

    protected internal override void OnShutdown()
    {
        _world?.Clear();
        _world = null;
        _bodies.Clear();
        _colliders.Clear();
        _pairs.Clear();
    }
}
