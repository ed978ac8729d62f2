using Zentopo.Engine;

namespace Zentopo.Game.Toys.FidgetCube;

/// <summary>A ping-pong ball in its cup: a press bounces it once, with a tock.</summary>
public sealed class ButtonPingPong : Component
{
    public const string Trigger = "pingpong";

    public AudioClip? audioClip;
    public AudioSource? audioSource;
    public Animator? animator;

    public void Action()
    {
        if (audioSource is not null) FixgetCubeController.PlayOn(audioSource, audioClip);
        else FixgetCubeController.Play(audioClip);
        animator?.SetTrigger(Trigger);
    }

    public void DeAction()
    {
    }
}
