namespace Zentopo.Engine;

/// <summary>Settings an engine is made with.</summary>
public sealed class EngineOptions
{
    /// <summary>
    /// Where real time comes from. Hosts pass their monotonic clock; without one the engine gets a
    /// <see cref="ManualClock"/>, and its time moves only as that clock is advanced.
    /// </summary>
    public IClock? Clock { get; init; }
    public IInputSource? Input { get; init; }
    public int Seed { get; init; } = 1;
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
}
