using BenchmarkDotNet.Attributes;
using Zentopo.Engine;
using Zentopo.Game;
using Zentopo.Game.Toys.BubbleWrap;

namespace Zentopo.Bench;

/// <summary>
/// One headless frame of the bubble sheet while eight bubbles morph at once (each rewrites its
/// mesh and recomputes its normals), against the same sheet at rest. The morphs are slowed down
/// (time scale) so they last the whole run. "Allocated" must be zero: the morph arrays are made
/// when the scene starts, the blend and the mesh write reuse them.
/// </summary>
[MemoryDiagnoser]
public class BubbleSheetBench
{
    public const int Morphing = 8;

    ManualClock _clock = null!;
    GameEngine _engine = null!;

    [Params(0, Morphing)]
    public int Bubbles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _engine = new GameEngine(new EngineOptions { Clock = _clock });
        GameScenes.RegisterAll(_engine.SceneManager);
        _engine.SceneManager.LoadImmediately(BubbleWrapScene.SceneName);
        for (int i = 0; i < 10; i++) Frame();
        _engine.Time.timeScale = 1e-7f;
        var controller = _engine.FindObjectOfType<BubbleController>()!;
        foreach (var bubble in controller._bubbles.Take(Bubbles)) bubble.OnEnter(null);
        for (int i = 0; i < 10; i++) Frame();
        if (controller._bubbles.Take(Bubbles).Any(b => !b.isMorphing)) throw new InvalidOperationException("the bubbles are not morphing");
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 60.0);
        _engine.Frame();
    }
}
