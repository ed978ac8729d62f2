using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Tweening;

namespace Zentopo.Game.Toys.Press.PopIt;

/// <summary>
/// One bubble of the pop-it board. Its mesh morphs between the loaded shape and the pushed shape,
/// in which the dome (vertices above <see cref="numberCheck"/>) is mirrored about
/// <see cref="numberMin"/>. A standing bubble is pushed in from the front; a pushed one is pushed
/// back from behind.
/// </summary>
public sealed class Poppop : Component
{
    public const float MorphSeconds = 0.25f;

    /// <summary>The bubble is pushed in, seen from the board's front.</summary>
    public bool IsInteractive;

    /// <summary>Vertices whose local z is greater than this belong to the dome.</summary>
    public float numberCheck = -0.6f;

    /// <summary>The local z of the plane the dome is mirrored about.</summary>
    public float numberMin = -0.9f;

    bool _isChange;
    bool _meshDirty;
    bool _setUp;
    Mesh? mesh;
    MeshFilter? meshFilter;
    MeshRenderer? _meshRenderer;
    Vector3[] _originalVertices = Array.Empty<Vector3>();
    Vector3[] _displacedVertices = Array.Empty<Vector3>();
    Vector3[] _targetVertices = Array.Empty<Vector3>();
    Action<float>? _onMorph;
    Action? _playAudio;

    /// <summary>A morph is running.</summary>
    public bool isChange => _isChange;

    public Vector3[] originalVertices => _originalVertices;
    public Vector3[] displacedVertices => _displacedVertices;
    public Vector3[] targetVertices => _targetVertices;

    protected override void Start() => SetUp();

    void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        _meshRenderer ??= GetComponent<MeshRenderer>();
        meshFilter = GetComponent<MeshFilter>();
        mesh = meshFilter?.mesh;
        if (mesh is null) return;
        mesh.MarkDynamic();
        _originalVertices = (Vector3[])mesh.vertices.Clone();
        _displacedVertices = (Vector3[])_originalVertices.Clone();
        _targetVertices = new Vector3[_originalVertices.Length];
        for (int i = 0; i < _originalVertices.Length; i++)
        {
            var v = _originalVertices[i];
            _targetVertices[i] = v.Z > numberCheck ? new Vector3(v.X, v.Y, 2f * numberMin - v.Z) : v;
        }
        mesh.vertices = _displacedVertices;
    }

    /// <summary>Asks the bubble to change; <paramref name="callBack"/> runs when the change has completed. Ignored when the change is not allowed.</summary>
    public void OnEnter(Action? callBack)
    {
        SetUp();
        var controller = PoppopController.Instance;
        var camera = controller?._mainCamera ?? Camera.main;
        if (camera is null) return;
        float angle = Vec.Angle(camera.transform.position - transform.position, transform.forward);
        if (_isChange) return;
        if (angle > 90f && !IsInteractive) return;
        if (angle < 90f && IsInteractive) return;

        _isChange = true;
        IsInteractive = angle < 90f || !IsInteractive;
        _playAudio ??= () => PoppopController.Instance?.PlayAudio();
        ToyFeedback.Press(this, _playAudio);
        Morph(callBack);
    }

    void Morph(Action? callBack)
    {
        _onMorph ??= v =>
        {
            BubbleMorph.Blend(_originalVertices, _targetVertices, _displacedVertices, v, IsInteractive);
            _meshDirty = true;
        };
        this.TweenFloat(0f, 1f, MorphSeconds, _onMorph).OnComplete(() =>
        {
            _isChange = false;
            callBack?.Invoke();
        });
    }

    // After the frame's animations, so the last step of a morph reaches the mesh too; a bubble
    // hidden mid-morph shows its final shape when it is shown again.
    protected override void LateUpdate()
    {
        if (!_meshDirty || mesh is null) return;
        _meshDirty = false;
        mesh.vertices = _displacedVertices;
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
    }

    /// <summary>Sets the colour of the bubble's own material.</summary>
    public void OnChange(Color color)
    {
        var m = (_meshRenderer ??= GetComponent<MeshRenderer>())?.material;
        if (m is not null) m.color = color;
    }

    /// <summary>Standing again at once: the loaded mesh is restored.</summary>
    public void OnReset()
    {
        SetUp();
        IsInteractive = false;
        if (mesh is null) return;
        Array.Copy(_originalVertices, _displacedVertices, _originalVertices.Length);
        _meshDirty = false;
        mesh.vertices = _displacedVertices;
        mesh.RecalculateNormals();
    }

    /// <summary>Gives the bubble's renderer this material (shared until the bubble's first colour write).</summary>
    public void OnSetupMa(Material material)
    {
        _meshRenderer ??= GetComponent<MeshRenderer>();
        if (_meshRenderer is not null) _meshRenderer.sharedMaterial = material;
    }
}
