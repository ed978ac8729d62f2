using Zentopo.Engine;
using Zentopo.Game.App;

namespace Zentopo.Game.Toys.Plates;

/// <summary>
/// On a plate: its first strike on a wall or the floor crashes and, where the plate can break,
/// breaks it at the point of contact. Pieces are copies, so they never crash again.
/// </summary>
public sealed class PlateDestroy : Component
{
    /// <summary>The plate has already smashed.</summary>
    public bool isDone;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isDone || !(collision.gameObject.CompareTag("Destroyer") || collision.gameObject.CompareTag("Pickup"))) return;
        isDone = true;
        if (GameSettingMgr.Instance?.IsSoundOn ?? true) DragPlate.Instance?.PlaySound();
        // Broken where it struck: a point on the plate, so the random planes go through it.
        var point = collision.contactCount > 0 ? collision.GetContact(0).point : transform.position;
        SendMessage("Shatter", point);
    }
}
