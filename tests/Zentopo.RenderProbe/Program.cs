using System.Globalization;
using Zentopo.Engine;
using Zentopo.Platform.Raylib;

namespace Zentopo.RenderProbe;

/// <summary>
/// Opens a real window and reports what the renderer did, for tests that start it as a process:
///   shot FILE     draw the marker scene, save the window, print "marker" lines (window pixel, expected colour)
///   leak          load a scene with many meshes, then a small one; print GPU mesh counts
///   crowd FILE    draw a few lit objects and save the window (to look at)
///   showcase FILE draw the look showcase (sphere, glass, box, textures, line, sprite, particles), save the
///                 window, print "point" lines (name, window pixel)
///   showcase-bench PARTICLES FRAMES [SAMPLES]   the showcase plus a fountain of PARTICLES in a 720 x 1280
///                 window, anti-aliased with SAMPLES a pixel (default 0); print frames a second, CPU
///                 milliseconds a frame and bytes allocated a frame
///   look PLAIN SMOOTH   a ball and its blob shadow on a floor, saved without anti-aliasing to PLAIN and
///                 with 4 samples to SMOOTH; print the sample counts used and "point" lines
///   alloc         draw a 2,000-object scene; print managed bytes allocated per drawn frame
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: zentopo-render-probe shot FILE | leak | alloc");
            return 2;
        }
        var input = new RaylibInputSource();
        var clock = new ManualClock();
        using var engine = new GameEngine(new EngineOptions { Input = input, Clock = clock });
        engine.Log.AddSink(new TextWriterLogSink(Console.Error));
        RaylibWindow window;
        try
        {
            bool big = args[0] == "showcase-bench";
            window = RaylibWindow.Open(new WindowOptions { Title = "Zentopo render probe", ErrorPrefix = "probe: ", Width = big ? 720 : 540, Height = big ? 1280 : 960, VSync = false, TargetFrameRate = 0, Resizable = !big }, engine.Log, input);
        }
        catch (WindowOpenException e)
        {
            Console.Error.WriteLine("probe: " + e.Message);
            return 3;
        }
        using (window)
        {
            engine.Screen.targetFrameRate = 0;
            return args[0] switch
            {
                "shot" when args.Length > 1 => Shot(engine, window, args[1]),
                "leak" => Leak(engine, window),
                "alloc" => Alloc(engine, window),
                "crowd" when args.Length > 1 => Crowd(engine, window, args[1]),
                "showcase" when args.Length > 1 => Showcase.Shot(engine, clock, window, args[1]),
                "look" when args.Length > 2 => FrameLook.Shot(engine, clock, window, args[1], args[2]),
                "showcase-bench" when args.Length > 2 => Showcase.Bench(engine, clock, window,
                    int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture),
                    args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 0),
                _ => 2,
            };
        }
    }

    static void Step(GameEngine engine, RaylibWindow window, int frames, string? screenshot = null)
    {
        for (int i = 0; i < frames; i++)
        {
            window.BeginFrame(engine);
            engine.Frame();
            window.DrawFrame(engine, i == frames - 1 ? screenshot : null);
        }
    }

    static int Shot(GameEngine engine, RaylibWindow window, string file)
    {
        List<Marker> markers = new();
        engine.SceneManager.Register(new SceneDefinition(0, "markers", "Markers", ctx => markers = ScratchScenes.Markers(ctx.Engine)));
        window.BeginFrame(engine);
        engine.SceneManager.LoadImmediately("markers");
        Step(engine, window, 3, file);
        var box = window.Box;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"size\t{box.DestX + box.DestWidth}\t{box.DestY + box.DestHeight}"));
        foreach (var m in markers)
        {
            var s = m.Camera.WorldToScreenPoint(m.World);
            float wx = box.DestX + s.X * box.DestWidth / box.CanvasWidth;
            float wy = box.DestY + (box.CanvasHeight - s.Y) * box.DestHeight / box.CanvasHeight;
            static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
            Console.WriteLine(string.Create(inv, $"marker\t{m.Name}\t{(int)wx}\t{(int)wy}\t{B(m.Expected.r)}\t{B(m.Expected.g)}\t{B(m.Expected.b)}\t{B(m.Expected.a)}"));
        }
        return 0;
    }

    static int Crowd(GameEngine engine, RaylibWindow window, string file)
    {
        engine.SceneManager.Register(new SceneDefinition(0, "crowd", "Crowd", ctx => ScratchScenes.Crowd(ctx.Engine, 49, shareMesh: true, spacing: 2.2f, distance: 22f)));
        window.BeginFrame(engine);
        engine.SceneManager.LoadImmediately("crowd");
        Step(engine, window, 3, file);
        return 0;
    }

    static int Leak(GameEngine engine, RaylibWindow window)
    {
        engine.SceneManager.Register(new SceneDefinition(0, "many", "Many", ctx => ScratchScenes.Crowd(ctx.Engine, 50, shareMesh: false)));
        engine.SceneManager.Register(new SceneDefinition(1, "few", "Few", ctx => ScratchScenes.Crowd(ctx.Engine, 3, shareMesh: false)));
        window.BeginFrame(engine);
        engine.SceneManager.LoadImmediately("many");
        Step(engine, window, 5);
        Console.WriteLine($"after-many\t{window.Renderer.GpuMeshCount}");
        engine.SceneManager.LoadImmediately("few");
        Step(engine, window, 200);
        Console.WriteLine($"after-few\t{window.Renderer.GpuMeshCount}");
        window.Renderer.ReleaseAll();
        Console.WriteLine($"after-release\t{window.Renderer.GpuMeshCount}");
        return 0;
    }

    static int Alloc(GameEngine engine, RaylibWindow window)
    {
        engine.SceneManager.Register(new SceneDefinition(0, "crowd", "Crowd", ctx => ScratchScenes.Crowd(ctx.Engine, 2000, shareMesh: false)));
        window.BeginFrame(engine);
        engine.SceneManager.LoadImmediately("crowd");
        Step(engine, window, 60);
        const int frames = 120;
        long total = 0;
        for (int i = 0; i < frames; i++)
        {
            window.BeginFrame(engine);
            engine.Frame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            window.DrawFrame(engine);
            total += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Console.WriteLine($"alloc-per-frame\t{total / frames}");
        Console.WriteLine($"gpu-meshes\t{window.Renderer.GpuMeshCount}");
        return 0;
    }
}
