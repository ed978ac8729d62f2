using System.Globalization;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.App;
using Zentopo.Game.Services;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.Butter;

/// <summary>
/// Rows of butter pieces: every finger that lands on or moves over a piece marks it, and the
/// counter on screen goes up; 1 s after the last piece is marked, all are fresh again. Several
/// fingers work at once; a finger held still marks nothing after the frame it arrived.
/// </summary>
public sealed class ButterController : SingletonComponent<ButterController>
{
    public const float ResetDelay = 1f;

    public AudioClip[] audioClips = Array.Empty<AudioClip>();
    public AudioSource? _audioSource;

    /// <summary>The pieces' collider layers.</summary>
    public int _layerCheck = Physics.DefaultRaycastLayers;

    /// <summary>Length of the touch ray in world units.</summary>
    public float _rangeCheck = 50f;

    public Camera? _mainCamera;
    public ButterLine[] butterLines = Array.Empty<ButterLine>();
    public Text? _txtShow;

    /// <summary>The counter's value when the scene starts.</summary>
    public int numberAll;

    [NotSceneValue] public Ray ray_;
    [NotSceneValue] public RaycastHit rayhit_;

    int _numberTotal;

    /// <summary>Pieces touched since the scene started; each write shows the value on screen.</summary>
    public int NumberAll
    {
        get => numberAll;
        set
        {
            numberAll = value;
            if (_txtShow is not null) _txtShow.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Pieces still untouched; reaching 0 or less resets the board 1 s later.</summary>
    public int Number_Total
    {
        get => _numberTotal;
        set
        {
            _numberTotal = value;
            if (value <= 0) Invoke(nameof(OnReset), ResetDelay);
        }
    }

    protected override void Start()
    {
        OnReset();
        AdsControl.Instance?.Show_Banner_OnGame();
    }

    protected override void Update()
    {
        var camera = _mainCamera ?? engine.MainCamera;
        if (camera is null) return;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.phase is not (TouchPhase.Began or TouchPhase.Moved)) continue;
            if (!TouchRay.Cast(camera, new System.Numerics.Vector3(touch.position, 0f), _rangeCheck, _layerCheck, out ray_, out rayhit_)) continue;
            rayhit_.transform!.gameObject.SendMessage("OnHit");
        }
    }

    /// <summary>Every row fresh again; the untouched count is the pieces of all rows.</summary>
    public void OnReset()
    {
        _numberTotal = 0;
        foreach (var line in butterLines)
        {
            line.OnReset();
            _numberTotal += line.Number_Butters;
        }
    }

    /// <summary>Plays one of the squishes, chosen at random.</summary>
    public void Sound_Butter()
    {
        if (audioClips.Length == 0 || _audioSource is null) return;
        _audioSource.PlayOneShot(audioClips[Random.Range(0, audioClips.Length)]);
    }
}
