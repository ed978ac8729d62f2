using System.Numerics;

namespace Zentopo.Engine;

/// <summary>
/// Queries and settings of the current engine's 3D physics (see <see cref="PhysicsWorld"/>).
/// Queries see transforms as scripts left them this frame.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = -1;

    static GameEngine Engine => GameEngine.Current ?? throw new InvalidOperationException("No engine is running on this thread.");
    static PhysicsWorld? World => PhysicsWorld.Find(GameEngine.Current);

    public static Vector3 gravity
    {
        get => World?.gravity ?? new Vector3(0f, -9.81f, 0f);
        set => PhysicsWorld.Of(Engine).gravity = value;
    }

    /// <summary>The project default for whether queries report triggers (true unless changed).</summary>
    public static bool queriesHitTriggers
    {
        get => World?.queriesHitTriggers ?? true;
        set => PhysicsWorld.Of(Engine).queriesHitTriggers = value;
    }

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = World;
        if (w is null)
        {
            hitInfo = default;
            hitInfo.triangleIndex = -1;
            return false;
        }
        return w.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);
    }

    /// <summary>Every collider the ray crosses, nearest first (one hit per collider).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World?.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction) ?? [];

    /// <summary>Colliders touching a sphere, in the order they were made.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World?.OverlapSphere(position, radius, layerMask, queryTriggerInteraction) ?? [];

    /// <summary>Colliders touching a box given by centre, half extents and orientation.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World?.OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction) ?? [];

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        OverlapSphere(position, radius, layerMask, queryTriggerInteraction).Length > 0;

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction).Length > 0;

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => PhysicsWorld.Of(Engine).IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World?.GetIgnoreLayerCollision(layer1, layer2) ?? false;

    /// <summary>Moves bodies to their transforms now (queries do this themselves).</summary>
    public static void SyncTransforms() => World?.SyncTransforms();

    /// <summary>Runs one physics step of <paramref name="step"/> seconds outside the frame (tests and tools).</summary>
    public static void Simulate(float step) => World?.Step(step);
}
