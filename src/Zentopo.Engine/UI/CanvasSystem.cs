/*
 * Lays out the interface canvases, lists their graphics for drawing and turns mouse and touch
 * input into handler calls. At frame start the layout runs before pointer routing, so hit tests
 * use rectangles that fit the current screen; at frame end selectables refresh and the layout runs
 * again. One sorted canvas list serves both directions: drawing walks it forwards with parents
 * before children, and hit testing walks it backwards with children first, so the element drawn
 * last is hit first. Each finger id has its own event data, which passes through Press, Move and
 * Release in that order, while a separate record follows the hovering mouse. Handlers are looked
 * up from the hit object towards the root.
 */
using System.Numerics;

namespace Zentopo.Engine.UI;

/// <summary>One graphic to draw, in order, with its opacity from canvas groups and its clip rectangle.</summary>
public struct CanvasDrawItem
{
    public Graphic graphic;
    /// <summary>
    /// The root canvas whose walk found the graphic, even when the graphic sits below a nested
    /// canvas.
    /// </summary>
    public Canvas canvas;

    /// <summary>Product of the canvas groups above it (the graphic's own colour alpha not included).</summary>
    public float groupAlpha;

    /// <summary>Screen-space clip (y up) from the masks above it, when <see cref="clipped"/>.</summary>
    public Rect clip;
    /// <summary>
    /// When false, the clip rectangle is only its default value and must not be applied. When true,
    /// a clip of zero size means that nothing of the graphic shows.
    /// </summary>
    public bool clipped;
}

/// <summary>
/// The interface canvas of an engine: lays out every canvas (scaled from its reference resolution),
/// routes the pointer and touches to the top-most element that blocks raycasts, and answers the
/// pointer-over-interface test. Pointer events run at frame start, before Update.
/// </summary>
public sealed class CanvasSystem : EngineSystem
{
    /// <summary>
    /// Finger ids 0 to 3 are routed; touches with any other id are skipped in ProcessPointers.
    /// </summary>
    const int MaxPointers = 4;

    /// <summary>
    /// Must stay sorted by Compare, because drawing and hit testing both take their order from it.
    /// Changing a sorting order or adding a canvas therefore needs SortCanvases.
    /// </summary>
    readonly List<Canvas> _canvases = new();
    readonly List<Selectable> _selectables = new();
    /// <summary>
    /// Indexed by finger id and reused from one press to the next, so click timing can carry over
    /// between presses.
    /// </summary>
    readonly PointerEventData[] _pointers = new PointerEventData[MaxPointers];
    /// <summary>
    /// True from Press until Release for that finger. Moves and ends arriving while it is false are
    /// ignored.
    /// </summary>
    readonly bool[] _pointerDown = new bool[MaxPointers];
    /// <summary>
    /// Kept apart from the finger slots: it carries enter, exit and scroll events, while presses
    /// and drags go through the finger slots.
    /// </summary>
    readonly PointerEventData _hover = new() { pointerId = -1 };
    /// <summary>
    /// Only counts up, so a canvas that is disabled and enabled again goes behind none of its
    /// equals: it is drawn after those with the same sorting order.
    /// </summary>
    int _registrations;
    IFontMetrics _metrics = FallbackFontMetrics.Instance;

    public CanvasSystem()
    {
        for (int i = 0; i < MaxPointers; i++) _pointers[i] = new PointerEventData { pointerId = i };
    }

    /// <summary>The interface system of an engine, made on first use.</summary>
    public static CanvasSystem Get(GameEngine engine) => engine.GetOrAddSystem(static () => new CanvasSystem());

    public override int Order => -100;

    /// <summary>Glyph measures for text layout; the platform sets the real faces' measures.</summary>
    public IFontMetrics fontMetrics
    {
        get => _metrics;
        set => _metrics = value ?? FallbackFontMetrics.Instance;
    }

    /// <summary>Screen pixels a pointer must move before a drag begins.</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>Seconds within which a second click on the same object counts as a double click.</summary>
    public float doubleClickTime { get; set; } = 0.3f;

    /// <summary>Enabled canvases, in draw order (sorting order, then the order they were enabled in).</summary>
    public IReadOnlyList<Canvas> canvases => _canvases;

    /// <summary>The element the hovering mouse is over.</summary>
    public GameObject? hoveredObject => _hover.pointerEnter;

    // ------------------------------------------------------------ canvases

    internal void Register(Canvas c)
    {
        // A second entry would make the canvas be laid out, drawn and hit tested twice.
        if (_canvases.Contains(c)) return;
        c._registrationOrder = ++_registrations;
        _canvases.Add(c);
        SortCanvases();
    }

    /// <summary>
    /// Removing an entry leaves the others in their order, so no sort is needed.
    /// </summary>
    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void AddSelectable(Selectable s)
    {
        // A duplicate would be refreshed twice per frame and advance its visual by double the
        // elapsed time.
        if (!_selectables.Contains(s)) _selectables.Add(s);
    }

    internal void RemoveSelectable(Selectable s) => _selectables.Remove(s);

    internal void SortCanvases()
    {
        // Insertion sort: stable, no allocation, the list is short.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var x = _canvases[i];
            int j = i - 1;
            // Shifts only entries that are strictly greater. With sorting orders 0, 5 and then 3,
            // the 5 moves one place right and the 3 lands between them.
            while (j >= 0 && Compare(_canvases[j], x) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = x;
        }
    }

    static int Compare(Canvas a, Canvas b)
    {
        int c = a.sortingOrder.CompareTo(b.sortingOrder);
        // Registration numbers break ties. Of two canvases with sorting order 0 registered as 1
        // and 4, number 1 is drawn first and number 4 lies on top.
        return c != 0 ? c : a._registrationOrder.CompareTo(b._registrationOrder);
    }

    // ------------------------------------------------------------ frame hooks

    protected internal override void OnFrameStart()
    {
        // Must come before the pointers: a raycast against last frame's rectangles could hit the
        // wrong element after a resize or a move.
        UpdateLayout();
        ProcessPointers();
    }

    protected internal override void OnFrameEnd()
    {
        // Unscaled time keeps visual transitions running while the game's time scale is zero.
        float dt = Engine.Time.unscaledDeltaTime;
        for (int i = 0; i < _selectables.Count; i++)
        {
            var sel = _selectables[i];
            // Caught per selectable, so one failure neither stops the others nor skips the layout
            // below.
            try
            {
                sel.RefreshVisual(dt, false);
            }
            catch (Exception e)
            {
                Engine.Log.LogError($"{sel.GetType().Name} on '{sel.name}' failed to refresh: {e}");
            }
        }
        // Takes in changes made since frame start, including those from the refresh just done.
        UpdateLayout();
    }

    protected internal override void OnDestroying(EngineObject target)
    {
        if (target is not GameObject go) return;
        // Drops references to the dying object so that later moves and releases send it no events.
        // The down flag is left alone, so the finger is still followed until it lifts.
        foreach (var p in _pointers) Forget(p, go);
        Forget(_hover, go);
    }

    static void Forget(PointerEventData p, GameObject go)
    {
        if (ReferenceEquals(p.pointerPress, go)) p.pointerPress = null;
        if (ReferenceEquals(p.rawPointerPress, go)) p.rawPointerPress = null;
        if (ReferenceEquals(p.pointerDrag, go)) p.pointerDrag = null;
        if (ReferenceEquals(p.pointerEnter, go)) p.pointerEnter = null;
    }

    // ------------------------------------------------------------ layout

    /// <summary>Lays out every canvas: root size and scale from the screen, then rectangles, fitters and layout groups.</summary>
    public void UpdateLayout()
    {
        for (int i = 0; i < _canvases.Count; i++) LayoutCanvas(_canvases[i]);
    }

    /// <summary>
    /// Also called when a canvas is enabled, so its rectangles are valid before the next frame
    /// start.
    /// </summary>
    internal void LayoutCanvas(Canvas c)
    {
        if (!c.IsAttached || c.IsDestroyed) return;
        var rt = c.rectTransform;
        float w = Engine.Screen.width, h = Engine.Screen.height;
        var scaler = c.GetComponent<CanvasScaler>();
        float s = scaler is not null && scaler.enabled ? scaler.ComputeScale(w, h) : 1f;
        // The negated test also catches NaN, which fails every comparison. A bad scale becomes 1,
        // so the divisions below stay finite.
        if (!(s > 0f) || !float.IsFinite(s)) s = 1f;
        c.scaleFactor = s;
        // Only a root is fitted to the screen. A nested canvas keeps the rectangle its parents
        // give it, but still receives a scale factor and has its subtree laid out.
        if (c.isRootCanvas)
        {
            // Size in canvas units. On a 540 by 960 screen with a 1080 by 1920 reference, the
            // scale is 0.5 and the canvas measures 1080 by 1920 units.
            var size = new Vector2(w / s, h / s);
            // Here and below, a property is written only when it differs, so an unchanged canvas
            // causes no transform writes.
            if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
            if (rt.sizeDelta != size) rt.sizeDelta = size;
            var centre = new Vector3(w / 2f, h / 2f, 0f);
            if (rt.position != centre) rt.position = centre;
            if (rt.rotation != Quaternion.Identity) rt.rotation = Quaternion.Identity;
            var ps = rt.parent?.lossyScale ?? Vector3.One;
            // Divides out the parent's scale so the canvas ends up at scale s on screen. With s at
            // 0.5 under a parent scaled by 2, the local scale is 0.25.
            var ls = new Vector3(s / NonZero(ps.X), s / NonZero(ps.Y), 1f / NonZero(ps.Z));
            if (rt.localScale != ls) rt.localScale = ls;
        }
        LayoutNode(rt);
    }

    /// <summary>
    /// A collapsed parent axis counts as 1, which avoids an infinite local scale.
    /// </summary>
    static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;

    /// <summary>
    /// Works from the top down, because a child's rectangle depends on its parent's. The walk ends
    /// at a child without a RectTransform, so rectangles below such a child are not reached.
    /// Inactive objects are laid out too.
    /// </summary>
    void LayoutNode(RectTransform rt)
    {
        rt.RefreshSelf();
        var go = rt.gameObject;
        var fitter = go.GetComponent<ContentSizeFitter>();
        // The fitter runs before the group, so the group arranges children inside the fitted size.
        if (fitter is not null && fitter.enabled) fitter.Fit(rt);
        var group = go.GetComponent<LayoutGroup>();
        if (group is not null && group.enabled) group.Arrange(rt);
        for (int i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform child) LayoutNode(child);
    }

    // ------------------------------------------------------------ draw list

    /// <summary>Fills <paramref name="items"/> with every visible graphic in draw order (back to front).</summary>
    public void BuildDrawList(List<CanvasDrawItem> items)
    {
        items.Clear();
        foreach (var c in _canvases)
        {
            // A nested canvas is reached through its root's walk; starting from it as well would
            // list its graphics twice. Its own sorting order therefore has no effect on drawing.
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            CollectDraw(c, c.rectTransform, 1f, default, false, items);
        }
    }

    /// <summary>
    /// Alpha and clip are passed by value, so what a group or mask changes reaches its own object
    /// and subtree but not its siblings.
    /// </summary>
    static void CollectDraw(Canvas canvas, RectTransform rt, float alpha, Rect clip, bool clipped, List<CanvasDrawItem> items)
    {
        var go = rt.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go.Components;
        // Groups and masks are read in a first pass, so they apply to the graphic on the same
        // object whatever the component order. A group of 0.5 inside another of 0.5 gives 0.25, or
        // 0.5 when it ignores its parents.
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.enabled:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case RectMask2D m when m.enabled:
                    var r = rt.GetWorldRect();
                    // Nested masks narrow each other; the first one on the path is taken as it is.
                    clip = clipped ? Intersect(clip, r) : r;
                    clipped = true;
                    break;
            }
        }
        if (alpha <= 0f) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.enabled)
            {
                // Added before the children are visited, which puts a parent behind them. The loop
                // stops here, so an object contributes one graphic at most.
                items.Add(new CanvasDrawItem { graphic = gr, canvas = canvas, groupAlpha = alpha, clip = clip, clipped = clipped });
                break;
            }
        }
        for (int i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform child) CollectDraw(canvas, child, alpha, clip, clipped, items);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        // Rectangles that do not meet give zero size, not a negative one: spans 0 to 50 and 80 to
        // 120 give a start of 80 and a width of 0.
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    // ------------------------------------------------------------ raycasts

    /// <summary>The top-most element at a screen point (y up) that blocks raycasts.</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        // Backwards, so the canvas drawn on top is asked first.
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            var g = HitNode(c.rectTransform, screenPoint, 1f, true);
            if (g is not null) return new RaycastResult { gameObject = g.gameObject, graphic = g, screenPosition = screenPoint };
        }
        // A miss carries the position only, and callers recognise it by the null object.
        return new RaycastResult { screenPosition = screenPoint };
    }

    /// <summary>
    /// Mirrors CollectDraw in reverse: last child first and the object's own graphic last, because
    /// children are drawn over their parent. Null tells the caller to try the next sibling behind,
    /// then the parent itself.
    /// </summary>
    static Graphic? HitNode(RectTransform rt, Vector2 p, float alpha, bool blocks)
    {
        var go = rt.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.enabled:
                    if (g.ignoreParentGroups)
                    {
                        alpha = g.alpha;
                        blocks = g.blocksRaycasts;
                    }
                    else
                    {
                        alpha *= g.alpha;
                        blocks &= g.blocksRaycasts;
                    }
                    break;
                case RectMask2D m when m.enabled:
                    // Outside the mask nothing in this subtree is drawn, so neither the children
                    // nor the object's own graphic may be hit.
                    if (!rt.ContainsScreenPoint(p)) return null;
                    break;
            }
        }
        // A subtree that does not block, or that cannot be seen, lets the pointer through.
        if (!blocks || alpha <= 0f) return null;
        for (int i = rt.childCount - 1; i >= 0; i--)
        {
            if (rt.GetChild(i) is not RectTransform child) continue;
            var hit = HitNode(child, p, alpha, blocks);
            if (hit is not null) return hit;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.isActiveAndEnabled && gr.raycastTarget && rt.ContainsScreenPoint(p) && gr.IsRaycastLocationValid(p))
                return gr;
        }
        return null;
    }

    /// <summary>Whether the hovering mouse (the primary pointer) is over an element that blocks raycasts.</summary>
    public bool IsPointerOverGameObject()
    {
        var input = Engine.Input;
        if (!input.mousePresent) return false;
        return Raycast(input.mousePosition2).isValid;
    }

    /// <summary>Whether the touch with this finger id (this frame) is over an element that blocks raycasts.</summary>
    public bool IsPointerOverGameObject(int fingerId)
    {
        // A negative id stands for the mouse, in line with the id of the hover record.
        if (fingerId < 0) return IsPointerOverGameObject();
        var input = Engine.Input;
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            // Matched by id, since the position in the touch list need not equal the finger id. A
            // finger that is not in this frame's list gives false.
            if (t.fingerId == fingerId) return Raycast(t.position).isValid;
        }
        return false;
    }

    // ------------------------------------------------------------ pointer routing

    void ProcessPointers()
    {
        var input = Engine.Input;
        if (input.mousePresent) ProcessHover(input.mousePosition2, input.mouseScrollDelta);
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            // The unsigned cast turns a negative id into a huge number, so one comparison rejects
            // both -1 and 4.
            if ((uint)t.fingerId >= MaxPointers) continue;
            var p = _pointers[t.fingerId];
            switch (t.phase)
            {
                case TouchPhase.Began:
                    // A new touch on a finger still marked as down first ends the old press, so
                    // its handler gets the matching pointer-up.
                    if (_pointerDown[t.fingerId]) Release(p, t.fingerId);
                    Press(p, t.position, t.fingerId);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (_pointerDown[t.fingerId]) Move(p, t.position);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (!_pointerDown[t.fingerId]) break;
                    // Brings the raycast to the final position before Release reads it, and
                    // delivers the last stretch of a drag.
                    Move(p, t.position);
                    Release(p, t.fingerId);
                    break;
            }
        }
    }

    void ProcessHover(Vector2 pos, Vector2 scroll)
    {
        // Must be taken before the position is overwritten.
        _hover.delta = pos - _hover.position;
        _hover.position = pos;
        var hit = Raycast(pos);
        _hover.pointerCurrentRaycast = hit;
        var now = hit.gameObject;
        var old = _hover.pointerEnter;
        if (!ReferenceEquals(now, old))
        {
            // Exit the objects no longer under the pointer, enter the new ones (up to the common ancestor).
            for (var t = old?.transform; t is not null; t = t.parent)
            {
                // Stops at the first parent shared with the new object. Moving from one button to
                // its neighbour in a panel exits the first button, and the panel gets neither exit
                // nor enter.
                if (now is not null && now.transform.IsChildOf(t)) break;
                ExecuteOn<IPointerExitHandler>(t.gameObject, _hover, static (h, d) => h.OnPointerExit(d));
            }
            // Set between the two loops: exit handlers still see the old object, enter handlers
            // see the new one.
            _hover.pointerEnter = now;
            for (var t = now?.transform; t is not null; t = t.parent)
            {
                // Without a usable old object there is no shared parent, so the new object and its
                // parents up to the root are all offered the enter event.
                if (old is not null && old.transform.IsChildOf(t) && old) break;
                ExecuteOn<IPointerEnterHandler>(t.gameObject, _hover, static (h, d) => h.OnPointerEnter(d));
            }
        }
        if (scroll != Vector2.Zero && now is not null)
        {
            _hover.scrollDelta = scroll;
            ExecuteHierarchy<IScrollHandler>(now, _hover, static (h, d) => h.OnScroll(d));
            // Cleared after the call so that later hover events do not carry an old scroll amount.
            _hover.scrollDelta = Vector2.Zero;
        }
    }

    void Press(PointerEventData p, Vector2 pos, int id)
    {
        _pointerDown[id] = true;
        p.ResetPress();
        p.button = id == 1 ? PointerButton.Middle : PointerButton.Left;
        p.position = pos;
        p.pressPosition = pos;
        p.eligibleForClick = true;
        var hit = Raycast(pos);
        p.pointerCurrentRaycast = hit;
        p.pointerPressRaycast = hit;
        var target = hit.gameObject;
        // The finger stays marked as down after a press on empty space, so its moves still update
        // the position.
        if (target is null) return;

        var press = ExecuteHierarchy<IPointerDownHandler>(target, p, static (h, d) => h.OnPointerDown(d));
        // An object that handles only clicks must still become the press target, or Release would
        // never click it. For a label inside such a button, the raycast hits the label and the
        // press goes to the button.
        press ??= GetEventHandler<IPointerClickHandler>(target);
        float now = Engine.Time.unscaledTime;
        if (press is not null && ReferenceEquals(press, p.rawPointerPress) && now - p.clickTime < doubleClickTime) p.clickCount++;
        else p.clickCount = 1;
        p.clickTime = now;
        p.pointerPress = press;
        p.rawPointerPress = target;
        // Looked up separately from the press, so the two can differ: a button may take the press
        // while the scroll view around it takes the drag.
        p.pointerDrag = GetEventHandler<IDragHandler>(target);
        if (p.pointerDrag is not null) ExecuteOn<IInitializePotentialDragHandler>(p.pointerDrag, p, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    void Move(PointerEventData p, Vector2 pos)
    {
        p.delta = pos - p.position;
        p.position = pos;
        p.pointerCurrentRaycast = Raycast(pos);
        if (p.pointerDrag is null) return;
        // Compares squares to avoid a root. With a threshold of 10, a move of 6 and 8 pixels gives
        // 100 against 100 and starts the drag. Distance is measured from the press point, so slow
        // moves add up.
        if (!p.dragging && (!p.useDragThreshold || (pos - p.pressPosition).LengthSquared() >= dragThreshold * dragThreshold))
        {
            ExecuteOn<IBeginDragHandler>(p.pointerDrag, p, static (h, d) => h.OnBeginDrag(d));
            p.dragging = true;
        }
        // Tested again because the begin handler may have destroyed the drag object, which clears
        // the reference through OnDestroying.
        if (!p.dragging || p.pointerDrag is null) return;
        if (p.pointerPress is not null && !ReferenceEquals(p.pointerPress, p.pointerDrag))
        {
            // A drag taken by something else (a scroll view under a button) cancels the press.
            ExecuteOn<IPointerUpHandler>(p.pointerPress, p, static (h, d) => h.OnPointerUp(d));
            // Together with the cleared press target, this keeps Release from sending a click or a
            // second pointer-up.
            p.eligibleForClick = false;
            p.pointerPress = null;
            p.rawPointerPress = null;
        }
        // A finger that rests sends no drag events, although the drag remains active.
        if (p.delta != Vector2.Zero && p.pointerDrag is not null) ExecuteOn<IDragHandler>(p.pointerDrag, p, static (h, d) => h.OnDrag(d));
    }

    void Release(PointerEventData p, int id)
    {
        _pointerDown[id] = false;
        var target = p.pointerCurrentRaycast.gameObject;
        if (p.pointerPress is not null) ExecuteOn<IPointerUpHandler>(p.pointerPress, p, static (h, d) => h.OnPointerUp(d));
        var click = target is null ? null : GetEventHandler<IPointerClickHandler>(target);
        // A click needs press and release to resolve to the same click handler. Pressing one
        // button and lifting over another gives no click, while lifting over a different child of
        // the same button still does.
        if (p.pointerPress is not null && p.eligibleForClick && ReferenceEquals(click, p.pointerPress))
            ExecuteOn<IPointerClickHandler>(p.pointerPress, p, static (h, d) => h.OnPointerClick(d));
        // The drop comes before the end of the drag, so the receiver runs while the drag data is
        // still in place.
        if (p.dragging && target is not null) ExecuteHierarchy<IDropHandler>(target, p, static (h, d) => h.OnDrop(d));
        if (p.dragging && p.pointerDrag is not null) ExecuteOn<IEndDragHandler>(p.pointerDrag, p, static (h, d) => h.OnEndDrag(d));
        var raw = p.rawPointerPress;
        p.ResetPress();
        p.rawPointerPress = raw; // kept for double-click counting
    }

    // ------------------------------------------------------------ executing handlers

    /// <summary>The first object from <paramref name="go"/> up its parents with an enabled handler of the type.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.transform; t is not null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    static bool HasHandler<T>(GameObject go) where T : class
    {
        // An inactive object counts as having no handler, and the search goes on with its parent.
        if (!go || !go.activeInHierarchy) return false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>
    /// Only the nearest object with a handler is called; its parents are not. That object is
    /// returned even when its handler threw, and Press then uses it as the press target.
    /// </summary>
    GameObject? ExecuteHierarchy<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(go);
        if (target is null) return null;
        ExecuteOn(target, data, call);
        return target;
    }

    /// <summary>Calls every enabled handler of the type on one object; a failing handler is logged.</summary>
    bool ExecuteOn<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        // Checked at call time, because a stored press or drag target may have been deactivated
        // since it was chosen.
        if (!go || !go.activeInHierarchy) return false;
        bool any = false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].isActiveAndEnabled) continue;
            // Set before the call, so a handler that throws still counts as found.
            any = true;
            try
            {
                call(h, data);
            }
            catch (Exception e)
            {
                Engine.Log.LogError($"{comps[i].GetType().Name} on '{go.name}' failed handling {typeof(T).Name}: {e}");
            }
            if (comps.Count <= i) break;
        }
        return any;
    }
}

/// <summary>The pointer-over-interface test from any component.</summary>
public static class PointerOverExtensions
{
    /// <summary>Whether the hovering mouse (the primary pointer) is over an interface element that blocks raycasts.</summary>
    public static bool IsPointerOverGameObject(this Component component) => CanvasSystem.Get(component.engine).IsPointerOverGameObject();

    /// <summary>Whether the touch with this finger id is over an interface element that blocks raycasts.</summary>
    public static bool IsPointerOverGameObject(this Component component, int fingerId) => CanvasSystem.Get(component.engine).IsPointerOverGameObject(fingerId);
}
