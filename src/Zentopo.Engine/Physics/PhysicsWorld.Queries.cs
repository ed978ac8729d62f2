/*
 * Answers ray casts and overlap tests against the shapes in the dynamic tree. A query checks its
 * input, calls HasWorld to add pending colliders and SyncTransforms to bring poses up to date,
 * then stores its filters in shared fields that Accept reads. Rays take convex hits from the
 * library, while RayPre diverts mesh triangles to TestTriangle; CastNearest picks the nearer and
 * RaycastAll gathers both. Overlaps collect candidates by bounding box and confirm them with
 * NarrowPhase. Because the filters are shared, one query must finish before the next begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zentopo.Engine;

// Ray casts and overlap queries.
public sealed partial class PhysicsWorld
{
    bool Accept(Collider? c)
    {
        if (c is null || !c.IsAttached) return false;
        if (_queryOnly is not null && !ReferenceEquals(c, _queryOnly)) return false;
        if (c.isTrigger && !_queryTriggers) return false;
        // Layer 31 works too: 1 << 31 is negative but still a single bit. A mask of -1 lets every
        // layer pass.
        return (_queryMask & (1 << c.gameObject.layer)) != 0;
    }

    static Collider? ColliderOfProxy(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && s.RigidBody?.Tag is PhysicsBody pb ? pb.ColliderOf(s) : null;

    /// <summary>
    /// Runs before the library tests a shape. Returning false for an accepted triangle skips the
    /// library's own test, as TestTriangle has by then recorded any hit in _triBest or _rayHits.
    /// </summary>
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
        // Refusing the hit keeps the library from shortening the ray to it, so shapes farther away
        // are still offered.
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
        // A unit direction makes distances along the ray world units, whatever length the caller
        // passed.
        dir = direction.SafeNormalize();
        if (!origin.IsFinite() || dir == Vector3.Zero)
        {
            Engine.Log.LogWarning($"Physics ray cast with origin {origin} and direction {direction}: not a usable ray; nothing is hit.");
            return false;
        }
        // Zero, negative and NaN distances miss without a warning.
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
        // Layer and trigger rules are opened fully so they cannot rule out the one collider asked
        // for.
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
        // The outputs are dropped because _rayCollect refuses every hit; the results are in
        // _rayHits, filled by it and by TestTriangle.
        _world.DynamicTree.RayCast(PhysicsConvert.ToJ(origin), PhysicsConvert.ToJ(dir), _rayMax, _rayPre, _rayCollect, out _, out _, out _);
        // One hit per collider (a triangle mesh can be crossed several times), nearest first.
        _rayHits.Sort(static (a, b) => a.lambda.CompareTo(b.lambda));
        var result = new List<RaycastHit>(_rayHits.Count);
        var seen = new HashSet<Collider>();
        // After sorting, a collider's first entry is its nearest: A at 2, B at 3 and A at 5 give A
        // at 2 and B at 3.
        foreach (var (c, lambda, normal) in _rayHits)
            if (seen.Add(c)) result.Add(MakeHit(c, origin, dir, lambda, normal));
        _rayHits.Clear();
        return result.ToArray();
    }

    void BeginRay(Vector3 origin, Vector3 dir, float maxDistance, bool collectAll)
    {
        _rayOrigin = origin;
        _rayDir = dir;
        // Infinity becomes the largest finite float; NaN was already turned away by CheckRay.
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
        // The library's lambda counts only if it found a collider, so c is checked first. On a tie
        // the library's hit stays.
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
        // The negated test drops NaN along with zero area.
        if (!(nLen > 0f)) return;
        n /= nLen;
        float facing = Vector3.Dot(_rayDir, n);
        if (facing > -1e-7f) return; // back face or edge-on
        // Distance along the ray to the triangle's plane. From height 5 straight down onto a face
        // at height 0, facing is -1 and the dot product is -5, so t = 5.
        float t = Vector3.Dot(a - _rayOrigin, n) / facing;
        if (t < 0f || t >= _rayMax) return;
        var p = _rayOrigin + _rayDir * t - a;
        // Barycentric coordinates of p, with a little tolerance so shared edges are inside.
        float d00 = Vector3.Dot(e1, e1), d01 = Vector3.Dot(e1, e2), d11 = Vector3.Dot(e2, e2);
        float d20 = Vector3.Dot(p, e1), d21 = Vector3.Dot(p, e2);
        float denom = d00 * d11 - d01 * d01;
        if (!(MathF.Abs(denom) > 0f)) return;
        // v and w say how far p lies along e1 and e2. With e1 = (1, 0, 0), e2 = (0, 0, 1) and p =
        // (0.5, 0, 0.5), both are 0.5 and their sum is 1: a point on the edge opposite a, which
        // counts as inside.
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

    /// <summary>
    /// Expects dir at unit length, since lambda is reported as the distance.
    /// </summary>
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
        // For other shapes, or when FindTriangle finds none, the index stays -1 and both
        // coordinates stay zero.
        if (c is MeshCollider mc && mc.FindTriangle(origin, dir, lambda, out int tri, out var bary, out var uv))
        {
            hit.triangleIndex = tri;
            hit.barycentricCoordinate = bary;
            hit.textureCoord = uv;
        }
        return hit;
    }

    /// <summary>
    /// Describes a sphere to the narrow phase by its farthest point in a given direction. It is
    /// centred on the origin, as the position is passed to the overlap test separately.
    /// </summary>
    readonly struct SphereSupport(float radius) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result) =>
            result = PhysicsConvert.ToJ(PhysicsConvert.ToVector3(direction).SafeNormalize() * radius);
        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    /// <summary>
    /// The farthest point of a box is the corner whose signs match the direction, with zero counted
    /// as positive: half (1, 2, 3) and direction (-1, 0, 5) give (-1, 2, 3).
    /// </summary>
    readonly struct BoxSupport(JVector half) : ISupportMappable
    {
        public void SupportMap(in JVector d, out JVector result) =>
            result = new JVector(d.X >= 0f ? half.X : -half.X, d.Y >= 0f ? half.Y : -half.Y, d.Z >= 0f ? half.Z : -half.Z);

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!position.IsFinite() || !float.IsFinite(radius) || radius < 0f || !HasWorld()) return [];
        // A zero radius keeps a tiny size, so the query acts as a point test.
        var support = new SphereSupport(MathF.Max(radius, 1e-6f));
        var r = new JVector(radius);
        var p = PhysicsConvert.ToJ(position);
        var found = new List<Collider>();
        Overlap(found, support, new JBoundingBox(p - r, p + r), JQuaternion.Identity, p, layerMask, triggers);
        return found.ToArray();
    }

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var found = new List<Collider>();
        OverlapBox(found, center, halfExtents, orientation, layerMask, triggers);
        return found.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (up to its length) with the colliders touching the box, in the order they were made; returns how many.</summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = Physics.AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        _overlapFound.Clear();
        OverlapBox(_overlapFound, center, halfExtents, orientation, layerMask, triggers);
        // The list is already sorted by id, so a short array receives the colliders with the
        // lowest ids. Slots past n are left as they were.
        int n = Math.Min(results.Length, _overlapFound.Count);
        _overlapFound.CopyTo(0, results, 0, n);
        // Emptied so the reused list does not keep colliders alive.
        _overlapFound.Clear();
        return n;
    }

    readonly List<Collider> _overlapFound = new();

    void OverlapBox(List<Collider> found, Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction triggers)
    {
        if (!center.IsFinite() || !halfExtents.IsFinite() || !HasWorld()) return;
        var half = Vector3.Abs(halfExtents);
        // A default quaternion is all zeros, and normalizing it would give NaN, so an unusable
        // rotation counts as none.
        if (!float.IsFinite(orientation.X + orientation.Y + orientation.Z + orientation.W) || orientation.LengthSquared() < 1e-12f) orientation = Quaternion.Identity;
        orientation = Quaternion.Normalize(orientation);
        var support = new BoxSupport(PhysicsConvert.ToJ(Vector3.Max(half, new Vector3(1e-6f))));
        // Bounds of the turned box.
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        // Rows of m are the box's axes in world space, and each world extent adds up their
        // absolute shares. A half size of (2, 1, 1) turned 90 degrees about Z gives (1, 2, 1).
        var ext = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        var p = PhysicsConvert.ToJ(center);
        var e = PhysicsConvert.ToJ(ext);
        Overlap(found, support, new JBoundingBox(p - e, p + e), PhysicsConvert.ToJ(orientation), p, layerMask, triggers);
    }

    /// <summary>
    /// Callers must first get true from HasWorld, as _world is used here without a check.
    /// </summary>
    void Overlap<T>(List<Collider> found, in T support, JBoundingBox box, JQuaternion orientation, JVector position, int layerMask, QueryTriggerInteraction triggers)
        where T : struct, ISupportMappable
    {
        SyncTransforms();
        _queryMask = layerMask;
        _queryTriggers = ResolveTriggers(triggers);
        _queryOnly = null;
        _proxies.Clear();
        _world!.DynamicTree.Query(_proxies, box);
        foreach (var proxy in _proxies)
        {
            if (proxy is not RigidBodyShape s || s.RigidBody is not { } body) continue;
            var c = ColliderOfProxy(s);
            // A collider with several shapes can come up repeatedly; once found, its other shapes
            // skip the exact test.
            if (!Accept(c) || found.Contains(c!)) continue;
            if (NarrowPhase.Overlap(support, s, orientation, body.Orientation, position, body.Position)) found.Add(c!);
        }
        _proxies.Clear();
        // Sorting by id makes the result order independent of the tree's layout.
        found.Sort(static (a, b) => a._id.CompareTo(b._id));
    }
}
