using BenchmarkDotNet.Attributes;
using Zentopo.Engine;
using Zentopo.Platform.Raylib;
using Zentopo.RenderProbe;

namespace Zentopo.Bench;

/// <summary>
/// One frame of 2,000 lit objects drawn through the Raylib renderer into a hidden window (run it
/// under a display, e.g. xvfb-run -a -s "-screen 0 1280x1024x24"): engine frame + canvas + present.
/// Steady frames must allocate nothing (see the Allocated column).
///   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Zentopo.Bench -- --filter '*Renderer*'
/// </summary>
[MemoryDiagnoser]
public class RendererBenchmark
{
    GameEngine _engine = null!;
    RaylibWindow _window = null!;

    [Params(false, true)]
    public bool SharedMesh { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var input = new RaylibInputSource();
        _engine = new GameEngine(new EngineOptions { Input = input, Clock = new ManualClock() });
        _window = RaylibWindow.Open(new WindowOptions { Width = 540, Height = 960, VSync = false, TargetFrameRate = 0, Hidden = true }, _engine.Log, input);
        _engine.Screen.targetFrameRate = 0;
        bool shared = SharedMesh;
        _engine.SceneManager.Register(new SceneDefinition(0, "crowd", "Crowd", ctx => ScratchScenes.Crowd(ctx.Engine, 2000, shared)));
        _window.BeginFrame(_engine);
        _engine.SceneManager.LoadImmediately("crowd");
        for (int i = 0; i < 10; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _window.BeginFrame(_engine);
        _engine.Frame();
        _window.DrawFrame(_engine);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _window.Dispose();
        _engine.Dispose();
    }
}
