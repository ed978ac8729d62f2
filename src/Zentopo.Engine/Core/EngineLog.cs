using System.Globalization;
using System.Text;

namespace Zentopo.Engine;

public enum LogLevel
{
    Log,
    Warning,
    Error,
}

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The engine's one log, with three levels and any number of sinks.</summary>
public sealed class EngineLog
{
    readonly List<ILogSink> _sinks = new();
    readonly object _gate = new();

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks.Remove(sink);
    }

    public void Log(object? message) => Write(LogLevel.Log, message?.ToString() ?? "Null");
    public void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");
    public void LogException(Exception e, string? context = null) =>
        Write(LogLevel.Error, context is null ? e.ToString() : context + ": " + e);

    /// <summary>
    /// The message as one line of plain text: newlines, terminal escapes and every other control
    /// character (and the Unicode line and paragraph separators) are written as escapes (\n, \r,
    /// \t, \u001B), so that a value from a file or a server can neither start a forged log line
    /// nor drive the terminal.
    /// </summary>
    public static string OneLine(string message)
    {
        int i = 0;
        while (i < message.Length && !NeedsEscape(message[i])) i++;
        if (i == message.Length) return message;
        var sb = new StringBuilder(message.Length + 16);
        sb.Append(message, 0, i);
        for (; i < message.Length; i++)
        {
            char c = message[i];
            if (!NeedsEscape(c)) sb.Append(c);
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    public void Write(LogLevel level, string message)
    {
        ILogSink[] sinks;
        lock (_gate) sinks = _sinks.ToArray();
        foreach (var s in sinks)
        {
            try
            {
                s.Write(level, message);
            }
            catch (Exception)
            {
                // A failing sink must never take the game down with it.
            }
        }
    }
}

/// <summary>Keeps every line in memory; used by tests and the in-game console.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly object _gate = new();
    public readonly List<(LogLevel level, string message)> Lines = new();

    public void Write(LogLevel level, string message)
    {
        lock (_gate) Lines.Add((level, message));
    }

    public IReadOnlyList<(LogLevel level, string message)> Snapshot()
    {
        lock (_gate) return Lines.ToArray();
    }

    public IEnumerable<string> Messages(LogLevel level)
    {
        lock (_gate) return Lines.Where(l => l.level == level).Select(l => l.message).ToArray();
    }

    public void Clear()
    {
        lock (_gate) Lines.Clear();
    }
}

/// <summary>Writes entries to a text writer with a level prefix, each as one line (see <see cref="EngineLog.OneLine"/>).</summary>
public sealed class TextWriterLogSink(TextWriter writer) : ILogSink
{
    readonly object _gate = new();

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            writer.WriteLine(level switch
            {
                LogLevel.Warning => "[warn] ",
                LogLevel.Error => "[error] ",
                _ => "[log] ",
            } + EngineLog.OneLine(message));
            writer.Flush();
        }
    }
}
