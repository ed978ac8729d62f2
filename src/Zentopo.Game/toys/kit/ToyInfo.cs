using Zentopo.Engine;
using Zentopo.Game.UI;

namespace Zentopo.Game.Toys.Kit;

/// <summary>
/// What the home screen knows of a toy: its number, the name reported to analytics and kept as the
/// current toy (<see cref="NameChange"/>), the build index and scene name its button opens, the
/// title shown under its icon and the icon itself. Written with named arguments:
/// <c>new ToyInfo(number: 3, buildIndex: 20, sceneName: "spinner", title: "Spinner")</c>.
/// </summary>
public sealed record ToyInfo
{
    /// <param name="number">The toy's game number.</param>
    /// <param name="buildIndex">The build index of the toy's scene.</param>
    /// <param name="sceneName">The toy's scene name, in lower snake case.</param>
    /// <param name="title">The title under the toy's icon.</param>
    /// <param name="nameChange">
    /// The toy's name; leave it out to take the home screen's table name of <paramref name="number"/>
    /// (<see cref="UIMain.ReturnName"/>). A number without a table entry must give one.
    /// </param>
    public ToyInfo(int number, int buildIndex, string sceneName, string title, string? nameChange = null)
    {
        if (nameChange is null && !UIMain.HasName(number))
            throw new ArgumentException($"toy {number} ({sceneName}) has no entry in the table of toy names: give its nameChange", nameof(nameChange));
        Number = number;
        BuildIndex = buildIndex;
        SceneName = sceneName;
        Title = title;
        NameChange = nameChange ?? UIMain.ReturnName(number);
    }

    public int Number { get; }

    /// <summary>The name reported to analytics, kept as the current toy and stored with the record.</summary>
    public string NameChange { get; }

    public int BuildIndex { get; }

    public string SceneName { get; }

    public string Title { get; }

    /// <summary>Draws the toy's home-screen icon at the given size in pixels; null draws a plain tile.</summary>
    public Func<int, Texture2D>? Icon { get; init; }

    /// <summary>The colour of the icon's tile on the home screen.</summary>
    public Color Tint { get; init; } = new(0.62f, 0.74f, 0.96f, 1f);
}
