/*
 * Answers ray casts and point tests against the 2D world. A query first brings bodies in line with
 * moved transforms, then filters colliders by attachment, trigger setting and layer mask through
 * the shared Accept test. The convex hull builder stands apart and uses no world state.
 */
using Vector2 = System.Numerics.Vector2;

namespace Zentopo.Engine;

// Ray casts and point queries.
public sealed partial class Physics2DWorld
{
    bool Accept(Collider2D c, int layerMask, bool triggers) =>
        c.IsAttached && (!c.isTrigger || triggers) && (layerMask & (1 << c.gameObject.layer)) != 0;

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers, bool? hitTriggers = null)
    {
        var dir = direction.SafeNormalize();
        // One sum tests both coordinates, since NaN or infinity in either makes it non-finite.
        if (!float.IsFinite(origin.X + origin.Y) || dir == Vector2.Zero)
        {
            Engine.Log.LogWarning($"Physics2D ray cast with origin {origin} and direction {direction}: not a usable ray; nothing is hit.");
            return default;
        }
        // Written as a negation so that a NaN distance is rejected along with zero and negatives.
        if (_world is null || !(distance > 0f)) return default;
        SyncTransforms();
        // An infinite length would give an unusable end point, so the ray is cut at 100000 units;
        // fractions are measured against this length.
        float len = float.IsFinite(distance) ? distance : 1e5f;
        bool triggers = hitTriggers ?? queriesHitTriggers;
        RaycastHit2D best = default;
        float bestFraction = float.MaxValue;
        var p1 = ToA(origin);
        var p2 = ToA(origin + dir * len);
        _world.RayCast((fixture, point, normal, fraction) =>
        {
            // Returning -1 tells the library to ignore this fixture and carry on.
            if (fixture.Tag is not Collider2D c || !Accept(c, layerMask, triggers)) return -1f;
            if (fraction < bestFraction)
            {
                bestFraction = fraction;
                best = new RaycastHit2D { collider = c, point = ToV(point), normal = ToV(normal), fraction = fraction, distance = fraction * len };
            }
            // Returning the fraction shortens the ray to this hit, so farther fixtures drop out.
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
                // One fixture is enough; going on could list the same collider twice.
                break;
            }
        }
        return list.ToArray();
    }

    /// <summary>Convex hull (counter-clockwise) of a point set; duplicates and collinear points dropped.</summary>
    internal static List<Vector2> ConvexHull(List<Vector2> points)
    {
        // Monotone chain: the sorted points are swept left to right for the lower hull, then back
        // for the upper one. Fewer than three distinct points are returned as they are.
        var pts = points.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        if (pts.Count < 3) return pts;
        // Positive for a left turn. (0,0), (1,0), (1,1) gives 1 and the middle point stays; (0,0),
        // (1,0), (2,0) gives 0 and it is dropped.
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        var hull = new List<Vector2>(pts.Count * 2);
        foreach (var p in pts)
        {
            while (hull.Count >= 2 && Cross(hull[^2], hull[^1], p) <= 1e-9f) hull.RemoveAt(hull.Count - 1);
            hull.Add(p);
        }
        // Guards the lower hull during the sweep back: if it has 3 points, nothing is removed
        // until the list holds 4.
        int lower = hull.Count + 1;
        for (int i = pts.Count - 2; i >= 0; i--)
        {
            var p = pts[i];
            while (hull.Count >= lower && Cross(hull[^2], hull[^1], p) <= 1e-9f) hull.RemoveAt(hull.Count - 1);
            hull.Add(p);
        }
        // The sweep back ends on the starting point, which is already first in the list.
        hull.RemoveAt(hull.Count - 1);
        return hull;
    }
}
