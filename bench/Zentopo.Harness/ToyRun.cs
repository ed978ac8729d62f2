/*
 * Measures toy scenes, with a real window or headless. ToyRun.Run plays one scene through warm-up,
 * scripted input and a steady stretch, then prints its frame times, allocations, draw counts and
 * memory; Visit walks home and every catalogue toy in one engine for peak memory. Both get their
 * window from OpenWindow, which also registers the scenes, so it must run before any scene is
 * looked up or loaded. Game time moves only when the manual clock is advanced, one sixtieth of a
 * second a frame, however long the frame took. BuildTimes and MeshCensus open no window and make a
 * new engine for each toy.
 */
using System.Diagnostics;
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game;
using Zentopo.Game.Toys.Kit;
using Zentopo.Platform.Raylib;
using Zentopo.Testing;

namespace Zentopo.Harness;

/// <summary>How long each phase of a run lasts, in frames.</summary>
public sealed record Phases(int Warmup, int Steady)
{
    /// <summary>
    /// With twelve taps the script is 226 frames, so a default run lasts 60 + 226 + 240 = 526
    /// frames, of which the last 466 are timed. Warmup must not be negative, because the script
    /// starts on the frame whose number equals it.
    /// </summary>
    public static Phases Default { get; } = new(60, 240);
}

/// <summary>
/// One toy in a window, the way the desktop host starts it (engine, window, fonts, sound, scene,
/// first frame), then unpaced frames on a fixed 60 Hz game clock: a warm-up, a scripted
/// interaction (a tap on each of up to a dozen of the toy's colliders, spread over the screen,
/// then a drag across and back), and a steady stretch without input. Frame and engine-step times
/// cover the interaction and the steady stretch; allocations and collections the steady stretch.
/// </summary>
public static class ToyRun
{
    public const int WindowWidth = 720;
    public const int WindowHeight = 1280;
    const int MostTaps = 12;
    const int TapHoldFrames = 3;
    const int TapGapFrames = 8;
    const int DragFrames = 30;

    /// <summary>
    /// Returns 2 when the scene is not registered and 0 otherwise; errors the engine logs are
    /// echoed at the end but do not change the result.
    /// </summary>
    public static int Run(string scene, Phases phases, bool sound)
    {
        Mark("main");
        var clock = new ManualClock();
        var input = new ScriptedInput();
        var errors = new MemoryLogSink();
        using var engine = new GameEngine(new EngineOptions { Clock = clock, Input = input, Seed = 1 });
        // Attached before the window opens, so errors logged during set-up are kept too.
        engine.Log.AddSink(errors);
        var window = OpenWindow(engine, sound);
        // The inner using closes the window before the engine, which is disposed when the method
        // returns.
        using (window)
        {
            if (engine.SceneManager.Find(scene) is null)
            {
                Console.Error.WriteLine($"harness: no scene '{scene}'");
                return 2;
            }
            window.BeginFrame(engine);
            engine.SceneManager.LoadImmediately(scene);
            Mark("scene built");

            // Sized up front: a growing list would be counted as the toy's allocation.
            const int MostFrames = 8192;
            var frames = new List<double>(MostFrames);
            var steps = new List<double>(MostFrames);
            List<Action>? script = null;
            int scriptAt = 0;
            double startup = 0;
            long steadyBytes = 0;
            int steadyGen0 = 0;
            int frame = 0, steadyStart = -1, steadyFrames = 0;
            long engineBytes = 0, drawBytes = 0;
            while (true)
            {
                // Built only now because the tap points are read from where the colliders stand
                // after the warm-up. This happens before t0, so the cost of building is in no
                // frame time.
                if (frame == phases.Warmup) script = Script(engine, input);
                // Read before scriptAt moves on, so the last action still gets its own frame and
                // the steady stretch starts on the one after.
                bool inScript = script is not null && scriptAt < script.Count;
                if (inScript) script![scriptAt++]();
                if (script is not null && !inScript && steadyStart < 0)
                {
                    steadyStart = frame;
                    // These two hold the starting readings until the stretch ends, when they are
                    // replaced by the differences. The byte count covers this thread only, while
                    // the collection count is for the whole process.
                    steadyBytes = GC.GetAllocatedBytesForCurrentThread();
                    steadyGen0 = GC.CollectionCount(0);
                }
                // Tested before the frame is run, so exactly Steady frames are measured: starting
                // at frame 286 with 240 steady frames, the loop leaves at 526.
                if (steadyStart >= 0 && frame - steadyStart >= phases.Steady)
                {
                    steadyFrames = frame - steadyStart;
                    steadyBytes = GC.GetAllocatedBytesForCurrentThread() - steadyBytes;
                    steadyGen0 = GC.CollectionCount(0) - steadyGen0;
                    break;
                }

                // Set again each frame, so that a rate set while the previous frame ran does not
                // slow this one.
                engine.Screen.targetFrameRate = 0;
                // t0 to t3 is the whole frame and t1 to t2 the engine step alone; b0 and b1 split
                // allocations at the same step.
                long t0 = Stopwatch.GetTimestamp();
                window.BeginFrame(engine);
                clock.Advance(1.0 / 60.0);
                long t1 = Stopwatch.GetTimestamp();
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                engine.Frame();
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                long t2 = Stopwatch.GetTimestamp();
                window.DrawFrame(engine);
                long t3 = Stopwatch.GetTimestamp();
                // Only totals for the steady stretch are kept, to explain steadyBytes by source.
                // What neither sum covers, such as BeginFrame and the clock, is printed as the
                // rest.
                if (steadyStart >= 0)
                {
                    engineBytes += b1 - b0;
                    drawBytes += GC.GetAllocatedBytesForCurrentThread() - b1;
                }
                if (frame == 0)
                {
                    // Taken after the first frame is drawn, so it includes engine, window and
                    // sound set-up and the scene build.
                    startup = Measure.SinceProcessStart();
                    Mark($"first frame (engine {Measure.Ms(t2 - t1):0.0} ms, draw {Measure.Ms(t3 - t2):0.0} ms)");
                }
                // The script exists from the end of the warm-up on, so this test leaves the
                // warm-up out of both lists.
                if (script is not null)
                {
                    frames.Add(Measure.Ms(t3 - t0));
                    steps.Add(Measure.Ms(t2 - t1));
                }
                frame++;
            }

            // Draw calls and triangles are read from the renderer once, after the last frame. The
            // divisor is at least 1, so a run with no steady frames reports 0 bytes instead of
            // dividing by zero.
            var figures = new RunFigures
            {
                Name = scene,
                FrameMedian = Measure.Quantile(frames, 0.5),
                FrameP99 = Measure.Quantile(frames, 0.99),
                StepMedian = Measure.Quantile(steps, 0.5),
                StepP99 = Measure.Quantile(steps, 0.99),
                DrawCalls = window.Renderer.DrawCalls,
                Triangles = window.Renderer.Triangles,
                BytesPerFrame = steadyBytes / (double)Math.Max(1, steadyFrames),
                Gen0 = steadyGen0,
                StartupMs = startup,
                PeakRssMb = Measure.PeakRssMb(),
            };
            // Goes to standard error, apart from the figures line on standard output.
            if (steadyBytes > 0)
                Console.Error.WriteLine($"harness: {scene}: steady bytes {steadyBytes}: engine frame {engineBytes}, window draw {drawBytes}, rest {steadyBytes - engineBytes - drawBytes}");
            foreach (var e in errors.Messages(LogLevel.Error).Take(3)) Console.Error.WriteLine("harness: logged error: " + e);
            Console.WriteLine(figures.ToLine());
        }
        return 0;
    }

    /// <summary>The window, render passes, fonts, sound and scenes, in the desktop host's order.</summary>
    static void Mark(string what)
    {
        // Prints only when the variable is set and not empty. The time counts from process start,
        // so the gap between two marks is the cost of the step between them.
        if (Environment.GetEnvironmentVariable("HARNESS_TRACE") is { Length: > 0 })
            Console.Error.WriteLine($"harness: {Measure.SinceProcessStart(),7:0.0} ms {what}");
    }

    /// <summary>
    /// The caller owns the returned window and must dispose it.
    /// </summary>
    static RaylibWindow OpenWindow(GameEngine engine, bool sound)
    {
        Mark("engine made");
        // Vertical sync and the frame cap are both off, so frame times show work and not waiting.
        var window = RaylibWindow.Open(new WindowOptions
        {
            Width = WindowWidth,
            Height = WindowHeight,
            VSync = false,
            TargetFrameRate = 0,
            Resizable = false,
        }, engine.Log);
        Mark("window open");
        // The passes must be in the renderer before the next line can find the canvas pass; if
        // there is none, attaching is skipped.
        DefaultRenderPasses.AddTo(window.Renderer);
        window.Renderer.Passes.Find<Platform.Raylib.UI.CanvasRenderPass>()?.Attach(engine);
        Mark("fonts");
        RaylibAudioDevice.TryStart(engine, sound);
        Mark("sound device");
        GameScenes.RegisterAll(engine.SceneManager);
        Mark("scenes registered");
        return window;
    }

    /// <summary>
    /// The home screen and then every toy of the catalogue in one process, a few seconds each with
    /// a tap in the middle: the peak resident memory of a whole visit.
    /// </summary>
    public static int Visit(bool sound, int framesEach)
    {
        var clock = new ManualClock();
        var input = new ScriptedInput();
        using var engine = new GameEngine(new EngineOptions { Clock = clock, Input = input, Seed = 1 });
        using var window = OpenWindow(engine, sound);
        var names = new List<string> { "home" };
        names.AddRange(ToyCatalog.All.Select(t => t.Info.SceneName));
        // Zero marks "not measured yet", so only the first frame of the home screen sets it.
        double startup = 0;
        foreach (var name in names)
        {
            window.BeginFrame(engine);
            engine.SceneManager.LoadImmediately(name);
            for (int f = 0; f < framesEach; f++)
            {
                // One tap at the screen's centre: with 180 frames it presses at frame 90 and
                // releases at 93. The release falls within the scene's own frames from framesEach
                // = 7 up.
                if (f == framesEach / 2)
                {
                    input.Pointer = new Vector2(engine.Screen.width / 2f, engine.Screen.height / 2f);
                    input.Press();
                }
                if (f == framesEach / 2 + TapHoldFrames) input.Release();
                engine.Screen.targetFrameRate = 0;
                window.BeginFrame(engine);
                clock.Advance(1.0 / 60.0);
                engine.Frame();
                window.DrawFrame(engine);
                if (startup == 0) startup = Measure.SinceProcessStart();
            }
            // GetTotalMemory(false) does not force a collection, so the heap figure includes
            // garbage not yet collected. The peak covers the process so far, not just this scene.
            Console.Error.WriteLine($"harness: visit {name}: resident {Measure.RssMb():0} MB, peak {Measure.PeakRssMb():0} MB, managed heap {GC.GetTotalMemory(false) / 1048576.0:0} MB");
        }
        Console.WriteLine(new RunFigures { Name = "visit", StartupMs = startup, PeakRssMb = Measure.PeakRssMb() }.ToLine());
        return 0;
    }

    /// <summary>The interaction, one action a frame: taps on the toy's colliders, then a drag there and back.</summary>
    static List<Action> Script(GameEngine engine, ScriptedInput input)
    {
        int w = engine.Screen.width, h = engine.Screen.height;
        var script = new List<Action>();
        // Run takes one action a frame, so an empty action is a frame in which the input is left
        // as it is.
        void Wait(int n)
        {
            for (int i = 0; i < n; i++) script.Add(static () => { });
        }
        // Each tap takes 13 actions: a press, 3 held frames, a release on the fourth, and 8 idle
        // frames. With no targets the script is the 70-action drag alone.
        foreach (var at in TapTargets(engine, w, h))
        {
            script.Add(() =>
            {
                input.Pointer = at;
                input.Press();
            });
            Wait(TapHoldFrames);
            script.Add(() => input.Release());
            Wait(TapGapFrames);
        }
        var a = new Vector2(w * 0.25f, h * 0.4f);
        var b = new Vector2(w * 0.75f, h * 0.6f);
        script.Add(() =>
        {
            input.Pointer = a;
            input.Press();
        });
        for (int i = 1; i <= DragFrames * 2; i++)
        {
            // t rises to 1 at step 30 and falls back to 0 at step 60, so the drag ends where it
            // began. On a 720 x 1280 screen it runs from (180, 512) to (540, 768) and back.
            float t = i <= DragFrames ? i / (float)DragFrames : 2f - i / (float)DragFrames;
            // Declared inside the loop so that each action captures its own point.
            var p = Vector2.Lerp(a, b, t);
            script.Add(() => input.Pointer = p);
        }
        script.Add(() => input.Release());
        Wait(TapGapFrames);
        return script;
    }

    /// <summary>Screen points of up to a dozen colliders in view, spread evenly over their order on screen.</summary>
    static List<Vector2> TapTargets(GameEngine engine, int w, int h)
    {
        var cam = engine.MainCamera;
        var points = new List<Vector2>();
        if (cam is null) return points;
        foreach (var c in engine.FindObjectsOfType<Collider>())
        {
            // Leaves out colliders that are off, then those behind the camera or outside the
            // screen, where a tap could not land.
            if (!c.enabled || !c.gameObject.activeInHierarchy) continue;
            var s = cam.WorldToScreenPoint(c.transform.position);
            if (s.Z <= 0 || s.X < 0 || s.Y < 0 || s.X >= w || s.Y >= h) continue;
            points.Add(new Vector2(s.X, s.Y));
        }
        // Largest Y first, then smallest X, so that an even pick from the list is also spread over
        // the screen.
        points.Sort((p, q) => p.Y != q.Y ? q.Y.CompareTo(p.Y) : p.X.CompareTo(q.X));
        if (points.Count <= MostTaps) return points;
        var picked = new List<Vector2>();
        // Multiplies before dividing to reach the whole list: 30 points give indices 0, 2, 5, 7
        // and so on up to 27, where a fixed step of 30 / 12 = 2 would stop at 22. With more than
        // 12 points no index repeats.
        for (int i = 0; i < MostTaps; i++) picked.Add(points[i * points.Count / MostTaps]);
        return picked;
    }
}

/// <summary>Where a scene's build goes, headless: the first build (clips made), a second (clips cached), and the clips alone.</summary>
public static class BuildTimes
{
    public static int Run()
    {
        foreach (var toy in ToyCatalog.All)
        {
            // A new engine for each toy, so the first load does not find the scene already built
            // in it.
            using var engine = new GameEngine(new EngineOptions { Clock = new ManualClock(), Input = new ScriptedInput(), Seed = 1 });
            GameScenes.RegisterAll(engine.SceneManager);
            long t0 = Stopwatch.GetTimestamp();
            engine.SceneManager.LoadImmediately(toy.Info.SceneName);
            long t1 = Stopwatch.GetTimestamp();
            // The same scene in the same engine again, so the difference shows what the first load
            // left ready for reuse.
            engine.SceneManager.LoadImmediately(toy.Info.SceneName);
            long t2 = Stopwatch.GetTimestamp();
            Console.WriteLine($"{toy.Info.SceneName}: first build {Measure.Ms(t1 - t0):0.0} ms, second {Measure.Ms(t2 - t1):0.0} ms");
        }
        return 0;
    }
}

/// <summary>Triangles of every scene by mesh, headless: where a scene's triangles go.</summary>
public static class MeshCensus
{
    public static int Run()
    {
        foreach (var toy in ToyCatalog.All)
        {
            using var engine = new GameEngine(new EngineOptions { Clock = new ManualClock(), Input = new ScriptedInput(), Seed = 1 });
            GameScenes.RegisterAll(engine.SceneManager);
            engine.SceneManager.LoadImmediately(toy.Info.SceneName);
            // Counts only active objects with an enabled renderer. The key joins mesh name and
            // triangle count, so equal names with different sizes stay apart. Three indices make a
            // triangle: a 12-triangle mesh used 5 times adds 60.
            var byMesh = engine.FindObjectsOfType<MeshFilter>()
                .Where(f => f.sharedMesh is not null && f.gameObject.activeInHierarchy && f.GetComponent<MeshRenderer>() is { enabled: true })
                .GroupBy(f => f.sharedMesh!.name + " (" + f.sharedMesh.triangles.Length / 3 + ")")
                .Select(g => (g.Key, Count: g.Count(), Tris: g.Sum(f => f.sharedMesh!.triangles.Length / 3)))
                .OrderByDescending(g => g.Tris);
            Console.WriteLine($"{toy.Info.SceneName}: " + string.Join(", ", byMesh.Select(g => $"{g.Key} x{g.Count} = {g.Tris}")));
        }
        return 0;
    }
}
