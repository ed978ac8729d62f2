namespace Zentopo.Game.Toys.ButtonBoard;

/// <summary>A key of the sensory board: pressed and released by the board's controller.</summary>
public interface IButtonSensory
{
    /// <summary>Press; <paramref name="callback"/> runs when the key reaches the bottom.</summary>
    void OnAction(Action? callback);

    /// <summary>Release; <paramref name="callback"/> runs when the key is back at the top (only when the return starts at once).</summary>
    void OnDeAction(Action? callback);
}
