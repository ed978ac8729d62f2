using System.Globalization;

namespace Zentopo.Platform.Raylib;

/// <summary>
/// Frame figures for players and testers (F3 in the window): the time between frames (median and
/// slowest of the last second), the time the frame's own work took, mesh draws and triangles,
/// shown in a corner and written to the log once a second while shown.
/// </summary>
public sealed class FrameStats
{
    const int Capacity = 240;

    readonly double[] _intervals = new double[Capacity];
    readonly double[] _work = new double[Capacity];
    readonly double[] _sorted = new double[Capacity];
    int _count;
    int _next;
    double _sinceReport;
    readonly char[] _text = new char[160];
    int _textLength;

    public bool Visible { get; set; }

    /// <summary>The overlay's text as it stands (refreshed once a second).</summary>
    public ReadOnlySpan<char> Text => _text.AsSpan(0, _textLength);

    /// <summary>The last report line (for the log), or null until the first.</summary>
    public string? LastReport { get; private set; }

    /// <summary>
    /// Adds one frame: seconds since the previous frame started, seconds of its own work, its mesh
    /// draws and triangles. Returns true when a new report line is ready (once a second while shown).
    /// </summary>
    public bool Add(double intervalSeconds, double workSeconds, int draws, long triangles)
    {
        _intervals[_next] = intervalSeconds * 1000.0;
        _work[_next] = workSeconds * 1000.0;
        _next = (_next + 1) % Capacity;
        _count = Math.Min(_count + 1, Capacity);
        if (!Visible)
        {
            _sinceReport = 0;
            return false;
        }
        _sinceReport += intervalSeconds;
        if (_sinceReport < 1.0 && _textLength > 0) return false;
        int frames = Math.Clamp(CountLastSecond(), 1, _count);
        _sinceReport = 0;
        double median = Quantile(_intervals, frames, 0.5);
        double slowest = Quantile(_intervals, frames, 1.0);
        double work = Quantile(_work, frames, 0.5);
        double fps = median > 0 ? 1000.0 / median : 0;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"frame {median:0.0} ms (slowest {slowest:0.0}, {fps:0} fps), work {work:0.0} ms, {draws} draws, {triangles} triangles");
        _textLength = Math.Min(line.Length, _text.Length);
        line.AsSpan(0, _textLength).CopyTo(_text);
        LastReport = line;
        return true;
    }

    int CountLastSecond()
    {
        double total = 0;
        int n = 0;
        for (int i = 1; i <= _count; i++)
        {
            total += _intervals[(_next - i + Capacity) % Capacity];
            n++;
            if (total >= 1000.0) break;
        }
        return n;
    }

    double Quantile(double[] ring, int frames, double q)
    {
        for (int i = 0; i < frames; i++) _sorted[i] = ring[(_next - 1 - i + Capacity) % Capacity];
        Array.Sort(_sorted, 0, frames);
        int at = Math.Clamp((int)Math.Ceiling(q * frames) - 1, 0, frames - 1);
        return _sorted[at];
    }
}
