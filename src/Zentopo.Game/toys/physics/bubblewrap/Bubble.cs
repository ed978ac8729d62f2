using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.BubbleWrap;

/// <summary>
/// One bubble of the two-sided bubble sheet. A standing bubble is pressed in while its dome faces
/// the camera; a pressed one is pushed back from behind. The pressed shape mirrors the dome
/// (vertices above z = 0.05) about that plane. In animator mode the bubble fires the triggers
/// "touch_front" / "touch_back" instead, once per sheet turn.
/// </summary>
public sealed class Bubble : Component
{
    public const float MorphSeconds = BubbleMesh.MorphSeconds;
    public const float DomePlane = 0.05f;

    /// <summary>Pressed in (true) or standing out (false).</summary>
    [NotSceneValue] public bool IsInteractive;

    /// <summary>Animated by the animation controller instead of by mesh morphing.</summary>
    public bool isUseAnimator;

    /// <summary>Changed since the sheet's last turn.</summary>
    [NotSceneValue] public bool IsDone;

    bool _setUp;
    readonly BubbleMesh _bubble;
    Animator? _animator;
    int keyAnimator_front, keyAnimator_back;
    Action? _playAudio;

    public Bubble()
    {
        _bubble = new BubbleMesh(this,
            v => v.Z > DomePlane ? new Vector3(v.X, v.Y, 2f * DomePlane - v.Z) : v,
            () => IsInteractive,
            () => IsDone = true);
    }

    public Vector3[] originalVertices => _bubble.originalVertices;
    public Vector3[] displacedVertices => _bubble.displacedVertices;
    public Vector3[] targetVertices => _bubble.targetVertices;

    /// <summary>A mesh morph is running.</summary>
    public bool isMorphing => _bubble.isChange;

    protected override void Start() => SetUp();

    void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        _bubble.SetUp(takeMesh: !isUseAnimator);
        if (!isUseAnimator) return;
        _animator = GetComponent<Animator>();
        keyAnimator_front = Animator.StringToHash("touch_front");
        keyAnimator_back = Animator.StringToHash("touch_back");
    }

    /// <summary>Asks the bubble to change; <paramref name="callBack"/> runs once the change is complete. Ignored when not allowed.</summary>
    public void OnEnter(Action? callBack)
    {
        SetUp();
        if (isUseAnimator)
        {
            if (IsDone) return;
            IsDone = true;
            if (IsInteractive)
            {
                _animator?.SetTrigger(keyAnimator_back);
                IsInteractive = false;
            }
            else
            {
                _animator?.SetTrigger(keyAnimator_front);
                IsInteractive = true;
            }
            callBack?.Invoke();
            return;
        }

        var controller = BubbleController.Instance;
        var eye = controller?.tranCamera ?? Camera.main?.transform;
        if (eye is null || _bubble.mesh is null) return;
        float angle = Vec.Angle(eye.position - transform.position, transform.forward);
        if (_bubble.isChange) return;
        if (!IsInteractive && angle > 90f) return;
        if (IsInteractive && angle < 90f) return;

        IsInteractive = !IsInteractive;
        _playAudio ??= () => BubbleController.Instance?.PlayAudio();
        ToyFeedback.Press(this, _playAudio);
        _bubble.Morph(callBack);
    }

    // After the frame's animations, so a morph's last step reaches the mesh; a bubble hidden
    // mid-morph (its sheet switched away) shows its final shape when it is shown again.
    protected override void LateUpdate() => _bubble.WriteMesh();

    /// <summary>
    /// Gives the bubble's renderer this material, shared with the other bubbles given it until the
    /// bubble's first colour write makes a copy of its own.
    /// </summary>
    public void OnSetupMa(Material material) => _bubble.ShareMaterial(material);

    /// <summary>Sets the colour of the bubble's own material (never of a material it shares).</summary>
    public void OnSetupColor(Color color) => _bubble.SetColor(color);

    /// <summary>Sets the colour of the renderer's material.</summary>
    public void OnChange(Color color) => OnSetupColor(color);

    public void OnReset() => IsDone = false;
}
