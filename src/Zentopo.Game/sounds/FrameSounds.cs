/*
 * Synthesises two interface clicks, each a very short noise burst for the contact with a few
 * decaying modes for the body's ring. SoundParts.OneShot finishes both at the level of Family, so
 * changing one layer's amplitude shifts the balance of the click more than its loudness.
 */
using System.Runtime.CompilerServices;
using Zentopo.Engine.Audio.Synth;

namespace Zentopo.Game.Sounds;

/// <summary>The application frame and interface: buttons and toggles.</summary>
public static class FrameSounds
{
    /// <summary>How loud the family plays.</summary>
    public static readonly SoundFamily Family = new("frame", Loudness: -33f);

    /// <summary>A soft button click.</summary>
    public static readonly ClipRecipe SoftClick = new("soft_click", 0.06f, false, 1, MakeSoftClick);

    /// <summary>A firm plastic click.</summary>
    public static readonly ClipRecipe HardClick = new("hard_click", 0.11f, false, 1, MakeHardClick);


    public static IEnumerable<ClipRecipe> All => [SoftClick, HardClick];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeSoftClick(SynthRandom r)
    {
        var x = Dsp.Buffer(0.05f);
        Modal.Burst(x, 0, r, 1f, 0.0012f, 1200f, 6000f);
        // Only this mode varies with the seed, between 1805 and 1995 Hz, so takes differ slightly
        // in pitch.
        Modal.AddMode(x, 0, 1900f * r.Range(0.95f, 1.05f), 0.4f, 0.006f);
        Modal.AddMode(x, 0, 3100f, 0.2f, 0.003f);
        return SoundParts.OneShot(x, Family);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeHardClick(SynthRandom r)
    {
        var x = Dsp.Buffer(0.1f);
        Modal.Burst(x, 0, r, 1f, 0.0008f, 2000f, 14000f);
        Modal.AddMode(x, 0, 3300f, 0.5f, 0.01f);
        Modal.AddMode(x, 0, 5200f, 0.3f, 0.006f);
        Modal.AddMode(x, 0, 1400f, 0.25f, 0.012f);
        // A weaker second contact 9 ms after the first; its burst and mode share this offset so
        // they start together.
        int second = Dsp.Frames(0.009f);
        Modal.Burst(x, second, r, 0.35f, 0.0006f, 3000f, 14000f);
        Modal.AddMode(x, second, 4100f, 0.2f, 0.004f);
        return SoundParts.OneShot(x, Family);
    }
}
