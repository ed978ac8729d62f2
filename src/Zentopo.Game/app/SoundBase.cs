using Zentopo.Engine;

namespace Zentopo.Game.App;

/// <summary>Plays one-shot effects on one audio source, only while sound is on.</summary>
public sealed class SoundBase : SingletonComponent<SoundBase>
{
    /// <summary>The audio source used for one-shot clips (set on the scene object).</summary>
    public AudioSource? m_audioSource;

    public void Play_Audio_Effect(AudioClip? audioClip)
    {
        var settings = GameSettingMgr.Instance;
        if (settings is null || !settings.isSoundOn || audioClip is null || m_audioSource is null) return;
        m_audioSource.PlayOneShot(audioClip);
    }
}
