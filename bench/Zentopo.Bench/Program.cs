/*
 * Chooses between three jobs by the first argument: writing the sounds, a quick timing, or the
 * BenchmarkDotNet switcher, which gets all other command lines. Quick does by hand what the
 * harness would do: set the parameter, call Setup, loop over Frame, call Cleanup.
 */
using BenchmarkDotNet.Running;

namespace Zentopo.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Zentopo.Bench -- --filter '*'
    // A quick look without the harness: dotnet run -c Release --project bench/Zentopo.Bench -- --quick
    // Every library sound as a WAV file: dotnet run -c Release --project bench/Zentopo.Bench -- render-sounds <folder> [seed]
    public static void Main(string[] args)
    {
        // The folder is required and the seed falls back to 1; without a folder the arguments go
        // on to the switcher.
        if (args.Length >= 2 && args[0] == "render-sounds")
        {
            SoundRender.Run(args[1], args.Length >= 3 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1);
            return;
        }
        // Only a lone --quick counts; with further arguments the line goes to BenchmarkDotNet.
        if (args.Length == 1 && args[0] == "--quick")
        {
            Quick();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    static void Quick()
    {
        foreach (bool cached in new[] { true, false })
        {
            // The parameter must be set before Setup, which reads it while building the scene.
            var bench = new HeadlessFrameBench { CachedWait = cached };
            bench.Setup();
            const int frames = 600;
            // This counter only grows and covers the current thread alone, so the difference taken
            // after the loop leaves out other threads.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) bench.Frame();
            watch.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // Total milliseconds times 1000 over the frame count: 30 ms for 600 frames prints 50.0
            // us/frame.
            Console.WriteLine($"cached wait {cached}: {watch.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us/frame, {bytes / (double)frames:0} bytes/frame");
            bench.Cleanup();
        }
        foreach (int bubbles in new[] { 0, BubbleSheetBench.Morphing })
        {
            var bench = new BubbleSheetBench { Bubbles = bubbles };
            bench.Setup();
            const int frames = 600;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) bench.Frame();
            watch.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Console.WriteLine($"bubble sheet, {bubbles} morphing: {watch.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us/frame, {bytes / (double)frames:0} bytes/frame");
            bench.Cleanup();
        }
    }
}
