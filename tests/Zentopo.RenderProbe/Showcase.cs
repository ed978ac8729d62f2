/*
 * Runs the showcase scene either for a picture with named points or for a timing report. Both
 * commands call Load once, then step Frame, which moves a manual clock so that animation depends
 * on the frame count and not on real time. They reach the burst, fountain and editable texture
 * through static properties that the scene's build sets, so Load has to come first.
 */
using System.Diagnostics;
using System.Globalization;
using Zentopo.Engine;
using Zentopo.Platform.Raylib;

namespace Zentopo.RenderProbe;

/// <summary>The showcase commands of the probe.</summary>
public static class Showcase
{
    static void Frame(GameEngine engine, ManualClock clock, RaylibWindow window, string? shot = null)
    {
        clock.Advance(1.0 / 60.0);
        window.BeginFrame(engine);
        engine.Frame();
        window.DrawFrame(engine, shot);
    }

    /// <summary>
    /// The builder's result arrives through the captured variable, so points must be read after
    /// LoadImmediately; before that it is still the empty list.
    /// </summary>
    static List<ProbePoint> Load(GameEngine engine, RaylibWindow window, int extra)
    {
        DefaultRenderPasses.AddTo(window.Renderer);
        List<ProbePoint> points = new();
        engine.SceneManager.Register(new SceneDefinition(0, "showcase", "Showcase", ctx => points = ShowcaseScene.Build(ctx.Engine, extra)));
        window.BeginFrame(engine);
        engine.SceneManager.LoadImmediately("showcase");
        return points;
    }

    public static int Shot(GameEngine engine, ManualClock clock, RaylibWindow window, string file)
    {
        var points = Load(engine, window, 0);
        // Half a second: the burst is on its way out, well short of its three-second life.
        for (int i = 0; i < 30; i++)
        {
            // Ten frames have already shown the old colour, so the saved picture tells whether an
            // edit reaches a texture already in use.
            if (i == 10)
            {
                ShowcaseScene.SwapTexture!.Fill(ShowcaseScene.SwapAfter);
                ShowcaseScene.SwapTexture.Apply();
            }
            Frame(engine, clock, window, i == 29 ? file : null);
        }
        var inv = CultureInfo.InvariantCulture;
        var box = window.Box;
        var cam = engine.MainCamera!;
        Console.WriteLine(string.Create(inv, $"size\t{box.DestX + box.DestWidth}\t{box.DestY + box.DestHeight}"));
        Console.WriteLine(string.Create(inv, $"particles\t{ShowcaseScene.Burst!.particleCount}"));
        foreach (var p in points)
        {
            var s = cam.WorldToScreenPoint(p.World);
            // Scales from canvas to window pixels and flips y, which grows upwards in screen
            // points: on an unscaled 540 x 960 canvas at (0, 0), a point at y = 720 lands at 240.
            float wx = box.DestX + s.X * box.DestWidth / box.CanvasWidth;
            float wy = box.DestY + (box.CanvasHeight - s.Y) * box.DestHeight / box.CanvasHeight;
            Console.WriteLine(string.Create(inv, $"point\t{p.Name}\t{(int)wx}\t{(int)wy}"));
        }
        return 0;
    }

    public static int Bench(GameEngine engine, ManualClock clock, RaylibWindow window, int particles, int frames, int samples)
    {
        engine.Render.antiAliasing = samples;
        Load(engine, window, particles);
        // 150 frames are 2.5 simulated seconds, longer than the fountain's 2-second lifetime:
        // 10,000 particles are emitted at 5,000 a second and level off at 10,000.
        for (int i = 0; i < 150; i++) Frame(engine, clock, window); // fill the fountain
        var proc = Process.GetCurrentProcess();
        proc.Refresh();
        var cpu0 = proc.TotalProcessorTime;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame(engine, clock, window);
        wall.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        proc.Refresh();
        // Processor time covers all threads of the process, so it can exceed the wall time; the
        // allocation figure covers this thread only.
        var cpu = proc.TotalProcessorTime - cpu0;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"canvas\t{window.Box.CanvasWidth}x{window.Box.CanvasHeight}"));
        Console.WriteLine(string.Create(inv, $"samples\t{window.Renderer.Samples}"));
        // Counted after the timed frames, when the 3-second burst may have died out. Extra stays
        // null if no fountain was requested.
        Console.WriteLine(string.Create(inv, $"particles\t{(ShowcaseScene.Extra?.particleCount ?? 0) + ShowcaseScene.Burst!.particleCount}"));
        Console.WriteLine(string.Create(inv, $"fps\t{frames / wall.Elapsed.TotalSeconds:0.0}"));
        Console.WriteLine(string.Create(inv, $"ms-per-frame\t{wall.Elapsed.TotalMilliseconds / frames:0.00}"));
        Console.WriteLine(string.Create(inv, $"cpu-ms-per-frame\t{cpu.TotalMilliseconds / frames:0.00}"));
        Console.WriteLine(string.Create(inv, $"alloc-per-frame\t{allocated / frames}"));
        return 0;
    }
}
