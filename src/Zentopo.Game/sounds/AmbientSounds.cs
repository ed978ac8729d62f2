/*
 * Renders seven looping stereo backgrounds from random numbers alone, with no recordings. Each
 * recipe points to a Make method, which fills a LoopBuilder with filtered noise for both channels,
 * in most cases scatters short events over it, and passes the finished loop to SoundParts.Loop
 * with the shared Family. The length given to LoopBuilder repeats the seconds in the recipe, so
 * change the two together. One SynthRandom is drawn from throughout a method, so adding, removing
 * or reordering draws alters what comes after them.
 */
using System.Runtime.CompilerServices;
using Zentopo.Engine.Audio.Synth;

namespace Zentopo.Game.Sounds;

/// <summary>The ambient beds of the sound mixer: stereo loops that join without a seam.</summary>
public static class AmbientSounds
{
    /// <summary>How loud the family plays.</summary>
    public static readonly SoundFamily Family = new("ambient beds", Loudness: -30f);

    /// <summary>Waves on a beach.</summary>
    public static readonly ClipRecipe Sea = new("ambient_sea", 12f, true, 2, MakeSea);

    /// <summary>Rain.</summary>
    public static readonly ClipRecipe Rain = new("ambient_rain", 8f, true, 2, MakeRain);

    /// <summary>A crackling fire.</summary>
    public static readonly ClipRecipe Fire = new("ambient_fire", 8f, true, 2, MakeFire);

    /// <summary>A river over stones.</summary>
    public static readonly ClipRecipe River = new("ambient_river", 8f, true, 2, MakeRiver);

    /// <summary>Birds in the trees.</summary>
    public static readonly ClipRecipe Birds = new("ambient_bird", 12f, true, 2, MakeBirds);

    /// <summary>A starry night: soft high twinkles.</summary>
    public static readonly ClipRecipe Star = new("ambient_star", 10f, true, 2, MakeStar);

    /// <summary>Someone typing.</summary>
    public static readonly ClipRecipe Keyboard = new("ambient_keyboard", 20f, true, 2, MakeTyping);


    /// <summary>The beds in the order of the sound mixer.</summary>
    public static readonly ClipRecipe[] Beds = [Sea, Rain, Fire, River, Birds, Star, Keyboard];

    /// <summary>
    /// Hands out the Beds array itself, so a new bed shows up here only once it is listed there.
    /// Beds has to stay below the recipes: static initializers run in textual order, and a recipe
    /// declared after it would be stored as null.
    /// </summary>
    public static IEnumerable<ClipRecipe> All => Beds;

    /// <summary>
    /// Draws two envelopes first, swell and foam, then shapes noise with them. Both channels read
    /// the same envelopes, so left and right hear the same waves although their noise is generated
    /// separately.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeSea(SynthRandom r)
    {
        var loop = new LoopBuilder(12f);
        int n = loop.Length;
        // Two waves per loop: a slow swell, the break (a burst of foam), then the wash running out.
        var swell = new float[n];
        // Foam has its own curve because it starts only when a wave breaks, while the swell has
        // been building since the wave began.
        var foam = new float[n];
        // Three waves at uneven spacing, each with its own rise, wash and strength, so the swells
        // never settle into a beat.
        float[] starts = [r.Range(-0.3f, 0.3f), r.Range(3.3f, 4.6f), r.Range(7.2f, 8.8f)];
        for (int w = 0; w < starts.Length; w++)
        {
            float start = starts[w];
            float rise = r.Range(1.6f, 2.9f), wash = r.Range(0.9f, 1.8f);
            float strength = r.Range(0.55f, 1f);
            // Worked out every 32 frames and joined by straight lines: the swell is slow.
            float prevS = 0f, prevF = 0f;
            // Runs one step past the end so the last stretch has a right-hand point to interpolate
            // towards. With n = 100 the points are 0, 32, 64, 96 and 128, and the inner loop stops
            // at frame 99.
            for (int i = 0; i < n + 32; i += 32)
            {
                float t = i / (float)Dsp.Rate - start;
                // Wraps the time since the wave began into one loop length, so a wave that starts
                // late carries on at the beginning. For a start at 9 s, frame time 1 s gives -8,
                // the floor is -1, and t becomes 4 s.
                t -= loop.Seconds * MathF.Floor(t / loop.Seconds);
                // A squared sine climbs from 0 to 1 over the rise, then an exponential with a 2.2
                // s time constant takes over at exactly 1, so the curve has no jump at the crest.
                // By the time the wave comes round again it has decayed to under 2 percent.
                float s = t < rise ? MathF.Pow(MathF.Sin(0.5f * MathF.PI * t / rise), 2f) : MathF.Exp(-(t - rise) / 2.2f);
                float u = t - rise;
                // Zero until the crest, a straight climb over 0.25 s, then a decay set by wash.
                // With a rise of 2 s the foam peaks 2.25 s after the wave starts.
                float f = u < 0f ? 0f : (u < 0.25f ? u / 0.25f : MathF.Exp(-(u - 0.25f) / wash));
                s *= strength;
                f *= strength;
                // The first point has no predecessor, so it only primes prevS and prevF.
                if (i > 0)
                    for (int j = i - 32; j < i && j < n; j++)
                    {
                        float k = (j - (i - 32)) / 32f;
                        // Added rather than assigned, because the waves overlap; the sum may
                        // therefore exceed 1 where one wave's tail meets the next rise.
                        swell[j] += prevS + (s - prevS) * k;
                        foam[j] += prevF + (f - prevF) * k;
                    }
                prevS = s;
                prevF = f;
            }
        }
        for (int ch = 0; ch < 2; ch++)
        {
            // The right channel follows the envelopes 0.12 s late, which makes a wave seem to
            // travel across from the left.
            int delay = Dsp.Frames(ch == 0 ? 0f : 0.12f);
            loop.AddLowBed(r, (b, rr) =>
            {
                // The body of the water: darker while it gathers, brighter as it breaks.
                var pink = new float[b.Length];
                Noise.AddPink(pink, rr, 1f);
                // A low bed's buffer runs at a reduced rate, one sample for every Decimation
                // frames, while the filter is tuned as if at the full rate. Cutoffs are therefore
                // multiplied by Decimation; leave that out and the filter closes far too low. The
                // 800 Hz here is replaced by the retune at i = 0 before any sample passes.
                var lp = Biquad.LowPass(800f * LoopBuilder.Decimation);
                for (int i = 0; i < b.Length; i++)
                {
                    // Scales the low-rate index up to full-rate frames. Adding n keeps the index
                    // from going negative while i is smaller than the delay, and the modulo wraps
                    // it, so the right channel begins with the envelope's last 0.12 s.
                    float e = swell[(i * LoopBuilder.Decimation + n - delay) % n];
                    // The cutoff follows the swell, from 250 Hz at rest to 1850 Hz at a swell of
                    // 1. Retuning every 16 samples spares the cost of new coefficients for each
                    // one.
                    if (i % 16 == 0) lp.RetuneLowPass((250f + 1600f * e) * LoopBuilder.Decimation);
                    // The 0.2 keeps some water audible between waves, when the swell is near zero.
                    b[i] = lp.Step(pink[i]) * (0.2f + e);
                }
            }, channel: ch);
            // A full-rate bed: its cutoffs stay unscaled and i indexes the foam envelope directly.
            loop.AddBed(r, (b, rr) =>
            {
                // Foam and the hiss of the wash drawing back over sand.
                var white = new float[b.Length];
                Noise.AddPink(white, rr, 1f);
                var hp = Biquad.HighPass(1200f);
                var lp = Biquad.LowPass(9000f);
                for (int i = 0; i < b.Length; i++)
                {
                    float e = foam[(i + n - delay) % n];
                    b[i] = lp.Step(hp.Step(white[i])) * e * 0.35f;
                }
            }, channel: ch);
            // A steady rumble that ignores the envelopes, so the bed never drops to silence
            // between waves.
            loop.AddLowBed(r, (b, rr) =>
            {
                Noise.AddBrown(b, rr, 0.5f);
                var lp = Biquad.LowPass(400f * LoopBuilder.Decimation);
                lp.Process(b);
            }, channel: ch);
        }
        return SoundParts.Loop(loop.Finish(), Family);
    }

    /// <summary>
    /// Lays steady noise under thousands of separate drops; the noise gives the distant wash, the
    /// events the drops close by.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeRain(SynthRandom r)
    {
        var loop = new LoopBuilder(8f);
        for (int ch = 0; ch < 2; ch++)
        {
            loop.AddBed(r, (b, rr) =>
            {
                Noise.AddPink(b, rr, 0.3f);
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
        // 250 drops a second over 8 s makes 2000 events, so this count largely decides how long
        // the clip takes to render.
        int drops = (int)(250 * loop.Seconds);
        for (int d = 0; d < drops; d++)
        {
            float t = r.Range(0f, loop.Seconds);
            float pan = r.Bipolar();
            // About 70 percent of the drops are dry noise ticks, the rest small pitched bubbles as
            // if falling into water.
            if (r.Next() < 0.7f)
            {
                var ev = Dsp.Buffer(0.015f);
                Modal.Burst(ev, 0, r, 1f, r.Range(0.0004f, 0.0015f), 2000f, 12000f);
                // LogRange spreads the gain by ratio, so quiet drops outnumber loud ones: the
                // middle of 0.06 to 0.7 is about 0.2 rather than 0.38.
                loop.AddEvent(ev, t, pan, r.LogRange(0.06f, 0.7f));
            }
            else
            {
                float tau = r.Range(0.003f, 0.008f);
                loop.AddEvent(SoundParts.Bubble(r.LogRange(1500f, 5000f), tau, 3f, 1f), t, pan, r.LogRange(0.02f, 0.15f));
            }
        }
        // 24 lower, louder plops over the loop, kept nearer the centre than the fine drops.
        for (int d = 0; d < (int)(3 * loop.Seconds); d++)
            loop.AddEvent(SoundParts.Bubble(r.LogRange(800f, 2000f), 0.012f, 2f, 1f), r.Range(0f, loop.Seconds), r.Range(-0.6f, 0.6f), r.Range(0.2f, 0.5f));
        return SoundParts.Loop(loop.Finish(), Family);
    }

    /// <summary>
    /// Three layers: a flickering roar, clusters of crackles, and a few heavier pops.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeFire(SynthRandom r)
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
                // Smooths the random level below at about 2 Hz, scaled for the low rate like the
                // other filters, so its steps are heard as flicker and not as clicks.
                var flick = new OnePole(2f * LoopBuilder.Decimation);
                float level = 1f;
                for (int i = 0; i < b.Length; i++)
                {
                    // Also true at i = 0, so the starting value of level is overwritten before it
                    // is used.
                    if (i % 64 == 0) level = rr.Range(0.4f, 1.4f);
                    float f = flick.LowPass(level);
                    b[i] = (lp.Step(brown[i]) * 0.6f + bp.Step(pink[i]) * 0.3f) * f;
                }
            }, channel: ch);
        }
        // Walks through the loop with random gaps averaging 0.12 s, which gives roughly 65
        // clusters; the irregular gaps keep a rhythm from forming.
        float t = 0f;
        while (t < loop.Seconds)
        {
            // Crackles come in little clusters as pockets of sap burst.
            int cluster = r.Range(1, 6);
            // Shared by the whole cluster, so its crackles come from one spot, with only a small
            // scatter added to each.
            float pan = r.Range(-0.7f, 0.7f);
            for (int c = 0; c < cluster; c++)
            {
                var ev = Dsp.Buffer(0.02f);
                Modal.Burst(ev, 0, r, 1f, r.Range(0.0003f, 0.002f), r.Range(800f, 2000f), 8000f);
                // The spacing is drawn anew for each crackle, so the first sits exactly at t and
                // later ones may overtake each other: number 3 falls 15 to 120 ms after t. A
                // cluster near the end can reach past loop.Seconds, so AddEvent has to accept such
                // times.
                loop.AddEvent(ev, t + c * r.Range(0.005f, 0.04f), pan + r.Range(-0.1f, 0.1f), r.LogRange(0.03f, 0.6f));
            }
            t += r.Exponential(0.12f);
        }
        // Four pops per loop, each a longer, lower noise burst with a short woody tone on top.
        for (int p = 0; p < (int)(0.5f * loop.Seconds); p++)
        {
            var ev = Dsp.Buffer(0.05f);
            Modal.Burst(ev, 0, r, 1f, 0.004f, 300f, 3000f);
            Modal.AddMode(ev, 0, r.Range(600f, 1200f), 0.5f, 0.005f);
            loop.AddEvent(ev, r.Range(0f, loop.Seconds), r.Range(-0.5f, 0.5f), 0.6f);
        }
        return SoundParts.Loop(loop.Finish(), Family);
    }

    /// <summary>
    /// Noise gives the flow and the spray, and three groups of bubbles give the detail: fine high
    /// ones, a broad middle range, and low gurgles.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeRiver(SynthRandom r)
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
                    // Picks a new loudness now and then; the one-pole filter glides towards it, so
                    // only the pink part of the flow surges while the brown part stays level.
                    if (i % 600 == 0) target = rr.Range(0.7f, 1.3f);
                    b[i] = bp.Step(pink[i]) * 0.4f * am.LowPass(target) + lp.Step(brown[i]) * 0.3f;
                }
            }, channel: ch);
        }
        for (int ch = 0; ch < 2; ch++)
        {
            // The bright spray where the water breaks over stones: hiss above 4 kHz that comes and goes.
            loop.AddBed(r, (b, rr) =>
            {
                var hiss = new float[b.Length];
                Noise.AddWhite(hiss, rr, 1f);
                var hp = Biquad.HighPass(4000f);
                var lp = Biquad.LowPass(13000f);
                // Full-rate bed, so this 1.5 Hz smoothing is not multiplied by Decimation as the
                // one above is.
                var am = new OnePole(1.5f);
                float target = 1f;
                for (int i = 0; i < b.Length; i++)
                {
                    if (i % 2400 == 0) target = rr.Range(0.3f, 1.2f);
                    b[i] = lp.Step(hp.Step(hiss[i])) * 0.05f * am.LowPass(target);
                }
            }, channel: ch);
        }
        // 320 tiny bubbles per loop, high and short, that read as sparkle on the surface.
        for (int i = 0; i < (int)(40 * loop.Seconds); i++)
            loop.AddEvent(SoundParts.Bubble(r.LogRange(2500f, 6000f), r.Range(0.002f, 0.005f), 2f, 1f), r.Range(0f, loop.Seconds), r.Bipolar() * 0.8f, r.LogRange(0.01f, 0.06f));
        int bubbles = (int)(120 * loop.Seconds);
        for (int i = 0; i < bubbles; i++)
        {
            float f0 = r.LogRange(250f, 1800f);
            // The decay is tied to the pitch, about seven cycles give or take 40 percent, so low
            // bubbles ring longer: 700 Hz gets about 10 ms, 250 Hz about 28 ms.
            loop.AddEvent(SoundParts.Bubble(f0, 7f / f0 * r.Range(0.6f, 1.4f), 1.5f, 1f), r.Range(0f, loop.Seconds), r.Bipolar() * 0.8f, r.LogRange(0.01f, 0.12f));
        }
        // 16 gurgles per loop. Each strings three to six low bubbles a few hundredths of a second
        // apart at one pan position, so they are heard as one gulp.
        for (int g = 0; g < (int)(2 * loop.Seconds); g++)
        {
            float t = r.Range(0f, loop.Seconds);
            float pan = r.Range(-0.6f, 0.6f);
            int count = r.Range(3, 7);
            for (int k = 0; k < count; k++)
            {
                float f0 = r.LogRange(200f, 600f);
                loop.AddEvent(SoundParts.Bubble(f0, 10f / f0, 2f, 1f), t + k * r.Range(0.02f, 0.06f), pan, r.Range(0.05f, 0.15f));
            }
        }
        return SoundParts.Loop(loop.Finish(), Family);
    }

    /// <summary>
    /// Renders one whistled note. The pitch curve freqAt takes the position within the note, from 0
    /// up to just under 1, not seconds, so the same shape fits any length.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] BirdNote(float seconds, Func<float, float> freqAt, float vibratoHz, float vibratoDepth)
    {
        var b = Dsp.Buffer(seconds);
        int n = b.Length;
        Osc.AddCurve(b, i =>
        {
            float u = i / (float)n;
            // The vibrato multiplies the pitch, so its depth is a fraction: 0.06 swings it 6
            // percent up and down, and 0 leaves the curve as it is.
            return freqAt(u) * (1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * i / Dsp.Rate));
        }, i =>
        {
            // A squared sine starts and ends at zero with no slope, so notes can be placed
            // anywhere in a phrase without a click.
            float e = MathF.Sin(MathF.PI * i / n);
            return e * e;
        });
        return b;
    }

    /// <summary>
    /// Each bird moves along its own timeline: build a phrase, place it, then move on by its length
    /// plus a pause.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeBirds(SynthRandom r)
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
                // Holds one phrase. The time limits in the cases leave room for the last note: the
                // warble starts none after 1.4 s and its notes last at most 0.09 s. Raise a limit
                // or a note length only with this buffer in mind.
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
                                bool down = r.Next() < 0.7f;
                                // About 70 percent of the notes fall from hi to lo, the others
                                // rise; both are straight glides, with a vibrato depth of 0.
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
                                // Squaring u holds the pitch near f at first and bends it late in
                                // the note. The target f2 may lie below or above the start.
                                Dsp.AddAt(phrase, BirdNote(len, u => f + (f2 - f) * u * u, r.Range(25f, 40f), 0.06f), Dsp.Frames(at), r.Range(0.7f, 1f));
                                at += len + r.Range(0.05f, 0.12f);
                            }
                            break;
                        }
                    default: // short rising chirps
                        {
                            // The upper bound is exclusive, so two or three notes. They take about
                            // a third of a second at most, which is why this case needs no time
                            // limit.
                            int notes = r.Range(2, 4);
                            for (int k = 0; k < notes; k++)
                            {
                                float len = r.Range(0.025f, 0.04f);
                                float f = r.Range(2800f, 3400f);
                                // Rises a full octave, for example from 3000 to 6000 Hz, within 40
                                // ms at most.
                                Dsp.AddAt(phrase, BirdNote(len, u => f * (1f + u), 0f, 0f), Dsp.Frames(at), 0.8f);
                                at += len + r.Range(0.06f, 0.1f);
                            }
                            break;
                        }
                }
                loop.AddEvent(phrase, t, pans[bird] + r.Range(-0.1f, 0.1f), r.Range(0.5f, 1f));
                // Here at holds the phrase's length including its last gap. The pause of at least
                // 1.2 s keeps a bird from talking over itself and makes sure the loop ends.
                t += at + (bird == 2 ? r.Range(1.2f, 3f) : r.Range(1.8f, 4f));
            }
        }
        // Comes after the last layer so that noise and birds share one room; anything added later
        // would stay dry.
        loop.CircularReverb(0.25f, 0.5f, 0.6f);
        return SoundParts.Loop(loop.Finish(), Family);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeStar(SynthRandom r)
    {
        var loop = new LoopBuilder(10f);
        // C, D, E, G and A over one octave and the C, D and E above: a pentatonic scale without
        // semitones, so twinkles overlapping at random do not clash.
        float[] notes = [1046.5f, 1174.7f, 1318.5f, 1568f, 1760f, 2093f, 2349.3f, 2637f];
        int twinkles = (int)(3.5f * loop.Seconds);
        for (int i = 0; i < twinkles; i++)
        {
            float f = notes[r.Range(0, notes.Length)];
            float tau = r.Range(0.3f, 0.7f);
            float at = r.Range(0f, loop.Seconds), pan = r.Bipolar() * 0.8f, gain = r.LogRange(0.05f, 0.25f);
            // A soft bloom rather than a strike: a slow-attack pair beating gently, a faint glassy overtone.
            float bloom = r.Range(0.005f, 0.04f);
            loop.AddMode(at, f, gain, tau, pan, bloom);
            // An overtone at 2.76 times the pitch, off the harmonic series, gives the glassy
            // colour. It has 15 percent of the gain and fades four times as fast, so it colours
            // only the onset.
            loop.AddMode(at, f * 2.76f, gain * 0.15f, tau * 0.25f, pan, bloom);
        }
        // A high drone made only of whole cycles per loop, so it joins up on itself; the right
        // channel hears each tone at another phase.
        float[] drone = [2093f, 2096.5f, 3136f];
        foreach (float f in drone)
        {
            // Rounds to a whole number of cycles per loop, 20965 for 2096.5 Hz over 10 s, so the
            // last frame runs on into the first.
            double cycles = Math.Round(f * loop.Seconds);
            // The slow swell needs whole cycles too, one to three here. The minimum of 1 keeps a
            // short loop from rounding to 0, which would freeze the loudness.
            double am = Math.Max(1, Math.Round(r.Range(0.1f, 0.3f) * loop.Seconds));
            double ph = r.Range(0f, 6.28f), offset = r.Range(1f, 2.5f);
            int len = loop.Length;
            double w = 2 * Math.PI * cycles / len, wa = 2 * Math.PI * am / len;
            // Sines and cosines for one frame's step. The loop below turns two points round a
            // circle with them instead of calling Math.Sin per frame, in double because rounding
            // errors add up over the whole length.
            double c = Math.Cos(w), s = Math.Sin(w), ca = Math.Cos(wa), sa = Math.Sin(wa);
            double co = Math.Cos(offset), so = Math.Sin(offset);
            double re = Math.Cos(ph), im = Math.Sin(ph), are = Math.Cos(ph), aim = Math.Sin(ph);
            var left = loop.Left;
            var right = loop.Right;
            for (int i = 0; i < len; i++)
            {
                // Moves between 0.002 and 0.01, so the drone breathes but never vanishes.
                double g = 0.01 * (0.6 + 0.4 * aim);
                left[i] += (float)(g * im);
                // The sine addition formula: this is sin(phase + offset), the left channel's tone
                // moved ahead by a fixed angle without a second oscillator.
                right[i] += (float)(g * (im * co + re * so));
                // Kept apart because the next line still needs the old re; writing it straight
                // back would spoil the rotation. na does the same for the swell.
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
        return SoundParts.Loop(loop.Finish(), Family);
    }

    /// <summary>
    /// Renders a few keystrokes once and reuses them, placing them word by word along a timeline
    /// with a space after each word.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float[] MakeTyping(SynthRandom r)
    {
        var loop = new LoopBuilder(20f);
        // Six variants chosen at random keep repeated strokes from sounding like one sample while
        // limiting the rendering to six keys.
        var keys = new float[6][];
        for (int k = 0; k < keys.Length; k++)
        {
            keys[k] = MechanicalSounds.Key(r, r.Range(0.9f, 1.12f), true);
        }
        var space = MechanicalSounds.Key(r, 0.75f, true);
        float t = 0.1f;
        while (t < loop.Seconds)
        {
            int word = r.Range(2, 10);
            float pace = r.Range(0.7f, 1.5f); // some words come fast, some slowly
            // Also stops in the middle of a word once the loop is full.
            for (int k = 0; k < word && t < loop.Seconds; k++)
            {
                loop.AddEvent(keys[r.Range(0, keys.Length)], t, r.Range(-0.25f, 0.25f), r.LogRange(0.35f, 0.7f));
                // The pace holds for a whole word, so strokes lie between 0.056 s and 0.285 s
                // apart.
                t += r.Range(0.08f, 0.19f) * pace;
            }
            // Also played when the word was cut off by the end, so it can fall up to about 0.285 s
            // past loop.Seconds.
            loop.AddEvent(space, t, 0f, 0.7f);
            // About one word in eight is followed by a thinking pause of 1 to 1.5 s, the others by
            // a short gap.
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
        return SoundParts.Loop(loop.Finish(), Family);
    }
}
