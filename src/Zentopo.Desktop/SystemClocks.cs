using Zentopo.Engine.Services;

namespace Zentopo.Desktop;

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
