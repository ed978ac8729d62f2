using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zentopo.Engine;

/// <summary>
/// The 3D physics of one engine, on Jitter2. Created when the first collider or rigid body wakes
/// up; a scene without physics never creates it. Each fixed step it brings bodies in line with
/// transforms moved by scripts, applies queued forces, steps the world, writes dynamic bodies back
/// to their transforms, then finds trigger overlaps itself and delivers trigger and collision
/// messages to both objects.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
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
    readonly ContactPairs<Collider, PairState> _collisionPairs = new();
    readonly ContactPairs<Collider, PairState> _triggerPairs = new();
    readonly List<FoundContact> _foundContacts = new();
    readonly ContactEvents<Collider, Collision> _events = new(Messages);
    readonly List<IDynamicTreeProxy> _proxies = new();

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

}
