using System.Runtime.CompilerServices;
using Zentopo.Engine.Audio.Synth;

namespace Zentopo.Game.Sounds;

/// <summary>Cutting and smashing: a blade through soap, the blade's stop, china breaking.</summary>
public static class CuttingSounds
{
    /// <summary>How loud the one-shots play.</summary>
    public static readonly SoundFamily Family = new("cutting", Loudness: -24f);

    /// <summary>The blade's scrape through soap, a soft loop under the finger.</summary>
    public static readonly SoundFamily Scrape = new("scrape", Loudness: -30f);

    /// <summary>A blade scraping slowly through a soap bar (a loop).</summary>
    public static readonly ClipRecipe SoapScrapeLoop = new("soap_scrape_loop", 3.0f, true, 2, MakeSoapScrapeLoop);

    /// <summary>The blade reaching the board under the bar: a soft, dull thud.</summary>
    public static readonly ClipRecipe SoapEndThud = new("soap_end_thud", 0.6f, false, 1, MakeSoapEndThud);

    /// <summary>A china plate smashing on a hard floor.</summary>
    public static readonly ClipRecipe PorcelainCrash = new("porcelain_crash", 2.2f, false, 1, MakePorcelainCrash);

    public static IEnumerable<ClipRecipe> All => [SoapScrapeLoop, SoapEndThud, PorcelainCrash];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeSoapScrapeLoop(SynthRandom r)
    {
        var loop = new LoopBuilder(3.0f);
        loop.AddLowBed(r, (b, rr) =>
        {
            // A waxy hiss: pink noise with the highs taken off.
            Noise.AddPink(b, rr, 0.3f);
            var lp = Biquad.LowPass(900f * LoopBuilder.Decimation);
            lp.Process(b);
        });
        float t = 0f;
        while (t < loop.Seconds)
        {
            // Tiny crumbles of soap giving under the edge.
            var ev = Dsp.Buffer(0.05f);
            Noise.AddWhite(ev, r, 1f);
            var bp = Biquad.BandPass(r.Range(1800f, 3600f), 1.2f);
            bp.Process(ev);
            Env.AttackDecay(ev, 0.002f, r.Range(0.004f, 0.012f));
            loop.AddEvent(ev, t, r.Range(-0.3f, 0.3f), r.LogRange(0.05f, 0.25f));
            t += 0.01f + r.Exponential(0.035f);
        }
        return SoundParts.Loop(loop.Finish(), Scrape);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeSoapEndThud(SynthRandom r)
    {
        var x = Dsp.Buffer(0.55f);
        Modal.AddMode(x, 0, 120f * r.Range(0.95f, 1.05f), 0.8f, 0.05f);
        Modal.AddMode(x, 0, 240f, 0.25f, 0.03f);
        Modal.Burst(x, 0, r, 0.5f, 0.008f, 150f, 2500f);
        Modal.Burst(x, 0, r, 0.15f, 0.002f, 2500f, 7000f);
        return SoundParts.OneShot(x, Family);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakePorcelainCrash(SynthRandom r)
    {
        var x = Dsp.Buffer(1.6f);
        // The impact: a dull knock of the body and a bright crack.
        Modal.AddMode(x, 0, 180f, 0.5f, 0.03f);
        Modal.Burst(x, 0, r, 1f, 0.01f, 300f, 12000f);
        Modal.Burst(x, 0, r, 0.5f, 0.003f, 3000f, 16000f);
        // Shards: short ceramic rings (lower and drier than glass), bouncing and settling.
        for (int s = 0; s < 55; s++)
        {
            float t = s < 6 ? r.Range(0f, 0.015f) : Math.Min(1.1f, r.Exponential(0.2f));
            int at = Dsp.Frames(t);
            float f = r.LogRange(1400f, 6500f);
            float a = r.LogRange(0.04f, 0.3f) * MathF.Exp(-t / 0.45f);
            float tau = r.Range(0.008f, 0.04f);
            Modal.AddMode(x, at, f, a, tau, r.Range(0f, 6.28f));
            Modal.AddMode(x, at, f * r.Range(2.2f, 2.6f), a * 0.35f, tau * 0.6f, r.Range(0f, 6.28f));
            Modal.Burst(x, at, r, a * 0.6f, 0.0008f, 2000f, 12000f);
        }
        var y = Reverb.Apply(x, 0.12f, 0.35f, 0.5f, 0.25f);
        return SoundParts.OneShot(y, Family);
    }
}
