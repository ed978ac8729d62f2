/*
 * Checks how the desktop program reads its command line and where it puts its data folder. Most
 * tests hand an argument array to OptionParser.Parse and inspect the result: Ok and Options on
 * success, Error on failure. One test compares the usage text with the parser's own option list,
 * and the last resolves the data folder from made-up environment values. The tests share no state,
 * and only the one about "@" arguments touches the disk.
 */
namespace Zentopo.Desktop.Tests;

public sealed class OptionParserTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        // Mixes "--name value" with "--name=value", and gives a negative seed: "-7" has to be
        // taken as the value of --seed although it starts with a dash.
        var r = OptionParser.Parse(new[]
        {
            "--scene", "sandbox", "--screenshot", "out.png", "--frames=12", "--seed", "-7",
            "--data-dir", "/tmp/z", "--no-audio", "--window", "720x1280", "--anti-aliasing", "4",
        });
        Assert.True(r.Ok, r.Error);
        var o = r.Options;
        Assert.Equal(("sandbox", "out.png", 12, -7, "/tmp/z", true, 720, 1280, 4),
            (o.Scene, o.ScreenshotPath, o.Frames, o.Seed, o.DataDir, o.NoAudio, o.WindowWidth, o.WindowHeight, o.AntiAliasing));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpNeedsNothingElse(string arg) => Assert.True(OptionParser.Parse(new[] { arg }).Options.Help);

    [Fact]
    public void AConfigurationFileCanBeGiven() =>
        Assert.Equal("my.json", OptionParser.Parse(new[] { "--config", "my.json" }).Options.ConfigPath);

    [Fact]
    public void AScreenshotWithoutAFrameCountDrawsTheDefaultFrames()
    {
        var o = OptionParser.Parse(new[] { "--screenshot", "a.png" }).Options;
        Assert.Equal(DesktopOptions.DefaultScreenshotFrames, o.Frames);
        // Without a screenshot the count stays 0, so the default depends on --screenshot being
        // given.
        Assert.Equal(0, OptionParser.Parse(Array.Empty<string>()).Options.Frames);
    }

    /// <summary>
    /// The message is matched as a substring, so the wording after it may change freely. In the row
    /// "--scene --frames 3" the known option --frames is not swallowed as a scene name, which
    /// leaves --scene without its value.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unexpected argument 'sandbox'", "sandbox")]
    [InlineData("--scene needs", "--scene")]
    [InlineData("--scene needs", "--scene", "--frames", "3")]
    [InlineData("--frames needs", "--frames", "0")]
    [InlineData("--frames needs", "--frames", "ten")]
    [InlineData("--seed needs", "--seed", "1.5")]
    [InlineData("--window needs", "--window", "100")]
    [InlineData("--window needs", "--window", "10x10")]
    [InlineData("--window needs", "--window", "99999x100")]
    [InlineData("--anti-aliasing needs 0, 2 or 4", "--anti-aliasing", "3")]
    [InlineData("--anti-aliasing needs 0, 2 or 4", "--anti-aliasing")]
    [InlineData("--screenshot needs", "--screenshot")]
    [InlineData("--config needs", "--config")]
    [InlineData("--help takes no value", "--help=yes")]
    public void BadCommandLinesSayWhatIsWrong(string message, params string[] args)
    {
        var r = OptionParser.Parse(args);
        Assert.False(r.Ok);
        Assert.Contains(message, r.Error);
    }

    /// <summary>
    /// Repeating an option is allowed and the last value wins; "=" and ":" both join a value to its
    /// name. "-5" matches no option, so after --scene it counts as a value.
    /// </summary>
    [Theory]
    [InlineData("later", "--scene", "first", "--scene", "later")]
    [InlineData("later", "--scene=first", "--scene=later")]
    [InlineData("spinner", "--scene:spinner")]
    [InlineData("-5", "--scene", "-5")]
    public void TheLastSceneGivenCounts(string expected, params string[] args)
    {
        var r = OptionParser.Parse(args);
        Assert.True(r.Ok, r.Error);
        Assert.Equal(expected, r.Options.Scene);
    }

    /// <summary>
    /// Here the whole message must match. A valid earlier use does not excuse a bad later one:
    /// "--frames 5 --frames x" fails on 'x'. In the --seed row, --no-audio is read as an option, so
    /// the seed's value is reported as empty.
    /// </summary>
    [Theory]
    [InlineData("--scene needs a scene name or build index", "--scene", "home", "--scene")]
    [InlineData("--frames needs a whole number of at least 1 (got 'x')", "--frames", "5", "--frames", "x")]
    [InlineData("unexpected argument 'b'", "--scene", "a", "b")]
    [InlineData("unknown option '-x'", "-x")]
    [InlineData("--no-audio takes no value", "--no-audio=1")]
    [InlineData("--seed needs a whole number (got '')", "--seed", "--no-audio")]
    public void EveryUseOfAnOptionIsChecked(string message, params string[] args)
    {
        var r = OptionParser.Parse(args);
        Assert.False(r.Ok);
        Assert.Equal(message, r.Error);
    }

    [Fact]
    public void ArgumentsAreTakenAsTheyStand()
    {
        // No response files: "@name" is a file name like any other, never a file of more arguments.
        string list = Path.Combine(Path.GetTempPath(), $"zentopo-args-{Guid.NewGuid():N}");
        File.WriteAllText(list, "--frames 3");
        try
        {
            var r = OptionParser.Parse(new[] { "--screenshot", "@" + list });
            Assert.True(r.Ok, r.Error);
            Assert.Equal("@" + list, r.Options.ScreenshotPath);
            // Had the file been expanded, its "--frames 3" would have replaced this default.
            Assert.Equal(DesktopOptions.DefaultScreenshotFrames, r.Options.Frames);
            // Alone, the same argument must be refused; expanding it would give a valid "--frames
            // 3" and succeed.
            Assert.False(OptionParser.Parse(new[] { "@" + list }).Ok);
        }
        finally
        {
            File.Delete(list);
        }
    }

    [Fact]
    public void HelpListsEveryOptionWithItsAliases()
    {
        // An option's entry is recognised by two spaces and a dash, so a continued description
        // line must not start that way or the count below breaks.
        var listed = OptionParser.Usage.Split('\n').Where(l => l.StartsWith("  -", StringComparison.Ordinal)).ToList();
        Assert.Equal(OptionParser.Command.Options.Count, listed.Count);
        foreach (var option in OptionParser.Command.Options)
        {
            // The separator after the name stops a longer option with the same beginning from
            // matching.
            Assert.Contains(listed, l => l.TrimStart().StartsWith(option.Name + (option.Aliases.Count > 0 ? ", " : " "), StringComparison.Ordinal));
            Assert.All(option.Aliases, alias => Assert.Contains(listed, l => l.Contains(", " + alias, StringComparison.Ordinal)));
        }
    }

    /// <summary>
    /// A given folder is used as it stands, while the others get "zentopo" appended. A relative
    /// XDG_DATA_HOME is ignored like a missing one, and HOME decides.
    /// </summary>
    [Theory]
    [InlineData(null, "/x/data", "/home/p", "/x/data/zentopo")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/zentopo")]
    [InlineData(null, "relative/dir", "/home/p", "/home/p/.local/share/zentopo")]
    [InlineData("/given", "/x/data", "/home/p", "/given")]
    public void DataFolderFollowsTheBaseDirectoryRules(string? given, string? xdg, string home, string expected)
    {
        string? Env(string name) => name switch
        {
            "XDG_DATA_HOME" => xdg,
            "HOME" => home,
            _ => null,
        };
        Assert.Equal(expected, DataDirectory.Resolve(given, Env));
    }
}
