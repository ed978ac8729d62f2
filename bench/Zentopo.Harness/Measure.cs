/*
 * Holds the figures of a run and the helpers that measure them. ToLine writes the figures as text
 * in one process and Parse reads them back in another, so the two must agree on every key and
 * number format. Measure supplies times, memory readings and quantiles, with NaN standing for a
 * value that could not be had.
 */
using System.Diagnostics;
using System.Globalization;

namespace Zentopo.Harness;

/// <summary>Figures of one run, as one line of key=value pairs on standard output.</summary>
public sealed class RunFigures
{
    public string Name { get; set; } = "";
    public double FrameMedian { get; set; }
    public double FrameP99 { get; set; }
    /// <summary>
    /// NaN marks a step time that was not measured, so it is not mistaken for zero.
    /// </summary>
    public double StepMedian { get; set; } = double.NaN;
    public double StepP99 { get; set; } = double.NaN;
    public int DrawCalls { get; set; }
    public long Triangles { get; set; }
    public double BytesPerFrame { get; set; }
    public int Gen0 { get; set; }
    public double StartupMs { get; set; }
    public double PeakRssMb { get; set; }

    /// <summary>
    /// Lets Parse find the figures among whatever else the process prints.
    /// </summary>
    const string Prefix = "figures ";

    /// <summary>
    /// Spaces separate the pairs, so Name must not contain one.
    /// </summary>
    public string ToLine() => Prefix + string.Join(' ',
        "name=" + Name,
        F("frameMedian", FrameMedian), F("frameP99", FrameP99), F("stepMedian", StepMedian), F("stepP99", StepP99),
        "draws=" + DrawCalls.ToString(CultureInfo.InvariantCulture), "triangles=" + Triangles.ToString(CultureInfo.InvariantCulture),
        F("bytesPerFrame", BytesPerFrame), "gen0=" + Gen0.ToString(CultureInfo.InvariantCulture),
        F("startupMs", StartupMs), F("peakRssMb", PeakRssMb));

    /// <summary>
    /// "R" with the invariant culture lets a double, NaN included, survive the trip through text
    /// unchanged on any locale.
    /// </summary>
    static string F(string key, double v) => key + "=" + v.ToString("R", CultureInfo.InvariantCulture);

    public static RunFigures? Parse(string output)
    {
        // The last matching line wins, and no such line gives null. A line that lacks a key throws
        // instead.
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith(Prefix, StringComparison.Ordinal));
        if (line is null) return null;
        var kv = line[Prefix.Length..].Trim().Split(' ').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        double D(string k) => double.Parse(kv[k], CultureInfo.InvariantCulture);
        return new RunFigures
        {
            Name = kv["name"],
            FrameMedian = D("frameMedian"),
            FrameP99 = D("frameP99"),
            StepMedian = D("stepMedian"),
            StepP99 = D("stepP99"),
            DrawCalls = int.Parse(kv["draws"], CultureInfo.InvariantCulture),
            Triangles = long.Parse(kv["triangles"], CultureInfo.InvariantCulture),
            BytesPerFrame = D("bytesPerFrame"),
            Gen0 = int.Parse(kv["gen0"], CultureInfo.InvariantCulture),
            StartupMs = D("startupMs"),
            PeakRssMb = D("peakRssMb"),
        };
    }
}

public static class Measure
{
    /// <summary>Milliseconds since this process started.</summary>
    public static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>Peak resident memory of this process in MiB (VmHWM), or NaN where /proc is missing.</summary>
    public static double PeakRssMb() => StatusMb("VmHWM:");

    /// <summary>Resident memory of this process now, in MiB.</summary>
    public static double RssMb() => StatusMb("VmRSS:");

    /// <summary>
    /// Finds the line starting with the key and turns its kB into MiB: "VmHWM: 204800 kB" gives
    /// 200. A missing file or key gives NaN.
    /// </summary>
    static double StatusMb(string key)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith(key, StringComparison.Ordinal)) continue;
                var kb = line[key.Length..].Trim().Split(' ')[0];
                return long.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (IOException) { }
        return double.NaN;
    }

    /// <summary>
    /// Nearest-rank quantile, always one of the values: for q = 0.5, five values give the third and
    /// four give the second. It sorts a copy, so the caller's list keeps its order.
    /// </summary>
    public static double Quantile(List<double> values, double q)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        // The clamp keeps q = 0 at index 0, where the formula gives -1.
        int i = Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }

    /// <summary>
    /// Expects Stopwatch ticks, whose length depends on the machine, not the 100 ns ticks of
    /// TimeSpan.
    /// </summary>
    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
