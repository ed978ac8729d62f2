using Zentopo.Engine;
using Zentopo.Game.App;

namespace Zentopo.Game.Toys;

/// <summary>
/// The sound and vibration rule every toy follows: a one-shot only while sound is on, a pulse only
/// while vibration is on. A toy opened without the boot object (no settings manager) plays with
/// the settings' start values: sound on, vibration on.
/// </summary>
public static class ToyFeedback
{
    public static bool SoundOn => GameSettingMgr.Instance?.isSoundOn ?? true;

    public static bool VibrationOn => GameSettingMgr.Instance?.isVibration ?? true;

    /// <summary>A medium impact pulse while vibration is on.</summary>
    public static void Pulse(Component owner)
    {
        var settings = GameSettingMgr.Instance;
        if (settings is not null) owner.Play_Haptic_Medium();
        else owner.engine.Services.Haptics?.PlayMedium(owner);
    }
}
