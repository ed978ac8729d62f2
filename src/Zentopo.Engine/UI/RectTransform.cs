using System.Numerics;

namespace Zentopo.Engine.UI;

/// <summary>
/// A transform laid out as a rectangle inside its parent's rectangle: anchors (fractions of the
/// parent), a pivot (fraction of its own rectangle), an anchored position (pivot relative to the
/// anchor reference point) and a size delta (size beyond the anchors' span). Its local position is
/// kept in step with these, so world positions, scale and rotation work as for any transform;
/// writing the local or world position moves the anchored position with it. Sibling order is
/// draw order: later children are drawn on top.
/// </summary>
public class RectTransform : Transform
{
    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _sizeDelta = new(100f, 100f);

    // Derived: the rectangle's size and the anchor reference point in the parent's local space.
    Vector2 _size = new(100f, 100f);
    Vector2 _ref;

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set
        {
            if (!Finite(value) || value == _anchorMin) return;
            _anchorMin = value;
            Relayout();
        }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set
        {
            if (!Finite(value) || value == _anchorMax) return;
            _anchorMax = value;
            Relayout();
        }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set
        {
            if (!Finite(value) || value == _pivot) return;
            _pivot = value;
            Relayout(true);
        }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (!Finite(value) || value == _sizeDelta) return;
            _sizeDelta = value;
            Relayout();
        }
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            var lp = localPosition;
            return new Vector2(lp.X, lp.Y) - _ref;
        }
        set
        {
            if (!Finite(value)) return;
            var lp = localPosition;
            var want = _ref + value;
            if (want.X == lp.X && want.Y == lp.Y) return;
            localPosition = new Vector3(want, lp.Z);
        }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - offsetMin;
            var delta = _sizeDelta - offset;
            var pos = anchoredPosition + offset * (Vector2.One - _pivot);
            sizeDelta = delta;
            anchoredPosition = pos;
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - offsetMax;
            var delta = _sizeDelta + offset;
            var pos = anchoredPosition + offset * _pivot;
            sizeDelta = delta;
            anchoredPosition = pos;
        }
    }

    /// <summary>The rectangle in local space (the pivot at the origin).</summary>
    public Rect rect => new(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);

    /// <summary>The parent's rectangle size this one was laid out in (its own size delta at the root).</summary>
    Vector2 ParentSize() => parent is RectTransform p ? p._size : Vector2.Zero;

    /// <summary>Sets the size along one axis, keeping the anchors (size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var ps = ParentSize();
        var d = _sizeDelta;
        if (axis == Axis.Horizontal) d.X = size - ps.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - ps.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = d;
    }

    /// <summary>Anchors to the whole parent with no offsets.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        Relayout();
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>The four corners in world space (for the screen canvas: screen pixels), counter-clockwise from lower-left.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners.", nameof(corners));
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
    }

    /// <summary>The world-space bounding rectangle of the corners (screen pixels on the screen canvas).</summary>
    public Rect GetWorldRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>A screen point (y up) in this rectangle's local space; false when the plane is edge-on.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix4x4.Invert(localToWorldMatrix, out var inv))
        {
            local = default;
            return false;
        }
        var p = Vector3.Transform(new Vector3(screen, 0f), inv);
        local = new Vector2(p.X, p.Y);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    /// <summary>Whether a screen point lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var l) && rect.Contains(l);

    // ------------------------------------------------------------ layout

    /// <summary>Recomputes size and anchor reference from the parent, keeping the anchored position; cascades to children.</summary>
    internal void Relayout(bool force = false)
    {
        if (!RefreshSelf() && !force) return;
        for (int i = 0; i < childCount; i++)
            if (GetChild(i) is RectTransform c) c.Relayout();
    }

    /// <summary>Updates this rectangle only; true when its size changed (children need a pass).</summary>
    internal bool RefreshSelf()
    {
        var ps = ParentSize();
        var size = ps * (_anchorMax - _anchorMin) + _sizeDelta;
        var reference = parent is RectTransform p ? AnchorReference(p, size) : Vector2.Zero;
        if (reference != _ref)
        {
            var lp = localPosition;
            var anchored = new Vector2(lp.X, lp.Y) - _ref;
            _ref = reference;
            var want = reference + anchored;
            localPosition = new Vector3(want, lp.Z);
        }
        bool changed = size != _size;
        _size = size;
        return changed;
    }

    Vector2 AnchorReference(RectTransform p, Vector2 size)
    {
        _ = size;
        var ps = p._size;
        var parentMin = -p._pivot * ps;
        var anchorPoint = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return parentMin + ps * anchorPoint;
    }

    /// <summary>Sets the whole layout at once (used by layout groups and builders).</summary>
    public void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        bool pivotChanged = _pivot != pivot;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        Relayout(pivotChanged);
        this.anchoredPosition = anchoredPosition;
    }

    protected override void OnParentChanged(bool worldPositionStays)
    {
        var lp = localPosition;
        var anchored = new Vector2(lp.X, lp.Y) - _ref;
        var size = ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;
        _ref = parent is RectTransform p ? AnchorReference(p, size) : Vector2.Zero;
        // Keeping the world position moved the local one: the anchored position follows it.
        // Keeping the local layout: the anchored position stays and the local position follows.
        if (!worldPositionStays) localPosition = new Vector3(_ref + anchored, lp.Z);
        _size = size;
        for (int i = 0; i < childCount; i++)
            if (GetChild(i) is RectTransform c) c.Relayout();
    }

    protected internal override void CopyTransformValues(Transform source)
    {
        base.CopyTransformValues(source);
        if (source is RectTransform r)
        {
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _pivot = r._pivot;
            _sizeDelta = r._sizeDelta;
            _size = r._size;
            _ref = r._ref;
        }
        else
        {
            // A plain transform becoming a rectangle: its local position is its anchored position.
            _ref = Vector2.Zero;
            _size = _sizeDelta;
        }
    }

    static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
