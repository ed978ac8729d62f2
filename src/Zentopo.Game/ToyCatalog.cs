using Zentopo.Engine;

namespace Zentopo.Game;

/// <summary>
/// What the home screen knows of a toy: its number, the name reported to analytics and kept as the
/// current toy (<see cref="NameChange"/>), the build index and scene name its button opens, the
/// title shown under its icon and the icon itself.
/// </summary>
public sealed record ToyInfo(int Number, string NameChange, int BuildIndex, string SceneName, string Title)
{
    /// <summary>Draws the toy's home-screen icon at the given size in pixels; null draws a plain tile.</summary>
    public Func<int, Texture2D>? Icon { get; init; }

    /// <summary>The colour of the icon's tile on the home screen.</summary>
    public Color Tint { get; init; } = new(0.62f, 0.74f, 0.96f, 1f);
}

/// <summary>
/// A toy scene: every toy folder holds one subclass (with a parameterless constructor) that
/// describes the toy and builds its scene. The catalogue finds them all, so adding a toy needs no
/// edit anywhere else.
/// </summary>
public abstract class ToyScene
{
    public abstract ToyInfo Info { get; }

    /// <summary>Makes the toy's whole scene: camera, lights, objects, clips and interface.</summary>
    public abstract void Build(SceneBuildContext ctx);
}

/// <summary>Every toy of the game, in the order of their numbers.</summary>
public static class ToyCatalog
{
    static readonly Lazy<IReadOnlyList<ToyScene>> _all = new(Discover);

    public static IReadOnlyList<ToyScene> All => _all.Value;

    public static IEnumerable<ToyInfo> Infos => All.Select(t => t.Info);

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
        var toys = typeof(ToyScene).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(ToyScene)) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (ToyScene)Activator.CreateInstance(t)!)
            .OrderBy(t => t.Info.Number)
            .ThenBy(t => t.Info.SceneName, StringComparer.Ordinal)
            .ToList();
        var clash = toys.GroupBy(t => t.Info.BuildIndex).FirstOrDefault(g => g.Count() > 1);
        if (clash is not null)
            throw new InvalidOperationException($"toy scenes {string.Join(", ", clash.Select(t => t.Info.SceneName))} share build index {clash.Key}");
        return toys;
    }
}
