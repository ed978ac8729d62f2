/*
 * Holds the 2D components that scripts use and the values they exchange with Physics2DWorld.
 * Enabling a Rigidbody2D or Collider2D registers it with the engine's world, and disabling removes
 * it. Until a Rigidbody2D has a _body, its velocities wait in fields and its pose is read from the
 * transform; afterwards the Aether body is read. Forces and moves are only recorded here, for the
 * world to pick up. Colliders mark themselves dirty when their shape settings change, and
 * CreateShapes and Area turn those settings into Aether shapes and an area.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Zentopo.Engine;

public enum RigidbodyType2D
{
    /// <summary>
    /// Being zero, this is the type a new Rigidbody2D starts with.
    /// </summary>
    Dynamic,
    Kinematic,
    Static,
}

public enum ForceMode2D
{
    /// <summary>A force acting over the next fixed step.</summary>
    Force,

    /// <summary>An instant impulse.</summary>
    Impulse,
}

[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    /// <summary>
    /// Combined flags: FreezePosition is 1 | 2 = 3 and FreezeAll is 3 | 4 = 7, so each axis can be
    /// tested or cleared by itself.
    /// </summary>
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Friction and bounciness of a 2D collider.</summary>
public sealed class PhysicsMaterial2D : EngineObject
{
    public PhysicsMaterial2D()
    {
    }

    public PhysicsMaterial2D(string name) => this.name = name;

    public float friction = 0.4f;
    public float bounciness;
}

/// <summary>What a 2D ray cast hit; converts to false when nothing was hit.</summary>
public struct RaycastHit2D
{
    public Vector2 point;
    public Vector2 normal;
    public float distance;

    /// <summary>Distance as a fraction of the cast length.</summary>
    public float fraction;

    /// <summary>
    /// Null marks a miss; the bool conversion and the rigidbody and transform shortcuts all depend
    /// on it, so a default hit is a valid "nothing hit".
    /// </summary>
    public Collider2D? collider;

    public readonly Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public readonly Transform? transform => collider is null ? null : collider.transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}

/// <summary>A 2D collision as seen from one side.</summary>
public sealed class Collision2D
{
    /// <summary>
    /// Whoever creates the collision must fill this and both colliders before handing it out, since
    /// gameObject and transform read collider without a null check.
    /// </summary>
    internal Vector2[] _points = [];

    /// <summary>The other collider.</summary>
    public Collider2D collider { get; internal set; } = null!;

    public Collider2D otherCollider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;

    /// <summary>Velocity of the other body relative to this one as they met.</summary>
    public Vector2 relativeVelocity { get; internal set; }

    /// <summary>Contact normal, pointing from the other collider towards this one.</summary>
    public Vector2 normal { get; internal set; }

    public int contactCount => _points.Length;
    public Vector2 GetContactPoint(int index) => _points[index];
}

/// <summary>
/// A 2D rigid body on the xy plane: position is the transform's x and y, rotation its angle about z
/// (degrees, counter-clockwise with x right and y up).
/// </summary>
public sealed class Rigidbody2D : Component
{
    [SceneValue] RigidbodyType2D _bodyType;
    [SceneValue] float _mass = 1f;
    [SceneValue] float _gravityScale = 1f;
    [SceneValue] float _drag;
    [SceneValue] float _angularDrag = 0.05f;
    [SceneValue] RigidbodyConstraints2D _constraints;
    [SceneValue] bool _bullet;

    internal Physics2DWorld? _world;
    internal Body2D? _body;
    /// <summary>
    /// Sums of the AddForce calls made since they were last cleared, kept apart by mode because a
    /// force acts over a step and an impulse at once.
    /// </summary>
    internal Vector2 _force, _impulse;
    /// <summary>
    /// Kept in radian-based units; AddTorque converts from degrees before adding.
    /// </summary>
    internal float _torque, _angularImpulse;
    /// <summary>
    /// Null means that no move is requested, so a target of (0, 0) remains a real request.
    /// </summary>
    internal Vector2? _movePosition;
    internal float? _moveRotation;
    /// <summary>
    /// Hold velocities set while _body is null, the angular one in degrees per second, until
    /// TakeInitialVelocities hands them over.
    /// </summary>
    Vector2 _initialVelocity;
    float _initialAngularVelocity;

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            // An unchanged type returns early, so the world is told only of real changes.
            if (_bodyType == value) return;
            _bodyType = value;
            _world?.OnBodySettingsChanged(this);
        }
    }

    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        // Setting false gives Dynamic whatever the type was before, Static included.
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public float mass
    {
        get => _mass;
        set
        {
            // The finite test is needed besides the sign test, because NaN <= 0 is false and NaN
            // would otherwise be stored.
            if (!float.IsFinite(value) || value <= 0f)
            {
                if (IsAttached) engine.Log.LogWarning($"Rigidbody2D on '{name}': mass must be positive, not {value}; keeping {_mass}.");
                return;
            }
            _mass = value;
            _world?.OnBodySettingsChanged(this);
        }
    }

    public float gravityScale
    {
        get => _gravityScale;
        set
        {
            // Zero and negative scales are accepted; only NaN and infinities are dropped,
            // silently.
            if (float.IsFinite(value)) _gravityScale = value;
        }
    }

    public float drag
    {
        get => _drag;
        set
        {
            if (!float.IsFinite(value)) return;
            // Negative drag becomes 0. The field keeps the value even when there is no body to
            // receive it yet.
            _drag = MathF.Max(0f, value);
            if (_body is not null) _body.body.LinearDamping = _drag;
        }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            if (!float.IsFinite(value)) return;
            _angularDrag = MathF.Max(0f, value);
            if (_body is not null) _body.body.AngularDamping = _angularDrag;
        }
    }

    public RigidbodyConstraints2D constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            // Only the rotation flag is handed to the Aether body here; the position flags are
            // just stored in _constraints.
            if (_body is not null) _body.body.FixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
        }
    }

    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        // Goes through the constraints setter so that the body is updated too, and leaves the
        // position flags as they were.
        set => constraints = value ? _constraints | RigidbodyConstraints2D.FreezeRotation : _constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    /// <summary>Continuous collision against other moving bodies (fast balls).</summary>
    public bool useContinuousCollision
    {
        get => _bullet;
        set
        {
            _bullet = value;
            if (_body is not null) _body.body.IsBullet = value;
        }
    }

    public Vector2 velocity
    {
        get => _body is null ? _initialVelocity : Physics2DWorld.ToV(_body.body.LinearVelocity);
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            if (_body is null) _initialVelocity = value;
            else
            {
                // Wakes the body first, so that a sleeping one takes part in the simulation again
                // with its new velocity.
                _body.body.Awake = true;
                _body.body.LinearVelocity = Physics2DWorld.ToA(value);
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        // The body works in radians and this property in degrees, so both directions convert:
        // setting 180 gives the body about 3.14. The stored initial value stays in degrees.
        get => _body is null ? _initialAngularVelocity : _body.body.AngularVelocity * Mathf.Rad2Deg;
        set
        {
            if (!float.IsFinite(value)) return;
            if (_body is null) _initialAngularVelocity = value;
            else
            {
                _body.body.Awake = true;
                _body.body.AngularVelocity = value * Mathf.Deg2Rad;
            }
        }
    }

    public Vector2 position
    {
        get => _body is null ? transform.position.XY() : Physics2DWorld.ToV(_body.body.Position);
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            var p = transform.position;
            // Moves the transform first, keeping its z, and then has the world sync the body from
            // it. Without a world only the transform changes.
            transform.position = new Vector3(value.X, value.Y, p.Z);
            _world?.SyncBody(_body);
        }
    }

    /// <summary>Angle about z in degrees.</summary>
    public float rotation
    {
        get => _body is null ? Physics2DWorld.AngleOf(transform.rotation) * Mathf.Rad2Deg : _body.body.Rotation * Mathf.Rad2Deg;
        set
        {
            if (!float.IsFinite(value)) return;
            // Replaces the whole rotation with a turn about z, so any tilt about x or y is lost.
            transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * Mathf.Deg2Rad);
            _world?.SyncBody(_body);
        }
    }

    public void MovePosition(Vector2 target)
    {
        // Only records the target; a later call replaces an earlier one, whereas forces add up. A
        // target that is not finite is ignored and leaves an earlier request in place.
        if (float.IsFinite(target.X) && float.IsFinite(target.Y)) _movePosition = target;
    }

    public void MoveRotation(float angle)
    {
        if (float.IsFinite(angle)) _moveRotation = angle;
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y))
        {
            if (IsAttached) engine.Log.LogWarning($"Rigidbody2D.AddForce on '{name}': ignoring a value that is not finite.");
            return;
        }
        // Adds to a running sum, so several calls before a step combine. Nothing reaches the
        // Aether body here.
        if (mode == ForceMode2D.Force) _force += force;
        else _impulse += force;
    }

    public void AddForceAtPosition(Vector2 force, Vector2 point, ForceMode2D mode = ForceMode2D.Force)
    {
        AddForce(force, mode);
        var r = point - position;
        // The z part of r x force is the torque, turned into degrees only because AddTorque turns
        // it back. For r (2, 0) and force (0, 3) it is 6, passed as about 343.8 and stored as 6.
        // If the force is not finite, neither is the product, so AddTorque drops it as well.
        AddTorque((r.X * force.Y - r.Y * force.X) * Mathf.Rad2Deg, mode);
    }

    /// <summary>Torque in the same units as angularVelocity's change (degrees), counter-clockwise positive.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(torque)) return;
        if (mode == ForceMode2D.Force) _torque += torque * Mathf.Deg2Rad;
        else _angularImpulse += torque * Mathf.Deg2Rad;
    }

    /// <summary>
    /// False while there is no body, so an object that is not simulated does not count as asleep.
    /// </summary>
    public bool IsSleeping() => _body is not null && !_body.body.Awake;

    public void Sleep()
    {
        if (_body is not null) _body.body.Awake = false;
    }

    public void WakeUp()
    {
        if (_body is not null) _body.body.Awake = true;
    }

    protected internal override void OnEnable() => Physics2DWorld.Of(engine).AddRigidbody(this);

    /// <summary>
    /// _world is null if the component never joined a world, and then there is nothing to leave.
    /// </summary>
    protected internal override void OnDisable() => _world?.RemoveRigidbody(this);

    internal void TakeInitialVelocities(out Vector2 v, out float degreesPerSecond)
    {
        // Reads and clears in one go, so the waiting velocities are applied once and do not return
        // if a body is made again later. The angular value comes out in degrees, not in the
        // radians Aether uses.
        v = _initialVelocity;
        degreesPerSecond = _initialAngularVelocity;
        _initialVelocity = default;
        _initialAngularVelocity = 0f;
    }
}

/// <summary>A 2D shape on an object; static without a Rigidbody2D in its parents.</summary>
public abstract class Collider2D : Component, IContactCollider
{
    [SceneValue] bool _isTrigger;
    [SceneValue] Vector2 _offset;
    [SceneValue] PhysicsMaterial2D? _material;

    internal Physics2DWorld? _world;
    internal Body2D? _body;
    /// <summary>
    /// One collider can own several fixtures, since a polygon with many corners is split into
    /// pieces; changes and point tests must cover the whole list.
    /// </summary>
    internal readonly List<nkast.Aether.Physics2D.Dynamics.Fixture> _fixtures = new();
    internal long _id;
    /// <summary>
    /// Starts true so that a new collider counts as not yet built.
    /// </summary>
    internal bool _dirty = true;
    internal Vector3 _builtScale;

    long IContactCollider.ContactId => _id;
    Component? IContactCollider.ContactBody => _body?.rigidbody;

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            // The sensor flag can change on live fixtures, so no rebuild is requested, unlike for
            // offset or material.
            foreach (var f in _fixtures) f.IsSensor = value;
        }
    }

    public Vector2 offset
    {
        get => _offset;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            _offset = value;
            MarkDirty();
        }
    }

    public PhysicsMaterial2D? sharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// Falls back to the default friction of a new PhysicsMaterial2D when no material is set or the
    /// assigned one was destroyed.
    /// </summary>
    internal float Friction => _material is { } m && !m.IsDestroyed ? m.friction : 0.4f;
    internal float Bounciness => _material is { } m && !m.IsDestroyed ? m.bounciness : 0f;

    /// <summary>
    /// Null before the collider has a body, and also when that body is a static one without a
    /// Rigidbody2D.
    /// </summary>
    public Rigidbody2D? attachedRigidbody => _body?.rigidbody;

    /// <summary>Whether a world point lies inside this collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (_world is null) return false;
        // Syncs first so that transforms moved since the last step are tested where they are now.
        _world.SyncTransforms();
        var p = Physics2DWorld.ToA(point);
        foreach (var f in _fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    protected internal override void OnEnable() => Physics2DWorld.Of(engine).AddCollider(this);

    protected internal override void OnDisable() => _world?.RemoveCollider(this);

    /// <summary>
    /// Sets a flag and rebuilds nothing, so several changes in a row cost no more than one.
    /// </summary>
    protected void MarkDirty() => _dirty = true;

    /// <summary>Shapes in the body's frame: <paramref name="toBody"/> maps the collider's local xy there.</summary>
    internal abstract void CreateShapes(Func<Vector2, Vector2> toBody, Vector2 scale, float density, List<Shape> into);

    /// <summary>Area at unit scale, for the mass split between colliders.</summary>
    internal abstract float Area(Vector2 scale);

    internal static AVector2 A(Vector2 v) => Physics2DWorld.ToA(v);
}

public sealed class CircleCollider2D : Collider2D
{
    [SceneValue] float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value)) return;
            _radius = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// A circle cannot become an ellipse, so the larger scale axis decides: radius 0.5 at scale (2,
    /// -3) gives 1.5. The floor keeps the radius above zero when the radius or scale is 0.
    /// </summary>
    float Scaled(Vector2 scale) => MathF.Max(MathF.Abs(_radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), 1e-4f);

    internal override float Area(Vector2 scale)
    {
        float r = Scaled(scale);
        return MathF.PI * r * r;
    }

    internal override void CreateShapes(Func<Vector2, Vector2> toBody, Vector2 scale, float density, List<Shape> into)
    {
        // The offset is scaled per axis with its sign, so a mirrored object also mirrors where the
        // circle sits.
        var c = new CircleShape(Scaled(scale), density) { Position = A(toBody(offset * scale)) };
        into.Add(c);
    }
}

public sealed class BoxCollider2D : Collider2D
{
    [SceneValue] Vector2 _size = Vector2.One;

    public Vector2 size
    {
        get => _size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            _size = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// Half extents, made positive so that a negative scale cannot turn the box inside out: size
    /// (1, 1) at scale (2, -3) gives (1, 1.5). Each is at least 0.001, so a flat box still has
    /// area.
    /// </summary>
    Vector2 Half(Vector2 scale) => Vector2.Max(Vector2.Abs(_size * scale) * 0.5f, new Vector2(1e-3f));

    internal override float Area(Vector2 scale)
    {
        var h = Half(scale);
        // Full width times full height, as (2 * h.X) * (2 * h.Y).
        return 4f * h.X * h.Y;
    }

    internal override void CreateShapes(Func<Vector2, Vector2> toBody, Vector2 scale, float density, List<Shape> into)
    {
        var h = Half(scale);
        var o = offset * scale;
        // Corners run counter-clockwise from the lower left in the collider's own frame; toBody is
        // applied last, after offset and scale.
        var v = new Vertices(4)
        {
            A(toBody(o + new Vector2(-h.X, -h.Y))),
            A(toBody(o + new Vector2(h.X, -h.Y))),
            A(toBody(o + new Vector2(h.X, h.Y))),
            A(toBody(o + new Vector2(-h.X, h.Y))),
        };
        into.Add(new PolygonShape(v, density));
    }
}

/// <summary>A polygon outline; a concave outline is replaced by its convex hull (logged).</summary>
public sealed class PolygonCollider2D : Collider2D
{
    [SceneValue] Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    public Vector2[] points
    {
        get => _points;
        set
        {
            // Null becomes an empty outline. The array is kept, not copied, and changing an
            // element in place marks nothing dirty, so assign points again after an edit.
            _points = value ?? [];
            MarkDirty();
        }
    }

    internal override float Area(Vector2 scale)
    {
        // Measures the hull, since that is the shape that collides. The offset is left out because
        // shifting an outline does not change its area.
        var hull = Physics2DWorld.ConvexHull(_points.Select(p => p * scale).ToList());
        float a = 0f;
        for (int i = 0; i < hull.Count; i++)
        {
            var p = hull[i];
            var q = hull[(i + 1) % hull.Count];
            // Shoelace sum, which is twice the signed area. In the default unit square each edge
            // adds 0.5, so the sum is 2 and the area 1. An empty hull gives 0.
            a += p.X * q.Y - q.X * p.Y;
        }
        return MathF.Abs(a) * 0.5f;
    }

    internal override void CreateShapes(Func<Vector2, Vector2> toBody, Vector2 scale, float density, List<Shape> into)
    {
        // Points that are not finite are dropped before the hull is built. The offset is added
        // before scaling, which equals scaling both and then adding.
        var pts = _points.Where(p => float.IsFinite(p.X) && float.IsFinite(p.Y)).Select(p => (p + offset) * scale).ToList();
        var hull = Physics2DWorld.ConvexHull(pts);
        if (hull.Count < 3)
        {
            engine.Log.LogWarning($"PolygonCollider2D on '{name}' encloses no area; it collides with nothing.");
            return;
        }
        // Repeated points are counted once, so a duplicate corner alone does not cause the
        // warning; a distinct point missing from the hull does.
        if (hull.Count != pts.Distinct().Count()) engine.Log.LogWarning($"PolygonCollider2D on '{name}' is not convex; its convex hull is used.");
        int max = nkast.Aether.Physics2D.Settings.MaxPolygonVertices;
        if (hull.Count <= max)
        {
            into.Add(new PolygonShape(new Vertices(hull.Select(p => A(toBody(p)))), density));
            return;
        }
        // Too many corners for one shape: a fan of convex pieces.
        for (int start = 1; start < hull.Count - 1; start += max - 2)
        {
            var piece = new Vertices { A(toBody(hull[0])) };
            for (int i = start; i < Math.Min(hull.Count, start + max - 1); i++) piece.Add(A(toBody(hull[i])));
            if (piece.Count >= 3) into.Add(new PolygonShape(piece, density));
        }
    }
}

/// <summary>An open polyline of edges (walls, floors); it has no area and adds no mass.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    [SceneValue] Vector2[] _points = [new(-0.5f, 0f), new(0.5f, 0f)];

    public Vector2[] points
    {
        get => _points;
        set
        {
            _points = value ?? [];
            MarkDirty();
        }
    }

    /// <summary>
    /// With zero area an edge takes no share when mass is split by area.
    /// </summary>
    internal override float Area(Vector2 scale) => 0f;

    internal override void CreateShapes(Func<Vector2, Vector2> toBody, Vector2 scale, float density, List<Shape> into)
    {
        var pts = new List<Vector2>();
        foreach (var p in _points)
        {
            // A skipped point leaves no gap: its neighbours are joined directly.
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            var q = toBody((p + offset) * scale);
            // Drops a point within 0.00001 of the last one kept, measured in the body's frame,
            // because Aether cannot use edges of almost no length.
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], q) > 1e-10f) pts.Add(q);
        }
        if (pts.Count < 2)
        {
            engine.Log.LogWarning($"EdgeCollider2D on '{name}' needs two distinct points; it collides with nothing.");
            return;
        }
        // Two points make a single edge; more become one chain, left open because the last
        // argument asks for no closing edge.
        if (pts.Count == 2) into.Add(new EdgeShape(A(pts[0]), A(pts[1])));
        else into.Add(new ChainShape(new Vertices(pts.Select(A)), false));
    }
}
