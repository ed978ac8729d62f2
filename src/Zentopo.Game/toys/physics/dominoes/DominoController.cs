using System.Collections;
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Tweening;
using Zentopo.Game.App;
using Zentopo.Game.Services;

namespace Zentopo.Game.Toys.Dominoes;

/// <summary>
/// The domino toy: each tap throws a ball from the camera along the tapped direction. When every
/// domino has been knocked over they all stand up again at once. A thrown ball flies back to the
/// world origin 4 s after its throw and waits in the idle list.
/// </summary>
public sealed class DominoController : SingletonComponent<DominoController>
{
    /// <summary>The tag of what counts a domino as knocked over (balls and dominoes).</summary>
    public const string ItemTag = "Item";

    /// <summary>Seconds a ball flies before it returns.</summary>
    public const float ReturnDelay = 4f;

    /// <summary>Seconds of the return to the world origin.</summary>
    public const float ReturnSeconds = 0.25f;

    public Camera? mainCamera;

    /// <summary>Every domino of the toy.</summary>
    public List<Domino> _dominoList = [];

    /// <summary>Dominoes still to be knocked over.</summary>
    [NotSceneValue] public int NumberDomino;

    public AudioSource? audioSource;
    public AudioClip? audioClip;

    /// <summary>Force given to a thrown ball over one physics step.</summary>
    public float speed = 1250f;

    /// <summary>The ball template (with a rigid body).</summary>
    public GameObject? pf_Bullet;

    /// <summary>Returned balls ready for reuse, in the order they came back.</summary>
    [NotSceneValue] public List<GameObject> poolBullet = [];

    /// <summary>How far the aim looks for what the tap points at, in world units.</summary>
    public float aimRange = 100f;

    /// <summary>Most balls in flight at once; a tap beyond them throws nothing until one is back.</summary>
    public int mostBalls = 40;

    /// <summary>Balls thrown and not yet back in the idle list.</summary>
    [NotSceneValue] public int ballsOut;

    readonly WaitForSeconds wait = new(ReturnDelay);

    protected override void Start()
    {
        AdsControl.Instance?.Show_Banner_OnGame();
        NumberDomino = _dominoList.Count;
    }

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var camera = mainCamera ?? engine.MainCamera;
        if (camera is null || pf_Bullet is null || ballsOut >= mostBalls) return;
        var ray = camera.ScreenPointToRay(Input.mousePosition);
        var ball = TakeBall(camera.transform.position);
        if (ball.TryGetComponent<Rigidbody>(out var body)) body.AddForce(Aim(ray, body.mass) * speed);
        ballsOut++;
        StartCoroutine(CallStopObj(ball));
    }

    /// <summary>
    /// The throw's direction: along the tap's ray, lifted just enough that the ball's fall on the way
    /// brings it to the point the ray meets (a ball from high above would land short otherwise).
    /// </summary>
    Vector3 Aim(Ray ray, float mass)
    {
        var direction = ray.direction.SafeNormalize();
        if (!Physics.Raycast(ray, out var hit, aimRange)) return direction;
        float launch = speed * Time.fixedDeltaTime / mass;
        if (launch <= 0f) return direction;
        var toHit = hit.point - ray.origin;
        float t = toHit.Length() / launch;
        var lifted = (toHit - 0.5f * t * t * Physics.gravity).SafeNormalize();
        return lifted == Vector3.Zero ? direction : lifted;
    }

    GameObject TakeBall(Vector3 at)
    {
        if (poolBullet.Count == 0) return Instantiate(pf_Bullet!, at, Quaternion.Identity);
        var ball = poolBullet[0];
        poolBullet.RemoveAt(0);
        ball.SetActive(true);
        ball.transform.localScale = Vector3.One;
        ball.transform.position = at;
        // A pooled ball keeps nothing of its last flight.
        if (ball.TryGetComponent<Rigidbody>(out var body))
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        return ball;
    }

    IEnumerator CallStopObj(GameObject ball)
    {
        yield return wait;
        ball.transform.TweenMove(Vector3.Zero, ReturnSeconds).OnComplete(() =>
        {
            ball.SetActive(false);
            poolBullet.Add(ball);
            ballsOut--;
        });
    }

    /// <summary>The domino click, once, on the controller's source.</summary>
    public void PlayClick()
    {
        if (audioSource is not null && audioClip is not null) audioSource.PlayOneShot(audioClip);
    }

    /// <summary>Every domino stands up again in list order; the count starts again.</summary>
    public void OnReset()
    {
        foreach (var domino in _dominoList) domino.OnReset();
        NumberDomino = _dominoList.Count;
    }
}
