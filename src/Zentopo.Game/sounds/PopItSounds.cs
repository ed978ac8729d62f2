using System.Runtime.CompilerServices;
using Zentopo.Engine.Audio.Synth;

namespace Zentopo.Game.Sounds;

/// <summary>The silicone pop-its: a dome snapping through.</summary>
public static class PopItSounds
{
    /// <summary>The pops, one per pitch of dome.</summary>
    public static readonly ClipRecipe[] Pops = Enumerable.Range(0, 4).Select(v => new ClipRecipe($"silicone_pop_{v + 1}", 0.25f, false, 1, r => SiliconePop(r, v))).ToArray();

    public static IEnumerable<ClipRecipe> All => Pops;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] SiliconePop(SynthRandom r, int variant)
    {
        float f0 = new[] { 310f, 370f, 440f, 520f }[variant] * r.Range(0.96f, 1.04f);
        var x = Dsp.Buffer(0.22f);
        // The dome snapping through: a hollow tone that drops quickly into its resting pitch.
        var body = SoundParts.Shaped(0.22f, b => Osc.AddGlide(b, f0 * 1.6f, f0, 0.007f, 1f), 0.0012f, 0.028f);
        var upper = SoundParts.Shaped(0.22f, b => Osc.AddGlide(b, f0 * 3.4f, f0 * 2.3f, 0.005f, 0.3f), 0.0008f, 0.009f);
        Dsp.AddAt(x, body, 0);
        Dsp.AddAt(x, upper, 0);
        Modal.AddMode(x, 0, f0 * 0.55f, 0.35f, 0.02f);
        // Air forced out past the rim.
        Modal.Burst(x, 0, r, 0.35f, 0.0025f, 700f, 5000f);
        return SoundParts.OneShot(x, 0.85f);
    }
}
