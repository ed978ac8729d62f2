using Zentopo.Engine;

namespace Zentopo.Game.App;

/// <summary>The one haptic operation of the game.</summary>
public static class GameHaptics
{
    /// <summary>
    /// A medium impact pulse, only while vibration is on. The haptics service gives the pulse
    /// where the machine has one (controller rumble included) and nothing otherwise; there is no
    /// fallback to a plain vibration.
    /// </summary>
    public static void Play_Haptic_Medium(this Component owner)
    {
        var settings = GameSettingMgr.Instance;
        if (settings is null || !settings.isVibration) return;
        owner.engine.Services.Haptics?.PlayMedium(owner);
    }
}
