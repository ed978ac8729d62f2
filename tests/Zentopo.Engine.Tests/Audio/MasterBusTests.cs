using Zentopo.Testing;

namespace Zentopo.Engine.Tests.Audio;

/// <summary>The master limiter, the copy limit of one clip, and voices placed at their moment of the frame.</summary>
public class MasterBusTests
{
    const int Rate = 48000;

    static AudioClip Dc(float level, float seconds) =>
        AudioClip.Create("dc", Enumerable.Repeat(level, (int)(seconds * Rate)).ToArray(), 1, Rate);

    static float[] Left(float[] stereo) => Enumerable.Range(0, stereo.Length / 2).Select(i => stereo[2 * i]).ToArray();

    static AudioSource Source(GameEngine engine, AudioClip? clip = null)
    {
        var s = new GameObject(engine, "speaker").AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        return s;
    }

    [Fact]
    public void A_pile_up_is_held_under_the_ceiling_and_the_gain_recovers_after_it()
    {
        using var runner = new SceneRunner();
        var audio = AudioSystem.Of(runner.Engine);
        audio.AttachDevice();
        var mixer = audio.Mixer;
        var shots = Source(runner.Engine);
        for (int i = 0; i < 8; i++) shots.PlayOneShot(Dc(0.9f, 0.2f));
        var burst = Render(mixer, Rate / 10);
        Assert.True(mixer.LimiterGain < 0.2f, $"gain {mixer.LimiterGain} under a 7.2 pile-up");
        // Loud only as long as it has to be: the held level is the ceiling, not a squashed mix.
        Assert.InRange(Left(burst)[^1], AudioMixer.LimiterCeiling * 0.97f, AudioMixer.LimiterCeiling);
        burst = [.. burst, .. Render(mixer, Rate / 5)];
        Assert.All(burst, v => Assert.True(MathF.Abs(v) <= AudioMixer.LimiterCeiling + 1e-6f, $"{v}"));

        // A second after the burst (twelve release times) the gain is back at unity...
        var after = new float[Rate * 2];
        mixer.Render(after);
        Assert.True(mixer.LimiterGain > 0.999f, $"gain {mixer.LimiterGain}");

        // ...so a quiet sound plays through untouched, only delayed by the look-ahead.
        var quiet = Dc(0.2f, 0.1f);
        Source(runner.Engine, quiet).Play();
        var mix = Left(Render(mixer, 2000));
        Assert.Equal(0.2f, mix[1000], 4);
        Assert.True(MathF.Abs(mix[mixer.LatencyFrames]) < 1e-6f, "nothing before the look-ahead has passed");
    }

    static float[] Render(AudioMixer mixer, int frames)
    {
        var b = new float[frames * 2];
        mixer.Render(b);
        return b;
    }

    [Fact]
    public void Past_the_copy_limit_the_oldest_copy_of_that_clip_goes_and_other_clips_stay()
    {
        using var runner = new SceneRunner();
        var audio = AudioSystem.Of(runner.Engine);
        audio.AttachDevice();
        var mixer = audio.Mixer;
        mixer.MaxCopiesPerClip = 2;
        var pop = Dc(0.1f, 1f);
        var other = Dc(0.01f, 1f);
        var s = Source(runner.Engine);
        s.PlayOneShot(other);
        s.PlayOneShot(pop);
        Render(mixer, 100);
        s.PlayOneShot(pop);
        Render(mixer, 100);
        s.PlayOneShot(pop); // a third copy: the first copy fades out
        var mix = Left(Render(mixer, 2000));
        Assert.Equal(0.01f + 0.1f + 0.1f, mix[^1], 3);
        Assert.Equal(3, mixer.ActiveVoiceCount);
    }

    /// <summary>Plays a one-shot in each fixed step of the frames it is run in, noting the game time of the step.</summary>
    sealed class StepSounder : Component
    {
        public AudioClip? clip;
        public readonly List<float> askedAt = new();

        protected internal override void FixedUpdate()
        {
            GetComponent<AudioSource>()!.PlayOneShot(clip);
            askedAt.Add(Time.fixedTime);
        }
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(1f / 60f)]
    [InlineData(0.037f)]
    public void A_voice_asked_for_in_a_fixed_step_starts_at_that_step_in_the_stream(float frameTime)
    {
        using var runner = new SceneRunner(frameTime: frameTime);
        var go = new GameObject(runner.Engine, "sounder");
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        // A short tick that begins at silence: its first sound is exactly one frame in.
        var tickData = new float[480];
        tickData[1] = 0.5f;
        var tick = AudioClip.Create("tick", tickData, 1, Rate);
        var sounder = go.AddComponent<StepSounder>();
        sounder.clip = tick;
        var stream = new List<float>();
        AudioSystem.Of(runner.Engine).Rendered += block =>
        {
            for (int i = 0; i < block.Length; i += 2) stream.Add(block[i]);
        };
        runner.Advance(0.3f);
        sounder.enabled = false;
        runner.Advance(0.1f);

        int late = AudioSystem.Of(runner.Engine).Mixer.LatencyFrames;
        var onsets = new List<int>();
        for (int i = 1; i < stream.Count; i++)
            if (stream[i] > 1e-4f && stream[i - 1] <= 1e-4f) onsets.Add(i);
        Assert.Equal(sounder.askedAt.Count, onsets.Count);
        // The stream and game time both start at zero and run at one rate: a step that ends at game
        // time t sounds at stream frame t x rate, whichever frame it fell in and wherever in it.
        for (int k = 0; k < onsets.Count; k++)
            Assert.InRange(onsets[k] - 1 - late, sounder.askedAt[k] * Rate - 1, sounder.askedAt[k] * Rate + 1);
    }

    [Fact]
    public void A_click_keeps_its_first_transient_through_the_start_ramp()
    {
        using var runner = new SceneRunner();
        var audio = AudioSystem.Of(runner.Engine);
        audio.AttachDevice();
        // A click that begins at silence and peaks 0.2 ms in.
        var data = Enumerable.Range(0, 960).Select(i => 0.5f * MathF.Sin(MathF.PI * i / 20f) * MathF.Exp(-i / 40f)).ToArray();
        Source(runner.Engine, AudioClip.Create("click", data, 1, Rate)).Play();
        var mix = Left(Render(audio.Mixer, 2000));
        Assert.True(mix.Max() > 0.99f * data.Max(), $"peak {mix.Max()} of {data.Max()}");
    }
}
