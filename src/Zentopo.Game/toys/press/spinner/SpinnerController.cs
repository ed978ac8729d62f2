using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.App;
using Zentopo.Game.Services;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.Spinner;

/// <summary>
/// A fidget spinner lying in the screen plane. Grab an arm and swipe round the middle: on release
/// it turns at the swipe's average angular speed and slows very gradually. Grabbing an arm stops
/// it at once; grabbing the middle cap drags the whole toy across the screen. No sound, no pulse.
/// </summary>
public sealed class SpinnerController : SingletonComponent<SpinnerController>
{
    /// <summary>The spin sense after a swipe: +1 counterclockwise on the screen, -1 clockwise, 0 after a swipe with no net angle.</summary>
    public int direction = 1;

    /// <summary>Length of the touch ray in world units.</summary>
    public float _rangeCheck = 25f;

    /// <summary>The layers of the spinner's colliders.</summary>
    public int _layerCheck;

    /// <summary>The toy's camera (orthographic, looking along +z).</summary>
    public Camera? _cameraMain;

    /// <summary>The part that spins: a child of the toy's root.</summary>
    public Transform? m_tran_Spinner;

    /// <summary>A net angle smaller than this (degrees) is rounding left over from a sweep that came back.</summary>
    const float NoSweepDegrees = 1e-3f;

    float _rotateSpeed;
    Transform? trans;
    float angleRotate_;
    float timeClick;
    Vector3 previousPos;
    RaycastHit _raycasthit;
    bool isClickSpinner;
    bool isClickMid;

    /// <summary>The current spin speed in degrees per second (never negative).</summary>
    public float RotateSpeed => _rotateSpeed;

    /// <summary>The current angular velocity in degrees per second, counterclockwise positive.</summary>
    public float AngularVelocity => _rotateSpeed * direction;

    /// <summary>The last object a touch ray hit.</summary>
    public GameObject? LastHit => _raycasthit.collider?.gameObject;

    public bool IsClickSpinner => isClickSpinner;
    public bool IsClickMid => isClickMid;

    protected override void Start()
    {
        trans = transform;
        AdsControl.Instance?.Show_Banner_OnGame();
    }

    protected override void Update()
    {
        var pointer = Input.mousePosition;
        if (Input.GetMouseButtonDown(0)) CheckClick(pointer);
        if (Input.GetMouseButton(0))
        {
            if (isClickSpinner) Swipe(pointer);
            if (isClickMid) Drag(pointer);
        }
        if (Input.GetMouseButtonUp(0))
        {
            if (isClickSpinner) Release();
            isClickSpinner = false;
            isClickMid = false;
        }
        Spin();
    }

    /// <summary>Grab test: the cap starts a drag, an arm stops the spin and starts a swipe.</summary>
    void CheckClick(Vector3 pointer)
    {
        if (isClickSpinner || isClickMid || _cameraMain is null) return;
        if (!TouchRay.Cast(_cameraMain, pointer, _rangeCheck, _layerCheck, out var hit)) return;
        _raycasthit = hit;
        if (hit.collider!.CompareTag("Spin"))
        {
            isClickMid = true;
            return;
        }
        previousPos = pointer;
        isClickSpinner = true;
        _rotateSpeed = 0f;
    }

    /// <summary>Adds the signed angle the pointer swept round the spinner's centre since the last frame.</summary>
    void Swipe(Vector3 pointer)
    {
        timeClick += Time.deltaTime;
        if (_cameraMain is null || m_tran_Spinner is null) return;
        var centre = _cameraMain.WorldToScreenPoint(m_tran_Spinner.position);
        var from = new Vector2(previousPos.X - centre.X, previousPos.Y - centre.Y);
        var to = new Vector2(pointer.X - centre.X, pointer.Y - centre.Y);
        angleRotate_ += SignedScreenAngle(from, to);
        previousPos = pointer;
    }

    /// <summary>The average angular speed of the grab becomes the spin speed.</summary>
    void Release()
    {
        // Per-frame angles summed in floating point do not cancel exactly: a path that came back
        // to where it started is no sweep.
        if (MathF.Abs(angleRotate_) < NoSweepDegrees) angleRotate_ = 0f;
        // A grab that lasted no time (time stopped) measured nothing: leave the spinner at rest.
        float speed = timeClick > 0f ? MathF.Abs(angleRotate_ / timeClick) : 0f;
        _rotateSpeed = float.IsFinite(speed) ? speed : 0f;
        direction = MathF.Sign(angleRotate_);
        angleRotate_ = 0f;
        timeClick = 0f;
    }

    /// <summary>The toy follows the pointer in the screen plane; its depth never changes.</summary>
    void Drag(Vector3 pointer)
    {
        if (_cameraMain is null) return;
        var root = trans ?? transform;
        var world = _cameraMain.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, 0f));
        root.position = new Vector3(world.X, world.Y, root.position.Z);
    }

    /// <summary>Turns the spinner by its speed over this frame's time and slows it by a third of a degree per second, each second.</summary>
    void Spin()
    {
        if (!(_rotateSpeed > 0f)) return;
        float dt = Time.deltaTime;
        _rotateSpeed = MathF.Max(0f, _rotateSpeed - dt / 3f);
        m_tran_Spinner?.Rotate(0f, 0f, _rotateSpeed * direction * dt);
    }

    /// <summary>The signed angle in degrees from one screen vector to another, counterclockwise positive, in -180..180.</summary>
    public static float SignedScreenAngle(Vector2 from, Vector2 to)
    {
        float cross = from.X * to.Y - from.Y * to.X;
        float dot = Vector2.Dot(from, to);
        return MathF.Atan2(cross, dot) * Mathf.Rad2Deg;
    }
}
