using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Tweening;

namespace Zentopo.Game.Toys.Press.PopIt;

/// <summary>
/// One bubble of a shape pop-it. Each accepted press flips it between the loaded shape and its
/// mirror image about <see cref="numberMin"/>; it takes one press per cycle.
/// </summary>
public sealed class PopCon : Component
{
    public const float MorphSeconds = 0.25f;

    /// <summary>The bubble is pushed in; each accepted press flips it.</summary>
    [NotSceneValue] public bool IsInteractive;

    /// <summary>Pressed in the current cycle: further presses wait for the next cycle.</summary>
    [NotSceneValue] public bool isChanged;

    /// <summary>The bubble's morph of the current cycle has completed.</summary>
    [NotSceneValue] public bool isDone;

    /// <summary>The bubble's own pop sound (may be none: the controller picks one).</summary>
    public AudioClip? _audioDefault;

    /// <summary>The local z of the mirror plane.</summary>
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
            _targetVertices[i] = new Vector3(v.X, v.Y, 2f * numberMin - v.Z);
        }
        mesh.vertices = _displacedVertices;
    }

    /// <summary>Pops the bubble (in or out) unless it has already popped in this cycle.</summary>
    public void OnEnter(Action? callBack)
    {
        SetUp();
        if (isChanged) return;
        isChanged = true;
        _isChange = true;
        IsInteractive = !IsInteractive;
        _playAudio ??= () => FidgetPopController.Instance?.PlayAudio(_audioDefault);
        ToyFeedback.Press(this, _playAudio);
        _onMorph ??= v =>
        {
            BubbleMorph.Blend(_originalVertices, _targetVertices, _displacedVertices, v, IsInteractive);
            _meshDirty = true;
        };
        this.TweenFloat(0f, 1f, MorphSeconds, _onMorph).OnComplete(() =>
        {
            isDone = true;
            _isChange = false;
            callBack?.Invoke();
        });
    }

    protected override void LateUpdate()
    {
        if (!_meshDirty || mesh is null) return;
        _meshDirty = false;
        mesh.vertices = _displacedVertices;
        mesh.RecalculateNormals();
    }

    /// <summary>Sets the colour of the bubble's own material.</summary>
    public void OnChange(Color color)
    {
        var m = (_meshRenderer ??= GetComponent<MeshRenderer>())?.material;
        if (m is not null) m.color = color;
    }

    /// <summary>A new cycle: the bubble may pop again (its shape stays).</summary>
    public void OnReset()
    {
        isChanged = false;
        isDone = false;
    }
}
