/*
 * Synthesises a firework's rising whistle and its crackling burst as sample buffers. Each maker
 * layers tones and noise into one buffer, then passes it to SoundParts.OneShot, which levels it to
 * Family and trims the tail, so the amplitudes here only balance layers against each other. Random
 * draws are taken in sequence from r, so adding or moving one changes what later layers get from
 * the same seed.
 */
using System.Runtime.CompilerServices;
using Zentopo.Engine.Audio.Synth;

namespace Zentopo.Game.Sounds;

/// <summary>Fireworks: the launch whistle and the burst.</summary>
public static class FireworkSounds
{
    /// <summary>How loud the family plays.</summary>
    public static readonly SoundFamily Family = new("fireworks", Loudness: -22f);

    /// <summary>A rocket whistling up.</summary>
    public static readonly ClipRecipe Launch = new("firework_launch", 1.61f, false, 1, MakeFireworkLaunch);

    /// <summary>The burst with its crackle.</summary>
    public static readonly ClipRecipe Bang = new("firework_bang", 3.8f, false, 1, MakeFireworkBang);


    public static IEnumerable<ClipRecipe> All => [Launch, Bang];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeFireworkLaunch(SynthRandom r)
    {
        var x = Dsp.Buffer(1.6f);
        float rise = 1.1f;
        float f0 = r.Range(850f, 950f), f1 = r.Range(2500f, 3000f);
        int n = x.Length;
        var whistle = new float[n];
        // The pitch climbs by equal ratios, not equal steps: from 900 to 2700 Hz it passes about
        // 1559 Hz at 0.55 s. The clamp on u holds the top note while the whistle fades, under a 12
        // Hz vibrato of 1.5%.
        Osc.AddCurve(whistle, i =>
        {
            float t = i / (float)Dsp.Rate;
            float u = Math.Min(1f, t / rise);
            return f0 * MathF.Pow(f1 / f0, u) * (1f + 0.015f * MathF.Sin(2f * MathF.PI * 12f * t));
        }, i =>
        {
            float t = i / (float)Dsp.Rate;
            // Fades in over 50 ms, then decays after the rise; by 1.6 s it is down to about
            // e^-8.3, or 0.00024, so the buffer's end cuts nothing audible.
            return Math.Min(1f, t / 0.05f) * (t < rise ? 1f : MathF.Exp(-(t - rise) / 0.06f));
        });
        Dsp.AddAt(x, whistle, 0, 0.5f);
        var hiss = new float[n];
        Noise.AddWhite(hiss, r, 1f);
        var hp = Biquad.HighPass(3000f);
        var lp = Biquad.LowPass(9000f);
        hp.Process(hiss);
        lp.Process(hiss);
        Env.Swell(hiss, 0.3f, 0.6f, 0.4f);
        Dsp.AddAt(x, hiss, 0, 0.05f);
        Modal.Burst(x, 0, r, 0.7f, 0.03f, 80f, 1200f);
        Modal.AddMode(x, 0, 90f, 0.5f, 0.05f);
        return SoundParts.OneShot(x, Family);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeFireworkBang(SynthRandom r)
    {
        var x = Dsp.Buffer(1.9f);
        Modal.Burst(x, 0, r, 1f, 0.12f, 30f, 900f);
        Modal.AddMode(x, 0, 55f, 0.8f, 0.18f);
        Modal.AddMode(x, 0, 38f, 0.5f, 0.25f);
        Modal.Burst(x, 0, r, 0.8f, 0.006f, 1500f, 16000f);
        for (int i = 0; i < 160; i++)
        {
            // The cap keeps the last crackle at 1.75 s, inside the 1.9 s buffer.
            float t = 0.25f + Math.Min(1.5f, r.Exponential(0.45f));
            Modal.Burst(x, Dsp.Frames(t), r, r.LogRange(0.03f, 0.25f) * MathF.Exp(-(t - 0.25f) / 0.8f), r.Range(0.0005f, 0.0015f), 2000f, 14000f);
        }
        var y = Reverb.Apply(x, 0.5f, 0.7f, 0.3f, 0f);
        return SoundParts.OneShot(y, Family);
    }
}
