/*
 * Keeps bodies and transforms in agreement and carries out what scripts asked of rigid bodies
 * between steps. The synced pose of a body is the last one both sides agreed on, so a transform
 * that differs from it was moved from outside. SyncTransforms brings bodies up to date for
 * queries, PrepareStep does so before the world step and applies queued work, and FinishStep
 * writes the results back. Kinematic bodies are given the velocity that carries them to their
 * target, so a query that moved one early has to be undone before the step. A scan of the bodies
 * is skipped while NeedsScan finds no change.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zentopo.Engine;

// Bodies following their transforms, and the forces and write-back around a step.
public sealed partial class PhysicsWorld
{
    /// <summary>A transform's world pose; for a root object straight from its local values (no matrix).</summary>
    static void ReadPose(Transform t, out Vector3 position, out Quaternion rotation)
    {
        if (t.parent is null)
        {
            position = t.localPosition;
            rotation = t.localRotation;
        }
        else
        {
            position = t.position;
            rotation = t.rotation;
        }
    }

    void RebuildDirty(PhysicsBody pb)
    {
        bool changed = false;
        var list = pb.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var go = c._go!;
            var ct = go.transform;
            // The layer is refreshed even when nothing is rebuilt, as a layer change needs no new
            // shape.
            c._layer = go.layer;
            var scale = ct.parent is null ? ct.localScale : ct.lossyScale;
            bool rebuild = c._dirty || scale != c._builtScale || (c is MeshCollider mc && mc.MeshChanged);
            if (!rebuild) continue;
            BuildShapes(c);
            changed = true;
        }
        // An unchanged body is neither weighed again nor woken, so a scan does not disturb
        // sleeping ones.
        if (!changed) return;
        ApplyMaterial(pb);
        UpdateMass(pb);
        pb.Wake();
    }

    /// <summary>
    /// Brings every body in line with its transform as scripts left it, so queries see this frame's
    /// positions. Called by every query; costs nothing when no transform changed since the last sync.
    /// </summary>
    public void SyncTransforms()
    {
        // Comes first so that a collider added just before a query is already in the world.
        FlushPending();
        if (_world is null || !NeedsScan()) return;
        // Cleared before the loop, so a collider marked dirty during it is seen by the next scan.
        _collidersDirty = false;
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            RebuildDirty(pb);
            ReadPose(pb.follow, out var p, out var r);
            if (p == pb.syncedPosition && r == pb.syncedRotation) continue;
            if (pb.rigidbody is { isKinematic: true })
            {
                // Moved without touching its contacts, so the next step can still sweep it there.
                if (!pb.queryMoved)
                {
                    // Only the first move since the last step records the start. If queries see
                    // the body at 1 and then at 3 after it stood at 0, the step still sweeps from
                    // 0 to 3.
                    pb.queryMoved = true;
                    pb.stepFromPosition = pb.body.Position;
                    pb.stepFromOrientation = pb.body.Orientation;
                }
                PlaceDirect(pb, PhysicsConvert.ToJ(p), PhysicsConvert.ToJ(r));
            }
            else
            {
                pb.body.Position = PhysicsConvert.ToJ(p);
                pb.body.Orientation = PhysicsConvert.ToJ(r);
            }
            pb.syncedPosition = p;
            pb.syncedRotation = r;
        }
        _seenTransformChanges = Engine.TransformChanges;
    }

    /// <summary>Whether anything a body follows may have changed since the last sync.</summary>
    bool NeedsScan()
    {
        // The stored count begins at -1 and _collidersDirty at true, so the first call scans.
        if (_collidersDirty || Engine.TransformChanges != _seenTransformChanges) return true;
        // A mesh can change without its transform moving, so it is asked directly.
        foreach (var mc in _meshColliders)
            if (mc.MeshChanged) return true;
        return false;
    }

    /// <summary>Moves one body to its transform now (after a script set Rigidbody.position).</summary>
    internal void SyncBody(PhysicsBody? pb)
    {
        if (pb is null) return;
        var t = pb.follow;
        pb.body.Position = PhysicsConvert.ToJ(t.position);
        pb.body.Orientation = PhysicsConvert.ToJ(t.rotation);
        // Recording the pose keeps the next scan from taking this move for a new one.
        pb.syncedPosition = t.position;
        pb.syncedRotation = t.rotation;
        // Forgets the sweep start, so a kinematic body placed this way begins its next step here
        // instead of being swept from its old pose.
        pb.queryMoved = false;
    }

    void PlaceDirect(PhysicsBody pb, JVector p, JQuaternion r)
    {
        // Writes the raw state without going through the Position and Orientation properties, so
        // the boxes and the tree have to be refreshed below or queries would search the old place.
        ref var d = ref pb.body.Data;
        d.Position = p;
        d.Orientation = r;
        foreach (var s in pb.body.Shapes)
        {
            s.UpdateWorldBoundingBox();
            _world!.DynamicTree.Update(s);
        }
    }

    /// <summary>Queues a rigid body whose forces or moves wait for the next step.</summary>
    internal void QueueWork(Rigidbody rb)
    {
        // The flag keeps a rigid body in the list once however many forces it is given. Without a
        // body the request stays on the component until AddRigidbody queues it.
        if (rb._queued || rb._body is null) return;
        rb._queued = true;
        _work.Add(rb);
    }

    internal void ApplyDamping(Rigidbody rb)
    {
        if (rb._body is not { } pb) return;
        // Before the first step no length is known, so the engine's fixed step is used. Drag 2 at
        // 0.02 s gives 0.04, leaving 96% of the velocity; products above 1 are clamped and stop
        // the body.
        float dt = _dampingDt > 0f ? _dampingDt : Engine.Time.fixedDeltaTime;
        // Drag as velocity x (1 - drag x step) each step, which is what the library's damping does.
        pb.body.Damping = (Mathf.Clamp01(rb.drag * dt), Mathf.Clamp01(rb.angularDrag * dt));
    }

    void PrepareStep(float dt)
    {
        // Damping is stored per step, so a new step length makes the old factors wrong for all
        // rigid bodies.
        if (dt != _dampingDt)
        {
            _dampingDt = dt;
            foreach (var b in _bodies)
                if (b.rigidbody is { } r) ApplyDamping(r);
        }

        // Moves and forces asked for since the last step.
        for (int i = 0; i < _work.Count; i++)
        {
            var rb = _work[i];
            // Cleared even if the entry is skipped below, or the rigid body could not be queued
            // again.
            rb._queued = false;
            // Kinematic bodies keep their requested move, which PrepareKinematic reads as the
            // target and FinishStep clears.
            if (rb._body is not { } pb || rb.isKinematic) continue;
            var t = pb.follow;
            // For a dynamic body a move is a jump: the transform is set here, and the scan below
            // copies it to the body, so this loop has to run first.
            if (rb._movePosition is { } mp) t.position = mp;
            if (rb._moveRotation is { } mr) t.rotation = mr;
            rb._movePosition = null;
            rb._moveRotation = null;
            if (rb._hasPendingForces) ApplyForces(pb, rb, dt);
        }
        _work.Clear();

        // Bodies whose transforms scripts moved, and shapes whose settings or scale changed.
        if (NeedsScan())
        {
            _collidersDirty = false;
            var bodies = _bodies;
            for (int i = 0; i < bodies.Count; i++)
            {
                var pb = bodies[i];
                RebuildDirty(pb);
                // Copying the pose here would leave PrepareKinematic no distance to turn into
                // velocity.
                if (pb.rigidbody is { isKinematic: true }) continue;
                ReadPose(pb.follow, out var p, out var r);
                if (p == pb.syncedPosition && r == pb.syncedRotation) continue;
                pb.body.Position = PhysicsConvert.ToJ(p);
                pb.body.Orientation = PhysicsConvert.ToJ(r);
                pb.syncedPosition = p;
                pb.syncedRotation = r;
            }
        }

        foreach (var pb in _kinematic) PrepareKinematic(pb, pb.rigidbody!, dt);

        // Velocities before the step, for the relative velocity of contacts that begin in it.
        if (_wantsRelativeVelocity)
        {
            _preStamp++;
            foreach (var jb in _world!.RigidBodies.Active)
            {
                if (jb.Tag is not PhysicsBody pb) continue;
                // Bodies that are not active keep an older stamp, which tells their leftover
                // velocities from those of this step.
                pb.preStamp = _preStamp;
                pb.preVelocity = PhysicsConvert.ToVector3(jb.Velocity);
                pb.preAngularVelocity = PhysicsConvert.ToVector3(jb.AngularVelocity);
            }
        }
    }

    void ApplyForces(PhysicsBody pb, Rigidbody rb, float dt)
    {
        ref var d = ref pb.body.Data;
        float invMass = 1f / rb.mass;
        // Forces and accelerations are spread over the step, impulses and velocity changes count
        // once. Mass 2, impulse 4 and force 10 at 0.02 s give (4 + 0.2) / 2 = 2.1.
        var dv = rb._velocityChange + rb._acceleration * dt + (rb._impulse + rb._force * dt) * invMass;
        var angularImpulse = PhysicsConvert.ToJ(rb._angularImpulse + rb._torque * dt);
        var dw = rb._angularVelocityChange + rb._angularAcceleration * dt +
                 PhysicsConvert.ToVector3(JVector.Transform(angularImpulse, d.InverseInertiaWorld));
        // Cleared before the check below, so values that are not finite are dropped and do not
        // come back next step.
        rb.ClearPendingForces();
        if (!dv.IsFinite() || !dw.IsFinite() || (dv == Vector3.Zero && dw == Vector3.Zero)) return;
        pb.Wake();
        d.Velocity += PhysicsConvert.ToJ(dv);
        d.AngularVelocity += PhysicsConvert.ToJ(dw);
        ClampSpin(ref d, rb.maxAngularVelocity);
    }

    static void ClampSpin(ref RigidBodyData d, float maxW)
    {
        float w2 = d.AngularVelocity.LengthSquared();
        // Scales the vector and keeps its axis: 14 with a limit of 7 is halved. The square root is
        // taken only above the limit, where the speed cannot be zero.
        if (w2 > maxW * maxW) d.AngularVelocity *= maxW / MathF.Sqrt(w2);
    }

    void PrepareKinematic(PhysicsBody pb, Rigidbody rb, float dt)
    {
        if (pb.queryMoved)
        {
            // Returns the body to where the last step left it, so the velocity below covers the
            // whole way and not just what is left after the query.
            PlaceDirect(pb, pb.stepFromPosition, pb.stepFromOrientation);
            pb.queryMoved = false;
        }
        RebuildDirty(pb);
        var t = pb.follow;
        var targetP = rb._movePosition ?? t.position;
        var targetR = rb._moveRotation ?? t.rotation;
        var curP = PhysicsConvert.ToVector3(pb.body.Position);
        var curR = PhysicsConvert.ToQuaternion(pb.body.Orientation);
        // The velocity that covers the distance in exactly one step: 0.1 units in 0.02 s is 5
        // units per second.
        var v = (targetP - curP) / dt;
        var dq = Quaternion.Normalize(targetR * Quaternion.Inverse(curR));
        // A quaternion and its negative are the same rotation; a positive W picks the short way,
        // 10 degrees instead of 350.
        if (dq.W < 0f) dq = Quaternion.Negate(dq);
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float sin = axis.Length();
        // The vector part has length sin(angle / 2), so the angle is twice the arctangent: 90
        // degrees in 0.02 s is about 78.5 radians per second. Near zero the axis is undefined and
        // no spin is set.
        var w = sin > 1e-7f ? axis / sin * (2f * MathF.Atan2(sin, dq.W) / dt) : Vector3.Zero;
        if (!v.IsFinite()) v = Vector3.Zero;
        if (!w.IsFinite()) w = Vector3.Zero;
        if (v != Vector3.Zero || w != Vector3.Zero) pb.Wake();
        ref var d = ref pb.body.Data;
        // Written even when zero, or a body that reached its target would drift on with the last
        // step's velocity.
        d.Velocity = PhysicsConvert.ToJ(v);
        d.AngularVelocity = PhysicsConvert.ToJ(w);
    }

    void FinishStep()
    {
        // Only bodies the library kept awake moved; sleeping ones cost nothing here.
        foreach (var jb in _world!.RigidBodies.Active)
        {
            if (jb.Tag is not PhysicsBody pb || pb.rigidbody is not { isKinematic: false } rb) continue;
            ref var d = ref jb.Data;
            var p = PhysicsConvert.ToVector3(d.Position);
            var q = PhysicsConvert.ToQuaternion(d.Orientation);
            var v = d.Velocity;
            var w = d.AngularVelocity;
            if (!p.IsFinite() || !float.IsFinite(q.X + q.Y + q.Z + q.W) || !float.IsFinite(v.X + v.Y + v.Z + w.X + w.Y + w.Z))
            {
                Engine.Log.LogWarning($"Rigidbody on '{rb.name}' left the world (not a finite pose); it is put back at rest.");
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                // The synced pose is the last one shared with the transform, which has not been
                // given the bad values yet.
                jb.Position = PhysicsConvert.ToJ(pb.syncedPosition);
                jb.Orientation = PhysicsConvert.ToJ(pb.syncedRotation);
                continue;
            }
            ClampSpin(ref d, rb.maxAngularVelocity);
            var t = pb.follow;
            t.SetPositionAndRotation(p, q);
            // Read back instead of storing p and q, because conversion through a parent can round,
            // and the next scan compares exactly and would see a move.
            ReadPose(t, out pb.syncedPosition, out pb.syncedRotation);
        }
        foreach (var pb in _kinematic)
        {
            var rb = pb.rigidbody!;
            var t = pb.follow;
            // The transform gets the exact target, not the pose the step arrived at; any small
            // difference is made up next step, as PrepareKinematic measures from the body.
            if (rb._movePosition is { } mp) t.position = mp;
            if (rb._moveRotation is { } mr) t.rotation = mr;
            rb._movePosition = null;
            rb._moveRotation = null;
            ReadPose(t, out pb.syncedPosition, out pb.syncedRotation);
        }
        // Our own write-back is no reason to scan again.
        if (!_collidersDirty) _seenTransformChanges = Engine.TransformChanges;
    }
}
