/*
 * Synthesizes the two halves of a breathing guide, each a soft chord with a stream of filtered
 * noise as the air. Both go through Breath and differ only in notes, pitch bend, envelope times
 * and the direction in which the air's colour moves.
 */
using System.Runtime.CompilerServices;
using Zentopo.Engine.Audio.Synth;

namespace Zentopo.Game.Sounds;

/// <summary>The breathing guide: a breath in and a breath out.</summary>
public static class BreathSounds
{
    /// <summary>How loud the family plays.</summary>
    public static readonly SoundFamily Family = new("breath", Loudness: -30f, SlowAttack: true);

    /// <summary>Breathing in.</summary>
    public static readonly ClipRecipe BreatheIn = new("breathe_in", 4.0f, false, 1, MakeBreatheIn);

    /// <summary>Breathing out.</summary>
    public static readonly ClipRecipe BreatheOut = new("breathe_out", 4.0f, false, 1, MakeBreatheOut);


    public static IEnumerable<ClipRecipe> All => [BreatheIn, BreatheOut];

    /// <summary>
    /// The envelope times are seconds and add up to the 4 s buffer in both callers (2.8 + 0.4 + 0.8
    /// and 0.6 + 0.4 + 3.0); keep that sum when changing one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Breath(SynthRandom r, float[] notes, float bend, float attack, float hold, float release, float airFrom, float airTo)
    {
        var x = Dsp.Buffer(4f);
        int n = x.Length;
        float seconds = n / (float)Dsp.Rate;
        foreach (float note in notes)
        {
            // Two copies of each note, 0.25 percent below and above, beat slowly: 196 Hz becomes
            // 195.51 and 196.49, about one beat a second.
            for (int d = -1; d <= 1; d += 2)
            {
                // A slow, steady bend: a chirp whose decay is far longer than the tone.
                Osc.AddChirp(x, 0, note * (1f + d * 0.0025f), bend / seconds, 0.18f, 1000f, 0.05f);
            }
        }
        var air = new float[n];
        Noise.AddPink(air, r, 1f);
        var bp = Biquad.BandPass(airFrom, 0.8f);
        for (int i = 0; i < n; i++)
        {
            // Glides by equal ratios, which the ear hears as even: from 500 to 1400 Hz the halfway
            // point is about 837 Hz.
            if (i % 64 == 0) bp.RetuneBandPass(airFrom * MathF.Pow(airTo / airFrom, i / (float)n), 0.8f);
            air[i] = bp.Step(air[i]);
        }
        Dsp.AddAt(x, air, 0, 0.5f);
        var lp = Biquad.LowPass(2500f);
        lp.Process(x);
        // Shapes tones and air together after filtering, so both rise and fall as one breath.
        Env.Swell(x, attack, hold, release);
        return SoundParts.OneShot(x, Family);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeBreatheIn(SynthRandom r) => Breath(r, [196f, 293.66f, 392f], 0.02f, 2.8f, 0.4f, 0.8f, 500f, 1400f);

    /// <summary>
    /// The reverse of breathing in: a quick start and long release, pitch and air sinking, and no
    /// top note, so it sounds more settled.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeBreatheOut(SynthRandom r) => Breath(r, [196f, 293.66f], -0.02f, 0.6f, 0.4f, 3.0f, 1200f, 400f);
}
