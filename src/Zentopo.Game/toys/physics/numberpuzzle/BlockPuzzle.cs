using Zentopo.Engine;

namespace Zentopo.Game.Toys.NumberPuzzle;

/// <summary>One block of the puzzle: knocks when it meets something hard.</summary>
public sealed class BlockPuzzle : Component
{
    /// <summary>Relative speed in world units per second above which a bump knocks.</summary>
    public const float KnockSpeed = 5f;

    /// <summary>The puzzle on the root above the block, found at the first hard bump.</summary>
    [NotSceneValue] public NumberPuzzle? numberPuzzle;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.relativeVelocity.Length() <= KnockSpeed) return;
        // Two blocks meeting both hear the bump: one of them knocks, so a bump is one knock.
        if (collision.collider.TryGetComponent<BlockPuzzle>(out var other) && string.CompareOrdinal(other.name, name) < 0) return;
        numberPuzzle ??= transform.root.GetComponent<NumberPuzzle>();
        numberPuzzle?.PlaySound();
    }
}
