using Zentopo.Engine;
using Zentopo.Engine.Audio.Synth;

namespace Zentopo.Testing;

/// <summary>Measurements of a rendered clip: levels, onset, tail, steps between samples, loop seam.</summary>
public static class ClipMeasure
{
    const int Rate = 48000;

    public static float Db(float ratio) => 20f * MathF.Log10(MathF.Max(ratio, 1e-9f));

    /// <summary>Milliseconds until the clip first reaches a tenth of its peak (−20 dB).</summary>
    public static float OnsetMs(AudioClip clip)
    {
        var d = clip.Data;
        float mark = Dsp.Peak(d) * 0.1f;
        for (int i = 0; i < d.Length; i++)
            if (MathF.Abs(d[i]) >= mark) return i / clip.channels * 1000f / Rate;
        return float.PositiveInfinity;
    }

    /// <summary>The loudest sample of the 2 ms before the clip's final 4 ms fade, in dB against its peak.</summary>
    public static float TailDb(AudioClip clip)
    {
        var d = clip.Data;
        int ch = clip.channels;
        int end = Math.Max(0, d.Length - Dsp.Frames(0.004f) * ch);
        int start = Math.Max(0, end - Dsp.Frames(0.002f) * ch);
        return Db(Dsp.Peak(d[start..end]) / Dsp.Peak(d));
    }

    /// <summary>
    /// The largest step between adjacent samples of one channel, as a multiple of the typical
    /// (root-mean-square) step within 1 ms on either side. A cut-off tail or a tick stands far
    /// above the steps around it; a transient that grows out of its own signal does not.
    /// </summary>
    public static float WorstStepRatio(AudioClip clip, out float atSeconds)
    {
        var d = clip.Data;
        int ch = clip.channels, n = clip.samples;
        int w = Dsp.Frames(0.001f);
        float floor = Dsp.Peak(d) * 1e-3f;
        float worst = 0f;
        atSeconds = 0f;
        for (int c = 0; c < ch; c++)
        {
            var steps = new double[n];
            for (int i = 1; i < n; i++) steps[i] = d[i * ch + c] - d[(i - 1) * ch + c];
            var sum = new double[n + 1];
            for (int i = 0; i < n; i++) sum[i + 1] = sum[i] + steps[i] * steps[i];
            for (int i = 1; i < n; i++)
            {
                int a = Math.Max(1, i - w), b = Math.Min(n, i + w + 1);
                double rms = Math.Sqrt((sum[b] - sum[a] - steps[i] * steps[i]) / Math.Max(1, b - a - 1));
                float ratio = (float)(Math.Abs(steps[i]) / (rms + floor * 0.05));
                if (ratio > worst)
                {
                    worst = ratio;
                    atSeconds = i / (float)Rate;
                }
            }
        }
        return worst;
    }

    /// <summary>For a loop: its seam step (last frame to first) and its own largest interior step, per the worse channel.</summary>
    public static (float seam, float interior) Seam(AudioClip clip)
    {
        var d = clip.Data;
        int ch = clip.channels, n = clip.samples;
        float seam = 0f, interior = 0f;
        for (int c = 0; c < ch; c++)
        {
            seam = MathF.Max(seam, MathF.Abs(d[c] - d[(n - 1) * ch + c]));
            for (int i = 1; i < n; i++) interior = MathF.Max(interior, MathF.Abs(d[i * ch + c] - d[(i - 1) * ch + c]));
        }
        return (seam, interior);
    }

    /// <summary>A one-line summary of a clip's measurements.</summary>
    public static string Summary(AudioClip clip, bool loop)
    {
        var d = clip.Data;
        float lufs = loop ? Meter.Integrated(d, clip.channels) : Meter.MomentaryMax(d, clip.channels);
        float step = WorstStepRatio(clip, out float at);
        var (seam, interior) = loop ? Seam(clip) : (0f, 0f);
        return $"{clip.name,-22} {clip.length,6:F2}s peak {Db(Dsp.Peak(d)),6:F1} dBFS  {lufs,6:F1} LUFS  onset {OnsetMs(clip),6:F2} ms  tail {TailDb(clip),6:F1} dB  step x{step,5:F1} at {at:F3}s"
            + (loop ? $"  seam {seam:F4} / {interior:F4}" : "");
    }
}
