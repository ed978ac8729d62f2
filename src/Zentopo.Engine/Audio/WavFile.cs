/*
 * Writes float samples as a 44-byte RIFF header followed by 16-bit PCM data; the path overload
 * creates the file and hands it to the stream overload.
 */
namespace Zentopo.Engine;

/// <summary>Writes clips and rendered mixes as 16-bit PCM WAV files (for listening checks and debugging).</summary>
public static class WavFile
{
    public static void Write(Stream output, ReadOnlySpan<float> samples, int channels, int rate)
    {
        using var w = new BinaryWriter(output, System.Text.Encoding.ASCII, leaveOpen: true);
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // Counts what follows this field: the 36 remaining header bytes plus the samples.
        w.Write(36 + bytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        // 1.0 becomes 32767 and -1.0 becomes -32767; a louder 1.5 is clamped to 32767 instead of
        // wrapping.
        foreach (float s in samples)
            w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f));
    }

    public static void Write(string path, AudioClip clip)
    {
        using var f = File.Create(path);
        Write(f, clip.Data, clip.channels, clip.frequency);
    }
}
