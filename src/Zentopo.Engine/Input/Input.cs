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

    /// <summary>An analogue tilt (gamepad stick, right-button drag) in g, or null when none is given.</summary>
    public Vector2? analogTilt;

    /// <summary>The window asked to close this frame.</summary>
    public bool closeRequested;

    public void ClearEdges()
    {
        Array.Clear(buttonPresses);
        Array.Clear(buttonReleases);
        Array.Clear(keyPresses);
        Array.Clear(keyReleases);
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
/// The frame's input snapshot: primary pointer (mouse = touch 0), touches, keys and tilt.
/// On the desktop a second finger comes from the middle button, or from holding Space
/// (the finger stays where the pointer was when Space went down).
/// </summary>
public sealed class InputState
{
    public const float TiltHalf = 0.5f;
    public const float TiltFull = 1f;

    /// <summary>Seconds for the keyboard tilt to cover most of the way to its target.</summary>
    public const float TiltEaseTime = 0.12f;

    readonly GameEngine _engine;
    readonly InputFrame _frame = new();
    readonly Touch[] _touches = new Touch[2];
    readonly bool[] _fingerDown = new bool[2];
    readonly bool[] _fingerEndPending = new bool[2];
    readonly Vector2[] _fingerPos = new Vector2[2];
    readonly int[] _fingerTaps = new int[2];
    int _touchCount;
    Vector2 _tilt;
    Vector2 _spacePin;

    internal InputState(GameEngine engine) => _engine = engine;

    /// <summary>The raw frame, for systems that need more than the snapshot (the interface canvas).</summary>
    public InputFrame RawFrame => _frame;

    public Vector3 mousePosition => new(_frame.mousePosition, 0f);
    public Vector2 mousePosition2 => _frame.mousePosition;
    public Vector2 mouseScrollDelta => _frame.scrollDelta;
    public bool mousePresent => _frame.mousePresent;
    public bool touchSupported => false;
    public bool multiTouchEnabled { get; set; } = true;

    public bool GetMouseButtonDown(int button) => (uint)button < InputFrame.ButtonCount && _frame.buttonPresses[button] > 0;
    public bool GetMouseButtonUp(int button) => (uint)button < InputFrame.ButtonCount && _frame.buttonReleases[button] > 0;
    public bool GetMouseButton(int button) =>
        (uint)button < InputFrame.ButtonCount && (_frame.buttonHeld[button] || _frame.buttonPresses[button] > 0);

    public bool GetKey(KeyCode key) => key > KeyCode.None && key < KeyCode.Count && (_frame.keyHeld[(int)key] || _frame.keyPresses[(int)key] > 0);
    public bool GetKeyDown(KeyCode key) => key > KeyCode.None && key < KeyCode.Count && _frame.keyPresses[(int)key] > 0;
    public bool GetKeyUp(KeyCode key) => key > KeyCode.None && key < KeyCode.Count && _frame.keyReleases[(int)key] > 0;

    public bool anyKeyDown
    {
        get
        {
            foreach (var k in _frame.keyPresses)
                if (k > 0) return true;
            return _frame.buttonPresses[0] + _frame.buttonPresses[1] + _frame.buttonPresses[2] > 0;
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
        UpdateTouches(dt);
        UpdateTilt(dt);
    }

    void UpdateTouches(float dt)
    {
        _touchCount = 0;
        var pos = _frame.mousePosition;
        // Finger 0: the left button.
        Finger(0, _frame.buttonPresses[0] > 0, _frame.buttonReleases[0] > 0, _frame.buttonHeld[0], pos, dt);

        // Finger 1: the middle button at the pointer, or a finger pinned by holding Space.
        if (GetKeyDown(KeyCode.Space)) _spacePin = pos;
        bool spaceHeld = GetKey(KeyCode.Space);
        bool midDown = _frame.buttonPresses[2] > 0, midUp = _frame.buttonReleases[2] > 0, midHeld = _frame.buttonHeld[2];
        bool down = midDown || GetKeyDown(KeyCode.Space);
        bool up = midUp && !spaceHeld || GetKeyUp(KeyCode.Space) && !midHeld;
        bool held = midHeld || spaceHeld && _frame.keyHeld[(int)KeyCode.Space];
        Finger(1, down, up, held, midHeld || midDown ? pos : _spacePin, dt);
    }

    void Finger(int id, bool pressed, bool released, bool held, Vector2 pos, float dt)
    {
        if (_fingerEndPending[id])
        {
            _fingerEndPending[id] = false;
            _fingerDown[id] = false;
            Emit(id, TouchPhase.Ended, _fingerPos[id], Vector2.Zero, dt);
            if (!pressed) return;
        }
        if (pressed && !_fingerDown[id])
        {
            _fingerDown[id] = true;
            _fingerPos[id] = pos;
            _fingerTaps[id]++;
            Emit(id, TouchPhase.Began, pos, Vector2.Zero, dt);
            // A press and a release in the same frame: the touch ends next frame.
            if (released && !held) _fingerEndPending[id] = true;
            return;
        }
        if (!_fingerDown[id]) return;
        var delta = pos - _fingerPos[id];
        _fingerPos[id] = pos;
        if (released || !held)
        {
            _fingerDown[id] = false;
            Emit(id, TouchPhase.Ended, pos, delta, dt);
            return;
        }
        Emit(id, delta.LengthSquared() > 0f ? TouchPhase.Moved : TouchPhase.Stationary, pos, delta, dt);
    }

    void Emit(int id, TouchPhase phase, Vector2 pos, Vector2 delta, float dt)
    {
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

    bool Held(KeyCode k) => _frame.keyHeld[(int)k];
}
