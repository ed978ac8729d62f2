using System.Numerics;

namespace Zentopo.Engine.Shattering;

/// <summary>
/// Fills planar outline loops with triangles: loops of one winding are outlines, loops of the other
/// are holes, each hole joined to the smallest outline around it by a bridge, then ear clipping.
/// </summary>
internal static class CapTriangulator
{

    /// <summary>Triangles (as position ids) over the loops, wound so their normals point along <paramref name="capNormal"/>.</summary>
    public static List<int> Triangulate(List<List<int>> loops, List<Vector3> positions, Vector3 capNormal)
    {
        var result = new List<int>();
        var axisU = Perpendicular(capNormal);
        var axisV = Vector3.Cross(capNormal, axisU);
        Vector2 Project(int p) => new(Vector3.Dot(positions[p], axisU), Vector3.Dot(positions[p], axisV));

        var areas = loops.Select(l => SignedArea(l, Project)).ToList();
        int biggest = 0;
        for (int i = 1; i < areas.Count; i++)
            if (MathF.Abs(areas[i]) > MathF.Abs(areas[biggest])) biggest = i;
        float outlineSign = areas[biggest] >= 0f ? 1f : -1f;
        // Mirror the plane when needed, so outlines run counter-clockwise.
        Vector2 P(int p)
        {
            var q = Project(p);
            return outlineSign > 0f ? q : new Vector2(q.X, -q.Y);
        }

        var outlines = new List<int>();
        var holes = new List<int>();
        for (int i = 0; i < loops.Count; i++)
        {
            if (MathF.Abs(areas[i]) < 1e-12f) continue;
            if (areas[i] * outlineSign > 0f) outlines.Add(i);
            else holes.Add(i);
        }
        var holesOf = outlines.ToDictionary(o => o, _ => new List<int>());
        foreach (int h in holes)
        {
            var probe = P(loops[h][0]);
            int best = -1;
            foreach (int o in outlines)
            {
                if (!Inside(loops[o], P, probe)) continue;
                if (best < 0 || MathF.Abs(areas[o]) < MathF.Abs(areas[best])) best = o;
            }
            if (best >= 0) holesOf[best].Add(h);
        }

        foreach (int o in outlines)
        {
            var polygon = new List<int>(loops[o]);
            foreach (int h in holesOf[o].OrderByDescending(h => loops[h].Max(p => P(p).X)))
                Bridge(polygon, loops[h], P);
            EarClip(polygon, P, positions, capNormal, result);
        }
        return result;
    }

    static Vector3 Perpendicular(Vector3 n)
    {
        var other = MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Cross(other, n).SafeNormalize();
    }

    static float SignedArea(List<int> loop, Func<int, Vector2> p)
    {
        float area = 0f;
        for (int i = 0; i < loop.Count; i++)
        {
            var a = p(loop[i]);
            var b = p(loop[(i + 1) % loop.Count]);
            area += a.X * b.Y - b.X * a.Y;
        }
        return area * 0.5f;
    }

    static bool Inside(List<int> loop, Func<int, Vector2> p, Vector2 q)
    {
        bool inside = false;
        for (int i = 0, j = loop.Count - 1; i < loop.Count; j = i++)
        {
            var a = p(loop[i]);
            var b = p(loop[j]);
            if ((a.Y > q.Y) != (b.Y > q.Y) && q.X < (b.X - a.X) * (q.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>Joins a hole into the polygon through its rightmost point and a point of the polygon it can see.</summary>
    static void Bridge(List<int> polygon, List<int> hole, Func<int, Vector2> p)
    {
        int mi = 0;
        for (int i = 1; i < hole.Count; i++)
            if (p(hole[i]).X > p(hole[mi]).X) mi = i;
        var m = p(hole[mi]);

        // Nearest crossing of the ray from m towards +x with a polygon edge.
        float bestX = float.PositiveInfinity;
        int bestVertex = -1;
        for (int i = 0; i < polygon.Count; i++)
        {
            var a = p(polygon[i]);
            var b = p(polygon[(i + 1) % polygon.Count]);
            if ((a.Y > m.Y) == (b.Y > m.Y) && a.Y != m.Y && b.Y != m.Y) continue;
            if (a.Y == b.Y)
            {
                if (a.Y != m.Y) continue;
                float x0 = MathF.Min(a.X, b.X);
                if (x0 >= m.X && x0 < bestX)
                {
                    bestX = x0;
                    bestVertex = a.X < b.X ? i : (i + 1) % polygon.Count;
                }
                continue;
            }
            float x = a.X + (m.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y);
            if (x < m.X || x >= bestX) continue;
            bestX = x;
            bestVertex = a.X > b.X ? i : (i + 1) % polygon.Count;
        }
        if (bestVertex < 0)
        {
            // No edge to the right: join to the nearest polygon point.
            float best = float.PositiveInfinity;
            for (int i = 0; i < polygon.Count; i++)
            {
                float d = Vector2.DistanceSquared(p(polygon[i]), m);
                if (d < best)
                {
                    best = d;
                    bestVertex = i;
                }
            }
        }
        else
        {
            // A reflex polygon point inside the triangle (m, crossing, candidate) would block the view:
            // take the one closest in angle to the ray instead.
            var inter = new Vector2(bestX, m.Y);
            var cand = p(polygon[bestVertex]);
            float bestCos = -2f;
            int blocked = -1;
            for (int i = 0; i < polygon.Count; i++)
            {
                if (i == bestVertex) continue;
                var q = p(polygon[i]);
                if (q == cand) continue;
                var prev = p(polygon[(i + polygon.Count - 1) % polygon.Count]);
                var nextP = p(polygon[(i + 1) % polygon.Count]);
                if (Cross(prev, q, nextP) > 0f) continue; // convex
                if (!InTriangle(q, m, inter, cand)) continue;
                var dir = q - m;
                float len = dir.Length();
                if (len < 1e-12f) continue;
                float cos = dir.X / len;
                if (cos > bestCos)
                {
                    bestCos = cos;
                    blocked = i;
                }
            }
            if (blocked >= 0) bestVertex = blocked;
        }

        // ... P, M, round the hole, M, P, ...
        var splice = new List<int>(hole.Count + 2);
        for (int k = 0; k <= hole.Count; k++) splice.Add(hole[(mi + k) % hole.Count]);
        splice.Add(polygon[bestVertex]);
        polygon.InsertRange(bestVertex + 1, splice);
    }

    static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(a, b, q), d2 = Cross(b, c, q), d3 = Cross(c, a, q);
        bool neg = d1 < 0f || d2 < 0f || d3 < 0f;
        bool pos = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(neg && pos);
    }

    /// <summary>
    /// Ear clipping of one counter-clockwise polygon. Its triangles keep the polygon's winding; the
    /// whole set is turned round at the end if its summed normal points away from the cap's normal
    /// (one decision per polygon, so thin triangles never come out wound the other way).
    /// </summary>
    static void EarClip(List<int> polygon, Func<int, Vector2> p, List<Vector3> positions, Vector3 capNormal, List<int> result)
    {
        var own = new List<int>();
        EarClip(polygon, p, own);
        var sum = Vector3.Zero;
        for (int t = 0; t < own.Count; t += 3)
            sum += Vector3.Cross(positions[own[t + 1]] - positions[own[t]], positions[own[t + 2]] - positions[own[t]]);
        bool flip = Vector3.Dot(sum, capNormal) < 0f;
        for (int t = 0; t < own.Count; t += 3)
        {
            result.Add(own[t]);
            result.Add(flip ? own[t + 2] : own[t + 1]);
            result.Add(flip ? own[t + 1] : own[t + 2]);
        }
    }

    static void EarClip(List<int> polygon, Func<int, Vector2> p, List<int> result)
    {
        var ring = new List<int>(polygon);
        var pts = ring.Select(p).ToList();
        int guard = ring.Count * ring.Count + 8;
        while (ring.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < ring.Count; i++)
            {
                int ip = (i + ring.Count - 1) % ring.Count, inext = (i + 1) % ring.Count;
                var a = pts[ip];
                var b = pts[i];
                var c = pts[inext];
                float turn = Cross(a, b, c);
                if (turn <= 0f) continue;
                bool empty = true;
                for (int k = 0; k < ring.Count; k++)
                {
                    if (k == ip || k == i || k == inext) continue;
                    var q = pts[k];
                    if (q == a || q == b || q == c) continue;
                    if (InTriangle(q, a, b, c))
                    {
                        empty = false;
                        break;
                    }
                }
                if (!empty) continue;
                Emit(ring[ip], ring[i], ring[inext], result);
                ring.RemoveAt(i);
                pts.RemoveAt(i);
                clipped = true;
                break;
            }
            if (clipped) continue;
            // Nothing clips cleanly (points in a line, touching loops): drop the flattest corner.
            int flat = 0;
            float least = float.PositiveInfinity;
            for (int i = 0; i < ring.Count; i++)
            {
                float turn = MathF.Abs(Cross(pts[(i + ring.Count - 1) % ring.Count], pts[i], pts[(i + 1) % ring.Count]));
                if (turn < least)
                {
                    least = turn;
                    flat = i;
                }
            }
            Emit(ring[(flat + ring.Count - 1) % ring.Count], ring[flat], ring[(flat + 1) % ring.Count], result);
            ring.RemoveAt(flat);
            pts.RemoveAt(flat);
        }
        if (ring.Count == 3) Emit(ring[0], ring[1], ring[2], result);
    }

    static void Emit(int a, int b, int c, List<int> result)
    {
        result.Add(a);
        result.Add(b);
        result.Add(c);
    }
}
