using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.Dominoes;

/// <summary>
/// One domino: remembers where it stood, clicks on every firm impact and counts itself as knocked
/// over the first time something tagged "Item" strikes it.
/// </summary>
public sealed class Domino : Component
{
    /// <summary>The impulse a collision must exceed to click.</summary>
    public const float ClickImpulse = 0.1f;

    /// <summary>Counted as knocked over since the last reset.</summary>
    public bool isFalling;

    /// <summary>World position when the scene started.</summary>
    [NotSceneValue] public Vector3 posStart;

    /// <summary>World Euler angles (degrees) when the scene started.</summary>
    [NotSceneValue] public Vector3 eulerAngle;

    Rigidbody? _rigid;
    Action? _click;

    protected override void Awake()
    {
        _rigid = GetComponent<Rigidbody>();
        posStart = transform.position;
        eulerAngle = transform.eulerAngles;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var controller = DominoController.Instance;
        if (controller is null) return;
        if (collision.impulse.Length() > ClickImpulse)
        {
            _click ??= () => controller.PlayClick();
            ToyFeedback.Press(this, _click);
        }
        if (isFalling || !collision.gameObject.CompareTag(DominoController.ItemTag)) return;
        isFalling = true;
        if (--controller.NumberDomino <= 0) controller.OnReset();
    }

    /// <summary>Stands up again at the start pose (rotation first, then position), at rest.</summary>
    public void OnReset()
    {
        transform.eulerAngles = eulerAngle;
        transform.position = posStart;
        // A domino put back with the speed it fell with would topple at once and count again.
        if (_rigid is not null)
        {
            _rigid.velocity = Vector3.Zero;
            _rigid.angularVelocity = Vector3.Zero;
        }
        isFalling = false;
    }
}
