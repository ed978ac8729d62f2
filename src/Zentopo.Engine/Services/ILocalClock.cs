namespace Zentopo.Engine.Services;

/// <summary>
/// The machine's local date and time, for the few things set to the player's own clock (the
/// evening hour of the daily reminder). Engine and game code read it only through this service;
/// hosts give the system clock, tests a clock they set by hand.
/// </summary>
public interface ILocalClock
{
    /// <summary>Local date and time (<see cref="DateTimeKind.Local"/> or unspecified).</summary>
    DateTime LocalNow { get; }
}
