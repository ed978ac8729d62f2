using Zentopo.Engine;

namespace Zentopo.Game.Toys.Slicing;

/// <summary>The trigger volume at the end of the stage: a block leaving it brings the next one after the controller's delay.</summary>
public sealed class BoxChecking : Component
{
    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Item") || other.transform.parent is null) return;
        AsmrSlicingController.Instance?.OnSetUpAfterTime();
    }
}
