using Zentopo.Engine;
using Zentopo.Engine.Tweening;
using Zentopo.Engine.UI;
using Zentopo.Game.Services;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.PopIt;

/// <summary>
/// The pop-it board: a finger pushes the bubbles it enters; as soon as two different bubbles have
/// completed a press, the board turns half a turn about its vertical axis and shows its back,
/// where those bubbles stand out and can be pushed back. Colour buttons recolour the bubble
/// touched last.
/// </summary>
public sealed class PoppopController : PopItController<PoppopController>
{
    public const float TurnSeconds = 0.25f;

    [NotSceneValue] public Ray _ray;
    [NotSceneValue] public RaycastHit _raycastHit;

    /// <summary>The bubble hit last: the target of <see cref="SelectColor"/>.</summary>
    [NotSceneValue] public Transform? _currentActive;

    /// <summary>Touches are read only while set; clear while the board turns.</summary>
    [NotSceneValue] public bool canInteractive = true;

    /// <summary>Names of the bubbles whose press completed since the last turn.</summary>
    [NotSceneValue] public List<string> listInteractive = new();

    /// <summary>The name of the bubble hit last during the current touch.</summary>
    [NotSceneValue] public string previousName = "";

    /// <summary>How many turns the board has made.</summary>
    [NotSceneValue] public int number;

    protected override void Start() => AdsControl.Instance?.Show_Banner_OnGame();

    protected override void Update()
    {
        if (Input.GetMouseButton(0) && canInteractive)
        {
            TouchStep();
            return;
        }
        if (Input.GetMouseButtonUp(0)) previousName = "";
    }

    void TouchStep()
    {
        var camera = _mainCamera ?? Camera.main;
        if (camera is null) return;
        if (!TouchRay.Cast(camera, Input.mousePosition, _rangeCheck, _layerCheck, out _ray, out _raycastHit)) return;
        var hit = _raycastHit.transform!;
        if (hit.name == previousName) return;
        // Only a bubble becomes the colour target and the touch's current bubble.
        if (!hit.TryGetComponent<Poppop>(out var bubble)) return;
        _currentActive = hit;
        previousName = hit.name;
        string name = hit.name;
        bubble.OnEnter(() => OnReset(name));
    }

    /// <summary>Colours the bubble touched last with the image's colour.</summary>
    public void SelectColor(Image image)
    {
        if (_currentActive is null || image is null) return;
        _currentActive.GetComponent<Poppop>()?.OnChange(image.color);
    }

    /// <summary>After a completed press: two different bubbles since the last turn turn the board.</summary>
    public void OnReset(string nameCheck)
    {
        if (!listInteractive.Contains(nameCheck)) listInteractive.Add(nameCheck);
        if (listInteractive.Count < 2) return;
        listInteractive.Clear();
        canInteractive = false;
        number++;
        bool odd = number % 2 == 1;
        this.TweenFloat(0f, 1f, TurnSeconds, v =>
        {
            var e = transform.eulerAngles;
            float y = odd ? 180f - 180f * v : 180f * v;
            transform.eulerAngles = new System.Numerics.Vector3(e.X, y, e.Z);
        }).OnComplete(() => canInteractive = true);
    }
}
