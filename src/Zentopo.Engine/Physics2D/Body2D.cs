/*
 * Ties an Aether body to the Transform it follows, its colliders and its optional Rigidbody2D, and
 * holds the synced pose and pre-velocities kept beside it.
 */
using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using Vector2 = System.Numerics.Vector2;

namespace Zentopo.Engine;

/// <summary>One Aether body: a Rigidbody2D's, or a static 2D collider's own.</summary>
internal sealed class Body2D(ABody body, Rigidbody2D? rigidbody, Transform follow)
{
    public readonly ABody body = body;
    public readonly Rigidbody2D? rigidbody = rigidbody;
    public readonly Transform follow = follow;
    public readonly List<Collider2D> colliders = new();
    public Vector2 syncedPosition;
    public float syncedAngle;
    public Vector3 syncedWorldPosition;
    public Quaternion syncedRotation;
    public Vector2 preVelocity;
    public float preAngularVelocity;
    public PhysicsMessages messages;

    /// <summary>
    /// False as well when rigidbody is null, as for a static collider's own body.
    /// </summary>
    public bool IsDynamic => rigidbody is { bodyType: RigidbodyType2D.Dynamic };

    public Vector2 PreVelocityAt(Vector2 point)
    {
        // Adds spin to the linear part: with preAngularVelocity 2 and r (1, 0) it adds (0, 2).
        var r = point - Physics2DWorld.ToV(body.Position);
        return preVelocity + new Vector2(-preAngularVelocity * r.Y, preAngularVelocity * r.X);
    }
}
