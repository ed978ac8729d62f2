using Zentopo.Engine;
using Zentopo.Game.App;
using Zentopo.Game.Services;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.PopWrap;

/// <summary>
/// The classic bubble wrap: a finger held or slid over the sheet pops every bubble it passes, one a
/// frame at most; when the last bubble of the sheet has popped, the whole sheet is whole again.
/// Interface buttons switch between sheets, which keep their popped bubbles while hidden.
/// </summary>
public sealed class BubbleController : SingletonComponent<BubbleController>
{
    public Camera? mainCamera;

    /// <summary>Length of the touch ray, in world units.</summary>
    public float rangeCheck = 100f;

    /// <summary>The bubbles' collider layers.</summary>
    public int layerCheck = Physics.DefaultRaycastLayers;

    public AudioSource? audioSource;

    /// <summary>The pop sounds; one is picked at random for each pop.</summary>
    public AudioClip[] audioClick = Array.Empty<AudioClip>();

    /// <summary>The sheet shown.</summary>
    public GameObject? _currentBubbles;

    /// <summary>The bubbles of the sheet shown.</summary>
    [NotSceneValue] public Bubble[] bubbles = Array.Empty<Bubble>();

    protected override void Start()
    {
        Collect();
        AdsControl.Instance?.Show_Banner_OnGame();
    }

    void Collect() => bubbles = _currentBubbles is null ? Array.Empty<Bubble>() : _currentBubbles.GetComponentsInChildren<Bubble>();

    protected override void Update()
    {
        if (!Input.GetMouseButton(0)) return;
        var camera = mainCamera ?? engine.MainCamera;
        if (camera is null) return;
        TouchRay.Pick<Bubble>(camera, Input.mousePosition, rangeCheck, layerCheck)?.OnEnter();
    }

    /// <summary>Plays one of the pop sounds, chosen at random, while sound is on.</summary>
    public void PlayAudio()
    {
        if (!(GameSettingMgr.Instance?.isSoundOn ?? true)) return;
        if (audioClick.Length == 0 || audioSource is null) return;
        audioSource.PlayOneShot(audioClick[Random.Range(0, audioClick.Length)]);
    }

    /// <summary>Makes every bubble of the sheet shown whole.</summary>
    public void OnReset()
    {
        foreach (var b in bubbles) b.OnReset();
    }

    /// <summary>Whether every bubble of the sheet shown has popped (true for a sheet without bubbles).</summary>
    public bool IsDoneAll()
    {
        foreach (var b in bubbles)
            if (!b.isDone) return false;
        return true;
    }

    /// <summary>Shows the sheet <paramref name="obj"/>.</summary>
    public void OnChangeBubbleWrap(GameObject obj)
    {
        if (obj is null) return;
        ToyAnalytics.VariantChosen(obj.name);
        _currentBubbles?.SetActive(false);
        _currentBubbles = obj;
        obj.SetActive(true);
        Collect();
        // A sheet left while its last pop was running missed the reset (the pop's end checks the
        // sheet shown then): it comes back with every bubble popped and every collider off.
        if (IsDoneAll() && !AnyPopping()) OnReset();
    }

    bool AnyPopping()
    {
        foreach (var b in bubbles)
            if (b.isChange) return true;
        return false;
    }
}
