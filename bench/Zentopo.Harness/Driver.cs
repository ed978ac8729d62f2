/*
 * Measures scenes by starting this same program again as child processes and reading the figures
 * each one prints. Run picks the scenes and alternates toy and reference runs; RunChild starts one
 * child and turns its output into RunFigures, or null on failure. Combine then reduces a scene's
 * rounds to one set of figures, and Table lays the sets out. Progress goes to standard error,
 * which leaves standard output to the table and the visit line.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Harness;

/// <summary>
/// Runs every toy of the catalogue (and the home screen) in its own process, each followed by the
/// reference program drawing the toy's mesh count and triangles, round after round (the order of
/// the two flips each round, so a load on the machine hits both), and prints one row per scene:
/// the toy's figure, the reference's, and their ratio.
/// </summary>
public static class Driver
{
    public static int Run(Options o)
    {
        var scenes = new List<string> { "home" };
        scenes.AddRange(ToyCatalog.All.Select(t => t.Info.SceneName));
        // Names match whatever their case, and "home" can be chosen like any toy.
        if (o.Only.Count > 0) scenes = scenes.Where(s => o.Only.Contains(s, StringComparer.OrdinalIgnoreCase)).ToList();
        if (scenes.Count == 0)
        {
            Console.Error.WriteLine("harness: no scene matches");
            return 2;
        }
        Console.Error.WriteLine($"harness: {scenes.Count} scenes, {o.Rounds} rounds, window {ToyRun.WindowWidth}x{ToyRun.WindowHeight}, sound {(o.Sound ? "on" : "off")}");
        var rows = new List<(string Scene, RunFigures Toy, RunFigures Ref)>();
        foreach (var scene in scenes)
        {
            var toys = new List<RunFigures>();
            var refs = new List<RunFigures>();
            // With four good rounds the order is toy, reference; reference, toy; toy, reference;
            // reference, toy. If round 0 yields no toy figures, round 1 runs the toy first as
            // well.
            for (int round = 0; round < o.Rounds; round++)
            {
                // The reference needs the toy's counts: the first round runs the toy first.
                bool toyFirst = round % 2 == 0 || toys.Count == 0;
                if (toyFirst) Add(toys, RunChild(o, "toy", scene));
                // Draws and triangles come from the latest toy run that succeeded, so in a
                // toy-second round they are those of an earlier round. Until there is one, the
                // reference is skipped.
                if (toys.Count > 0) Add(refs, RunChild(o, "reference", toys[^1].DrawCalls.ToString(CultureInfo.InvariantCulture), toys[^1].Triangles.ToString(CultureInfo.InvariantCulture)));
                if (!toyFirst) Add(toys, RunChild(o, "toy", scene));
            }
            // A ratio needs both sides, so a scene lacking either is left out of the table and the
            // run goes on.
            if (toys.Count == 0 || refs.Count == 0)
            {
                Console.Error.WriteLine($"harness: {scene}: no figures");
                continue;
            }
            var row = (scene, Combine(toys), Combine(refs));
            rows.Add(row);
            Console.Error.WriteLine("harness: " + Row(row.scene, row.Item2, row.Item3));
        }
        Console.WriteLine(Table(rows));
        if (o.Visit) Console.WriteLine(VisitLine(o));
        return 0;
    }

    /// <summary>
    /// Drops failed runs, so a scene is still judged on the rounds that worked.
    /// </summary>
    static void Add(List<RunFigures> into, RunFigures? f)
    {
        if (f is not null) into.Add(f);
    }

    /// <summary>
    /// Runs one child to its end and returns its figures. The steady count and sound setting are
    /// passed on so that toy and reference run under the same options.
    /// </summary>
    static RunFigures? RunChild(Options o, params string[] args)
    {
        var all = new List<string>(args) { "--steady", o.Steady.ToString(CultureInfo.InvariantCulture) };
        if (!o.Sound) all.Add("--no-sound");
        var (file, prefix) = Self();
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList does the quoting, so a path or scene name with spaces stays one argument.
        foreach (var a in prefix.Concat(all)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read. Read one
        // after the other, a child that fills the second pipe would block and both processes would
        // wait forever.
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var f = RunFigures.Parse(stdout);
        // Figures alone are not enough: a child that printed them and then exited with an error
        // counts as failed.
        if (f is null || p.ExitCode != 0)
        {
            Console.Error.WriteLine($"harness: {string.Join(' ', args)} failed (exit {p.ExitCode}):");
            Console.Error.WriteLine(Tail(stderr.Result));
            return null;
        }
        // Only the child's own "harness:" messages are passed on; its other error output is shown
        // just on failure.
        foreach (var line in stderr.Result.Split('\n').Where(l => l.StartsWith("harness:", StringComparison.Ordinal)))
            Console.Error.WriteLine(line);
        return f;
    }

    static string Tail(string text) => string.Join('\n', text.Split('\n').TakeLast(15));

    /// <summary>
    /// How to start this program again. Under the dotnet host the process path is dotnet itself, so
    /// the assembly must come first among the arguments; a native executable needs no prefix.
    /// </summary>
    static (string File, string[] Prefix) Self()
    {
        string path = Environment.ProcessPath ?? "dotnet";
        if (Path.GetFileNameWithoutExtension(path) == "dotnet")
            return (path, new[] { typeof(Driver).Assembly.Location });
        return (path, Array.Empty<string>());
    }

    /// <summary>The middle of the rounds' figures (their mean for two).</summary>
    static RunFigures Combine(List<RunFigures> runs)
    {
        // Median without the NaN values: 9, 5, 7 gives 7, and 4, 6 gives 5. With nothing left it
        // stays NaN, which prints as "-".
        double Mid(Func<RunFigures, double> pick)
        {
            var v = runs.Select(pick).Where(x => !double.IsNaN(x)).OrderBy(x => x).ToArray();
            if (v.Length == 0) return double.NaN;
            return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
        }
        // Times and memory take the median, but bytes and collections take the worst round, so one
        // allocating run is not hidden. The counts are the last run's. Callers pass at least one
        // run.
        return new RunFigures
        {
            Name = runs[0].Name,
            FrameMedian = Mid(r => r.FrameMedian),
            FrameP99 = Mid(r => r.FrameP99),
            StepMedian = Mid(r => r.StepMedian),
            StepP99 = Mid(r => r.StepP99),
            DrawCalls = runs[^1].DrawCalls,
            Triangles = runs[^1].Triangles,
            BytesPerFrame = runs.Max(r => r.BytesPerFrame),
            Gen0 = runs.Max(r => r.Gen0),
            StartupMs = Mid(r => r.StartupMs),
            PeakRssMb = Mid(r => r.PeakRssMb),
        };
    }

    const string Header =
        "scene               | frame median ms    | frame p99 ms       | step med | step p99 | draws     | triangles       | B/frame | gen0 | start-up ms        | peak RSS MB";

    static string Table(List<(string Scene, RunFigures Toy, RunFigures Ref)> rows)
    {
        var sb = new StringBuilder();
        sb.AppendLine("each cell: toy | reference  ratio (toy / reference); unpaced, window 720x1280");
        sb.AppendLine(Header);
        sb.AppendLine(new string('-', Header.Length));
        foreach (var (scene, toy, rf) in rows) sb.AppendLine(Row(scene, toy, rf));
        return sb.ToString();
    }

    static string Row(string scene, RunFigures t, RunFigures r) => string.Join(" | ",
        scene.PadRight(19),
        Pair(t.FrameMedian, r.FrameMedian, "0.0"),
        Pair(t.FrameP99, r.FrameP99, "0.0"),
        N(t.StepMedian, "0.00").PadLeft(8),
        N(t.StepP99, "0.00").PadLeft(8),
        $"{t.DrawCalls,4}|{r.DrawCalls,-4}",
        $"{t.Triangles,7}|{r.Triangles,-7}",
        N(t.BytesPerFrame, "0.0").PadLeft(7),
        t.Gen0.ToString(CultureInfo.InvariantCulture).PadLeft(4),
        Pair(t.StartupMs, r.StartupMs, "0"),
        Pair(t.PeakRssMb, r.PeakRssMb, "0"));

    /// <summary>
    /// A ratio above 1 means the toy costs more: 6 against 4 gives 1.50x. A zero reference gives
    /// infinity or NaN, which N shows as "-".
    /// </summary>
    static string Pair(double toy, double reference, string format) =>
        $"{N(toy, format),6}|{N(reference, format),-6} {N(toy / reference, "0.00"),4}x";

    static string N(double v, string format) => double.IsNaN(v) || double.IsInfinity(v) ? "-" : v.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>
    /// Starts one more child in visit mode and reports only its peak memory.
    /// </summary>
    static string VisitLine(Options o)
    {
        var f = RunChild(o, "visit");
        return f is null
            ? "visit of every toy: failed"
            : $"visit of every toy (sound {(o.Sound ? "on" : "off")}): peak RSS {N(f.PeakRssMb, "0")} MB";
    }
}
