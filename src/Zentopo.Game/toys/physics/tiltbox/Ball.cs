using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.TiltBox;

/// <summary>One ball of the box: pushed by the tilt, clicks when it hits something hard.</summary>
public sealed class Ball : Component
{
    /// <summary>Relative speed in world units per second above which a hit clicks.</summary>
    public const float ClickSpeed = 5f;

    public Rigidbody2D? _rigid;
    [NotSceneValue] public GameObject? gameobj;
    [NotSceneValue] public BallController? ballController;

    protected override void Start()
    {
        gameobj = gameObject;
        ballController = transform.root.GetComponent<BallController>() ?? BallController.Instance;
    }

    /// <summary>Adds the force's x and y to the ball's body over the next physics step.</summary>
    public void AddFore(Vector3 force) => _rigid?.AddForce(new Vector2(force.X, force.Y));

    public void OnHit() => gameObject.SetActive(false);

    public void OnReset() => gameObject.SetActive(true);

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.relativeVelocity.Length() <= ClickSpeed) return;
        // Two balls meeting both hear the hit: one of them clicks, so a hit is one click.
        if (collision.collider.TryGetComponent<Ball>(out var other) && string.CompareOrdinal(other.name, name) < 0) return;
        ballController?.OnCollisionEffect();
    }
}
