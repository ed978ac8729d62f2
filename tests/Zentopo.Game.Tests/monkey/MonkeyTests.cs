using Zentopo.Testing;

namespace Zentopo.Game.Tests.Monkey;

public class MonkeyTests
{
    const int EventsPerSeed = 2000;
    const int EventsPerVisit = 120;
    static readonly int[] Seeds = [1, 2];

    public static TheoryData<string> Toys()
    {
        var data = new TheoryData<string>();
        foreach (var info in ToyCatalog.Infos) data.Add(info.SceneName);
        return data;
    }

    static string NameChange(string scene) => ToyCatalog.Infos.Single(i => i.SceneName == scene).NameChange;

    /// <summary>
    /// A toy opened with the frame takes a storm of random input for two seeds (run side by side):
    /// no error line in the log, objects, bodies, routines and animations stay bounded, and at the
    /// end it still answers a tap.
    /// </summary>
    [Theory]
    [MemberData(nameof(Toys))]
    public void A_toy_survives_a_monkey_storm_and_still_answers_a_tap(string toy)
    {
        var results = new MonkeyResult[Seeds.Length];
        Parallel.For(0, Seeds.Length, i => results[i] = MonkeyRun.Toy(toy, NameChange(toy), Seeds[i], EventsPerSeed));
        foreach (var r in results)
        {
            Assert.True(r.Ok, r + (r.Errors.Count > 0 ? "\n" + string.Join("\n", r.Errors.Take(3)) : ""));
            Assert.Equal(EventsPerSeed, r.Events);
        }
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
