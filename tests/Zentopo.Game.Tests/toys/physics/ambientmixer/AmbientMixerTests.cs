/*
 * Runs the ambient mixer scene in a ToyRig and checks its seven loops by their AudioSource
 * settings and by the loudness of the rendered mix. Channels pairs each slider with its source in
 * a fixed order, and the tests pick channels by index in that array. Level advances the rig half a
 * second to take a reading, so each reading also moves the scene on. The sound switch is imitated
 * by FlipSound, which calls the handlers the scene has registered with the settings.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.App;
using Zentopo.Game.Sandbox;
using Zentopo.Game.Toys.AmbientMixer;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.AmbientMixer;

public class AmbientMixerTests
{
    /// <summary>
    /// The order matters to callers: index 0 is sea, 2 is fire, 6 is keyboard. The sliders and
    /// sources must already be assigned, as the null checks are waived here.
    /// </summary>
    static (Slider slider, AudioSource source)[] Channels(AmbientRelaxingController c) =>
    [
        (c.slider_Sea!, c.audio_Sea!), (c.slider_Rain!, c.audio_Rain!), (c.slider_Fire!, c.audio_Fire!),
        (c.slider_River!, c.audio_River!), (c.slider_Bird!, c.audio_Bird!), (c.slider_Star!, c.audio_Star!),
        (c.slider_Keyboard!, c.audio_Keyboard!),
    ];

    /// <summary>The level of the mix over the next half second.</summary>
    static float Level(ToyRig rig)
    {
        // Root mean square over every float delivered, whichever speaker it belongs to. With no
        // samples the result is 0, which avoids dividing by zero.
        double sum = 0;
        long n = 0;
        void Add(ReadOnlySpan<float> block)
        {
            foreach (float s in block) sum += s * s;
            n += block.Length;
        }
        var audio = AudioSystem.Of(rig.Engine);
        // Add listens only while the half second runs, so a reading holds nothing from before it
        // and a later one does not feed this sum.
        audio.Rendered += Add;
        rig.Runner.Advance(0.5f);
        audio.Rendered -= Add;
        return n == 0 ? 0f : (float)Math.Sqrt(sum / n);
    }

    /// <summary>Drags a slider's handle to the far left of its track.</summary>
    static void DragToZero(ToyRig rig, Slider slider)
    {
        var handle = ToyRig.Middle(slider.handleRect!);
        var track = slider.GetComponent<RectTransform>()!.GetWorldRect();
        // The drag ends 40 units beyond the track's left edge, so the value runs into the slider's
        // minimum and can be compared with exactly 0.
        rig.Finger.Drag(handle, new Vector2(track.x - 40f, handle.Y), frames: 12);
    }

    [Fact]
    public void Seven_loops_play_from_the_start_on_the_ambience_bus_at_their_sliders_volumes()
    {
        using var rig = new ToyRig(AmbientScene.SceneName);
        var channels = Channels(rig.Find<AmbientRelaxingController>());
        // Seven distinct clip names out of seven channels: no two sliders control the same
        // recording.
        Assert.Equal(7, channels.Select(c => c.source.clip!.name).Distinct().Count());
        foreach (var (slider, source) in channels)
        {
            Assert.True(source.isPlaying && source.loop && !source.mute);
            Assert.Equal(AudioBus.Ambience, source.bus);
            Assert.Equal(0.5f, slider.value);
            Assert.Equal(slider.value, source.volume);
            Assert.Equal((0f, 1f), (slider.minValue, slider.maxValue));
        }
        Assert.Equal(7, rig.Heard.Started.Count(s => !s.oneShot));
        Assert.True(Level(rig) > 0.005f, "the mix is silent");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(6)]
    public void A_slider_dragged_to_zero_silences_only_its_own_loop(int channel)
    {
        using var rig = new ToyRig(AmbientScene.SceneName);
        var channels = Channels(rig.Find<AmbientRelaxingController>());
        // Every other loop quiet: what is heard is this channel alone.
        for (int i = 0; i < channels.Length; i++)
            if (i != channel) channels[i].slider.value = 0f;
        Assert.True(Level(rig) > 0.002f, "the channel is not heard on its own");

        DragToZero(rig, channels[channel].slider);

        Assert.Equal(0f, channels[channel].slider.value);
        Assert.Equal(0f, channels[channel].source.volume);
        Assert.True(Level(rig) < 1e-5f, "the dragged channel still sounds");
        // The others keep their volumes when they are raised again.
        channels[(channel + 1) % 7].slider.value = 0.8f;
        // The modulo wraps the last channel round to the first: for channel 6, (6 + 1) % 7 is 0.
        Assert.Equal(0.8f, channels[(channel + 1) % 7].source.volume);
        Assert.Equal(0f, channels[channel].source.volume);
    }

    /// <summary>What the settings do when the sound switch is pressed: the handlers run, then the setting flips.</summary>
    static void FlipSound(GameSettingMgr settings)
    {
        // Handlers run on a copy of the list, so one that adds or removes a handler does not break
        // the loop. They see isSoundOn as it was before the press, which is why the flip comes
        // after them.
        foreach (var handler in settings.OnSoundChange.ToArray()) handler();
        settings.isSoundOn = !settings.isSoundOn;
    }

    [Fact]
    public void Opened_with_sound_off_every_loop_stays_muted_until_sound_is_turned_on_then_mutes_again()
    {
        using var rig = new ToyRig(AmbientScene.SceneName, sound: false);
        var channels = Channels(rig.Find<AmbientRelaxingController>());
        // Volumes are moved while everything is muted: the mute has to hold, and the new volumes
        // have to be there once sound returns.
        channels[1].slider.value = 1f;
        channels[3].slider.value = 0.2f;
        Assert.All(channels, c => Assert.True(c.source.mute));
        Assert.True(Level(rig) < 1e-5f, "a loop sounds with sound off");

        var settings = rig.Settings!;
        Assert.Single(settings.OnSoundChange);
        FlipSound(settings);
        Assert.All(channels, c => Assert.False(c.source.mute));
        Assert.Equal(1f, channels[1].source.volume);
        Assert.Equal(0.2f, channels[3].source.volume);
        Assert.True(Level(rig) > 0.005f);

        FlipSound(settings);
        Assert.All(channels, c => Assert.True(c.source.mute));
        rig.Runner.Advance(0.1f); // the mixer glides a changed gain over a few milliseconds
        Assert.True(Level(rig) < 1e-5f);
    }

    [Fact]
    public void The_sound_handler_run_after_the_scene_has_gone_does_not_fail()
    {
        using var rig = new ToyRig(AmbientScene.SceneName);
        var settings = rig.Settings!;
        // The settings object is carried over the scene change, so its handler list outlives the
        // mixer whose sources the handlers act on.
        rig.Engine.DontDestroyOnLoad(settings.gameObject);
        rig.Engine.SceneManager.LoadImmediately(SandboxScene.Name);
        rig.Runner.Step(2);

        // Pressed twice to run the handlers in both directions, from on to off and from off to on.
        FlipSound(settings);
        FlipSound(settings);
        Assert.Empty(rig.Errors);
    }
}
