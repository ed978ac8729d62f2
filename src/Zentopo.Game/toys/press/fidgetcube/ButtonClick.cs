using Zentopo.Engine;
using Zentopo.Engine.Tweening;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.FidgetCube;

/// <summary>
/// A click button: of type <see cref="ButtonType.Change"/> it slides in and out along its local x
/// (between <see cref="_default"/> and <see cref="_destination"/>) with a click at the end of each
/// slide; of type <see cref="ButtonType.Rotate"/> it is a knob that turns 30 degrees about its local z
/// a press. A press during a movement is ignored.
/// </summary>
public sealed class ButtonClick : Component
{
    public const float SlideSeconds = 0.1f;
    public const float TurnSeconds = 0.5f;
    public const float TurnStep = 30f;

    public enum ButtonType
    {
        Change = 0,
        Rotate = 1,
    }

    public ButtonType buttonType;

    /// <summary>Local x of the pressed-in place and of the out place (world units).</summary>
    public float _default = -1.35f;
    public float _destination = -1.414882f;

    public AudioClip? audioClip;

    /// <summary>The knob's own source (its turning loop), or none: then the clip plays on the shared source.</summary>
    public AudioSource? audioSource;

    /// <summary>Which place comes next: open goes in to <see cref="_default"/>.</summary>
    [NotSceneValue] public bool isOpen = true;

    [NotSceneValue] public bool isChange;

    Action? _slid, _turned;

    protected override void Start()
    {
        // A button starts open, so it rests out at _destination: its first press then moves it in.
        if (buttonType != ButtonType.Change) return;
        var p = transform.localPosition;
        transform.localPosition = new(_destination, p.Y, p.Z);
    }

    public void Action()
    {
        if (isChange) return;
        isChange = true;
        if (buttonType == ButtonType.Change)
        {
            bool wasOpen = isOpen;
            isOpen = !isOpen;
            _slid ??= Slid;
            transform.TweenLocalMoveX(wasOpen ? _default : _destination, SlideSeconds).OnComplete(_slid);
            return;
        }
        var e = transform.localEulerAngles;
        _turned ??= Turned;
        transform.TweenLocalRotate(new(0f, 0f, e.Z + TurnStep), TurnSeconds, RotateMode.Fast).OnComplete(_turned);
        if (audioSource is not null)
        {
            if (ToyFeedback.SoundOn) audioSource.Play();
        }
        else FixgetCubeController.Play(audioClip);
    }

    public void DeAction()
    {
    }

    void Slid()
    {
        isChange = false;
        FixgetCubeController.Play(audioClip);
    }

    void Turned()
    {
        isChange = false;
        if (audioSource is not null && audioSource.isPlaying) audioSource.Pause();
    }
}
