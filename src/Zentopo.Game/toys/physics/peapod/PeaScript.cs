using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Tweening;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.PeaPod;

/// <summary>
/// One pea pod: squeezed, its shell morphs towards the pinched shape of <see cref="_targetMesh"/>
/// (same vertices, same order) while its pea slides out of the seam; the pea pops once a squeeze
/// reaches 90 %. Let go, the shell springs back and the pods' shared material takes a new texture.
/// </summary>
public sealed class PeaScript : Component
{
    public const float SpringSeconds = 0.15f;

    /// <summary>The squeeze value at which the pea pops.</summary>
    public const float PopAt = 0.9f;

    /// <summary>The fully squeezed shape: the pod's own vertices, in the same order.</summary>
    public Mesh? _targetMesh;

    /// <summary>Set at the first squeeze; nothing reads it.</summary>
    [NotSceneValue] public bool IsInteractive;

    /// <summary>The pea inside this pod.</summary>
    public Transform? _currentPea;

    /// <summary>The pea's local position in the pod, and at full squeeze.</summary>
    public Vector3 _defaultPos, _targetPos;

    /// <summary>The material whose texture changes after a release, shared by the pods.</summary>
    public Material? maTarget;

    /// <summary>The textures a release chooses from.</summary>
    public Texture2D[] textureChange = Array.Empty<Texture2D>();

    bool _setUp;
    bool _isChange;
    bool _isDone;
    Mesh? _mesh;
    MeshFilter? _meshFilter;
    MeshRenderer? _meshRenderer;
    Vector3[] _originalVertices = Array.Empty<Vector3>();
    Vector3[] _displacedVertices = Array.Empty<Vector3>();
    Vector3[] _targetVertices = Array.Empty<Vector3>();
    readonly Action<float> _onSpring;
    readonly Action _onSprung;
    Action? _playAudio;

    public PeaScript()
    {
        _onSpring = Spring;
        _onSprung = Sprung;
    }

    /// <summary>The mesh is being changed and is written every frame.</summary>
    public bool isChange => _isChange;

    /// <summary>The pea has popped in the current squeeze.</summary>
    public bool isDone => _isDone;

    public Mesh? mesh => _mesh;
    public MeshFilter? meshFilter => _meshFilter;
    public MeshRenderer? meshRenderer => _meshRenderer;

    /// <summary>The shape as made.</summary>
    public Vector3[] originalVertices => _originalVertices;

    /// <summary>The shape shown.</summary>
    public Vector3[] displacedVertices => _displacedVertices;

    /// <summary>The fully squeezed shape.</summary>
    public Vector3[] targetVertices => _targetVertices;

    protected override void Start() => SetUp();

    void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        _meshRenderer = GetComponent<MeshRenderer>();
        _meshFilter = GetComponent<MeshFilter>();
        _mesh = _meshFilter?.mesh;
        if (_mesh is null) return;
        _mesh.MarkDynamic();
        _originalVertices = (Vector3[])_mesh.vertices.Clone();
        _displacedVertices = (Vector3[])_originalVertices.Clone();
        _targetVertices = (Vector3[])_originalVertices.Clone();
        var from = _targetMesh?.vertices ?? Array.Empty<Vector3>();
        Array.Copy(from, _targetVertices, Math.Min(from.Length, _targetVertices.Length));
        if (from.Length != _targetVertices.Length)
            engine.Log.LogWarning($"{name}: the squeezed mesh has {from.Length} vertices, the pod {_targetVertices.Length}; the pod keeps its shape where they differ.");
        _mesh.vertices = _displacedVertices;
    }

    /// <summary>Squeezes the pod to <paramref name="value"/>: 0 as made, 1 fully squeezed (larger values act as 1).</summary>
    public void OnEnter(float value)
    {
        SetUp();
        _isChange = true;
        IsInteractive = true;
        if (value >= PopAt && !_isDone)
        {
            _isDone = true;
            _playAudio ??= () => BeanPeaScript.Instance?.PlayAudio();
            ToyFeedback.Press(this, _playAudio);
        }
        float t = Mathf.Clamp01(value);
        BubbleMorph.Blend(_originalVertices, _targetVertices, _displacedVertices, t, pushed: true);
        if (_currentPea is not null) _currentPea.localPosition = Vector3.Lerp(_defaultPos, _targetPos, t);
    }

    /// <summary>Lets the pod spring back, from the fully squeezed shape, in <see cref="SpringSeconds"/>.</summary>
    public void OnReset()
    {
        SetUp();
        this.TweenFloat(0f, 1f, SpringSeconds, _onSpring).OnComplete(_onSprung);
    }

    void Spring(float v)
    {
        float t = Mathf.Clamp01(v);
        BubbleMorph.Blend(_originalVertices, _targetVertices, _displacedVertices, t, pushed: false);
        if (_currentPea is not null) _currentPea.localPosition = Vector3.Lerp(_currentPea.localPosition, _defaultPos, t);
    }

    void Sprung()
    {
        // The spring-back's last step lands after this frame's write would have run: write it now,
        // or the pod would rest a little squeezed.
        WriteMesh();
        _isChange = false;
        _isDone = false;
        if (maTarget is not null && textureChange.Length > 0) maTarget.mainTexture = textureChange[Random.Range(0, textureChange.Length)];
    }

    protected override void LateUpdate()
    {
        if (_isChange) WriteMesh();
    }

    void WriteMesh()
    {
        if (_mesh is null) return;
        _mesh.vertices = _displacedVertices;
        _mesh.RecalculateNormals();
    }

    /// <summary>Sets the colour of the pod's own material (a copy of the shared one from then on).</summary>
    public void OnChange(Color color)
    {
        SetUp();
        var m = _meshRenderer?.material;
        if (m is not null) m.color = color;
    }
}
