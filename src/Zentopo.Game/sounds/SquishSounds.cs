using System.Runtime.CompilerServices;
using Zentopo.Engine.Audio.Synth;

namespace Zentopo.Game.Sounds;

/// <summary>Soft toys: rubber, slime and bites.</summary>
public static class SquishSounds
{
    /// <summary>How loud the family plays.</summary>
    public static readonly SoundFamily Family = new("squish", Loudness: -26f);

    /// <summary>The squeak swells in: levelled on its own, with a slow attack.</summary>
    public static readonly SoundFamily Squeak = new("squeak", Loudness: -26f, SlowAttack: true);

    /// <summary>The kneaded slime loop.</summary>
    public static readonly SoundFamily Slime = new("slime", Loudness: -28f);

    /// <summary>Rubber squeaking under a finger.</summary>
    public static readonly ClipRecipe RubberSqueak = new("rubber_squeak", 0.45f, false, 1, MakeRubberSqueak);

    /// <summary>Slime being kneaded (a loop).</summary>
    public static readonly ClipRecipe SlimeLoop = new("slime_squelch_loop", 4.0f, true, 2, MakeSlimeLoop);

    /// <summary>A crisp bite.</summary>
    public static readonly ClipRecipe Bite = new("bite", 0.41f, false, 1, MakeBite);


    /// <summary>A finger pressed into soft butter: a muffled, buttery squish.</summary>
    public static readonly ClipRecipe ButterSquish = new("butter_squish", 0.6f, false, 1, MakeButterSquish);

    public static IEnumerable<ClipRecipe> All => [RubberSqueak, SlimeLoop, Bite, ButterSquish];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeRubberSqueak(SynthRandom r)
    {
        float len = 0.42f;
        var x = Dsp.Buffer(len);
        float baseF = 850f * r.Range(0.9f, 1.1f);
        float wobble = r.Range(4.5f, 7f);
        float jitter = 0f;
        int n = x.Length;
        // Stick-slip friction: a buzzy tone whose pitch bends with the pressure and shivers.
        Osc.AddCurve(x, i =>
        {
            float t = i / (float)Dsp.Rate;
            jitter = jitter * 0.995f + r.Bipolar() * 0.004f;
            return baseF * (0.85f + 0.35f * MathF.Sin(MathF.PI * i / n)) * (1f + 0.04f * MathF.Sin(2f * MathF.PI * wobble * t) + jitter);
        }, i => 1f + 0.2f * MathF.Sin(2f * MathF.PI * 70f * i / Dsp.Rate), Wave.Saw);
        var a = (float[])x.Clone();
        var b = (float[])x.Clone();
        var f1 = Biquad.BandPass(1600f, 1.5f);
        var f2 = Biquad.BandPass(3200f, 2f);
        f1.Process(a);
        f2.Process(b);
        for (int i = 0; i < n; i++) x[i] = a[i] + 0.6f * b[i];
        Env.Swell(x, 0.03f, 0.3f, 0.08f);
        return SoundParts.OneShot(x, Squeak);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeSlimeLoop(SynthRandom r)
    {
        var loop = new LoopBuilder(4.0f);
        loop.AddLowBed(r, (b, rr) =>
        {
            Noise.AddBrown(b, rr, 0.25f);
            var lp = Biquad.LowPass(500f * LoopBuilder.Decimation);
            lp.Process(b);
        });
        float t = 0f;
        while (t < loop.Seconds)
        {
            // Long enough for the squelch to die away, so none is cut off.
            var ev = Dsp.Buffer(0.32f);
            var lp = Biquad.LowPass(1800f, 2f);
            float sweep = r.Range(250f, 400f);
            for (int i = 0; i < ev.Length; i++)
            {
                if (i % 32 == 0) lp.RetuneLowPass(sweep + 1500f * MathF.Exp(-i / (0.03f * Dsp.Rate)), 2.5f);
                ev[i] = lp.Step(r.Bipolar());
            }
            Env.AttackDecay(ev, 0.005f, r.Range(0.02f, 0.045f));
            Dsp.AddAt(ev, SoundParts.Bubble(r.Range(280f, 450f), 0.015f, 6f, 0.5f), Dsp.Frames(r.Range(0.005f, 0.03f)));
            loop.AddEvent(ev, t, r.Range(-0.4f, 0.4f), r.LogRange(0.3f, 1f));
            t += 0.04f + r.Exponential(0.12f);
        }
        return SoundParts.Loop(loop.Finish(), Slime);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeBite(SynthRandom r)
    {
        var x = Dsp.Buffer(0.4f);
        for (int i = 0; i < 14; i++)
        {
            float t = 0.14f * MathF.Pow(r.Next(), 1.6f);
            Modal.Burst(x, Dsp.Frames(t), r, r.LogRange(0.2f, 1f), r.Range(0.0008f, 0.003f), 1200f, 7000f);
        }
        var body = Dsp.Buffer(0.4f);
        Noise.AddPink(body, r, 1f);
        var bp = Biquad.BandPass(900f, 0.9f);
        bp.Process(body);
        Env.AttackDecay(body, 0.003f, 0.05f);
        Dsp.AddAt(x, body, 0, 0.3f);
        Modal.AddMode(x, 0, 95f, 0.5f, 0.03f);
        return SoundParts.OneShot(x, Family);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeButterSquish(SynthRandom r)
    {
        var x = Dsp.Buffer(0.6f);
        // A soft, low body of pink noise pressed in and let go ...
        var body = Dsp.Buffer(0.6f);
        Noise.AddPink(body, r, 1f);
        var lp = Biquad.LowPass(r.Range(700f, 1000f));
        lp.Process(body);
        Env.AttackDecay(body, r.Range(0.012f, 0.02f), 0.07f);
        Dsp.AddAt(x, body, 0, 0.8f);
        // ... with a few small wet clicks as the surface gives.
        for (int i = 0; i < 5; i++)
        {
            float t = r.Range(0.005f, 0.09f);
            Modal.Burst(x, Dsp.Frames(t), r, r.LogRange(0.05f, 0.2f), r.Range(0.001f, 0.003f), 500f, 2600f);
        }
        Modal.AddMode(x, 0, r.Range(140f, 180f), 0.25f, 0.04f);
        return SoundParts.OneShot(x, Family);
    }
}
