using System.Runtime.CompilerServices;
using Zentopo.Engine.Audio.Synth;

namespace Zentopo.Game.Sounds;

/// <summary>
/// A group of sounds levelled together: every one-shot of a family is set to the family's
/// loudness (its loudest 400 ms, in LUFS), every loop to it over its whole length.
/// </summary>
public sealed record SoundFamily(string Name, float Loudness, bool SlowAttack = false);

/// <summary>Pieces several sound families share: the finish of one-shots and loops, and a few small sound parts.</summary>
internal static class SoundParts
{
    /// <summary>The highest sample of a one-shot (−6 dBFS), so a few at once still fit under full scale.</summary>
    public const float OneShotPeak = 0.5f;

    /// <summary>The highest sample of a loop.</summary>
    public const float LoopPeak = 0.7f;

    /// <summary>A tail is kept until it has decayed this far below the clip's peak (−60 dB).</summary>
    public const float TailFloor = 0.001f;

    /// <summary>
    /// High-passes away rumble below hearing, sets the family's loudness (peak at most
    /// <see cref="OneShotPeak"/>), fades the first sample in, and trims the tail once it has
    /// decayed to <see cref="TailFloor"/> of the peak. <paramref name="trimDb"/> (at most 0) sets a
    /// take a little under the family's level.
    /// </summary>
    public static float[] OneShot(float[] x, SoundFamily family, float trimDb = 0f)
    {
        var hp = Biquad.HighPass(25f);
        hp.Process(x);
        float lufs = Meter.MomentaryMax(x, 1);
        float gain = MathF.Pow(10f, (family.Loudness - lufs) / 20f);
        float peak = Dsp.Peak(x);
        if (peak * gain > OneShotPeak) gain = OneShotPeak / peak;
        // A take may sit a little under its family's level (never over: the peak stays in bounds).
        gain *= MathF.Pow(10f, Math.Min(0f, trimDb) / 20f);
        Dsp.Scale(x, gain);
        Dsp.FadeEdges(x, 0.0003f, 0f);
        return Dsp.TrimTail(x, Dsp.Peak(x) * TailFloor);
    }

    /// <summary>Sets a finished interleaved loop to the family's loudness over its whole length (peak at most <see cref="LoopPeak"/>).</summary>
    public static float[] Loop(float[] interleaved, SoundFamily family)
    {
        float lufs = Meter.Integrated(interleaved, 2);
        float gain = MathF.Pow(10f, (family.Loudness - lufs) / 20f);
        float peak = Dsp.Peak(interleaved);
        if (peak * gain > LoopPeak) gain = LoopPeak / peak;
        Dsp.Scale(interleaved, gain);
        return interleaved;
    }

    /// <summary>A buffer filled by <paramref name="fill"/> under a linear attack and an exponential decay.</summary>
    public static float[] Shaped(float seconds, Action<float[]> fill, float attack, float tau)
    {
        var b = Dsp.Buffer(seconds);
        fill(b);
        Env.AttackDecay(b, attack, tau);
        return b;
    }

    /// <summary>A rising bubble tone (a bubble's resonance climbs as it nears the surface), long enough to die away.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Bubble(float f0, float tau, float rise, float amp)
    {
        var b = Dsp.Buffer(tau * 7.2f);
        Osc.AddChirp(b, 0, f0, rise, amp, tau);
        return b;
    }

    /// <summary>Seconds for a mode of time constant <paramref name="tau"/> to fall to <see cref="TailFloor"/>.</summary>
    public static float RingOut(float tau) => tau * 6.91f;
}
