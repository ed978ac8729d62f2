using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Tweening;

namespace Zentopo.Game.Toys.Kit;

/// <summary>
/// The mesh side of a morphing bubble, owned by the bubble component: it takes the owner's own copy
/// of its filter's mesh, keeps the loaded, shown and pushed vertices, runs the morph between them and
/// writes the shown vertices to the mesh when the owner asks (after the frame's animations), or at
/// every morph step (<see cref="WritesOnStep"/>). The owner decides the pushed shape (a function of
/// each vertex, or a mesh with the same vertices in the same order), the direction of the morph and
/// when a press is accepted.
/// </summary>
public sealed class BubbleMesh
{
    public const float MorphSeconds = 0.25f;

    readonly Component _owner;
    readonly Func<Vector3, Vector3>? _pushedShape;
    readonly Func<Mesh?>? _pushedMesh;
    readonly Func<bool> _pushed;
    readonly Action? _finished;
    readonly Action<float> _onMorph;
    bool _setUp;
    bool _isChange;
    bool _meshDirty;
    Mesh? _mesh;
    MeshFilter? _meshFilter;
    MeshRenderer? _meshRenderer;
    Vector3[] _originalVertices = Array.Empty<Vector3>();
    Vector3[] _displacedVertices = Array.Empty<Vector3>();
    Vector3[] _targetVertices = Array.Empty<Vector3>();

    /// <param name="owner">The bubble: its filter, renderer and tweens are used.</param>
    /// <param name="pushedShape">Maps a loaded vertex to its place in the pushed shape.</param>
    /// <param name="pushed">Read at every morph step: the morph runs towards the pushed shape while true, back otherwise.</param>
    /// <param name="finished">Runs when a morph has completed, before the press's own callback.</param>
    public BubbleMesh(Component owner, Func<Vector3, Vector3> pushedShape, Func<bool> pushed, Action? finished = null)
    {
        _owner = owner;
        _pushedShape = pushedShape;
        _pushed = pushed;
        _finished = finished;
        _onMorph = Step;
    }

    /// <param name="owner">The bubble: its filter, renderer and tweens are used.</param>
    /// <param name="pushedMesh">
    /// Read once at set-up: the pushed shape, with the same vertices in the same order as the loaded
    /// mesh. Vertices it lacks keep their loaded place (and a warning is logged).
    /// </param>
    /// <param name="pushed">Read at every morph step: the morph runs towards the pushed shape while true, back otherwise.</param>
    /// <param name="finished">Runs when a morph has completed, before the press's own callback.</param>
    public BubbleMesh(Component owner, Func<Mesh?> pushedMesh, Func<bool> pushed, Action? finished = null)
    {
        _owner = owner;
        _pushedMesh = pushedMesh;
        _pushed = pushed;
        _finished = finished;
        _onMorph = Step;
    }

    /// <summary>
    /// Each morph step writes the mesh at once instead of leaving it for <see cref="WriteMesh"/>, so a
    /// bubble whose object is hidden mid-morph (and so has no per-frame step) still ends in the
    /// morph's final shape.
    /// </summary>
    public bool WritesOnStep { get; init; }

    void Step(float v)
    {
        BubbleMorph.Blend(_originalVertices, _targetVertices, _displacedVertices, v, _pushed());
        _meshDirty = true;
        if (WritesOnStep) WriteMesh();
    }

    /// <summary>A morph is running.</summary>
    public bool isChange => _isChange;

    /// <summary>The bubble's own mesh, once set up (none when the owner has no mesh filter).</summary>
    public Mesh? mesh => _mesh;

    public Vector3[] originalVertices => _originalVertices;
    public Vector3[] displacedVertices => _displacedVertices;
    public Vector3[] targetVertices => _targetVertices;

    MeshRenderer? Renderer => _meshRenderer ??= _owner.GetComponent<MeshRenderer>();

    /// <summary>
    /// Once: finds the renderer and, when <paramref name="takeMesh"/>, takes the filter's own mesh,
    /// copies its vertices and builds the pushed shape from them.
    /// </summary>
    public void SetUp(bool takeMesh = true)
    {
        if (_setUp) return;
        _setUp = true;
        _meshRenderer ??= _owner.GetComponent<MeshRenderer>();
        if (!takeMesh) return;
        _meshFilter = _owner.GetComponent<MeshFilter>();
        _mesh = _meshFilter?.mesh;
        if (_mesh is null) return;
        _mesh.MarkDynamic();
        _originalVertices = (Vector3[])_mesh.vertices.Clone();
        _displacedVertices = (Vector3[])_originalVertices.Clone();
        _targetVertices = _pushedMesh is not null ? TargetFromMesh(_pushedMesh()) : TargetFromShape();
        _mesh.vertices = _displacedVertices;
    }

    Vector3[] TargetFromShape()
    {
        var target = new Vector3[_originalVertices.Length];
        for (int i = 0; i < target.Length; i++) target[i] = _pushedShape!(_originalVertices[i]);
        return target;
    }

    Vector3[] TargetFromMesh(Mesh? pushedMesh)
    {
        var target = (Vector3[])_originalVertices.Clone();
        var from = pushedMesh?.vertices ?? Array.Empty<Vector3>();
        Array.Copy(from, target, Math.Min(from.Length, target.Length));
        if (from.Length != target.Length)
            _owner.engine.Log.LogWarning($"{_owner.name}: the pushed mesh has {from.Length} vertices, the bubble {target.Length}; the bubble keeps its shape where they differ.");
        return target;
    }

    /// <summary>Starts the morph, <paramref name="seconds"/> long; <paramref name="callBack"/> runs when it has completed.</summary>
    public void Morph(Action? callBack, float seconds = MorphSeconds)
    {
        _isChange = true;
        _owner.TweenFloat(0f, 1f, seconds, _onMorph).OnComplete(() =>
        {
            _isChange = false;
            _finished?.Invoke();
            callBack?.Invoke();
        });
    }

    /// <summary>
    /// Writes the shown vertices to the mesh (with fresh normals) when a morph step changed them;
    /// true when it wrote.
    /// </summary>
    public bool WriteMesh()
    {
        if (!_meshDirty || _mesh is null) return false;
        _meshDirty = false;
        _mesh.vertices = _displacedVertices;
        _mesh.RecalculateNormals();
        return true;
    }

    /// <summary>Shows the loaded shape again at once.</summary>
    public void Restore()
    {
        if (_mesh is null) return;
        Array.Copy(_originalVertices, _displacedVertices, _originalVertices.Length);
        _meshDirty = false;
        _mesh.vertices = _displacedVertices;
        _mesh.RecalculateNormals();
    }

    /// <summary>Sets the colour of the renderer's own material (copied from a shared one on first write).</summary>
    public void SetColor(Color color)
    {
        var m = Renderer?.material;
        if (m is not null) m.color = color;
    }

    /// <summary>Gives the renderer this material, shared until the first colour write.</summary>
    public void ShareMaterial(Material material)
    {
        var r = Renderer;
        if (r is not null) r.sharedMaterial = material;
    }
}
