using Zentopo.Engine;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.Xylophone;

/// <summary>One bar of the xylophone: its own audio source and its mallet note.</summary>
public sealed class Xylophone : Component
{
    public AudioSource? audioSource;

    /// <summary>The bar's note.</summary>
    public AudioClip? _audioClip;

    /// <summary>Plays the bar's note once, if sound is on.</summary>
    public void OnAction()
    {
        if (!ToyFeedback.SoundOn || audioSource is null || _audioClip is null) return;
        audioSource.PlayOneShot(_audioClip);
    }
}
