using Zentopo.Engine;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Tests.Toys.AmbientMixer;

/// <summary>
/// Each of the mixer's loops, played on a looping source and rendered through the mixer across two
/// seams: nothing at a seam stands out from the rest of the loop.
/// </summary>
public class AmbientLoopSeamTests
{
    const int Window = 480; // 10 ms at 48 kHz

    public static TheoryData<string> Beds() => new(AmbientSounds.Beds.Select(b => b.Name));

    static float Rms(float[] stereo, int fromFrame, int frames)
    {
        double sum = 0;
        for (int i = fromFrame; i < fromFrame + frames; i++) sum += stereo[2 * i] * stereo[2 * i] + stereo[2 * i + 1] * stereo[2 * i + 1];
        return (float)Math.Sqrt(sum / (2 * frames));
    }

    [Theory]
    [MemberData(nameof(Beds))]
    public void A_loop_joins_itself_without_a_click_a_bump_or_a_gap(string bed)
    {
        var clip = ToyClips.Get(AmbientSounds.Beds.Single(b => b.Name == bed));
        int n = clip.samples;
        using var engine = new GameEngine();
        var audio = AudioSystem.Of(engine);
        audio.AttachDevice();
        var source = new GameObject(engine, "speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.bus = AudioBus.Ambience;
        source.Play();
        int latency = audio.Mixer.LatencyFrames;
        var mix = new float[(2 * n + latency + 2 * Window) * 2];
        audio.Mixer.Render(mix);

        int[] seams = [n + latency, 2 * n + latency];
        bool NearSeam(int frame) => seams.Any(s => Math.Abs(frame - s) < 2 * Window);

        // Steps between neighbouring samples away from the seams, and their 99th percentile.
        for (int ch = 0; ch < 2; ch++)
        {
            var steps = new List<float>();
            for (int f = latency + 1; f < 2 * n + latency; f++)
                if (!NearSeam(f)) steps.Add(MathF.Abs(mix[2 * f + ch] - mix[2 * (f - 1) + ch]));
            steps.Sort();
            float p99 = steps[(int)(steps.Count * 0.99f)];
            foreach (int s in seams)
            {
                float step = MathF.Abs(mix[2 * s + ch] - mix[2 * (s - 1) + ch]);
                Assert.True(step <= p99, $"{bed}: a step of {step:0.00000} at the seam, {p99:0.00000} at the 99th percentile elsewhere");
            }
        }

        // 10 ms windows: those round a seam within the range of the loop's others.
        float low = float.MaxValue, high = 0f;
        for (int w = latency + Window; w + Window < n + latency; w += Window)
        {
            if (NearSeam(w) || NearSeam(w + Window)) continue;
            float level = Rms(mix, w, Window);
            low = MathF.Min(low, level);
            high = MathF.Max(high, level);
        }
        foreach (int s in seams)
            foreach (int from in new[] { s - Window, s - Window / 2, s })
            {
                float level = Rms(mix, from, Window);
                Assert.InRange(level, low, high);
            }

        // Neither end of the clip is silent for 10 ms.
        float whole = Rms(mix, latency, n);
        Assert.True(Rms(mix, latency, Window) > 0.05f * whole, $"{bed} starts with silence");
        Assert.True(Rms(mix, latency + n - Window, Window) > 0.05f * whole, $"{bed} ends with silence");
    }
}
