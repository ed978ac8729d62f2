/*
 * Turns an engine mesh into raylib meshes, one per sub-mesh, each with vertex arrays in main
 * memory and buffers on the GPU. Upload first settles the normals, then tries to rewrite the
 * previous handle in place, and otherwise releases it and builds new parts. For each sub-mesh,
 * Plan picks a layout and Fill writes the arrays by it. The two share the remap tables, which hold
 * one sub-mesh at a time, so Fill must follow the Plan call for its own sub-mesh.
 */
using System.Numerics;
using Zentopo.Engine;
using RlMesh = Raylib_cs.Mesh;

namespace Zentopo.Platform.Raylib;

/// <summary>A mesh on the GPU: one raylib mesh per sub-mesh (an empty sub-mesh has no vertices).</summary>
internal sealed class GpuMesh(RlMesh[] parts, bool dynamic)
{
    /// <summary>
    /// Indexed by sub-mesh. Elements are rewritten in place on an update and reset to default on
    /// release.
    /// </summary>
    public readonly RlMesh[] Parts = parts;
    public readonly bool Dynamic = dynamic;
}

/// <summary>
/// Copies engine meshes into raylib meshes. raylib indexes with 16 bits, so a sub-mesh that uses
/// more than 65,535 vertices is unrolled into plain triangles. A dynamic mesh whose layout did not
/// change is rewritten in place (no new buffers).
/// </summary>
internal sealed unsafe class RaylibMeshUploader : IGpuUploader<Mesh, GpuMesh>
{
    /// <summary>
    /// 65,536 vertices still fit 16-bit indices, because the highest index is then 65,535.
    /// </summary>
    const int MaxIndexed = ushort.MaxValue + 1;

    /// <summary>
    /// Scratch arrays reused between uploads; they only grow, so entries past the current mesh's
    /// counts are stale.
    /// </summary>
    int[] _remap = Array.Empty<int>();
    int[] _order = Array.Empty<int>();
    Vector3[] _normals = Array.Empty<Vector3>();

    public int VersionOf(Mesh source) => source.version;

    public GpuMesh Upload(Mesh mesh, GpuMesh? previous)
    {
        var normals = NormalsOf(mesh);
        if (previous is not null)
        {
            // Both the old upload and the mesh must be dynamic. On success the caller gets the
            // same handle back; otherwise the old one is released and must not be drawn again.
            if (previous.Dynamic && mesh.isDynamic && TryUpdate(mesh, previous, normals)) return previous;
            Release(previous);
        }
        var parts = new RlMesh[mesh.subMeshCount];
        for (int s = 0; s < parts.Length; s++)
        {
            var tris = mesh.GetTriangles(s);
            // An empty sub-mesh keeps a default part, whose VertexCount of 0 tells Release and
            // TryUpdate to skip it.
            if (tris.Length == 0 || mesh.vertexCount == 0) continue;
            var layout = Plan(mesh, tris);
            var part = new RlMesh(layout.VertexCount, tris.Length / 3);
            part.AllocVertices();
            part.AllocNormals();
            part.AllocTexCoords();
            // Colours count only when there is one per vertex; TryUpdate applies the same test.
            if (mesh.colors.Length == mesh.vertexCount) part.AllocColors();
            if (layout.Kind != LayoutKind.Unrolled) part.AllocIndices();
            // The arrays must be filled before UploadMesh, which copies them to the GPU.
            Fill(ref part, mesh, tris, layout, normals);
            Raylib_cs.Raylib.UploadMesh(ref part, mesh.isDynamic);
            parts[s] = part;
        }
        return new GpuMesh(parts, mesh.isDynamic);
    }

    public void Release(GpuMesh handle)
    {
        for (int i = 0; i < handle.Parts.Length; i++)
        {
            if (handle.Parts[i].VertexCount > 0) Raylib_cs.Raylib.UnloadMesh(handle.Parts[i]);
            // Resetting the part makes a second Release of the same handle skip it instead of
            // unloading twice.
            handle.Parts[i] = default;
        }
    }

    bool TryUpdate(Mesh mesh, GpuMesh gpu, ReadOnlySpan<Vector3> normals)
    {
        if (gpu.Parts.Length != mesh.subMeshCount) return false;
        bool hasColors = mesh.colors.Length == mesh.vertexCount && mesh.vertexCount > 0;
        // This pass only compares, for every sub-mesh, so returning false leaves nothing half
        // rewritten.
        for (int s = 0; s < gpu.Parts.Length; s++)
        {
            var tris = mesh.GetTriangles(s);
            ref var part = ref gpu.Parts[s];
            if (tris.Length == 0 || mesh.vertexCount == 0)
            {
                if (part.VertexCount != 0) return false;
                continue;
            }
            var layout = Plan(mesh, tris);
            if (part.VertexCount != layout.VertexCount || part.TriangleCount != tris.Length / 3) return false;
            // An in-place update can only write buffers that exist, so gaining or losing colours
            // or indices forces a new upload.
            if ((part.Colors != null) != hasColors || (part.Indices != null) != (layout.Kind != LayoutKind.Unrolled)) return false;
        }
        for (int s = 0; s < gpu.Parts.Length; s++)
        {
            var tris = mesh.GetTriangles(s);
            ref var part = ref gpu.Parts[s];
            if (part.VertexCount == 0) continue;
            // Planned again because the tables now hold the last sub-mesh that the first pass
            // remapped.
            var layout = Plan(mesh, tris);
            Fill(ref part, mesh, tris, layout, normals);
            int vc = part.VertexCount;
            // Sizes are in bytes: 12 for a Vector3, 8 for a Vector2, 4 for a packed colour, and 6
            // for a triangle's three 16-bit indices.
            Raylib_cs.Raylib.UpdateMeshBuffer(part, RlMesh.VboIdIndexVertices, part.Vertices, vc * 12, 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(part, RlMesh.VboIdIndexTexCoords, part.TexCoords, vc * 8, 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(part, RlMesh.VboIdIndexNormals, part.Normals, vc * 12, 0);
            if (part.Colors != null) Raylib_cs.Raylib.UpdateMeshBuffer(part, RlMesh.VboIdIndexColors, part.Colors, vc * 4, 0);
            if (part.Indices != null) Raylib_cs.Raylib.UpdateMeshBuffer(part, RlMesh.VboIdIndexIndices, part.Indices, part.TriangleCount * 6, 0);
        }
        return true;
    }

    enum LayoutKind
    {
        Identity,
        Remapped,
        Unrolled,
    }

    readonly record struct Layout(LayoutKind Kind, int VertexCount);

    /// <summary>Decides how a sub-mesh goes to the GPU; fills the remap tables for a remapped one.</summary>
    Layout Plan(Mesh mesh, int[] tris)
    {
        int n = mesh.vertexCount;
        // A lone sub-mesh that fits is copied as it stands, including vertices no triangle uses,
        // and needs no tables.
        if (mesh.subMeshCount == 1 && n <= MaxIndexed) return new Layout(LayoutKind.Identity, n);
        if (_remap.Length < n) _remap = new int[n];
        if (_order.Length < n) _order = new int[n];
        var remap = _remap.AsSpan(0, n);
        // Entries left from an earlier plan would otherwise pass for vertices already numbered.
        remap.Fill(-1);
        int count = 0;
        // Numbers vertices in order of first use: triangles 7,3,9, 9,3,4 give _order 7,3,9,4 and
        // later the indices 0,1,2, 2,1,3.
        foreach (int i in tris)
        {
            if (remap[i] >= 0) continue;
            remap[i] = count;
            _order[count++] = i;
        }
        // Unrolled gives each triangle corner its own vertex, so the count is the index count and
        // no index buffer is needed.
        return count <= MaxIndexed ? new Layout(LayoutKind.Remapped, count) : new Layout(LayoutKind.Unrolled, tris.Length);
    }

    void Fill(ref RlMesh part, Mesh mesh, int[] tris, Layout layout, ReadOnlySpan<Vector3> normals)
    {
        var pos = mesh.vertices;
        var uv = mesh.uv;
        var col = mesh.colors;
        // Without one UV per vertex, all texture coordinates become zero.
        bool hasUv = uv.Length == pos.Length;
        bool hasColors = part.Colors != null;
        var vOut = new Span<Vector3>(part.Vertices, part.VertexCount);
        var nOut = new Span<Vector3>(part.Normals, part.VertexCount);
        var tOut = new Span<Vector2>(part.TexCoords, part.VertexCount);
        var cOut = hasColors ? new Span<uint>(part.Colors, part.VertexCount) : default;
        for (int local = 0; local < part.VertexCount; local++)
        {
            int src = layout.Kind switch
            {
                LayoutKind.Identity => local,
                LayoutKind.Remapped => _order[local],
                _ => tris[local],
            };
            vOut[local] = pos[src];
            nOut[local] = normals[src];
            tOut[local] = hasUv ? uv[src] : Vector2.Zero;
            if (hasColors) cOut[local] = Pack(col[src]);
        }
        if (part.Indices == null) return;
        var iOut = new Span<ushort>(part.Indices, tris.Length);
        // The casts to ushort lose nothing, since Plan chooses an indexed layout only up to
        // MaxIndexed vertices.
        if (layout.Kind == LayoutKind.Identity)
            for (int i = 0; i < tris.Length; i++) iOut[i] = (ushort)tris[i];
        else
            for (int i = 0; i < tris.Length; i++) iOut[i] = (ushort)_remap[tris[i]];
    }

    static uint Pack(Color c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        // Red takes the lowest byte: (1, 0.5, 0, 1) gives 255, 128, 0, 255, packed as 0xFF0080FF.
        return B(c.r) | B(c.g) << 8 | B(c.b) << 16 | B(c.a) << 24;
    }

    /// <summary>The mesh's normals, or smooth ones computed here when it has none (the mesh is left alone).</summary>
    ReadOnlySpan<Vector3> NormalsOf(Mesh mesh)
    {
        int n = mesh.vertexCount;
        if (mesh.normals.Length == n) return mesh.normals;
        // A computed result lives in the shared scratch array, so it holds only until the next
        // call that computes normals.
        if (_normals.Length < n) _normals = new Vector3[n];
        var result = _normals.AsSpan(0, n);
        result.Clear();
        var v = mesh.vertices;
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                // Left unnormalized: the cross product's length is twice the triangle's area, so
                // larger triangles weigh more in the shared vertices' sums.
                var fn = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                result[a] += fn;
                result[b] += fn;
                result[c] += fn;
            }
        }
        for (int i = 0; i < n; i++) result[i] = result[i].SafeNormalize();
        return result;
    }
}
