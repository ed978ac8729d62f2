/*
 * Moves a content rectangle under a view rectangle in answer to drags, wheel steps and code. The
 * pointer handlers and LateUpdate all work the same way: UpdateBounds measures both rectangles in
 * the view's local space, CalculateOffset tells how far a proposed position would leave a gap at
 * an edge, and SetContentAnchoredPosition applies the result and raises the event. The measured
 * bounds are shared fields that hold for the content's current position, so they must be refreshed
 * before an offset is taken. Dragging only samples a velocity in LateUpdate, which uses it for the
 * glide once the drag ends.
 */
using System.Numerics;

namespace Zentopo.Engine.UI;

/// <summary>
/// A scroll view: its content (a child of the viewport) is dragged by the pointer and by the
/// mouse wheel, keeps moving with inertia after a release, and springs back past its ends
/// (elastic) or stops at them (clamped). Runs on unscaled time.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        Unrestricted,
        Elastic,
        Clamped,
    }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;

    /// <summary>Seconds the elastic spring takes to bring the content back.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;

    /// <summary>Fraction of the velocity kept after one second.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units the content moves per wheel step.</summary>
    public float scrollSensitivity = 60f;

    public SceneEvent<Vector2> onValueChanged = new();

    [NotSceneValue] Vector2 _velocity;
    /// <summary>
    /// Set only by a successful OnBeginDrag; while true, LateUpdate leaves the content to OnDrag
    /// and ignores spring and glide.
    /// </summary>
    [NotSceneValue] bool _dragging;
    /// <summary>
    /// Raised by a wheel step and cleared at the end of the next LateUpdate, which softens the
    /// elastic spring for that frame.
    /// </summary>
    [NotSceneValue] bool _scrolling;
    [NotSceneValue] Vector2 _pointerStart;
    [NotSceneValue] Vector2 _contentStart;
    /// <summary>
    /// Content position at the end of the last LateUpdate, the base for measuring the drag
    /// velocity.
    /// </summary>
    [NotSceneValue] Vector2 _prevPosition;
    [NotSceneValue] Vector2 _viewMin, _viewMax, _contentMin, _contentMax;

    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool isDragging => _dragging;

    /// <summary>
    /// Without a viewport the scroll view's own rectangle serves as the view.
    /// </summary>
    RectTransform ViewRect => viewport ?? rectTransform;

    protected internal override void Awake()
    {
        base.Awake();
        onValueChanged.log = engine.Log;
    }

    protected internal override void OnDisable()
    {
        // An interrupted drag does not resume after re-enabling: OnDrag does nothing until a new
        // OnBeginDrag.
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.Zero;
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Scrolls vertically so <paramref name="item"/> (inside <see cref="content"/>) lies within the
    /// viewport with <paramref name="margin"/> canvas units to spare; nothing moves when it already does.
    /// </summary>
    public void ScrollIntoView(RectTransform item, float margin)
    {
        if (content is null) return;
        var view = viewport ?? (RectTransform)transform;
        var v = view.GetWorldRect();
        var r = item.GetWorldRect();
        // World rectangles are compared below, so the margin is scaled up to world units and the
        // shift is scaled back down. A zero, negative or non-finite scale falls back to 1, which
        // keeps the division valid.
        float scale = content.lossyScale.Y is var ls && ls > 0f && float.IsFinite(ls) ? ls : 1f;
        float m = margin * scale;
        float shift = 0f;
        // The top edge is tested first, so it wins when an item overflows both ends. With a view
        // from 0 to 100, a margin of 10, scale 1 and an item from 95 to 115, the shift is 115 - 90
        // = 25; the content moves down 25 and the item's top lands at 90.
        if (r.y + r.height > v.y + v.height - m) shift = (r.y + r.height) - (v.y + v.height - m);
        else if (r.y < v.y + m) shift = r.y - (v.y + m);
        if (shift == 0f) return;
        // Leftover velocity would carry the item away again in the next LateUpdate.
        StopMovement();
        content.anchoredPosition -= new Vector2(0f, shift / scale);
        CanvasSystem.Get(engine).UpdateLayout();
    }

    /// <summary>The scroll view holding <paramref name="t"/>, if any.</summary>
    public static ScrollRect? Holding(Transform t)
    {
        // The search starts at the parent, so a scroll view on the object itself is not returned;
        // the nearest one above wins.
        for (var p = t.parent; p is not null; p = p.parent)
            if (p.GetComponent<ScrollRect>() is { } scroll) return scroll;
        return null;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content is null || !isActiveAndEnabled) return;
        UpdateBounds();
        // When the pointer cannot be mapped into the view, the drag does not start and OnDrag
        // stays inactive.
        if (!ViewRect.ScreenPointToLocal(eventData.position, out _pointerStart)) return;
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null || !isActiveAndEnabled) return;
        if (!ViewRect.ScreenPointToLocal(eventData.position, out var cursor)) return;
        UpdateBounds();
        // The position is counted from the start of the drag, not from the last event, so the
        // rubber resistance applied below does not build up from one event to the next.
        var position = _contentStart + (cursor - _pointerStart);
        // The bounds describe the content where it is now, so the offset is asked for the move
        // still to be made.
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var size = _viewMax - _viewMin;
            // Adding the offset put the content exactly at its end; this lets it go past by a
            // damped part of the overshoot. Dragged 100 too far in a view of 200, the offset is
            // -100, RubberDelta gives about -43, and the content ends 43 past its end.
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, size.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, size.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null || !isActiveAndEnabled) return;
        UpdateBounds();
        var delta = eventData.scrollDelta;
        delta.Y *= -1f; // wheel up shows what lies above
        if (vertical && !horizontal)
        {
            // With a single scroll axis the stronger wheel component drives it, so a sideways step
            // of 3 on a vertical view moves the content 3 * 60 = 180 units vertically at the
            // default sensitivity.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        // OnDrag derives its position from the drag's start and would overwrite a wheel step, so
        // the wheel is ignored meanwhile.
        if (_dragging) return;
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Only clamped movement is limited here; an elastic overshoot is left for LateUpdate to
        // spring back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        _scrolling = true;
        SetContentAnchoredPosition(position);
    }

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        float dt = Time.unscaledDeltaTime;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        // A zero time step is skipped, as it would move nothing.
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0f)
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? _velocity.X : _velocity.Y;
                float pos = axis == 0 ? position.X : position.Y;
                // Each axis chooses for itself, so one can spring back while the other still
                // glides.
                if (movementType == MovementType.Elastic && off != 0f)
                {
                    float smooth = elasticity * (_scrolling ? 3f : 1f);
                    // The target is the current position plus the offset, which is where the gap
                    // closes. The lower limit keeps an elasticity of zero from giving a zero
                    // smoothing time.
                    pos = Mathf.SmoothDamp(pos, pos + off, ref vel, MathF.Max(smooth, 1e-4f), dt);
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                }
                else if (inertia)
                {
                    // The power makes the slowdown independent of frame rate: at a rate of 0.135,
                    // a speed of 100 falls to about 36.7 after half a second, in however many
                    // frames. Speeds below 1 are cut to zero so that the glide ends.
                    vel *= MathF.Pow(Mathf.Clamp01(decelerationRate), dt);
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                    pos += vel * dt;
                }
                else vel = 0f;
                if (axis == 0)
                {
                    position.X = pos;
                    _velocity.X = vel;
                }
                else
                {
                    position.Y = pos;
                    _velocity.Y = vel;
                }
            }
            if (movementType == MovementType.Clamped)
            {
                // The glide may have run past an end, so the proposed position is corrected before
                // it is applied.
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0f)
        {
            var newVelocity = (content.anchoredPosition - _prevPosition) / dt;
            // The velocity is smoothed so that one uneven frame does not decide the glide: a frame
            // of 0.02 s contributes a fifth, and from 0.1 s on the new sample replaces the old
            // value.
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        _prevPosition = content.anchoredPosition;
        _scrolling = false;
    }

    void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        var current = content.anchoredPosition;
        // A locked axis keeps its current coordinate whatever the caller worked out, so callers
        // need not filter it.
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        // The event is raised only for a real change of position.
        if (position == current) return;
        content.anchoredPosition = position;
        UpdateBounds();
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>
    /// Turns an overshoot into a visible stretch with the same sign. It grows ever more slowly and
    /// stays below the view size; an empty view gives 0, avoiding a division by zero.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>Content and view rectangles in the view's local space; a content smaller than the view is treated as the view's size.</summary>
    void UpdateBounds()
    {
        var view = ViewRect;
        var vr = view.rect;
        _viewMin = vr.min;
        _viewMax = vr.max;
        if (content is null)
        {
            _contentMin = _viewMin;
            _contentMax = _viewMax;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        // The corners come in world space and are brought into the view's space. If the view's
        // matrix has no inverse, they are used as they are.
        var inv = Matrix4x4.Invert(view.localToWorldMatrix, out var m) ? m : Matrix4x4.Identity;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], inv);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var viewSize = _viewMax - _viewMin;
        var pivot = content.pivot;
        // A short content is padded to the view's size, shared out by its pivot. With a content of
        // 60 in a view of 100, a pivot of 0 puts all 40 on the right, while 0.5 puts 20 on each
        // side, so the content comes to rest at the side its pivot names.
        if (size.X < viewSize.X)
        {
            float excess = viewSize.X - size.X;
            min.X -= excess * pivot.X;
            max.X += excess * (1f - pivot.X);
        }
        if (size.Y < viewSize.Y)
        {
            float excess = viewSize.Y - size.Y;
            min.Y -= excess * pivot.Y;
            max.Y += excess * (1f - pivot.Y);
        }
        _contentMin = min;
        _contentMax = max;
    }

    Vector2 CalculateOffset(Vector2 delta)
    {
        // Returns the correction that closes a gap after a move by delta, or zero on a locked
        // axis. With a view from 0 to 100 and a content from 0 to 300, a delta of 30 opens a gap
        // at the left and gives -30. UpdateBounds makes the content at least as large as the view,
        // so opposite edges do not both show a gap.
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = _contentMin + delta;
        var max = _contentMax + delta;
        if (horizontal)
        {
            if (min.X > _viewMin.X) offset.X = _viewMin.X - min.X;
            else if (max.X < _viewMax.X) offset.X = _viewMax.X - max.X;
        }
        if (vertical)
        {
            if (max.Y < _viewMax.Y) offset.Y = _viewMax.Y - max.Y;
            else if (min.Y > _viewMin.Y) offset.Y = _viewMin.Y - min.Y;
        }
        return offset;
    }

    /// <summary>Scroll position per axis: 0 = left/bottom end, 1 = right/top end.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(value, 1);
    }

    float Normalized(int axis)
    {
        UpdateBounds();
        float cMin = axis == 0 ? _contentMin.X : _contentMin.Y, cMax = axis == 0 ? _contentMax.X : _contentMax.Y;
        float vMin = axis == 0 ? _viewMin.X : _viewMin.Y, vMax = axis == 0 ? _viewMax.X : _viewMax.Y;
        // The hidden length is what can be scrolled. With a view from 0 to 100 and a content from
        // -50 to 250 it is 200, and the result is 50 / 200 = 0.25. With nothing hidden, the result
        // is just 0 or 1.
        float hidden = (cMax - cMin) - (vMax - vMin);
        if (hidden <= 1e-4f) return vMin > cMin ? 1f : 0f;
        return (vMin - cMin) / hidden;
    }

    void SetNormalized(float value, int axis)
    {
        if (content is null || !float.IsFinite(value)) return;
        UpdateBounds();
        float cMin = axis == 0 ? _contentMin.X : _contentMin.Y, cMax = axis == 0 ? _contentMax.X : _contentMax.Y;
        float vMin = axis == 0 ? _viewMin.X : _viewMin.Y, vMax = axis == 0 ? _viewMax.X : _viewMax.Y;
        float hidden = (cMax - cMin) - (vMax - vMin);
        // Inverse of Normalized: with 200 hidden and a view starting at 0, a value of 0.25 puts
        // the content's lower edge at -50. Values outside 0 to 1 are not limited here.
        float targetMin = vMin - value * hidden;
        var pos = content.anchoredPosition;
        if (axis == 0) pos.X += targetMin - cMin;
        else pos.Y += targetMin - cMin;
        // Moves under 0.01 are dropped, and then the velocity is kept as well. A real move ends
        // the glide and does not raise onValueChanged.
        if (MathF.Abs((axis == 0 ? pos.X - content.anchoredPosition.X : pos.Y - content.anchoredPosition.Y)) < 0.01f) return;
        content.anchoredPosition = pos;
        _velocity = Vector2.Zero;
        UpdateBounds();
    }
}
