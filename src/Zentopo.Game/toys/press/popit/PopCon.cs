using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.PopIt;

/// <summary>
/// One bubble of a shape pop-it. Each accepted press flips it between the loaded shape and its
/// mirror image about <see cref="numberMin"/>; it takes one press per cycle.
/// </summary>
public sealed class PopCon : Component
{
    public const float MorphSeconds = BubbleMesh.MorphSeconds;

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

    readonly BubbleMesh _bubble;
    Action? _playAudio;

    public PopCon()
    {
        _bubble = new BubbleMesh(this,
            v => new Vector3(v.X, v.Y, 2f * numberMin - v.Z),
            () => IsInteractive,
            () => isDone = true);
    }

    public bool isChange => _bubble.isChange;
    public Vector3[] originalVertices => _bubble.originalVertices;
    public Vector3[] displacedVertices => _bubble.displacedVertices;
    public Vector3[] targetVertices => _bubble.targetVertices;

    protected override void Start() => _bubble.SetUp();

    /// <summary>Pops the bubble (in or out) unless it has already popped in this cycle.</summary>
    public void OnEnter(Action? callBack)
    {
        _bubble.SetUp();
        if (isChanged) return;
        isChanged = true;
        IsInteractive = !IsInteractive;
        _playAudio ??= () => FidgetPopController.Instance?.PlayAudio(_audioDefault, pushBack: !IsInteractive);
        ToyFeedback.Press(this, _playAudio);
        _bubble.Morph(callBack);
    }

    protected override void LateUpdate() => _bubble.WriteMesh();

    /// <summary>Sets the colour of the bubble's own material.</summary>
    public void OnChange(Color color) => _bubble.SetColor(color);

    /// <summary>A new cycle: the bubble may pop again (its shape stays).</summary>
    public void OnReset()
    {
        isChanged = false;
        isDone = false;
    }
}
