/*
 * Checks the synthesized sounds against the recipes they are built from. The fixture builds one
 * library with seed 7, and the tests read their clips from it, while the theories take their names
 * from the static recipe table. Levels, lengths and pitch are measured on the raw samples, and
 * loops are also played through a mixer to see how their ends join.
 */
using Zentopo.Engine.Audio.Synth;

namespace Zentopo.Engine.Tests.Audio;

/// <summary>
/// xUnit creates this once for the test class, so the library is built a single time and shared.
/// Tests must not change its clips.
/// </summary>
public class SoundLibraryFixture
{
    public SoundLibrary Library { get; } = SoundLibrary.Build(7);
}

public class SoundLibraryTests(SoundLibraryFixture fixture) : IClassFixture<SoundLibraryFixture>
{
    /// <summary>
    /// Read from the recipes without building any sound, so a new recipe is covered without
    /// touching the tests.
    /// </summary>
    public static TheoryData<string> ClipNames() => new(SoundLibrary.Recipes.Select(r => r.Name));

    public static TheoryData<string> LoopNames() => new(SoundLibrary.Recipes.Where(r => r.Loop).Select(r => r.Name));

    static float Rms(ReadOnlySpan<float> x) => Dsp.Rms(x);

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_clip_is_audible_unclipped_and_no_longer_than_intended(string name)
    {
        var recipe = SoundLibrary.Recipes.Single(r => r.Name == name);
        var clip = fixture.Library[name];
        var data = clip.Data;
        Assert.Equal(48000, clip.frequency);
        Assert.Equal(recipe.Channels, clip.channels);
        // One millisecond of slack allows for rounding to whole samples.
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
        var clip = fixture.Library[name];
        var d = clip.Data;
        // Data is interleaved: n counts frames, so the last frame starts at (n - 1) * ch.
        int ch = clip.channels, n = clip.samples;
        for (int c = 0; c < ch; c++)
        {
            // On looping, the first frame follows the last, so this difference is the step heard
            // on channel c.
            float seam = MathF.Abs(d[c] - d[(n - 1) * ch + c]);
            Assert.True(seam < 0.01f, $"{name} seam step {seam}");
        }
        // 4800 frames are a tenth of a second at 48000 Hz, times the channel count.
        int tenth = 4800 * ch;
        Assert.True(Rms(d[..tenth]) > 0.005f, $"{name} starts silent");
        Assert.True(Rms(d[^tenth..]) > 0.005f, $"{name} ends silent");

        // Looping in the mixer: the stream across three seams has no step beyond the clip's own.
        var mixer = new AudioMixer();
        var voice = mixer.Start(clip, null, loop: true, oneShot: false, volumeScale: 1f);
        var buf = new float[(n * 3 + 100) * 2];
        mixer.Render(buf);
        float ownMax = 0;
        // Neighbours on the same channel lie ch apart. A clip with steep steps of its own raises
        // the limit used below, so its normal content does not count as a seam fault.
        for (int i = ch; i < d.Length; i++) ownMax = MathF.Max(ownMax, MathF.Abs(d[i] - d[i - ch]));
        for (int k = 1; k <= 2; k++)
        {
            int at = k * n;
            for (int i = at - 4; i < at + 4; i++)
                Assert.True(MathF.Abs(buf[2 * i] - buf[2 * (i - 1)]) <= MathF.Max(0.01f, ownMax) + 1e-4f);
        }
        Assert.False(voice.Done);
    }

    [Fact]
    public void The_same_seed_gives_the_same_samples_and_another_seed_others()
    {
        var recipe = SoundLibrary.Recipes.Single(r => r.Name == "glass_shatter");
        var a = SoundLibrary.BuildClip(recipe, 7).Data.ToArray();
        // This copy was built as part of the whole library and the other one alone, so equality
        // also shows that a clip does not depend on the clips built with it.
        var b = fixture.Library["glass_shatter"].Data.ToArray();
        var c = SoundLibrary.BuildClip(recipe, 8).Data.ToArray();
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void The_library_holds_the_named_sounds_the_toys_use()
    {
        string[] wanted =
        [
            "silicone_pop_1", "silicone_pop_4", "bubble_wrap_pop", "soft_click", "hard_click", "switch_clack", "keyboard_key",
            "ratchet_tick", "knock_wood", "metal_strike", "nail_strike", "chop", "glass_shatter", "bulb_smash", "balloon_pop",
            "rubber_squeak", "slime_squelch_loop", "water_bubble", "splash", "whoosh", "chime", "bell", "coin", "bite",
            "firework_launch", "firework_bang", "xylophone_0", "xylophone_7", "breathe_in", "breathe_out",
            .. SoundLibrary.AmbientNames,
        ];
        foreach (var name in wanted) Assert.True(fixture.Library.TryGet(name, out _), name);
    }

    [Fact]
    public void Xylophone_notes_sound_at_their_scale_pitch()
    {
        for (int n = 0; n < SoundLibrary.XylophoneScale.Length; n += 3)
        {
            var d = fixture.Library[$"xylophone_{n}"].Data;
            // Count zero crossings over 0.2 s after the mallet contact: twice the fundamental per second.
            int crossings = 0;
            // Starts 50 ms in and spans 9600 frames, or 0.2 s. A 440 Hz tone crosses zero 176
            // times there, and 176 / 2 / 0.2 gives 440 again; one crossing more or less shifts the
            // result by 2.5 Hz.
            for (int i = 2400; i < 2400 + 9600; i++)
                if (d[i - 1] < 0 != d[i] < 0) crossings++;
            float f = crossings / 2f / 0.2f;
            Assert.InRange(f, SoundLibrary.XylophoneScale[n] * 0.97f, SoundLibrary.XylophoneScale[n] * 1.03f);
        }
    }
}
