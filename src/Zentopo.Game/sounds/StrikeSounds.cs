/*
 * Synthesises percussive one-shots in code. Each recipe pairs a clip name with a private maker,
 * which runs only when the recipe is built. A maker fills a fresh buffer with decaying modes and
 * short noise bursts, all starting at frame 0, and passes the finished mix to SoundParts.OneShot
 * with the shared Family. The makers keep no state between calls. What varies comes from the
 * SynthRandom argument, so adding, removing or reordering draws changes what a given seed
 * produces.
 */
using System.Runtime.CompilerServices;
using Zentopo.Engine.Audio.Synth;

namespace Zentopo.Game.Sounds;

/// <summary>Strikes: knocks, hammer blows and chops.</summary>
public static class StrikeSounds
{
    /// <summary>How loud the family plays.</summary>
    public static readonly SoundFamily Family = new("strikes", Loudness: -24f);

    /// <summary>A knock on wood.</summary>
    public static readonly ClipRecipe KnockWood = new("knock_wood", 0.41f, false, 1, MakeKnockWood);

    /// <summary>A ringing strike on metal.</summary>
    public static readonly ClipRecipe MetalStrike = new("metal_strike", 5.7f, false, 1, MakeMetalStrike);

    /// <summary>A hammer on a nail.</summary>
    public static readonly ClipRecipe NailStrike = new("nail_strike", 0.91f, false, 1, MakeNailStrike);

    /// <summary>A knife through fruit onto a board.</summary>
    public static readonly ClipRecipe Chop = new("chop", 0.3f, false, 1, MakeChop);


    /// <summary>Two glass marbles clacking together.</summary>
    public static readonly ClipRecipe MarbleClick = new("marble_click", 0.12f, false, 1, MakeMarbleClick);

    public static IEnumerable<ClipRecipe> All => [KnockWood, MetalStrike, NailStrike, Chop, MarbleClick];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeMarbleClick(SynthRandom r)
    {
        // The length is about six times the longest tau below (0.018), so the tail has room to
        // fade before the buffer ends.
        var x = Dsp.Buffer(0.11f);
        float f0 = 3100f * r.Range(0.94f, 1.06f);
        Modal.Strike(x, 0, f0, [1f, 1.62f, 2.41f, 3.3f], [1f, 0.55f, 0.3f, 0.15f], [0.018f, 0.011f, 0.007f, 0.004f], r);
        Modal.Burst(x, 0, r, 0.7f, 0.0008f, 2500f, 15000f);
        return SoundParts.OneShot(x, Family);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeKnockWood(SynthRandom r)
    {
        var x = Dsp.Buffer(0.4f);
        float f0 = 190f * r.Range(0.95f, 1.05f);
        // The ratios are not whole numbers, which keeps the knock from reading as a sung pitch:
        // around 190 Hz the partials sit near 437, 741, 1064 and 1558 Hz. Higher partials get
        // smaller taus, so the sound darkens as it fades.
        Modal.Strike(x, 0, f0, [1f, 2.3f, 3.9f, 5.6f, 8.2f], [1f, 0.6f, 0.35f, 0.2f, 0.1f], [0.05f, 0.03f, 0.018f, 0.012f, 0.007f], r);
        Modal.Burst(x, 0, r, 0.5f, 0.002f, 100f, 3000f);
        return SoundParts.OneShot(x, Family);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeMetalStrike(SynthRandom r)
    {
        var x = Dsp.Buffer(5.6f);
        float f0 = 480f * r.Range(0.97f, 1.03f);
        // These are the well-known partial ratios of a free metal bar. The three arrays run in
        // parallel, one entry per partial, so they must be edited together.
        float[] ratios = [1f, 2.756f, 5.404f, 8.933f, 13.34f];
        float[] amps = [1f, 0.7f, 0.45f, 0.3f, 0.15f];
        float[] taus = [0.8f, 0.6f, 0.4f, 0.25f, 0.15f];
        Modal.Strike(x, 0, f0, ratios, amps, taus, r);
        // Both strikes must share the f0 drawn above. At 480 Hz the copies lie 0.96 Hz apart,
        // about one beat a second, while the 13.34 partial beats near 13 Hz.
        Modal.Strike(x, 0, f0 * 1.002f, ratios, amps, taus, r, 0.5f); // a slightly split pair: slow beating
        Modal.Burst(x, 0, r, 0.6f, 0.001f, 2000f, 16000f);
        return SoundParts.OneShot(x, Family);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeNailStrike(SynthRandom r)
    {
        var x = Dsp.Buffer(0.9f);
        Modal.Burst(x, 0, r, 0.9f, 0.0012f, 1000f, 14000f);
        Modal.Strike(x, 0, 2300f * r.Range(0.97f, 1.03f), [1f, 1.5f, 2.57f, 3.57f], [0.6f, 0.45f, 0.3f, 0.15f], [0.12f, 0.08f, 0.05f, 0.03f], r);
        // These two low modes are the thud under the ring. Their pitches are fixed, unlike the
        // nail's, which moves by 3 percent either way.
        Modal.AddMode(x, 0, 140f, 0.5f, 0.02f);
        Modal.AddMode(x, 0, 310f, 0.25f, 0.012f);
        return SoundParts.OneShot(x, Family);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeChop(SynthRandom r)
    {
        var x = Dsp.Buffer(0.3f);
        Modal.AddMode(x, 0, 120f * r.Range(0.9f, 1.1f), 0.8f, 0.035f);
        Modal.AddMode(x, 0, 260f, 0.5f, 0.02f);
        Modal.AddMode(x, 0, 560f, 0.25f, 0.01f);
        // Fibres giving way: grainy band-passed noise.
        var crunch = Dsp.Buffer(0.08f);
        var bp = Biquad.BandPass(3000f, 0.8f);
        float grain = 1f;
        for (int i = 0; i < crunch.Length; i++)
        {
            // A new gain is drawn every 72 samples and held between draws. Index 0 also draws, so
            // the initial 1 is never heard.
            if (i % 72 == 0) grain = r.Range(0.1f, 1f);
            // The gain is applied after the filter, so its steps stay abrupt and are not smoothed
            // away. The filter carries state and must see every sample in order.
            crunch[i] = bp.Step(r.Bipolar()) * grain;
        }
        // The envelope has to shape the crunch before it is mixed in, or it would fade the board's
        // modes too.
        Env.AttackDecay(crunch, 0.002f, 0.012f);
        Dsp.AddAt(x, crunch, 0, 0.9f);
        Modal.Burst(x, 0, r, 0.3f, 0.004f, 3000f, 12000f);
        return SoundParts.OneShot(x, Family);
    }
}
