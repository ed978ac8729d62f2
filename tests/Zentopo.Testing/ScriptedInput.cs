using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Testing;

/// <summary>
/// Input fed by a test: set the pointer, press and release buttons and keys; every call lands in
/// the next frame the engine polls. A press and a release queued for the same frame are both seen.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly bool[] _held = new bool[InputFrame.ButtonCount];
    readonly int[] _presses = new int[InputFrame.ButtonCount];
    readonly int[] _releases = new int[InputFrame.ButtonCount];
    readonly bool[] _keysHeld = new bool[(int)KeyCode.Count];
    readonly List<KeyCode> _keyPresses = new();
    readonly List<KeyCode> _keyReleases = new();
    readonly bool[] _padHeld = new bool[(int)GamepadButton.Count];
    readonly List<GamepadButton> _padPresses = new();
    readonly List<GamepadButton> _padReleases = new();
    Vector2 _scroll;
    bool _close;

    public Vector2 Pointer { get; set; }

    /// <summary>Where the second finger (the middle button) touches; null: at the pointer.</summary>
    public Vector2? SecondFinger { get; set; }
    public Vector2? AnalogTilt { get; set; }

    public void Press(int button = 0)
    {
        _presses[button]++;
        _held[button] = true;
    }

    public void Release(int button = 0)
    {
        _releases[button]++;
        _held[button] = false;
    }

    public void KeyDown(KeyCode key)
    {
        _keyPresses.Add(key);
        _keysHeld[(int)key] = true;
    }

    public void KeyUp(KeyCode key)
    {
        _keyReleases.Add(key);
        _keysHeld[(int)key] = false;
    }

    public void PadDown(GamepadButton button)
    {
        _padPresses.Add(button);
        _padHeld[(int)button] = true;
    }

    public void PadUp(GamepadButton button)
    {
        _padReleases.Add(button);
        _padHeld[(int)button] = false;
    }

    /// <summary>A key pressed and let go inside one frame, then that frame run.</summary>
    public void Tap(KeyCode key, SceneRunner runner)
    {
        KeyDown(key);
        KeyUp(key);
        runner.Step();
    }

    public void Scroll(Vector2 delta) => _scroll += delta;
    public void RequestClose() => _close = true;

    public void Poll(InputFrame frame)
    {
        frame.mousePosition = Pointer;
        frame.secondFingerPosition = SecondFinger;
        for (int i = 0; i < InputFrame.ButtonCount; i++)
        {
            frame.buttonPresses[i] = _presses[i];
            frame.buttonReleases[i] = _releases[i];
            frame.buttonHeld[i] = _held[i];
            _presses[i] = 0;
            _releases[i] = 0;
        }
        Array.Copy(_keysHeld, frame.keyHeld, _keysHeld.Length);
        foreach (var k in _keyPresses) frame.keyPresses[(int)k]++;
        foreach (var k in _keyReleases) frame.keyReleases[(int)k]++;
        _keyPresses.Clear();
        _keyReleases.Clear();
        Array.Copy(_padHeld, frame.padHeld, _padHeld.Length);
        foreach (var b in _padPresses) frame.padPresses[(int)b]++;
        foreach (var b in _padReleases) frame.padReleases[(int)b]++;
        _padPresses.Clear();
        _padReleases.Clear();
        frame.scrollDelta = _scroll;
        _scroll = Vector2.Zero;
        frame.analogTilt = AnalogTilt;
        frame.closeRequested = _close;
        _close = false;
    }
}

/// <summary>
/// A headless engine with a manual clock (a fixed step per frame), scripted input and a memory log.
/// </summary>
public sealed class SceneRunner : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    /// <remarks><paramref name="inputTap"/>, given, wraps the scripted input on its way to the engine (an <see cref="InputRecorder"/>, for one).</remarks>
    public SceneRunner(int seed = 1, int screenWidth = 1080, int screenHeight = 1920, float frameTime = DefaultFrameTime, Func<IInputSource, IInputSource>? inputTap = null)
    {
        FrameTime = frameTime;
        Engine = new GameEngine(new EngineOptions
        {
            Clock = Clock,
            Input = inputTap?.Invoke(Input) ?? Input,
            Seed = seed,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
        Engine.Log.AddSink(Log);
    }

    public GameEngine Engine { get; }
    public ManualClock Clock { get; } = new();
    public ScriptedInput Input { get; } = new();
    public MemoryLogSink Log { get; } = new();
    public float FrameTime { get; set; }

    /// <summary>Runs frames, advancing the clock by the frame time before each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(FrameTime);
            Engine.Frame();
        }
    }

    /// <summary>Runs frames until at least this much clock time has passed.</summary>
    public void Advance(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>The build index a test scene takes unless told otherwise: far past the game's own scenes.</summary>
    public const int TestSceneIndex = 10_000;

    /// <summary>Registers a scene built by <paramref name="build"/> and loads it now.</summary>
    public Scene Load(string name, Action<SceneBuildContext> build, int buildIndex = TestSceneIndex)
    {
        if (Engine.SceneManager.Find(name) is null) Engine.SceneManager.Register(new SceneDefinition(buildIndex, name, name, build));
        return Engine.SceneManager.LoadImmediately(name);
    }

    /// <summary>Errors logged so far (a clean run has none).</summary>
    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    public void Dispose() => Engine.Dispose();
}

/// <summary>Scripts a finger: tap, hold, drag along points, one frame a step.</summary>
public sealed class PointerScript(SceneRunner runner)
{
    public void Tap(Vector2 at, int holdFrames = 1)
    {
        runner.Input.Pointer = at;
        runner.Input.Press();
        runner.Step(Math.Max(1, holdFrames));
        runner.Input.Release();
        runner.Step();
    }

    /// <summary>A press and a release inside one frame.</summary>
    public void QuickTap(Vector2 at)
    {
        runner.Input.Pointer = at;
        runner.Input.Press();
        runner.Input.Release();
        runner.Step();
    }

    public void Down(Vector2 at)
    {
        runner.Input.Pointer = at;
        runner.Input.Press();
        runner.Step();
    }

    public void MoveTo(Vector2 at, int frames = 1)
    {
        var from = runner.Input.Pointer;
        for (int i = 1; i <= frames; i++)
        {
            runner.Input.Pointer = Vector2.Lerp(from, at, i / (float)frames);
            runner.Step();
        }
    }

    public void Up()
    {
        runner.Input.Release();
        runner.Step();
    }

    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Down(from);
        MoveTo(to, frames);
        Up();
    }
}
