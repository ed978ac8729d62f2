using Zentopo.Engine;

namespace Zentopo.Game.Toys.TiltBox;

/// <summary>A hole printed on the box's floor: decoration only, the balls roll over it.</summary>
public sealed class HoleController : Component
{
}
