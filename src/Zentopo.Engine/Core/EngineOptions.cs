namespace Zentopo.Engine;

/// <summary>Settings an engine is made with.</summary>
public sealed class EngineOptions
{
    public IClock? Clock { get; init; }
    public IInputSource? Input { get; init; }
    public int Seed { get; init; } = 1;
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
}
