/*
 * Turns pointer events into pressed and hovered flags, and those into a tint and a scale, for
 * controls that derive from one base. The handlers change the flags, and RefreshVisual reads them
 * with IsInteractable to choose the look; entering and leaving only set a flag, so the highlight
 * waits for the next refresh. Enabling registers the control with the canvas system and snaps to
 * the current look, while disabling undoes all of that. Button and Toggle add a click action that
 * checks interactability again at the moment of the click.
 */
using System.Numerics;

namespace Zentopo.Engine.UI;

public enum Transition
{
    None,
    ColorTint,
    Scale,
    ColorTintAndScale,
}

/// <summary>Tints of a selectable's target graphic per state.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public float colorMultiplier;

    /// <summary>Seconds (unscaled) a tint change takes.</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of the controls: interactable (also switched off by canvas groups above it), and a visual
/// transition on hover and press (a tint of the target graphic and/or a press scale).
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;
    public Transition transition = Transition.ColorTint;
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    /// <summary>Scale of the object while pressed, for the scale transitions.</summary>
    public float pressedScale = 0.95f;

    /// <summary>
    /// Stays set when the pointer leaves or the control becomes non-interactable; pointer up or
    /// disabling clears it, and isPressed filters it by interactability.
    /// </summary>
    [NotSceneValue] bool _down;
    [NotSceneValue] bool _inside;
    /// <summary>
    /// True while the press scale is applied, which means _baseScale holds the scale to restore.
    /// </summary>
    [NotSceneValue] bool _scaled;
    [NotSceneValue] Vector3 _baseScale;
    /// <summary>
    /// False until the first tint after enabling, which is then set at once instead of faded from
    /// an unrelated colour.
    /// </summary>
    [NotSceneValue] bool _tintSet;

    public bool isPressed => _down && IsInteractable();
    public bool isHovered => _inside;

    /// <summary>Interactable, and every canvas group above it allows interaction.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        // The walk starts at the control's own object, so a group beside the control counts too.
        // Disabled groups are skipped.
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup { enabled: true } g)
                {
                    if (!g.interactable) return false;
                    // The flag ends the walk only after this object's remaining components are
                    // checked, so another group on the same object can still forbid interaction.
                    if (g.ignoreParentGroups) stop = true;
                }
            }
            if (stop) break;
        }
        return true;
    }

    protected internal override void Awake()
    {
        base.Awake();
        // A graphic that was assigned already is kept; otherwise one on the same object is used,
        // and there may be none.
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        canvasSystem.AddSelectable(this);
        _tintSet = false;
        RefreshVisual(0f, true);
    }

    protected internal override void OnDisable()
    {
        canvasSystem.RemoveSelectable(this);
        // No pointer up or exit is relied on once disabled, so both flags are dropped here;
        // otherwise the control could come back pressed or highlighted.
        _down = false;
        _inside = false;
        RestoreScale();
        // The tint lives on the graphic, so it is reset to white to leave no pressed or disabled
        // colour behind.
        if (targetGraphic is not null) targetGraphic.stateTint = Color.white;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _down = true;
        // Even with a time step of 0 the fade moves a quarter of the way, so a press shows at
        // once.
        RefreshVisual(0f, false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Cleared without asking for interactability, so a control switched off during a press
        // does not stay down.
        _down = false;
        RefreshVisual(0f, false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => _inside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => _inside = false;

    /// <summary>Moves the tint towards the current state's colour and applies the press scale.</summary>
    internal void RefreshVisual(float dt, bool instant)
    {
        bool ok = IsInteractable();
        bool pressed = ok && _down;
        bool tint = transition is Transition.ColorTint or Transition.ColorTintAndScale;
        bool scale = transition is Transition.Scale or Transition.ColorTintAndScale;
        if (targetGraphic is not null && tint)
        {
            // Disabled outranks pressed, which outranks hovered.
            var c = !ok ? colors.disabledColor : pressed ? colors.pressedColor : _inside ? colors.highlightedColor : colors.normalColor;
            c *= colors.colorMultiplier;
            if (instant || !_tintSet || colors.fadeDuration <= 0f) targetGraphic.stateTint = c;
            else targetGraphic.stateTint = Color.Lerp(targetGraphic.stateTint, c, dt / colors.fadeDuration + 0.25f);
            _tintSet = true;
        }
        if (scale && pressed)
        {
            // The base scale is taken once per press. Without the flag, repeated refreshes would
            // shrink the object further each time, 0.95 then 0.9025, and lose the scale to return
            // to.
            if (!_scaled)
            {
                _baseScale = transform.localScale;
                transform.localScale = _baseScale * pressedScale;
                _scaled = true;
            }
        }
        else RestoreScale();
    }

    void RestoreScale()
    {
        // Without an applied press scale nothing is written, so a scale set by other code is left
        // alone.
        if (!_scaled) return;
        _scaled = false;
        if (IsAttached) transform.localScale = _baseScale;
    }
}

/// <summary>A button: runs <see cref="onClick"/> when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public SceneEvent onClick = new();

    protected internal override void Awake()
    {
        base.Awake();
        onClick.log = engine.Log;
    }

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    void Press()
    {
        // Checked at the click itself, as the control may have been switched off since the press.
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.log ??= engine.Log;
        onClick.Invoke();
    }
}

/// <summary>An on/off switch: a click flips it; its <see cref="graphic"/> (a check mark) shows while it is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public Graphic? graphic;
    public SceneEvent<bool> onValueChanged = new();

    [SceneValue] bool _on = true;

    public bool isOn
    {
        get => _on;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected internal override void Awake()
    {
        base.Awake();
        onValueChanged.log = engine.Log;
        // Brings the check mark in line with the stored state without raising the event.
        ShowGraphic();
    }

    void Set(bool value, bool notify)
    {
        // Setting the current state again does nothing, so a listener that writes the same value
        // back does not loop.
        if (_on == value) return;
        _on = value;
        // State and check mark are updated before the event, so listeners see the new state.
        ShowGraphic();
        if (notify)
        {
            // The engine is asked for only while attached, so the state can also be set on a
            // detached toggle.
            onValueChanged.log ??= IsAttached ? engine.Log : null;
            onValueChanged.Invoke(value);
        }
    }

    void ShowGraphic()
    {
        if (graphic is not null) graphic.enabled = _on;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        // Goes through the property, so a click notifies listeners as a change by code does.
        isOn = !isOn;
    }
}
