using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.PopWrap;

/// <summary>
/// One bubble of the classic bubble wrap: a touch pops it once. Its mesh morphs from the round dome
/// into the flattened shape of <see cref="_targetMesh_1"/> (same vertices, same order) and its box
/// collider is switched off, so later rays pass through it, until the controller makes the sheet
/// whole again.
/// </summary>
public sealed class Bubble : Component
{
    public const float PopSeconds = 0.15f;

    /// <summary>The popped shape: the bubble's own vertices, in the same order, squashed flat.</summary>
    public Mesh? _targetMesh_1;

    /// <summary>A second shape; nothing uses it.</summary>
    public Mesh? _targetMesh_2;

    /// <summary>The bubble has popped since the last reset.</summary>
    [NotSceneValue] public bool isDone;

    readonly BubbleMesh _bubble;
    BoxCollider? _boxCollider;
    MeshFilter? _meshFilter;
    bool _setUp;
    Action? _playAudio;
    Action? _popped;

    public Bubble()
    {
        // The pop's own steps write the mesh: a sheet hidden mid-pop shows the popped shape when it is back.
        _bubble = new BubbleMesh(this, () => _targetMesh_1, static () => true) { WritesOnStep = true };
    }

    /// <summary>The pop morph is running.</summary>
    public bool isChange => _bubble.isChange;

    public BoxCollider? boxCollider => _boxCollider;
    public Mesh? mesh => _bubble.mesh;
    public MeshFilter? meshFilter => _meshFilter;

    /// <summary>The whole shape.</summary>
    public Vector3[] originalVertices => _bubble.originalVertices;

    /// <summary>The shape shown.</summary>
    public Vector3[] displacedVertices => _bubble.displacedVertices;

    /// <summary>The popped shape.</summary>
    public Vector3[] targetVertices => _bubble.targetVertices;

    protected override void Start() => SetUp();

    void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        _meshFilter = GetComponent<MeshFilter>();
        _boxCollider = GetComponent<BoxCollider>();
        _bubble.SetUp();
    }

    /// <summary>Pops the bubble (ignored once popped).</summary>
    public void OnEnter()
    {
        SetUp();
        if (isDone) return;
        if (_boxCollider is not null) _boxCollider.enabled = false;
        isDone = true;
        _playAudio ??= () => BubbleController.Instance?.PlayAudio();
        ToyFeedback.Press(this, _playAudio);
        _popped ??= Popped;
        _bubble.Morph(_popped, PopSeconds);
    }

    /// <summary>The pop has ended: the last bubble of the shown sheet makes the sheet whole again.</summary>
    void Popped()
    {
        var controller = BubbleController.Instance;
        if (controller is not null && controller.IsDoneAll()) controller.OnReset();
    }

    // Every frame of a pop, after the frame's animations (a no-op when the pop's step has written it).
    protected override void LateUpdate() => _bubble.WriteMesh();

    /// <summary>Whole again: the round shape, poppable, its collider back on.</summary>
    public void OnReset()
    {
        SetUp();
        _bubble.Restore();
        isDone = false;
        if (_boxCollider is not null) _boxCollider.enabled = true;
    }
}
