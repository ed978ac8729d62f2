using System.Runtime.CompilerServices;
using Zentopo.Engine.Audio.Synth;

namespace Zentopo.Game.Sounds;

/// <summary>Switches, keys, ratchets and gears.</summary>
public static class MechanicalSounds
{
    /// <summary>How loud the family plays.</summary>
    public static readonly SoundFamily Family = new("mechanical", Loudness: -29f);

    /// <summary>A toggle switch flipping over.</summary>
    public static readonly ClipRecipe SwitchClack = new("switch_clack", 0.21f, false, 1, MakeSwitchClack);

    /// <summary>One mechanical key, down and back up.</summary>
    public static readonly ClipRecipe KeyboardKey = new("keyboard_key", 0.21f, false, 1, r => Key(r, 1f, false));

    /// <summary>A big push key reaching the bottom: the switch click and the thock.</summary>
    public static readonly ClipRecipe KeyDown = new("key_down", 0.12f, false, 1, r => KeyHalf(r, down: true));

    /// <summary>A big push key springing back to the top.</summary>
    public static readonly ClipRecipe KeyUp = new("key_up", 0.08f, false, 1, r => KeyHalf(r, down: false));

    /// <summary>One tooth of a ratchet or gear.</summary>
    public static readonly ClipRecipe RatchetTick = new("ratchet_tick", 0.06f, false, 1, MakeRatchetTick);

    /// <summary>A dial turning under a finger: fine detents over a soft low purr, looped while it turns.</summary>
    public static readonly ClipRecipe DialPurr = new("dial_purr", 1f, true, 2, MakeDialPurr);

    public static IEnumerable<ClipRecipe> All => [SwitchClack, KeyboardKey, KeyDown, KeyUp, RatchetTick, DialPurr];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeSwitchClack(SynthRandom r)
    {
        var x = Dsp.Buffer(0.2f);
        Modal.Burst(x, 0, r, 0.8f, 0.0015f, 800f, 10000f);
        Modal.AddMode(x, 0, 880f, 0.5f, 0.025f);
        Modal.AddMode(x, 0, 1930f, 0.35f, 0.014f);
        Modal.AddMode(x, 0, 3350f, 0.25f, 0.008f);
        Modal.AddMode(x, 0, 240f, 0.3f, 0.02f);
        int snap = Dsp.Frames(0.0055f);
        Modal.Burst(x, snap, r, 0.6f, 0.001f, 2000f, 12000f);
        Modal.AddMode(x, snap, 2650f, 0.3f, 0.01f);
        return SoundParts.OneShot(x, Family);
    }

    /// <summary>A mechanical key: the switch click, the bottom-out thock, then the quieter return.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float[] Key(SynthRandom r, float pitch, bool soft)
    {
        var x = Dsp.Buffer(0.2f);
        Modal.Burst(x, 0, r, 0.4f, 0.0008f, 2500f, soft ? 7000f : 12000f);
        Modal.AddMode(x, 0, 4300f * pitch, 0.12f, 0.004f);
        int bottom = Dsp.Frames(r.Range(0.006f, 0.009f));
        Modal.Burst(x, bottom, r, 0.7f, 0.002f, 300f, soft ? 3500f : 5000f);
        Modal.AddMode(x, bottom, 330f * pitch * r.Range(0.95f, 1.05f), 0.6f, 0.016f);
        Modal.AddMode(x, bottom, 1150f * pitch * r.Range(0.95f, 1.05f), 0.3f, 0.008f);
        Modal.AddMode(x, bottom, 2450f * pitch, soft ? 0.05f : 0.12f, 0.005f);
        int up = Dsp.Frames(r.Range(0.06f, 0.09f));
        Modal.Burst(x, up, r, 0.2f, 0.0015f, 600f, 6000f);
        Modal.AddMode(x, up, 900f * pitch, 0.15f, 0.01f);
        return SoundParts.OneShot(x, Family);
    }

    /// <summary>One half of a big key's travel: the bottom-out (a low, round thock under a click) or the lighter return.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] KeyHalf(SynthRandom r, bool down)
    {
        var x = Dsp.Buffer(down ? 0.11f : 0.07f);
        if (down)
        {
            Modal.Burst(x, 0, r, 0.35f, 0.0008f, 2500f, 9000f);
            int bottom = Dsp.Frames(0.004f);
            Modal.Burst(x, bottom, r, 0.7f, 0.002f, 250f, 4000f);
            Modal.AddMode(x, bottom, 260f * r.Range(0.95f, 1.05f), 0.7f, 0.014f);
            Modal.AddMode(x, bottom, 910f * r.Range(0.95f, 1.05f), 0.3f, 0.007f);
        }
        else
        {
            Modal.Burst(x, 0, r, 0.4f, 0.0012f, 700f, 6000f);
            Modal.AddMode(x, 0, 620f * r.Range(0.95f, 1.05f), 0.35f, 0.008f);
            Modal.AddMode(x, 0, 1750f, 0.15f, 0.004f);
        }
        return SoundParts.OneShot(x, Family, down ? 0f : -3f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeRatchetTick(SynthRandom r)
    {
        var x = Dsp.Buffer(0.05f);
        Modal.Burst(x, 0, r, 0.6f, 0.0006f, 2000f, 16000f);
        Modal.AddMode(x, 0, 2900f, 0.5f, 0.006f);
        Modal.AddMode(x, 0, 4700f, 0.4f, 0.004f);
        Modal.AddMode(x, 0, 7300f, 0.25f, 0.003f);
        return SoundParts.OneShot(x, Family);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeDialPurr(SynthRandom r)
    {
        var loop = new LoopBuilder(1f);
        loop.AddLowBed(r, (b, rr) =>
        {
            Noise.AddBrown(b, rr, 0.3f);
            var lp = Biquad.LowPass(320f * LoopBuilder.Decimation);
            lp.Process(b);
        });
        // Detents a little uneven in time and strength, so the loop does not buzz at one pitch.
        const int detents = 36;
        for (int k = 0; k < detents; k++)
        {
            float at = (k + r.Range(-0.2f, 0.2f)) / detents;
            float amp = r.Range(0.25f, 0.4f);
            loop.AddMode(at, 2100f * r.Range(0.94f, 1.06f), amp, 0.0025f, r.Range(-0.2f, 0.2f), 0.0003f);
            loop.AddMode(at, 520f * r.Range(0.95f, 1.05f), amp * 0.8f, 0.006f, 0f, 0.0005f);
        }
        return SoundParts.Loop(loop.Finish(), Family);
    }
}
