/*
 * Synthesises water and air one-shots. The bubble and splash scatter SoundParts.Bubble grains over
 * a buffer, the splash on top of a filtered noise hit, and both are levelled with Family. The
 * whoosh instead sweeps a band-pass over pink noise and is levelled with Air, whose slow-attack
 * setting suits its gradual swell.
 */
using System.Runtime.CompilerServices;
using Zentopo.Engine.Audio.Synth;

namespace Zentopo.Game.Sounds;

/// <summary>Water: bubbles, splashes and rushing air.</summary>
public static class WaterSounds
{
    /// <summary>How loud the family plays.</summary>
    public static readonly SoundFamily Family = new("water", Loudness: -26f);

    /// <summary>The swish swells in and out: levelled on its own, with a slow attack.</summary>
    public static readonly SoundFamily Air = new("air", Loudness: -26f, SlowAttack: true);

    /// <summary>A bubble or two rising.</summary>
    public static readonly ClipRecipe WaterBubble = new("water_bubble", 0.23f, false, 1, MakeWaterBubble);

    /// <summary>Something dropped into water.</summary>
    public static readonly ClipRecipe Splash = new("splash", 1.1f, false, 1, MakeSplash);

    /// <summary>A swish of air.</summary>
    public static readonly ClipRecipe Whoosh = new("whoosh", 0.6f, false, 1, MakeWhoosh);


    public static IEnumerable<ClipRecipe> All => [WaterBubble, Splash, Whoosh];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeWaterBubble(SynthRandom r)
    {
        var x = Dsp.Buffer(0.22f);
        float f0 = r.LogRange(550f, 850f);
        Dsp.AddAt(x, SoundParts.Bubble(f0, 0.03f, 7f, 1f), 0);
        // The second bubble is 1.3 times higher, half as strong and starts 40 to 70 ms later,
        // which leaves it at least 0.15 seconds of buffer.
        Dsp.AddAt(x, SoundParts.Bubble(f0 * 1.3f, 0.02f, 8f, 0.5f), Dsp.Frames(r.Range(0.04f, 0.07f)));
        return SoundParts.OneShot(x, Family);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeSplash(SynthRandom r)
    {
        var x = Dsp.Buffer(1.1f);
        var hit = Dsp.Buffer(0.6f);
        Noise.AddPink(hit, r, 1f);
        Env.AttackDecay(hit, 0.004f, 0.09f);
        var lp = Biquad.LowPass(6000f);
        for (int i = 0; i < hit.Length; i++)
        {
            // The cut-off falls from 6000 Hz towards 1500 Hz and passes about 3155 Hz after 0.08
            // seconds. Retuning every 64 samples spares an exponential per sample.
            if (i % 64 == 0) lp.RetuneLowPass(1500f + 4500f * MathF.Exp(-i / (0.08f * Dsp.Rate)));
            hit[i] = lp.Step(hit[i]);
        }
        Dsp.AddAt(x, hit, 0);
        // Start times crowd towards the impact, and the cap keeps them between 0.03 and 0.68
        // seconds, well inside the 1.1 second buffer.
        for (int i = 0; i < 18; i++)
            Dsp.AddAt(x, SoundParts.Bubble(r.LogRange(500f, 2200f), r.Range(0.01f, 0.03f), 2f, r.Range(0.08f, 0.25f)), Dsp.Frames(0.03f + Math.Min(0.65f, r.Exponential(0.2f))));
        for (int i = 0; i < 10; i++)
            Dsp.AddAt(x, SoundParts.Bubble(r.LogRange(2000f, 4500f), 0.006f, 1f, r.Range(0.05f, 0.15f)), Dsp.Frames(r.Range(0.1f, 0.9f)));
        return SoundParts.OneShot(x, Family);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeWhoosh(SynthRandom r)
    {
        float len = 0.6f;
        var x = Dsp.Buffer(len);
        Noise.AddPink(x, r, 1f);
        var bp = Biquad.BandPass(400f, 1.2f);
        int n = x.Length;
        // Staying between 0.35 and 0.5 keeps both divisors below away from zero.
        float peakAt = r.Range(0.35f, 0.5f);
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)n;
            // A quarter sine rises to 1 at peakAt and a quarter cosine falls from there, so the
            // halves join without a jump. With peakAt 0.4, both u = 0.2 and u = 0.7 give 0.707.
            float shape = u < peakAt ? MathF.Sin(0.5f * MathF.PI * u / peakAt) : MathF.Cos(0.5f * MathF.PI * (u - peakAt) / (1f - peakAt));
            // The centre moves geometrically from 350 Hz at shape 0 to 2000 Hz at shape 1, with
            // about 837 Hz at 0.5. The retune at index 0 replaces the initial 400 Hz.
            if (i % 32 == 0) bp.RetuneBandPass(350f * MathF.Pow(2000f / 350f, shape), 1.2f);
            // Squaring softens both ends: a shape of 0.707 gives half gain, and the first sample
            // is silent.
            x[i] = bp.Step(x[i]) * shape * shape;
        }
        return SoundParts.OneShot(x, Air);
    }
}
