/*
 * Holds a mesh as parallel per-vertex arrays plus one index list per sub-mesh, and derives
 * normals, tangents and bounds from them. Array setters keep the caller's array and getters hand
 * it back, so an edit in place shows up here but moves version only through MarkChanged. Vertices
 * go in before triangles, because indices are checked against the vertices present at that moment.
 * After a change of shape the order is RecalculateNormals, then RecalculateTangents, which reads
 * the normals; RecalculateBounds needs only the positions.
 */
using System.Numerics;

namespace Zentopo.Engine;

/// <summary>
/// Triangle mesh data the game can read and write. Triangles wind clockwise seen from the front
/// (left-handed), so a face's normal is cross(b - a, c - a). Every change bumps
/// <see cref="version"/>; the renderer uploads a mesh only when its version moved.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector4[] _tangents = Array.Empty<Vector4>();
    Vector2[] _uv = Array.Empty<Vector2>();
    Vector2[] _uv2 = Array.Empty<Vector2>();
    Color[] _colors = Array.Empty<Color>();
    /// <summary>
    /// Starts with one empty list, so a new mesh already has sub-mesh 0 to read or replace.
    /// </summary>
    readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };
    Bounds _bounds;

    public Mesh()
    {
        name = "Mesh";
    }

    /// <summary>Moves whenever the data changes.</summary>
    public int version { get; private set; }

    /// <summary>Hint that the mesh changes often (the renderer keeps its buffers dynamic).</summary>
    public bool isDynamic { get; private set; }
    public void MarkDynamic() => isDynamic = true;

    /// <summary>Tells the renderer the arrays were edited in place.</summary>
    public void MarkChanged() => version++;

    public int vertexCount => _vertices.Length;

    /// <summary>The vertex array itself (not a copy): edit it, then assign it back or call MarkChanged.</summary>
    public Vector3[] vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? Array.Empty<Vector3>();
            version++;
        }
    }

    public Vector3[] normals
    {
        get => _normals;
        set
        {
            _normals = value ?? Array.Empty<Vector3>();
            version++;
        }
    }

    public Vector4[] tangents
    {
        get => _tangents;
        set
        {
            _tangents = value ?? Array.Empty<Vector4>();
            version++;
        }
    }

    public Vector2[] uv
    {
        get => _uv;
        set
        {
            _uv = value ?? Array.Empty<Vector2>();
            version++;
        }
    }

    public Vector2[] uv2
    {
        get => _uv2;
        set
        {
            _uv2 = value ?? Array.Empty<Vector2>();
            version++;
        }
    }

    public Color[] colors
    {
        get => _colors;
        set
        {
            _colors = value ?? Array.Empty<Color>();
            version++;
        }
    }

    /// <summary>All triangles of every sub-mesh, concatenated (set: one sub-mesh).</summary>
    public int[] triangles
    {
        get
        {
            // A single sub-mesh returns its stored array, where edits reach the mesh; several
            // return a fresh joined array, where edits are lost.
            if (_subMeshes.Count == 1) return _subMeshes[0];
            return _subMeshes.SelectMany(s => s).ToArray();
        }
        set
        {
            _subMeshes.Clear();
            _subMeshes.Add(Validate(value ?? Array.Empty<int>()));
            version++;
        }
    }

    public int subMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            // Zero or a negative count becomes 1. Growing appends empty sub-meshes; shrinking
            // drops the last ones with their triangles.
            int n = Math.Max(1, value);
            while (_subMeshes.Count < n) _subMeshes.Add(Array.Empty<int>());
            while (_subMeshes.Count > n) _subMeshes.RemoveAt(_subMeshes.Count - 1);
            version++;
        }
    }

    /// <summary>
    /// The cast to uint turns a negative index into a huge one (-1 becomes 4294967295), so one
    /// comparison rejects both ends of the range.
    /// </summary>
    public int[] GetTriangles(int subMesh) => (uint)subMesh < (uint)_subMeshes.Count ? _subMeshes[subMesh] : Array.Empty<int>();

    public void SetTriangles(int[] tris, int subMesh)
    {
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh));
        // Writing past the end fills the gap with empty sub-meshes: index 3 on a new mesh leaves 1
        // and 2 empty. The subMeshCount setter moves version as well, so compare versions for
        // difference, not for a step of one.
        if (subMesh >= _subMeshes.Count) subMeshCount = subMesh + 1;
        _subMeshes[subMesh] = Validate(tris ?? Array.Empty<int>());
        version++;
    }

    public void SetTriangles(List<int> tris, int subMesh) => SetTriangles(tris.ToArray(), subMesh);
    public void SetVertices(List<Vector3> v) => vertices = v.ToArray();
    public void SetNormals(List<Vector3> n) => normals = n.ToArray();
    public void SetUVs(int channel, List<Vector2> uvs)
    {
        if (channel == 0) uv = uvs.ToArray();
        else uv2 = uvs.ToArray();
    }

    public void SetColors(List<Color> c) => colors = c.ToArray();

    /// <summary>
    /// Checks the indices against the current vertices (4 vertices allow 0 to 3) and returns the
    /// same array, not a copy.
    /// </summary>
    int[] Validate(int[] tris)
    {
        if (tris.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': triangle index count {tris.Length} is not a multiple of 3.");
        int n = _vertices.Length;
        foreach (int i in tris)
            if ((uint)i >= (uint)n) throw new ArgumentException($"Mesh '{name}': triangle index {i} is outside the {n} vertices.");
        return tris;
    }

    /// <summary>
    /// Swaps in empty arrays instead of wiping the old ones, so arrays a caller still holds keep
    /// their contents.
    /// </summary>
    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _tangents = Array.Empty<Vector4>();
        _uv = Array.Empty<Vector2>();
        _uv2 = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        _subMeshes.Clear();
        _subMeshes.Add(Array.Empty<int>());
        _bounds = default;
        version++;
    }

    /// <summary>
    /// New vertices leave this box as it was until it is assigned or RecalculateBounds runs.
    /// </summary>
    public Bounds bounds
    {
        get => _bounds;
        set => _bounds = value;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            _bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        _bounds.SetMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area-weighted); vertices shared by index only.</summary>
    public void RecalculateNormals()
    {
        // When the lengths match, the current normals array is overwritten in place, including for
        // anyone who got it from the getter. It is zeroed first because the loop adds to it.
        var n = _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        Array.Clear(n);
        foreach (var tris in _subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                // Left unnormalized on purpose: its length is twice the triangle's area, which
                // gives large triangles more weight. For (0,0,0), (0,0,1), (1,0,0) it is (0,1,0),
                // length 1 for area 0.5.
                var fn = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += fn;
                n[b] += fn;
                n[c] += fn;
            }
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].SafeNormalize();
        _normals = n;
        version++;
    }

    /// <summary>
    /// Per-vertex sums that mean something only within one RecalculateTangents call; two calls on
    /// the same mesh must not overlap.
    /// </summary>
    Vector3[] _tanScratch = Array.Empty<Vector3>();
    Vector3[] _bitScratch = Array.Empty<Vector3>();

    public void RecalculateTangents()
    {
        int count = _vertices.Length;
        // Without a uv and a normal for each vertex there is nothing to solve, so all tangents get
        // the same placeholder along +x.
        if (_uv.Length != count || _normals.Length != count)
        {
            _tangents = new Vector4[count];
            for (int i = 0; i < count; i++) _tangents[i] = new Vector4(1, 0, 0, 1);
            version++;
            return;
        }
        // Scratch and result arrays are kept between calls: a mesh morphed every frame allocates nothing.
        if (_tanScratch.Length != count)
        {
            _tanScratch = new Vector3[count];
            _bitScratch = new Vector3[count];
        }
        var tan = _tanScratch;
        var bit = _bitScratch;
        Array.Clear(tan);
        Array.Clear(bit);
        foreach (var tris in _subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var e1 = _vertices[b] - _vertices[a];
                var e2 = _vertices[c] - _vertices[a];
                var d1 = _uv[b] - _uv[a];
                var d2 = _uv[c] - _uv[a];
                float r = d1.X * d2.Y - d2.X * d1.Y;
                // r is twice the signed uv area. Near zero the uv mapping cannot be inverted, so
                // the triangle adds nothing.
                if (MathF.Abs(r) < 1e-12f) continue;
                r = 1f / r;
                // Solves for the directions in which u and v grow. Edges (1,0,0) and (0,1,0) with
                // uv steps (1,0) and (0,1) give t = (1,0,0) and bt = (0,1,0).
                var t = (e1 * d2.Y - e2 * d1.Y) * r;
                var bt = (e2 * d1.X - e1 * d2.X) * r;
                tan[a] += t; tan[b] += t; tan[c] += t;
                bit[a] += bt; bit[b] += bt; bit[c] += bt;
            }
        }
        var result = _tangents.Length == count ? _tangents : new Vector4[count];
        for (int i = 0; i < count; i++)
        {
            var nrm = _normals[i];
            // Removes the part along the normal, so the tangent lies in the surface.
            var t = (tan[i] - nrm * Vector3.Dot(nrm, tan[i])).SafeNormalize();
            // With no usable tangent, any perpendicular serves. UnitX replaces UnitY when the
            // normal is nearly vertical, as the cross product of parallel vectors is zero.
            if (t == Vector3.Zero) t = Vector3.Cross(nrm, MathF.Abs(nrm.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX).SafeNormalize();
            // w tells mirrored uv apart: with normal (0,0,1) and bitangent (0,1,0), tangent
            // (1,0,0) gives 1 and (-1,0,0) gives -1.
            float w = Vector3.Dot(Vector3.Cross(nrm, t), bit[i]) < 0f ? -1f : 1f;
            result[i] = new Vector4(t, w);
        }
        _tangents = result;
        version++;
    }

    /// <summary>A deep copy of the mesh data.</summary>
    public Mesh Copy()
    {
        var m = new Mesh
        {
            name = name,
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _tangents = (Vector4[])_tangents.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _uv2 = (Vector2[])_uv2.Clone(),
            _colors = (Color[])_colors.Clone(),
            _bounds = _bounds,
        };
        // A new Mesh brings its own empty sub-mesh, which would otherwise stay at index 0 and
        // shift the copied ones.
        m._subMeshes.Clear();
        foreach (var s in _subMeshes) m._subMeshes.Add((int[])s.Clone());
        m.version++;
        return m;
    }
}
