using System.Diagnostics;
using Zentopo.Engine;
using Zentopo.Engine.Services;

namespace Zentopo.Desktop;

/// <summary>The engine's real time: a monotonic stopwatch started with the clock.</summary>
public sealed class SystemClock : IClock
{
    readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>The operating system's local clock: the host is the one place that reads it.</summary>
public sealed class SystemLocalClock : ILocalClock
{
    public DateTime LocalNow => DateTime.Now;
}

/// <summary>The operating system's calendar clock.</summary>
public sealed class SystemWallClock : IWallClock
{
    public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;
}
