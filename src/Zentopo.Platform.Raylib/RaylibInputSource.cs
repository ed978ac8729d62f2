using System.Numerics;
using Zentopo.Engine;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlPad = Raylib_cs.GamepadButton;

namespace Zentopo.Platform.Raylib;

/// <summary>
/// Reads the window's mouse, keyboard and first gamepad into the engine's input frame. The mouse
/// is mapped into the letterboxed canvas in y-up pixels; left button = touch 0, middle button =
/// a second finger (engine button 2), right button = engine button 1, and a right-button drag is an
/// analogue tilt. The first gamepad's buttons are read too, and its right stick moves the pointer.
/// Button and key edges are counted from the window's events as they happened
/// (<see cref="GlfwEvents"/>), so a press and release inside one frame is still one press, and the
/// window's own keys (<see cref="WindowKeys"/>) are decided with the modifiers held at the key.
/// Where events cannot be seen, edges come from raylib's once-a-frame state and key queue.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>Stick deflection below which the stick counts as centred (the keyboard tilt then applies).</summary>
    public const float StickDeadZone = 0.15f;

    /// <summary>Right-drag distance, as a fraction of the canvas height, that gives a full tilt.</summary>
    public const float DragTiltSpan = 0.25f;

    /// <summary>Canvas pixels a second the pointer moves at full deflection of the right stick.</summary>
    public const float PointerStickSpeed = 900f;

    static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    /// <summary>The engine's gamepad buttons in raylib's terms (south = A on most pads).</summary>
    static readonly RlPad[] PadButtons =
    [
        RlPad.RightFaceDown, RlPad.RightFaceRight, RlPad.RightFaceLeft, RlPad.RightFaceUp,
        RlPad.LeftFaceUp, RlPad.LeftFaceDown, RlPad.LeftFaceLeft, RlPad.LeftFaceRight,
        RlPad.LeftTrigger1, RlPad.RightTrigger1, RlPad.MiddleRight, RlPad.MiddleLeft,
    ];

    readonly int[] _presses = new int[(int)KeyCode.Count];
    readonly int[] _releases = new int[(int)KeyCode.Count];
    readonly List<DeviceEvent> _events = new();
    readonly List<int> _queue = new();
    bool _ctrlWasHeld;
    Vector2 _dragStart;
    bool _dragging;

    /// <summary>Where the canvas is in the window (the host updates it when the window changes).</summary>
    public Letterbox Box { get; set; } = Letterbox.Fit(Letterbox.ReferenceWidth, Letterbox.ReferenceHeight);

    /// <summary>Set when the close button was pressed; reported once to the engine.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Ctrl+Q was pressed during the frame last read.</summary>
    public bool QuitPressed { get; private set; }

    /// <summary>F11 or Alt+Enter was pressed during the frame last read.</summary>
    public bool FullscreenPressed { get; private set; }

    public void Poll(InputFrame frame)
    {
        var box = Box;
        var mouse = box.WindowToCanvas(Rl.GetMousePosition());
        frame.mousePosition = mouse;
        frame.mousePresent = true;
        PollButtons(frame);
        frame.scrollDelta = Rl.GetMouseWheelMoveV();
        PollKeys(frame);
        PollPad(frame, box);
        frame.analogTilt = Tilt(frame, mouse, box);

        bool close = Rl.WindowShouldClose();
        CloseRequested |= close;
        frame.closeRequested = close;
    }

    void PollButtons(InputFrame frame)
    {
        if (GlfwEvents.Active)
        {
            _events.Clear();
            GlfwEvents.TakeButtons(_events);
            foreach (var e in _events)
            {
                int b = Array.IndexOf(Buttons, (MouseButton)e.Code);
                if (b < 0) continue;
                if (e.Pressed) frame.buttonPresses[b]++;
                else frame.buttonReleases[b]++;
            }
        }
        for (int b = 0; b < InputFrame.ButtonCount; b++)
        {
            var rb = Buttons[b];
            frame.buttonHeld[b] = Rl.IsMouseButtonDown(rb);
            if (GlfwEvents.Active) continue;
            if (Rl.IsMouseButtonPressed(rb)) frame.buttonPresses[b]++;
            if (Rl.IsMouseButtonReleased(rb)) frame.buttonReleases[b]++;
        }
    }

    void PollKeys(InputFrame frame)
    {
        Array.Clear(_presses);
        Array.Clear(_releases);
        _events.Clear();
        if (GlfwEvents.Active) GlfwEvents.TakeKeys(_events);
        else QueuedPresses(_events);
        foreach (var e in _events)
        {
            var code = KeyMap.FromRaylib((KeyboardKey)e.Code);
            if (code == KeyCode.None) continue;
            if (e.Pressed) _presses[(int)code]++;
            else _releases[(int)code]++;
        }
        var keys = WindowKeys.Decide(_events);
        QuitPressed = keys.Quit;
        FullscreenPressed = keys.Fullscreen;

        for (int i = 1; i < (int)KeyCode.Count; i++)
        {
            var rk = KeyMap.ToRaylib((KeyCode)i);
            if (rk == KeyboardKey.Null) continue;
            bool down = Rl.IsKeyDown(rk);
            frame.keyHeld[i] = down;
            int presses = _presses[i];
            int releases = _releases[i];
            if (!GlfwEvents.Active)
            {
                if (presses == 0 && Rl.IsKeyPressed(rk)) presses = 1;
                releases = Rl.IsKeyReleased(rk) ? 1 : 0;
                // Pressed and let go inside the frame: the release is implied.
                if (presses > 0 && !down && releases == 0) releases = 1;
            }
            frame.keyPresses[i] += presses;
            frame.keyReleases[i] += releases;
        }
        _ctrlWasHeld = Rl.IsKeyDown(KeyboardKey.LeftControl) || Rl.IsKeyDown(KeyboardKey.RightControl);
    }

    /// <summary>
    /// Without events: the frame's presses from raylib's key queue, in order. The queue holds no
    /// modifiers, so Ctrl counts as held at a key when it was held at the end of the last frame,
    /// is held now, or was pressed earlier in the queue.
    /// </summary>
    void QueuedPresses(List<DeviceEvent> into)
    {
        _queue.Clear();
        for (int guard = 0; guard < 64; guard++)
        {
            int k = Rl.GetKeyPressed();
            if (k == 0) break;
            _queue.Add(k);
        }
        bool ctrl = _ctrlWasHeld || Rl.IsKeyDown(KeyboardKey.LeftControl) || Rl.IsKeyDown(KeyboardKey.RightControl);
        bool alt = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
        foreach (int k in _queue)
        {
            var key = (KeyboardKey)k;
            into.Add(new DeviceEvent(k, true, (ctrl ? GlfwEvents.ModControl : 0) | (alt ? GlfwEvents.ModAlt : 0)));
            if (key is KeyboardKey.LeftControl or KeyboardKey.RightControl) ctrl = true;
            if (key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) alt = true;
        }
    }

    void PollPad(InputFrame frame, in Letterbox box)
    {
        if (!Rl.IsGamepadAvailable(0))
        {
            Array.Clear(frame.padHeld);
            return;
        }
        for (int b = 0; b < PadButtons.Length && b < frame.padHeld.Length; b++)
        {
            var rb = PadButtons[b];
            frame.padHeld[b] = Rl.IsGamepadButtonDown(0, rb);
            if (Rl.IsGamepadButtonPressed(0, rb)) frame.padPresses[b]++;
            if (Rl.IsGamepadButtonReleased(0, rb)) frame.padReleases[b]++;
        }
        // The right stick moves the pointer, so the south button can press anywhere in a toy.
        var stick = new Vector2(Rl.GetGamepadAxisMovement(0, GamepadAxis.RightX), Rl.GetGamepadAxisMovement(0, GamepadAxis.RightY));
        if (stick.Length() < StickDeadZone) return;
        float dt = Math.Clamp(Rl.GetFrameTime(), 0f, 0.1f);
        var window = Rl.GetMousePosition() + stick * PointerStickSpeed * dt * (box.DestWidth / MathF.Max(1f, box.CanvasWidth));
        Rl.SetMousePosition((int)window.X, (int)window.Y);
    }

    Vector2? Tilt(InputFrame frame, Vector2 mouse, in Letterbox box)
    {
        if (frame.buttonPresses[1] > 0 && !_dragging)
        {
            _dragging = true;
            _dragStart = mouse;
        }
        if (_dragging && !frame.buttonHeld[1]) _dragging = false;
        if (_dragging)
        {
            var t = (mouse - _dragStart) / MathF.Max(1f, box.CanvasHeight * DragTiltSpan);
            return t.LengthSquared() > 1f ? Vector2.Normalize(t) : t;
        }
        if (Rl.IsGamepadAvailable(0))
        {
            // raylib's stick y grows downwards; tilt y is away from the player.
            var stick = new Vector2(Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (stick.Length() >= StickDeadZone) return stick.LengthSquared() > 1f ? Vector2.Normalize(stick) : stick;
        }
        return null;
    }
}
