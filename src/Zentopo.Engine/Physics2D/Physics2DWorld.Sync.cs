/*
 * Keeps library bodies and transforms in agreement around a step. Before it, PrepareStep carries
 * script moves into the bodies and applies collected forces, gravity and frozen axes; after it,
 * FinishStep writes the simulated poses to the transforms. The synced fields of a body hold the
 * last pose both sides agreed on, so a transform that differs from them was moved from outside.
 * Queries share the same path through SyncTransforms, without forces or velocities.
 */
using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Zentopo.Engine;

// Bodies following their transforms, and the forces and write-back around a step.
public sealed partial class Physics2DWorld
{
    bool NeedsRebuild(Body2D b)
    {
        // Scale is compared as well as the flag, because resizing a parent object changes
        // lossyScale without touching the collider.
        foreach (var c in b.colliders)
            if (c._dirty || c.transform.lossyScale != c._builtScale) return true;
        return false;
    }

    /// <summary>Brings bodies in line with transforms moved by scripts (queries call this).</summary>
    public void SyncTransforms()
    {
        if (_world is null) return;
        foreach (var b in _bodies) SyncOne(b, false, 0f);
    }

    /// <summary>
    /// Pushes the transform's pose into the body at once, without comparing it with the synced pose
    /// first.
    /// </summary>
    internal void SyncBody(Body2D? b)
    {
        if (b is null) return;
        var p = b.follow.position.XY();
        float a = AngleOf(b.follow.rotation);
        b.body.SetTransform(ToA(p), a);
        NoteSynced(b);
    }

    void SyncOne(Body2D b, bool stepping, float dt)
    {
        if (NeedsRebuild(b)) RebuildBody(b);
        var t = b.follow;
        var rb = b.rigidbody;
        // During a step a kinematic body is not teleported but given the velocity that takes it to
        // its target within dt, so it can push what it meets. Moving 0.1 units in 0.02 s needs 5
        // units per second.
        if (stepping && rb is not null && rb.bodyType == RigidbodyType2D.Kinematic)
        {
            var target = rb._movePosition ?? t.position.XY();
            float targetAngle = rb._moveRotation is { } deg ? deg * Mathf.Deg2Rad : AngleOf(t.rotation);
            var cur = ToV(b.body.Position);
            float da = targetAngle - b.body.Rotation;
            // Takes the short way round: from 170 to -170 degrees the difference is -340, which
            // becomes 20.
            da = MathF.IEEERemainder(da, 2f * MathF.PI);
            var v = (target - cur) / dt;
            float w = da / dt;
            if (!float.IsFinite(v.X + v.Y)) v = Vector2.Zero;
            if (!float.IsFinite(w)) w = 0f;
            b.body.LinearVelocity = ToA(v);
            b.body.AngularVelocity = w;
            if (v != Vector2.Zero || w != 0f) b.body.Awake = true;
            b.preVelocity = v;
            b.preAngularVelocity = w;
            // The requested move is left in place here; FinishStep writes it to the transform and
            // clears it.
            return;
        }
        if (stepping && rb is not null && rb.bodyType == RigidbodyType2D.Dynamic)
        {
            // For a dynamic body a requested move is written to the transform, where the
            // comparison below picks it up like any other script move.
            if (rb._movePosition is { } mp) t.position = new Vector3(mp.X, mp.Y, t.position.Z);
            if (rb._moveRotation is { } mr) t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, mr * Mathf.Deg2Rad);
            rb._movePosition = null;
            rb._moveRotation = null;
        }
        var wp = t.position;
        var wr = t.rotation;
        if (wp != b.syncedWorldPosition || wr != b.syncedRotation)
        {
            var p = wp.XY();
            float a = AngleOf(wr);
            // A move along z changes the transform but not the 2D pose, so the body is left alone
            // and only the record is renewed.
            if (p != b.syncedPosition || MathF.Abs(a - b.syncedAngle) > 1e-7f) b.body.SetTransform(ToA(p), a);
            NoteSynced(b);
        }
    }

    void PrepareStep(float dt)
    {
        foreach (var b in _bodies)
        {
            SyncOne(b, true, dt);
            var rb = b.rigidbody;
            if (rb is null || rb.bodyType != RigidbodyType2D.Dynamic) continue;
            var body = b.body;
            bool pending = rb._force != Vector2.Zero || rb._impulse != Vector2.Zero || rb._torque != 0f || rb._angularImpulse != 0f;
            if (pending)
            {
                body.Awake = true;
                // A mass or inertia of zero gives a factor of 0, so forces have no effect instead
                // of dividing by zero.
                float invMass = body.Mass > 0f ? 1f / body.Mass : 0f;
                float invInertia = body.Inertia > 0f ? 1f / body.Inertia : 0f;
                // Impulses count in full, forces over the step: with mass 2 and dt 0.02, an
                // impulse of 10 adds 5 to the speed and a force of 10 adds 0.1.
                var dv = (rb._impulse + rb._force * dt) * invMass;
                float dw = (rb._angularImpulse + rb._torque * dt) * invInertia;
                body.LinearVelocity = ToA(ToV(body.LinearVelocity) + dv);
                if (!body.FixedRotation) body.AngularVelocity += dw;
                // Used up here, so a force acts for one step unless it is applied again.
                rb._force = rb._impulse = Vector2.Zero;
                rb._torque = rb._angularImpulse = 0f;
            }
            // Added as an acceleration, so mass plays no part; sleeping bodies are left at rest.
            if (body.Awake && rb.gravityScale != 0f) body.LinearVelocity = ToA(ToV(body.LinearVelocity) + _gravity * (rb.gravityScale * dt));
            var cons = rb.constraints;
            // Comes after forces and gravity so that neither can move a frozen axis.
            if ((cons & RigidbodyConstraints2D.FreezePosition) != 0)
            {
                var v = ToV(body.LinearVelocity);
                if ((cons & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0f;
                if ((cons & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0f;
                body.LinearVelocity = ToA(v);
            }
            // Noted last, with everything added, because enter messages report the speed at which
            // bodies went into the solver.
            b.preVelocity = ToV(body.LinearVelocity);
            b.preAngularVelocity = body.AngularVelocity;
        }
    }

    void FinishStep()
    {
        foreach (var b in _bodies)
        {
            var rb = b.rigidbody;
            if (rb is null) continue;
            var t = b.follow;
            if (rb.bodyType == RigidbodyType2D.Kinematic)
            {
                if (rb._movePosition is { } mp) t.position = new Vector3(mp.X, mp.Y, t.position.Z);
                if (rb._moveRotation is { } mr) t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, mr * Mathf.Deg2Rad);
                rb._movePosition = null;
                rb._moveRotation = null;
                NoteSynced(b);
                continue;
            }
            if (rb.bodyType != RigidbodyType2D.Dynamic || !b.body.Awake) continue;
            var p = ToV(b.body.Position);
            float a = b.body.Rotation;
            var cons = rb.constraints;
            // The solver can still push a body along a frozen axis, so that coordinate goes back
            // to its last synced value.
            if ((cons & RigidbodyConstraints2D.FreezePositionX) != 0) p.X = b.syncedPosition.X;
            if ((cons & RigidbodyConstraints2D.FreezePositionY) != 0) p.Y = b.syncedPosition.Y;
            // One sum checks all three numbers. On failure the body returns to its last synced
            // pose, and the transform, not yet written, keeps its old values.
            if (!float.IsFinite(p.X + p.Y + a))
            {
                Engine.Log.LogWarning($"Rigidbody2D on '{rb.name}' left the world (not a finite pose); it is put back at rest.");
                b.body.LinearVelocity = AVector2.Zero;
                b.body.AngularVelocity = 0f;
                b.body.SetTransform(ToA(b.syncedPosition), b.syncedAngle);
                continue;
            }
            if (p != ToV(b.body.Position)) b.body.SetTransform(ToA(p), a);
            t.SetPositionAndRotation(new Vector3(p.X, p.Y, t.position.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
            // Without this record the next SyncOne would take the write-back for a script's move
            // and set the body's pose again.
            NoteSynced(b);
        }
    }
}
