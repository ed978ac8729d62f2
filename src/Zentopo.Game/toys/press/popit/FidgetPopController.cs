using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Tweening;
using Zentopo.Engine.UI;
using Zentopo.Game.Services;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.PopIt;

/// <summary>
/// The shape pop-its: one shape shown at a time, each bubble pops once per cycle. In auto-turn
/// mode the shape turns half a turn by itself once every bubble has popped, and the next cycle
/// pops them back; in drag mode a sideways drag that starts beside the bubbles turns the shape.
/// </summary>
public sealed class FidgetPopController : PopItController<FidgetPopController>
{
    public const float TurnSeconds = 0.25f;

    /// <summary>Drag-turn gain, in degrees per screen pixel per second of frame time.</summary>
    public float speedRotate = 20f;

    /// <summary>Auto-turn mode when set, drag mode when clear.</summary>
    public bool _autoRotate = true;

    /// <summary>The shape shown now (the controller's own transform when the scene leaves it empty).</summary>
    public Transform? _currentActive;

    [NotSceneValue] public PopCon[] poppops = Array.Empty<PopCon>();
    [NotSceneValue] public Vector3 mousePos;
    [NotSceneValue] public bool isInteractive;
    [NotSceneValue] public bool canInteractive = true;
    [NotSceneValue] public string namePop = "";

    protected override void Start()
    {
        AdsControl.Instance?.Show_Banner_OnGame();
        _currentActive ??= transform;
        Gather();
    }

    void Gather() => poppops = _currentActive is null ? Array.Empty<PopCon>() : _currentActive.GetComponentsInChildren<PopCon>();

    protected override void Update()
    {
        if (Input.GetMouseButtonUp(0)) namePop = "";
        if (!canInteractive) return;
        if (_autoRotate)
        {
            if (Input.GetMouseButton(0) && !this.IsPointerOverGameObject())
            {
                TouchStep();
                return;
            }
            if (Input.GetMouseButtonUp(0)) isInteractive = false;
            return;
        }
        if (Input.GetMouseButtonDown(0) && !this.IsPointerOverGameObject())
        {
            TouchStep();
            return;
        }
        if (Input.GetMouseButton(0))
        {
            DragStep();
            return;
        }
        isInteractive = false;
    }

    void TouchStep()
    {
        var camera = _mainCamera ?? Camera.main;
        if (camera is null) return;
        if (!TouchRay.Cast(camera, Input.mousePosition, _rangeCheck, _layerCheck, out var hit))
        {
            mousePos = Input.mousePosition;
            return;
        }
        var target = hit.transform!;
        if (target.name == namePop) return;
        if (!target.TryGetComponent<PopCon>(out var bubble)) return;
        namePop = target.name;
        bubble.OnEnter(Func_AutoRotate);
        isInteractive = true;
    }

    void DragStep()
    {
        if (isInteractive || _currentActive is null) return;
        var pointer = Input.mousePosition;
        _currentActive.Rotate(Vector3.UnitY, -(pointer.X - mousePos.X) * speedRotate * Time.deltaTime, Space.World);
        mousePos = pointer;
    }

    public void PlayAudio(AudioClip? clip, bool pushBack = false)
    {
        if (clip is null)
        {
            PlayAudio(pushBack);
            return;
        }
        audioSource?.PlayOneShot(clip);
    }

    /// <summary>After a completed press: in auto-turn mode, the last bubble of the cycle turns the shape.</summary>
    public void Func_AutoRotate()
    {
        if (!_autoRotate) return;
        foreach (var p in poppops)
            if (!p.isDone) return;
        OnReset();
        canInteractive = false;
        var shape = _currentActive!;
        float start = shape.eulerAngles.Y;
        float end = start + 180f;
        this.TweenFloat(0f, 1f, TurnSeconds, v =>
        {
            var e = shape.eulerAngles;
            shape.eulerAngles = new Vector3(e.X, start + (end - start) * v, e.Z);
        }).OnComplete(() => canInteractive = true);
    }

    /// <summary>A new cycle for every bubble of the current shape.</summary>
    public void OnReset()
    {
        foreach (var p in poppops) p.OnReset();
    }

    /// <summary>Shows another shape (ignored during a turn, or for the shape already shown).</summary>
    public void OnChange_Fidget(GameObject shape)
    {
        if (!canInteractive || shape is null || _currentActive is null) return;
        if (shape.name == _currentActive.name) return;
        shape.SetActive(true);
        _currentActive.gameObject.SetActive(false);
        _currentActive = shape.transform;
        Gather();
        ToyAnalytics.VariantChosen(shape.name);
    }

    /// <summary>Colours every bubble of the current shape with the image's colour.</summary>
    public void SelectColor(Image image)
    {
        if (image is null) return;
        foreach (var p in poppops) p.OnChange(image.color);
    }
}
