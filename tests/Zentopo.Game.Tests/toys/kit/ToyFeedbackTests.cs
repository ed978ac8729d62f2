using Zentopo.Game.Toys.Kit;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.Kit;

/// <summary>
/// The sound and vibration rule for every toy: a one-shot only while sound is on, a pulse only
/// while vibration is on, and the press itself happens either way. A toy opened without the boot
/// managers plays with sound and vibration on.
/// </summary>
public class ToyFeedbackTests
{
    public enum Setting { SoundAndVibration, SoundOnly, VibrationOnly, Neither, NoSettingsManager }

    public static TheoryData<string, Setting> ToysAndSettings()
    {
        var data = new TheoryData<string, Setting>();
        foreach (var info in ToyCatalog.Infos)
            foreach (var setting in Enum.GetValues<Setting>())
                data.Add(info.SceneName, setting);
        return data;
    }

    [Theory]
    [MemberData(nameof(ToysAndSettings))]
    public void Sound_and_vibration_gate_the_clip_and_the_pulse_but_not_the_press(string toy, Setting setting)
    {
        var press = ToyPresses.For(toy);
        bool sound = setting is Setting.SoundAndVibration or Setting.SoundOnly or Setting.NoSettingsManager;
        bool vibration = setting is Setting.SoundAndVibration or Setting.VibrationOnly or Setting.NoSettingsManager;
        using var rig = new ToyRig(toy, settings: setting != Setting.NoSettingsManager, sound: sound, vibration: vibration);

        var tookEffect = press.Press(rig);

        Assert.True(tookEffect(), $"{toy}: the press did not take effect");
        Assert.Equal(sound ? press.Clips : 0, rig.Pops);
        Assert.Equal(vibration ? press.Pulses : 0, rig.Haptics.Pulses.Count);
    }
}
