using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Tweening;

namespace Zentopo.Game.Toys.Kit;

/// <summary>
/// The mesh side of a morphing bubble, owned by the bubble component: it takes the owner's own copy
/// of its filter's mesh, keeps the loaded, shown and pushed vertices, runs the morph between them and
/// writes the shown vertices to the mesh when the owner asks (after the frame's animations). The
/// owner decides the pushed shape, the direction of the morph and when a press is accepted.
/// </summary>
public sealed class BubbleMesh
{
    public const float MorphSeconds = 0.25f;

    readonly Component _owner;
    readonly Func<Vector3, Vector3> _pushedShape;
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
        _onMorph = v =>
        {
            BubbleMorph.Blend(_originalVertices, _targetVertices, _displacedVertices, v, _pushed());
            _meshDirty = true;
        };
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
        _targetVertices = new Vector3[_originalVertices.Length];
        for (int i = 0; i < _originalVertices.Length; i++) _targetVertices[i] = _pushedShape(_originalVertices[i]);
        _mesh.vertices = _displacedVertices;
    }

    /// <summary>Starts the morph; <paramref name="callBack"/> runs when it has completed.</summary>
    public void Morph(Action? callBack)
    {
        _isChange = true;
        _owner.TweenFloat(0f, 1f, MorphSeconds, _onMorph).OnComplete(() =>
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
