/*
 * Shared helpers for engine tests: an ordered log of engine and component calls, and comparisons
 * with a tolerance. Kit.Runner creates a scene runner and registers a Journal with its engine; a
 * Recorder on an object in that engine then finds the journal through the engine and writes its
 * lifecycle calls there. Both write to one list, so a test can compare the order of system hooks
 * and component calls directly.
 */
using System.Numerics;
using Zentopo.Testing;

namespace Zentopo.Engine.Tests;

/// <summary>Collects what happened, in order; components and hooks write lines into it.</summary>
internal sealed class Journal : EngineSystem
{
    public readonly List<string> Lines = new();
    /// <summary>
    /// Off by default, so the journal holds only what components and tests add until a test asks
    /// for the frame hooks too.
    /// </summary>
    public bool Hooks { get; set; }

    public void Add(string line) => Lines.Add(line);
    public void Clear() => Lines.Clear();

    protected internal override void OnFrameStart()
    {
        if (Hooks) Add("frameStart");
    }

    protected internal override void OnFixedStep(float dt)
    {
        if (Hooks) Add("fixedStep");
    }

    protected internal override void OnAnimate()
    {
        if (Hooks) Add("animate");
    }

    protected internal override void OnLateFrame()
    {
        if (Hooks) Add("lateFrame");
    }

    protected internal override void OnFrameEnd()
    {
        if (Hooks) Add("frameEnd");
    }
}

/// <summary>Writes every lifecycle call as "name.Step" into the engine's journal.</summary>
internal class Recorder : Component
{
    /// <summary>
    /// Set to false to keep the line per frame from drowning the other lifecycle steps.
    /// </summary>
    public bool recordUpdates = true;

    /// <summary>
    /// An object named "box" writes "box.Awake". In an engine without a Journal the call does
    /// nothing, so a Recorder can be used there too.
    /// </summary>
    protected void Note(string step) => engine.GetSystem<Journal>()?.Add($"{gameObject.name}.{step}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");

    protected internal override void Update()
    {
        if (recordUpdates) Note("Update");
    }

    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

internal static class Kit
{
    /// <summary>
    /// The caller must dispose the runner. The journal is added before any object exists, so it
    /// catches their first Awake.
    /// </summary>
    public static (SceneRunner runner, Journal journal) Runner(float frameTime = 1f / 60f)
    {
        var runner = new SceneRunner(frameTime: frameTime);
        var journal = runner.Engine.AddSystem(new Journal());
        return (runner, journal);
    }

    /// <summary>
    /// Compares the straight-line distance, not each axis: an error of 0.00008 on all three axes
    /// adds up to about 0.00014 and fails the default tolerance. NaN fails as well, since no
    /// comparison with it is true.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tol = 1e-4f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    /// <summary>Same rotation (q and -q are the same rotation).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        float angle = Quat.Angle(expected, actual);
        Assert.True(angle <= degrees, $"rotations differ by {angle} degrees: {expected} vs {actual}");
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
