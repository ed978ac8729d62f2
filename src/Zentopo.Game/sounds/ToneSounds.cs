/*
 * Synthesises ringing, pitched one-shots from sums of decaying modes plus a short noise burst at
 * the attack. The chime and bell pass their dry buffer through a reverb before SoundParts.OneShot
 * levels it with Family; the coin and xylophone go there directly. The xylophone recipes are
 * generated from XylophoneScale, and static initialisers run in textual order, so the scale must
 * stay declared above them.
 */
using System.Runtime.CompilerServices;
using Zentopo.Engine.Audio.Synth;

namespace Zentopo.Game.Sounds;

/// <summary>Pitched things: chimes, bells, coins and the xylophone.</summary>
public static class ToneSounds
{
    /// <summary>How loud the family plays.</summary>
    public static readonly SoundFamily Family = new("tones", Loudness: -24f);

    /// <summary>Xylophone notes: a major scale from C5 to C6.</summary>
    public static readonly float[] XylophoneScale = [523.25f, 587.33f, 659.25f, 698.46f, 783.99f, 880.00f, 987.77f, 1046.50f];

    /// <summary>A small chime.</summary>
    public static readonly ClipRecipe Chime = new("chime", 7.1f, false, 1, MakeChime);

    /// <summary>A hand bell.</summary>
    public static readonly ClipRecipe Bell = new("bell", 9.9f, false, 1, MakeBell);

    /// <summary>A coin dropped on a hard surface.</summary>
    public static readonly ClipRecipe Coin = new("coin", 1.81f, false, 1, MakeCoin);

    /// <summary>One bar of the xylophone per note of <see cref="XylophoneScale"/>.</summary>
    public static readonly ClipRecipe[] Xylophone = Enumerable.Range(0, XylophoneScale.Length).Select(n => new ClipRecipe($"xylophone_{n}", 2.5f, false, 1, r => XylophoneNote(r, XylophoneScale[n]))).ToArray();

    /// <summary>
    /// The spread appends one recipe per scale note, eleven in all with the present eight notes.
    /// </summary>
    public static IEnumerable<ClipRecipe> All => [Chime, Bell, Coin, .. Xylophone];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeChime(SynthRandom r)
    {
        var x = Dsp.Buffer(5.6f);
        float f0 = 1318.5f * r.Range(0.99f, 1.01f);
        Modal.Strike(x, 0, f0, [1f, 2.756f, 5.404f, 8.933f], [1f, 0.45f, 0.25f, 0.1f], [0.8f, 0.45f, 0.25f, 0.12f], r);
        Modal.Burst(x, 0, r, 0.1f, 0.0015f, 2000f, 9000f);
        // Every dry layer must be in x by now, and it is the returned y that goes on to OneShot.
        var y = Reverb.Apply(x, 0.25f, 0.6f, 0.5f, 0.35f);
        return SoundParts.OneShot(y, Family);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeBell(SynthRandom r)
    {
        var x = Dsp.Buffer(8.4f);
        float f0 = 587.33f * r.Range(0.99f, 1.01f);
        // Bell-like partials: one an octave below f0, a minor third above it (1.183), roughly a
        // fifth (1.506) and the octave. The nine entries line up with those of amps and taus,
        // where the lowest partial gets the longest tau and so outlasts the rest.
        float[] ratios = [0.5f, 1f, 1.183f, 1.506f, 2f, 2.514f, 2.662f, 3.011f, 4.166f];
        float[] amps = [0.35f, 1f, 0.55f, 0.4f, 0.5f, 0.25f, 0.2f, 0.18f, 0.1f];
        float[] taus = [1.2f, 1.0f, 0.8f, 0.6f, 0.5f, 0.4f, 0.35f, 0.3f, 0.25f];
        Modal.Strike(x, 0, f0, ratios, amps, taus, r);
        // The detuned copy is 0.88 Hz away at 587.33 Hz, so the main partial swells about every
        // 1.1 seconds. At weight 0.4 the beating stays shallow.
        Modal.Strike(x, 0, f0 * 1.0015f, ratios, amps, taus, r, 0.4f);
        Modal.Burst(x, 0, r, 0.3f, 0.002f, 1000f, 12000f);
        var y = Reverb.Apply(x, 0.2f, 0.6f, 0.5f, 0.3f);
        return SoundParts.OneShot(y, Family);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeCoin(SynthRandom r)
    {
        var x = Dsp.Buffer(1.8f);
        float f0 = 2250f * r.Range(0.97f, 1.03f);
        float[] ratios = [1f, 1.47f, 2.39f, 3.11f, 4.03f];
        float[] amps = [1f, 0.7f, 0.5f, 0.3f, 0.2f];
        float[] taus = [0.25f, 0.18f, 0.12f, 0.08f, 0.06f];
        // Used by the two bounces, which ring for less time than the first impact.
        float[] shortTaus = [0.17f, 0.12f, 0.08f, 0.05f, 0.035f];
        Modal.Strike(x, 0, f0, ratios, amps, taus, r);
        Modal.Burst(x, 0, r, 0.5f, 0.0008f, 3000f, 16000f);
        // The bounces come at 0.07 and 0.115 seconds, so the gaps shrink from 70 to 45 ms while
        // the weights fall from 1 to 0.35 to 0.15. Reusing f0 keeps it the same coin.
        Modal.Strike(x, Dsp.Frames(0.07f), f0, ratios, amps, shortTaus, r, 0.35f);
        Modal.Burst(x, Dsp.Frames(0.07f), r, 0.2f, 0.0006f, 3000f, 16000f);
        Modal.Strike(x, Dsp.Frames(0.115f), f0, ratios, amps, shortTaus, r, 0.15f);
        return SoundParts.OneShot(x, Family);
    }

    /// <summary>
    /// The pitch f is used exactly as given, with no random detuning here, so the bars stay in tune
    /// with each other. It must be above zero, since it is a divisor below.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] XylophoneNote(SynthRandom r, float f)
    {
        var x = Dsp.Buffer(2.5f);
        // Higher bars ring shorter: C5 gives 1 and a tau of 0.35, while C6 gives 0.707 and about
        // 0.25. Only the fundamental's tau is scaled.
        float scale = MathF.Sqrt(523.25f / f);
        Modal.Strike(x, 0, f, [1f, 3.0f, 6.1f, 9.6f], [1f, 0.35f, 0.12f, 0.05f], [0.35f * scale, 0.12f, 0.04f, 0.02f], r);
        Modal.Burst(x, 0, r, 0.25f, 0.001f, 1500f, 12000f);
        return SoundParts.OneShot(x, Family);
    }
}
