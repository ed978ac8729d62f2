using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Tweening;
using Zentopo.Game.App;
using Zentopo.Game.Services;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.Crocodile;

/// <summary>
/// The crocodile: teeth sink when pressed, each with a click; one tooth per round is bad and
/// snaps the jaw shut with a bite. A round restarts 3 s after the bite, or 3 s after as many
/// presses as there are good teeth. The click and the bite follow the sound setting.
/// </summary>
public sealed class CrocodileController : SingletonComponent<CrocodileController>
{
    public const float BiteSeconds = 0.1f;
    public const float RestartSeconds = 3f;

    public AudioSource? audioSource;
    public AudioClip? audioTooth;
    public AudioClip? audioBite;

    public Camera? mainCamera;
    public Tooth[] tooths = Array.Empty<Tooth>();

    /// <summary>Length of the touch ray in world units.</summary>
    public float rangeCheck = 50f;

    /// <summary>The teeth's collider layers.</summary>
    public int layerCheck = Physics.DefaultRaycastLayers;

    /// <summary>The upper jaw, turned about its hinge.</summary>
    public Transform? _crocodileTrans;

    /// <summary>The upper jaw's Euler angles when shut.</summary>
    public Vector3 biteAngle;

    /// <summary>The upper jaw's open Euler angles, taken when the scene starts.</summary>
    [NotSceneValue] public Vector3 defaultAngle;

    /// <summary>The crocodile has bitten: presses are ignored until the next round.</summary>
    [NotSceneValue] public bool isComplete;

    /// <summary>Presses left before the round ends without a bite.</summary>
    [NotSceneValue] public int numberTouch;

    /// <summary>A restart is scheduled: a further one asked for before it runs is dropped.</summary>
    [NotSceneValue] public bool isResetPending;

    Action? _bitten;

    protected override void Start()
    {
        if (_crocodileTrans is not null) defaultAngle = _crocodileTrans.eulerAngles;
        AdsControl.Instance?.Show_Banner_OnGame();
        OnReset();
    }

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0) || isComplete) return;
        var camera = mainCamera ?? engine.MainCamera;
        if (camera is null) return;
        if (!TouchRay.Cast(camera, Input.mousePosition, rangeCheck, layerCheck, out var hit)) return;
        if (!hit.transform!.TryGetComponent<Tooth>(out var tooth)) return;
        numberTouch--;
        tooth.OnClick();
    }

    /// <summary>Starts a round: a new bad tooth drawn at random, every tooth up, the jaw open.</summary>
    public void OnReset()
    {
        isResetPending = false;
        int bad = tooths.Length > 0 ? Random.Range(0, tooths.Length) : -1;
        for (int i = 0; i < tooths.Length; i++) tooths[i].OnReset(i == bad);
        isComplete = false;
        numberTouch = tooths.Length - 1;
        if (_crocodileTrans is null) return;
        _crocodileTrans.KillTweens();
        _crocodileTrans.eulerAngles = defaultAngle;
    }

    /// <summary>The jaw snaps shut, the bite sounds once it is shut, and the round restarts later.</summary>
    public void Bite()
    {
        isComplete = true;
        if (_crocodileTrans is not null)
        {
            _bitten ??= () => PlayOnce(audioBite);
            _crocodileTrans.TweenRotate(biteAngle, BiteSeconds).OnComplete(_bitten);
        }
        ScheduleReset();
    }

    /// <summary>The click of a tooth that went down; after the round's last press, the restart.</summary>
    public void PlayAudioTooth()
    {
        PlayOnce(audioTooth);
        if (numberTouch <= 0 && !isComplete) ScheduleReset();
    }

    // One restart at a time: presses that end while one is pending do not re-deal the next round.
    void ScheduleReset()
    {
        if (isResetPending) return;
        isResetPending = true;
        Invoke(nameof(OnReset), RestartSeconds);
    }

    void PlayOnce(AudioClip? clip)
    {
        if (!ToyFeedback.SoundOn || clip is null || audioSource is null) return;
        audioSource.PlayOneShot(clip);
    }
}
