using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.App;
using Zentopo.Game.Services;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.Gears;

/// <summary>
/// A train of meshing gears in two groups: a finger circling a gear turns its group with it and
/// the other group the same angle the other way; a ratchet tick sounds at regular angles. Only the
/// first touch counts. Every gear of a group takes the same local Euler angles.
/// </summary>
public sealed class Game75_GearController : SingletonComponent<Game75_GearController>
{
    /// <summary>Degrees of one tick sector.</summary>
    public const float SectorDegrees = 22.5f;

    /// <summary>Ticks come no closer than this on the first gear (degrees).</summary>
    public const float TickSpacing = 10f;

    /// <summary>Length of the touch ray in world units.</summary>
    public float _rangeCheck = 100f;

    /// <summary>The gears' collider layers.</summary>
    public int _layerCheck = Physics.DefaultRaycastLayers;

    public Camera? _mainCamera;

    /// <summary>The two gear groups: gears of one group turn the same way, the groups opposite ways. Neither is empty.</summary>
    public List<Transform> _gearDirect_1 = new();
    public List<Transform> _gearDirect_2 = new();

    public AudioSource? _audioSource;
    public AudioClip[] _audioClips = [];

    /// <summary>Width in degrees of the tick window at the start of each sector.</summary>
    public float numberMinToPlay = 2f;

    [NotSceneValue] public Transform? _currentGear;

    /// <summary>The grabbed gear's centre on the screen (pixels).</summary>
    [NotSceneValue] public Vector3 _origin;

    /// <summary>+1 or -1, from the grabbed gear's orientation.</summary>
    [NotSceneValue] public int direction = 1;

    /// <summary>+1 or -1, from the other group's orientation, read the same way.</summary>
    [NotSceneValue] public int directionLink = 1;

    [NotSceneValue] public Vector3 _GearAngleInteractive;
    [NotSceneValue] public Vector3 _GearAngleLink;
    [NotSceneValue] public float _GearTempAngle;
    [NotSceneValue] public float _GearNewAngle;

    /// <summary>The Euler x of the first gear of <see cref="_gearDirect_1"/> when the last tick played.</summary>
    [NotSceneValue] public float angleLastPlaySound;

    bool _grabbedFirstGroup;

    protected override void Start() => AdsControl.Instance?.Show_Banner_OnGame();

    protected override void Update()
    {
        // The first finger only (the mouse is finger 0): a second finger never turns the train.
        int index = -1;
        for (int i = 0; i < Input.touchCount && index < 0; i++)
            if (Input.GetTouch(i).fingerId == 0) index = i;
        if (index < 0) return;
        var touch = Input.GetTouch(index);
        switch (touch.phase)
        {
            case TouchPhase.Began:
                Grab(touch.position);
                break;
            case TouchPhase.Moved:
                if (_currentGear is not null) Turn(touch.position);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                _currentGear = null;
                break;
        }
    }

    /// <summary>The unsigned angle in degrees (0 to 180) between the screen's up and the touch seen from <see cref="_origin"/>.</summary>
    float FingerAngle(Vector2 p)
    {
        var d = new Vector2(p.X - _origin.X, p.Y - _origin.Y);
        if (d == Vector2.Zero) return 0f;
        float cos = Math.Clamp(d.Y / d.Length(), -1f, 1f);
        return MathF.Acos(cos) * Mathf.Rad2Deg;
    }

    static int Sense(Vector3 euler) => euler.Y > 180f ? -1 : 1;

    void Grab(Vector2 p)
    {
        var camera = _mainCamera ?? engine.MainCamera;
        if (camera is null || _gearDirect_1.Count == 0 || _gearDirect_2.Count == 0) return;
        if (!TouchRay.Cast(camera, new Vector3(p, 0f), _rangeCheck, _layerCheck, out var hit)) return;
        var gear = hit.transform!;
        _grabbedFirstGroup = _gearDirect_1.Contains(gear);
        if (!_grabbedFirstGroup && !_gearDirect_2.Contains(gear)) return;
        _currentGear = gear;
        _origin = camera.WorldToScreenPoint(gear.position);
        _GearTempAngle = FingerAngle(p);
        _GearAngleInteractive = gear.localEulerAngles;
        var other = _grabbedFirstGroup ? _gearDirect_2 : _gearDirect_1;
        _GearAngleLink = other[0].localEulerAngles;
        direction = Sense(_GearAngleInteractive);
        // Past a quarter turn an angle reads back as (180 - x, 270, 180): its x then runs the other
        // way. The other group may read so while the grabbed one does not (or the reverse); its
        // change takes its own sign, or the meshing gears would turn the same way.
        directionLink = Sense(_GearAngleLink);
    }

    void Turn(Vector2 p)
    {
        float a = FingerAngle(p);
        _GearNewAngle = a;
        float c = (a - _GearTempAngle) * direction;
        float link = (a - _GearTempAngle) * directionLink;
        float old = _GearAngleInteractive.X;
        if (p.X > _origin.X)
        {
            _GearAngleInteractive.X += c;
            _GearAngleLink.X -= link;
        }
        else
        {
            _GearAngleInteractive.X -= c;
            _GearAngleLink.X += link;
        }

        if (old % SectorDegrees > 15f || _GearAngleInteractive.X % SectorDegrees < numberMinToPlay)
        {
            float g = _gearDirect_1[0].localEulerAngles.X;
            if (MathF.Abs(angleLastPlaySound - g) > TickSpacing)
            {
                angleLastPlaySound = g;
                PlayTick();
            }
        }

        var first = _grabbedFirstGroup ? _GearAngleInteractive : _GearAngleLink;
        var second = _grabbedFirstGroup ? _GearAngleLink : _GearAngleInteractive;
        Apply(_gearDirect_1, Quat.Euler(first));
        Apply(_gearDirect_2, Quat.Euler(second));
        _GearTempAngle = _GearNewAngle;
    }

    static void Apply(List<Transform> group, Quaternion rotation)
    {
        for (int i = 0; i < group.Count; i++) group[i].localRotation = rotation;
    }

    /// <summary>One tick, picked at random, while sound is on (sound off means silence, ticks included).</summary>
    void PlayTick()
    {
        if (_audioClips.Length == 0 || _audioSource is null) return;
        if (!(GameSettingMgr.Instance?.isSoundOn ?? true)) return;
        _audioSource.PlayOneShot(_audioClips[Random.Range(0, _audioClips.Length)]);
    }
}
