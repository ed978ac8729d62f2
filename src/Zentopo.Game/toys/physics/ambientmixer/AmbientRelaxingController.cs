using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.App;
using Zentopo.Game.Services;

namespace Zentopo.Game.Toys.AmbientMixer;

/// <summary>
/// The ambient sound mixer: seven loops play together, each at the volume its slider sets. All
/// seven follow the sound setting: muted while it is off.
/// </summary>
public sealed class AmbientRelaxingController : Component
{
    public Slider? slider_Sea;
    public AudioSource? audio_Sea;
    public Slider? slider_Rain;
    public AudioSource? audio_Rain;
    public Slider? slider_Fire;
    public AudioSource? audio_Fire;
    public Slider? slider_River;
    public AudioSource? audio_River;
    public Slider? slider_Bird;
    public AudioSource? audio_Bird;
    public Slider? slider_Star;
    public AudioSource? audio_Star;
    public Slider? slider_Keyboard;
    public AudioSource? audio_Keyboard;

    protected override void Start()
    {
        AdsControl.Instance?.Show_Banner_OnGame();
        var settings = GameSettingMgr.Instance;
        if (settings is not null && !settings.isSoundOn) SetMute(true);
        settings?.OnSoundChange.Add(OnSoundChange);
    }

    /// <summary>
    /// Runs just before the sound setting flips, so the old value is the new mute flag. It stays on
    /// the settings' list until the play view clears it, so it may run after the scene has gone:
    /// sources that are gone are passed over.
    /// </summary>
    public void OnSoundChange()
    {
        var settings = GameSettingMgr.Instance;
        if (settings is null) return;
        SetMute(settings.isSoundOn);
    }

    void SetMute(bool mute)
    {
        Mute(audio_Bird, mute);
        Mute(audio_Fire, mute);
        Mute(audio_Keyboard, mute);
        Mute(audio_Rain, mute);
        Mute(audio_River, mute);
        Mute(audio_Sea, mute);
        Mute(audio_Star, mute);
    }

    static void Mute(AudioSource? source, bool mute)
    {
        if (source) source!.mute = mute;
    }

    static void Follow(Slider? slider, AudioSource? source)
    {
        if (slider && source) source!.volume = slider!.value;
    }

    public void OnValueChange_Sea() => Follow(slider_Sea, audio_Sea);

    public void OnValueChange_Star() => Follow(slider_Star, audio_Star);

    public void OnValueChange_Rain() => Follow(slider_Rain, audio_Rain);

    public void OnValueChange_Fire() => Follow(slider_Fire, audio_Fire);

    public void OnValueChange_River() => Follow(slider_River, audio_River);

    public void OnValueChange_Bird() => Follow(slider_Bird, audio_Bird);

    public void OnValueChange_Keyboard() => Follow(slider_Keyboard, audio_Keyboard);
}
