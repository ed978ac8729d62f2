using System.Globalization;
using System.Text;
using Zentopo.Engine;

namespace Zentopo.Desktop;

/// <summary>
/// Finds the scene a command line names, forgiving the forms scene names have had: the exact name,
/// then the name in any case, then the same words in snake case ("Spinner" finds "spinner",
/// "BubbleWrap" finds "bubble_wrap" and the other way round), and last a build index.
/// </summary>
public static class SceneLookup
{
    public static SceneDefinition? Find(SceneManager scenes, string nameOrIndex)
    {
        var all = scenes.Definitions;
        string snake = SnakeCase(nameOrIndex);
        return all.FirstOrDefault(d => string.Equals(d.Name, nameOrIndex, StringComparison.Ordinal))
            ?? all.FirstOrDefault(d => string.Equals(d.Name, nameOrIndex, StringComparison.OrdinalIgnoreCase))
            ?? all.FirstOrDefault(d => string.Equals(SnakeCase(d.Name), snake, StringComparison.Ordinal))
            ?? (int.TryParse(nameOrIndex, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) ? scenes.Find(index) : null);
    }

    /// <summary>"PopItBoard" → "pop_it_board", "HTTPServer" → "http_server"; a name without capitals stays as it is.</summary>
    public static string SnakeCase(string name)
    {
        var text = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsUpper(c) && i > 0 && name[i - 1] != '_')
            {
                bool afterLower = char.IsLower(name[i - 1]) || char.IsDigit(name[i - 1]);
                bool endsAnAcronym = char.IsUpper(name[i - 1]) && i + 1 < name.Length && char.IsLower(name[i + 1]);
                if (afterLower || endsAnAcronym) text.Append('_');
            }
            text.Append(char.ToLowerInvariant(c));
        }
        return text.ToString();
    }
}
