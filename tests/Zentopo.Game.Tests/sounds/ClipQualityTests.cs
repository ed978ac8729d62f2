using Zentopo.Engine;
using Zentopo.Engine.Audio.Synth;
using Zentopo.Game.Sounds;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Sounds;

public class ClipQualityFixture
{
    public Dictionary<string, AudioClip> Clips { get; } = SoundLibrary.Build(3).ToDictionary(c => c.name);
}

/// <summary>The whole clip library rendered offline and measured, clip by clip, against the levels and shapes we promise.</summary>
public class ClipQualityTests(ClipQualityFixture fixture) : IClassFixture<ClipQualityFixture>
{
    /// <summary>How far a one-shot may fall under its family's loudness: the peak cap holds sharp transients back.</summary>
    const float UnderFamilyDb = 7f;

    /// <summary>How far over its family's loudness a clip may be.</summary>
    const float OverFamilyDb = 0.5f;

    /// <summary>The largest step between samples, against the typical step within a millisecond around it.</summary>
    const float StepBound = 8f;

    /// <summary>How quiet (against its peak) a one-shot must be where it ends.</summary>
    const float TailBoundDb = -54f;

    public static TheoryData<string> Names() => new(SoundLibrary.All.Select(r => r.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_has_headroom_its_family_loudness_a_clean_onset_and_a_full_tail(string name)
    {
        var (recipe, family) = SoundLibrary.Entries.Single(e => e.Recipe.Name == name);
        var clip = fixture.Clips[name];
        var data = clip.Data;
        float peak = Dsp.Peak(data);

        Assert.True(peak < 1f, $"{name} reaches full scale");
        if (!recipe.Loop) Assert.True(peak <= 0.5f + 1e-4f, $"{name} peaks at {ClipMeasure.Db(peak):F1} dBFS, over -6");

        float lufs = recipe.Loop ? Meter.Integrated(data, clip.channels) : Meter.MomentaryMax(data, clip.channels);
        Assert.InRange(lufs, family.Loudness - (recipe.Loop ? OverFamilyDb : UnderFamilyDb), family.Loudness + OverFamilyDb);

        float step = ClipMeasure.WorstStepRatio(clip, out float at);
        Assert.True(step <= StepBound, $"{name} steps x{step:F1} at {at:F3} s");

        if (recipe.Loop) return;
        Assert.True(clip.length <= recipe.MaxSeconds + 1e-3f, $"{name} is {clip.length:F3} s");
        // Swells are shaped in and out by design; everything struck starts at once and rings out in full.
        if (family.SlowAttack) return;
        Assert.True(ClipMeasure.OnsetMs(clip) <= 1f, $"{name} starts {ClipMeasure.OnsetMs(clip):F2} ms late");
        Assert.True(ClipMeasure.TailDb(clip) <= TailBoundDb, $"{name} is cut off {ClipMeasure.TailDb(clip):F1} dB under its peak");
    }

    /// <summary>Energy in third-octave bands from 125 Hz to 16 kHz, in dB.</summary>
    static float[] Bands(AudioClip clip)
    {
        var bands = new float[22];
        for (int b = 0; b < bands.Length; b++)
        {
            var bp = Biquad.BandPass(125f * MathF.Pow(2f, b / 3f), 4.3f);
            double e = 0;
            foreach (float v in clip.Data)
            {
                float y = bp.Step(v);
                e += y * y;
            }
            bands[b] = 10f * MathF.Log10((float)e + 1e-12f);
        }
        return bands;
    }

    static float Correlation(float[] a, float[] b)
    {
        float ma = a.Average(), mb = b.Average();
        double sab = 0, saa = 0, sbb = 0;
        for (int i = 0; i < a.Length; i++)
        {
            sab += (a[i] - ma) * (b[i] - mb);
            saa += (a[i] - ma) * (a[i] - ma);
            sbb += (b[i] - mb) * (b[i] - mb);
        }
        return (float)(sab / Math.Sqrt(saa * sbb));
    }

    static float MeanDifferenceDb(float[] a, float[] b) => a.Zip(b, (x, y) => MathF.Abs(x - y)).Average();

    public static TheoryData<string> TakeNames() => new(PopItSounds.Push.Name, PopItSounds.PushBack.Name, BubbleWrapSounds.Pop.Name);

    /// <summary>
    /// Takes of one sound differ (their band spectra are on average at least 0.3 dB apart) yet are
    /// one sound (band spectra correlated at 0.85 or more); a pop-it's push and push-back are
    /// further apart than two takes of either.
    /// </summary>
    [Theory]
    [MemberData(nameof(TakeNames))]
    public void Takes_of_one_sound_are_distinct_yet_one_family(string name)
    {
        var recipe = SoundLibrary.All.Single(r => r.Name == name);
        var takes = Enumerable.Range(1, 4).Select(seed => Bands(ClipSynth.Build(recipe, seed))).ToArray();
        for (int i = 0; i < takes.Length; i++)
            for (int j = i + 1; j < takes.Length; j++)
            {
                Assert.True(MeanDifferenceDb(takes[i], takes[j]) >= 0.3f, $"takes {i + 1} and {j + 1} of {name} sound the same");
                Assert.InRange(Correlation(takes[i], takes[j]), 0.85f, 1f);
            }
    }

    [Fact]
    public void Push_and_push_back_sound_different()
    {
        var push = Enumerable.Range(1, 4).Select(s => Bands(ClipSynth.Build(PopItSounds.Push, s))).ToArray();
        var back = Enumerable.Range(1, 4).Select(s => Bands(ClipSynth.Build(PopItSounds.PushBack, s))).ToArray();
        float within = push.Zip(push.Skip(1), MeanDifferenceDb).Concat(back.Zip(back.Skip(1), MeanDifferenceDb)).Average();
        float across = push.Zip(back, MeanDifferenceDb).Average();
        Assert.True(across > 1.5f * within, $"push vs back {across:F2} dB, takes {within:F2} dB");
    }
}
