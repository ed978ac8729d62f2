/*
 * Holds UtcNow still until Advance adds a span to it; a negative span moves it back.
 */
using Zentopo.Engine.Services;

namespace Zentopo.Testing.Fakes;

/// <summary>A calendar clock moved by hand.</summary>
public sealed class FakeWallClock(DateTimeOffset start) : IWallClock
{
    public FakeWallClock() : this(new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero))
    {
    }

    public DateTimeOffset UtcNow { get; private set; } = start;
    public void Advance(TimeSpan by) => UtcNow += by;
}
