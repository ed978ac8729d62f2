namespace Zentopo.Engine.Services;

/// <summary>
/// The calendar time of the machine, for the few things that need a date (event timestamps,
/// report times). Engine and game code read it only through this service; hosts give the system
/// clock, tests a clock they move by hand.
/// </summary>
public interface IWallClock
{
    DateTimeOffset UtcNow { get; }
}
