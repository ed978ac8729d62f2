/*
 * Checks two components that play clips, with an AudioRecorder listening on the engine to note
 * what started. SoundBase asks the sound setting on each call and plays nothing while it is off.
 * SoundPlayTime plays its clip by itself, at the start or after a wait, once or repeatedly.
 */
using Zentopo.Engine;
using Zentopo.Game.App;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.App;

public sealed class SoundTests
{
    /// <summary>
    /// The samples are silent; the tests recognise a clip by its name.
    /// </summary>
    static AudioClip Clip(string name) => AudioClip.Create(name, new float[4800]);

    [Fact]
    public void Play_Audio_Effect_plays_a_one_shot_only_while_sound_is_on()
    {
        using var h = new FrameHarness();
        h.Data.InitData(null);
        h.Settings.Initilize(null);
        var source = h.Boot.AddComponent<AudioSource>();
        var sound = h.Boot.AddComponent<SoundBase>();
        sound.m_audioSource = source;
        var heard = new AudioRecorder(h.Engine);

        SoundBase.Instance!.Play_Audio_Effect(Clip("switch"));
        h.Settings.IsSoundOn = false;
        SoundBase.Instance!.Play_Audio_Effect(Clip("muted"));

        Assert.Equal(new[] { ("switch", (string?)"Boot", true) }, heard.Started);
    }

    /// <summary>
    /// With a wait of 2 seconds, 6 seconds hold 6 / 2 = 3 looped plays. Playing at the start as
    /// well gives 1 + 3 = 4.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0f, 6f, 1)]
    [InlineData(false, true, 2f, 6f, 3)]
    [InlineData(false, false, 2f, 6f, 1)]
    [InlineData(true, true, 2f, 6.5f, 4)]
    public void SoundPlayTime_waits_then_plays_once_or_at_intervals(bool playOnAwake, bool loopCheck, float loopWaitTime, float seconds, int plays)
    {
        using var run = new SceneRunner();
        var heard = new AudioRecorder(run.Engine);
        SoundPlayTime? timer = null;
        run.Load("scene", _ =>
        {
            var go = new GameObject("Clock");
            // Stops the source from starting by itself, so the plays counted come from the timer.
            go.AddComponent<AudioSource>().playOnAwake = false;
            timer = go.AddComponent<SoundPlayTime>();
            timer.playOnAwake = playOnAwake;
            timer.loopCheck = loopCheck;
            timer.loopWaitTime = loopWaitTime;
            timer.sound01 = Clip("tick");
        });

        run.Advance(seconds);

        Assert.Equal(plays, heard.Started.Count(s => s.clip == "tick"));
        // A timer that does not loop is destroyed once it has played; a looping one must still be
        // there.
        Assert.Equal(loopCheck, timer is not null && !timer.IsDestroyed);
    }
}
