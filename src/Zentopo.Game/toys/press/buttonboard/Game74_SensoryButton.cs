using Zentopo.Engine;
using Zentopo.Game.App;
using Zentopo.Game.Services;

namespace Zentopo.Game.Toys.ButtonBoard;

/// <summary>
/// The sensory board's controller: the key under the finger is held down; sliding on to another
/// key releases the first and presses the next in the same frame; lifting the finger releases the
/// key held. A finger off the keys keeps the last key held. No haptic pulse.
/// </summary>
public sealed class Game74_SensoryButton : SingletonComponent<Game74_SensoryButton>
{
    /// <summary>Length of the touch ray in world units.</summary>
    public float _rangeCheck = 100f;

    /// <summary>The keys' collider layers.</summary>
    public int _layerCheck = Physics.DefaultRaycastLayers;

    public Camera? _mainCamera;
    public AudioSource? _audioSource;

    /// <summary>The key held now, or none.</summary>
    [NotSceneValue] public IButtonSensory? _currentBtn;

    protected override void Start() => AdsControl.Instance?.Show_Banner_OnGame();

    protected override void Update()
    {
        if (Input.GetMouseButton(0))
        {
            TouchStep();
            return;
        }
        if (!Input.GetMouseButtonUp(0)) return;
        _currentBtn?.OnDeAction(null);
        _currentBtn = null;
    }

    void TouchStep()
    {
        var camera = _mainCamera ?? engine.MainCamera;
        if (camera is null) return;
        if (!Kit.TouchRay.Cast(camera, Input.mousePosition, _rangeCheck, _layerCheck, out var hit)) return;
        hit.transform!.TryGetComponent<IButtonSensory>(out var button);
        if (_currentBtn is not null && ReferenceEquals(_currentBtn, button)) return;
        _currentBtn?.OnDeAction(null);
        _currentBtn = button;
        _currentBtn?.OnAction(null);
    }

    /// <summary>Plays <paramref name="clip"/> once on the board's source, while sound is on.</summary>
    public static void PlayAudioEffect(AudioClip? clip)
    {
        var board = Instance;
        if (clip is null || board?._audioSource is null) return;
        if (!(GameSettingMgr.Instance?.isSoundOn ?? true)) return;
        board._audioSource.PlayOneShot(clip);
    }
}
