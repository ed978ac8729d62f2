using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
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

    public bool IsDynamic => rigidbody is { bodyType: RigidbodyType2D.Dynamic };

    public Vector2 PreVelocityAt(Vector2 point)
    {
        var r = point - Physics2DWorld.ToV(body.Position);
        return preVelocity + new Vector2(-preAngularVelocity * r.Y, preAngularVelocity * r.X);
    }
}

/// <summary>
/// The 2D physics of one engine, on Aether.Physics2D, for objects on the xy plane. Created on the
/// first 2D collider or body. Same step shape as the 3D world: sync transforms, forces, step,
/// write back, then collision and trigger messages after the step.
/// </summary>
public sealed class Physics2DWorld : EngineSystem
{
    AWorld? _world;
    readonly List<Body2D> _bodies = new();
    readonly List<Collider2D> _colliders = new();
    readonly uint[] _layerCollisions = new uint[32];
    Vector2 _gravity = new(0f, -9.81f);
    long _nextId;
    bool _messagesDirty = true;
    bool _inStep;
    int _stamp;
    readonly Dictionary<(long, long), PairState> _pairs = new();
    readonly List<(long, long)> _stale = new();
    readonly List<Pending> _events = new();
    readonly List<Shape> _shapeScratch = new();

    sealed class PairState
    {
        public Collider2D a = null!, b = null!;
        public bool trigger;
        public int stamp;
        public Vector2 relativeVelocity;
        public Vector2 normal;
    }

    struct Pending
    {
        public int kind; // 0 enter, 1 stay, 2 exit
        public bool trigger;
        public Collider2D self, other;
        public Collision2D? collision;
    }

    public Physics2DWorld()
    {
        Array.Fill(_layerCollisions, uint.MaxValue);
    }

    public static Physics2DWorld Of(GameEngine engine) => engine.GetSystem<Physics2DWorld>() ?? engine.AddSystem(new Physics2DWorld());

    public static Physics2DWorld? Find(GameEngine? engine) => engine?.GetSystem<Physics2DWorld>();

    public override int Order => 101;

    public int BodyCount => _bodies.Count;

    public int LibraryBodyCount => _world?.BodyList.Count ?? 0;

    public Vector2 gravity
    {
        get => _gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            _gravity = value;
            foreach (var b in _bodies)
                if (b.IsDynamic) b.body.Awake = true;
        }
    }

    public bool queriesHitTriggers { get; set; } = true;

    AWorld AWorld => _world ??= new AWorld(new AVector2(0f, 0f));

    internal static AVector2 ToA(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 ToV(AVector2 v) => new(v.X, v.Y);

    /// <summary>Angle about z (radians, counter-clockwise) of a rotation.</summary>
    internal static float AngleOf(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W);

    static Vector2 Rotate(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    // ------------------------------------------------------------------ layers

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31) return;
        if (ignore)
        {
            _layerCollisions[layer1] &= ~(1u << layer2);
            _layerCollisions[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerCollisions[layer1] |= 1u << layer2;
            _layerCollisions[layer2] |= 1u << layer1;
        }
        foreach (var c in _colliders) ApplyFilter(c);
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 <= 31 && (uint)layer2 <= 31 && (_layerCollisions[layer1] & (1u << layer2)) == 0;

    void ApplyFilter(Collider2D c)
    {
        if (!c.IsAttached) return;
        int layer = c.gameObject.layer;
        foreach (var f in c._fixtures)
        {
            f.CollisionCategories = (Category)(1 << layer);
            f.CollidesWith = (Category)_layerCollisions[layer];
        }
    }

    // ------------------------------------------------------------------ registration

    internal void AddCollider(Collider2D c)
    {
        c._world = this;
        if (c._body is not null) return;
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
        ab.IgnoreGravity = true;
        ab.LinearDamping = rb.drag;
        ab.AngularDamping = rb.angularDrag;
        ab.FixedRotation = rb.freezeRotation;
        ab.IsBullet = rb.useContinuousCollision;
        NoteSynced(b);
        rb._body = b;
        _bodies.Add(b);
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider2D>())
        {
            if (c._body is null || ReferenceEquals(c._body, b)) continue;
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
        ab.AngularVelocity = w * Mathf.Deg2Rad;
        _messagesDirty = true;
    }

    internal void RemoveRigidbody(Rigidbody2D rb)
    {
        var b = rb._body;
        if (b is null) return;
        rb._body = null;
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
            c._builtScale = scale3;
            Func<Vector2, Vector2> toBody;
            if (ReferenceEquals(c.transform, b.follow)) toBody = static p => p;
            else
            {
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

    // ------------------------------------------------------------------ syncing

    bool NeedsRebuild(Body2D b)
    {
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
        if (stepping && rb is not null && rb.bodyType == RigidbodyType2D.Kinematic)
        {
            var target = rb._movePosition ?? t.position.XY();
            float targetAngle = rb._moveRotation is { } deg ? deg * Mathf.Deg2Rad : AngleOf(t.rotation);
            var cur = ToV(b.body.Position);
            float da = targetAngle - b.body.Rotation;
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
            return;
        }
        if (stepping && rb is not null && rb.bodyType == RigidbodyType2D.Dynamic)
        {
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
                float invMass = body.Mass > 0f ? 1f / body.Mass : 0f;
                float invInertia = body.Inertia > 0f ? 1f / body.Inertia : 0f;
                var dv = (rb._impulse + rb._force * dt) * invMass;
                float dw = (rb._angularImpulse + rb._torque * dt) * invInertia;
                body.LinearVelocity = ToA(ToV(body.LinearVelocity) + dv);
                if (!body.FixedRotation) body.AngularVelocity += dw;
                rb._force = rb._impulse = Vector2.Zero;
                rb._torque = rb._angularImpulse = 0f;
            }
            if (body.Awake && rb.gravityScale != 0f) body.LinearVelocity = ToA(ToV(body.LinearVelocity) + _gravity * (rb.gravityScale * dt));
            var cons = rb.constraints;
            if ((cons & RigidbodyConstraints2D.FreezePosition) != 0)
            {
                var v = ToV(body.LinearVelocity);
                if ((cons & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0f;
                if ((cons & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0f;
                body.LinearVelocity = ToA(v);
            }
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
            if ((cons & RigidbodyConstraints2D.FreezePositionX) != 0) p.X = b.syncedPosition.X;
            if ((cons & RigidbodyConstraints2D.FreezePositionY) != 0) p.Y = b.syncedPosition.Y;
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
            NoteSynced(b);
        }
    }

    // ------------------------------------------------------------------ stepping

    protected internal override void OnFixedStep(float dt) => Step(dt);

    public void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        if (_world is null && _pairs.Count == 0) return;
        if (_inStep) return;
        if (_world is not null)
        {
            PrepareStep(dt);
            _world.Step(dt);
            FinishStep();
        }
        if (_messagesDirty) RefreshMessages();
        _stamp++;
        _events.Clear();
        FindContacts();
        _inStep = true;
        try
        {
            Deliver();
        }
        finally
        {
            _inStep = false;
            _events.Clear();
        }
    }

    public void Advance(float seconds)
    {
        float dt = Engine.Time.fixedDeltaTime;
        int steps = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < steps; i++) Step(dt);
    }

    void RefreshMessages()
    {
        _messagesDirty = false;
        foreach (var b in _bodies)
        {
            var m = PhysicsMessages.None;
            if (b.rigidbody is { } rb && rb.IsAttached) m |= PhysicsMessageCache.OfObject(rb.gameObject);
            foreach (var c in b.colliders)
                if (c.IsAttached) m |= PhysicsMessageCache.OfObject(c.gameObject);
            b.messages = m;
        }
    }

    void FindContacts()
    {
        if (_world is not null)
        {
            var found = new List<(Contact contact, Collider2D a, Collider2D b)>();
            foreach (var contact in _world.ContactList)
            {
                if (!contact.IsTouching || !contact.Enabled) continue;
                if (contact.FixtureA?.Tag is not Collider2D ca || contact.FixtureB?.Tag is not Collider2D cb) continue;
                var ba = ca._body;
                var bb = cb._body;
                if (ba is null || bb is null) continue;
                if (((ba.messages | bb.messages) & (PhysicsMessages.Collision2D | PhysicsMessages.Trigger2D)) == 0) continue;
                found.Add((contact, ca, cb));
            }
            found.Sort(static (x, y) =>
            {
                var kx = Key(x.a, x.b);
                var ky = Key(y.a, y.b);
                return kx.Item1 != ky.Item1 ? kx.Item1.CompareTo(ky.Item1) : kx.Item2.CompareTo(ky.Item2);
            });
            foreach (var (contact, ca, cb) in found)
            {
                var key = Key(ca, cb);
                bool isNew = false;
                if (!_pairs.TryGetValue(key, out var st))
                {
                    st = new PairState { a = ca, b = cb, trigger = ca.isTrigger || cb.isTrigger };
                    _pairs.Add(key, st);
                    isNew = true;
                }
                else if (st.stamp == _stamp) continue;
                st.stamp = _stamp;
                contact.GetWorldManifold(out var n, out var pts);
                int count = Math.Clamp(contact.Manifold.PointCount, 0, 2);
                var points = new Vector2[count];
                for (int i = 0; i < count; i++) points[i] = ToV(pts[i]);
                var normal = ToV(n);
                if (isNew)
                {
                    var at = count > 0 ? points[0] : ToV(ca._body!.body.Position);
                    st.relativeVelocity = cb._body!.PreVelocityAt(at) - ca._body!.PreVelocityAt(at);
                    st.normal = normal;
                }
                int kind = isNew ? 0 : 1;
                if (st.trigger)
                {
                    _events.Add(new Pending { kind = kind, trigger = true, self = ca, other = cb });
                    _events.Add(new Pending { kind = kind, trigger = true, self = cb, other = ca });
                }
                else
                {
                    // The manifold normal points from A to B.
                    _events.Add(new Pending { kind = kind, self = ca, other = cb, collision = new Collision2D { collider = cb, otherCollider = ca, relativeVelocity = st.relativeVelocity, normal = -normal, _points = points } });
                    _events.Add(new Pending { kind = kind, self = cb, other = ca, collision = new Collision2D { collider = ca, otherCollider = cb, relativeVelocity = -st.relativeVelocity, normal = normal, _points = points } });
                }
            }
        }
        if (_pairs.Count == 0) return;
        _stale.Clear();
        foreach (var kv in _pairs)
            if (kv.Value.stamp != _stamp) _stale.Add(kv.Key);
        _stale.Sort();
        foreach (var key in _stale)
        {
            var st = _pairs[key];
            _pairs.Remove(key);
            if (st.trigger)
            {
                _events.Add(new Pending { kind = 2, trigger = true, self = st.a, other = st.b });
                _events.Add(new Pending { kind = 2, trigger = true, self = st.b, other = st.a });
            }
            else
            {
                _events.Add(new Pending { kind = 2, self = st.a, other = st.b, collision = new Collision2D { collider = st.b, otherCollider = st.a, relativeVelocity = st.relativeVelocity, normal = -st.normal } });
                _events.Add(new Pending { kind = 2, self = st.b, other = st.a, collision = new Collision2D { collider = st.a, otherCollider = st.b, relativeVelocity = -st.relativeVelocity, normal = st.normal } });
            }
        }
    }

    static (long, long) Key(Collider2D a, Collider2D b) => a._id < b._id ? (a._id, b._id) : (b._id, a._id);

    void Deliver()
    {
        foreach (var e in _events)
        {
            if (!e.self.IsAttached) continue;
            var go = e.self.gameObject;
            var rbGo = e.self._body?.rigidbody is { } rb && rb.IsAttached && !ReferenceEquals(rb.gameObject, go) ? rb.gameObject : null;
            for (int pass = 0; pass < 2; pass++)
            {
                var target = pass == 0 ? go : rbGo;
                if (target is null) continue;
                if (e.trigger)
                {
                    switch (e.kind)
                    {
                        case 0: PhysicsMessageCache.Send(target, PhysicsMessages.TriggerEnter2D, e.other, static (c, o) => c.OnTriggerEnter2D(o), "OnTriggerEnter2D"); break;
                        case 1: PhysicsMessageCache.Send(target, PhysicsMessages.TriggerStay2D, e.other, static (c, o) => c.OnTriggerStay2D(o), "OnTriggerStay2D"); break;
                        default: PhysicsMessageCache.Send(target, PhysicsMessages.TriggerExit2D, e.other, static (c, o) => c.OnTriggerExit2D(o), "OnTriggerExit2D"); break;
                    }
                }
                else
                {
                    switch (e.kind)
                    {
                        case 0: PhysicsMessageCache.Send(target, PhysicsMessages.CollisionEnter2D, e.collision!, static (c, o) => c.OnCollisionEnter2D(o), "OnCollisionEnter2D"); break;
                        case 1: PhysicsMessageCache.Send(target, PhysicsMessages.CollisionStay2D, e.collision!, static (c, o) => c.OnCollisionStay2D(o), "OnCollisionStay2D"); break;
                        default: PhysicsMessageCache.Send(target, PhysicsMessages.CollisionExit2D, e.collision!, static (c, o) => c.OnCollisionExit2D(o), "OnCollisionExit2D"); break;
                    }
                }
            }
        }
    }

    // ------------------------------------------------------------------ queries

    bool Accept(Collider2D c, int layerMask, bool triggers) =>
        c.IsAttached && (!c.isTrigger || triggers) && (layerMask & (1 << c.gameObject.layer)) != 0;

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, bool? hitTriggers = null)
    {
        var dir = direction.SafeNormalize();
        if (!float.IsFinite(origin.X + origin.Y) || dir == Vector2.Zero)
        {
            Engine.Log.LogWarning($"Physics2D ray cast with origin {origin} and direction {direction}: not a usable ray; nothing is hit.");
            return default;
        }
        if (_world is null || !(distance > 0f)) return default;
        SyncTransforms();
        float len = float.IsFinite(distance) ? distance : 1e5f;
        bool triggers = hitTriggers ?? queriesHitTriggers;
        RaycastHit2D best = default;
        float bestFraction = float.MaxValue;
        var p1 = ToA(origin);
        var p2 = ToA(origin + dir * len);
        _world.RayCast((fixture, point, normal, fraction) =>
        {
            if (fixture.Tag is not Collider2D c || !Accept(c, layerMask, triggers)) return -1f;
            if (fraction < bestFraction)
            {
                bestFraction = fraction;
                best = new RaycastHit2D { collider = c, point = ToV(point), normal = ToV(normal), fraction = fraction, distance = fraction * len };
            }
            return fraction;
        }, p1, p2);
        return best;
    }

    /// <summary>The first collider (in the order they were made) containing a point.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Physics.DefaultRaycastLayers)
    {
        if (_world is null || !float.IsFinite(point.X + point.Y)) return null;
        SyncTransforms();
        var p = ToA(point);
        foreach (var c in _colliders)
        {
            if (!Accept(c, layerMask, queriesHitTriggers)) continue;
            foreach (var f in c._fixtures)
                if (f.TestPoint(ref p)) return c;
        }
        return null;
    }

    /// <summary>Every collider containing a point.</summary>
    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = Physics.DefaultRaycastLayers)
    {
        if (_world is null || !float.IsFinite(point.X + point.Y)) return [];
        SyncTransforms();
        var p = ToA(point);
        var list = new List<Collider2D>();
        foreach (var c in _colliders)
        {
            if (!Accept(c, layerMask, queriesHitTriggers)) continue;
            foreach (var f in c._fixtures)
            {
                if (!f.TestPoint(ref p)) continue;
                list.Add(c);
                break;
            }
        }
        return list.ToArray();
    }

    /// <summary>Convex hull (counter-clockwise) of a point set; duplicates and collinear points dropped.</summary>
    internal static List<Vector2> ConvexHull(List<Vector2> points)
    {
        var pts = points.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        if (pts.Count < 3) return pts;
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        var hull = new List<Vector2>(pts.Count * 2);
        foreach (var p in pts)
        {
            while (hull.Count >= 2 && Cross(hull[^2], hull[^1], p) <= 1e-9f) hull.RemoveAt(hull.Count - 1);
            hull.Add(p);
        }
        int lower = hull.Count + 1;
        for (int i = pts.Count - 2; i >= 0; i--)
        {
            var p = pts[i];
            while (hull.Count >= lower && Cross(hull[^2], hull[^1], p) <= 1e-9f) hull.RemoveAt(hull.Count - 1);
            hull.Add(p);
        }
        hull.RemoveAt(hull.Count - 1);
        return hull;
    }
}

/// <summary>
/// Settings and queries of one engine's 2D physics, reached as <c>engine.Physics2D</c> or, inside a
/// component, as <c>Physics2D</c>.
/// </summary>
public sealed class Physics2D
{
    public const int DefaultRaycastLayers = Physics.DefaultRaycastLayers;
    public const int AllLayers = Physics.AllLayers;

    readonly GameEngine _engine;

    internal Physics2D(GameEngine engine) => _engine = engine;

    Physics2DWorld? World => Physics2DWorld.Find(_engine);
    Physics2DWorld Created => Physics2DWorld.Of(_engine);

    public Vector2 gravity
    {
        get => World?.gravity ?? new Vector2(0f, -9.81f);
        set => Created.gravity = value;
    }

    public bool queriesHitTriggers
    {
        get => World?.queriesHitTriggers ?? true;
        set => Created.queriesHitTriggers = value;
    }

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World?.Raycast(origin, direction, distance, layerMask) ?? default;

    public Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => World?.OverlapPoint(point, layerMask);

    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers) => World?.OverlapPointAll(point, layerMask) ?? [];

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Created.IgnoreLayerCollision(layer1, layer2, ignore);

    public bool GetIgnoreLayerCollision(int layer1, int layer2) => World?.GetIgnoreLayerCollision(layer1, layer2) ?? false;

    public void SyncTransforms() => World?.SyncTransforms();

    public void Simulate(float step) => World?.Step(step);
}
