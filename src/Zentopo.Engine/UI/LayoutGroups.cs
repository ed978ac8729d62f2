/*
 * Arranges UI children in a column, a row or a grid, and can size a rectangle to its content. The
 * groups share one scheme: GetPreferredSize measures the children that count, and Arrange measures
 * again, turns leftover space into a starting offset and hands each child to Place.
 * ContentSizeFitter.Fit uses the same measurement to resize the group's own rectangle, so it has
 * to run before Arrange for the alignment to see the new size. Nothing is cached between calls;
 * results come from the children's current rectangles and the group's settings.
 */
using System.Numerics;

namespace Zentopo.Engine.UI;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public struct RectOffset
{
    public float left, right, top, bottom;

    /// <summary>
    /// Positional calls must keep the order left, right, top, bottom.
    /// </summary>
    public RectOffset(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public readonly float horizontal => left + right;
    public readonly float vertical => top + bottom;
}

/// <summary>
/// Places its active children (in sibling order) inside its rectangle every layout pass. Children
/// are anchored to the group's top-left corner; their sizes come from their own rectangles unless
/// the group controls them.
/// </summary>
public abstract class LayoutGroup : UIBehaviour
{
    public RectOffset padding;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>The size the children need (padding included).</summary>
    public abstract Vector2 GetPreferredSize(RectTransform rt);

    internal abstract void Arrange(RectTransform rt);

    /// <summary>
    /// Children that fail this test take up no slot and no spacing. The casts to RectTransform in
    /// the loops rely on it having passed.
    /// </summary>
    protected static bool Counts(Transform t) => t is RectTransform && t.gameObject.activeSelf;

    protected static int ActiveChildren(RectTransform rt)
    {
        int n = 0;
        for (int i = 0; i < rt.childCount; i++)
            if (Counts(rt.GetChild(i))) n++;
        return n;
    }

    /// <summary>
    /// The fraction of free space put before the content: 0, 0.5 or 1. An alignment value of 5
    /// gives 5 % 3 = 2, so 1 here, and 5 / 3 = 1 (integer division), so 0.5 in AlignY.
    /// </summary>
    protected float AlignX => (int)childAlignment % 3 * 0.5f;
    protected float AlignY => (int)childAlignment / 3 * 0.5f;

    /// <summary>Puts a child with its top-left corner at (x, y) from the group's top-left (y downwards), sized w x h.</summary>
    protected static void Place(RectTransform child, RectTransform group, float x, float y, float w, float h)
    {
        var pv = child.pivot;
        // Both anchors sit on one point, so the size delta is the full size whatever the group's
        // size. The child's anchors, position and size are overwritten; only its pivot survives.
        // With pivot (0.5, 0.5), x 10, y 20, w 100 and h 40, the anchored position is (60, -40),
        // negative because y points up.
        child.SetLayout(new Vector2(0f, 1f), new Vector2(0f, 1f), pv,
            new Vector2(x + pv.X * w, -(y + (1f - pv.Y) * h)), new Vector2(w, h));
        _ = group;
    }
}

/// <summary>Stacks children top to bottom (a vertical list); optionally stretches them to its width.</summary>
public class VerticalLayoutGroup : LayoutGroup
{
    public float spacing;

    /// <summary>Children take the group's inner width.</summary>
    public bool childControlWidth = true;

    public override Vector2 GetPreferredSize(RectTransform rt)
    {
        float h = padding.vertical, w = 0f;
        int n = 0;
        for (int i = 0; i < rt.childCount; i++)
        {
            if (!Counts(rt.GetChild(i))) continue;
            var r = ((RectTransform)rt.GetChild(i)).rect;
            h += r.height;
            // This is the current width, so after a pass with childControlWidth on it is the width
            // that pass assigned.
            w = MathF.Max(w, r.width);
            n++;
        }
        // Gaps lie only between children; without the test an empty group would subtract one.
        // Three children 40 high with spacing 10 and padding 5 + 5 need 120 + 20 + 10 = 150.
        if (n > 1) h += spacing * (n - 1);
        return new Vector2(w + padding.horizontal, h);
    }

    internal override void Arrange(RectTransform rt)
    {
        var size = rt.rect.size;
        float inner = size.X - padding.horizontal;
        float total = GetPreferredSize(rt).Y;
        // The total already includes padding, so the difference is pure free space. Content that
        // is too tall gets no offset: it starts at the top padding and runs past the bottom.
        float y = padding.top + MathF.Max(0f, size.Y - total) * AlignY;
        for (int i = 0; i < rt.childCount; i++)
        {
            if (!Counts(rt.GetChild(i))) continue;
            var c = (RectTransform)rt.GetChild(i);
            var r = c.rect;
            float w = childControlWidth ? inner : r.width;
            // A stretched child leaves no free width, so horizontal alignment matters only when
            // childControlWidth is off.
            float x = padding.left + (inner - w) * AlignX;
            Place(c, rt, x, y, w, r.height);
            y += r.height + spacing;
        }
    }
}

/// <summary>Lines children up left to right; optionally stretches them to its height.</summary>
public class HorizontalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlHeight = true;

    public override Vector2 GetPreferredSize(RectTransform rt)
    {
        float w = padding.horizontal, h = 0f;
        int n = 0;
        for (int i = 0; i < rt.childCount; i++)
        {
            if (!Counts(rt.GetChild(i))) continue;
            var r = ((RectTransform)rt.GetChild(i)).rect;
            w += r.width;
            h = MathF.Max(h, r.height);
            n++;
        }
        if (n > 1) w += spacing * (n - 1);
        return new Vector2(w, h + padding.vertical);
    }

    internal override void Arrange(RectTransform rt)
    {
        var size = rt.rect.size;
        float inner = size.Y - padding.vertical;
        float total = GetPreferredSize(rt).X;
        // The same scheme as the vertical group with the axes swapped: 300 wide with a total of
        // 200, centred, starts 50 beyond the left padding.
        float x = padding.left + MathF.Max(0f, size.X - total) * AlignX;
        for (int i = 0; i < rt.childCount; i++)
        {
            if (!Counts(rt.GetChild(i))) continue;
            var c = (RectTransform)rt.GetChild(i);
            var r = c.rect;
            float h = childControlHeight ? inner : r.height;
            float y = padding.top + (inner - h) * AlignY;
            Place(c, rt, x, y, r.width, h);
            x += r.width + spacing;
        }
    }
}

/// <summary>Rows of equal cells (icon buttons): a fixed column count, or as many as fit the width.</summary>
public class GridLayoutGroup : LayoutGroup
{
    public enum Constraint
    {
        Flexible,
        FixedColumnCount,
    }

    /// <summary>
    /// Replaces each child's own size on both axes.
    /// </summary>
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public Constraint constraint = Constraint.Flexible;
    /// <summary>
    /// Read only with FixedColumnCount; values below 1 act as 1.
    /// </summary>
    public int constraintCount = 2;

    public int GetColumnCount(RectTransform rt)
    {
        if (constraint == Constraint.FixedColumnCount) return Math.Max(1, constraintCount);
        float inner = rt.rect.width - padding.horizontal;
        float step = cellSize.X + spacing.X;
        // N cells have N - 1 gaps, so one spacing is added to the width before dividing: cells of
        // 100 with spacing 10 in 320 give 330 / 110 = 3. The 0.001 keeps an exact fit from losing
        // a column to rounding. The result is at least 1, since callers divide by it.
        return step <= 0f ? 1 : Math.Max(1, (int)MathF.Floor((inner + spacing.X + 0.001f) / step));
    }

    public override Vector2 GetPreferredSize(RectTransform rt)
    {
        int n = ActiveChildren(rt);
        int cols = GetColumnCount(rt);
        // Rounds up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        // Fewer children than columns make the block narrower, so no empty columns are measured or
        // aligned.
        int usedCols = Math.Min(cols, n);
        float w = padding.horizontal + usedCols * cellSize.X + Math.Max(0, usedCols - 1) * spacing.X;
        float h = padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        return new Vector2(w, h);
    }

    internal override void Arrange(RectTransform rt)
    {
        int n = ActiveChildren(rt);
        if (n == 0) return;
        int cols = GetColumnCount(rt);
        int usedCols = Math.Min(cols, n);
        var size = rt.rect.size;
        var pref = GetPreferredSize(rt);
        float blockW = usedCols * cellSize.X + Math.Max(0, usedCols - 1) * spacing.X;
        // The block width excludes padding, which is therefore subtracted here; pref.Y below
        // already contains it.
        float x0 = padding.left + MathF.Max(0f, size.X - padding.horizontal - blockW) * AlignX;
        float y0 = padding.top + MathF.Max(0f, size.Y - pref.Y) * AlignY;
        int k = 0;
        for (int i = 0; i < rt.childCount; i++)
        {
            if (!Counts(rt.GetChild(i))) continue;
            var c = (RectTransform)rt.GetChild(i);
            // Counting only placed children keeps hidden ones from leaving holes. With 3 columns,
            // k = 4 lands in column 1 of row 1.
            int col = k % cols, row = k / cols;
            Place(c, rt, x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
            k++;
        }
    }
}

/// <summary>Sizes its rectangle to what its layout group (or its text) needs, per axis.</summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    public enum FitMode
    {
        Unconstrained,
        PreferredSize,
    }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    /// <summary>
    /// Expects the rectangle of this same object, because the group or text is looked up here while
    /// rt is what gets measured and resized.
    /// </summary>
    internal void Fit(RectTransform rt)
    {
        if (horizontalFit == FitMode.Unconstrained && verticalFit == FitMode.Unconstrained) return;
        Vector2 pref;
        // An enabled group wins over a text; a disabled one is passed over. Both axes are measured
        // once, before either is resized, so the height belongs to the width at entry.
        if (GetComponent<LayoutGroup>() is { enabled: true } g) pref = g.GetPreferredSize(rt);
        else if (GetComponent<Text>() is { } t) pref = new Vector2(t.preferredWidth, t.preferredHeight);
        else return;
        // The tolerance skips sizes that already match, which avoids needless relayouts of the
        // children from rounding noise.
        if (horizontalFit == FitMode.PreferredSize && MathF.Abs(rt.rect.width - pref.X) > 1e-4f) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, pref.X);
        if (verticalFit == FitMode.PreferredSize && MathF.Abs(rt.rect.height - pref.Y) > 1e-4f) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, pref.Y);
    }
}
