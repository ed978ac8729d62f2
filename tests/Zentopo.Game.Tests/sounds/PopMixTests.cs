using Zentopo.Engine;
using Zentopo.Game.Sounds;
using Zentopo.Game.Toys.Kit;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Sounds;

/// <summary>The real pops through the real mixer.</summary>
public class PopMixTests
{
    [Theory]
    [InlineData(0)]    // all in one instant: the worst case, every copy in phase
    [InlineData(48)]   // a frantic run, one a millisecond
    [InlineData(480)]  // a fast run, one every 10 ms
    public void Thirty_two_overlapping_pops_never_reach_full_scale_and_the_limiter_recovers(int framesApart)
    {
        using var runner = new SceneRunner();
        var audio = AudioSystem.Of(runner.Engine);
        audio.AttachDevice(); // the test pulls the mix itself
        var source = new GameObject(runner.Engine, "speaker").AddComponent<AudioSource>();
        var pops = ToyClips.Takes(PopItSounds.Push, 4);
        var mix = new List<float>();
        var block = new float[Math.Max(2, framesApart * 2)];
        for (int i = 0; i < 32; i++)
        {
            source.PlayOneShot(pops[i % pops.Length]);
            if (framesApart == 0) continue;
            audio.Mixer.Render(block);
            mix.AddRange(block);
        }
        var tail = new float[48000 * 2];
        audio.Mixer.Render(tail);
        mix.AddRange(tail);

        float peak = mix.Max(MathF.Abs);
        Assert.True(peak <= AudioMixer.LimiterCeiling + 1e-6f, $"peak {peak}");
        Assert.True(peak < 1f);
        Assert.True(audio.Mixer.LimiterGain > 0.999f, $"gain {audio.Mixer.LimiterGain} a second after the burst");
        if (framesApart == 0) Assert.True(peak > 0.8f, "the in-phase pile-up is held at the ceiling, not lost");
    }
}
