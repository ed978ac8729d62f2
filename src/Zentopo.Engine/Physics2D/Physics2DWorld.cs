using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Zentopo.Engine;

/// <summary>
/// The 2D physics of one engine, on Aether.Physics2D, for objects on the xy plane. Created on the
/// first 2D collider or body. Same step shape as the 3D world: sync transforms, forces, step,
/// write back, then collision and trigger messages after the step.
/// </summary>
public sealed partial class Physics2DWorld : EngineSystem
{
    AWorld? _world;
    readonly List<Body2D> _bodies = new();
    readonly List<Collider2D> _colliders = new();
    readonly uint[] _layerCollisions = new uint[32];
    Vector2 _gravity = new(0f, -9.81f);
    long _nextId;
    bool _messagesDirty = true;
    bool _inStep;
    readonly ContactPairs<Collider2D, PairState> _pairs = new();
    readonly List<(ContactKey key, Contact contact, Collider2D a, Collider2D b)> _found = new();
    readonly ContactEvents<Collider2D, Collision2D> _events = new(Messages);
    readonly List<Shape> _shapeScratch = new();

    sealed class PairState : ContactPair<Collider2D>
    {
        public Vector2 relativeVelocity;
        public Vector2 normal;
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

}
