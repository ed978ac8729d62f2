using System.Numerics;

namespace Zentopo.Engine.Shattering;

/// <summary>
/// How a hull is built from a mesh. Both kinds split the same way; they differ in how vertices are
/// welded into one solid: the fast kind merges positions closer than a small tolerance of the mesh's
/// size, the legacy kind only positions that are exactly equal.
/// </summary>
public enum HullKind
{
    Fast = 0,
    Legacy = 1,
}

/// <summary>
/// A closed mesh in a form that can be cut by a plane into two closed parts. Vertices are welded by
/// position, so a mesh with normal or uv seams is still one solid; each corner keeps its own normal,
/// tangent, uv and colour. A cut fills the outline loops on the plane (concave ones and loops inside
/// loops, such as the ring of a bowl cut across) with triangulated caps whose tangents and uvs come
/// from a <see cref="CutFaceMapper"/>.
/// </summary>
public sealed class ShatterHull
{
    struct Corner
    {
        public int Position;
        public Vector3 Normal;
        public Vector4 Tangent;
        public Vector2 Uv;
        public Color Color;
    }

    readonly List<Vector3> _positions;
    readonly List<Corner> _corners;
    readonly List<int> _triangles;
    readonly List<int> _subMeshOf;
    readonly bool _hasColors;
    readonly float _tolerance;
    int _subMeshCount;

    ShatterHull(List<Vector3> positions, List<Corner> corners, List<int> triangles, List<int> subMeshOf, int subMeshCount, bool hasColors, float tolerance, int capSubMesh)
    {
        _positions = positions;
        _corners = corners;
        _triangles = triangles;
        _subMeshOf = subMeshOf;
        _subMeshCount = subMeshCount;
        _hasColors = hasColors;
        _tolerance = tolerance;
        CapSubMesh = capSubMesh;
    }

    /// <summary>The sub-mesh the caps of later cuts go to (raised to a new sub-mesh when past the last).</summary>
    public int CapSubMesh { get; set; }

    /// <summary>No triangles: nothing of the solid lies on this side.</summary>
    public bool IsEmpty => _triangles.Count == 0;

    public int TriangleCount => _triangles.Count / 3;

    /// <summary>Moves every point of the solid by <paramref name="offset"/> (the hull of a piece whose origin moved).</summary>
    public void Translate(Vector3 offset)
    {
        for (int i = 0; i < _positions.Count; i++) _positions[i] += offset;
    }

    /// <summary>
    /// The hull of a mesh. Triangles whose corners weld onto fewer than three positions are dropped.
    /// </summary>
    public static ShatterHull FromMesh(Mesh mesh, HullKind kind = HullKind.Fast, int capSubMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var src = mesh.vertices;
        var normals = mesh.normals;
        var tangents = mesh.tangents;
        var uvs = mesh.uv;
        var colors = mesh.colors;
        bool hasColors = colors.Length == src.Length && src.Length > 0;
        float size = 0f;
        if (src.Length > 0)
        {
            Vector3 min = src[0], max = src[0];
            foreach (var v in src)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            var d = max - min;
            size = MathF.Max(d.X, MathF.Max(d.Y, d.Z));
        }
        float weld = kind == HullKind.Fast ? MathF.Max(size, 1e-6f) * 1e-5f : 0f;
        var positions = new List<Vector3>();
        var byKey = new Dictionary<(long, long, long), int>();
        var byExact = new Dictionary<Vector3, int>();
        var positionOf = new int[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            var p = src[i];
            int id;
            if (weld > 0f)
            {
                var key = ((long)MathF.Round(p.X / weld), (long)MathF.Round(p.Y / weld), (long)MathF.Round(p.Z / weld));
                if (!byKey.TryGetValue(key, out id))
                {
                    id = positions.Count;
                    positions.Add(p);
                    byKey[key] = id;
                }
            }
            else if (!byExact.TryGetValue(p, out id))
            {
                id = positions.Count;
                positions.Add(p);
                byExact[p] = id;
            }
            positionOf[i] = id;
        }
        var corners = new List<Corner>(src.Length);
        for (int i = 0; i < src.Length; i++)
        {
            corners.Add(new Corner
            {
                Position = positionOf[i],
                Normal = i < normals.Length ? normals[i] : Vector3.Zero,
                Tangent = i < tangents.Length ? tangents[i] : new Vector4(1f, 0f, 0f, 1f),
                Uv = i < uvs.Length ? uvs[i] : Vector2.Zero,
                Color = hasColors ? colors[i] : Color.white,
            });
        }
        var triangles = new List<int>();
        var subMeshOf = new List<int>();
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                int pa = positionOf[a], pb = positionOf[b], pc = positionOf[c];
                if (pa == pb || pb == pc || pa == pc) continue;
                triangles.Add(a);
                triangles.Add(b);
                triangles.Add(c);
                subMeshOf.Add(s);
            }
        }
        return new ShatterHull(positions, corners, triangles, subMeshOf, Math.Max(1, mesh.subMeshCount), hasColors, MathF.Max(size, 1e-6f) * 1e-5f, capSubMesh);
    }

    /// <summary>
    /// Cuts the hull by the plane through <paramref name="point"/> with <paramref name="normal"/> (local
    /// space). <paramref name="a"/> is the part on the side the normal points into, <paramref name="b"/>
    /// the other; either may be empty. With <paramref name="fillCut"/> each part is closed by caps over
    /// its outline loops on the plane, mapped by <paramref name="mapper"/> (plain planar uvs without one).
    /// </summary>
    public void Split(Vector3 point, Vector3 normal, bool fillCut, CutFaceMapper? mapper, out ShatterHull a, out ShatterHull b)
    {
        var n = normal.SafeNormalize();
        var work = new SplitWork(this, point, n);
        work.Classify();
        a = work.Build(true, fillCut, mapper);
        b = work.Build(false, fillCut, mapper);
    }

    /// <summary>How far the hull reaches on each side of a plane: the least and the greatest signed distance of its points.</summary>
    public (float below, float above) Reach(Vector3 point, Vector3 normal)
    {
        var n = normal.SafeNormalize();
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        foreach (var p in _positions)
        {
            float d = Vector3.Dot(p - point, n);
            lo = MathF.Min(lo, d);
            hi = MathF.Max(hi, d);
        }
        return _positions.Count == 0 ? (0f, 0f) : (lo, hi);
    }

    /// <summary>The hull as a mesh: its corners, their attributes and its sub-meshes, with bounds.</summary>
    public Mesh ToMesh(string name = "Hull")
    {
        var used = new int[_corners.Count];
        Array.Fill(used, -1);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var tangents = new List<Vector4>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var perSub = new List<int>[_subMeshCount];
        for (int s = 0; s < perSub.Length; s++) perSub[s] = new List<int>();
        for (int t = 0; t < _triangles.Count; t++)
        {
            int c = _triangles[t];
            if (used[c] < 0)
            {
                used[c] = vertices.Count;
                var corner = _corners[c];
                vertices.Add(_positions[corner.Position]);
                normals.Add(corner.Normal);
                tangents.Add(corner.Tangent);
                uvs.Add(corner.Uv);
                colors.Add(corner.Color);
            }
            perSub[_subMeshOf[t / 3]].Add(used[c]);
        }
        var mesh = new Mesh { name = name };
        mesh.vertices = vertices.ToArray();
        mesh.normals = normals.ToArray();
        mesh.tangents = tangents.ToArray();
        mesh.uv = uvs.ToArray();
        if (_hasColors) mesh.colors = colors.ToArray();
        mesh.subMeshCount = perSub.Length;
        for (int s = 0; s < perSub.Length; s++) mesh.SetTriangles(perSub[s].ToArray(), s);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>One cut in progress: the shared new points on cut edges and the triangles of each side.</summary>
    sealed class SplitWork
    {
        readonly ShatterHull _hull;
        readonly Vector3 _point, _normal;
        readonly List<Vector3> _positions;
        readonly List<Corner> _corners;
        readonly List<float> _distance = new();
        readonly Dictionary<(int, int), int> _edgePosition = new();
        readonly Dictionary<(int, int), int> _edgeCorner = new();
        readonly List<int> _trisA = new(), _trisB = new();
        readonly List<int> _subA = new(), _subB = new();
        Vector2[]? _uvA, _uvB;
        Vector4[]? _tanA, _tanB;
        Dictionary<int, int>? _mapIndex;

        public SplitWork(ShatterHull hull, Vector3 point, Vector3 normal)
        {
            _hull = hull;
            _point = point;
            _normal = normal;
            _positions = new List<Vector3>(hull._positions);
            _corners = new List<Corner>(hull._corners);
            foreach (var p in _positions) _distance.Add(Snap(Vector3.Dot(p - point, normal)));
        }

        float Snap(float d) => MathF.Abs(d) <= _hull._tolerance ? 0f : d;

        public void Classify()
        {
            var tris = _hull._triangles;
            Span<int> poly = stackalloc int[4];
            for (int t = 0; t < tris.Count; t += 3)
            {
                int sub = _hull._subMeshOf[t / 3];
                int c0 = tris[t], c1 = tris[t + 1], c2 = tris[t + 2];
                float d0 = _distance[_corners[c0].Position], d1 = _distance[_corners[c1].Position], d2 = _distance[_corners[c2].Position];
                bool anyPos = d0 > 0f || d1 > 0f || d2 > 0f;
                bool anyNeg = d0 < 0f || d1 < 0f || d2 < 0f;
                if (!anyPos && !anyNeg)
                {
                    // A face lying in the plane belongs to the side it closes.
                    var p0 = _positions[_corners[c0].Position];
                    var face = Vector3.Cross(_positions[_corners[c1].Position] - p0, _positions[_corners[c2].Position] - p0);
                    Add(Vector3.Dot(face, _normal) < 0f, c0, c1, c2, sub);
                    continue;
                }
                if (!anyNeg)
                {
                    Add(true, c0, c1, c2, sub);
                    continue;
                }
                if (!anyPos)
                {
                    Add(false, c0, c1, c2, sub);
                    continue;
                }
                for (int side = 0; side < 2; side++)
                {
                    bool wantA = side == 0;
                    int count = 0;
                    int[] cs = [c0, c1, c2];
                    float[] ds = [d0, d1, d2];
                    for (int i = 0; i < 3; i++)
                    {
                        int j = (i + 1) % 3;
                        float di = ds[i], dj = ds[j];
                        bool keep = wantA ? di >= 0f : di <= 0f;
                        if (keep) poly[count++] = cs[i];
                        if ((di > 0f && dj < 0f) || (di < 0f && dj > 0f)) poly[count++] = EdgeCorner(cs[i], cs[j], di, dj);
                    }
                    for (int k = 1; k + 1 < count; k++) Add(wantA, poly[0], poly[k], poly[k + 1], sub);
                }
            }
        }

        void Add(bool toA, int a, int b, int c, int sub)
        {
            var list = toA ? _trisA : _trisB;
            list.Add(a);
            list.Add(b);
            list.Add(c);
            (toA ? _subA : _subB).Add(sub);
        }

        /// <summary>The corner where the edge from corner i to corner j meets the plane, shared by both triangles of the edge.</summary>
        int EdgeCorner(int ci, int cj, float di, float dj)
        {
            var key = ci < cj ? (ci, cj) : (cj, ci);
            if (_edgeCorner.TryGetValue(key, out int existing)) return existing;
            var a = _corners[ci];
            var b = _corners[cj];
            float t = di / (di - dj);
            var pkey = a.Position < b.Position ? (a.Position, b.Position) : (b.Position, a.Position);
            if (!_edgePosition.TryGetValue(pkey, out int pos))
            {
                // Always from the lower position id, so both corners of a seam land on one point.
                var (lo, hi, dlo, dhi) = a.Position < b.Position ? (a.Position, b.Position, di, dj) : (b.Position, a.Position, dj, di);
                float tp = dlo / (dlo - dhi);
                pos = _positions.Count;
                var p = Vector3.Lerp(_positions[lo], _positions[hi], tp);
                p -= _normal * Vector3.Dot(p - _point, _normal);
                _positions.Add(p);
                _distance.Add(0f);
                _edgePosition[pkey] = pos;
            }
            var corner = new Corner
            {
                Position = pos,
                Normal = Vector3.Lerp(a.Normal, b.Normal, t).SafeNormalize(),
                Tangent = Vector4.Lerp(a.Tangent, b.Tangent, t),
                Uv = Vector2.Lerp(a.Uv, b.Uv, t),
                Color = Color.Lerp(a.Color, b.Color, t),
            };
            int id = _corners.Count;
            _corners.Add(corner);
            _edgeCorner[key] = id;
            return id;
        }

        public ShatterHull Build(bool sideA, bool fillCut, CutFaceMapper? mapper)
        {
            var tris = new List<int>(sideA ? _trisA : _trisB);
            var subs = new List<int>(sideA ? _subA : _subB);
            int subCount = _hull._subMeshCount;
            if (fillCut && tris.Count > 0)
            {
                var loops = OutlineLoops(tris);
                if (loops.Count > 0)
                {
                    var capNormal = sideA ? -_normal : _normal;
                    var capTris = CapTriangulator.Triangulate(loops, _positions, capNormal);
                    if (capTris.Count > 0)
                    {
                        EnsureMapped(mapper);
                        int capSub = Math.Max(0, _hull.CapSubMesh);
                        subCount = Math.Max(subCount, capSub + 1);
                        var capCorner = new Dictionary<int, int>();
                        foreach (int p in capTris)
                        {
                            if (!capCorner.TryGetValue(p, out int c))
                            {
                                int k = _mapIndex!.TryGetValue(p, out int found) ? found : -1;
                                c = _corners.Count;
                                _corners.Add(new Corner
                                {
                                    Position = p,
                                    Normal = capNormal,
                                    Tangent = k >= 0 ? (sideA ? _tanA! : _tanB!)[k] : new Vector4(1f, 0f, 0f, 1f),
                                    Uv = k >= 0 ? (sideA ? _uvA! : _uvB!)[k] : Vector2.Zero,
                                    Color = Color.white,
                                });
                                capCorner[p] = c;
                            }
                            tris.Add(c);
                        }
                        for (int i = 0; i < capTris.Count / 3; i++) subs.Add(capSub);
                    }
                }
            }
            return Compact(tris, subs, subCount);
        }

        /// <summary>Calls the mapper once per cut with every outline point of both sides.</summary>
        void EnsureMapped(CutFaceMapper? mapper)
        {
            if (_mapIndex is not null) return;
            _mapIndex = new Dictionary<int, int>();
            var points = new List<Vector3>();
            foreach (var list in new[] { _trisA, _trisB })
                foreach (var loop in OutlineLoops(list))
                    foreach (int p in loop)
                        if (_mapIndex.TryAdd(p, points.Count)) points.Add(_positions[p]);
            var pts = points.ToArray();
            _uvA = new Vector2[pts.Length];
            _uvB = new Vector2[pts.Length];
            _tanA = new Vector4[pts.Length];
            _tanB = new Vector4[pts.Length];
            if (mapper is not null) mapper.Map(pts, _normal, _tanA, _tanB, _uvA, _uvB);
            else CutFaceMapper.Planar(pts, _normal, Vector2.Zero, Vector2.One, _tanA, _tanB, _uvA, _uvB);
        }

        /// <summary>
        /// The loops of the side's open edges that lie on the plane, as position ids, each running the
        /// way its cap must wind (opposite to the side's own triangles along that edge).
        /// </summary>
        List<List<int>> OutlineLoops(List<int> tris)
        {
            var net = new Dictionary<(int, int), int>();
            for (int t = 0; t < tris.Count; t += 3)
            {
                for (int i = 0; i < 3; i++)
                {
                    int u = _corners[tris[t + i]].Position, v = _corners[tris[t + (i + 1) % 3]].Position;
                    if (net.TryGetValue((v, u), out int back) && back > 0)
                    {
                        if (back == 1) net.Remove((v, u));
                        else net[(v, u)] = back - 1;
                    }
                    else net[(u, v)] = net.GetValueOrDefault((u, v)) + 1;
                }
            }
            // Cap edges run against the open edges: from v to u.
            var next = new Dictionary<int, List<int>>();
            foreach (var ((u, v), count) in net)
            {
                if (_distance[u] != 0f || _distance[v] != 0f) continue; // an open edge off the plane: the mesh was not closed
                for (int k = 0; k < count; k++)
                {
                    if (!next.TryGetValue(v, out var outs)) next[v] = outs = new List<int>();
                    outs.Add(u);
                }
            }
            var loops = new List<List<int>>();
            var starts = next.Keys.OrderBy(k => k).ToList();
            foreach (int start in starts)
            {
                while (next.TryGetValue(start, out var outs) && outs.Count > 0)
                {
                    var loop = new List<int> { start };
                    int at = start;
                    while (true)
                    {
                        if (!next.TryGetValue(at, out var o) || o.Count == 0) break;
                        int to = o[^1];
                        o.RemoveAt(o.Count - 1);
                        if (to == start) break;
                        loop.Add(to);
                        at = to;
                        if (loop.Count > _positions.Count) break;
                    }
                    if (loop.Count >= 3) loops.Add(loop);
                }
            }
            return loops;
        }

        ShatterHull Compact(List<int> tris, List<int> subs, int subCount)
        {
            var cornerMap = new Dictionary<int, int>();
            var positionMap = new Dictionary<int, int>();
            var positions = new List<Vector3>();
            var corners = new List<Corner>();
            var outTris = new List<int>(tris.Count);
            foreach (int c in tris)
            {
                if (!cornerMap.TryGetValue(c, out int nc))
                {
                    var corner = _corners[c];
                    if (!positionMap.TryGetValue(corner.Position, out int np))
                    {
                        np = positions.Count;
                        positions.Add(_positions[corner.Position]);
                        positionMap[corner.Position] = np;
                    }
                    corner.Position = np;
                    nc = corners.Count;
                    corners.Add(corner);
                    cornerMap[c] = nc;
                }
                outTris.Add(nc);
            }
            return new ShatterHull(positions, corners, outTris, new List<int>(subs), subCount, _hull._hasColors, _hull._tolerance, _hull.CapSubMesh);
        }
    }
}
