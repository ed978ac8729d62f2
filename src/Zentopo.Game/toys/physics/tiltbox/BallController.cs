using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.App;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.TiltBox;

/// <summary>
/// The tilt ball box: the device's tilt pushes every ball; a finger holds a ball, drags it after
/// itself and flings it on release. The side walls are fitted to the screen's edges at the start.
/// </summary>
public sealed class BallController : SingletonComponent<BallController>
{
    /// <summary>The tilt force factor, the drag follow rate (per second) and the fling factor.</summary>
    public float _speed = 5f;

    /// <summary>How far (world units) the smoothed drag target must be from the last accepted position to move the ball.</summary>
    public const float MoveThreshold = 0.2f;

    public Border _border = new();
    public Camera? _mainCamera;
    public Ball[] _balls = Array.Empty<Ball>();
    public AudioSource? audioSource;
    public AudioClip? audioClip;

    [NotSceneValue] public Vector3 _accelerometer;
    [NotSceneValue] public Transform? nowObjectMove;
    [NotSceneValue] public Vector3 previousPos;
    [NotSceneValue] public Vector3 velocity;

    public int _layerCheck = Physics.DefaultRaycastLayers;
    public float _rangeCheck = 25f;
    [NotSceneValue] public RaycastHit _raycasthit;

    Rigidbody2D? _held;

    protected override void Start() => FitWalls();

    /// <summary>Puts the walls on the screen's edges, where rays through the corners meet the backdrop.</summary>
    public void FitWalls()
    {
        if (_mainCamera is null) return;
        var a = Corner(new Vector3(0f, 0f, 0f));
        var b = Corner(new Vector3(Screen.width, Screen.height, 0f));
        Set(_border.m_border_Bot, p => new Vector3(p.X, p.Y, a.Z));
        Set(_border.m_border_Top, p => new Vector3(p.X, p.Y, b.Z));
        Set(_border.m_border_Left, p => new Vector3(a.X, p.Y, p.Z));
        Set(_border.m_border_Right, p => new Vector3(b.X, p.Y, p.Z));
    }

    Vector3 Corner(Vector3 screen) =>
        Physics.Raycast(_mainCamera!.ScreenPointToRay(screen), out var hit) ? hit.point : Vector3.Zero;

    static void Set(Transform? wall, Func<Vector3, Vector3> move)
    {
        if (wall is not null) wall.position = move(wall.position);
    }

    protected override void Update()
    {
        Tilt();
        Drag();
    }

    void Tilt()
    {
        _accelerometer = Input.acceleration * _speed;
        for (int i = 0; i < _balls.Length; i++) _balls[i].AddFore(_accelerometer);
    }

    void Drag()
    {
        var camera = _mainCamera ?? engine.MainCamera;
        if (camera is null) return;
        if (Input.GetMouseButtonDown(0)) Hold(Pointer(camera));
        else if (Input.GetMouseButtonUp(0)) Release();
        if (nowObjectMove is null || _held is null) return;

        // The pointer on the balls' plane: depth plays no part in the 2D world.
        var o = nowObjectMove.position;
        var p = Pointer(camera) with { Z = o.Z };
        float t = Mathf.Clamp01(Time.deltaTime * _speed);
        var n = o + (p - o) * t;
        if (Vector3.Distance(previousPos, n) > MoveThreshold)
        {
            _held.MovePosition(new Vector2(n.X, n.Y));
            velocity = p - previousPos;
            previousPos = nowObjectMove.position;
        }
        else velocity = Vector3.Zero;
    }

    Vector3 Pointer(Camera camera) => camera.ScreenToWorldPoint(Input.mousePosition);

    /// <summary>
    /// Holds the object under the point. Only an object with a dynamic 2D body (a ball) is held: a
    /// wall or a hole under the finger is left where it is.
    /// </summary>
    void Hold(Vector3 at)
    {
        var found = Physics2D.OverlapPointAll(new Vector2(at.X, at.Y), Physics2D.AllLayers);
        for (int i = 0; i < found.Length; i++)
        {
            var body = found[i].attachedRigidbody;
            if (body is null || body.bodyType != RigidbodyType2D.Dynamic) continue;
            nowObjectMove = body.transform;
            _held = body;
            previousPos = nowObjectMove.position;
            body.velocity = Vector2.Zero;
            return;
        }
    }

    void Release()
    {
        if (_held is not null) _held.velocity = new Vector2(velocity.X * _speed, velocity.Y * _speed);
        nowObjectMove = null;
        _held = null;
    }

    /// <summary>Plays the click once, if sound is on.</summary>
    public void OnCollisionEffect() => ToyFeedback.Sound(audioSource, audioClip);
}
