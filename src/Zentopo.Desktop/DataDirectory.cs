namespace Zentopo.Desktop;

/// <summary>Where the player's data, the log and the configuration live.</summary>
public static class DataDirectory
{
    /// <summary>The data folder: the one given, else $XDG_DATA_HOME/zentopo, else ~/.local/share/zentopo.</summary>
    public static string Resolve(string? given, Func<string, string?> env)
    {
        if (!string.IsNullOrWhiteSpace(given)) return Path.GetFullPath(given);
        var xdg = env("XDG_DATA_HOME");
        // Relative XDG paths are invalid by the base-directory rules and are ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "zentopo");
        return Path.Combine(Home(env), ".local", "share", "zentopo");
    }

    /// <summary>The configuration folder: $XDG_CONFIG_HOME/zentopo, else ~/.config/zentopo.</summary>
    public static string ResolveConfig(Func<string, string?> env)
    {
        var xdg = env("XDG_CONFIG_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "zentopo");
        return Path.Combine(Home(env), ".config", "zentopo");
    }

    static string Home(Func<string, string?> env)
    {
        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) home = Path.GetTempPath();
        return home;
    }
}
