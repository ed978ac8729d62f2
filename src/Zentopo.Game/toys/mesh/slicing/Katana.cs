using Zentopo.Engine;

namespace Zentopo.Game.Toys.Slicing;

/// <summary>The katana's blade: whatever its trigger meets is offered to the <see cref="GameManager"/> to cut.</summary>
public sealed class Katana : Component
{
    protected override void OnTriggerEnter(Collider other) => GameManager.instance?.Cut(other.gameObject, 0);
}
