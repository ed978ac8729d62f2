using Zentopo.Engine;
using Zentopo.Game.Services;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.Xylophone;

/// <summary>
/// The xylophone: a held finger plays the bar under it once; sliding onto another bar plays that
/// one, so a sweep across the bars is a glissando. Lifting the finger forgets the bar.
/// </summary>
public sealed class XylophoneController : Component
{
    /// <summary>Length of the touch ray in world units.</summary>
    public float _rangeCheck = 50f;

    /// <summary>The bars' collider layers.</summary>
    public int _layerCheck = Physics.DefaultRaycastLayers;

    public Camera? mainCamera;

    [NotSceneValue] public Ray _rayCheck;
    [NotSceneValue] public RaycastHit _rayHit;

    /// <summary>The bar under the finger when the last note played.</summary>
    [NotSceneValue] public Transform? _currentSelect;

    protected override void Start() => AdsControl.Instance?.Show_Banner_OnGame();

    protected override void Update() => OnTap();

    /// <summary>The frame's input step.</summary>
    public void OnTap()
    {
        if (Input.GetMouseButton(0)) Strike();
        if (Input.GetMouseButtonUp(0)) _currentSelect = null;
    }

    void Strike()
    {
        var camera = mainCamera ?? engine.MainCamera;
        if (camera is null) return;
        if (!TouchRay.Cast(camera, Input.mousePosition, _rangeCheck, _layerCheck, out _rayCheck, out _rayHit)) return;
        var hit = _rayHit.transform!;
        // Bars are told apart by name: two bars of one name are one bar here.
        if (_currentSelect is not null && hit.name == _currentSelect.name) return;
        _currentSelect = hit;
        hit.GetComponent<Xylophone>()?.OnAction();
    }
}
