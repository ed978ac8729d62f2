/*
 * Keeps a number within a range and shows it through the anchors of a fill and a handle. A pointer
 * position is mapped by UpdateDrag to a fraction of the area, normalizedValue turns that into a
 * value, and Set limits it, stores it, moves the visuals and then raises the event. Changes by
 * code go through the same Set, so limits and rounding hold for both. A press on the handle
 * records a grab offset that later drag events subtract.
 */
using System.Numerics;

namespace Zentopo.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set by dragging or clicking along its area (the parent
/// of the handle, else of the fill). <see cref="onValueChanged"/> fires whenever the value changes,
/// whether by the pointer or by code; with whole numbers the value snaps to integers.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public SceneEvent<float> onValueChanged = new();

    [SceneValue] float _minValue;
    [SceneValue] float _maxValue = 1f;
    [SceneValue] bool _wholeNumbers;
    [SceneValue] float _value;
    /// <summary>
    /// Distance from the handle's centre to the pointer at the press; zero when the press was
    /// elsewhere.
    /// </summary>
    [NotSceneValue] Vector2 _grabOffset;

    public float minValue
    {
        get => _minValue;
        set
        {
            if (!float.IsFinite(value) || value == _minValue) return;
            _minValue = value;
            // The value is limited again by the new range, which may change it and raise the
            // event.
            Set(_value, true);
            // Set returns early when the value still fits, yet its place in the range has moved:
            // with 0.5 in 0 to 1, raising the maximum to 2 shifts the fill from 0.5 to 0.25.
            UpdateVisuals();
        }
    }

    public float maxValue
    {
        get => _maxValue;
        set
        {
            if (!float.IsFinite(value) || value == _maxValue) return;
            _maxValue = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            if (value == _wholeNumbers) return;
            _wholeNumbers = value;
            // Switching on snaps the stored value, 2.6 to 3 for instance; switching off does not
            // bring the fraction back.
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public float value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // An empty range has no meaningful fraction and reads as 0, avoiding a division by zero.
        get => MathF.Abs(_maxValue - _minValue) < 1e-12f ? 0f : Mathf.InverseLerp(_minValue, _maxValue, value);
        // Here this.value is the slider's property, while the bare value is the fraction being
        // assigned.
        set => this.value = Mathf.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    float Clamp(float v)
    {
        // The limits are sorted first, so a minimum above the maximum still gives a valid range.
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        v = Mathf.Clamp(v, lo, hi);
        // Halves round to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float input, bool notify)
    {
        // NaN and infinities are ignored, not limited to an end, and the old value stays.
        if (!float.IsFinite(input)) return;
        float v = Clamp(input);
        if (v == _value) return;
        _value = v;
        // The visuals move before the event, so listeners find the slider already up to date.
        UpdateVisuals();
        if (notify)
        {
            onValueChanged.log ??= IsAttached ? engine.Log : null;
            onValueChanged.Invoke(v);
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        onValueChanged.log = engine.Log;
        // A stored value outside the range or with an unwanted fraction is corrected silently,
        // without an event.
        _value = Clamp(_value);
        UpdateVisuals();
    }

    bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;
    int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    /// <summary>Moves the fill and the handle to the value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Axis;
        if (fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // The fill grows from the end where the value is smallest. At 0.3 it spans anchors 0
            // to 0.3, or 0.7 to 1 when reversed; across the axis it covers the full area.
            if (Reversed) Set(ref min, axis, 1f - n);
            else Set(ref max, axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float p = Reversed ? 1f - n : n;
            // Both anchors meet at one point along the axis, so the handle sits there, at 0.7 for
            // a reversed 0.3.
            Set(ref min, axis, p);
            Set(ref max, axis, p);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    /// <summary>
    /// If the handle is missing or its parent is no RectTransform, the fill's parent is used; with
    /// neither, pointer input changes nothing.
    /// </summary>
    RectTransform? Area => handleRect?.parent as RectTransform ?? fillRect?.parent as RectTransform;

    /// <summary>
    /// A slider should follow small movements too, so the drag threshold is turned off for this
    /// pointer.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        // Cleared on each press, so an offset from an earlier grab does not shift a click on the
        // bare area.
        _grabOffset = Vector2.Zero;
        if (handleRect is not null && handleRect.ContainsScreenPoint(eventData.position) && handleRect.ScreenPointToLocal(eventData.position, out var local))
        {
            // Grabbing the handle keeps it under the finger instead of jumping its centre there.
            _grabOffset = local - handleRect.rect.center;
        }
        else UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        UpdateDrag(eventData);
    }

    void UpdateDrag(PointerEventData eventData)
    {
        var area = Area;
        if (area is null || !area.ScreenPointToLocal(eventData.position, out var local)) return;
        // Takes the grab point back to the handle's centre: held 4 right of centre, a pointer at
        // 104 counts as 100, which in an area from 0 to 200 is a fraction of 0.5.
        local -= _grabOffset;
        var r = area.rect;
        int axis = Axis;
        float size = axis == 0 ? r.width : r.height;
        if (size <= 0f) return;
        // Positions beyond the area count as its nearest end, so dragging past it holds the
        // minimum or maximum.
        float t = Mathf.Clamp01(((axis == 0 ? local.X - r.xMin : local.Y - r.yMin)) / size);
        normalizedValue = Reversed ? 1f - t : t;
    }
}
