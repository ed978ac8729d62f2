/*
 * Checks the path with sound turned off: RaylibAudioDevice.TryStart returns null and logs a single
 * line, and the engine's AudioSystem carries on without a device.
 */
using Zentopo.Engine;
using Zentopo.Testing;

namespace Zentopo.Platform.Raylib.Tests.Audio;

public class RaylibAudioDeviceTests
{
    [Fact]
    public void With_sound_off_nothing_is_opened_one_line_says_so_and_sounds_still_run_their_course()
    {
        using var runner = new SceneRunner();
        Assert.Null(RaylibAudioDevice.TryStart(runner.Engine, enabled: false));
        var line = Assert.Single(runner.Log.Snapshot());
        Assert.Contains("--no-audio", line.message);

        var audio = AudioSystem.Of(runner.Engine);
        Assert.False(audio.DeviceAttached);
        var go = new GameObject("speaker");
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.PlayOneShot(AudioClip.Create("blip", new float[4800]));
        // No device consumes the 4800 samples, so engine time alone has to end the sound.
        runner.Advance(0.2f);
        Assert.False(source.isPlaying);
    }
}
