using Zentopo.Engine;

namespace Zentopo.Game.Toys.Balloon;

/// <summary>On a burst effect: 2 s after each time it is enabled, hands the effect back to the wall for reuse and switches it off.</summary>
public sealed class PoollingBalloon : Component
{
    public const float ReturnDelay = 2f;

    protected override void OnEnable() => Invoke(nameof(Return), ReturnDelay);

    protected override void OnDestroy() => CancelInvoke(nameof(Return));

    void Return()
    {
        BalloonController.Instance?.AddPoolling(gameObject);
        gameObject.SetActive(false);
    }
}
