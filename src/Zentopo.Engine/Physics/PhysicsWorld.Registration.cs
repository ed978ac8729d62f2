/*
 * Joins colliders and rigid bodies to the physics world and takes them out again. A new collider
 * waits in a queue until FlushPending attaches it to the nearest registered rigid body at or above
 * its object, or to a static body made for it alone. Adding a rigid body pulls over the colliders
 * it now governs, and removing one hands them to the next body up or to static ones. Attach and
 * Detach keep the collider's body reference, the body's collider list and the library shapes in
 * step. Shapes go on and off without touching mass, so the mass of a rigid body has to be updated
 * once its colliders have changed.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zentopo.Engine;

// Colliders and rigid bodies joining and leaving the world.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A collider that woke up waits until the physics is next used, so that a rigid body added
    /// right after it (AddComponent of a collider, then of a body) takes it at once instead of a
    /// static body being made and thrown away.
    /// </summary>
    internal void AddCollider(Collider c)
    {
        c._world = this;
        if (c._body is not null || c._pending) return;
        // Zero means no id yet, so ids start at 1, and a collider that leaves and comes back keeps
        // the one it had.
        if (c._id == 0) c._id = ++_nextColliderId;
        c._pending = true;
        _pendingColliders.Add(c);
        _messagesDirty = true;
    }

    internal void FlushPending()
    {
        if (_pendingColliders.Count == 0) return;
        // Count is read again on each pass, so a collider queued while another is being attached
        // is handled too; a foreach would throw.
        for (int i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            if (!c._pending) continue;
            c._pending = false;
            // A collider may have been destroyed or switched off since it was queued, and is then
            // dropped without a body being made.
            if (c.IsDestroyed || !c.isActiveAndEnabled || c._body is not null) continue;
            AttachNew(c);
        }
        _pendingColliders.Clear();
    }

    void AttachNew(Collider c)
    {
        var rb = FindRigidbody(c.transform);
        // FindRigidbody returns a component only if it has a body, so the fallback runs just when
        // no registered rigid body is found.
        var pb = rb?._body ?? CreateStaticBody(c.transform);
        Attach(c, pb);
        if (!pb.IsStatic) UpdateMass(pb);
        if (c.isTrigger && c._triggerIndex < 0) AddTrigger(c);
        _messagesDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c._pending)
        {
            c._pending = false;
            _pendingColliders.Remove(c);
        }
        RemoveTrigger(c);
        // Kept in a local because Detach clears c._body, and the body is still needed to remove it
        // or update its mass.
        var pb = c._body;
        if (pb is null) return;
        Detach(c);
        // A static body was made for this one collider and goes with it; a rigid body stays and is
        // weighed again without the shape.
        if (pb.IsStatic) RemoveBody(pb);
        else UpdateMass(pb);
        _messagesDirty = true;
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        rb._world = this;
        if (rb._body is not null) return;
        var t = rb.transform;
        var jb = JWorld.CreateRigidBody();
        var pb = new PhysicsBody(jb, rb, t);
        jb.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.Position = PhysicsConvert.ToJ(t.position);
        jb.Orientation = PhysicsConvert.ToJ(t.rotation);
        jb.AffectedByGravity = rb.useGravity;
        jb.EnableCcd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete;
        jb.BeginCollide += _onBeginCollide;
        pb.syncedPosition = t.position;
        pb.syncedRotation = t.rotation;
        // Must be set before the calls below: ApplyConstraints, ApplyDamping and QueueWork return
        // early without a body, and FindRigidbody passes over such a component.
        rb._body = pb;
        _bodies.Add(pb);
        if (rb.isKinematic) _kinematic.Add(pb);
        ApplyConstraints(rb);
        ApplyDamping(rb);
        // QueueWork refuses a rigid body without a body, so forces and moves asked for earlier are
        // queued here.
        if (rb._hasPendingForces || rb._movePosition is not null || rb._moveRotation is not null) QueueWork(rb);

        // Colliders below this body that were static, or part of a body further up, join it.
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>())
        {
            // A collider still pending has no body and is skipped; FlushPending finds this rigid
            // body when it attaches it.
            if (c._body is null || ReferenceEquals(c._body, pb)) continue;
            // A collider nearer to another registered rigid body stays there: with A above B above
            // C, a new body on A leaves C's collider with B.
            if (!ReferenceEquals(FindRigidbody(c.transform), rb)) continue;
            var old = c._body;
            Detach(c);
            if (old.IsStatic) RemoveBody(old);
            else UpdateMass(old);
            Attach(c, pb);
        }
        UpdateMass(pb);
        // Called for both kinds, but a kinematic body ignores the result, since PrepareKinematic
        // derives its velocity from the pose it has to reach.
        rb.TakeInitialVelocities(out var v, out var w);
        if (!rb.isKinematic)
        {
            jb.Velocity = PhysicsConvert.ToJ(v);
            jb.AngularVelocity = PhysicsConvert.ToJ(w);
        }
        _messagesDirty = true;
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var pb = rb._body;
        if (pb is null) return;
        // Cleared first so that FindRigidbody passes over this component when its colliders look
        // for a new body below.
        rb._body = null;
        _kinematic.Remove(pb);
        // Detach removes from pb.colliders, so the loops need a copy.
        var moving = pb.colliders.ToArray();
        foreach (var c in moving) Detach(c);
        RemoveBody(pb);
        // Its colliders fall back to the next rigid body up, or stand alone as static ones.
        foreach (var c in moving)
        {
            // Switched-off colliders stay without a body; AddCollider can queue them again later.
            if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
            var up = FindRigidbody(c.transform);
            Attach(c, up?._body ?? CreateStaticBody(c.transform));
            if (up?._body is { } upBody) UpdateMass(upBody);
        }
        _messagesDirty = true;
    }

    /// <summary>
    /// Starts at the given object itself and walks up through the parents, ignoring rigid bodies
    /// that have no body at the moment; null means the collider stands alone.
    /// </summary>
    static Rigidbody? FindRigidbody(Transform from)
    {
        for (Transform? t = from; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb._body is not null) return rb;
        }
        return null;
    }

    /// <summary>
    /// The body takes the collider's own transform, so BuildShapes finds no relative pose to apply.
    /// Its null rigidbody is what makes UpdateMass leave it alone.
    /// </summary>
    PhysicsBody CreateStaticBody(Transform t)
    {
        var jb = JWorld.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        jb.Position = PhysicsConvert.ToJ(t.position);
        jb.Orientation = PhysicsConvert.ToJ(t.rotation);
        jb.BeginCollide += _onBeginCollide;
        var pb = new PhysicsBody(jb, null, t)
        {
            syncedPosition = t.position,
            syncedRotation = t.rotation,
        };
        _bodies.Add(pb);
        return pb;
    }

    void RemoveBody(PhysicsBody pb)
    {
        pb.body.BeginCollide -= _onBeginCollide;
        // After OnShutdown _world is null, so a removal that comes later skips the library and
        // still tidies the list.
        if (_world is not null && pb.body.World is not null) _world.Remove(pb.body);
        _bodies.Remove(pb);
    }

    /// <summary>
    /// Leaves mass to the caller. c._body has to be set before BuildShapes, which reads it, and
    /// c._go before RebuildDirty next visits the collider.
    /// </summary>
    void Attach(Collider c, PhysicsBody pb)
    {
        c._go = c.gameObject;
        c._layer = c._go.layer;
        c._body = pb;
        pb.colliders.Add(c);
        // NeedsScan polls this list for changed meshes, so a mesh collider must be in it once.
        if (c is MeshCollider mc && !_meshColliders.Contains(mc)) _meshColliders.Add(mc);
        BuildShapes(c);
        ApplyMaterial(pb);
    }

    void Detach(Collider c)
    {
        var pb = c._body;
        if (pb is null) return;
        // RemoveShapes finds the body through c._body, so it has to run before that is cleared.
        // The trigger entry is left alone, which lets a trigger change bodies without losing its
        // place.
        RemoveShapes(c);
        pb.colliders.Remove(c);
        if (c is MeshCollider mc) _meshColliders.Remove(mc);
        c._body = null;
    }

    void BuildShapes(Collider c)
    {
        var pb = c._body!;
        RemoveShapes(c);
        // The flag and scale are recorded before building, so a shape that fails is not tried
        // again on each scan merely because it failed.
        c._dirty = false;
        var ct = c.transform;
        var scale = ct.lossyScale;
        c._builtScale = scale;
        Vector3 relPos = Vector3.Zero;
        Quaternion relRot = Quaternion.Identity;
        // Shapes are placed relative to the body. With the body at (10, 0, 0) turned 90 degrees
        // about Y and the collider at (10, 0, -2), relPos is (2, 0, 0). Distances are in world
        // units, so no scale is applied to them.
        if (!ReferenceEquals(ct, pb.follow))
        {
            var inv = Quaternion.Inverse(pb.follow.rotation);
            relRot = Quaternion.Normalize(inv * ct.rotation);
            relPos = Vector3.Transform(ct.position - pb.follow.position, inv);
        }
        try
        {
            if (c.BuildsTriangles)
            {
                // System.Numerics multiplies row vectors, so the rotation on the left is applied
                // before the translation.
                var toBody = Matrix4x4.CreateFromQuaternion(relRot) * Matrix4x4.CreateTranslation(relPos);
                c.CreateTriangleShapes(scale, toBody, c._shapes);
            }
            else
            {
                var shape = c.CreateShape(scale, out var offset, out var rot);
                if (shape is not null)
                {
                    var t = relPos + Vector3.Transform(offset, relRot);
                    var r = Quaternion.Normalize(relRot * rot);
                    // An offset shorter than 1e-7 with next to no rotation needs no wrapper. Abs
                    // is there because W near -1 is the same rotation as W near 1.
                    bool plain = t.LengthSquared() < 1e-14f && MathF.Abs(r.W) > 0.9999999f;
                    c._shapes.Add(plain ? shape : new TransformedShape(shape, PhysicsConvert.ToJ(t), PhysicsConvert.ToJMatrix(r)));
                }
            }
        }
        catch (Exception e)
        {
            // Drops triangles added before the failure, so the collider ends up with no shapes
            // instead of half a mesh.
            c._shapes.Clear();
            Engine.Log.LogWarning($"{c.GetType().Name} on '{c.name}': its shape could not be built ({e.Message}); it collides with nothing.");
        }
        // Preserve keeps the body's mass as it is, which saves recomputing it per triangle but
        // obliges callers to run UpdateMass on a rigid body.
        foreach (var s in c._shapes) pb.body.AddShape(s, MassInertiaUpdateMode.Preserve);
    }

    static void RemoveShapes(Collider c)
    {
        var pb = c._body;
        if (pb is not null)
        {
            foreach (var s in c._shapes)
                if (s.RigidBody is not null) pb.body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c._shapes.Clear();
    }

    static void ApplyMaterial(PhysicsBody pb)
    {
        // Per-pair values are set when contacts begin; the body keeps those of its first collider.
        var m = pb.colliders.Count > 0 ? pb.colliders[0].EffectiveMaterial : PhysicMaterial.Default;
        pb.body.Friction = MathF.Max(0f, m.dynamicFriction);
        pb.body.Restitution = Mathf.Clamp01(m.bounciness);
    }

    void OnBeginCollide(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not PhysicsBody a || arbiter.Body2.Tag is not PhysicsBody b) return;
        ref ContactData cd = ref arbiter.Handle.Data;
        // A body may carry several colliders, so the shape keys of the contact tell which one on
        // either side is touching. If one is not found, the contact keeps the values it began
        // with.
        var ca = a.ColliderOf(cd.Key.Key1, cd.Key.Key2);
        var cb = b.ColliderOf(cd.Key.Key1, cd.Key.Key2);
        if (ca is null || cb is null) return;
        var ma = ca.EffectiveMaterial;
        var mb = cb.EffectiveMaterial;
        cd.Friction = PhysicMaterial.Combine(ma.dynamicFriction, mb.dynamicFriction, ma.frictionCombine, mb.frictionCombine);
        cd.Restitution = Mathf.Clamp01(PhysicMaterial.Combine(ma.bounciness, mb.bounciness, ma.bounceCombine, mb.bounceCombine));
    }

    void UpdateMass(PhysicsBody pb)
    {
        var rb = pb.rigidbody;
        if (rb is null) return;
        float mass = rb.mass;
        try
        {
            pb.body.SetMassInertia(mass);
            var inv = pb.body.InverseInertia;
            // NaN or infinity in any entry makes the sum non-finite, so one test covers all six;
            // the throw leads to the same fallback as a failure in the library.
            if (!float.IsFinite(inv.M11 + inv.M22 + inv.M33 + inv.M12 + inv.M13 + inv.M23)) throw new InvalidOperationException("inertia is not finite");
        }
        catch (Exception)
        {
            // Shapes without volume (triangles, flat hulls): the inertia of a half-unit sphere.
            float i = 0.4f * mass * 0.25f;
            // For mass 10, i is 0.4 x 10 x 0.25 = 1, placed on the diagonal so the body turns
            // equally easily about any axis.
            pb.body.SetMassInertia(new JSymmetricMatrix(i, 0f, 0f, i, 0f, i), mass);
        }
    }

    internal void OnMassChanged(Rigidbody rb)
    {
        if (rb._body is { } pb) UpdateMass(pb);
    }

    internal void OnKinematicChanged(Rigidbody rb)
    {
        if (rb._body is not { } pb) return;
        pb.body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Removing before adding keeps the body in the list at most once, even if the value did
        // not change.
        _kinematic.Remove(pb);
        if (rb.isKinematic) _kinematic.Add(pb);
        if (rb.isKinematic)
        {
            pb.body.Velocity = JVector.Zero;
            pb.body.AngularVelocity = JVector.Zero;
        }
        foreach (var c in pb.colliders)
            if (c is MeshCollider) c._dirty = true;
        RebuildDirty(pb);
        // RebuildDirty updates mass only if it rebuilt a shape, so a body without mesh colliders
        // needs this call.
        UpdateMass(pb);
        pb.Wake();
    }

    internal void ApplyConstraints(Rigidbody rb)
    {
        if (rb._body is not { } pb) return;
        var f = rb.constraints;
        // Starts with full freedom and takes axes away, so lifting a constraint gives its axis
        // back. FreezePositionY alone leaves linear X and Z and all rotation.
        var axes = MotionAxes.All;
        if ((f & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((f & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((f & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((f & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((f & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((f & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        pb.body.AllowedMotion = axes;
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        // Without a body there is nothing to list yet; AttachNew reads isTrigger when the collider
        // joins.
        if (c._body is null) return;
        if (c.isTrigger) AddTrigger(c);
        else RemoveTrigger(c);
    }

    void AddTrigger(Collider c)
    {
        if (c._triggerIndex >= 0) return;
        c._triggerIndex = _triggers.Count;
        _triggers.Add(c);
    }

    void RemoveTrigger(Collider c)
    {
        int i = c._triggerIndex;
        if (i < 0) return;
        _triggers.RemoveAt(i);
        // _triggerIndex must equal the place in the list. Removing B from A, B, C moves C from 2
        // to 1, and this loop writes that 1.
        for (int k = i; k < _triggers.Count; k++) _triggers[k]._triggerIndex = k;
        c._triggerIndex = -1;
    }

    internal void MarkColliderDirty(Collider c)
    {
        _collidersDirty = true;
        // _inStep is set while messages are delivered; no wake happens then, but the flag above
        // still makes the next scan look, and RebuildDirty wakes the body if it rebuilds.
        if (c._body is not null && !_inStep && c.IsAttached) c._body.Wake();
    }

    protected internal override void OnComponentStateChanged(Component component, bool on) => _messagesDirty = true;

    protected internal override void OnShutdown()
    {
        _world?.Dispose();
        _world = null;
        _bodies.Clear();
        _triggers.Clear();
        _collisionPairs.Clear();
        _triggerPairs.Clear();
    }
}
