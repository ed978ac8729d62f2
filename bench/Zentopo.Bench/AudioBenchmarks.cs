using BenchmarkDotNet.Attributes;
using Zentopo.Engine;
using Zentopo.Game.Sounds;

namespace Zentopo.Bench;

/// <summary>
/// The mixer rendering 32 voices (looping ambience and pitched one-shots) for 10 s of audio, and
/// the synthesiser making the whole clip library. Real-time ratio = audio seconds / mean time.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    AudioClip[] _clips = null!;
    float[] _block = null!;

    [GlobalSetup]
    public void Setup()
    {
        _clips = SoundLibrary.Build(1);
        _block = new float[1024 * 2];
    }

    [Benchmark(Description = "mix 32 voices, 10 s")]
    public long Mix32VoicesTenSeconds()
    {
        var mixer = new AudioMixer(48000, 32);
        var clips = _clips;
        var owner = new GameObject(new GameEngine(), "bench").AddComponent<AudioSource>();
        owner.pitch = 1.07f; // off the sample grid: every voice interpolates
        for (int v = 0; v < 32; v++)
        {
            var clip = clips[v % clips.Length];
            mixer.Start(clip, owner, loop: true, oneShot: false, volumeScale: 0.05f);
        }
        int frames = 48000 * 10;
        for (int done = 0; done < frames; done += 1024) mixer.Render(_block);
        return mixer.RenderedFrames;
    }

    [Benchmark(Description = "synthesise the clip library")]
    public int BuildLibrary() => SoundLibrary.Build(2).Length;
}
