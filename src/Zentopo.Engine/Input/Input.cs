using System.Numerics;

namespace Zentopo.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public float deltaTime;
    public int tapCount;
}

public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash,
    Count,
}

/// <summary>Buttons of a gamepad, named by their place (south = A on most pads, east = B).</summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftShoulder,
    RightShoulder,
    Start,
    Select,
    Count,
}

/// <summary>
/// What the device reported during one frame. The platform fills it; the engine turns it into
/// the frame's input snapshot. Button and key edges are counted, so a press and a release that
/// both happen inside one frame are both seen.
/// </summary>
public sealed class InputFrame
{
    public const int ButtonCount = 3;

    public Vector2 mousePosition;
    public bool mousePresent = true;
    public readonly bool[] buttonHeld = new bool[ButtonCount];
    public readonly int[] buttonPresses = new int[ButtonCount];
    public readonly int[] buttonReleases = new int[ButtonCount];
    public Vector2 scrollDelta;
    public readonly bool[] keyHeld = new bool[(int)KeyCode.Count];
    public readonly int[] keyPresses = new int[(int)KeyCode.Count];
    public readonly int[] keyReleases = new int[(int)KeyCode.Count];
    public readonly bool[] padHeld = new bool[(int)GamepadButton.Count];
    public readonly int[] padPresses = new int[(int)GamepadButton.Count];
    public readonly int[] padReleases = new int[(int)GamepadButton.Count];

    /// <summary>An analogue tilt (gamepad stick, right-button drag) in g, or null when none is given.</summary>
    public Vector2? analogTilt;

    /// <summary>
    /// Where the second finger is, for a source that knows (a touch screen, a test); null puts it
    /// at the pointer while the middle button is held, or where Space pinned it.
    /// </summary>
    public Vector2? secondFingerPosition;

    /// <summary>The window asked to close this frame.</summary>
    public bool closeRequested;

    public void ClearEdges()
    {
        Array.Clear(buttonPresses);
        Array.Clear(buttonReleases);
        Array.Clear(keyPresses);
        Array.Clear(keyReleases);
        Array.Clear(padPresses);
        Array.Clear(padReleases);
        scrollDelta = Vector2.Zero;
        closeRequested = false;
    }
}

/// <summary>Gives the engine one input frame per frame.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with this frame's state; edges were cleared by the engine.</summary>
    void Poll(InputFrame frame);
}

/// <summary>
/// Turns counted press/release edges into per-frame down/held/up flags. A press and a release that
/// both fall inside one frame are one full press: down (and held) in that frame, up in the next.
/// </summary>
internal sealed class EdgeTracker(int count)
{
    readonly bool[] _down = new bool[count];
    readonly bool[] _up = new bool[count];
    readonly bool[] _held = new bool[count];
    readonly bool[] _upPending = new bool[count];

    public bool Down(int i) => _down[i];
    public bool Up(int i) => _up[i];
    public bool Held(int i) => _held[i];

    public void Update(int i, int presses, int releases, bool rawHeld)
    {
        bool wasHeld = _held[i];
        bool down = false, up = false;
        if (_upPending[i])
        {
            _upPending[i] = false;
            up = true;
            wasHeld = false;
        }
        if (wasHeld && (releases > 0 || !rawHeld))
        {
            // Held before: a release comes first (a quick re-press follows below).
            up = true;
            wasHeld = false;
        }
        bool held = wasHeld;
        if (presses > 0 && !wasHeld)
        {
            down = true;
            held = true;
            // Pressed and let go inside this frame: the release shows next frame.
            if (!rawHeld) _upPending[i] = true;
        }
        else if (!wasHeld && rawHeld)
        {
            // Held without a counted press (the source missed the edge): still one press.
            down = true;
            held = true;
        }
        _down[i] = down;
        _up[i] = up;
        _held[i] = held;
    }
}

/// <summary>
/// The frame's input snapshot: primary pointer (mouse = touch 0), touches, keys, gamepad buttons
/// and tilt. While <see cref="pressKeysTouch"/> is on, Space and the gamepad's south button press
/// the primary finger at the pointer as the left button does. On the desktop a second finger comes
/// from the middle button, or from holding Ctrl (the finger stays where the pointer was when Ctrl
/// went down).
/// </summary>
public sealed class InputState
{
    public const float TiltHalf = 0.5f;
    public const float TiltFull = 1f;

    /// <summary>Seconds for the keyboard tilt to cover most of the way to its target.</summary>
    public const float TiltEaseTime = 0.12f;

    const int MaxTouches = 4;

    readonly GameEngine _engine;
    readonly InputFrame _frame = new();
    readonly EdgeTracker _buttons = new(InputFrame.ButtonCount);
    readonly EdgeTracker _keys = new((int)KeyCode.Count);
    readonly EdgeTracker _pad = new((int)GamepadButton.Count);
    readonly Touch[] _touches = new Touch[MaxTouches];
    readonly bool[] _fingerDown = new bool[2];
    readonly Vector2[] _fingerPos = new Vector2[2];
    int _touchCount;
    Vector2 _tilt;
    Vector2 _pin;
    bool _keyPress;

    internal InputState(GameEngine engine) => _engine = engine;

    /// <summary>The raw frame, for systems that need more than the snapshot (the interface canvas).</summary>
    public InputFrame RawFrame => _frame;

    public Vector3 mousePosition => new(_frame.mousePosition, 0f);
    public Vector2 mousePosition2 => _frame.mousePosition;
    public Vector2 mouseScrollDelta => _frame.scrollDelta;
    public bool mousePresent => _frame.mousePresent;
    public bool touchSupported => false;
    public bool multiTouchEnabled { get; set; } = true;

    public bool GetMouseButtonDown(int button) => (uint)button < InputFrame.ButtonCount && _buttons.Down(button);
    public bool GetMouseButtonUp(int button) => (uint)button < InputFrame.ButtonCount && _buttons.Up(button);
    public bool GetMouseButton(int button) => (uint)button < InputFrame.ButtonCount && _buttons.Held(button);

    public bool GetKey(KeyCode key) => key > KeyCode.None && key < KeyCode.Count && _keys.Held((int)key);
    public bool GetKeyDown(KeyCode key) => key > KeyCode.None && key < KeyCode.Count && _keys.Down((int)key);
    public bool GetKeyUp(KeyCode key) => key > KeyCode.None && key < KeyCode.Count && _keys.Up((int)key);

    public bool GetButton(GamepadButton b) => b >= 0 && b < GamepadButton.Count && _pad.Held((int)b);
    public bool GetButtonDown(GamepadButton b) => b >= 0 && b < GamepadButton.Count && _pad.Down((int)b);
    public bool GetButtonUp(GamepadButton b) => b >= 0 && b < GamepadButton.Count && _pad.Up((int)b);

    /// <summary>
    /// Whether Space and the gamepad's south button press the primary finger at the pointer (on by
    /// default). Menus that take those keys for their focused control switch it off while they are up.
    /// </summary>
    public bool pressKeysTouch { get; set; } = true;

    public bool anyKeyDown
    {
        get
        {
            for (int k = 1; k < (int)KeyCode.Count; k++)
                if (_keys.Down(k)) return true;
            return _buttons.Down(0) || _buttons.Down(1) || _buttons.Down(2);
        }
    }

    public int touchCount => _touchCount;
    public Touch GetTouch(int index) =>
        (uint)index < (uint)_touchCount ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index), $"Only {_touchCount} touches this frame.");

    public Touch[] touches => _touches.AsSpan(0, _touchCount).ToArray();

    /// <summary>Device tilt in g: x to the right, y away from the player. Exactly zero at rest.</summary>
    public Vector2 tilt => _tilt;

    /// <summary>Acceleration as a phone lying flat would report it: the tilt in x and y, gravity in -z.</summary>
    public Vector3 acceleration => new(_tilt.X, _tilt.Y, -1f);

    /// <summary>The window asked to close during this frame.</summary>
    public bool closeRequested => _frame.closeRequested;

    internal void BeginFrame(IInputSource? source, float dt)
    {
        _frame.ClearEdges();
        source?.Poll(_frame);
        for (int b = 0; b < InputFrame.ButtonCount; b++)
            _buttons.Update(b, _frame.buttonPresses[b], _frame.buttonReleases[b], _frame.buttonHeld[b]);
        for (int k = 1; k < (int)KeyCode.Count; k++)
            _keys.Update(k, _frame.keyPresses[k], _frame.keyReleases[k], _frame.keyHeld[k]);
        for (int b = 0; b < (int)GamepadButton.Count; b++)
            _pad.Update(b, _frame.padPresses[b], _frame.padReleases[b], _frame.padHeld[b]);
        UpdateTouches(dt);
        UpdateTilt(dt);
    }

    void UpdateTouches(float dt)
    {
        _touchCount = 0;
        var pos = _frame.mousePosition;
        // Finger 0: the left button, or Space / the south button as a press at the pointer.
        int space = (int)KeyCode.Space, south = (int)GamepadButton.South;
        bool keyDown = pressKeysTouch && (_keys.Down(space) || _pad.Down(south));
        bool keyHeld = _keys.Held(space) || _pad.Held(south);
        if (keyDown) _keyPress = true;
        if (!keyHeld && !keyDown) _keyPress = false;
        bool keyPress = _keyPress && (keyHeld || keyDown);
        bool held0 = _buttons.Held(0) || keyPress;
        bool keyUp = _keys.Up(space) || _pad.Up(south);
        // A button release ends the finger as it always did (also when a quick re-press follows in
        // the same frame); a key release only when nothing else still holds it down.
        bool up0 = (_buttons.Up(0) && !keyPress) || (keyUp && !keyPress && !keyDown && !_buttons.Held(0));
        Finger(0, _buttons.Down(0) || keyDown, up0, held0, pos, dt);

        // Finger 1: the middle button at the pointer, or a finger pinned where the pointer was when Ctrl went down.
        int lc = (int)KeyCode.LeftControl, rc = (int)KeyCode.RightControl;
        bool pinDown = _keys.Down(lc) || _keys.Down(rc);
        bool pinHeld = _keys.Held(lc) || _keys.Held(rc);
        if (pinDown) _pin = pos;
        bool midHeld = _buttons.Held(2);
        bool held = midHeld || pinHeld;
        bool down = _buttons.Down(2) || pinDown;
        bool up = (_buttons.Up(2) || _keys.Up(lc) || _keys.Up(rc)) && !held;
        var second = _frame.secondFingerPosition ?? (midHeld ? pos : _pin);
        Finger(1, down, up, held, second, dt);
    }

    void Finger(int id, bool down, bool up, bool held, Vector2 pos, float dt)
    {
        if (up && _fingerDown[id])
        {
            _fingerDown[id] = false;
            Emit(id, TouchPhase.Ended, pos, pos - _fingerPos[id], dt);
            _fingerPos[id] = pos;
        }
        if (down && !_fingerDown[id])
        {
            _fingerDown[id] = true;
            _fingerPos[id] = pos;
            Emit(id, TouchPhase.Began, pos, Vector2.Zero, dt);
            return;
        }
        if (!_fingerDown[id]) return;
        var delta = pos - _fingerPos[id];
        _fingerPos[id] = pos;
        if (!held)
        {
            _fingerDown[id] = false;
            Emit(id, TouchPhase.Ended, pos, delta, dt);
            return;
        }
        Emit(id, delta.LengthSquared() > 0f ? TouchPhase.Moved : TouchPhase.Stationary, pos, delta, dt);
    }

    void Emit(int id, TouchPhase phase, Vector2 pos, Vector2 delta, float dt)
    {
        if (_touchCount >= MaxTouches) return;
        _touches[_touchCount++] = new Touch
        {
            fingerId = id,
            phase = phase,
            position = pos,
            deltaPosition = delta,
            deltaTime = dt,
            tapCount = 1,
        };
    }

    void UpdateTilt(float dt)
    {
        if (_frame.analogTilt is { } analog)
        {
            _tilt = new Vector2(Math.Clamp(analog.X, -1f, 1f), Math.Clamp(analog.Y, -1f, 1f));
            return;
        }
        float x = (Held(KeyCode.RightArrow) || Held(KeyCode.D) ? 1f : 0f) - (Held(KeyCode.LeftArrow) || Held(KeyCode.A) ? 1f : 0f);
        float y = (Held(KeyCode.UpArrow) || Held(KeyCode.W) ? 1f : 0f) - (Held(KeyCode.DownArrow) || Held(KeyCode.S) ? 1f : 0f);
        float mag = Held(KeyCode.LeftShift) || Held(KeyCode.RightShift) ? TiltFull : TiltHalf;
        var target = new Vector2(x, y).SafeNormalize() * mag;
        float k = dt <= 0f ? 0f : 1f - MathF.Exp(-dt / TiltEaseTime * 2.3f);
        _tilt += (target - _tilt) * k;
        if (target == Vector2.Zero && _tilt.LengthSquared() < 1e-6f) _tilt = Vector2.Zero;
        if ((target - _tilt).LengthSquared() < 1e-8f) _tilt = target;
    }

    bool Held(KeyCode k) => _keys.Held((int)k);
}
