using Zentopo.Engine;
using Zentopo.Game.App;

namespace Zentopo.Game.Toys.Kit;

/// <summary>
/// The sound and vibration rule every toy follows: a one-shot only while sound is on, a medium
/// pulse only while vibration is on. A toy opened without the boot object (no settings manager)
/// plays with the settings' start values: sound on, vibration on.
/// </summary>
public static class ToyFeedback
{
    /// <summary>Whether one-shots play now (sound on, or no settings manager).</summary>
    public static bool SoundOn => GameSettingMgr.Instance?.isSoundOn ?? true;

    /// <summary>Whether pulses are given now (vibration on, or no settings manager).</summary>
    public static bool VibrationOn => GameSettingMgr.Instance?.isVibration ?? true;

    /// <summary>Plays <paramref name="sound"/> if sound is on, then gives a medium pulse if vibration is on.</summary>
    public static void Press(Component owner, Action? sound)
    {
        var settings = GameSettingMgr.Instance;
        if (settings?.isSoundOn ?? true) sound?.Invoke();
        if (!(settings?.isVibration ?? true)) return;
        if (settings is not null) owner.Play_Haptic_Medium();
        else owner.engine.Services.Haptics?.PlayMedium(owner);
    }

    /// <summary>Plays <paramref name="clip"/> once on <paramref name="source"/> if sound is on; no pulse.</summary>
    public static void Sound(AudioSource? source, AudioClip? clip)
    {
        if (!(GameSettingMgr.Instance?.isSoundOn ?? true) || source is null || clip is null) return;
        source.PlayOneShot(clip);
    }
}
