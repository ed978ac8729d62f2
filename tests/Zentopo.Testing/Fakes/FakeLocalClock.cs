/*
 * Returns LocalNow exactly as last set, starting from the constructor's value; it does not run on
 * by itself.
 */
using Zentopo.Engine.Services;

namespace Zentopo.Testing.Fakes;

/// <summary>A local clock set by hand.</summary>
public sealed class FakeLocalClock(DateTime now) : ILocalClock
{
    public FakeLocalClock() : this(new DateTime(2026, 3, 14, 10, 30, 0, DateTimeKind.Local))
    {
    }

    public DateTime LocalNow { get; set; } = now;
}
