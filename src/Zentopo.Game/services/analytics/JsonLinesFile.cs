using System.Text;
using System.Text.Json;
using Zentopo.Engine;

namespace Zentopo.Game.Services;

/// <summary>
/// An append-only file of one JSON object per line. Before a line would take the file past its
/// size limit (5 MiB), the file is rotated: name.jsonl becomes name.1.jsonl, name.1 becomes
/// name.2 and so on, the oldest of <see cref="KeptGenerations"/> dropping off. A write that fails
/// is dropped with one warning; it never throws into the game.
/// </summary>
public sealed class JsonLinesFile
{
    public const long DefaultMaxBytes = 5L * 1024 * 1024;
    public const int KeptGenerations = 3;

    readonly EngineLog _log;
    bool _warned;

    public JsonLinesFile(string path, EngineLog log, long maxBytes = DefaultMaxBytes)
    {
        Path = path;
        _log = log;
        MaxBytes = maxBytes;
    }

    public string Path { get; }
    public long MaxBytes { get; }

    /// <summary>The file a rotation moves the current file to: name.N.jsonl.</summary>
    public string RotatedPath(int generation)
    {
        string dir = System.IO.Path.GetDirectoryName(Path) ?? "";
        string stem = System.IO.Path.GetFileNameWithoutExtension(Path);
        string ext = System.IO.Path.GetExtension(Path);
        return System.IO.Path.Combine(dir, $"{stem}.{generation}{ext}");
    }

    /// <summary>Appends one object written by <paramref name="write"/> as one line. False when it could not be kept.</summary>
    public bool Append(Action<Utf8JsonWriter> write)
    {
        byte[] line;
        using (var buffer = new MemoryStream())
        {
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                w.WriteStartObject();
                write(w);
                w.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            line = buffer.ToArray();
        }
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var info = new FileInfo(Path);
            if (info.Exists && info.Length > 0 && info.Length + line.Length > MaxBytes) Rotate();
            using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(line);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_warned)
            {
                _warned = true;
                _log.LogWarning($"Could not write to {Path} ({e.Message}); lines are dropped.");
            }
            return false;
        }
    }

    void Rotate()
    {
        string oldest = RotatedPath(KeptGenerations);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int g = KeptGenerations - 1; g >= 1; g--)
        {
            string from = RotatedPath(g);
            if (File.Exists(from)) File.Move(from, RotatedPath(g + 1));
        }
        File.Move(Path, RotatedPath(1));
    }

    /// <summary>Text of the lines written so far (the current file only); for diagnostics and tests.</summary>
    public string[] ReadLines() => File.Exists(Path) ? File.ReadAllLines(Path, Encoding.UTF8) : Array.Empty<string>();
}
