/*
 * Forwards settings and queries to the engine's Physics2DWorld. Reads, queries and stepping go
 * through World, which may be null, and then fall back to a default or do nothing. Setters and
 * layer rules go through Created, which has no null case, so a value set early has a world to live
 * in.
 */
using Vector2 = System.Numerics.Vector2;

namespace Zentopo.Engine;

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
        // The fallback answers for an engine that has no 2D world yet.
        get => World?.gravity ?? new Vector2(0f, -9.81f);
        set => Created.gravity = value;
    }

    public bool queriesHitTriggers
    {
        get => World?.queriesHitTriggers ?? true;
        set => Created.queriesHitTriggers = value;
    }

    /// <summary>
    /// Without a world the result is a default hit, whose null collider makes it convert to false.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World?.Raycast(origin, direction, distance, layerMask) ?? default;

    public Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => World?.OverlapPoint(point, layerMask);

    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers) => World?.OverlapPointAll(point, layerMask) ?? [];

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Created.IgnoreLayerCollision(layer1, layer2, ignore);

    public bool GetIgnoreLayerCollision(int layer1, int layer2) => World?.GetIgnoreLayerCollision(layer1, layer2) ?? false;

    public void SyncTransforms() => World?.SyncTransforms();

    public void Simulate(float step) => World?.Step(step);
}
