/*
 * Synthesises the samples of the sound library. A table pairs each clip name with a generator,
 * which SoundLibrary calls with a random source seeded from the library seed and that name.
 * One-shot generators mix bursts, modes, noise and swept tones into a mono buffer and hand it to a
 * shared finishing step; loop generators layer events and beds into a LoopBuilder, which wraps
 * them around the seam, sets the level and returns interleaved stereo. Random draws happen in
 * program order, so adding, removing or moving one changes what follows it within that clip,
 * though not other clips. On a builder, layers come first, then reverb if used, then Finish once.
 */
using System.Runtime.CompilerServices;

namespace Zentopo.Engine.Audio.Synth;

/// <summary>The sound designs of the library. Every generator draws only from the random source it is given.</summary>
internal static class SoundRecipes
{
    /// <summary>
    /// Runs while SoundLibrary's static fields are being initialised, because its Recipes property
    /// calls it. It reads SoundLibrary.XylophoneScale, so that field has to stay declared above
    /// Recipes; below it, the array would still be null here. A name is both the dictionary key and
    /// part of the random seed: renaming a clip also changes its noise, and of two equal names the
    /// later recipe wins. The channel count must match the array the generator returns: 1 for the
    /// one-shots, 2 for the interleaved loops.
    /// </summary>
    public static ClipRecipe[] All()
    {
        var list = new List<ClipRecipe>();
        for (int v = 0; v < SoundLibrary.SiliconePopVariants; v++)
        {
            // The lambda runs long after the loop has ended, so it needs its own copy. Capturing v
            // itself would hand all the recipes the final value, 4, which is outside the pitch
            // table in SiliconePop.
            int variant = v;
            list.Add(new($"silicone_pop_{v + 1}", 0.25f, false, 1, r => SiliconePop(r, variant)));
        }
        list.Add(new("bubble_wrap_pop", 0.15f, false, 1, BubbleWrapPop));
        list.Add(new("soft_click", 0.06f, false, 1, SoftClick));
        list.Add(new("hard_click", 0.09f, false, 1, HardClick));
        list.Add(new("switch_clack", 0.15f, false, 1, SwitchClack));
        list.Add(new("keyboard_key", 0.15f, false, 1, r => KeyboardKey(r, 1f, false)));
        list.Add(new("ratchet_tick", 0.05f, false, 1, RatchetTick));
        list.Add(new("knock_wood", 0.3f, false, 1, KnockWood));
        list.Add(new("metal_strike", 2.2f, false, 1, MetalStrike));
        list.Add(new("nail_strike", 0.6f, false, 1, NailStrike));
        list.Add(new("chop", 0.3f, false, 1, Chop));
        list.Add(new("glass_shatter", 1.6f, false, 1, GlassShatter));
        list.Add(new("bulb_smash", 1.0f, false, 1, BulbSmash));
        list.Add(new("balloon_pop", 0.7f, false, 1, BalloonPop));
        list.Add(new("rubber_squeak", 0.45f, false, 1, RubberSqueak));
        list.Add(new("slime_squelch_loop", 4.0f, true, 2, SlimeLoop));
        list.Add(new("water_bubble", 0.18f, false, 1, WaterBubble));
        list.Add(new("splash", 1.1f, false, 1, Splash));
        list.Add(new("whoosh", 0.6f, false, 1, Whoosh));
        list.Add(new("chime", 2.6f, false, 1, Chime));
        list.Add(new("bell", 3.2f, false, 1, Bell));
        list.Add(new("coin", 0.8f, false, 1, Coin));
        list.Add(new("bite", 0.35f, false, 1, Bite));
        list.Add(new("firework_launch", 1.4f, false, 1, FireworkLaunch));
        list.Add(new("firework_bang", 2.6f, false, 1, FireworkBang));
        for (int n = 0; n < SoundLibrary.XylophoneScale.Length; n++)
        {
            // Declared inside the loop so that each lambda keeps its own note, for the same reason
            // as the pop variants above.
            float f = SoundLibrary.XylophoneScale[n];
            list.Add(new($"xylophone_{n}", 1.2f, false, 1, r => Xylophone(r, f)));
        }
        list.Add(new("breathe_in", 4.0f, false, 1, BreatheIn));
        list.Add(new("breathe_out", 4.0f, false, 1, BreatheOut));
        // These seven names repeat SoundLibrary.AmbientNames in the same order. If a name changes
        // in one place only, looking up the listed name in the library throws.
        list.Add(new("ambient_sea", 12f, true, 2, Sea));
        list.Add(new("ambient_rain", 8f, true, 2, Rain));
        list.Add(new("ambient_fire", 8f, true, 2, Fire));
        list.Add(new("ambient_river", 8f, true, 2, River));
        list.Add(new("ambient_bird", 12f, true, 2, Birds));
        list.Add(new("ambient_star", 10f, true, 2, Star));
        list.Add(new("ambient_keyboard", 8f, true, 2, Typing));
        return list.ToArray();
    }

    // ---------------------------------------------------------------- finishing

    /// <summary>High-passes away rumble below hearing, normalises, and fades both ends to silence.</summary>
    static float[] OneShot(float[] x, float peak)
    {
        // Works on the caller's buffer in place, and the order matters: filtering shifts the
        // peaks, so the level is set after it, and the fades come after that so the ends stay
        // silent. Because the sum is normalised here, the amplitudes inside a generator count only
        // relative to one another; the clip's own level is the peak argument.
        var hp = Biquad.HighPass(25f);
        hp.Process(x);
        Dsp.Normalize(x, peak);
        // The fade-in is 0.3 ms, about 14 frames at 48 kHz, short enough to keep a click's attack;
        // the fade-out is 12 ms, or 576 frames.
        Dsp.FadeEdges(x, 0.0003f, 0.012f);
        return Dsp.TrimTail(x);
    }

    /// <summary>
    /// Gives one layer its own envelope. The envelope shapes a whole buffer, so layers with
    /// different decays have to be built apart and mixed afterwards.
    /// </summary>
    static float[] Shaped(float seconds, Action<float[]> fill, float attack, float tau)
    {
        var b = Dsp.Buffer(seconds);
        fill(b);
        Env.AttackDecay(b, attack, tau);
        return b;
    }

    // ---------------------------------------------------------------- pops and clicks

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] SiliconePop(SynthRandom r, int variant)
    {
        // The table needs one entry per SiliconePopVariants; raising that constant without adding
        // a pitch makes the extra clip fail with an index error when it is built. The draw then
        // detunes the pitch by up to 4 %.
        float f0 = new[] { 310f, 370f, 440f, 520f }[variant] * r.Range(0.96f, 1.04f);
        var x = Dsp.Buffer(0.22f);
        // The dome snapping through: a hollow tone that drops quickly into its resting pitch.
        var body = Shaped(0.22f, b => Osc.AddGlide(b, f0 * 1.6f, f0, 0.007f, 1f), 0.0012f, 0.028f);
        // A fainter layer above the body that dies about three times sooner (9 ms against 28 ms).
        // For the 310 Hz variant, before detuning, the body falls from 496 to 310 Hz while this
        // one falls from 1054 to 713 Hz.
        var upper = Shaped(0.22f, b => Osc.AddGlide(b, f0 * 3.4f, f0 * 2.3f, 0.005f, 0.3f), 0.0008f, 0.009f);
        Dsp.AddAt(x, body, 0);
        Dsp.AddAt(x, upper, 0);
        // Adds weight just under the resting pitch: about 170 Hz for the 310 Hz variant.
        Modal.AddMode(x, 0, f0 * 0.55f, 0.35f, 0.02f);
        // Air forced out past the rim.
        Modal.Burst(x, 0, r, 0.35f, 0.0025f, 700f, 5000f);
        return OneShot(x, 0.85f);
    }

    /// <summary>
    /// The snap is a wide burst with a brighter one 1.2 ms behind it, followed by three tiny
    /// crackles; two short low modes give the film a little body.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] BubbleWrapPop(SynthRandom r)
    {
        var x = Dsp.Buffer(0.12f);
        Modal.Burst(x, 0, r, 1f, 0.0035f, 1500f, 9000f);
        Modal.Burst(x, Dsp.Frames(0.0012f), r, 0.5f, 0.002f, 3000f, 14000f);
        // C# evaluates arguments left to right, so each crackle draws its time first, then its
        // level, and only then can Burst draw from the same source. Reordering these expressions
        // changes the clip.
        for (int i = 0; i < 3; i++) Modal.Burst(x, Dsp.Frames(r.Range(0.003f, 0.015f)), r, r.Range(0.12f, 0.3f), 0.001f, 2500f, 12000f);
        Modal.AddMode(x, 0, 170f * r.Range(0.9f, 1.1f), 0.35f, 0.012f);
        Modal.AddMode(x, 0, 420f * r.Range(0.9f, 1.1f), 0.15f, 0.006f);
        return OneShot(x, 0.9f);
    }

    /// <summary>
    /// Kept gentle by a burst that stops at 6 kHz and a peak of 0.5, where HardClick reaches 14 kHz
    /// and 0.9.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] SoftClick(SynthRandom r)
    {
        var x = Dsp.Buffer(0.05f);
        Modal.Burst(x, 0, r, 1f, 0.0012f, 1200f, 6000f);
        Modal.AddMode(x, 0, 1900f * r.Range(0.95f, 1.05f), 0.4f, 0.006f);
        Modal.AddMode(x, 0, 3100f, 0.2f, 0.003f);
        return OneShot(x, 0.5f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] HardClick(SynthRandom r)
    {
        var x = Dsp.Buffer(0.08f);
        Modal.Burst(x, 0, r, 1f, 0.0008f, 2000f, 14000f);
        Modal.AddMode(x, 0, 3300f, 0.5f, 0.01f);
        Modal.AddMode(x, 0, 5200f, 0.3f, 0.006f);
        Modal.AddMode(x, 0, 1400f, 0.25f, 0.012f);
        // The second contact comes 9 ms (432 frames at 48 kHz) after the first, with a weaker
        // burst and a single mode, so the click reads as press and rebound.
        int second = Dsp.Frames(0.009f);
        Modal.Burst(x, second, r, 0.35f, 0.0006f, 3000f, 14000f);
        Modal.AddMode(x, second, 4100f, 0.2f, 0.004f);
        return OneShot(x, 0.9f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] SwitchClack(SynthRandom r)
    {
        var x = Dsp.Buffer(0.14f);
        Modal.Burst(x, 0, r, 0.8f, 0.0015f, 800f, 10000f);
        Modal.AddMode(x, 0, 880f, 0.5f, 0.025f);
        Modal.AddMode(x, 0, 1930f, 0.35f, 0.014f);
        Modal.AddMode(x, 0, 3350f, 0.25f, 0.008f);
        Modal.AddMode(x, 0, 240f, 0.3f, 0.02f);
        // A brighter snap 5.5 ms after the lower clack. The gap is short enough that the two fuse
        // into one sound.
        int snap = Dsp.Frames(0.0055f);
        Modal.Burst(x, snap, r, 0.6f, 0.001f, 2000f, 12000f);
        Modal.AddMode(x, snap, 2650f, 0.3f, 0.01f);
        return OneShot(x, 0.9f);
    }

    /// <summary>A mechanical key: the switch click, the bottom-out thock, then the quieter return.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] KeyboardKey(SynthRandom r, float pitch, bool soft)
    {
        // The pitch argument scales the modes but leaves the noise bands alone, while soft lowers
        // the tops of the first two bursts and thins the highest bottom-out mode. Typing calls
        // this with soft set and various pitches; the single-key clip uses pitch 1 and the bright
        // bands.
        var x = Dsp.Buffer(0.14f);
        Modal.Burst(x, 0, r, 0.4f, 0.0008f, 2500f, soft ? 7000f : 12000f);
        Modal.AddMode(x, 0, 4300f * pitch, 0.12f, 0.004f);
        int bottom = Dsp.Frames(r.Range(0.006f, 0.009f));
        Modal.Burst(x, bottom, r, 0.7f, 0.002f, 300f, soft ? 3500f : 5000f);
        Modal.AddMode(x, bottom, 330f * pitch * r.Range(0.95f, 1.05f), 0.6f, 0.016f);
        Modal.AddMode(x, bottom, 1150f * pitch * r.Range(0.95f, 1.05f), 0.3f, 0.008f);
        Modal.AddMode(x, bottom, 2450f * pitch, soft ? 0.05f : 0.12f, 0.005f);
        // The return starts 60 to 90 ms in. Even the latest start leaves 50 ms of the 140 ms
        // buffer, which is five times the 10 ms decay of its mode.
        int up = Dsp.Frames(r.Range(0.06f, 0.09f));
        Modal.Burst(x, up, r, 0.2f, 0.0015f, 600f, 6000f);
        Modal.AddMode(x, up, 900f * pitch, 0.15f, 0.01f);
        // Soft and bright keys are normalised to the same peak, so soft changes the colour and not
        // the level; Typing sets loudness through the gain it gives AddEvent.
        return OneShot(x, 0.8f);
    }

    /// <summary>
    /// The three modes are fixed and only the burst is given the random source, so a different seed
    /// alters nothing but the noise.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] RatchetTick(SynthRandom r)
    {
        var x = Dsp.Buffer(0.04f);
        Modal.Burst(x, 0, r, 0.6f, 0.0006f, 2000f, 16000f);
        Modal.AddMode(x, 0, 2900f, 0.5f, 0.006f);
        Modal.AddMode(x, 0, 4700f, 0.4f, 0.004f);
        Modal.AddMode(x, 0, 7300f, 0.25f, 0.003f);
        return OneShot(x, 0.75f);
    }

    // ---------------------------------------------------------------- strikes

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] KnockWood(SynthRandom r)
    {
        var x = Dsp.Buffer(0.3f);
        float f0 = 190f * r.Range(0.95f, 1.05f);
        // The three lists run in step, one entry per mode: frequency ratio, level and decay. At
        // 190 Hz the ratios put the modes at 190, 437, 741, 1064 and 1558 Hz. These are not whole
        // multiples, and the higher ones die sooner, which makes it sound like a struck block and
        // not a note.
        Modal.Strike(x, 0, f0, [1f, 2.3f, 3.9f, 5.6f, 8.2f], [1f, 0.6f, 0.35f, 0.2f, 0.1f], [0.05f, 0.03f, 0.018f, 0.012f, 0.007f], r);
        Modal.Burst(x, 0, r, 0.5f, 0.002f, 100f, 3000f);
        return OneShot(x, 0.9f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MetalStrike(SynthRandom r)
    {
        var x = Dsp.Buffer(2.2f);
        float f0 = 480f * r.Range(0.97f, 1.03f);
        float[] ratios = [1f, 2.756f, 5.404f, 8.933f, 13.34f];
        float[] amps = [1f, 0.7f, 0.45f, 0.3f, 0.15f];
        float[] taus = [1.3f, 0.9f, 0.55f, 0.35f, 0.2f];
        Modal.Strike(x, 0, f0, ratios, amps, taus, r);
        // The copy is tuned 0.2 % higher. On a 480 Hz base that is 0.96 Hz, roughly one beat a
        // second on the lowest mode, and proportionally faster on the upper ones.
        Modal.Strike(x, 0, f0 * 1.002f, ratios, amps, taus, r, 0.5f); // a slightly split pair: slow beating
        Modal.Burst(x, 0, r, 0.6f, 0.001f, 2000f, 16000f);
        return OneShot(x, 0.85f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] NailStrike(SynthRandom r)
    {
        var x = Dsp.Buffer(0.6f);
        Modal.Burst(x, 0, r, 0.9f, 0.0012f, 1000f, 14000f);
        // The ring sits around 2.3 kHz and carries the metal; the two low modes that follow it are
        // the thud of the wood, gone within a few tens of milliseconds.
        Modal.Strike(x, 0, 2300f * r.Range(0.97f, 1.03f), [1f, 1.5f, 2.57f, 3.57f], [0.6f, 0.45f, 0.3f, 0.15f], [0.12f, 0.08f, 0.05f, 0.03f], r);
        Modal.AddMode(x, 0, 140f, 0.5f, 0.02f);
        Modal.AddMode(x, 0, 310f, 0.25f, 0.012f);
        return OneShot(x, 0.9f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Chop(SynthRandom r)
    {
        var x = Dsp.Buffer(0.3f);
        Modal.AddMode(x, 0, 120f * r.Range(0.9f, 1.1f), 0.8f, 0.035f);
        Modal.AddMode(x, 0, 260f, 0.5f, 0.02f);
        Modal.AddMode(x, 0, 560f, 0.25f, 0.01f);
        // Fibres giving way: grainy band-passed noise.
        var crunch = Dsp.Buffer(0.08f);
        var bp = Biquad.BandPass(3000f, 0.8f);
        float grain = 1f;
        for (int i = 0; i < crunch.Length; i++)
        {
            // A new random level is held for 72 frames, 1.5 ms at 48 kHz. It multiplies the noise
            // after the band-pass, so the filter does not smooth the steps and they stay audible
            // as grains.
            if (i % 72 == 0) grain = r.Range(0.1f, 1f);
            crunch[i] = bp.Step(r.Bipolar()) * grain;
        }
        Env.AttackDecay(crunch, 0.002f, 0.012f);
        Dsp.AddAt(x, crunch, 0, 0.9f);
        Modal.Burst(x, 0, r, 0.3f, 0.004f, 3000f, 12000f);
        return OneShot(x, 0.9f);
    }

    // ---------------------------------------------------------------- breaking

    static void Shards(float[] x, SynthRandom r, int count, float meanDelay, float maxDelay, float fLow, float fHigh, float tauLow, float tauHigh, float level)
    {
        // Shared by the glass and bulb clips. Each shard is three inharmonic modes and a tick of
        // noise, added into x at one random moment; the caller chooses how many, how high and how
        // long they ring.
        for (int s = 0; s < count; s++)
        {
            // The first four shards land within 10 ms to thicken the impact, and the rest trail
            // off with exponentially spread delays. The cap keeps late ones inside the buffer: for
            // the glass, 1.0 s at most in a 1.3 s buffer leaves at least 0.3 s to ring.
            float t = s < 4 ? r.Range(0f, 0.01f) : Math.Min(maxDelay, r.Exponential(meanDelay));
            int at = Dsp.Frames(t);
            float f = r.LogRange(fLow, fHigh);
            float tau = r.Range(tauLow, tauHigh);
            // Later shards are quieter: one that falls at 0.5 s has about 37 % of the level it
            // would have had at the start.
            float a = r.LogRange(0.05f, 0.4f) * MathF.Exp(-t / 0.5f) * level;
            // The starting phase is drawn over a full turn (6.28 is about 2π), so partials that
            // begin on the same frame do not all push in the same direction.
            Modal.AddMode(x, at, f, a, tau, r.Range(0f, 6.28f));
            Modal.AddMode(x, at, f * r.Range(1.6f, 1.9f), a * 0.5f, tau * 0.7f, r.Range(0f, 6.28f));
            Modal.AddMode(x, at, f * r.Range(2.7f, 3.2f), a * 0.3f, tau * 0.5f, r.Range(0f, 6.28f));
            Modal.Burst(x, at, r, a * 0.5f, 0.0005f, 4000f, 16000f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] GlassShatter(SynthRandom r)
    {
        var x = Dsp.Buffer(1.3f);
        Modal.Burst(x, 0, r, 1f, 0.012f, 1500f, 16000f);
        Modal.Burst(x, 0, r, 0.5f, 0.003f, 300f, 4000f);
        Shards(x, r, 80, 0.18f, 1.0f, 2200f, 9500f, 0.015f, 0.09f, 1f);
        // The room is added before OneShot so that its tail is filtered, normalised and faded
        // along with the dry sound.
        var y = Reverb.Apply(x, 0.15f, 0.4f, 0.4f, 0.3f);
        return OneShot(y, 0.9f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] BulbSmash(SynthRandom r)
    {
        var x = Dsp.Buffer(0.9f);
        Modal.AddMode(x, 0, 110f, 0.6f, 0.03f);
        Modal.Burst(x, 0, r, 0.9f, 0.006f, 200f, 8000f);
        Modal.Burst(x, Dsp.Frames(0.002f), r, 0.6f, 0.004f, 2500f, 16000f);
        // Thinner glass than GlassShatter: half as many shards, pitched higher, ringing for at
        // most 50 ms and all started by 0.6 s of the 0.9 s buffer.
        Shards(x, r, 40, 0.1f, 0.6f, 3000f, 11000f, 0.01f, 0.05f, 0.8f);
        return OneShot(x, 0.9f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] BalloonPop(SynthRandom r)
    {
        var x = Dsp.Buffer(0.4f);
        // Wide noise from 60 Hz up makes the bang and a shorter, brighter burst its edge. The two
        // low modes after them add a thump that the noise alone would lack.
        Modal.Burst(x, 0, r, 1f, 0.01f, 60f, 9000f);
        Modal.Burst(x, 0, r, 0.6f, 0.003f, 2000f, 16000f);
        Modal.AddMode(x, 0, 70f, 0.8f, 0.02f);
        Modal.AddMode(x, 0, 180f, 0.2f, 0.04f);
        var y = Reverb.Apply(x, 0.35f, 0.5f, 0.5f, 0.28f);
        return OneShot(y, 0.95f);
    }

    // ---------------------------------------------------------------- rubber, slime, water, air

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] RubberSqueak(SynthRandom r)
    {
        float len = 0.42f;
        var x = Dsp.Buffer(len);
        float baseF = 850f * r.Range(0.9f, 1.1f);
        float wobble = r.Range(4.5f, 7f);
        float jitter = 0f;
        int n = x.Length;
        // Stick-slip friction: a buzzy tone whose pitch bends with the pressure and shivers.
        Osc.AddCurve(x, i =>
        {
            float t = i / (float)Dsp.Rate;
            // A leaky random walk: each frame keeps 99.5 % of the last value and adds a small
            // step, so the pitch wanders but is pulled back towards zero. The lambda changes this
            // captured variable and draws from r, so the curve has to be evaluated once per frame
            // and in order.
            jitter = jitter * 0.995f + r.Bipolar() * 0.004f;
            // The half sine carries the pitch from 0.85 to 1.20 times the base and back. For 850
            // Hz that is about 722 Hz at the ends and 1020 Hz in the middle, before the 4 % wobble
            // and the jitter.
            return baseF * (0.85f + 0.35f * MathF.Sin(MathF.PI * i / n)) * (1f + 0.04f * MathF.Sin(2f * MathF.PI * wobble * t) + jitter);
        }, i => 1f + 0.2f * MathF.Sin(2f * MathF.PI * 70f * i / Dsp.Rate), Wave.Saw);
        // The two resonances run in parallel on the same raw tone, so each needs a copy; filtering
        // x in place would feed the second band with what the first had left.
        var a = (float[])x.Clone();
        var b = (float[])x.Clone();
        var f1 = Biquad.BandPass(1600f, 1.5f);
        var f2 = Biquad.BandPass(3200f, 2f);
        f1.Process(a);
        f2.Process(b);
        for (int i = 0; i < n; i++) x[i] = a[i] + 0.6f * b[i];
        // Attack, hold and release add up to 0.41 s, just inside the 0.42 s buffer.
        Env.Swell(x, 0.03f, 0.3f, 0.08f);
        return OneShot(x, 0.75f);
    }

    /// <summary>A rising bubble tone (a bubble's resonance climbs as it nears the surface).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Bubble(float f0, float tau, float rise, float amp)
    {
        // Six decay times leave about 0.25 % of the level, so the buffer can end there; the 0.3 s
        // cap only bites when tau exceeds 0.05 s. The tone is returned without finishing, so the
        // caller sets its level and can mix it into larger sounds.
        var b = Dsp.Buffer(Math.Min(0.3f, tau * 6f));
        Osc.AddChirp(b, 0, f0, rise, amp, tau);
        return b;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] SlimeLoop(SynthRandom r)
    {
        var loop = new LoopBuilder(4.0f);
        loop.AddLowBed(r, (b, rr) =>
        {
            Noise.AddBrown(b, rr, 0.25f);
            // The buffer holds a quarter of the frames and is stretched by four afterwards, which
            // divides each frequency in it by four. The corner is therefore given as 2000 Hz to
            // end up at 500 Hz. The same factor appears on the filters of the other low beds.
            var lp = Biquad.LowPass(500f * LoopBuilder.Decimation);
            lp.Process(b);
        });
        float t = 0f;
        while (t < loop.Seconds)
        {
            var ev = Dsp.Buffer(r.Range(0.06f, 0.2f));
            var lp = Biquad.LowPass(1800f, 2f);
            float sweep = r.Range(250f, 400f);
            for (int i = 0; i < ev.Length; i++)
            {
                // The corner falls from sweep + 1500 Hz towards sweep with a 30 ms time constant:
                // with sweep at 300 Hz it goes from 1800 Hz to about 850 Hz after 30 ms. Retuning
                // once per 32 frames spares recomputing the filter for each sample, and the retune
                // at i = 0 replaces the corner set at construction.
                if (i % 32 == 0) lp.RetuneLowPass(sweep + 1500f * MathF.Exp(-i / (0.03f * Dsp.Rate)), 2.5f);
                ev[i] = lp.Step(r.Bipolar());
            }
            Env.AttackDecay(ev, 0.005f, 0.04f);
            // The bubble is 0.09 s long and starts up to 30 ms in, while ev can be as short as
            // 0.06 s. What does not fit in ev is not heard.
            Dsp.AddAt(ev, Bubble(r.Range(280f, 450f), 0.015f, 6f, 0.5f), Dsp.Frames(r.Range(0.005f, 0.03f)));
            loop.AddEvent(ev, t, r.Range(-0.4f, 0.4f), r.LogRange(0.3f, 1f));
            // The fixed 40 ms guarantees that the loop advances and keeps events from piling up.
            // With the mean random gap the spacing is 0.16 s, or about 25 squelches in the 4 s
            // loop.
            t += 0.04f + r.Exponential(0.12f);
        }
        return loop.Finish(0.12f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] WaterBubble(SynthRandom r)
    {
        var x = Dsp.Buffer(0.18f);
        float f0 = r.LogRange(550f, 850f);
        Dsp.AddAt(x, Bubble(f0, 0.03f, 7f, 1f), 0);
        // A second, smaller bubble: 1.3 times higher, half as loud and 40 to 70 ms later, so the
        // ear hears two blips and not a chord.
        Dsp.AddAt(x, Bubble(f0 * 1.3f, 0.02f, 8f, 0.5f), Dsp.Frames(r.Range(0.04f, 0.07f)));
        return OneShot(x, 0.8f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Splash(SynthRandom r)
    {
        var x = Dsp.Buffer(1.1f);
        var hit = Dsp.Buffer(0.6f);
        Noise.AddPink(hit, r, 1f);
        Env.AttackDecay(hit, 0.004f, 0.09f);
        var lp = Biquad.LowPass(6000f);
        for (int i = 0; i < hit.Length; i++)
        {
            // The impact darkens as it fades: the corner starts at 6000 Hz, matching the
            // constructor, and sinks towards 1500 Hz with an 80 ms time constant.
            if (i % 64 == 0) lp.RetuneLowPass(1500f + 4500f * MathF.Exp(-i / (0.08f * Dsp.Rate)));
            hit[i] = lp.Step(hit[i]);
        }
        Dsp.AddAt(x, hit, 0);
        // Eighteen bubbles follow the impact between 30 ms and 0.68 s, crowded towards the start.
        // The longest lasts 0.18 s, so even the last one ends before the 1.1 s buffer does.
        for (int i = 0; i < 18; i++)
            Dsp.AddAt(x, Bubble(r.LogRange(500f, 2200f), r.Range(0.01f, 0.03f), 2f, r.Range(0.08f, 0.25f)), Dsp.Frames(0.03f + Math.Min(0.65f, r.Exponential(0.2f))));
        // Ten small, high droplets are spread evenly over 0.1 to 0.9 s, so the splash thins out
        // instead of stopping.
        for (int i = 0; i < 10; i++)
            Dsp.AddAt(x, Bubble(r.LogRange(2000f, 4500f), 0.006f, 1f, r.Range(0.05f, 0.15f)), Dsp.Frames(r.Range(0.1f, 0.9f)));
        return OneShot(x, 0.9f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Whoosh(SynthRandom r)
    {
        float len = 0.6f;
        var x = Dsp.Buffer(len);
        Noise.AddPink(x, r, 1f);
        var bp = Biquad.BandPass(400f, 1.2f);
        int n = x.Length;
        float peakAt = r.Range(0.35f, 0.5f);
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)n;
            // A quarter sine rises to 1 at peakAt and a quarter cosine falls from there, so the
            // two halves meet without a jump and the sound starts and ends at zero.
            float shape = u < peakAt ? MathF.Sin(0.5f * MathF.PI * u / peakAt) : MathF.Cos(0.5f * MathF.PI * (u - peakAt) / (1f - peakAt));
            // The centre moves by ratio and not by a fixed number of hertz: 350 Hz at shape 0,
            // about 837 Hz at 0.5 and 2000 Hz at 1, which the ear takes as an even sweep.
            if (i % 32 == 0) bp.RetuneBandPass(350f * MathF.Pow(2000f / 350f, shape), 1.2f);
            x[i] = bp.Step(x[i]) * shape * shape;
        }
        return OneShot(x, 0.8f);
    }

    // ---------------------------------------------------------------- bells and tones

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Chime(SynthRandom r)
    {
        var x = Dsp.Buffer(2.2f);
        float f0 = 1318.5f * r.Range(0.99f, 1.01f);
        // The higher the mode, the shorter its decay, from 1.6 s down to 0.18 s, so the bright
        // strike gives way to a nearly pure tone around 1.3 kHz.
        Modal.Strike(x, 0, f0, [1f, 2.756f, 5.404f, 8.933f], [1f, 0.45f, 0.25f, 0.1f], [1.6f, 0.7f, 0.35f, 0.18f], r);
        Modal.Burst(x, 0, r, 0.1f, 0.0015f, 2000f, 9000f);
        var y = Reverb.Apply(x, 0.25f, 0.6f, 0.5f, 0.35f);
        return OneShot(y, 0.8f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Bell(SynthRandom r)
    {
        var x = Dsp.Buffer(2.9f);
        float f0 = 587.33f * r.Range(0.99f, 1.01f);
        // Frequency ratios, levels and decays share one index. The set includes a hum an octave
        // below the strike note (about 294 Hz) and a partial at 1.183, close to a minor third,
        // which gives the bell its colour.
        float[] ratios = [0.5f, 1f, 1.183f, 1.506f, 2f, 2.514f, 2.662f, 3.011f, 4.166f];
        float[] amps = [0.35f, 1f, 0.55f, 0.4f, 0.5f, 0.25f, 0.2f, 0.18f, 0.1f];
        float[] taus = [2.8f, 2.2f, 1.6f, 1.2f, 1.0f, 0.7f, 0.6f, 0.5f, 0.35f];
        Modal.Strike(x, 0, f0, ratios, amps, taus, r);
        // A weaker copy 0.15 % higher: at 587 Hz the two lie about 0.9 Hz apart, so the bell
        // throbs slowly as it rings.
        Modal.Strike(x, 0, f0 * 1.0015f, ratios, amps, taus, r, 0.4f);
        Modal.Burst(x, 0, r, 0.3f, 0.002f, 1000f, 12000f);
        var y = Reverb.Apply(x, 0.2f, 0.6f, 0.5f, 0.3f);
        return OneShot(y, 0.85f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Coin(SynthRandom r)
    {
        var x = Dsp.Buffer(0.8f);
        float f0 = 2250f * r.Range(0.97f, 1.03f);
        float[] ratios = [1f, 1.47f, 2.39f, 3.11f, 4.03f];
        float[] amps = [1f, 0.7f, 0.5f, 0.3f, 0.2f];
        float[] taus = [0.35f, 0.25f, 0.15f, 0.1f, 0.07f];
        // The bounces use roughly half the decay times of the first strike, so they sound damped
        // and do not build up over its ring.
        float[] shortTaus = [0.17f, 0.12f, 0.08f, 0.05f, 0.035f];
        Modal.Strike(x, 0, f0, ratios, amps, taus, r);
        Modal.Burst(x, 0, r, 0.5f, 0.0008f, 3000f, 16000f);
        // The coin bounces at 70 ms and again at 115 ms. The gaps shrink from 70 to 45 ms and the
        // gain from 0.35 to 0.15, as for a coin losing energy.
        Modal.Strike(x, Dsp.Frames(0.07f), f0, ratios, amps, shortTaus, r, 0.35f);
        Modal.Burst(x, Dsp.Frames(0.07f), r, 0.2f, 0.0006f, 3000f, 16000f);
        Modal.Strike(x, Dsp.Frames(0.115f), f0, ratios, amps, shortTaus, r, 0.15f);
        return OneShot(x, 0.85f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Bite(SynthRandom r)
    {
        var x = Dsp.Buffer(0.33f);
        for (int i = 0; i < 14; i++)
        {
            // Raising the draw to the power 1.6 crowds the crunches towards the start: a draw of
            // 0.5 gives about 46 ms where a straight scale would give 70 ms.
            float t = 0.14f * MathF.Pow(r.Next(), 1.6f);
            Modal.Burst(x, Dsp.Frames(t), r, r.LogRange(0.2f, 1f), r.Range(0.0008f, 0.003f), 1200f, 7000f);
        }
        var body = Dsp.Buffer(0.25f);
        Noise.AddPink(body, r, 1f);
        var bp = Biquad.BandPass(900f, 0.9f);
        bp.Process(body);
        Env.AttackDecay(body, 0.003f, 0.05f);
        // The pink noise around 900 Hz binds the separate crunches into one bite; it is mixed in
        // low because the bursts carry the texture.
        Dsp.AddAt(x, body, 0, 0.3f);
        Modal.AddMode(x, 0, 95f, 0.5f, 0.03f);
        return OneShot(x, 0.9f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] FireworkLaunch(SynthRandom r)
    {
        var x = Dsp.Buffer(1.35f);
        float rise = 1.1f;
        float f0 = r.Range(850f, 950f), f1 = r.Range(2500f, 3000f);
        int n = x.Length;
        var whistle = new float[n];
        Osc.AddCurve(whistle, i =>
        {
            float t = i / (float)Dsp.Rate;
            // Progress stops at 1 after 1.1 s, so the pitch holds at f1 for the rest of the buffer
            // instead of climbing on while the whistle fades.
            float u = Math.Min(1f, t / rise);
            // The pitch climbs by equal ratios: from 900 to 2700 Hz it passes about 1559 Hz
            // halfway. A 12 Hz flutter of 1.5 % rides on top.
            return f0 * MathF.Pow(f1 / f0, u) * (1f + 0.015f * MathF.Sin(2f * MathF.PI * 12f * t));
        }, i =>
        {
            float t = i / (float)Dsp.Rate;
            // Fades in over 50 ms and, once the climb is over, dies with a 60 ms time constant.
            // The 0.25 s left in the buffer is about four of those, leaving under 2 %.
            return Math.Min(1f, t / 0.05f) * (t < rise ? 1f : MathF.Exp(-(t - rise) / 0.06f));
        });
        Dsp.AddAt(x, whistle, 0, 0.5f);
        var hiss = new float[n];
        Noise.AddWhite(hiss, r, 1f);
        var hp = Biquad.HighPass(3000f);
        var lp = Biquad.LowPass(9000f);
        hp.Process(hiss);
        lp.Process(hiss);
        Env.Swell(hiss, 0.3f, 0.6f, 0.4f);
        Dsp.AddAt(x, hiss, 0, 0.05f);
        Modal.Burst(x, 0, r, 0.7f, 0.03f, 80f, 1200f);
        Modal.AddMode(x, 0, 90f, 0.5f, 0.05f);
        return OneShot(x, 0.8f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] FireworkBang(SynthRandom r)
    {
        var x = Dsp.Buffer(1.9f);
        Modal.Burst(x, 0, r, 1f, 0.12f, 30f, 900f);
        Modal.AddMode(x, 0, 55f, 0.8f, 0.18f);
        Modal.AddMode(x, 0, 38f, 0.5f, 0.25f);
        Modal.Burst(x, 0, r, 0.8f, 0.006f, 1500f, 16000f);
        for (int i = 0; i < 160; i++)
        {
            // The crackle waits 0.25 s after the bang, and the cap puts the last one at 1.75 s,
            // inside the 1.9 s buffer. The level below is measured from the same 0.25 s, so the
            // first crackles are the loudest.
            float t = 0.25f + Math.Min(1.5f, r.Exponential(0.45f));
            Modal.Burst(x, Dsp.Frames(t), r, r.LogRange(0.03f, 0.25f) * MathF.Exp(-(t - 0.25f) / 0.8f), r.Range(0.0005f, 0.0015f), 2000f, 14000f);
        }
        var y = Reverb.Apply(x, 0.5f, 0.85f, 0.3f, 0.7f);
        return OneShot(y, 0.95f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Xylophone(SynthRandom r, float f)
    {
        var x = Dsp.Buffer(1.2f);
        // Shorter bars ring for less time: C5 gives 1, and C6, an octave up, gives 0.71, which
        // cuts the fundamental's decay from 0.55 s to about 0.39 s. Only the fundamental is
        // scaled.
        float scale = MathF.Sqrt(523.25f / f);
        Modal.Strike(x, 0, f, [1f, 3.0f, 6.1f, 9.6f], [1f, 0.35f, 0.12f, 0.05f], [0.55f * scale, 0.12f, 0.04f, 0.02f], r);
        Modal.Burst(x, 0, r, 0.25f, 0.001f, 1500f, 12000f);
        return OneShot(x, 0.85f);
    }

    /// <summary>
    /// Shared by both breath clips: a held chord with a slow pitch bend, and a band of air whose
    /// centre glides from airFrom to airTo. Attack, hold and release are in seconds and add up to
    /// the 4 s buffer in both callers; keep that sum when changing one of them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Breath(SynthRandom r, float[] notes, float bend, float attack, float hold, float release, float airFrom, float airTo)
    {
        var x = Dsp.Buffer(4f);
        int n = x.Length;
        float seconds = n / (float)Dsp.Rate;
        foreach (float note in notes)
        {
            // Visits -1 and +1 only, so each note is a pair 0.25 % either side of its pitch. 196
            // Hz becomes 195.51 and 196.49 Hz, which beat about once a second and keep the chord
            // moving.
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
            // The centre glides by ratio, not by hertz: from 500 to 1400 Hz it is near 837 Hz
            // halfway through.
            if (i % 64 == 0) bp.RetuneBandPass(airFrom * MathF.Pow(airTo / airFrom, i / (float)n), 0.8f);
            air[i] = bp.Step(air[i]);
        }
        Dsp.AddAt(x, air, 0, 0.5f);
        var lp = Biquad.LowPass(2500f);
        // Runs after the air has been mixed in, so it softens the chord and the air together.
        lp.Process(x);
        Env.Swell(x, attack, hold, release);
        return OneShot(x, 0.6f);
    }

    /// <summary>
    /// Breathing in swells slowly over 2.8 s, with the pitch and the air rising.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] BreatheIn(SynthRandom r) => Breath(r, [196f, 293.66f, 392f], 0.02f, 2.8f, 0.4f, 0.8f, 500f, 1400f);

    /// <summary>
    /// The reverse of the inhale: a quick onset and a 3 s release, with pitch and air falling and
    /// the top note of the chord left out.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] BreatheOut(SynthRandom r) => Breath(r, [196f, 293.66f], -0.02f, 0.6f, 0.4f, 3.0f, 1200f, 400f);

    // ---------------------------------------------------------------- ambient loops

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Sea(SynthRandom r)
    {
        var loop = new LoopBuilder(12f);
        int n = loop.Length;
        // Two waves per loop: a slow swell, the break (a burst of foam), then the wash running out.
        var swell = new float[n];
        var foam = new float[n];
        for (int w = 0; w < 2; w++)
        {
            // The two waves begin near 0 and 6 s, each shifted by up to 0.3 s so that they are not
            // evenly spaced. The first may start before zero, which the wrap of t below takes care
            // of.
            float start = w * 6f + r.Range(-0.3f, 0.3f);
            float rise = r.Range(2.2f, 2.8f), wash = r.Range(1.2f, 1.6f);
            float strength = r.Range(0.8f, 1f);
            // Worked out every 32 frames and joined by straight lines: the swell is slow.
            float prevS = 0f, prevF = 0f;
            // Goes one step past n so that the last stretch of 32 frames has an end point to draw
            // its line to. The inner loop's j < n keeps those writes inside the arrays.
            for (int i = 0; i < n + 32; i += 32)
            {
                float t = i / (float)Dsp.Rate - start;
                // Brings t into one lap of the loop, so a wave that starts before zero or runs on
                // past the end appears on the other side of the seam: -0.3 s becomes 11.7 s.
                t -= loop.Seconds * MathF.Floor(t / loop.Seconds);
                // A squared sine climbs to 1 at the break, then decays with a 2.2 s time constant;
                // both branches give 1 at t = rise, so the curve does not jump.
                float s = t < rise ? MathF.Pow(MathF.Sin(0.5f * MathF.PI * t / rise), 2f) : MathF.Exp(-(t - rise) / 2.2f);
                float u = t - rise;
                // Foam stays at zero until the wave breaks, shoots up within 0.25 s and then
                // drains with the wash time constant.
                float f = u < 0f ? 0f : (u < 0.25f ? u / 0.25f : MathF.Exp(-(u - 0.25f) / wash));
                s *= strength;
                f *= strength;
                // The first point has nothing before it to join to. From the second on, the line
                // between two points is added, not assigned, because both waves share these
                // arrays.
                if (i > 0)
                    for (int j = i - 32; j < i && j < n; j++)
                    {
                        float k = (j - (i - 32)) / 32f;
                        swell[j] += prevS + (s - prevS) * k;
                        foam[j] += prevF + (f - prevF) * k;
                    }
                prevS = s;
                prevF = f;
            }
        }
        for (int ch = 0; ch < 2; ch++)
        {
            // The right channel follows the same waves 0.12 s late, so each one seems to roll
            // across from left to right.
            int delay = Dsp.Frames(ch == 0 ? 0f : 0.12f);
            loop.AddLowBed(r, (b, rr) =>
            {
                // The body of the water: darker while it gathers, brighter as it breaks.
                var pink = new float[b.Length];
                Noise.AddPink(pink, rr, 1f);
                var lp = Biquad.LowPass(800f * LoopBuilder.Decimation);
                for (int i = 0; i < b.Length; i++)
                {
                    // The bed runs at a quarter rate but the envelope at full rate, hence the
                    // factor on i. Adding n before taking off the delay keeps the index from going
                    // negative, and the modulo also wraps the extra overlap second back to the
                    // loop's start, so the waves match at the fold.
                    float e = swell[(i * LoopBuilder.Decimation + n - delay) % n];
                    // The corner follows the swell from 250 Hz in the trough to about 1850 Hz
                    // where the envelope reaches 1.
                    if (i % 16 == 0) lp.RetuneLowPass((250f + 1600f * e) * LoopBuilder.Decimation);
                    b[i] = lp.Step(pink[i]) * (0.2f + e);
                }
            }, channel: ch);
            loop.AddBed(r, (b, rr) =>
            {
                // Foam and the hiss of the wash drawing back over sand.
                var white = new float[b.Length];
                Noise.AddPink(white, rr, 1f);
                var hp = Biquad.HighPass(1200f);
                var lp = Biquad.LowPass(9000f);
                for (int i = 0; i < b.Length; i++)
                {
                    // The same wrapped lookup as for the water, without the decimation factor
                    // because this bed is made at the full rate.
                    float e = foam[(i + n - delay) % n];
                    b[i] = lp.Step(hp.Step(white[i])) * e * 0.35f;
                }
            }, channel: ch);
            // A steady rumble that ignores the wave envelopes, so the sea does not fall silent
            // between waves.
            loop.AddLowBed(r, (b, rr) =>
            {
                Noise.AddBrown(b, rr, 0.5f);
                var lp = Biquad.LowPass(400f * LoopBuilder.Decimation);
                lp.Process(b);
            }, channel: ch);
        }
        return loop.Finish(0.12f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Rain(SynthRandom r)
    {
        var loop = new LoopBuilder(8f);
        for (int ch = 0; ch < 2; ch++)
        {
            // Each channel gets noise of its own from successive draws, which makes the rain sound
            // wide; one bed sent to both channels would sit in the centre.
            loop.AddBed(r, (b, rr) =>
            {
                Noise.AddPink(b, rr, 0.5f);
                var hp = Biquad.HighPass(400f);
                var lp = Biquad.LowPass(9000f);
                hp.Process(b);
                lp.Process(b);
            }, channel: ch);
            loop.AddLowBed(r, (b, rr) =>
            {
                Noise.AddBrown(b, rr, 0.25f);
                var lp = Biquad.LowPass(200f * LoopBuilder.Decimation);
                lp.Process(b);
            }, channel: ch);
        }
        // 250 drops a second, so 2000 in this loop. Their times cover the whole loop and AddEvent
        // wraps the late ones, so the density does not dip at the seam.
        int drops = (int)(250 * loop.Seconds);
        for (int d = 0; d < drops; d++)
        {
            float t = r.Range(0f, loop.Seconds);
            float pan = r.Bipolar();
            // About 70 % of the drops are dry ticks of noise and the rest small bubbles, as if
            // landing on water.
            if (r.Next() < 0.7f)
            {
                var ev = Dsp.Buffer(0.015f);
                Modal.Burst(ev, 0, r, 1f, r.Range(0.0004f, 0.0015f), 2000f, 12000f);
                loop.AddEvent(ev, t, pan, r.LogRange(0.02f, 0.3f));
            }
            else
            {
                float tau = r.Range(0.003f, 0.008f);
                loop.AddEvent(Bubble(r.LogRange(1500f, 5000f), tau, 3f, 1f), t, pan, r.LogRange(0.02f, 0.15f));
            }
        }
        // Three larger drips a second, 24 in all: lower, louder and nearer the centre than the
        // fine drops, so they stand out.
        for (int d = 0; d < (int)(3 * loop.Seconds); d++)
            loop.AddEvent(Bubble(r.LogRange(800f, 2000f), 0.012f, 2f, 1f), r.Range(0f, loop.Seconds), r.Range(-0.6f, 0.6f), r.Range(0.2f, 0.5f));
        return loop.Finish(0.1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Fire(SynthRandom r)
    {
        var loop = new LoopBuilder(8f);
        for (int ch = 0; ch < 2; ch++)
        {
            loop.AddLowBed(r, (b, rr) =>
            {
                var brown = new float[b.Length];
                Noise.AddBrown(brown, rr, 1f);
                var pink = new float[b.Length];
                Noise.AddPink(pink, rr, 1f);
                var lp = Biquad.LowPass(250f * LoopBuilder.Decimation);
                var bp = Biquad.BandPass(400f * LoopBuilder.Decimation, 0.7f);
                var flick = new OnePole(2f * LoopBuilder.Decimation);
                float level = 1f;
                for (int i = 0; i < b.Length; i++)
                {
                    // A new flame level is drawn every 64 low-rate frames, about 5 ms, and passed
                    // through the one-pole smoother. Its corner comes to 2 Hz after stretching,
                    // which turns the steps into a slow flicker.
                    if (i % 64 == 0) level = rr.Range(0.4f, 1.4f);
                    float f = flick.LowPass(level);
                    b[i] = (lp.Step(brown[i]) * 0.6f + bp.Step(pink[i]) * 0.3f) * f;
                }
            }, channel: ch);
        }
        float t = 0f;
        while (t < loop.Seconds)
        {
            // Crackles come in little clusters as pockets of sap burst.
            int cluster = r.Range(1, 6);
            float pan = r.Range(-0.7f, 0.7f);
            for (int c = 0; c < cluster; c++)
            {
                var ev = Dsp.Buffer(0.02f);
                Modal.Burst(ev, 0, r, 1f, r.Range(0.0003f, 0.002f), r.Range(800f, 2000f), 8000f);
                // Each crackle draws its own spacing and multiplies it by c, so the gaps are
                // irregular and a later one may land before an earlier one. That is fine, since
                // events are simply added. The small pan offset keeps a cluster together without
                // stacking it on one point.
                loop.AddEvent(ev, t + c * r.Range(0.005f, 0.04f), pan + r.Range(-0.1f, 0.1f), r.LogRange(0.03f, 0.6f));
            }
            t += r.Exponential(0.12f);
        }
        // One heavier, lower pop every two seconds on average, four in this loop.
        for (int p = 0; p < (int)(0.5f * loop.Seconds); p++)
        {
            var ev = Dsp.Buffer(0.05f);
            Modal.Burst(ev, 0, r, 1f, 0.004f, 300f, 3000f);
            Modal.AddMode(ev, 0, r.Range(600f, 1200f), 0.5f, 0.005f);
            loop.AddEvent(ev, r.Range(0f, loop.Seconds), r.Range(-0.5f, 0.5f), 0.6f);
        }
        return loop.Finish(0.1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] River(SynthRandom r)
    {
        var loop = new LoopBuilder(8f);
        for (int ch = 0; ch < 2; ch++)
        {
            loop.AddLowBed(r, (b, rr) =>
            {
                var pink = new float[b.Length];
                Noise.AddPink(pink, rr, 1f);
                var brown = new float[b.Length];
                Noise.AddBrown(brown, rr, 1f);
                var bp = Biquad.BandPass(700f * LoopBuilder.Decimation, 0.5f);
                var lp = Biquad.LowPass(300f * LoopBuilder.Decimation);
                var am = new OnePole(0.8f * LoopBuilder.Decimation);
                float target = 1f;
                for (int i = 0; i < b.Length; i++)
                {
                    // A new flow strength is aimed at every 600 low-rate frames (50 ms), and the
                    // one-pole smoother drifts towards it. Only the mid band is modulated; the low
                    // rumble stays steady.
                    if (i % 600 == 0) target = rr.Range(0.7f, 1.3f);
                    b[i] = bp.Step(pink[i]) * 0.4f * am.LowPass(target) + lp.Step(brown[i]) * 0.3f;
                }
            }, channel: ch);
        }
        int bubbles = (int)(120 * loop.Seconds);
        for (int i = 0; i < bubbles; i++)
        {
            float f0 = r.LogRange(250f, 1800f);
            // The decay is tied to the pitch so that a bubble rings for about seven cycles
            // whatever its size: 28 ms at 250 Hz but 4 ms at 1800 Hz, varied by up to 40 %.
            loop.AddEvent(Bubble(f0, 7f / f0 * r.Range(0.6f, 1.4f), 1.5f, 1f), r.Range(0f, loop.Seconds), r.Bipolar() * 0.8f, r.LogRange(0.01f, 0.12f));
        }
        // Two gurgles a second: short runs of low bubbles that share a start time and a pan, so
        // they are heard as one gulp.
        for (int g = 0; g < (int)(2 * loop.Seconds); g++)
        {
            float t = r.Range(0f, loop.Seconds);
            float pan = r.Range(-0.6f, 0.6f);
            int count = r.Range(3, 7);
            for (int k = 0; k < count; k++)
            {
                float f0 = r.LogRange(200f, 600f);
                loop.AddEvent(Bubble(f0, 10f / f0, 2f, 1f), t + k * r.Range(0.02f, 0.06f), pan, r.Range(0.05f, 0.15f));
            }
        }
        return loop.Finish(0.1f);
    }

    /// <summary>
    /// Renders one note without finishing it. freqAt receives the progress through the note, from 0
    /// to just under 1, and returns hertz; vibratoDepth is a fraction of that frequency, and 0
    /// turns the vibrato off.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] BirdNote(float seconds, Func<float, float> freqAt, float vibratoHz, float vibratoDepth)
    {
        var b = Dsp.Buffer(seconds);
        int n = b.Length;
        Osc.AddCurve(b, i =>
        {
            float u = i / (float)n;
            return freqAt(u) * (1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * i / Dsp.Rate));
        }, i =>
        {
            // A squared half sine is zero at both ends and flat there, so notes can be placed side
            // by side in a phrase without clicks.
            float e = MathF.Sin(MathF.PI * i / n);
            return e * e;
        });
        return b;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Birds(SynthRandom r)
    {
        var loop = new LoopBuilder(12f);
        for (int ch = 0; ch < 2; ch++)
        {
            loop.AddLowBed(r, (b, rr) =>
            {
                Noise.AddPink(b, rr, 0.12f);
                var lp = Biquad.LowPass(1200f * LoopBuilder.Decimation);
                lp.Process(b);
            }, channel: ch);
        }
        // Three birds, each with its own voice, place in the trees and pace.
        float[] pans = [-0.6f, 0.5f, 0.05f];
        for (int bird = 0; bird < 3; bird++)
        {
            float t = r.Range(0f, 2f);
            while (t < loop.Seconds)
            {
                // The phrase buffer is 1.6 s long. The warble starts no note after 1.4 s and the
                // flute none after 1.2 s, so their longest notes (0.09 and 0.25 s) still fit; the
                // chirps are so few and short that they need no such check.
                var phrase = Dsp.Buffer(1.6f);
                float at = 0f;
                switch (bird)
                {
                    case 0: // a quick high warble
                        {
                            int notes = r.Range(4, 10);
                            float top = r.Range(4600f, 5600f);
                            for (int k = 0; k < notes && at < 1.4f; k++)
                            {
                                float len = r.Range(0.04f, 0.09f);
                                float hi = top * r.Range(0.9f, 1.05f), lo = hi * r.Range(0.7f, 0.85f);
                                // About seven notes in ten slide down from hi to lo and the rest
                                // go up. The variable is local to the pass, as are hi and lo, so
                                // each note's lambda sees its own values.
                                bool down = r.Next() < 0.7f;
                                Dsp.AddAt(phrase, BirdNote(len, u => down ? hi + (lo - hi) * u : lo + (hi - lo) * u, 0f, 0f), Dsp.Frames(at), r.Range(0.6f, 1f));
                                at += len + r.Range(0.02f, 0.06f);
                            }
                            break;
                        }
                    case 1: // slower, fluting notes with vibrato
                        {
                            int notes = r.Range(2, 5);
                            for (int k = 0; k < notes && at < 1.2f; k++)
                            {
                                float len = r.Range(0.12f, 0.25f);
                                float f = r.Range(2200f, 3500f), f2 = f * r.Range(0.85f, 1.2f);
                                // Squaring the progress makes the pitch linger at the start and
                                // bend mostly towards the end of the note.
                                Dsp.AddAt(phrase, BirdNote(len, u => f + (f2 - f) * u * u, r.Range(25f, 40f), 0.06f), Dsp.Frames(at), r.Range(0.7f, 1f));
                                at += len + r.Range(0.05f, 0.12f);
                            }
                            break;
                        }
                    default: // short rising chirps
                        {
                            int notes = r.Range(2, 4);
                            for (int k = 0; k < notes; k++)
                            {
                                float len = r.Range(0.025f, 0.04f);
                                float f = r.Range(2800f, 3400f);
                                Dsp.AddAt(phrase, BirdNote(len, u => f * (1f + u), 0f, 0f), Dsp.Frames(at), 0.8f);
                                at += len + r.Range(0.06f, 0.1f);
                            }
                            break;
                        }
                }
                loop.AddEvent(phrase, t, pans[bird] + r.Range(-0.1f, 0.1f), r.Range(0.5f, 1f));
                // The next phrase starts after this one's length plus a pause, shorter for the
                // third bird, so one bird does not sing over itself within a pass. A phrase begun
                // near the end carries on at the loop's start.
                t += at + (bird == 2 ? r.Range(1.2f, 3f) : r.Range(1.8f, 4f));
            }
        }
        // Reverberates all that is in the loop by now, the noise bed included; a layer added after
        // this call would stay dry.
        loop.CircularReverb(0.25f, 0.5f, 0.6f);
        return loop.Finish(0.08f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Star(SynthRandom r)
    {
        var loop = new LoopBuilder(10f);
        float[] notes = [1046.5f, 1174.7f, 1318.5f, 1568f, 1760f, 2093f, 2349.3f, 2637f];
        // 3.5 notes a second, 35 in this loop, picked from the list above. Decays of 0.3 to 0.7 s
        // let neighbours overlap into a haze.
        int twinkles = (int)(3.5f * loop.Seconds);
        for (int i = 0; i < twinkles; i++)
        {
            // Used directly as an index, so it depends on the upper bound of Range being
            // exclusive.
            float f = notes[r.Range(0, notes.Length)];
            float tau = r.Range(0.3f, 0.7f);
            float at = r.Range(0f, loop.Seconds), pan = r.Bipolar() * 0.8f, gain = r.LogRange(0.05f, 0.25f);
            // A soft bloom rather than a strike: a slow-attack pair beating gently, a faint glassy overtone.
            float bloom = r.Range(0.005f, 0.04f);
            loop.AddMode(at, f, gain, tau, pan, bloom);
            loop.AddMode(at, f * 2.76f, gain * 0.15f, tau * 0.25f, pan, bloom);
        }
        // A high drone made only of whole cycles per loop, so it joins up on itself; the right
        // channel hears each tone at another phase.
        float[] drone = [2093f, 2096.5f, 3136f];
        foreach (float f in drone)
        {
            // Rounding to a whole number of cycles brings the tone back to its starting phase at
            // the seam: 2096.5 Hz over 10 s is exactly 20965 cycles.
            double cycles = Math.Round(f * loop.Seconds);
            // The slow swell in level must also close on itself, so it gets a whole number of
            // cycles too and at least one: 0.1 to 0.3 Hz over 10 s gives one to three.
            double am = Math.Max(1, Math.Round(r.Range(0.1f, 0.3f) * loop.Seconds));
            double ph = r.Range(0f, 6.28f), offset = r.Range(1f, 2.5f);
            int len = loop.Length;
            double w = 2 * Math.PI * cycles / len, wa = 2 * Math.PI * am / len;
            // Each oscillator is a point turned by a fixed angle per frame, so sine and cosine are
            // computed once here and not for each of the 480,000 frames.
            double c = Math.Cos(w), s = Math.Sin(w), ca = Math.Cos(wa), sa = Math.Sin(wa);
            double co = Math.Cos(offset), so = Math.Sin(offset);
            double re = Math.Cos(ph), im = Math.Sin(ph), are = Math.Cos(ph), aim = Math.Sin(ph);
            var left = loop.Left;
            var right = loop.Right;
            for (int i = 0; i < len; i++)
            {
                // The level moves between 0.002 and 0.01, so the drone never drops out completely
                // and stays far beneath the twinkles.
                double g = 0.01 * (0.6 + 0.4 * aim);
                left[i] += (float)(g * im);
                // The sine of a sum, written out: this is the same tone shifted by offset radians,
                // got from im and re without a second oscillator.
                right[i] += (float)(g * (im * co + re * so));
                // The new real part waits in a temporary because the next line still needs the old
                // re; assigning it at once would distort the rotation.
                double nr = re * c - im * s;
                im = re * s + im * c;
                re = nr;
                double na = are * ca - aim * sa;
                aim = are * sa + aim * ca;
                are = na;
            }
        }
        for (int ch = 0; ch < 2; ch++)
        {
            loop.AddLowBed(r, (b, rr) =>
            {
                Noise.AddPink(b, rr, 0.03f);
                var lp = Biquad.LowPass(2000f * LoopBuilder.Decimation);
                lp.Process(b);
            }, channel: ch);
        }
        loop.CircularReverb(0.5f, 0.8f, 0.5f);
        return loop.Finish(0.07f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] Typing(SynthRandom r)
    {
        var loop = new LoopBuilder(8f);
        // Six keys are rendered once and reused, so the same keys recur as on a real keyboard and
        // the loop does not have to synthesise each press.
        var keys = new float[6][];
        for (int k = 0; k < keys.Length; k++)
        {
            keys[k] = KeyboardKey(r, r.Range(0.9f, 1.12f), true);
        }
        var space = KeyboardKey(r, 0.75f, true);
        float t = 0.1f;
        while (t < loop.Seconds)
        {
            int word = r.Range(3, 9);
            // The time check ends a word at the loop's end. The space after it is still added even
            // if t has just passed that point, and then sounds at the start of the loop.
            for (int k = 0; k < word && t < loop.Seconds; k++)
            {
                loop.AddEvent(keys[r.Range(0, keys.Length)], t, r.Range(-0.25f, 0.25f), r.LogRange(0.35f, 0.7f));
                t += r.Range(0.09f, 0.2f);
            }
            loop.AddEvent(space, t, 0f, 0.7f);
            // Roughly one word in eight is followed by a pause for thought of 1 to 1.5 s; the
            // others get a short gap.
            t += r.Next() < 0.12f ? r.Range(1f, 1.5f) : r.Range(0.15f, 0.5f);
        }
        for (int ch = 0; ch < 2; ch++)
        {
            loop.AddLowBed(r, (b, rr) =>
            {
                Noise.AddPink(b, rr, 0.06f);
                var lp = Biquad.LowPass(700f * LoopBuilder.Decimation);
                lp.Process(b);
            }, channel: ch);
        }
        loop.CircularReverb(0.12f, 0.3f, 0.6f);
        return loop.Finish(0.06f);
    }
}

/// <summary>Assembles a stereo loop: event layers written around the circle, beds folded at the seam.</summary>
internal sealed class LoopBuilder
{
    /// <summary>
    /// Extra seconds of bed rendered past the loop's end, which Loops.Fold uses to join the end to
    /// the start. Callbacks therefore fill more than one loop length.
    /// </summary>
    const float Overlap = 1f;

    /// <summary>
    /// The two channel buffers start silent and have exactly Length frames; the methods below add
    /// into them, so layers can be laid down in any order before the reverb.
    /// </summary>
    public LoopBuilder(float seconds)
    {
        Seconds = seconds;
        Length = Dsp.Frames(seconds);
        Left = new float[Length];
        Right = new float[Length];
    }

    public float Seconds { get; }
    public int Length { get; }
    /// <summary>
    /// Open to direct writes: Star adds its drone straight into these arrays. Such a writer has to
    /// make its own material meet at the seam.
    /// </summary>
    public float[] Left { get; }
    public float[] Right { get; }

    /// <summary>Adds a mono event at a time (seconds), panned -1..1; what runs past the end continues at the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddEvent(ReadOnlySpan<float> ev, float at, float pan, float gain)
    {
        pan = Math.Clamp(pan, -1f, 1f);
        // Equal-power panning: the angle runs from 0 to 90 degrees, and the factor, close to the
        // square root of 2, brings the centre to a gain of 1 in both channels. Hard left gives
        // 1.414 and 0.
        float l = MathF.Cos((pan + 1f) * 0.25f * MathF.PI) * 1.4142f;
        float rr = MathF.Sin((pan + 1f) * 0.25f * MathF.PI) * 1.4142f;
        int frame = Dsp.Frames(at);
        Dsp.AddWrapped(Left, ev, frame, gain * l);
        Dsp.AddWrapped(Right, ev, frame, gain * rr);
    }

    /// <summary>Adds a decaying sine (with a soft linear attack) straight into both channels, wrapping at the end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddMode(float at, float freq, float amp, float tau, float pan, float attack)
    {
        // Adds nothing for tones at or above 48 % of the sample rate (23,040 Hz at 48 kHz), close
        // to the limit beyond which they would fold back as wrong pitches.
        if (freq <= 0f || freq >= Dsp.Rate * 0.48f) return;
        pan = Math.Clamp(pan, -1f, 1f);
        float gl = MathF.Cos((pan + 1f) * 0.25f * MathF.PI) * 1.4142f * amp;
        float gr = MathF.Sin((pan + 1f) * 0.25f * MathF.PI) * 1.4142f * amp;
        // After 6.5 time constants about 0.15 % is left, so rendering stops there. The cap at
        // Length keeps a long mode from going round more than once.
        int n = Math.Min(Length, Dsp.Frames(tau * 6.5f));
        // At least 1, since the attack ramp divides by it, and no longer than the mode itself.
        int a = Math.Max(1, Math.Min(n, Dsp.Frames(attack)));
        double w = 2 * Math.PI * freq / Dsp.Rate;
        double k = Math.Exp(-1.0 / (tau * Dsp.Rate));
        // Folding the decay factor into the rotation makes each step turn the point and shrink it
        // slightly, so no separate envelope is needed. It starts at im = 0, so the first sample is
        // silent.
        double c = Math.Cos(w) * k, s = Math.Sin(w) * k;
        double re = 1, im = 0;
        // The remainder takes the sign of its left operand in C#, so Length is added and the
        // remainder taken again to bring a negative time to a valid index.
        int idx = ((Dsp.Frames(at) % Length) + Length) % Length;
        var left = Left;
        var right = Right;
        for (int i = 0; i < n; i++)
        {
            // Fade the last stretch out so the cut-off tail leaves no step.
            float env = i < a ? i / (float)a : 1f;
            // Ramps down over the last 2048 frames (about 43 ms at 48 kHz) to nearly zero. A mode
            // shorter than that is under this ramp from its first frame.
            if (i > n - 2048) env *= (n - i) / 2048f;
            float v = (float)im * env;
            left[idx] += v * gl;
            right[idx] += v * gr;
            if (++idx == Length) idx = 0;
            double nr = re * c - im * s;
            im = re * s + im * c;
            re = nr;
        }
    }

    /// <summary>The rate divisor of low beds: they are made at a quarter of the rate and drawn out.</summary>
    public const int Decimation = 4;

    /// <summary>
    /// Adds a bed with nothing above a few kHz, made at a quarter of the sample rate (filters in
    /// <paramref name="make"/> scale their corner frequencies by <see cref="Decimation"/>) and
    /// drawn out to the full rate by straight-line interpolation and smoothing. Far cheaper than a full-rate bed.
    /// </summary>
    public void AddLowBed(SynthRandom r, Action<float[], SynthRandom> make, int channel = -1)
    {
        int overlap = Dsp.Frames(Overlap);
        int total = Length + overlap;
        // Two spare entries because the interpolation reads low[k + 1]. With total = 10 the last k
        // is 2, so index 3 is read and the length is 10 / 4 + 2 = 4.
        var low = new float[total / Decimation + 2];
        make(low, r);
        var bed = new float[total];
        var smooth = Biquad.LowPass(4000f);
        for (int i = 0; i < total; i++)
        {
            int k = i / Decimation;
            // The position between two low-rate samples: 0, 0.25, 0.5 or 0.75.
            float f = (i % Decimation) / (float)Decimation;
            // The straight lines leave faint images of the low band above 6 kHz; smooth them away.
            bed[i] = smooth.Step(low[k] + (low[k + 1] - low[k]) * f);
        }
        AddFolded(Loops.Fold(bed, Length, overlap), channel);
    }

    void AddFolded(float[] folded, int channel)
    {
        // Channel 0 skips the right side and 1 skips the left; -1 passes both tests, so the same
        // samples go to both and the bed sits in the centre.
        if (channel != 1)
            for (int i = 0; i < Length; i++) Left[i] += folded[i];
        if (channel != 0)
            for (int i = 0; i < Length; i++) Right[i] += folded[i];
    }

    /// <summary>Adds a continuous bed rendered by <paramref name="make"/> (one channel, or both when channel is -1).</summary>
    public void AddBed(SynthRandom r, Action<float[], SynthRandom> make, int channel = -1)
    {
        int overlap = Dsp.Frames(Overlap);
        var bed = new float[Length + overlap];
        // The callback gets a zeroed full-rate buffer that includes the overlap, so its filters
        // need no decimation factor.
        make(bed, r);
        AddFolded(Loops.Fold(bed, Length, overlap), channel);
    }

    /// <summary>Adds a room to the whole loop, run twice around the circle so its tail wraps too.</summary>
    public void CircularReverb(float wet, float size, float damp)
    {
        Wrap(Left, 0);
        // The different spread gives the right channel another room response, so even a centred
        // sound gets a wide tail.
        Wrap(Right, 23);

        void Wrap(float[] ch, int spread)
        {
            // Warm the room on the loop's last seconds so the tail carried over the seam is there.
            int warm = Math.Min(ch.Length, Dsp.Frames(3f));
            // Holds the loop's last seconds followed by the whole loop. Only the tail over the
            // second part is used; the first part exists to fill the reverb.
            var run = new float[warm + ch.Length];
            Array.Copy(ch, ch.Length - warm, run, 0, warm);
            ch.CopyTo(run, warm);
            var tail = Reverb.Tail(run, run.Length, size, damp, spread);
            // The tail was computed from the copy in run, so adding to ch here does not feed back
            // into it.
            for (int i = 0; i < ch.Length; i++) ch[i] += tail[warm + i] * wet;
        }
    }

    /// <summary>Rotates to the smoothest seam, sets the loudness, and interleaves.</summary>
    public float[] Finish(float targetRms)
    {
        // Call last and only once: the filtering below overwrites Left and Right, and layers added
        // afterwards would not be in the returned array.
        var hpL = Biquad.HighPass(25f);
        var hpR = Biquad.HighPass(25f);
        // Settle the filters on one pass, then filter the loop for real so it stays circular.
        for (int i = 0; i < Length; i++)
        {
            // The outputs are dropped on purpose; this pass only leaves the filters in the state
            // they have at the loop's end, which is what the first frame must follow.
            hpL.Step(Left[i]);
            hpR.Step(Right[i]);
        }
        for (int i = 0; i < Length; i++)
        {
            Left[i] = hpL.Step(Left[i]);
            Right[i] = hpR.Step(Right[i]);
        }
        // One seam is chosen for both channels, because rotating them by different amounts would
        // shift left against right.
        int seam = Loops.BestSeam(Left, Right);
        var l = Loops.Rotate(Left, seam);
        var r = Loops.Rotate(Right, seam);
        // Measures the louder channel and applies a single gain to both, which keeps the stereo
        // balance.
        float rms = MathF.Max(Dsp.Rms(l), Dsp.Rms(r));
        // A practically silent loop keeps a gain of 1, which avoids a division by zero or a huge
        // boost of leftover noise.
        float gain = rms > 1e-9f ? targetRms / rms : 1f;
        float peak = MathF.Max(Dsp.Peak(l), Dsp.Peak(r)) * gain;
        // The peak limit wins over the loudness target. With a target of 0.12, an RMS of 0.06 and
        // a raw peak of 0.6, the gain of 2 would peak at 1.2, so it is cut to 1.5 and the loop
        // ends at an RMS of 0.09.
        if (peak > 0.9f) gain *= 0.9f / peak;
        Dsp.Scale(l, gain);
        Dsp.Scale(r, gain);
        return Loops.Interleave(l, r);
    }
}
