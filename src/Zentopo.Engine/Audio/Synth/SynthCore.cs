using System.Runtime.CompilerServices;

namespace Zentopo.Engine.Audio.Synth;

/// <summary>A small seeded random source for sound making (xorshift64*, seeded through SplitMix64).</summary>
public sealed class SynthRandom
{
    ulong _state;

    public SynthRandom(ulong seed)
    {
        ulong z = seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        _state = (z ^ (z >> 31)) | 1UL;
    }

    public ulong NextULong()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [-1, 1).</summary>
    public float Bipolar() => Next() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>An integer in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextULong() % (ulong)(max - min));

    /// <summary>A value spread evenly in ratio between min and max (for frequencies and loudness).</summary>
    public float LogRange(float min, float max) => min * MathF.Pow(max / min, Next());

    /// <summary>An exponentially distributed wait with the given mean.</summary>
    public float Exponential(float mean) => -mean * MathF.Log(1f - Next() * 0.999999f);
}

/// <summary>Sample-rate helpers shared by every generator.</summary>
public static class Dsp
{
    /// <summary>The rate every library clip is made at, equal to the mixer's so nothing is resampled.</summary>
    public const int Rate = 48000;

    public static int Frames(float seconds) => Math.Max(1, (int)MathF.Round(seconds * Rate));

    public static float[] Buffer(float seconds) => new float[Frames(seconds)];

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at a frame offset (clipped to the end).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddAt(Span<float> dst, ReadOnlySpan<float> src, int offset, float gain = 1f)
    {
        if (offset >= dst.Length) return;
        int start = Math.Max(0, -offset);
        int n = Math.Min(src.Length, dst.Length - offset);
        for (int i = start; i < n; i++) dst[offset + i] += src[i] * gain;
    }

    /// <summary>Adds <paramref name="src"/> into a circular buffer starting at a frame: what runs past the end wraps to the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddWrapped(Span<float> dst, ReadOnlySpan<float> src, int offset, float gain = 1f)
    {
        int n = dst.Length;
        if (n == 0) return;
        int at = ((offset % n) + n) % n;
        for (int i = 0; i < src.Length; i++)
        {
            dst[at] += src[i] * gain;
            if (++at == n) at = 0;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Scale(Span<float> x, float gain)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= gain;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> x)
    {
        float p = 0f;
        foreach (float v in x) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Rms(ReadOnlySpan<float> x)
    {
        if (x.Length == 0) return 0f;
        double s = 0;
        foreach (float v in x) s += v * (double)v;
        return (float)Math.Sqrt(s / x.Length);
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(Span<float> x, float peak = 0.9f)
    {
        float p = Peak(x);
        if (p > 1e-9f) Scale(x, peak / p);
    }

    /// <summary>Removes a constant offset.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveDc(Span<float> x)
    {
        if (x.Length == 0) return;
        double s = 0;
        foreach (float v in x) s += v;
        float m = (float)(s / x.Length);
        for (int i = 0; i < x.Length; i++) x[i] -= m;
    }

    /// <summary>Short raised-cosine fades at both ends so a clip starts and ends at silence.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FadeEdges(Span<float> x, float fadeInSeconds, float fadeOutSeconds)
    {
        int fi = Math.Min(x.Length, Frames(fadeInSeconds));
        for (int i = 0; i < fi; i++) x[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fi);
        int fo = Math.Min(x.Length, Frames(fadeOutSeconds));
        for (int i = 0; i < fo; i++) x[x.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fo);
    }

    /// <summary>Multiplies by an exponential decay with time constant <paramref name="tau"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Decay(Span<float> x, float tau, int start = 0)
    {
        float k = MathF.Exp(-1f / (tau * Rate));
        float g = 1f;
        for (int i = start; i < x.Length; i++)
        {
            x[i] *= g;
            g *= k;
        }
    }

    /// <summary>
    /// Trims what follows the last sample at or above <paramref name="threshold"/>: the few
    /// milliseconds kept after it fade to zero, so the end is below the threshold and never a step.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] TrimTail(float[] x, float threshold = 1e-4f)
    {
        int last = x.Length - 1;
        while (last > 0 && MathF.Abs(x[last]) < threshold) last--;
        int keep = Math.Min(x.Length, last + Frames(0.005f));
        var y = keep >= x.Length ? x : x[..keep];
        FadeEdges(y, 0f, 0.004f);
        return y;
    }
}

/// <summary>Oscillators and pitch sweeps.</summary>
public static class Osc
{
    /// <summary>Adds a sine of constant frequency.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddSine(Span<float> dst, float freq, float amp, float phase = 0f, int start = 0)
    {
        // A rotating phasor: one multiply-add pair per sample instead of a sine call.
        double w = 2 * Math.PI * freq / Dsp.Rate;
        double c = Math.Cos(w), s = Math.Sin(w);
        double re = Math.Cos(phase), im = Math.Sin(phase);
        for (int i = start; i < dst.Length; i++)
        {
            dst[i] += (float)(im * amp);
            double nr = re * c - im * s;
            im = re * s + im * c;
            re = nr;
        }
    }

    /// <summary>
    /// Adds a tone whose frequency glides exponentially from <paramref name="f0"/> towards
    /// <paramref name="f1"/> with time constant <paramref name="glide"/> seconds.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddGlide(Span<float> dst, float f0, float f1, float glide, float amp, Wave wave = Wave.Sine, int start = 0)
    {
        float k = glide <= 0 ? 0f : MathF.Exp(-1f / (glide * Dsp.Rate));
        float f = f0;
        double phase = 0;
        for (int i = start; i < dst.Length; i++)
        {
            dst[i] += amp * Shape(wave, (float)phase);
            phase += f / Dsp.Rate;
            if (phase >= 1) phase -= 1;
            f = f1 + (f - f1) * k;
        }
    }

    /// <summary>Adds a tone following a frequency curve (Hz per frame).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddCurve(Span<float> dst, Func<int, float> freqAt, Func<int, float> ampAt, Wave wave = Wave.Sine, int start = 0)
    {
        double phase = 0;
        for (int i = start; i < dst.Length; i++)
        {
            dst[i] += ampAt(i) * Shape(wave, (float)phase);
            phase += freqAt(i) / Dsp.Rate;
            phase -= Math.Floor(phase);
        }
    }

    /// <summary>
    /// Adds a decaying chirp: frequency f0 x (1 + rise x t), amplitude amp x e^(-t/tau) after a
    /// short linear attack. The rotation is re-aimed every few samples, so it costs almost nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddChirp(Span<float> dst, int start, float f0, float rise, float amp, float tau, float attack = 0.001f)
    {
        int n = Math.Min(dst.Length - start, (int)(tau * Dsp.Rate * 7f));
        if (n <= 0 || start < 0) return;
        int a = Math.Max(1, Dsp.Frames(attack));
        double k = Math.Exp(-1.0 / (tau * Dsp.Rate));
        double re = 1, im = 0, g = amp;
        double c = 1, s = 0;
        for (int i = 0; i < n; i++)
        {
            if ((i & 15) == 0)
            {
                double f = f0 * (1.0 + rise * (i + 8) / (double)Dsp.Rate);
                if (f >= Dsp.Rate * 0.48) break;
                double w = 2 * Math.PI * f / Dsp.Rate;
                c = Math.Cos(w);
                s = Math.Sin(w);
                double mag = Math.Sqrt(re * re + im * im);
                if (mag > 0)
                {
                    re /= mag;
                    im /= mag;
                }
            }
            float env = i < a ? i / (float)a : 1f;
            dst[start + i] += (float)(im * g) * env;
            double nr = re * c - im * s;
            im = re * s + im * c;
            re = nr;
            if (i >= a) g *= k;
        }
    }

    public static float Shape(Wave wave, float phase) => wave switch
    {
        Wave.Sine => MathF.Sin(2f * MathF.PI * phase),
        Wave.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Wave.Saw => 2f * phase - 1f,
        Wave.Square => phase < 0.5f ? 1f : -1f,
        _ => 0f,
    };
}

public enum Wave
{
    Sine,
    Triangle,
    Saw,
    Square,
}

/// <summary>Noise sources.</summary>
public static class Noise
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddWhite(Span<float> dst, SynthRandom rng, float amp)
    {
        for (int i = 0; i < dst.Length; i++) dst[i] += rng.Bipolar() * amp;
    }

    /// <summary>Pink noise (equal energy per octave), about unit peak for amp 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddPink(Span<float> dst, SynthRandom rng, float amp)
    {
        float b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0;
        for (int i = 0; i < dst.Length; i++)
        {
            float w = rng.Bipolar();
            b0 = 0.99886f * b0 + w * 0.0555179f;
            b1 = 0.99332f * b1 + w * 0.0750759f;
            b2 = 0.96900f * b2 + w * 0.1538520f;
            b3 = 0.86650f * b3 + w * 0.3104856f;
            b4 = 0.55000f * b4 + w * 0.5329522f;
            b5 = -0.7616f * b5 - w * 0.0168980f;
            dst[i] += (b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362f) * 0.2f * amp;
            b6 = w * 0.115926f;
        }
    }

    /// <summary>Brown (red) noise: a leaky random walk, deep and rumbling.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddBrown(Span<float> dst, SynthRandom rng, float amp)
    {
        float y = 0;
        for (int i = 0; i < dst.Length; i++)
        {
            y = y * 0.998f + rng.Bipolar() * 0.06f;
            dst[i] += y * amp;
        }
    }
}

/// <summary>Envelopes applied in place.</summary>
public static class Env
{
    /// <summary>Linear attack then exponential decay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AttackDecay(Span<float> x, float attack, float decayTau, int start = 0)
    {
        int a = Math.Max(1, Dsp.Frames(attack));
        float k = MathF.Exp(-1f / (decayTau * Dsp.Rate));
        float g = 1f;
        for (int i = 0; i < start && i < x.Length; i++) x[i] = 0f;
        for (int i = start; i < x.Length; i++)
        {
            int t = i - start;
            if (t < a) x[i] *= t / (float)a;
            else
            {
                x[i] *= g;
                g *= k;
            }
        }
    }

    /// <summary>Attack, hold at full level, release (all in seconds, raised-cosine edges).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Swell(Span<float> x, float attack, float hold, float release)
    {
        int a = Dsp.Frames(attack), h = Dsp.Frames(hold), r = Dsp.Frames(release);
        for (int i = 0; i < x.Length; i++)
        {
            float g;
            if (i < a) g = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / a);
            else if (i < a + h) g = 1f;
            else if (i < a + h + r) g = 0.5f + 0.5f * MathF.Cos(MathF.PI * (i - a - h) / r);
            else g = 0f;
            x[i] *= g;
        }
    }
}

/// <summary>A two-pole filter (the usual cookbook shapes), run in place.</summary>
public struct Biquad
{
    float _b0, _b1, _b2, _a1, _a2;
    float _x1, _x2, _y1, _y2;

    public static Biquad LowPass(float freq, float q = 0.7071f) => Make(freq, q, Kind.LowPass);
    public static Biquad HighPass(float freq, float q = 0.7071f) => Make(freq, q, Kind.HighPass);

    /// <summary>Band-pass with unit gain at the centre.</summary>
    public static Biquad BandPass(float freq, float q = 1f) => Make(freq, q, Kind.BandPass);

    enum Kind
    {
        LowPass,
        HighPass,
        BandPass,
    }

    static Biquad Make(float freq, float q, Kind kind)
    {
        var f = new Biquad();
        f.Set(freq, q, kind);
        return f;
    }

    void Set(float freq, float q, Kind kind)
    {
        freq = Math.Clamp(freq, 10f, Dsp.Rate * 0.45f);
        q = Math.Max(0.05f, q);
        float w = 2f * MathF.PI * freq / Dsp.Rate;
        float cs = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * q);
        float a0 = 1f + alpha;
        float b0, b1, b2;
        switch (kind)
        {
            case Kind.LowPass:
                b0 = (1f - cs) / 2f;
                b1 = 1f - cs;
                b2 = b0;
                break;
            case Kind.HighPass:
                b0 = (1f + cs) / 2f;
                b1 = -(1f + cs);
                b2 = b0;
                break;
            default:
                b0 = alpha;
                b1 = 0f;
                b2 = -alpha;
                break;
        }
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = -2f * cs / a0;
        _a2 = (1f - alpha) / a0;
    }

    /// <summary>Retunes a band-pass without clearing its state (for sweeps).</summary>
    public void RetuneBandPass(float freq, float q) => Set(freq, q, Kind.BandPass);

    public void RetuneLowPass(float freq, float q = 0.7071f) => Set(freq, q, Kind.LowPass);

    public float Step(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> x)
    {
        for (int i = 0; i < x.Length; i++) x[i] = Step(x[i]);
    }
}

/// <summary>A one-pole low-pass (and its high-pass complement).</summary>
public struct OnePole
{
    float _a, _y;

    public OnePole(float cutoff) => _a = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoff, 1f, Dsp.Rate * 0.45f) / Dsp.Rate);

    public float LowPass(float x) => _y += _a * (x - _y);

    public float HighPass(float x) => x - LowPass(x);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ProcessLowPass(Span<float> x)
    {
        for (int i = 0; i < x.Length; i++) x[i] = LowPass(x[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ProcessHighPass(Span<float> x)
    {
        for (int i = 0; i < x.Length; i++) x[i] = HighPass(x[i]);
    }
}

/// <summary>Resonant modes: struck objects are sums of exponentially decaying sines.</summary>
public static class Modal
{
    /// <summary>Adds one decaying mode starting at a frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddMode(Span<float> dst, int start, float freq, float amp, float tau, float phase = 0f)
    {
        if (freq <= 0 || freq >= Dsp.Rate * 0.48f || start >= dst.Length) return;
        double w = 2 * Math.PI * freq / Dsp.Rate;
        double k = Math.Exp(-1.0 / (tau * Dsp.Rate));
        double c = Math.Cos(w) * k, s = Math.Sin(w) * k;
        double re = Math.Cos(phase) * amp, im = Math.Sin(phase) * amp;
        int end = Math.Min(dst.Length, start + (int)(tau * Dsp.Rate * 9.3)); // 9.3 tau ~ -80 dB
        for (int i = Math.Max(0, start); i < end; i++)
        {
            dst[i] += (float)im;
            double nr = re * c - im * s;
            im = re * s + im * c;
            re = nr;
        }
    }

    /// <summary>Adds a struck body: modes at f0 x ratio with their amplitudes and decay times.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Strike(Span<float> dst, int start, float f0, ReadOnlySpan<float> ratios, ReadOnlySpan<float> amps, ReadOnlySpan<float> taus, SynthRandom rng, float gain = 1f)
    {
        for (int m = 0; m < ratios.Length; m++)
            AddMode(dst, start, f0 * ratios[m], amps[m] * gain, taus[m], rng.Range(0f, 0.3f));
    }

    const int BurstAttack = 3;

    /// <summary>Adds a short filtered noise burst (the contact of a strike, a crack, a tick).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Burst(Span<float> dst, int start, SynthRandom rng, float amp, float tau, float lowCut, float highCut)
    {
        int n = Math.Min(dst.Length - start, (int)(tau * Dsp.Rate * 8) + 1);
        if (n <= 0) return;
        var hp = Biquad.HighPass(lowCut);
        var lp = Biquad.LowPass(highCut);
        float k = MathF.Exp(-1f / (tau * Dsp.Rate));
        float g = amp;
        for (int i = 0; i < n; i++)
        {
            float v = lp.Step(hp.Step(rng.Bipolar()));
            // Three frames of attack: a contact, not a step out of silence.
            dst[start + i] += v * g * (i < BurstAttack ? (i + 1) / (BurstAttack + 1f) : 1f);
            g *= k;
        }
    }
}

/// <summary>A small room: parallel damped combs into series all-passes (mono in, stereo or mono out).</summary>
public sealed class Reverb
{
    static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491];
    static readonly int[] AllpassLengths = [556, 441, 341];

    /// <summary>
    /// Returns dry + wet of <paramref name="input"/>, extended by <paramref name="tailSeconds"/>.
    /// <paramref name="size"/> 0..1 sets the decay, <paramref name="damp"/> 0..1 darkens it;
    /// <paramref name="spread"/> offsets the right channel's delays (0 gives the left channel only).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Apply(ReadOnlySpan<float> input, float wet, float size, float damp, float tailSeconds, int spread = 0)
    {
        tailSeconds = Math.Max(tailSeconds, DecaySeconds(size));
        int n = input.Length + Dsp.Frames(tailSeconds);
        var output = new float[n];
        for (int i = 0; i < input.Length; i++) output[i] = input[i];
        var wetBuf = Tail(input, n, size, damp, spread);
        for (int i = 0; i < n; i++) output[i] += wetBuf[i] * wet;
        return output;
    }

    /// <summary>
    /// Seconds for the room of a given size to fall by 60 dB (the longest comb's decay; damping
    /// only shortens it), so a tail sized by it rings out in full.
    /// </summary>
    public static float DecaySeconds(float size)
    {
        float feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        float delay = CombLengths[^1] / 44100f;
        return 3f * delay / -MathF.Log10(feedback);
    }

    /// <summary>The wet signal alone over <paramref name="length"/> frames.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Tail(ReadOnlySpan<float> input, int length, float size, float damp, int spread = 0)
    {
        // The room runs at half rate (a diffuse, darkened tail needs no more) and one delay line at
        // a time over the whole signal, which keeps each loop short and streaming.
        int half = (length + 1) / 2;
        var x = new float[half];
        for (int i = 0; i < half; i++)
        {
            int j = 2 * i;
            float a = j < input.Length ? input[j] : 0f;
            float b = j + 1 < input.Length ? input[j + 1] : 0f;
            x[i] = (a + b) * 0.03f;
        }
        float feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        float d = Math.Clamp(damp, 0f, 1f) * 0.4f;
        double scale = Dsp.Rate / 2 / 44100.0;
        var wet = new float[half];
        foreach (int len in CombLengths)
        {
            var buf = new float[Math.Max(1, (int)((len + spread) * scale))];
            int at = 0;
            float store = 0f;
            for (int i = 0; i < half; i++)
            {
                float y = buf[at];
                store = y * (1f - d) + store * d;
                buf[at] = x[i] + store * feedback;
                if (++at == buf.Length) at = 0;
                wet[i] += y;
            }
        }
        foreach (int len in AllpassLengths)
        {
            var buf = new float[Math.Max(1, (int)((len + spread / 2) * scale))];
            int at = 0;
            for (int i = 0; i < half; i++)
            {
                float b = buf[at];
                float v = wet[i];
                buf[at] = v + b * 0.5f;
                wet[i] = b - v;
                if (++at == buf.Length) at = 0;
            }
        }
        var output = new float[length];
        for (int i = 0; i < length; i++)
        {
            int k = i >> 1;
            output[i] = (i & 1) == 0 || k + 1 >= half ? wet[k] : 0.5f * (wet[k] + wet[k + 1]);
        }
        return output;
    }
}

/// <summary>Builds seamless loops: circular event layers plus crossfaded continuous beds.</summary>
public static class Loops
{
    /// <summary>
    /// Folds a bed rendered <paramref name="overlap"/> frames longer than <paramref name="length"/>
    /// into a loop: the overhang is crossfaded (equal power) into the start, so the last frame runs
    /// on into the first exactly as the original signal ran on.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Fold(ReadOnlySpan<float> bed, int length, int overlap)
    {
        if (bed.Length < length + overlap) throw new ArgumentException("The bed must be longer than the loop by the overlap.", nameof(bed));
        var loop = new float[length];
        bed[..length].CopyTo(loop);
        for (int i = 0; i < overlap; i++)
        {
            float t = (i + 0.5f) / overlap;
            float fadeIn = MathF.Sin(0.5f * MathF.PI * t);
            float fadeOut = MathF.Cos(0.5f * MathF.PI * t);
            loop[i] = bed[i] * fadeIn + bed[length + i] * fadeOut;
        }
        return loop;
    }

    /// <summary>
    /// Rotates a seamless circular loop so that it begins where the step from one frame to the
    /// next is smallest (in every channel), making the seam as smooth as the quietest moment.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int BestSeam(float[] left, float[]? right)
    {
        int n = left.Length;
        int best = 0;
        float bestScore = float.MaxValue;
        for (int k = 0; k < n; k++)
        {
            int p = k == 0 ? n - 1 : k - 1;
            float score = MathF.Abs(left[k] - left[p]);
            if (right is not null) score = MathF.Max(score, MathF.Abs(right[k] - right[p]));
            if (score < bestScore)
            {
                bestScore = score;
                best = k;
            }
        }
        return best;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Rotate(float[] x, int start)
    {
        var y = new float[x.Length];
        Array.Copy(x, start, y, 0, x.Length - start);
        Array.Copy(x, 0, y, x.Length - start, start);
        return y;
    }

    /// <summary>Interleaves two channels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Interleave(float[] left, float[] right)
    {
        var y = new float[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
        {
            y[2 * i] = left[i];
            y[2 * i + 1] = right[i];
        }
        return y;
    }
}
