using BenchmarkDotNet.Attributes;
using Zentopo.Engine;
using Zentopo.Platform.Raylib;
using Zentopo.RenderProbe;

namespace Zentopo.Bench.Rendering;

/// <summary>
/// One frame of the look showcase (glossy sphere, glass over a box, textures, line, sprite, custom
/// shader, particle burst) in a hidden 720 x 1280 window, with and without a fountain of 2,000
/// particles, without anti-aliasing and with 2 and 4 samples a pixel: engine frame + canvas +
/// present. On the software renderer (llvmpipe, busy machine, short job) the showcase took 5.0 ms a
/// frame without multisampling and 9.0 ms with 2 or 4 samples; with the fountain 7.4, 12.1 and about
/// 27 ms (noisy). Multisampling is therefore a setting, off by default. The probe's "showcase-bench" command reports frames
/// a second and CPU time a frame for the same scene.
///   xvfb-run -a -s "-screen 0 1280x1400x24" dotnet run -c Release --project bench/Zentopo.Bench -- --filter '*Showcase*'
/// </summary>
[MemoryDiagnoser]
public class ShowcaseBenchmark
{
    GameEngine _engine = null!;
    RaylibWindow _window = null!;
    readonly ManualClock _clock = new();

    [Params(0, 2000)]
    public int Particles { get; set; }

    [Params(0, 2, 4)]
    public int AntiAliasing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var input = new RaylibInputSource();
        _engine = new GameEngine(new EngineOptions { Input = input, Clock = _clock });
        _window = RaylibWindow.Open(new WindowOptions { Width = 720, Height = 1280, VSync = false, TargetFrameRate = 0, Hidden = true, Resizable = false }, _engine.Log, input);
        _engine.Screen.targetFrameRate = 0;
        _engine.Render.antiAliasing = AntiAliasing;
        DefaultRenderPasses.AddTo(_window.Renderer);
        int n = Particles;
        _engine.SceneManager.Register(new SceneDefinition(0, "showcase", "Showcase", ctx => ShowcaseScene.Build(ctx.Engine, n)));
        _window.BeginFrame(_engine);
        _engine.SceneManager.LoadImmediately("showcase");
        for (int i = 0; i < 150; i++) Frame(); // fill the fountain
    }

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 60.0);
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
