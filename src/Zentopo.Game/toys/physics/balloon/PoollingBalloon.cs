using Zentopo.Engine;

namespace Zentopo.Game.Toys.Balloon;

/// <summary>
/// On a burst effect: 2 s (game time) after each time it is enabled, hands the effect back to the wall
/// for reuse and switches it off. The return is kept as a due time checked each frame, so it ends with
/// the component (a destroyed effect returns nothing) and costs no routine per effect.
/// </summary>
public sealed class PoollingBalloon : Component
{
    public const float ReturnDelay = 2f;

    float _returnAt;

    protected override void OnEnable() => _returnAt = Time.time + ReturnDelay;

    protected override void Update()
    {
        if (Time.time < _returnAt) return;
        BalloonController.Instance?.AddPoolling(gameObject);
        gameObject.SetActive(false);
    }
}
