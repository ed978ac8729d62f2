/*
 * Renders the whole sound library once with seed 7 and checks the clips for level, length, clean
 * loops, repeatable synthesis and pitch. The fixture keeps the clips by name, and xUnit shares it
 * between all tests of the class, so tests must only read the samples. Theories pass clip names
 * and look up both recipe and clip from them. The loop test also plays each clip through a real
 * mixer.
 */
using Zentopo.Engine;
using Zentopo.Engine.Audio.Synth;
using Zentopo.Game.Sounds;

namespace Zentopo.Game.Tests.Sounds;

public class SoundLibraryFixture
{
    /// <summary>
    /// ToDictionary throws on a repeated name, so a duplicate would fail every test that uses this
    /// fixture.
    /// </summary>
    readonly Dictionary<string, AudioClip> _clips = SoundLibrary.Build(7).ToDictionary(c => c.name);

    public AudioClip this[string name] => _clips[name];
}

public class SoundLibraryTests(SoundLibraryFixture fixture) : IClassFixture<SoundLibraryFixture>
{
    public static TheoryData<string> ClipNames() => new(SoundLibrary.All.Select(r => r.Name));

    public static TheoryData<string> LoopNames() => new(SoundLibrary.All.Where(r => r.Loop).Select(r => r.Name));

    static float Rms(ReadOnlySpan<float> x) => Dsp.Rms(x);

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_clip_is_audible_unclipped_and_no_longer_than_intended(string name)
    {
        var recipe = SoundLibrary.All.Single(r => r.Name == name);
        var clip = fixture[name];
        var data = clip.Data;
        Assert.Equal(48000, clip.frequency);
        Assert.Equal(recipe.Channels, clip.channels);
        // The extra millisecond, 48 frames at 48 kHz, absorbs rounding to whole frames.
        Assert.True(clip.length <= recipe.MaxSeconds + 1e-3f, $"{name} is {clip.length:F3} s");
        Assert.True(clip.length >= 0.02f);
        float peak = Dsp.Peak(data);
        Assert.InRange(peak, 0.05f, 0.99f);
        Assert.True(Rms(data) > 0.003f, $"{name} is too quiet");
        foreach (float v in data) Assert.True(float.IsFinite(v));
        if (!recipe.Loop)
        {
            // One-shots begin and end at silence so they never click on their own.
            Assert.True(MathF.Abs(data[0]) < 0.02f && MathF.Abs(data[^1]) < 0.01f);
        }
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_join_without_a_step_and_are_not_silent_at_either_end(string name)
    {
        var clip = fixture[name];
        var d = clip.Data;
        int ch = clip.channels, n = clip.samples;
        for (int c = 0; c < ch; c++)
        {
            // Samples are interleaved, so this compares one channel's first and last frame. For
            // channel 1 of a stereo clip that is d[1] against d[2n - 1].
            float seam = MathF.Abs(d[c] - d[(n - 1) * ch + c]);
            Assert.True(seam < 0.01f, $"{name} seam step {seam}");
        }
        // A tenth of a second: 4800 frames at 48 kHz, times the channel count.
        int tenth = 4800 * ch;
        float whole = Rms(d);
        Assert.True(Rms(d[..tenth]) > 0.1f * whole, $"{name} starts silent");
        Assert.True(Rms(d[^tenth..]) > 0.1f * whole, $"{name} ends silent");

        // Looping in the mixer: the stream across three seams has no step beyond the clip's own.
        var engine = new GameEngine();
        var audio = AudioSystem.Of(engine);
        audio.AttachDevice();
        var source = new GameObject(engine, "speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.Play();
        // The mixer writes stereo whatever the clip has: three passes and 100 frames more, two
        // samples each.
        var buf = new float[(n * 3 + 100) * 2];
        audio.Mixer.Render(buf);
        // The clip's largest step within one channel sets the limit, so a bright loop is not
        // failed for its own sharp edges.
        float ownMax = 0;
        for (int i = ch; i < d.Length; i++) ownMax = MathF.Max(ownMax, MathF.Abs(d[i] - d[i - ch]));
        for (int k = 1; k <= 2; k++)
        {
            // First frame of the next pass. The eight steps around it are checked on the left
            // channel.
            int at = k * n;
            for (int i = at - 4; i < at + 4; i++)
                Assert.True(MathF.Abs(buf[2 * i] - buf[2 * (i - 1)]) <= MathF.Max(0.01f, ownMax) + 1e-4f);
        }
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void The_same_seed_gives_the_same_samples_and_another_seed_others()
    {
        var recipe = SoundLibrary.All.Single(r => r.Name == "glass_shatter");
        var a = ClipSynth.Build(recipe, 7).Data.ToArray();
        // Built with the whole library, while the first came from its recipe alone; equality shows
        // that neighbouring clips do not influence the result.
        var b = fixture["glass_shatter"].Data.ToArray();
        var c = ClipSynth.Build(recipe, 8).Data.ToArray();
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void Every_clip_has_its_own_name()
    {
        var names = SoundLibrary.All.Select(r => r.Name).ToArray();
        Assert.Equal(names.Length, names.Distinct().Count());
    }

    [Fact]
    public void Xylophone_notes_sound_at_their_scale_pitch()
    {
        for (int n = 0; n < ToneSounds.XylophoneScale.Length; n += 3)
        {
            var d = fixture[$"xylophone_{n}"].Data;
            // Count zero crossings over 0.2 s after the mallet contact: twice the fundamental per second.
            int crossings = 0;
            // Starts 0.05 s in and spans 9600 frames, 0.2 s. A 440 Hz tone crosses zero about 176
            // times there, and 176 / 2 / 0.2 gives 440 again.
            for (int i = 2400; i < 2400 + 9600; i++)
                if (d[i - 1] < 0 != d[i] < 0) crossings++;
            float f = crossings / 2f / 0.2f;
            // A semitone is about 6%, so a 3% margin does not accept the neighbouring note.
            Assert.InRange(f, ToneSounds.XylophoneScale[n] * 0.97f, ToneSounds.XylophoneScale[n] * 1.03f);
        }
    }
}
