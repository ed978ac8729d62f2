using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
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

/// <summary>
/// The 3D physics of one engine, on Jitter2. Created when the first collider or rigid body wakes
/// up; a scene without physics never creates it. Each fixed step it brings bodies in line with
/// transforms moved by scripts, applies queued forces, steps the world, writes dynamic bodies back
/// to their transforms, then finds trigger overlaps itself and delivers trigger and collision
/// messages to both objects.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    World? _world;
    readonly List<PhysicsBody> _bodies = new();
    readonly List<Collider> _triggers = new();
    readonly List<Collider> _pendingColliders = new();
    readonly List<PhysicsBody> _kinematic = new();
    readonly List<MeshCollider> _meshColliders = new();
    readonly List<Rigidbody> _work = new();
    long _seenTransformChanges = -1;
    bool _collidersDirty = true;
    bool _wantsRelativeVelocity;
    float _dampingDt;
    int _preStamp;
    readonly uint[] _layerCollisions = new uint[32];
    readonly LayerFilter _filter;
    readonly Action<Arbiter> _onBeginCollide;
    Vector3 _gravity = new(0f, -9.81f, 0f);
    long _nextColliderId;
    bool _messagesDirty = true;
    bool _inStep;
    bool _layersEdited;

    // Pair tracking for enter/stay/exit.
    readonly Dictionary<PairKey, PairState> _collisionPairs = new();
    readonly Dictionary<PairKey, PairState> _triggerPairs = new();
    readonly List<FoundContact> _foundContacts = new();
    readonly List<PairKey> _staleKeys = new();
    readonly List<PendingEvent> _events = new();
    readonly List<IDynamicTreeProxy> _proxies = new();
    int _stamp;

    // Query state (queries run on the main thread, one at a time).
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    readonly DynamicTree.RayCastFilterPost _rayCollect;
    readonly List<(Collider collider, float lambda, JVector normal)> _rayHits = new();
    int _queryMask;
    Vector3 _rayOrigin, _rayDir;
    float _rayMax;
    bool _rayCollectAll;
    Collider? _triBest;
    float _triBestLambda;
    JVector _triBestNormal;
    bool _queryTriggers;
    Collider? _queryOnly;

    public PhysicsWorld()
    {
        Array.Fill(_layerCollisions, uint.MaxValue);
        _filter = new LayerFilter(this);
        _onBeginCollide = OnBeginCollide;
        _rayPre = RayPre;
        _rayPost = RayPost;
        _rayCollect = RayCollect;
    }

    /// <summary>The engine's physics, created on first use.</summary>
    public static PhysicsWorld Of(GameEngine engine) => engine.GetSystem<PhysicsWorld>() ?? engine.AddSystem(new PhysicsWorld());

    /// <summary>The engine's physics if anything has used it.</summary>
    public static PhysicsWorld? Find(GameEngine? engine) => engine?.GetSystem<PhysicsWorld>();

    /// <summary>After other systems, so that waking up inside another system's hook never shifts the running walk.</summary>
    public override int Order => 100;

    /// <summary>Bodies this world holds (rigid bodies and static colliders); zero once a scene is gone.</summary>
    public int BodyCount
    {
        get
        {
            FlushPending();
            return _bodies.Count;
        }
    }

    /// <summary>Bodies in the physics library itself (should equal <see cref="BodyCount"/>).</summary>
    public int LibraryBodyCount
    {
        get
        {
            FlushPending();
            return _world is null ? 0 : _world.RigidBodies.Count - 1;
        }
    }

    /// <summary>Trigger and collision pairs currently tracked.</summary>
    public int TrackedPairCount => _collisionPairs.Count + _triggerPairs.Count;

    public Vector3 gravity
    {
        get => _gravity;
        set
        {
            if (!value.IsFinite()) return;
            _gravity = value;
            if (_world is not null) _world.Gravity = PhysicsConvert.ToJ(value);
            foreach (var b in _bodies)
                if (b.IsDynamic) b.Wake();
        }
    }

    /// <summary>Whether ray casts and overlaps report triggers when a query does not say.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    World JWorld
    {
        get
        {
            if (_world is not null) return _world;
            _world = new World
            {
                Gravity = PhysicsConvert.ToJ(_gravity),
                SolveMode = SolveMode.Deterministic,
            };
            return _world;
        }
    }

    // ------------------------------------------------------------------ layers

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31)
        {
            Engine.Log.LogWarning($"IgnoreLayerCollision: layers are 0-31, not {layer1} and {layer2}.");
            return;
        }
        _layersEdited = true;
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
        foreach (var b in _bodies)
            if (!b.IsStatic) b.Wake();
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 <= 31 && (uint)layer2 <= 31 && (_layerCollisions[layer1] & (1u << layer2)) == 0;

    /// <summary>Layers a collider on <paramref name="layer"/> collides with, as a mask.</summary>
    public int GetLayerCollisionMask(int layer) => (uint)layer <= 31 ? (int)_layerCollisions[layer] : 0;

    internal bool LayersCollide(int a, int b) => (_layerCollisions[a & 31] & (1u << (b & 31))) != 0;

    sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
            if (a.RigidBody?.Tag is not PhysicsBody pa || b.RigidBody?.Tag is not PhysicsBody pb) return false;
            var ca = pa.ColliderOf(a);
            var cb = pb.ColliderOf(b);
            if (ca is null || cb is null || ca.isTrigger || cb.isTrigger) return false;
            return owner.LayersCollide(ca._layer, cb._layer);
        }
    }

    // ------------------------------------------------------------------ registration

    /// <summary>
    /// A collider that woke up waits until the physics is next used, so that a rigid body added
    /// right after it (AddComponent of a collider, then of a body) takes it at once instead of a
    /// static body being made and thrown away.
    /// </summary>
    internal void AddCollider(Collider c)
    {
        c._world = this;
        if (c._body is not null || c._pending) return;
        if (c._id == 0) c._id = ++_nextColliderId;
        c._pending = true;
        _pendingColliders.Add(c);
        _messagesDirty = true;
    }

    internal void FlushPending()
    {
        if (_pendingColliders.Count == 0) return;
        for (int i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            if (!c._pending) continue;
            c._pending = false;
            if (c.IsDestroyed || !c.isActiveAndEnabled || c._body is not null) continue;
            AttachNew(c);
        }
        _pendingColliders.Clear();
    }

    void AttachNew(Collider c)
    {
        var rb = FindRigidbody(c.transform);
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
        var pb = c._body;
        if (pb is null) return;
        Detach(c);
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
        rb._body = pb;
        _bodies.Add(pb);
        if (rb.isKinematic) _kinematic.Add(pb);
        ApplyConstraints(rb);
        ApplyDamping(rb);
        if (rb._hasPendingForces || rb._movePosition is not null || rb._moveRotation is not null) QueueWork(rb);

        // Colliders below this body that were static, or part of a body further up, join it.
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>())
        {
            if (c._body is null || ReferenceEquals(c._body, pb)) continue;
            if (!ReferenceEquals(FindRigidbody(c.transform), rb)) continue;
            var old = c._body;
            Detach(c);
            if (old.IsStatic) RemoveBody(old);
            else UpdateMass(old);
            Attach(c, pb);
        }
        UpdateMass(pb);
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
        rb._body = null;
        _kinematic.Remove(pb);
        var moving = pb.colliders.ToArray();
        foreach (var c in moving) Detach(c);
        RemoveBody(pb);
        // Its colliders fall back to the next rigid body up, or stand alone as static ones.
        foreach (var c in moving)
        {
            if (c.IsDestroyed || !c.isActiveAndEnabled) continue;
            var up = FindRigidbody(c.transform);
            Attach(c, up?._body ?? CreateStaticBody(c.transform));
            if (up?._body is { } upBody) UpdateMass(upBody);
        }
        _messagesDirty = true;
    }

    static Rigidbody? FindRigidbody(Transform from)
    {
        for (Transform? t = from; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb._body is not null) return rb;
        }
        return null;
    }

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
        if (_world is not null && pb.body.World is not null) _world.Remove(pb.body);
        _bodies.Remove(pb);
    }

    void Attach(Collider c, PhysicsBody pb)
    {
        c._go = c.gameObject;
        c._layer = c._go.layer;
        c._body = pb;
        pb.colliders.Add(c);
        if (c is MeshCollider mc && !_meshColliders.Contains(mc)) _meshColliders.Add(mc);
        BuildShapes(c);
        ApplyMaterial(pb);
    }

    void Detach(Collider c)
    {
        var pb = c._body;
        if (pb is null) return;
        RemoveShapes(c);
        pb.colliders.Remove(c);
        if (c is MeshCollider mc) _meshColliders.Remove(mc);
        c._body = null;
    }

    void BuildShapes(Collider c)
    {
        var pb = c._body!;
        RemoveShapes(c);
        c._dirty = false;
        var ct = c.transform;
        var scale = ct.lossyScale;
        c._builtScale = scale;
        Vector3 relPos = Vector3.Zero;
        Quaternion relRot = Quaternion.Identity;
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
                    bool plain = t.LengthSquared() < 1e-14f && MathF.Abs(r.W) > 0.9999999f;
                    c._shapes.Add(plain ? shape : new TransformedShape(shape, PhysicsConvert.ToJ(t), PhysicsConvert.ToJMatrix(r)));
                }
            }
        }
        catch (Exception e)
        {
            c._shapes.Clear();
            Engine.Log.LogWarning($"{c.GetType().Name} on '{c.name}': its shape could not be built ({e.Message}); it collides with nothing.");
        }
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
            if (!float.IsFinite(inv.M11 + inv.M22 + inv.M33 + inv.M12 + inv.M13 + inv.M23)) throw new InvalidOperationException("inertia is not finite");
        }
        catch (Exception)
        {
            // Shapes without volume (triangles, flat hulls): the inertia of a half-unit sphere.
            float i = 0.4f * mass * 0.25f;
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
        UpdateMass(pb);
        pb.Wake();
    }

    internal void ApplyConstraints(Rigidbody rb)
    {
        if (rb._body is not { } pb) return;
        var f = rb.constraints;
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
        for (int k = i; k < _triggers.Count; k++) _triggers[k]._triggerIndex = k;
        c._triggerIndex = -1;
    }

    internal void MarkColliderDirty(Collider c)
    {
        _collidersDirty = true;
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

    // ------------------------------------------------------------------ syncing transforms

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
            c._layer = go.layer;
            var scale = ct.parent is null ? ct.localScale : ct.lossyScale;
            bool rebuild = c._dirty || scale != c._builtScale || (c is MeshCollider mc && mc.MeshChanged);
            if (!rebuild) continue;
            BuildShapes(c);
            changed = true;
        }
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
        FlushPending();
        if (_world is null || !NeedsScan()) return;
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
        if (_collidersDirty || Engine.TransformChanges != _seenTransformChanges) return true;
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
        pb.syncedPosition = t.position;
        pb.syncedRotation = t.rotation;
        pb.queryMoved = false;
    }

    void PlaceDirect(PhysicsBody pb, JVector p, JQuaternion r)
    {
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
        if (rb._queued || rb._body is null) return;
        rb._queued = true;
        _work.Add(rb);
    }

    internal void ApplyDamping(Rigidbody rb)
    {
        if (rb._body is not { } pb) return;
        float dt = _dampingDt > 0f ? _dampingDt : Engine.Time.fixedDeltaTime;
        // Drag as velocity x (1 - drag x step) each step, which is what the library's damping does.
        pb.body.Damping = (Mathf.Clamp01(rb.drag * dt), Mathf.Clamp01(rb.angularDrag * dt));
    }

    void PrepareStep(float dt)
    {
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
            rb._queued = false;
            if (rb._body is not { } pb || rb.isKinematic) continue;
            var t = pb.follow;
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
        var dv = rb._velocityChange + rb._acceleration * dt + (rb._impulse + rb._force * dt) * invMass;
        var angularImpulse = PhysicsConvert.ToJ(rb._angularImpulse + rb._torque * dt);
        var dw = rb._angularVelocityChange + rb._angularAcceleration * dt +
                 PhysicsConvert.ToVector3(JVector.Transform(angularImpulse, d.InverseInertiaWorld));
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
        if (w2 > maxW * maxW) d.AngularVelocity *= maxW / MathF.Sqrt(w2);
    }

    void PrepareKinematic(PhysicsBody pb, Rigidbody rb, float dt)
    {
        if (pb.queryMoved)
        {
            PlaceDirect(pb, pb.stepFromPosition, pb.stepFromOrientation);
            pb.queryMoved = false;
        }
        RebuildDirty(pb);
        var t = pb.follow;
        var targetP = rb._movePosition ?? t.position;
        var targetR = rb._moveRotation ?? t.rotation;
        var curP = PhysicsConvert.ToVector3(pb.body.Position);
        var curR = PhysicsConvert.ToQuaternion(pb.body.Orientation);
        var v = (targetP - curP) / dt;
        var dq = Quaternion.Normalize(targetR * Quaternion.Inverse(curR));
        if (dq.W < 0f) dq = Quaternion.Negate(dq);
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float sin = axis.Length();
        var w = sin > 1e-7f ? axis / sin * (2f * MathF.Atan2(sin, dq.W) / dt) : Vector3.Zero;
        if (!v.IsFinite()) v = Vector3.Zero;
        if (!w.IsFinite()) w = Vector3.Zero;
        if (v != Vector3.Zero || w != Vector3.Zero) pb.Wake();
        ref var d = ref pb.body.Data;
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
                jb.Position = PhysicsConvert.ToJ(pb.syncedPosition);
                jb.Orientation = PhysicsConvert.ToJ(pb.syncedRotation);
                continue;
            }
            ClampSpin(ref d, rb.maxAngularVelocity);
            var t = pb.follow;
            t.SetPositionAndRotation(p, q);
            ReadPose(t, out pb.syncedPosition, out pb.syncedRotation);
        }
        foreach (var pb in _kinematic)
        {
            var rb = pb.rigidbody!;
            var t = pb.follow;
            if (rb._movePosition is { } mp) t.position = mp;
            if (rb._moveRotation is { } mr) t.rotation = mr;
            rb._movePosition = null;
            rb._moveRotation = null;
            ReadPose(t, out pb.syncedPosition, out pb.syncedRotation);
        }
        // Our own write-back is no reason to scan again.
        if (!_collidersDirty) _seenTransformChanges = Engine.TransformChanges;
    }

    // ------------------------------------------------------------------ stepping

    protected internal override void OnFixedStep(float dt) => Step(dt);

    /// <summary>
    /// Runs one physics step of <paramref name="dt"/> seconds: sync, forces, world step, write-back,
    /// then trigger and collision messages.
    /// </summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        FlushPending();
        if (_world is null && _collisionPairs.Count == 0 && _triggerPairs.Count == 0) return;
        if (_inStep)
        {
            Engine.Log.LogWarning("A physics step was asked for from inside a physics message; ignored.");
            return;
        }
        if (_world is not null)
        {
            PrepareStep(dt);
            // The filter costs a call per touching pair; without triggers or ignored layers it has nothing to do.
            var filter = _triggers.Count > 0 || _layersEdited ? _filter : null;
            if (!ReferenceEquals(_world.BroadPhaseFilter, filter)) _world.BroadPhaseFilter = filter;
            _world.Step(dt, false);
            FinishStep();
        }
        if (_messagesDirty) RefreshMessages();
        _stamp++;
        _events.Clear();
        FindCollisions();
        FindTriggers();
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

    /// <summary>Steps the physics alone for <paramref name="seconds"/> in fixed steps (tests and tools).</summary>
    public void Advance(float seconds)
    {
        float dt = Engine.Time.fixedDeltaTime;
        int steps = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < steps; i++) Step(dt);
    }

    void RefreshMessages()
    {
        _messagesDirty = false;
        bool any = false;
        foreach (var pb in _bodies)
        {
            var m = PhysicsMessages.None;
            if (pb.rigidbody is { } rb && rb.IsAttached) m |= PhysicsMessageCache.OfObject(rb.gameObject);
            foreach (var c in pb.colliders)
                if (c.IsAttached) m |= PhysicsMessageCache.OfObject(c.gameObject);
            pb.messages = m;
            if ((m & PhysicsMessages.Collision) != 0) any = true;
        }
        _wantsRelativeVelocity = any;
    }

    // ------------------------------------------------------------------ collisions and triggers

    readonly struct PairKey(long a, long b) : IEquatable<PairKey>
    {
        public readonly long A = a, B = b;
        public bool Equals(PairKey o) => A == o.A && B == o.B;
        public override bool Equals(object? obj) => obj is PairKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(A, B);
    }

    sealed class PairState
    {
        public Collider a = null!, b = null!;
        public int stamp;
        public Vector3 relativeVelocity;
    }

    struct FoundContact
    {
        public PairKey key;
        public Arbiter arbiter;
        public Collider c1, c2;
        public PhysicsBody b1, b2;
    }

    enum EventKind
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionStay,
        CollisionExit,
    }

    struct PendingEvent
    {
        public EventKind kind;
        public Collider self, other;
        public Collision? collision;
    }

    static PairKey KeyOf(Collider a, Collider b) => a._id < b._id ? new PairKey(a._id, b._id) : new PairKey(b._id, a._id);

    void FindCollisions()
    {
        if (_world is null && _collisionPairs.Count == 0) return;
        _foundContacts.Clear();
        foreach (var pb in _bodies)
        {
            if ((pb.messages & PhysicsMessages.Collision) == 0) continue;
            foreach (var arb in pb.body.Contacts)
            {
                ref ContactData cd = ref arb.Handle.Data;
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
                if (arb.Body1.Tag is not PhysicsBody b1 || arb.Body2.Tag is not PhysicsBody b2) continue;
                var c1 = b1.ColliderOf(cd.Key.Key1, cd.Key.Key2);
                var c2 = b2.ColliderOf(cd.Key.Key1, cd.Key.Key2);
                if (c1 is null || c2 is null) continue;
                _foundContacts.Add(new FoundContact { key = KeyOf(c1, c2), arbiter = arb, c1 = c1, c2 = c2, b1 = b1, b2 = b2 });
            }
        }
        // Contacts come out of hash sets; sorting makes the order of messages repeatable.
        if (_foundContacts.Count > 1) _foundContacts.Sort(static (x, y) => x.key.A != y.key.A ? x.key.A.CompareTo(y.key.A) : x.key.B.CompareTo(y.key.B));
        foreach (var f in _foundContacts)
        {
            bool isNew = false;
            if (!_collisionPairs.TryGetValue(f.key, out var st))
            {
                st = new PairState { a = f.c1, b = f.c2 };
                _collisionPairs.Add(f.key, st);
                isNew = true;
            }
            else if (st.stamp == _stamp) continue;
            st.stamp = _stamp;
            var kind = isNew ? EventKind.CollisionEnter : EventKind.CollisionStay;
            var need = isNew ? PhysicsMessages.CollisionEnter : PhysicsMessages.CollisionStay;
            bool want1 = (f.b1.messages & need) != 0;
            bool want2 = (f.b2.messages & need) != 0;
            if (isNew)
            {
                // Relative velocity as they met, from the velocities before the step.
                ref ContactData cd0 = ref f.arbiter.Handle.Data;
                var point = PhysicsConvert.ToVector3(f.arbiter.Body1.Position + cd0.Contact0.RelativePosition1);
                st.relativeVelocity = f.b2.PreVelocityAt(point, _preStamp) - f.b1.PreVelocityAt(point, _preStamp);
            }
            if (!want1 && !want2) continue;
            BuildContacts(f.arbiter, f.c1, f.c2, out var contacts1, out var contacts2, out var impulse);
            if (want1)
                _events.Add(new PendingEvent { kind = kind, self = f.c1, other = f.c2, collision = new Collision { collider = f.c2, thisCollider = f.c1, _contacts = contacts1, relativeVelocity = st.relativeVelocity, impulse = -impulse } });
            if (want2)
                _events.Add(new PendingEvent { kind = kind, self = f.c2, other = f.c1, collision = new Collision { collider = f.c1, thisCollider = f.c2, _contacts = contacts2, relativeVelocity = -st.relativeVelocity, impulse = impulse } });
        }
        CollectStale(_collisionPairs, EventKind.CollisionExit);
    }

    /// <summary>Contact points of an arbiter seen from each side. Normals point from body 1 to body 2.</summary>
    static void BuildContacts(Arbiter arb, Collider c1, Collider c2, out ContactPoint[] forFirst, out ContactPoint[] forSecond, out Vector3 impulseOnSecond)
    {
        ref ContactData cd = ref arb.Handle.Data;
        uint mask = cd.UsageMask;
        int n = 0;
        for (int i = 0; i < 4; i++)
            if ((mask & (ContactData.MaskContact0 << i)) != 0) n++;
        forFirst = new ContactPoint[n];
        forSecond = new ContactPoint[n];
        impulseOnSecond = Vector3.Zero;
        var p1 = arb.Body1.Position;
        var p2 = arb.Body2.Position;
        int k = 0;
        for (int i = 0; i < 4; i++)
        {
            if ((mask & (ContactData.MaskContact0 << i)) == 0) continue;
            ref ContactData.Contact c = ref cd.Contact0;
            switch (i)
            {
                case 1: c = ref cd.Contact1; break;
                case 2: c = ref cd.Contact2; break;
                case 3: c = ref cd.Contact3; break;
            }
            var a = PhysicsConvert.ToVector3(p1 + c.RelativePosition1);
            var b = PhysicsConvert.ToVector3(p2 + c.RelativePosition2);
            var normal = PhysicsConvert.ToVector3(c.Normal).SafeNormalize();
            var point = (a + b) * 0.5f;
            float separation = Vector3.Dot(b - a, normal);
            impulseOnSecond += normal * c.Impulse;
            forFirst[k] = new ContactPoint { point = point, normal = -normal, separation = separation, impulse = c.Impulse, thisCollider = c1, otherCollider = c2 };
            forSecond[k] = new ContactPoint { point = point, normal = normal, separation = separation, impulse = c.Impulse, thisCollider = c2, otherCollider = c1 };
            k++;
        }
    }

    void FindTriggers()
    {
        if (_triggers.Count == 0 && _triggerPairs.Count == 0) return;
        if (_world is not null)
        {
            var tree = _world.DynamicTree;
            foreach (var t in _triggers)
            {
                if (t._body is null || !t.IsAttached) continue;
                int layer = t.gameObject.layer;
                foreach (var s in t._shapes)
                {
                    _proxies.Clear();
                    tree.Query(_proxies, s.WorldBoundingBox);
                    foreach (var proxy in _proxies)
                    {
                        if (proxy is not RigidBodyShape os || os.RigidBody?.Tag is not PhysicsBody opb) continue;
                        if (ReferenceEquals(opb, t._body)) continue;
                        var oc = opb.ColliderOf(os);
                        if (oc is null || ReferenceEquals(oc, t)) continue;
                        // Two triggers: the one with the lower id finds the pair.
                        if (oc.isTrigger && oc._id < t._id) continue;
                        if (!LayersCollide(layer, oc.gameObject.layer)) continue;
                        var key = KeyOf(t, oc);
                        if (_triggerPairs.TryGetValue(key, out var st) && st.stamp == _stamp) continue;
                        var sb = s.RigidBody!;
                        var ob = os.RigidBody!;
                        if (!NarrowPhase.Overlap(s, os, sb.Orientation, ob.Orientation, sb.Position, ob.Position)) continue;
                        bool isNew = st is null;
                        if (st is null)
                        {
                            st = new PairState { a = t, b = oc };
                            _triggerPairs.Add(key, st);
                        }
                        st.stamp = _stamp;
                        var kind = isNew ? EventKind.TriggerEnter : EventKind.TriggerStay;
                        _events.Add(new PendingEvent { kind = kind, self = t, other = oc });
                        _events.Add(new PendingEvent { kind = kind, self = oc, other = t });
                    }
                }
            }
        }
        CollectStale(_triggerPairs, EventKind.TriggerExit);
    }

    void CollectStale(Dictionary<PairKey, PairState> pairs, EventKind exit)
    {
        if (pairs.Count == 0) return;
        _staleKeys.Clear();
        foreach (var kv in pairs)
            if (kv.Value.stamp != _stamp) _staleKeys.Add(kv.Key);
        if (_staleKeys.Count == 0) return;
        _staleKeys.Sort(static (x, y) => x.A != y.A ? x.A.CompareTo(y.A) : x.B.CompareTo(y.B));
        foreach (var key in _staleKeys)
        {
            var st = pairs[key];
            pairs.Remove(key);
            if (exit == EventKind.TriggerExit)
            {
                _events.Add(new PendingEvent { kind = exit, self = st.a, other = st.b });
                _events.Add(new PendingEvent { kind = exit, self = st.b, other = st.a });
            }
            else
            {
                _events.Add(new PendingEvent { kind = exit, self = st.a, other = st.b, collision = new Collision { collider = st.b, thisCollider = st.a, relativeVelocity = st.relativeVelocity } });
                _events.Add(new PendingEvent { kind = exit, self = st.b, other = st.a, collision = new Collision { collider = st.a, thisCollider = st.b, relativeVelocity = -st.relativeVelocity } });
            }
        }
    }

    void Deliver()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (!e.self.IsAttached) continue;
            var go = e.self.gameObject;
            var rbGo = e.self._body?.rigidbody is { } rb && rb.IsAttached && !ReferenceEquals(rb.gameObject, go) ? rb.gameObject : null;
            switch (e.kind)
            {
                case EventKind.TriggerEnter:
                    SendBoth(go, rbGo, PhysicsMessages.TriggerEnter, e.other, static (c, o) => c.OnTriggerEnter(o), "OnTriggerEnter");
                    break;
                case EventKind.TriggerStay:
                    SendBoth(go, rbGo, PhysicsMessages.TriggerStay, e.other, static (c, o) => c.OnTriggerStay(o), "OnTriggerStay");
                    break;
                case EventKind.TriggerExit:
                    SendBoth(go, rbGo, PhysicsMessages.TriggerExit, e.other, static (c, o) => c.OnTriggerExit(o), "OnTriggerExit");
                    break;
                case EventKind.CollisionEnter:
                    SendBoth(go, rbGo, PhysicsMessages.CollisionEnter, e.collision!, static (c, o) => c.OnCollisionEnter(o), "OnCollisionEnter");
                    break;
                case EventKind.CollisionStay:
                    SendBoth(go, rbGo, PhysicsMessages.CollisionStay, e.collision!, static (c, o) => c.OnCollisionStay(o), "OnCollisionStay");
                    break;
                case EventKind.CollisionExit:
                    SendBoth(go, rbGo, PhysicsMessages.CollisionExit, e.collision!, static (c, o) => c.OnCollisionExit(o), "OnCollisionExit");
                    break;
            }
        }
    }

    static void SendBoth<T>(GameObject go, GameObject? rbGo, PhysicsMessages which, T arg, Action<Component, T> call, string name)
    {
        PhysicsMessageCache.Send(go, which, arg, call, name);
        if (rbGo is not null) PhysicsMessageCache.Send(rbGo, which, arg, call, name);
    }

    // ------------------------------------------------------------------ queries

    bool Accept(Collider? c)
    {
        if (c is null || !c.IsAttached) return false;
        if (_queryOnly is not null && !ReferenceEquals(c, _queryOnly)) return false;
        if (c.isTrigger && !_queryTriggers) return false;
        return (_queryMask & (1 << c.gameObject.layer)) != 0;
    }

    static Collider? ColliderOfProxy(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && s.RigidBody?.Tag is PhysicsBody pb ? pb.ColliderOf(s) : null;

    bool RayPre(IDynamicTreeProxy proxy)
    {
        var c = ColliderOfProxy(proxy);
        if (!Accept(c)) return false;
        if (proxy is not TriangleShape tri) return true;
        TestTriangle(tri, c!);
        return false;
    }

    // A ray that starts inside a collider does not hit it.
    static bool RayPost(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 0f;

    bool RayCollect(DynamicTree.RayCastResult result)
    {
        if (result.Normal.LengthSquared() > 0f && result.Entity is { } entity && ColliderOfProxy(entity) is { } c) _rayHits.Add((c, result.Lambda, result.Normal));
        return false;
    }

    /// <summary>Colliders that just woke up join first, so a query right after creating them sees them.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(_world))]
    bool HasWorld()
    {
        FlushPending();
        return _world is not null;
    }

    bool ResolveTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => queriesHitTriggers,
    };

    bool CheckRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = direction.SafeNormalize();
        if (!origin.IsFinite() || dir == Vector3.Zero)
        {
            Engine.Log.LogWarning($"Physics ray cast with origin {origin} and direction {direction}: not a usable ray; nothing is hit.");
            return false;
        }
        return maxDistance > 0f;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        hit.triangleIndex = -1;
        if (!CheckRay(origin, direction, maxDistance, out var dir) || !HasWorld()) return false;
        SyncTransforms();
        _queryMask = layerMask;
        _queryTriggers = ResolveTriggers(triggers);
        _queryOnly = null;
        return CastNearest(origin, dir, maxDistance, out hit);
    }

    internal bool RaycastCollider(Collider only, Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        hit.triangleIndex = -1;
        if (!CheckRay(ray.origin, ray.direction, maxDistance, out var dir) || !HasWorld()) return false;
        SyncTransforms();
        _queryMask = -1;
        _queryTriggers = true;
        _queryOnly = only;
        try
        {
            return CastNearest(ray.origin, dir, maxDistance, out hit);
        }
        finally
        {
            _queryOnly = null;
        }
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!CheckRay(origin, direction, maxDistance, out var dir) || !HasWorld()) return [];
        SyncTransforms();
        _queryMask = layerMask;
        _queryTriggers = ResolveTriggers(triggers);
        _queryOnly = null;
        _rayHits.Clear();
        BeginRay(origin, dir, maxDistance, collectAll: true);
        _world.DynamicTree.RayCast(PhysicsConvert.ToJ(origin), PhysicsConvert.ToJ(dir), _rayMax, _rayPre, _rayCollect, out _, out _, out _);
        // One hit per collider (a triangle mesh can be crossed several times), nearest first.
        _rayHits.Sort(static (a, b) => a.lambda.CompareTo(b.lambda));
        var result = new List<RaycastHit>(_rayHits.Count);
        var seen = new HashSet<Collider>();
        foreach (var (c, lambda, normal) in _rayHits)
            if (seen.Add(c)) result.Add(MakeHit(c, origin, dir, lambda, normal));
        _rayHits.Clear();
        return result.ToArray();
    }

    void BeginRay(Vector3 origin, Vector3 dir, float maxDistance, bool collectAll)
    {
        _rayOrigin = origin;
        _rayDir = dir;
        _rayMax = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        _rayCollectAll = collectAll;
        _triBest = null;
        _triBestLambda = float.MaxValue;
    }

    /// <summary>Nearest hit: the library's for convex shapes, ours for mesh triangles, whichever is nearer.</summary>
    bool CastNearest(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        hit.triangleIndex = -1;
        BeginRay(origin, dir, maxDistance, collectAll: false);
        bool found = _world!.DynamicTree.RayCast(PhysicsConvert.ToJ(origin), PhysicsConvert.ToJ(dir), _rayMax, _rayPre, _rayPost, out var proxy, out var normal, out float lambda);
        Collider? c = found && proxy is not null ? ColliderOfProxy(proxy) : null;
        if (_triBest is not null && (c is null || _triBestLambda < lambda))
        {
            c = _triBest;
            lambda = _triBestLambda;
            normal = _triBestNormal;
        }
        _triBest = null;
        if (c is null) return false;
        hit = MakeHit(c, origin, dir, lambda, normal);
        return true;
    }

    /// <summary>
    /// Mesh triangles are tested here rather than by the library, whose test misses rays that run
    /// exactly along an edge two triangles share (the centre of a quad). Back faces are not hit.
    /// </summary>
    void TestTriangle(TriangleShape tri, Collider c)
    {
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        var a = PhysicsConvert.ToVector3(ja);
        var e1 = PhysicsConvert.ToVector3(jb) - a;
        var e2 = PhysicsConvert.ToVector3(jc) - a;
        var n = Vector3.Cross(e1, e2);
        float nLen = n.Length();
        if (!(nLen > 0f)) return;
        n /= nLen;
        float facing = Vector3.Dot(_rayDir, n);
        if (facing > -1e-7f) return; // back face or edge-on
        float t = Vector3.Dot(a - _rayOrigin, n) / facing;
        if (t < 0f || t >= _rayMax) return;
        var p = _rayOrigin + _rayDir * t - a;
        // Barycentric coordinates of p, with a little tolerance so shared edges are inside.
        float d00 = Vector3.Dot(e1, e1), d01 = Vector3.Dot(e1, e2), d11 = Vector3.Dot(e2, e2);
        float d20 = Vector3.Dot(p, e1), d21 = Vector3.Dot(p, e2);
        float denom = d00 * d11 - d01 * d01;
        if (!(MathF.Abs(denom) > 0f)) return;
        float v = (d11 * d20 - d01 * d21) / denom;
        float w = (d00 * d21 - d01 * d20) / denom;
        const float tol = 1e-5f;
        if (v < -tol || w < -tol || v + w > 1f + tol) return;
        var normal = PhysicsConvert.ToJ(n);
        if (_rayCollectAll) _rayHits.Add((c, t, normal));
        else if (t < _triBestLambda)
        {
            _triBestLambda = t;
            _triBest = c;
            _triBestNormal = normal;
        }
    }

    static RaycastHit MakeHit(Collider c, Vector3 origin, Vector3 dir, float lambda, JVector normal)
    {
        var hit = new RaycastHit
        {
            collider = c,
            distance = lambda,
            point = origin + dir * lambda,
            normal = PhysicsConvert.ToVector3(normal).SafeNormalize(),
            triangleIndex = -1,
        };
        if (c is MeshCollider mc && mc.FindTriangle(origin, dir, lambda, out int tri, out var bary, out var uv))
        {
            hit.triangleIndex = tri;
            hit.barycentricCoordinate = bary;
            hit.textureCoord = uv;
        }
        return hit;
    }

    readonly struct SphereSupport(float radius) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result) =>
            result = PhysicsConvert.ToJ(PhysicsConvert.ToVector3(direction).SafeNormalize() * radius);
        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    readonly struct BoxSupport(JVector half) : ISupportMappable
    {
        public void SupportMap(in JVector d, out JVector result) =>
            result = new JVector(d.X >= 0f ? half.X : -half.X, d.Y >= 0f ? half.Y : -half.Y, d.Z >= 0f ? half.Z : -half.Z);

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!position.IsFinite() || !float.IsFinite(radius) || radius < 0f || !HasWorld()) return [];
        var support = new SphereSupport(MathF.Max(radius, 1e-6f));
        var r = new JVector(radius);
        var p = PhysicsConvert.ToJ(position);
        return Overlap(support, new JBoundingBox(p - r, p + r), JQuaternion.Identity, p, layerMask, triggers);
    }

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!center.IsFinite() || !halfExtents.IsFinite() || !HasWorld()) return [];
        var half = Vector3.Abs(halfExtents);
        if (!float.IsFinite(orientation.X + orientation.Y + orientation.Z + orientation.W) || orientation.LengthSquared() < 1e-12f) orientation = Quaternion.Identity;
        orientation = Quaternion.Normalize(orientation);
        var support = new BoxSupport(PhysicsConvert.ToJ(Vector3.Max(half, new Vector3(1e-6f))));
        // Bounds of the turned box.
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        var ext = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        var p = PhysicsConvert.ToJ(center);
        var e = PhysicsConvert.ToJ(ext);
        return Overlap(support, new JBoundingBox(p - e, p + e), PhysicsConvert.ToJ(orientation), p, layerMask, triggers);
    }

    Collider[] Overlap<T>(in T support, JBoundingBox box, JQuaternion orientation, JVector position, int layerMask, QueryTriggerInteraction triggers)
        where T : struct, ISupportMappable
    {
        SyncTransforms();
        _queryMask = layerMask;
        _queryTriggers = ResolveTriggers(triggers);
        _queryOnly = null;
        _proxies.Clear();
        _world!.DynamicTree.Query(_proxies, box);
        var found = new List<Collider>();
        foreach (var proxy in _proxies)
        {
            if (proxy is not RigidBodyShape s || s.RigidBody is not { } body) continue;
            var c = ColliderOfProxy(s);
            if (!Accept(c) || found.Contains(c!)) continue;
            if (NarrowPhase.Overlap(support, s, orientation, body.Orientation, position, body.Position)) found.Add(c!);
        }
        _proxies.Clear();
        found.Sort(static (a, b) => a._id.CompareTo(b._id));
        return found.ToArray();
    }
}
