using System.Numerics;
using Xunit;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game;
using Zentopo.Game.App;

namespace Zentopo.Testing;

/// <summary>
/// One toy scene of the game loaded headless, with a settings manager (unless asked for none),
/// recorded sounds and haptic pulses, and a finger. Disposing it fails the test when an error was
/// logged that the test did not say it expects (<see cref="ExpectErrors"/>): a toy that throws in a
/// frame is caught by the engine and would otherwise go on quietly.
/// </summary>
public sealed class ToyRig : IDisposable
{
    bool _errorsExpected;
    bool _disposed;

    public ToyRig(string sceneName, bool settings = true, bool sound = true, bool vibration = true, int seed = 3)
    {
        SceneName = sceneName;
        Runner = new SceneRunner(seed);
        Engine.Services.Haptics = Haptics;
        GameScenes.RegisterAll(Engine.SceneManager);
        Heard = new AudioRecorder(Engine);
        Engine.SceneManager.LoadImmediately(sceneName);
        if (settings)
        {
            Settings = new GameObject(Engine, "Settings").AddComponent<GameSettingMgr>();
            Settings.isSoundOn = sound;
            Settings.isVibration = vibration;
        }
        Finger = new PointerScript(Runner);
        Runner.Step(2);
    }

    public string SceneName { get; }
    public SceneRunner Runner { get; }
    public GameEngine Engine => Runner.Engine;
    public PointerScript Finger { get; }
    public AudioRecorder Heard { get; }
    public RecordingHaptics Haptics { get; } = new();
    public GameSettingMgr? Settings { get; }

    /// <summary>One-shots and loops started so far.</summary>
    public int Pops => Heard.Started.Count;

    /// <summary>Errors logged so far.</summary>
    public IEnumerable<string> Errors => Runner.Errors;

    /// <summary>The test provokes errors on purpose: they do not fail it at the end.</summary>
    public void ExpectErrors() => _errorsExpected = true;

    public T Find<T>() where T : class => Engine.FindObjectOfType<T>() ?? throw new InvalidOperationException(typeof(T).Name + " not in " + SceneName);

    public GameObject Object(string name) =>
        Engine.FindObjectsOfType<Transform>().FirstOrDefault(t => t.name == name)?.gameObject ?? throw new InvalidOperationException(name + " not in " + SceneName);

    /// <summary>Where a point of the world shows on the screen (pixels, origin bottom-left).</summary>
    public Vector2 Screen(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Where an object's origin shows on the screen.</summary>
    public Vector2 Screen(GameObject go) => Screen(go.transform.position);

    /// <summary>The middle of an interface element on the screen.</summary>
    public Vector2 Button(string name) => Middle(Object(name).GetComponent<RectTransform>()!);

    /// <summary>The middle of an interface rectangle on the screen.</summary>
    public static Vector2 Middle(RectTransform rect)
    {
        var r = rect.GetWorldRect();
        return new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
    }

    static string FirstLine(string message)
    {
        int end = message.IndexOf('\n');
        return end < 0 ? message : message[..end].TrimEnd();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        var errors = Errors.ToList();
        Runner.Dispose();
        if (!_errorsExpected && errors.Count > 0)
            Assert.Fail($"{SceneName} logged {errors.Count} error(s): {string.Join(" | ", errors.Select(FirstLine).Distinct().Take(3))}");
    }
}
