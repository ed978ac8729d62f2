using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;

namespace Zentopo.Game.UI;

/// <summary>
/// Plays the menus without a mouse. While the home view or a dialog is in front: arrows or the
/// gamepad's pad move the focus to the nearest control in that direction, Tab and Shift+Tab go
/// through the controls in order, Enter, Space or the south button press the focused control, and
/// Left/Right change a focused slider. The focus shows as a thick ring around the control from the
/// first such key on; a mouse press hides it again. In a toy the menu keys are left alone, and
/// Space and the south button press the toy at the pointer.
/// </summary>
public sealed class MenuNavigator : Component
{
    /// <summary>Room between a control and its focus ring, and between a focused control and the edge of its scroll view, in canvas units.</summary>
    public const float RingMargin = 14f;
    public const float RingThickness = 12f;
    public const float ScrollMargin = 40f;

    /// <summary>How much a step across counts against a step along the direction when picking the nearest control.</summary>
    public const float CrossWeight = 2f;

    /// <summary>The ring drawn around the focused control (set on the scene object).</summary>
    public RectTransform? ring;

    [NotSceneValue] public Selectable? focused;

    /// <summary>Whether the ring is showing (a key moved or used the focus since the last mouse press).</summary>
    [NotSceneValue] public bool showing;

    readonly List<Selectable> _controls = new();
    readonly List<Selectable> _found = new();

    /// <summary>The object whose controls take the keys now: the open dialog, else the home view; null in a toy.</summary>
    public GameObject? Layer()
    {
        var dialogs = DialogManager.Instance;
        if (dialogs?.currentDialog is { } d && d.gameObject.activeInHierarchy) return d.gameObject;
        var views = ViewMgr.Instance;
        if (views is null || views.IsSwitching) return null;
        return views._nowView is StartView home && home.gameObject.activeInHierarchy ? home.gameObject : null;
    }

    /// <summary>The controls of the layer that can take the focus, in their order in the layer.</summary>
    public IReadOnlyList<Selectable> Controls()
    {
        _controls.Clear();
        var layer = Layer();
        if (layer is null) return _controls;
        // Looked at every frame: filled into a kept list, not a new array.
        layer.GetComponentsInChildren(_found);
        foreach (var s in _found)
            if (s.isActiveAndEnabled && s.IsInteractable()) _controls.Add(s);
        _found.Clear();
        return _controls;
    }

    protected override void Update()
    {
        var layer = Layer();
        Input.pressKeysTouch = layer is null;
        if (layer is null)
        {
            focused = null;
            showing = false;
            return;
        }
        if (Input.GetMouseButtonDown(0)) showing = false;
        var controls = Controls();
        if (controls.Count == 0) return;
        if (focused is null || !controls.Contains(focused)) focused = null;

        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        if (Input.GetKeyDown(KeyCode.Tab)) Step(controls, shift ? -1 : 1);
        else if (Pressed(KeyCode.UpArrow, GamepadButton.DPadUp)) Move(controls, Vector2.UnitY);
        else if (Pressed(KeyCode.DownArrow, GamepadButton.DPadDown)) Move(controls, -Vector2.UnitY);
        else if (Pressed(KeyCode.LeftArrow, GamepadButton.DPadLeft)) Sideways(controls, -1);
        else if (Pressed(KeyCode.RightArrow, GamepadButton.DPadRight)) Sideways(controls, 1);
        else if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space) || Input.GetButtonDown(GamepadButton.South)) Activate(controls);
    }

    protected override void LateUpdate() => PlaceRing();

    bool Pressed(KeyCode key, GamepadButton pad) => Input.GetKeyDown(key) || Input.GetButtonDown(pad);

    void Show(Selectable s)
    {
        focused = s;
        showing = true;
        ScrollIntoView(s);
    }

    void Step(IReadOnlyList<Selectable> controls, int by)
    {
        if (focused is null || !showing)
        {
            Show(focused ?? controls[by > 0 ? 0 : controls.Count - 1]);
            return;
        }
        int i = IndexOf(controls, focused);
        Show(controls[((i + by) % controls.Count + controls.Count) % controls.Count]);
    }

    static int IndexOf(IReadOnlyList<Selectable> list, Selectable s)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], s)) return i;
        return -1;
    }

    void Sideways(IReadOnlyList<Selectable> controls, int sign)
    {
        if (showing && focused is Slider slider)
        {
            float step = slider.wholeNumbers ? 1f : (slider.maxValue - slider.minValue) / 20f;
            slider.value += sign * step;
            return;
        }
        Move(controls, new Vector2(sign, 0f));
    }

    void Move(IReadOnlyList<Selectable> controls, Vector2 direction)
    {
        if (focused is null || !showing)
        {
            Show(focused ?? controls[0]);
            return;
        }
        var next = Nearest(controls, focused, direction);
        if (next is not null) Show(next);
    }

    /// <summary>The control nearest to <paramref name="from"/> in <paramref name="direction"/> (screen axes, y up), or null.</summary>
    public static Selectable? Nearest(IReadOnlyList<Selectable> controls, Selectable from, Vector2 direction)
    {
        var c = Centre(from);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in controls)
        {
            if (ReferenceEquals(s, from)) continue;
            var d = Centre(s) - c;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + CrossWeight * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    static Vector2 Centre(Component c)
    {
        var r = ((RectTransform)c.transform).GetWorldRect();
        return new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
    }

    void Activate(IReadOnlyList<Selectable> controls)
    {
        if (focused is null || !showing)
        {
            Show(focused ?? controls[0]);
            return;
        }
        var data = new PointerEventData { position = Centre(focused) };
        switch (focused)
        {
            case Button b:
                b.OnPointerClick(data);
                break;
            case Toggle t:
                t.OnPointerClick(data);
                break;
        }
    }

    /// <summary>Scrolls the scroll view holding <paramref name="s"/> (if any) so the control is inside its viewport.</summary>
    static void ScrollIntoView(Selectable s) => ScrollRect.Holding(s.transform)?.ScrollIntoView((RectTransform)s.transform, ScrollMargin);

    static float ScaleOf(Transform t)
    {
        float s = t.lossyScale.Y;
        return s > 0f && float.IsFinite(s) ? s : 1f;
    }

    void PlaceRing()
    {
        if (ring is null) return;
        bool show = showing && focused is not null && focused.isActiveAndEnabled;
        if (ring.gameObject.activeSelf != show) ring.gameObject.SetActive(show);
        if (!show) return;
        var parent = ring.parent as RectTransform;
        float scale = parent is null ? 1f : ScaleOf(parent);
        var r = ((RectTransform)focused!.transform).GetWorldRect();
        float m = RingMargin * scale;
        ring.anchorMin = Vector2.Zero;
        ring.anchorMax = Vector2.Zero;
        ring.pivot = Vector2.Zero;
        ring.anchoredPosition = new Vector2(r.x - m, r.y - m) / scale;
        ring.sizeDelta = new Vector2(r.width + 2f * m, r.height + 2f * m) / scale;
    }

    /// <summary>Builds the focus ring: four bars on a canvas of its own above the views and dialogs.</summary>
    public static RectTransform BuildRing(GameEngine engine, Transform parent, int sortingOrder, Color color)
    {
        var canvas = UIFactory.CreateCanvas(engine, "Focus Canvas", sortingOrder, 0.5f, parent);
        var ring = UIFactory.CreateRect(canvas.rectTransform, "Focus Ring");
        void Bar(string name, Vector2 min, Vector2 max, Vector2 insetMin, Vector2 insetMax)
        {
            var bar = UIFactory.CreateImage(ring, name, color, Vector2.Zero, RingThickness / 2f);
            bar.raycastTarget = false;
            bar.rectTransform.Fill(min, max, insetMin, insetMax);
        }
        float t = RingThickness;
        Bar("Top", new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -t), Vector2.Zero);
        Bar("Bottom", Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, -t));
        Bar("Left", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, new Vector2(-t, 0f));
        Bar("Right", new Vector2(1f, 0f), Vector2.One, new Vector2(-t, 0f), Vector2.Zero);
        ring.gameObject.SetActive(false);
        return ring;
    }
}
