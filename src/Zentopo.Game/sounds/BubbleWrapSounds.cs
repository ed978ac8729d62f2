using System.Runtime.CompilerServices;
using Zentopo.Engine.Audio.Synth;

namespace Zentopo.Game.Sounds;

/// <summary>Bubble wrap: a plastic cell bursting.</summary>
public static class BubbleWrapSounds
{
    /// <summary>How loud the family plays.</summary>
    public static readonly SoundFamily Family = new("bubble wrap", Loudness: -35f);

    /// <summary>One cell popping.</summary>
    public static readonly ClipRecipe Pop = new("bubble_wrap_pop", 0.07f, false, 1, MakeBubbleWrapPop);


    public static IEnumerable<ClipRecipe> All => [Pop];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeBubbleWrapPop(SynthRandom r)
    {
        // A sharp, dry plastic crack: the film tears open in one or two broadband clicks far above
        // a pop-it's snap, the trapped air gives a faint thump, and nothing rings on.
        var x = Dsp.Buffer(0.06f);
        Modal.Burst(x, 0, r, 1f, r.Range(0.0004f, 0.0007f), 2500f, 14000f);
        Modal.Burst(x, 0, r, 0.45f, 0.0012f, 1200f, 5000f);
        int second = Dsp.Frames(r.Range(0.0006f, 0.0018f));
        Modal.Burst(x, second, r, r.Range(0.35f, 0.7f), r.Range(0.0003f, 0.0006f), 3500f, 16000f);
        for (int i = 0; i < 2; i++)
            Modal.Burst(x, Dsp.Frames(r.Range(0.002f, 0.008f)), r, r.Range(0.05f, 0.15f), 0.0004f, 3000f, 14000f);
        Modal.AddMode(x, Dsp.Frames(0.0005f), 190f * r.Range(0.9f, 1.1f), 0.12f, 0.004f);
        return SoundParts.OneShot(x, Family, trimDb: r.Range(-1.5f, 0f));
    }
}
