using Zentopo.Engine;

namespace Zentopo.Game.Toys.Cards;

/// <summary>One card on the table: its picture's id (the two cards of a pair share one) and whether it is face up or turning up.</summary>
public sealed class Card : Component
{
    [NotSceneValue] public bool isOpen;

    /// <summary>The picture; cards left at the default all match one another.</summary>
    public int id = 1;

    /// <summary>Face down at once.</summary>
    public void OnReset()
    {
        transform.localEulerAngles = System.Numerics.Vector3.Zero;
        isOpen = false;
    }
}
