using System.Runtime.CompilerServices;

namespace Zentopo.Engine.Audio.Synth;

/// <summary>Assembles a stereo loop: event layers written around the circle, beds folded at the seam.</summary>
public sealed class LoopBuilder
{
    const float Overlap = 1f;

    public LoopBuilder(float seconds)
    {
        Seconds = seconds;
        Length = Dsp.Frames(seconds);
        Left = new float[Length];
        Right = new float[Length];
    }

    public float Seconds { get; }
    public int Length { get; }
    public float[] Left { get; }
    public float[] Right { get; }

    /// <summary>Adds a mono event at a time (seconds), panned -1..1; what runs past the end continues at the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddEvent(ReadOnlySpan<float> ev, float at, float pan, float gain)
    {
        pan = Math.Clamp(pan, -1f, 1f);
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
        if (freq <= 0f || freq >= Dsp.Rate * 0.48f) return;
        pan = Math.Clamp(pan, -1f, 1f);
        float gl = MathF.Cos((pan + 1f) * 0.25f * MathF.PI) * 1.4142f * amp;
        float gr = MathF.Sin((pan + 1f) * 0.25f * MathF.PI) * 1.4142f * amp;
        int n = Math.Min(Length, Dsp.Frames(tau * 6.5f));
        int a = Math.Max(1, Math.Min(n, Dsp.Frames(attack)));
        double w = 2 * Math.PI * freq / Dsp.Rate;
        double k = Math.Exp(-1.0 / (tau * Dsp.Rate));
        double c = Math.Cos(w) * k, s = Math.Sin(w) * k;
        double re = 1, im = 0;
        int idx = ((Dsp.Frames(at) % Length) + Length) % Length;
        var left = Left;
        var right = Right;
        for (int i = 0; i < n; i++)
        {
            // Fade the last stretch out so the cut-off tail leaves no step.
            float env = i < a ? i / (float)a : 1f;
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
        var low = new float[total / Decimation + 2];
        make(low, r);
        var bed = new float[total];
        var smooth = Biquad.LowPass(4000f);
        for (int i = 0; i < total; i++)
        {
            int k = i / Decimation;
            float f = (i % Decimation) / (float)Decimation;
            // The straight lines leave faint images of the low band above 6 kHz; smooth them away.
            bed[i] = smooth.Step(low[k] + (low[k + 1] - low[k]) * f);
        }
        AddFolded(Loops.Fold(bed, Length, overlap), channel);
    }

    void AddFolded(float[] folded, int channel)
    {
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
        make(bed, r);
        AddFolded(Loops.Fold(bed, Length, overlap), channel);
    }

    /// <summary>Adds a room to the whole loop, run twice around the circle so its tail wraps too.</summary>
    public void CircularReverb(float wet, float size, float damp)
    {
        Wrap(Left, 0);
        Wrap(Right, 23);

        void Wrap(float[] ch, int spread)
        {
            // Warm the room on the loop's last seconds so the tail carried over the seam is there.
            int warm = Math.Min(ch.Length, Dsp.Frames(3f));
            var run = new float[warm + ch.Length];
            Array.Copy(ch, ch.Length - warm, run, 0, warm);
            ch.CopyTo(run, warm);
            var tail = Reverb.Tail(run, run.Length, size, damp, spread);
            for (int i = 0; i < ch.Length; i++) ch[i] += tail[warm + i] * wet;
        }
    }

    /// <summary>Removes rumble, rotates to the smoothest seam and interleaves (the caller sets the level).</summary>
    public float[] Finish()
    {
        var hpL = Biquad.HighPass(25f);
        var hpR = Biquad.HighPass(25f);
        // Settle the filters on one pass, then filter the loop for real so it stays circular.
        for (int i = 0; i < Length; i++)
        {
            hpL.Step(Left[i]);
            hpR.Step(Right[i]);
        }
        for (int i = 0; i < Length; i++)
        {
            Left[i] = hpL.Step(Left[i]);
            Right[i] = hpR.Step(Right[i]);
        }
        int seam = Loops.BestSeam(Left, Right);
        return Loops.Interleave(Loops.Rotate(Left, seam), Loops.Rotate(Right, seam));
    }
}
