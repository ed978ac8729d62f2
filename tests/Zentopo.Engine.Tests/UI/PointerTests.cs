/*
 * Drives simulated pointer input through the canvas system and checks who receives it: which of
 * two stacked buttons is clicked, when a press counts as a click, what the pointer is over, and
 * how click listeners are bound, switched off, cloned and shielded from each other's exceptions.
 * Tests build their widgets, step once so that layout is current, then move the pointer in screen
 * pixels. On the default 1080 x 1920 screen the scale is 1 and the centre is (540, 960). The two
 * recorder components at the end keep what reached them for the asserts.
 */
using System.Numerics;
using Zentopo.Engine.UI;

namespace Zentopo.Engine.Tests.UI;

public sealed class PointerTests
{
    /// <summary>
    /// Says what lies over the button "under" when the tap comes; each value but None changes one
    /// property of the covering panel, button or canvas.
    /// </summary>
    public enum Cover
    {
        None,
        Visible,
        InvisibleGroup,
        NotBlockingGroup,
        NotInteractableGroup,
        NotRaycastTarget,
        HigherCanvasBelowInHierarchy,
    }

    [Theory]
    [InlineData(Cover.None, "under")]
    [InlineData(Cover.Visible, "over")]
    [InlineData(Cover.InvisibleGroup, "under")]
    [InlineData(Cover.NotBlockingGroup, "under")]
    [InlineData(Cover.NotInteractableGroup, "")]
    [InlineData(Cover.NotRaycastTarget, "under")]
    [InlineData(Cover.HigherCanvasBelowInHierarchy, "over")]
    public void The_top_most_blocking_element_takes_the_click(Cover cover, string expected)
    {
        using var f = new CanvasFixture();
        var clicked = new List<string>();
        var under = UIFactory.CreateButton(f.Root, "under", "", new Vector2(300f, 300f), Color.white, Color.black);
        under.onClick.AddListener(() => clicked.Add("under"));
        if (cover != Cover.None)
        {
            var parent = f.Root;
            if (cover == Cover.HigherCanvasBelowInHierarchy)
            {
                var top = UIFactory.CreateCanvas(f.Engine, "Top", 10);
                parent = top.rectTransform;
                // Last among its siblings, "under" would win by hierarchy order within one canvas;
                // the click must still go to the canvas with order 10.
                under.transform.SetAsLastSibling();
            }
            // The panel has no graphic of its own, so only the button inside it can stop the tap.
            var panel = UIFactory.CreateRect(parent, "panel", new Vector2(400f, 400f));
            var over = UIFactory.CreateButton(panel, "over", "", new Vector2(300f, 300f), Color.white, Color.black);
            over.onClick.AddListener(() => clicked.Add("over"));
            // Stays null for the other covers; the three null-forgiving uses below run just for
            // the values tested here.
            var group = cover is Cover.InvisibleGroup or Cover.NotBlockingGroup or Cover.NotInteractableGroup ? panel.gameObject.AddComponent<CanvasGroup>() : null;
            if (cover == Cover.InvisibleGroup) group!.alpha = 0f;
            if (cover == Cover.NotBlockingGroup) group!.blocksRaycasts = false;
            // A group that isn't interactable still blocks the ray, so neither button is clicked
            // and the expected text is empty.
            if (cover == Cover.NotInteractableGroup) group!.interactable = false;
            if (cover == Cover.NotRaycastTarget) over.targetGraphic!.raycastTarget = false;
        }
        f.Run.Step();
        f.Pointer.Tap(new Vector2(540f, 960f));
        Assert.Equal(expected == "" ? [] : new[] { expected }, clicked);
    }

    [Fact]
    public void A_press_released_elsewhere_does_not_click_and_a_quick_tap_does()
    {
        using var f = new CanvasFixture();
        var (b, clicks) = f.CountingButton("b", Vector2.Zero, new Vector2(200f, 200f));
        f.Run.Step();
        f.Pointer.Down(new Vector2(540f, 960f));
        // The button spans 440..640 by 860..1060, so the release at (900, 300) is well outside it.
        f.Pointer.MoveTo(new Vector2(900f, 300f), 3);
        f.Pointer.Up();
        Assert.Equal(0, clicks());
        f.Pointer.QuickTap(new Vector2(540f, 960f));
        // The count after a quick tap is read one step later, while Tap is checked straight after
        // it returns.
        f.Run.Step();
        Assert.Equal(1, clicks());
        b.interactable = false;
        f.Pointer.Tap(new Vector2(540f, 960f));
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Pointer_over_the_interface_for_the_mouse_and_for_each_finger()
    {
        using var f = new CanvasFixture();
        var img = UIFactory.CreateImage(f.Root, "panel", Color.white, new Vector2(200f, 200f));
        var deco = UIFactory.CreateImage(f.Root, "decor", Color.white, new Vector2(200f, 200f));
        deco.rectTransform.anchoredPosition = new Vector2(0f, 400f);
        deco.raycastTarget = false;
        f.Run.Step();
        var sys = f.System;

        f.Run.Input.Pointer = new Vector2(540f, 960f);
        f.Run.Step();
        // Without an argument the query is about the mouse, which hovers without a press; with an
        // id it is about a finger, which exists only while it is down.
        Assert.True(sys.IsPointerOverGameObject());
        Assert.False(sys.IsPointerOverGameObject(0)); // no finger down yet
        f.Run.Input.Press();
        f.Run.Step();
        Assert.True(sys.IsPointerOverGameObject(0));
        f.Run.Input.Pointer = new Vector2(540f, 1360f); // over the decoration, which lets the pointer through
        f.Run.Step();
        Assert.False(sys.IsPointerOverGameObject());
        // The finger is still held after being pressed on the panel, so the answer follows the
        // current position, not the element first pressed.
        Assert.False(sys.IsPointerOverGameObject(0));
        f.Run.Input.Release();
        f.Run.Step();

        // The second finger (middle button on the desktop) over the panel.
        f.Run.Input.Pointer = new Vector2(540f, 960f);
        // Button 2 is reported as finger 1. Finger 0 stays false, since its button was released
        // and a step has run.
        f.Run.Input.Press(2);
        f.Run.Step();
        Assert.True(sys.IsPointerOverGameObject(1));
        Assert.False(sys.IsPointerOverGameObject(0));
        img.gameObject.SetActive(false);
        // No step runs after the panel is switched off, so the query must notice the inactive
        // object by itself.
        Assert.False(sys.IsPointerOverGameObject(1));
    }

    [Theory]
    [InlineData(-1, new[] { "a", "b", "c" })]
    [InlineData(0, new[] { "b", "c" })]
    [InlineData(1, new[] { "a", "c" })]
    [InlineData(2, new[] { "a", "b" })]
    public void Scene_bound_listeners_switch_off_one_by_one(int off, string[] expected)
    {
        using var f = new CanvasFixture();
        // The button's own click counter is a run-time listener too, but it doesn't write to the
        // log, so it doesn't disturb the expected order.
        var (b, _) = f.CountingButton("b", Vector2.Zero, new Vector2(200f, 200f));
        var log = new List<string>();
        var owner = b.gameObject.AddComponent<Recorder>();
        owner.log = log;
        // The three listeners cover three ways to bind: a delegate given its target, a method name
        // with an argument, and a method name alone. Their order of adding gives the indices 0 to
        // 2 that the state calls use.
        b.onClick.AddPersistentListener(owner, r => r.log!.Add("a"));
        b.onClick.AddPersistentListener(owner, nameof(Recorder.Note), "b");
        b.onClick.AddPersistentListener(owner, nameof(Recorder.NoteC));
        if (off >= 0) b.onClick.SetPersistentListenerState(off, SceneListenerState.Off);
        f.Run.Step();
        f.Pointer.Tap(new Vector2(540f, 960f));
        Assert.Equal(expected, log);

        // Switched back on it runs again; run-time listeners come after the scene-bound ones.
        log.Clear();
        if (off >= 0) b.onClick.SetPersistentListenerState(off, SceneListenerState.RuntimeOnly);
        // Kept in a variable because RemoveListener needs an equal delegate; a second lambda with
        // the same body wouldn't match.
        Action extra = () => log.Add("runtime");
        b.onClick.AddListener(extra);
        f.Pointer.Tap(new Vector2(540f, 960f));
        Assert.Equal(["a", "b", "c", "runtime"], log);
        b.onClick.RemoveListener(extra);
        log.Clear();
        f.Pointer.Tap(new Vector2(540f, 960f));
        Assert.Equal(["a", "b", "c"], log);
    }

    [Fact]
    public void A_cloned_button_calls_its_own_copy_and_keeps_switched_off_listeners_off()
    {
        using var f = new CanvasFixture();
        var b = UIFactory.CreateButton(f.Root, "b", "", new Vector2(200f, 200f), Color.white, Color.black);
        var rec = b.gameObject.AddComponent<Recorder>();
        // The lambda works on the recorder handed to it. If it captured rec instead, a click on
        // the copy would raise the original's count.
        b.onClick.AddPersistentListener(rec, r => r.count++);
        b.onClick.AddPersistentListener(rec, nameof(Recorder.NoteC));
        b.onClick.SetPersistentListenerState(1, SceneListenerState.Off);
        var copy = f.Engine.Instantiate(b.gameObject, f.Root, null, null, false);
        // Puts the copy at screen y 1360, clear of the original at 860..1060, so the tap can hit
        // only the copy.
        copy.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0f, 400f);
        f.Run.Step();
        f.Pointer.Tap(new Vector2(540f, 1360f));
        var copyRec = copy.GetComponent<Recorder>()!;
        Assert.Equal(1, copyRec.count);
        Assert.Equal(0, rec.count);
        Assert.Null(copyRec.log);
        Assert.Equal(SceneListenerState.Off, copy.GetComponent<Button>()!.onClick.GetPersistentListenerState(1));
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_run()
    {
        using var f = new CanvasFixture();
        var (b, clicks) = f.CountingButton("b", Vector2.Zero, new Vector2(200f, 200f));
        var rec = b.gameObject.AddComponent<Recorder>();
        b.onClick.AddPersistentListener(rec, _ => throw new InvalidOperationException("kaputt"));
        f.Run.Step();
        f.Pointer.Tap(new Vector2(540f, 960f));
        // Scene-bound listeners run before run-time ones, so the counter comes after the one that
        // throws; a count of 1 shows that the exception didn't end the round.
        Assert.Equal(1, clicks());
        Assert.Contains(f.Run.Errors, e => e.Contains("kaputt"));
    }

    [Fact]
    public void Drag_events_reach_the_element_and_a_toggle_flips_on_click()
    {
        using var f = new CanvasFixture();
        var img = UIFactory.CreateImage(f.Root, "pad", Color.white, new Vector2(400f, 400f));
        var rec = img.gameObject.AddComponent<DragRecorder>();
        var toggle = UIFactory.CreateToggle(f.Root, "toggle", new Vector2(100f, 100f), Color.white, Color.black, false);
        toggle.rectTransform.anchoredPosition = new Vector2(0f, 500f);
        var states = new List<bool>();
        toggle.onValueChanged.AddListener(states.Add);
        f.Run.Step();
        // The pad spans x 340..740, so the drag ends inside it. Five moves give five drag events,
        // and begin comes before the first of them.
        f.Pointer.Drag(new Vector2(540f, 960f), new Vector2(640f, 960f), 5);
        // The drag stays on the pressed element, so its release still counts as a click there.
        Assert.Equal("down,init,begin,drag,drag,drag,drag,drag,up,click,end", string.Join(",", rec.events));
        f.Pointer.Tap(new Vector2(540f, 1460f));
        f.Pointer.Tap(new Vector2(540f, 1460f));
        Assert.Equal([true, false], states);
        // The toggle's graphic is disabled while the toggle is off, which it is again after two
        // taps.
        Assert.False(toggle.graphic!.enabled);
    }

    /// <summary>
    /// Target for bound listeners. The log is null until a test sets it, and both methods then do
    /// nothing.
    /// </summary>
    sealed class Recorder : Component
    {
        public List<string>? log;
        public int count;
        public void Note(string s) => log?.Add(s);
        public void NoteC() => log?.Add("c");
    }

    /// <summary>
    /// Takes part in each pointer and drag stage by implementing its handler interface, and adds
    /// one word per call, so the joined list shows the order of delivery.
    /// </summary>
    sealed class DragRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> events = new();
        public void OnPointerDown(PointerEventData e) => events.Add("down");
        public void OnPointerUp(PointerEventData e) => events.Add("up");
        public void OnPointerClick(PointerEventData e) => events.Add("click");
        public void OnInitializePotentialDrag(PointerEventData e) => events.Add("init");
        public void OnBeginDrag(PointerEventData e) => events.Add("begin");
        public void OnDrag(PointerEventData e) => events.Add("drag");
        public void OnEndDrag(PointerEventData e) => events.Add("end");
    }
}
