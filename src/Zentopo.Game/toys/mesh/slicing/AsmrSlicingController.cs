using System.Collections;
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Tweening;
using Zentopo.Game.App;
using Zentopo.Game.Services;
using Zentopo.Game.Toys.Shatter;

namespace Zentopo.Game.Toys.Slicing;

/// <summary>
/// The soap-cutting toy: a block rides the conveyor under the knife; holding the finger down stops
/// the conveyor and lowers the knife, which slices the block at x = 0; at the bottom the slice drops
/// with a soft thud; lifting the finger raises the knife and the conveyor brings the rest on. The
/// controller's own object is the knife and carries the blade's trigger.
/// </summary>
public sealed class AsmrSlicingController : SingletonComponent<AsmrSlicingController>
{
    public const float RaiseSeconds = 0.15f;
    public const float SetUpDelay = 3f;
    public const float Drop = 4f;
    public const float BottomDistance = 0.1f;
    public const float PointYTop = 0.1f, PointYBottom = -0.1f;
    public const string PointXProperty = "_PointX", PointYProperty = "_PointY";

    public AudioSource? audioSource;
    public AudioSource? audioSourceEffect;
    public AudioClip? clipEnd;
    public Transform? _knife;
    [NotSceneValue] public Transform? _pointSlicing;
    [NotSceneValue] public Vector3 _knifePosStart;
    [NotSceneValue] public Vector3 _knifePosEnd;
    public float speedChange = 1f;
    public float speedMove = 0.5f;
    public GameObject[] _slicingObject = [];
    [NotSceneValue] public GameObject? _currentObjSlice;
    [NotSceneValue] public bool isMove;
    [NotSceneValue] public bool isSlice;
    [NotSceneValue] public bool finishSlice;
    [NotSceneValue] public float timeChange;
    [NotSceneValue] public bool _inProgress;
    [NotSceneValue] public GameObject? _slice;
    [NotSceneValue] public Material?[] _materials = [];
    [NotSceneValue] public float _pointY = float.MaxValue;

    Action<object?>? _infoListener;
    Action<SliceResult>? _onSliced;

    protected override void Start()
    {
        var knife = _knife ?? transform;
        _knifePosStart = knife.position;
        _knifePosEnd = _knifePosStart - new Vector3(0f, Drop, 0f);
        _pointSlicing = knife.childCount > 0 ? knife.GetChild(0) : knife;
        OnSetup();
        if (audioSource is not null && !IsSoundOn) audioSource.mute = true;
        _infoListener = OnInfoChanged;
        DataTrigger.RegisterValueChange(engine, DataPath.INFO, _infoListener);
        AdsControl.Instance?.Show_Banner_OnGame();
    }

    static bool IsSoundOn => GameSettingMgr.Instance?.IsSoundOn ?? true;

    void OnInfoChanged(object? value)
    {
        if (audioSource is not null && value is PlayerInfo info) audioSource.mute = !info.sound;
    }

    protected override void OnDestroy()
    {
        if (_infoListener is not null) DataTrigger.UnRegisterValueChange(engine, DataPath.INFO, _infoListener);
        StopAllCoroutines();
    }

    /// <summary>Clears the stage and brings a new block once the knife is up.</summary>
    public void OnSetup()
    {
        if (_currentObjSlice) Destroy(_currentObjSlice);
        isSlice = false;
        var knife = _knife ?? transform;
        knife.TweenMoveY(_knifePosStart.Y, RaiseSeconds).OnComplete(() =>
        {
            // Two set-ups close together would each bring a block: the one already there goes first.
            if (_currentObjSlice) Destroy(_currentObjSlice);
            isMove = true;
            if (_slicingObject.Length == 0) return;
            var template = _slicingObject[Random.Range(0, _slicingObject.Length)];
            _currentObjSlice = Instantiate(template, template.transform.position, template.transform.rotation);
        });
    }

    /// <summary>Brings a new block after <see cref="SetUpDelay"/> seconds.</summary>
    public void OnSetUpAfterTime() => StartCoroutine(CallSetUp());

    IEnumerator CallSetUp()
    {
        yield return new WaitForSeconds(SetUpDelay);
        OnSetup();
    }

    protected override void Update()
    {
        if (!isSlice && isMove && _currentObjSlice)
        {
            var block = _currentObjSlice!.transform;
            block.Translate(block.right * speedMove * Time.deltaTime, Space.Self);
        }
        var knife = _knife ?? transform;
        if (Input.GetMouseButtonDown(0))
        {
            timeChange = 0f;
            isMove = false;
            // A press and release inside one frame still lifts the knife again.
            if (Input.GetMouseButtonUp(0)) Release(knife);
            return;
        }
        if (Input.GetMouseButton(0))
        {
            if (!finishSlice) Descend(knife);
            return;
        }
        if (Input.GetMouseButtonUp(0)) Release(knife);
    }

    void Descend(Transform knife)
    {
        timeChange += Time.deltaTime * speedChange;
        knife.position = _knifePosStart + (_knifePosEnd - _knifePosStart) * Mathf.Clamp01(timeChange);
        if (Vector3.Distance(knife.position, _knifePosEnd) < BottomDistance)
        {
            finishSlice = true;
            audioSource?.Pause();
            if (IsSoundOn && clipEnd is not null) audioSourceEffect?.PlayOneShot(clipEnd);
            if (_inProgress)
            {
                if (_slice && _slice!.TryGetComponent<Rigidbody>(out var body)) body.isKinematic = false;
                _inProgress = false;
            }
        }
        if (_inProgress && _currentObjSlice)
        {
            var local = _currentObjSlice!.transform.InverseTransformPoint(knife.position);
            if (local.Y < _pointY)
            {
                _pointY = local.Y;
                float f = Mathf.Clamp01((_knifePosStart.Y - knife.position.Y) / (_knifePosStart.Y - _knifePosEnd.Y));
                float value = Mathf.Lerp(PointYTop, PointYBottom, f);
                foreach (var m in _materials) m?.SetFloat(PointYProperty, value);
            }
        }
    }

    void Release(Transform knife)
    {
        isMove = true;
        knife.TweenMoveY(_knifePosStart.Y, RaiseSeconds).OnComplete(() =>
        {
            isMove = true;
            if (!finishSlice) return;
            isSlice = false;
            finishSlice = false;
        });
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Item")) return;
        Cut(other.gameObject, 0);
        if (!isSlice) isSlice = true;
        // A loop is not started while sound is off (it would only play muted).
        else if (audioSource is not null && !audioSource.isPlaying && !finishSlice && IsSoundOn) audioSource.Play();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Item") && audioSource is not null && audioSource.isPlaying) audioSource.Pause();
    }

    /// <summary>Asks the slicing kit to cut <paramref name="target"/> by the plane x = 0.</summary>
    public void Cut(GameObject target, int id)
    {
        if (!target.TryGetComponent<Sliceable>(out var sliceable)) return;
        _onSliced ??= OnSliced;
        sliceable.Slice(new Plane3 { normal = Vector3.UnitX, distance = 0f }, id, _onSliced);
    }

    void OnSliced(SliceResult result)
    {
        if (!result.Sliced || result.Positive is null) return;
        _pointY = float.MaxValue;
        _inProgress = true;
        _slice = result.Positive;
        var centre = _slice.GetComponent<MeshFilter>()?.sharedMesh?.bounds.center ?? Vector3.Zero;
        var renderer = _slice.GetComponent<MeshRenderer>();
        _materials = renderer?.materials ?? [];
        foreach (var m in _materials) m?.SetFloat(PointXProperty, centre.Y);
    }
}
