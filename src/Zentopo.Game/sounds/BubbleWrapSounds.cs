using System.Runtime.CompilerServices;
using Zentopo.Engine.Audio.Synth;

namespace Zentopo.Game.Sounds;

/// <summary>Bubble wrap: a plastic cell bursting.</summary>
public static class BubbleWrapSounds
{
    /// <summary>One cell popping.</summary>
    public static readonly ClipRecipe Pop = new("bubble_wrap_pop", 0.15f, false, 1, MakeBubbleWrapPop);


    public static IEnumerable<ClipRecipe> All => [Pop];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeBubbleWrapPop(SynthRandom r)
    {
        var x = Dsp.Buffer(0.12f);
        Modal.Burst(x, 0, r, 1f, 0.0035f, 1500f, 9000f);
        Modal.Burst(x, Dsp.Frames(0.0012f), r, 0.5f, 0.002f, 3000f, 14000f);
        for (int i = 0; i < 3; i++) Modal.Burst(x, Dsp.Frames(r.Range(0.003f, 0.015f)), r, r.Range(0.12f, 0.3f), 0.001f, 2500f, 12000f);
        Modal.AddMode(x, 0, 170f * r.Range(0.9f, 1.1f), 0.35f, 0.012f);
        Modal.AddMode(x, 0, 420f * r.Range(0.9f, 1.1f), 0.15f, 0.006f);
        return SoundParts.OneShot(x, 0.9f);
    }
}
