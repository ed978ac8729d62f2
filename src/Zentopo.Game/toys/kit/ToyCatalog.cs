/*
 * Finds the concrete toy scenes of this assembly by reflection on first use, then serves lookups
 * and scene registration from that one sorted list of instances.
 */
using Zentopo.Engine;

namespace Zentopo.Game.Toys.Kit;

/// <summary>Every toy of the game, in the order of their numbers.</summary>
public static class ToyCatalog
{
    /// <summary>
    /// Lazy runs Discover once and caches its exception too, so after a build index clash each
    /// later access throws again.
    /// </summary>
    static readonly Lazy<IReadOnlyList<ToyScene>> _all = new(Discover);

    public static IReadOnlyList<ToyScene> All => _all.Value;

    public static IEnumerable<ToyInfo> Infos => All.Select(t => t.Info);

    /// <summary>
    /// Numbers may repeat; the toy whose scene name sorts first ordinally then wins.
    /// </summary>
    public static ToyScene? FindByNumber(int number) => All.FirstOrDefault(t => t.Info.Number == number);

    public static ToyScene? FindByBuildIndex(int buildIndex) => All.FirstOrDefault(t => t.Info.BuildIndex == buildIndex);

    /// <summary>Registers every toy's scene under its build index and scene name.</summary>
    public static void RegisterAll(SceneManager scenes)
    {
        foreach (var toy in All)
            scenes.Register(new SceneDefinition(toy.Info.BuildIndex, toy.Info.SceneName, toy.Info.Title, toy.Build));
    }

    static IReadOnlyList<ToyScene> Discover()
    {
        // A subclass without a public parameterless constructor is left out silently.
        var toys = typeof(ToyScene).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(ToyScene)) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (ToyScene)Activator.CreateInstance(t)!)
            .OrderBy(t => t.Info.Number)
            .ThenBy(t => t.Info.SceneName, StringComparer.Ordinal)
            .ToList();
        // Two toys at build index 20 form a group of two, which stops discovery.
        var clash = toys.GroupBy(t => t.Info.BuildIndex).FirstOrDefault(g => g.Count() > 1);
        if (clash is not null)
            throw new InvalidOperationException($"toy scenes {string.Join(", ", clash.Select(t => t.Info.SceneName))} share build index {clash.Key}");
        return toys;
    }
}
