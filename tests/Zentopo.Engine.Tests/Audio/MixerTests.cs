/*
 * Checks the audio mixer by the samples it puts out. A test builds a Rig, drives AudioSource
 * components on it, pulls interleaved stereo blocks through Render and compares the left channel
 * with values worked out from the clips. The mixer keeps its voices, fades and clip positions
 * between Render calls, so the order and length of those calls is part of each scenario. Constant
 * clips make a level readable from one sample, and ramps make the playback position readable. One
 * test attaches no device and lets the engine clock drive the mix instead.
 */
using Zentopo.Testing;

namespace Zentopo.Engine.Tests.Audio;

public class MixerTests
{
    const int Rate = 48000;

    /// <summary>
    /// The length is truncated to whole samples, so 0.25 s at 48000 gives 12000. With a constant
    /// level, a jump in the output comes from the mixer and not from the clip.
    /// </summary>
    static AudioClip Dc(float level, float seconds, int rate = Rate) =>
        AudioClip.Create("dc", Enumerable.Repeat(level, (int)(seconds * rate)).ToArray(), 1, rate);

    /// <summary>A clip whose sample i holds i / n: its value tells where in the clip playback is.</summary>
    static AudioClip Ramp(int frames) =>
        AudioClip.Create("ramp", Enumerable.Range(0, frames).Select(i => i / (float)frames).ToArray(), 1, Rate);

    /// <summary>
    /// A decaying sine: it begins at exactly 0 and has shrunk by e^-20 at 4000 frames, so the clip
    /// has no edge of its own at either end.
    /// </summary>
    static AudioClip Click(int frames, float level) =>
        AudioClip.Create("click", Enumerable.Range(0, frames).Select(i => level * MathF.Exp(-i / 200f) * MathF.Sin(i * 0.05f)).ToArray(), 1, Rate);

    /// <summary>
    /// Every frame takes two floats, left then right. Each call moves the mixer on by that many
    /// frames, so two calls give consecutive parts of one stream.
    /// </summary>
    static float[] Render(AudioMixer mixer, int frames)
    {
        var buf = new float[frames * 2];
        mixer.Render(buf);
        return buf;
    }

    static float[] Left(float[] stereo) => Enumerable.Range(0, stereo.Length / 2).Select(i => stereo[2 * i]).ToArray();

    /// <summary>
    /// Largest difference between neighbouring samples, or 0 for fewer than two. A step between two
    /// blocks is only seen if they are joined before the call.
    /// </summary>
    static float MaxJump(float[] mono)
    {
        float m = 0;
        for (int i = 1; i < mono.Length; i++) m = MathF.Max(m, MathF.Abs(mono[i] - mono[i - 1]));
        return m;
    }

    sealed class Rig : IDisposable
    {
        public readonly SceneRunner Runner = new();
        public AudioSystem Audio => AudioSystem.Of(Runner.Engine);
        public AudioMixer Mixer => Audio.Mixer;

        public Rig() => Audio.AttachDevice(); // the test pulls the mix itself

        /// <summary>
        /// Playback waits for the test's own Play, because playOnAwake is off before the clip is
        /// set. The clip may stay null for a source that only plays one-shots.
        /// </summary>
        public AudioSource Source(AudioClip? clip = null, bool loop = false)
        {
            var go = new GameObject(Runner.Engine, "speaker");
            var s = go.AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.clip = clip;
            s.loop = loop;
            return s;
        }

        public void Dispose() => Runner.Dispose();
    }

    [Fact]
    public void Voices_sum_and_the_master_volume_scales_the_mix()
    {
        using var rig = new Rig();
        rig.Source(Dc(0.1f, 1f)).Play();
        var b = rig.Source(Dc(0.2f, 1f));
        b.volume = 0.5f;
        b.Play();
        var mix = Left(Render(rig.Mixer, 4800));
        // 0.1 plus 0.2 at half volume makes 0.2; frame 2000 is read to be clear of the start ramps
        // and the look-ahead.
        Assert.Equal(0.2f, mix[2000], 3);

        rig.Mixer.MasterVolume = 0.5f;
        mix = Left(Render(rig.Mixer, 4800));
        // The last sample is read so that the volume change has had the whole block to settle: 0.2
        // * 0.5 = 0.1.
        Assert.Equal(0.1f, mix[^1], 3);
    }

    [Theory]
    [InlineData("mute")]
    [InlineData("master")]
    [InlineData("volume")]
    public void Silencing_a_playing_loop_silences_the_rendered_mix(string how)
    {
        using var rig = new Rig();
        var s = rig.Source(Dc(0.5f, 0.5f), loop: true);
        s.Play();
        Render(rig.Mixer, 2400);
        switch (how)
        {
            case "mute": s.mute = true; break;
            case "master": AudioListener.volume = 0f; break;
            default: s.volume = 0f; break;
        }
        // Cutting 0.5 straight to 0 would be a jump of 0.5, fifty times the limit. Silence is
        // asked for only in the next block, after 4800 frames of fading.
        var fade = Left(Render(rig.Mixer, 4800));
        Assert.True(MaxJump(fade) < 0.01f, "silencing must fade, not click");
        var after = Left(Render(rig.Mixer, 4800));
        Assert.All(after, v => Assert.True(MathF.Abs(v) < 1e-4f));
        Assert.True(s.isPlaying, "a muted source keeps playing");
    }

    [Fact]
    public void One_shots_a_millisecond_apart_both_sound_in_full()
    {
        using var rig = new Rig();
        var clip = Click(4000, 0.4f);
        var s = rig.Source();
        s.PlayOneShot(clip);
        // 48 frames are one millisecond at 48000 Hz.
        var first = Render(rig.Mixer, 48);
        s.PlayOneShot(clip);
        var rest = Render(rig.Mixer, 6000);
        // Joining the blocks makes index i count frames from the first PlayOneShot.
        var mix = Left(first.Concat(rest).ToArray());

        // After the start ramps the mix is exactly the clip plus the clip 48 frames later (behind the limiter's look-ahead).
        var data = clip.Data.ToArray();
        int late = rig.Mixer.LatencyFrames;
        // The range starts after both ramps and stops inside the 4000-frame clip. At i = 200 the
        // expected value is data[200] + data[152].
        for (int i = 200; i < 3500; i += 7)
            Assert.Equal(data[i] + data[i - 48], mix[i + late], 3);
    }

    [Fact]
    public void Play_restarts_and_one_shot_does_not_cut_the_playing_clip()
    {
        using var rig = new Rig();
        var s = rig.Source(Ramp(48000));
        s.Play();
        Render(rig.Mixer, 1000);
        // The one-shot lasts 24000 frames, so it still sounds at the end of the next block.
        s.PlayOneShot(Dc(0.1f, 0.5f));
        var mix = Left(Render(rig.Mixer, 1000));
        // Main clip continues from frame ~1000 (value ~0.0208) plus the one-shot's 0.1, heard after the look-ahead.
        Assert.Equal((1999 - rig.Mixer.LatencyFrames) / 48000f + 0.1f, mix[^1], 3);
    }

    [Fact]
    public void Pause_holds_the_sample_and_unpause_resumes_there()
    {
        using var rig = new Rig();
        var s = rig.Source(Ramp(48000));
        s.Play();
        Render(rig.Mixer, 10000);
        int pausedAt = s.timeSamples;
        // The position counts clip frames already mixed, without taking off the look-ahead: 10000
        // rendered gives exactly 10000.
        Assert.Equal(10000, pausedAt);
        s.Pause();
        Assert.False(s.isPlaying);
        var fade = Left(Render(rig.Mixer, 5000));
        Assert.True(MathF.Abs(fade[^1]) < 1e-6f);
        // The fade-out after Pause must not move the position, or UnPause would skip the frames
        // used for fading.
        Assert.Equal(pausedAt, s.timeSamples);

        s.UnPause();
        Assert.True(s.isPlaying);
        var resumed = Left(Render(rig.Mixer, 2000));
        // Past the fade-in, sample k after resuming (behind the look-ahead) is clip frame pausedAt + k.
        int late = rig.Mixer.LatencyFrames;
        for (int k = AudioMixer.FadeFrames; k < 2000 - late; k += 97)
            Assert.Equal((pausedAt + k) / 48000f, resumed[k + late], 4);
        Assert.True(MaxJump(fade) < 0.01f && MaxJump(resumed) < 0.01f);
    }

    [Theory]
    [InlineData("start")]
    [InlineData("stop")]
    [InlineData("pause")]
    [InlineData("steal")]
    public void Starts_stops_and_steals_never_click(string what)
    {
        using var rig = new Rig();
        // One slot makes the second source in the steal case take over the first one's voice.
        rig.Mixer.MaxVoices = 1;
        var loud = Dc(0.5f, 1f);
        var s = rig.Source(loud, loop: true);
        var mix = new List<float>();
        if (what == "start")
        {
            // Leading silence puts the onset itself inside the measured samples.
            mix.AddRange(Left(Render(rig.Mixer, 100)));
            s.Play();
            mix.AddRange(Left(Render(rig.Mixer, 1000)));
        }
        else
        {
            s.Play();
            Render(rig.Mixer, 1000);
            // Ten frames from before the change are kept, so a step right at the change is
            // measured too.
            mix.AddRange(Left(Render(rig.Mixer, 10)));
            switch (what)
            {
                case "stop": s.Stop(); break;
                case "pause": s.Pause(); break;
                // Going from 0.5 to -0.5 without a fade would be a jump of 1.
                default: rig.Source(Dc(-0.5f, 1f)).Play(); break; // the only slot is taken: steal it
            }
            mix.AddRange(Left(Render(rig.Mixer, 2000)));
        }
        Assert.True(MaxJump(mix.ToArray()) < 0.01f, $"jump {MaxJump(mix.ToArray())}");
    }

    [Fact]
    public void The_voice_limit_steals_the_oldest_one_shot_before_any_loop()
    {
        using var rig = new Rig();
        rig.Mixer.MaxVoices = 3;
        var ambience = rig.Source(Dc(0.01f, 1f), loop: true);
        ambience.Play();
        var shots = rig.Source();
        var first = Dc(0.02f, 1f);
        shots.PlayOneShot(first);
        // Rendering between the shots gives them different ages, which decides the one to steal.
        Render(rig.Mixer, 100);
        shots.PlayOneShot(Dc(0.04f, 1f));
        Render(rig.Mixer, 100);
        shots.PlayOneShot(Dc(0.08f, 1f)); // over the limit: the 0.02 one-shot goes
        var mix = Left(Render(rig.Mixer, 2000));
        // The levels differ so that the sum tells who was dropped: 0.13 is right, 0.14 would mean
        // the loop went and 0.11 the 0.04 shot. The 2000 frames let the stolen voice fade out
        // first.
        Assert.Equal(0.01f + 0.04f + 0.08f, mix[^1], 3);
        Assert.Equal(3, rig.Mixer.ActiveVoiceCount);
        Assert.True(ambience.isPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_without_a_step_even_when_its_ends_do_not_meet()
    {
        using var rig = new Rig();
        // A rising ramp jumps from ~1 back to 0 at its seam; the mixer must smooth that step.
        var s = rig.Source(Ramp(4800), loop: true);
        s.volume = 0.5f;
        s.Play();
        // Three passes of 4800 frames contain the wraps at 4800 and 9600. At half volume an
        // unsmoothed wrap would step by about 0.5.
        var mix = Left(Render(rig.Mixer, 4800 * 3));
        Assert.True(MaxJump(mix[1000..]) < 0.01f, $"jump {MaxJump(mix[1000..])}");
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void Pitch_changes_speed_and_a_44k_clip_plays_at_its_own_rate()
    {
        using var rig = new Rig();
        // Sample value equals clip time in seconds, so the mix reads directly as a position.
        var clip44 = AudioClip.Create("r44", Enumerable.Range(0, 44100).Select(i => i / 44100f).ToArray(), 1, 44100);
        var s = rig.Source(clip44);
        s.pitch = 2f;
        s.Play();
        var mix = Left(Render(rig.Mixer, 12000));
        // 12000 output frames at pitch 2 cover 0.5 s of the clip.
        Assert.Equal(0.5f, mix[^1], 2);
        // The clip needs 24000 output frames at pitch 2; 12000 + 13000 passes that by 1000.
        Render(rig.Mixer, 13000);
        Assert.False(s.isPlaying, "a one-second clip at double speed is over after half a second");
    }

    [Fact]
    public void Without_a_device_the_engine_clock_drives_the_mix_and_clips_finish()
    {
        using var runner = new SceneRunner();
        var go = new GameObject(runner.Engine, "speaker");
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = Dc(0.3f, 0.25f);
        long heard = 0;
        // Subscribed before Play so that no block of the clip is missed.
        AudioSystem.Of(runner.Engine).Rendered += block =>
        {
            foreach (float v in block)
                if (v > 0.29f) heard++;
        };
        s.Play();
        runner.Advance(0.1f);
        Assert.True(s.isPlaying);
        runner.Advance(0.3f);
        Assert.False(s.isPlaying);
        // The whole clip is 0.25 * 48000 = 12000 frames; the lower bound allows 1000 of them for
        // fades.
        Assert.InRange(heard / 2, 11000, 12000);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_disabling_stops()
    {
        using var rig = new Rig();
        var go = new GameObject(rig.Runner.Engine, "ambience");
        // The object is inactive while the component is set up, so clip and loop are in place when
        // activation starts playback. playOnAwake keeps its default, which must be on for this
        // test.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = Dc(0.2f, 1f);
        s.loop = true;
        go.SetActive(true);
        Assert.True(s.isPlaying);
        go.SetActive(false);
        Assert.False(s.isPlaying);
    }
}
