using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.App;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys;

/// <summary>
/// One toy scene loaded headless from the catalogue, with a settings manager (unless asked for
/// none), recorded sounds and haptic pulses, and a finger.
/// </summary>
sealed class ToyRun : IDisposable
{
    public ToyRun(string sceneName, bool settings = true, bool sound = true, bool vibration = true)
    {
        Runner = new SceneRunner(seed: 3);
        Engine.Services.Haptics = Haptics;
        GameScenes.RegisterAll(Engine.SceneManager);
        Heard = new AudioRecorder(Engine);
        Engine.SceneManager.LoadImmediately(sceneName);
        if (settings)
        {
            Settings = new GameObject("Settings").AddComponent<GameSettingMgr>();
            Settings.isSoundOn = sound;
            Settings.isVibration = vibration;
        }
        Finger = new PointerScript(Runner);
        Runner.Step(2);
    }

    public SceneRunner Runner { get; }
    public GameEngine Engine => Runner.Engine;
    public PointerScript Finger { get; }
    public AudioRecorder Heard { get; }
    public RecordingHaptics Haptics { get; } = new();
    public GameSettingMgr? Settings { get; }

    public T Find<T>() where T : class => Engine.FindObjectOfType<T>() ?? throw new InvalidOperationException(typeof(T).Name + " not in the scene");

    public GameObject Object(string name) =>
        Engine.FindObjectsOfType<Transform>().FirstOrDefault(t => t.name == name)?.gameObject ?? throw new InvalidOperationException(name + " not in the scene");

    /// <summary>Where a point of the world shows on the screen (pixels, origin bottom-left).</summary>
    public Vector2 Screen(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Where an object's origin shows on the screen.</summary>
    public Vector2 Screen(GameObject go) => Screen(go.transform.position);

    /// <summary>The middle of an interface element on the screen.</summary>
    public Vector2 Button(string name)
    {
        var r = Object(name).GetComponent<RectTransform>()!.GetWorldRect();
        return new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
    }

    public int Pops => Heard.Started.Count;

    public IEnumerable<string> Errors => Runner.Errors;

    public void Dispose() => Runner.Dispose();
}
