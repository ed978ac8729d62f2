/*
 * Splits an event budget over seeds and toys, runs them in turn and prints a table at the end. For
 * each seed every toy first runs alone through RecordedRun, and MonkeyRun.Visits then covers the
 * same toys as whole visits; both kinds of result gather in byToy. Failures are printed as they
 * happen and only mark the run as failed, so the remaining toys still get their turn and the table
 * is complete.
 */
using System.Globalization;
using Zentopo.Engine;
using Zentopo.Game.Toys.Kit;
using Zentopo.Testing;

namespace Zentopo.MonkeySoak;

/// <summary>
/// The long monkey run: every toy of the catalogue, each seed, the events shared out evenly, then
/// whole visits (home, toy, home) for each seed. One line per toy with its events, peak managed
/// memory, peak objects and the result. A run that finds a problem writes its input recording
/// (replay it with zentopo --replay FILE) and exits with 1.
/// </summary>
public static class Program
{
    const int DefaultSeeds = 5;
    /// <summary>
    /// The budget for the whole soak, not for one toy or seed.
    /// </summary>
    const int DefaultEvents = 50_000;

    /// <summary>Share of the events that go to whole visits rather than toys on their own.</summary>
    const double VisitShare = 0.1;

    /// <summary>
    /// Returns 0 when every run was good, 1 when any failed, and 2 for an unknown argument or toy.
    /// A missing or malformed option value throws ArgumentException instead.
    /// </summary>
    public static int Main(string[] args)
    {
        int seeds = DefaultSeeds, events = DefaultEvents;
        string? only = null;
        string recordings = Path.Combine(Path.GetTempPath(), "zentopo-soak");
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index onto the value, so the next pass starts at the following
            // option. When there is no value the index has not moved, and the message names the
            // option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--seeds": seeds = Whole(Value(), "--seeds"); break;
                case "--events": events = Whole(Value(), "--events"); break;
                case "--toy": only = Value(); break;
                case "--recordings": recordings = Value(); break;
                default:
                    Console.Error.WriteLine($"zentopo-soak: unknown argument '{args[i]}'\nUsage: zentopo-soak [--seeds N] [--events N] [--toy SCENE] [--recordings DIR]");
                    return 2;
            }
        }
        var toys = ToyCatalog.Infos.Where(t => only is null || t.SceneName == only).ToList();
        if (toys.Count == 0)
        {
            Console.Error.WriteLine($"zentopo-soak: no toy '{only}'");
            return 2;
        }
        Directory.CreateDirectory(recordings);
        int visitEvents = (int)(events * VisitShare);
        // With the defaults, 5,000 events go to visits and 45,000 to toy runs; ten toys and five
        // seeds would give 900 a run and 100 a visit. Division drops the remainder. The minimum of
        // one keeps a tiny budget from producing empty runs, at the price of exceeding it.
        int perRun = Math.Max(1, (events - visitEvents) / (seeds * toys.Count));
        int perVisit = Math.Max(1, visitEvents / (seeds * toys.Count));
        Console.WriteLine($"monkey soak: {seeds} seeds x {toys.Count} toys, {perRun} events a toy run and {perVisit} a visit");

        var byToy = toys.ToDictionary(t => t.SceneName, _ => new List<MonkeyResult>());
        bool failed = false;
        for (int seed = 1; seed <= seeds; seed++)
        {
            foreach (var toy in toys)
            {
                string file = Path.Combine(recordings, $"{toy.SceneName}-seed{seed}.rec");
                var result = RecordedRun(file, toy.SceneName, toy.NameChange, seed, perRun);
                byToy[toy.SceneName].Add(result);
                // RecordedRun has closed its writer by now, so the file can be deleted. Only
                // recordings of failed runs stay on disk.
                if (result.Ok) File.Delete(file);
                else
                {
                    failed = true;
                    Console.WriteLine($"  {result}  (recording: {file})");
                }
            }
            foreach (var result in MonkeyRun.Visits(toys.Select(t => t.SceneName).ToList(), s => toys.First(t => t.SceneName == s).NameChange, seed, perVisit))
            {
                // A visit result may name a scene that is not among the chosen toys. It has no row
                // in the table, but a problem in it still fails the run.
                if (byToy.TryGetValue(result.Scene, out var list)) list.Add(result);
                if (!result.Ok)
                {
                    failed = true;
                    Console.WriteLine($"  visit {result}");
                }
            }
        }

        Console.WriteLine();
        Console.WriteLine($"{"toy",-22} {"events",8} {"peak MiB",9} {"peak objects",13}  result");
        foreach (var (toy, results) in byToy)
        {
            var problems = results.Where(r => !r.Ok).Select(r => $"seed {r.Seed}: {r.Problem}").ToList();
            // Events are summed over toy runs and visits, while the memory and object figures are
            // the highest of any one of them. The invariant culture keeps a decimal point on every
            // machine.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{toy,-22} {results.Sum(r => r.Events),8} {results.Max(r => r.PeakManagedBytes) / (1024.0 * 1024.0),9:F1} {results.Max(r => r.PeakObjects),13}  {(problems.Count == 0 ? "ok" : string.Join("; ", problems))}"));
        }
        return failed ? 1 : 0;
    }

    /// <summary>One toy run whose input goes to a recording file on its way.</summary>
    static MonkeyResult RecordedRun(string file, string scene, string nameChange, int seed, int events)
    {
        using var writer = new StreamWriter(file);
        InputRecorder? recorder = null;
        // The tap must run before begin, because it creates the recorder that begin starts with
        // the seed, scene and clock values for the header.
        var result = MonkeyRun.Toy(scene, nameChange, seed, events, tap: input => recorder = new InputRecorder(input, writer), begin: engine =>
            recorder!.Start(engine, new InputRecordingHeader { Seed = seed, Scene = scene, WallStart = HeadlessGame.Start, LocalStart = HeadlessGame.Start.DateTime }));
        // Finishes the recording while the writer is still open; the using closes it on return.
        recorder?.Finish();
        return result;
    }

    /// <summary>
    /// NumberStyles.None accepts digits only, so "-1", "+5" and "1,000" are refused. Zero parses
    /// but fails the lower bound, which keeps the divisions by seeds in Main valid.
    /// </summary>
    static int Whole(string text, string option) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 ? n : throw new ArgumentException($"{option} needs a whole number of at least 1");
}
