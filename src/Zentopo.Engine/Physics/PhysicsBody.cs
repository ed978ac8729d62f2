using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Zentopo.Engine;

/// <summary>One body in the physics library: a rigid body's, or a static collider's own.</summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(JRigidBody body, Rigidbody? rigidbody, Transform follow)
    {
        this.body = body;
        this.rigidbody = rigidbody;
        this.follow = follow;
        body.Tag = this;
    }

    public readonly JRigidBody body;
    public readonly Rigidbody? rigidbody;
    public readonly Transform follow;
    public readonly List<Collider> colliders = new();

    // The pose last written to or read from the transform; a difference means a script moved it.
    public Vector3 syncedPosition;
    public Quaternion syncedRotation;

    // Velocities before the step (valid when preStamp is the world's), for the relative velocity of new contacts.
    public Vector3 preVelocity, preAngularVelocity;
    public int preStamp;

    // A kinematic body moved for a query between steps: where the step starts from.
    public bool queryMoved;
    public JVector stepFromPosition;
    public JQuaternion stepFromOrientation;

    public PhysicsMessages messages;

    public bool IsStatic => rigidbody is null;
    public bool IsDynamic => rigidbody is { isKinematic: false };

    public Collider? ColliderOf(Shape shape)
    {
        if (colliders.Count == 1) return colliders[0];
        foreach (var c in colliders)
            foreach (var s in c._shapes)
                if (ReferenceEquals(s, shape)) return c;
        return null;
    }

    public Collider? ColliderOf(ulong shapeId1, ulong shapeId2)
    {
        if (colliders.Count == 1) return colliders[0];
        foreach (var c in colliders)
            foreach (var s in c._shapes)
                if (s.ShapeId == shapeId1 || s.ShapeId == shapeId2) return c;
        return null;
    }

    public void Wake()
    {
        if (!body.IsActive) body.SetActivationState(true);
    }

    public Vector3 PreVelocityAt(Vector3 point, int stamp) => stamp != preStamp
        ? Vector3.Zero
        : preVelocity + Vector3.Cross(preAngularVelocity, point - PhysicsConvert.ToVector3(body.Position));
}
