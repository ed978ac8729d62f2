using Zentopo.Engine;

namespace Zentopo.Game.Toys.NumberPuzzle;

/// <summary>A marker with no behaviour.</summary>
public sealed class BlockPuzzle2D : Component
{
}
