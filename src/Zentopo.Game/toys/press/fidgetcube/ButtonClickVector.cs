using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Tweening;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.FidgetCube;

/// <summary>
/// A slider: of type <see cref="ButtonType.Change"/> it slides its whole local position between
/// <see cref="_default"/> and <see cref="_destination"/> with a click at the end; of type
/// <see cref="ButtonType.Rotate"/> it turns 30 degrees about its local z. A press during a movement is ignored.
/// </summary>
public sealed class ButtonClickVector : Component
{
    public enum ButtonType
    {
        Change = 0,
        Rotate = 1,
    }

    public ButtonType buttonType;

    /// <summary>The two local positions (world units): open slides to the destination.</summary>
    public Vector3 _default;
    public Vector3 _destination;

    public AudioClip? audioClip;
    public AudioSource? audioSource;

    [NotSceneValue] public bool isOpen = true;
    [NotSceneValue] public bool isChange;

    Action? _slid, _turned;

    public void Action()
    {
        if (isChange) return;
        isChange = true;
        if (buttonType == ButtonType.Change)
        {
            bool wasOpen = isOpen;
            isOpen = !isOpen;
            _slid ??= Slid;
            transform.TweenLocalMove(wasOpen ? _destination : _default, ButtonClick.SlideSeconds).OnComplete(_slid);
            return;
        }
        var e = transform.localEulerAngles;
        _turned ??= Turned;
        transform.TweenLocalRotate(new(0f, 0f, e.Z + ButtonClick.TurnStep), ButtonClick.TurnSeconds, RotateMode.Fast).OnComplete(_turned);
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
