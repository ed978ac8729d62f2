using System.Runtime.CompilerServices;
using Zentopo.Engine.Audio.Synth;

namespace Zentopo.Game.Sounds;

/// <summary>Pieces several sound families share: the one-shot finish and a few small sound parts.</summary>
internal static class SoundParts
{
    /// <summary>High-passes away rumble below hearing, normalises, and fades both ends to silence.</summary>
    public static float[] OneShot(float[] x, float peak)
    {
        var hp = Biquad.HighPass(25f);
        hp.Process(x);
        Dsp.Normalize(x, peak);
        Dsp.FadeEdges(x, 0.0003f, 0.012f);
        return Dsp.TrimTail(x);
    }

    /// <summary>A buffer filled by <paramref name="fill"/> under a linear attack and an exponential decay.</summary>
    public static float[] Shaped(float seconds, Action<float[]> fill, float attack, float tau)
    {
        var b = Dsp.Buffer(seconds);
        fill(b);
        Env.AttackDecay(b, attack, tau);
        return b;
    }

    /// <summary>A rising bubble tone (a bubble's resonance climbs as it nears the surface).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Bubble(float f0, float tau, float rise, float amp)
    {
        var b = Dsp.Buffer(Math.Min(0.3f, tau * 6f));
        Osc.AddChirp(b, 0, f0, rise, amp, tau);
        return b;
    }
}
