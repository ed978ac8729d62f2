/*
 * Checks how a scene asked for by text is matched to a registered scene, and the snake-case
 * conversion tested beside it. Each lookup case registers the same six scenes in a fresh engine,
 * so no case depends on another.
 */
using Zentopo.Engine;

namespace Zentopo.Desktop.Tests;

public sealed class SceneLookupTests
{
    /// <summary>Scenes named in both styles: the new snake case and the older capitals.</summary>
    static SceneDefinition? Find(string asked)
    {
        using var engine = new GameEngine();
        foreach (var (index, name) in new[] { (1, "home"), (10, "popit"), (11, "pop_it_board"), (13, "bubble_wrap"), (20, "Spinner"), (21, "FidgetCube") })
            engine.SceneManager.Register(new SceneDefinition(index, name, name, _ => { }));
        return SceneLookup.Find(engine.SceneManager, asked);
    }

    /// <summary>
    /// A null expectation means that no scene was found. "BubbleWrap" matches only once it is
    /// converted to "bubble_wrap"; "fidget_cube" finds "FidgetCube", so registered names are
    /// compared in snake case too.
    /// </summary>
    [Theory]
    [InlineData("home", "home")]
    [InlineData("HOME", "home")]
    [InlineData("Spinner", "Spinner")]
    [InlineData("spinner", "Spinner")]
    [InlineData("BubbleWrap", "bubble_wrap")]
    [InlineData("PopItBoard", "pop_it_board")]
    [InlineData("fidget_cube", "FidgetCube")]
    [InlineData("PopIt", "popit")] // the name in another case comes before the snake-case reading ("pop_it")
    [InlineData("13", "bubble_wrap")]
    [InlineData("no_such_scene", null)]
    [InlineData("42", null)]
    [InlineData("", null)]
    public void ANameIsFoundExactlyThenInAnyCaseThenInSnakeCaseThenAsABuildIndex(string asked, string? expected) =>
        Assert.Equal(expected, Find(asked)?.Name);

    /// <summary>
    /// A run of capitals stays one word up to the capital that starts the next, hence
    /// "http_server". Digits stay with the word before them, and an existing underscore is not
    /// doubled.
    /// </summary>
    [Theory]
    [InlineData("Spinner", "spinner")]
    [InlineData("PopItBoard", "pop_it_board")]
    [InlineData("HTTPServer", "http_server")]
    [InlineData("Game74_ButtonChange", "game74_button_change")]
    [InlineData("bubble_wrap", "bubble_wrap")]
    public void SnakeCaseSplitsWordsAtCapitals(string name, string expected) => Assert.Equal(expected, SceneLookup.SnakeCase(name));
}
