using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Tweening;

namespace Zentopo.Game.Toys.FidgetCube;

/// <summary>A click pen's plunger: each press clicks it in to <see cref="posEnd"/> or back out to <see cref="posStart"/>.</summary>
public sealed class FidgetPen : Component
{
    public Vector3 posStart;
    public Vector3 posEnd;
    public AudioClip? audioClip;

    /// <summary>The pen's own source (none: the shared one).</summary>
    public AudioSource? audioSource;

    [NotSceneValue] public bool isOpen = true;
    [NotSceneValue] public bool isChange;

    Action? _clicked;

    public void Action()
    {
        if (isChange) return;
        isChange = true;
        bool wasOpen = isOpen;
        isOpen = !isOpen;
        _clicked ??= Clicked;
        transform.TweenLocalMove(wasOpen ? posEnd : posStart, ButtonClick.SlideSeconds).OnComplete(_clicked);
    }

    public void DeAction()
    {
    }

    void Clicked()
    {
        isChange = false;
        if (audioSource is not null) FixgetCubeController.PlayOn(audioSource, audioClip);
        else FixgetCubeController.Play(audioClip);
    }
}
