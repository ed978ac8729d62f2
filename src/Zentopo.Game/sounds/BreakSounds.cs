/*
 * Synthesizes short mono one-shots of things breaking, from noise bursts for the impact and
 * decaying tones for the body. Each Make method mixes its layers into one buffer, adding reverb
 * for the pane and the balloon, and ends in SoundParts.OneShot, which receives the loudness
 * family. The two glass sounds share Shards for their falling splinters. The balloon is the only
 * one levelled by Burst instead of Family.
 */
using System.Runtime.CompilerServices;
using Zentopo.Engine.Audio.Synth;

namespace Zentopo.Game.Sounds;

/// <summary>Things breaking: glass, bulbs, balloons.</summary>
public static class BreakSounds
{
    /// <summary>How loud the family plays.</summary>
    public static readonly SoundFamily Family = new("breaks", Loudness: -22f);

    /// <summary>A balloon bursts in one sharp bang; levelled on its own, as its peak allows.</summary>
    public static readonly SoundFamily Burst = new("burst", Loudness: -28f);

    /// <summary>A pane shattering.</summary>
    public static readonly ClipRecipe GlassShatter = new("glass_shatter", 2.8f, false, 1, MakeGlassShatter);

    /// <summary>A light bulb smashed.</summary>
    public static readonly ClipRecipe BulbSmash = new("bulb_smash", 1.01f, false, 1, MakeBulbSmash);

    /// <summary>A balloon bursting.</summary>
    public static readonly ClipRecipe BalloonPop = new("balloon_pop", 1.7f, false, 1, MakeBalloonPop);


    /// <summary>A corn kernel popping off the cob: a short, dry crunch.</summary>
    public static readonly ClipRecipe KernelCrunch = new("kernel_crunch", 0.3f, false, 1, MakeKernelCrunch);

    public static IEnumerable<ClipRecipe> All => [GlassShatter, BulbSmash, BalloonPop, KernelCrunch];

    /// <summary>
    /// Adds count splinters to what x already holds. Delays and decays are in seconds, and the
    /// buffer should reach well past maxDelay or the last splinters are cut short.
    /// </summary>
    static void Shards(float[] x, SynthRandom r, int count, float meanDelay, float maxDelay, float fLow, float fHigh, float tauLow, float tauHigh, float level)
    {
        for (int s = 0; s < count; s++)
        {
            // The first four land within 10 ms so the impact is always dense. The others trail off
            // with the given mean delay, and rare long draws are pulled back to maxDelay.
            float t = s < 4 ? r.Range(0f, 0.01f) : Math.Min(maxDelay, r.Exponential(meanDelay));
            int at = Dsp.Frames(t);
            float f = r.LogRange(fLow, fHigh);
            float tau = r.Range(tauLow, tauHigh);
            // Later splinters are quieter: one at 0.5 s has about 37 percent of the level it would
            // have at the start, one at 1 s about 14 percent.
            float a = r.LogRange(0.05f, 0.4f) * MathF.Exp(-t / 0.5f) * level;
            Modal.AddMode(x, at, f, a, tau, r.Range(0f, 6.28f));
            // Two partials at uneven ratios, weaker and faster to fade, make the ring sound like
            // glass instead of a musical note. The ratios are drawn per splinter, so no two ring
            // alike.
            Modal.AddMode(x, at, f * r.Range(1.6f, 1.9f), a * 0.5f, tau * 0.7f, r.Range(0f, 6.28f));
            Modal.AddMode(x, at, f * r.Range(2.7f, 3.2f), a * 0.3f, tau * 0.5f, r.Range(0f, 6.28f));
            Modal.Burst(x, at, r, a * 0.5f, 0.0005f, 4000f, 16000f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeGlassShatter(SynthRandom r)
    {
        var x = Dsp.Buffer(1.7f);
        Modal.Burst(x, 0, r, 1f, 0.012f, 1500f, 16000f);
        Modal.Burst(x, 0, r, 0.5f, 0.003f, 300f, 4000f);
        Shards(x, r, 80, 0.18f, 1.0f, 2200f, 9500f, 0.015f, 0.09f, 1f);
        // Applied last, so the impact and the splinters ring in the same room.
        var y = Reverb.Apply(x, 0.15f, 0.4f, 0.4f, 0.3f);
        return SoundParts.OneShot(y, Family);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeBulbSmash(SynthRandom r)
    {
        var x = Dsp.Buffer(1.0f);
        // A short low thump gives the bulb's body; the bright burst 2 ms later is its glass giving
        // way.
        Modal.AddMode(x, 0, 110f, 0.6f, 0.03f);
        Modal.Burst(x, 0, r, 0.9f, 0.006f, 200f, 8000f);
        Modal.Burst(x, Dsp.Frames(0.002f), r, 0.6f, 0.004f, 2500f, 16000f);
        // Half as many splinters as the pane, higher, shorter and sooner over, since the glass is
        // thin and small.
        Shards(x, r, 40, 0.1f, 0.6f, 3000f, 11000f, 0.01f, 0.05f, 0.8f);
        return SoundParts.OneShot(x, Family);
    }

    /// <summary>
    /// Nearly everything happens in the first hundredth of a second, two noise bursts over two low
    /// thumps; the reverb supplies the rest of the sound.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeBalloonPop(SynthRandom r)
    {
        var x = Dsp.Buffer(0.4f);
        Modal.Burst(x, 0, r, 1f, 0.01f, 60f, 9000f);
        Modal.Burst(x, 0, r, 0.6f, 0.003f, 2000f, 16000f);
        Modal.AddMode(x, 0, 70f, 0.8f, 0.02f);
        Modal.AddMode(x, 0, 180f, 0.2f, 0.04f);
        var y = Reverb.Apply(x, 0.35f, 0.5f, 0.5f, 0.28f);
        return SoundParts.OneShot(y, Burst);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeKernelCrunch(SynthRandom r)
    {
        var x = Dsp.Buffer(0.25f);
        // The skin splitting: a crack ...
        Modal.Burst(x, 0, r, 0.5f, 0.003f, 1500f, 9000f);
        Modal.AddMode(x, 0, r.Range(1700f, 2200f), 0.3f, 0.008f);
        // ... and the crunch of the flesh, dry crackles close behind.
        for (int i = 0; i < 12; i++)
        {
            // The power above 1 crowds the crackles towards the start: a draw of 0.5 gives 28 ms,
            // not 35, and none begins after 70 ms.
            float t = 0.07f * MathF.Pow(r.Next(), 1.3f);
            Modal.Burst(x, Dsp.Frames(t), r, r.LogRange(0.25f, 0.6f), r.Range(0.002f, 0.005f), 900f, 7000f);
        }
        // A soft knock of the kernel's body.
        Modal.AddMode(x, 0, r.Range(380f, 460f), 0.35f, 0.02f);
        return SoundParts.OneShot(x, Family);
    }
}
