using System.Runtime.CompilerServices;

namespace Zentopo.Engine.Audio.Synth;

/// <summary>
/// Loudness as the ear weighs it, after the usual broadcast measure (K-weighting: a shelf that
/// lifts the presence band and a high-pass under the lowest bass, summed over channels, in LUFS).
/// One-shots are measured by their loudest 400 ms (momentary maximum), loops over their whole length.
/// </summary>
public static class Meter
{
    const double Offset = -0.691;
    const float Silence = -120f;

    /// <summary>The loudest 400 ms window of a clip (a shorter clip counts as padded with silence), in LUFS.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float MomentaryMax(ReadOnlySpan<float> interleaved, int channels)
    {
        var energy = WeightedEnergy(interleaved, channels);
        int window = Dsp.Frames(0.4f);
        int hop = Dsp.Frames(0.005f);
        // Running sum over the window, sampled every hop.
        double sum = 0, best = 0;
        int n = energy.Length;
        for (int i = 0; i < n + window; i++)
        {
            if (i < n) sum += energy[i];
            if (i >= window && i - window < n) sum -= energy[i - window];
            if (i % hop == 0) best = Math.Max(best, sum);
        }
        return ToLufs(best / window);
    }

    /// <summary>The mean loudness over the whole clip, in LUFS (for beds and loops).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Integrated(ReadOnlySpan<float> interleaved, int channels)
    {
        var energy = WeightedEnergy(interleaved, channels);
        double sum = 0;
        foreach (double e in energy) sum += e;
        return ToLufs(energy.Length == 0 ? 0 : sum / energy.Length);
    }

    static float ToLufs(double meanSquare) => meanSquare <= 1e-12 ? Silence : (float)(Offset + 10 * Math.Log10(meanSquare));

    /// <summary>Per frame, the K-weighted energy summed over the channels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static double[] WeightedEnergy(ReadOnlySpan<float> x, int channels)
    {
        int frames = x.Length / Math.Max(1, channels);
        var energy = new double[frames];
        for (int c = 0; c < channels; c++)
        {
            // The two stages at 48 kHz.
            var shelf = new Stage(1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585);
            var highPass = new Stage(1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621);
            for (int i = 0; i < frames; i++)
            {
                double y = highPass.Step(shelf.Step(x[i * channels + c]));
                energy[i] += y * y;
            }
        }
        return energy;
    }

    struct Stage(double b0, double b1, double b2, double a1, double a2)
    {
        double _x1, _x2, _y1, _y2;

        public double Step(double x)
        {
            double y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
