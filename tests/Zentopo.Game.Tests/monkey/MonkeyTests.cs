using Zentopo.Game.Toys.Kit;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Monkey;

public class MonkeyTests
{
    const int EventsPerSeed = 1500;
    const int EventsPerVisit = 120;
    static readonly int[] Seeds = [1, 2];

    static string NameChange(string scene) => ToyCatalog.Infos.Single(i => i.SceneName == scene).NameChange;

    /// <summary>
    /// Every toy opened with the frame takes a storm of random input for two seeds (the runs go side
    /// by side): no error line in the log, objects, bodies, routines and animations stay bounded,
    /// and at the end the toy still answers a tap. Every failing toy and seed is listed.
    /// </summary>
    [Fact]
    public void Every_toy_survives_a_monkey_storm_and_still_answers_a_tap()
    {
        var runs = ToyCatalog.Infos.SelectMany(t => Seeds.Select(seed => (toy: t.SceneName, seed))).ToList();
        Assert.NotEmpty(runs);
        var results = new MonkeyResult[runs.Count];
        Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
            i => results[i] = MonkeyRun.Toy(runs[i].toy, NameChange(runs[i].toy), runs[i].seed, EventsPerSeed));
        var failed = results.Where(r => !r.Ok || r.Events != EventsPerSeed).ToList();
        Assert.True(failed.Count == 0, string.Join("\n", failed.Select(r => r + (r.Errors.Count > 0 ? "\n    " + string.Join("\n    ", r.Errors.Take(3)) : ""))));
    }

    /// <summary>Whole visits: from the home screen into every toy by its button, the monkey inside, and home again.</summary>
    [Fact]
    public void Visits_home_to_every_toy_and_back_survive_the_monkey()
    {
        var toys = ToyCatalog.Infos.Select(i => i.SceneName).ToList();
        var results = MonkeyRun.Visits(toys, NameChange, seed: 5, EventsPerVisit);
        Assert.All(results, r => Assert.True(r.Ok, r + (r.Errors.Count > 0 ? "\n" + string.Join("\n", r.Errors.Take(3)) : "")));
        Assert.Equal(toys, results.Select(r => r.Scene));
    }
}
