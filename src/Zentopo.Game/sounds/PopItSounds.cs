using System.Runtime.CompilerServices;
using Zentopo.Engine.Audio.Synth;

namespace Zentopo.Game.Sounds;

/// <summary>
/// The silicone pop-its: a dome snapping through. The snap is a short crack in the 1–6 kHz band as
/// the wall buckles, then the hollow of the cavity under the dome and a puff of air past the rim,
/// all gone within about 50 ms. Pushing a dome in and pushing it back from the other side sound
/// different (the back is higher, shorter and airier). Each take (seed) is a fresh press of the
/// same dome: a little pitch, level and noise apart, never another note.
/// </summary>
public static class PopItSounds
{
    /// <summary>How loud the family plays.</summary>
    public static readonly SoundFamily Family = new("pop-its", Loudness: -30f);

    /// <summary>What makes one side's pop: the snap's band and ring, the cavity's pitch and decay, the air.</summary>
    sealed record Side(float SnapTau, float SnapLow, float SnapHigh, float Ring1, float Ring2, float Cavity, float CavityTau, float CavityLevel, float Air, float AirCentre);

    static readonly Side PushSide = new(SnapTau: 0.0011f, SnapLow: 1000f, SnapHigh: 6000f, Ring1: 2450f, Ring2: 4100f, Cavity: 430f, CavityTau: 0.0105f, CavityLevel: 0.55f, Air: 0.22f, AirCentre: 1800f);
    static readonly Side BackSide = new(SnapTau: 0.0008f, SnapLow: 1400f, SnapHigh: 6500f, Ring1: 3300f, Ring2: 5300f, Cavity: 610f, CavityTau: 0.0075f, CavityLevel: 0.4f, Air: 0.32f, AirCentre: 2600f);

    /// <summary>A dome pushed in from its front.</summary>
    public static readonly ClipRecipe Push = new("silicone_pop_push", 0.12f, false, 1, r => Pop(r, PushSide));

    /// <summary>A dome pushed back out from behind.</summary>
    public static readonly ClipRecipe PushBack = new("silicone_pop_back", 0.12f, false, 1, r => Pop(r, BackSide));

    public static IEnumerable<ClipRecipe> All => [Push, PushBack];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Pop(SynthRandom r, Side side)
    {
        var x = Dsp.Buffer(0.11f);
        float take = r.Range(0.97f, 1.03f); // this press: a few per cent of pitch, not a new note

        // The wall buckling: a crack of band-limited noise with two bright rings of the silicone.
        Modal.Burst(x, 0, r, 1f, side.SnapTau * r.Range(0.85f, 1.15f), side.SnapLow, side.SnapHigh);
        Modal.AddMode(x, 0, side.Ring1 * take * r.Range(0.98f, 1.02f), 0.28f, 0.0035f, r.Range(0f, 6.28f));
        Modal.AddMode(x, 0, side.Ring2 * take * r.Range(0.98f, 1.02f), 0.16f, 0.0022f, r.Range(0f, 6.28f));

        // The hollow: the cavity under the dome rings down from a little above its resting pitch.
        int hollowAt = Dsp.Frames(r.Range(0.0006f, 0.0012f));
        float f0 = side.Cavity * take;
        var hollow = SoundParts.Shaped(0.1f, b => Osc.AddGlide(b, f0 * 1.3f, f0, 0.0035f, 1f), 0.0005f, side.CavityTau);
        Dsp.AddAt(x, hollow, hollowAt, side.CavityLevel * r.Range(0.9f, 1.1f));
        Modal.AddMode(x, hollowAt, f0 * 2.3f, side.CavityLevel * 0.25f, side.CavityTau * 0.6f);

        // The puff of air squeezed past the rim, just behind the snap.
        var air = Dsp.Buffer(0.08f);
        Noise.AddWhite(air, r, 1f);
        var band = Biquad.BandPass(side.AirCentre * r.Range(0.9f, 1.1f), 0.9f);
        band.Process(air);
        Env.AttackDecay(air, 0.002f, 0.008f);
        Dsp.AddAt(x, air, Dsp.Frames(0.001f), side.Air * r.Range(0.8f, 1.2f));

        return SoundParts.OneShot(x, Family, trimDb: r.Range(-1.5f, 0f));
    }
}
