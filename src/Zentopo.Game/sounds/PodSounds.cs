using System.Runtime.CompilerServices;
using Zentopo.Engine.Audio.Synth;

namespace Zentopo.Game.Sounds;

/// <summary>Pea pods: a pea squeezed out of its pod.</summary>
public static class PodSounds
{
    /// <summary>How loud the family plays.</summary>
    public static readonly SoundFamily Family = new("pea pod", Loudness: -30f);

    /// <summary>A pea popping out of the seam.</summary>
    public static readonly ClipRecipe PeaPop = new("pea_pop", 0.16f, false, 1, MakePeaPop);

    public static IEnumerable<ClipRecipe> All => [PeaPop];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakePeaPop(SynthRandom r)
    {
        // Soft and wet: the seam gives with a muffled snap, the pea slips out with a short rising
        // "plop", and a little moisture clicks round it. Nothing hard or bright.
        var x = Dsp.Buffer(0.15f);
        var squelch = Dsp.Buffer(0.05f);
        Noise.AddPink(squelch, r, 1f);
        var bp = Biquad.BandPass(r.Range(900f, 1300f), 1.2f);
        bp.Process(squelch);
        Env.AttackDecay(squelch, 0.001f, r.Range(0.008f, 0.013f));
        Dsp.AddAt(x, squelch, 0, 0.8f);
        Dsp.AddAt(x, SoundParts.Bubble(r.Range(330f, 460f), r.Range(0.014f, 0.019f), r.Range(4f, 7f), 0.9f), Dsp.Frames(r.Range(0.002f, 0.005f)));
        for (int i = 0; i < 3; i++)
            Modal.Burst(x, Dsp.Frames(r.Range(0.004f, 0.03f)), r, r.Range(0.05f, 0.14f), r.Range(0.0006f, 0.0012f), 1500f, 4500f);
        Modal.AddMode(x, 0, 140f * r.Range(0.9f, 1.1f), 0.25f, 0.012f);
        var lp = Biquad.LowPass(5200f);
        lp.Process(x);
        return SoundParts.OneShot(x, Family, trimDb: r.Range(-1.5f, 0f));
    }
}
