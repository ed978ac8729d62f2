using System.Numerics;
using Jitter2.Dynamics;

namespace Zentopo.Engine;

/// <summary>
/// Puts an object under the physics: mass, gravity, forces and velocities; colliders on the object
/// and its children (without a rigid body of their own) are its shapes. Angular quantities use the
/// engine's rotation sense: an angular velocity w about an axis turns the body as
/// Transform.Rotate(axis, +|w| in degrees per second) would.
/// </summary>
public sealed class Rigidbody : Component
{
    [SceneValue] float _mass = 1f;
    [SceneValue] float _drag;
    [SceneValue] float _angularDrag = 0.05f;
    [SceneValue] bool _useGravity = true;
    [SceneValue] bool _isKinematic;
    [SceneValue] RigidbodyConstraints _constraints;
    [SceneValue] float _maxAngularVelocity = 50f;
    [SceneValue] CollisionDetectionMode _collisionDetectionMode;

    internal PhysicsWorld? _world;
    internal PhysicsBody? _body;

    // Forces queued for the next step, in world space.
    internal Vector3 _force, _impulse, _acceleration, _velocityChange;
    internal Vector3 _torque, _angularImpulse, _angularAcceleration, _angularVelocityChange;
    internal bool _hasPendingForces;
    internal bool _queued;

    // A move asked for with MovePosition/MoveRotation, reached over the next step.
    internal Vector3? _movePosition;
    internal Quaternion? _moveRotation;

    // Velocities set before the body exists.
    Vector3 _initialVelocity, _initialAngularVelocity;

    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                LogWarn($"Rigidbody on '{name}': mass must be positive, not {value}; keeping {_mass}.");
                return;
            }
            _mass = value;
            _world?.OnMassChanged(this);
        }
    }

    /// <summary>Linear drag: each step the velocity is multiplied by 1 - drag x step.</summary>
    public float drag
    {
        get => _drag;
        set
        {
            _drag = float.IsFinite(value) ? MathF.Max(0f, value) : _drag;
            _world?.ApplyDamping(this);
        }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : _angularDrag;
            _world?.ApplyDamping(this);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (_body is not null) _body.body.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body is moved only by script and pushes dynamic bodies out of its way.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _world?.OnKinematicChanged(this);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (_body is not null) _world!.ApplyConstraints(this);
        }
    }

    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Fastest spin in radians per second.</summary>
    public float maxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = float.IsFinite(value) ? MathF.Max(0f, value) : _maxAngularVelocity;
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => _collisionDetectionMode;
        set
        {
            _collisionDetectionMode = value;
            if (_body is not null) _body.body.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    public Vector3 velocity
    {
        get => _body is null ? _initialVelocity : PhysicsConvert.ToVector3(_body.body.Velocity);
        set
        {
            if (!value.IsFinite())
            {
                LogWarn($"Rigidbody on '{name}': ignoring a velocity that is not finite.");
                return;
            }
            if (_body is null)
            {
                _initialVelocity = value;
                return;
            }
            if (_body.body.MotionType != MotionType.Dynamic) return;
            _body.Wake();
            _body.body.Velocity = PhysicsConvert.ToJ(value);
        }
    }

    /// <summary>Angular velocity in radians per second (axis times speed).</summary>
    public Vector3 angularVelocity
    {
        get => _body is null ? _initialAngularVelocity : PhysicsConvert.ToVector3(_body.body.AngularVelocity);
        set
        {
            if (!value.IsFinite())
            {
                LogWarn($"Rigidbody on '{name}': ignoring an angular velocity that is not finite.");
                return;
            }
            if (_body is null)
            {
                _initialAngularVelocity = value;
                return;
            }
            if (_body.body.MotionType != MotionType.Dynamic) return;
            _body.Wake();
            _body.body.AngularVelocity = PhysicsConvert.ToJ(Vec.ClampMagnitude(value, _maxAngularVelocity));
        }
    }

    /// <summary>The body's position; setting it teleports the body (and its object).</summary>
    public Vector3 position
    {
        get => _body is null ? transform.position : PhysicsConvert.ToVector3(_body.body.Position);
        set
        {
            if (!value.IsFinite()) return;
            transform.position = value;
            _world?.SyncBody(_body);
        }
    }

    public Quaternion rotation
    {
        get => _body is null ? transform.rotation : PhysicsConvert.ToQuaternion(_body.body.Orientation);
        set
        {
            transform.rotation = value;
            _world?.SyncBody(_body);
        }
    }

    public Vector3 worldCenterOfMass => position;

    /// <summary>Moves the body to a position over the next step; a kinematic body pushes what is in the way.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!target.IsFinite()) return;
        _movePosition = target;
        _world?.QueueWork(this);
    }

    public void MoveRotation(Quaternion target)
    {
        if (!float.IsFinite(target.X + target.Y + target.Z + target.W) || target.LengthSquared() < 1e-12f) return;
        _moveRotation = Quaternion.Normalize(target);
        _world?.QueueWork(this);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(force, "AddForce")) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: _impulse += force; break;
            default: _velocityChange += force; break;
        }
        _hasPendingForces = true;
        _world?.QueueWork(this);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>Adds a torque (world axis times strength); positive turns as Transform.Rotate(axis, +angle) does.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(torque, "AddTorque")) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: _angularImpulse += torque; break;
            default: _angularVelocityChange += torque; break;
        }
        _hasPendingForces = true;
        _world?.QueueWork(this);
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>A force at a world point: the force itself plus the torque (point - centre) x force.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(force, "AddForceAtPosition") || !CheckFinite(position, "AddForceAtPosition")) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>A push away from a point, fading linearly to nothing at the radius (no fade for radius 0).</summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var center = worldCenterOfMass;
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var d = center - from;
        float dist = d.Length();
        if (explosionRadius > 0f && Vector3.Distance(center, explosionPosition) > explosionRadius) return;
        float k = explosionRadius > 0f ? 1f - Mathf.Clamp01(dist / explosionRadius) : 1f;
        var dir = d.SafeNormalize();
        if (dir == Vector3.Zero) dir = Vector3.UnitY;
        AddForce(dir * (explosionForce * k), mode);
    }

    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    public bool IsSleeping() => _body is not null && !_body.body.IsActive;

    public void Sleep()
    {
        if (_body is null) return;
        _body.body.Velocity = default;
        _body.body.AngularVelocity = default;
        _body.body.SetActivationState(false);
    }

    public void WakeUp() => _body?.Wake();

    protected internal override void OnEnable() => PhysicsWorld.Of(engine).AddRigidbody(this);

    protected internal override void OnDisable() => _world?.RemoveRigidbody(this);

    internal void TakeInitialVelocities(out Vector3 v, out Vector3 w)
    {
        v = _initialVelocity;
        w = _initialAngularVelocity;
        _initialVelocity = default;
        _initialAngularVelocity = default;
    }

    internal void ClearPendingForces()
    {
        _force = _impulse = _acceleration = _velocityChange = default;
        _torque = _angularImpulse = _angularAcceleration = _angularVelocityChange = default;
        _hasPendingForces = false;
    }

    bool CheckFinite(Vector3 v, string what)
    {
        if (v.IsFinite()) return true;
        LogWarn($"Rigidbody.{what} on '{name}': ignoring a value that is not finite.");
        return false;
    }

    void LogWarn(string message)
    {
        if (IsAttached) engine.Log.LogWarning(message);
    }
}
