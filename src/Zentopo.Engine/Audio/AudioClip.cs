namespace Zentopo.Engine;

/// <summary>
/// A sound held in memory as 32-bit float PCM, mono or stereo (interleaved), at 44.1 or 48 kHz.
/// Clips are immutable once made, so the mixer can read them from the audio thread.
/// </summary>
public sealed class AudioClip : EngineObject
{
    readonly float[] _data;

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
    }

    /// <summary>
    /// Makes a clip from samples (interleaved when stereo). The array is copied; non-finite
    /// samples become silence and every sample is kept within [-1, 1].
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> data, int channels = 1, int frequency = 48000)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        if (frequency is not (44100 or 48000)) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A clip runs at 44100 or 48000 Hz.");
        if (data.Length % channels != 0) throw new ArgumentException("A stereo clip needs an even number of samples.", nameof(data));
        var copy = new float[data.Length];
        for (int i = 0; i < copy.Length; i++)
        {
            float v = data[i];
            copy[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        return new AudioClip(name ?? "", copy, channels, frequency);
    }

    /// <summary>Takes ownership of an array the caller will not touch again (no copy).</summary>
    internal static AudioClip Adopt(string name, float[] data, int channels, int frequency) => new(name, data, channels, frequency);

    public int channels { get; }
    public int frequency { get; }

    /// <summary>Length in sample frames (one frame holds a sample per channel).</summary>
    public int samples { get; }

    /// <summary>Length in seconds.</summary>
    public float length => samples / (float)frequency;

    /// <summary>The samples, interleaved when stereo.</summary>
    public ReadOnlySpan<float> Data => _data;

    /// <summary>Copies samples starting at a frame into <paramref name="destination"/>.</summary>
    public bool GetData(Span<float> destination, int offsetFrames)
    {
        if (offsetFrames < 0 || offsetFrames > samples) return false;
        int start = offsetFrames * channels;
        int n = Math.Min(destination.Length, _data.Length - start);
        _data.AsSpan(start, n).CopyTo(destination);
        return true;
    }

    internal float[] RawData => _data;
}
