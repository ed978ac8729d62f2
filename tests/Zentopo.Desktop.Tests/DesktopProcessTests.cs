/*
 * Runs the real executable without a reachable display and checks what a caller sees: exit code,
 * stdout and stderr. The tests go through Run, which fails on a time-out before the result is
 * looked at. No window is needed, so these are plain facts and theories, not window tests.
 */
using Zentopo.Testing;

namespace Zentopo.Desktop.Tests;

/// <summary>The real executable, started as a separate process.</summary>
public sealed class DesktopProcessTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Both variables are cleared, since either could lead the child to the display of the machine
    /// running the tests.
    /// </summary>
    static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
    readonly string _dir = Directory.CreateTempSubdirectory("zentopo-desktop-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static ProcessResult Run(IDictionary<string, string?>? env, params string[] args)
    {
        var r = ExternalProcess.Run(RepoPaths.DesktopExecutable, args, Timeout, env);
        Assert.False(r.TimedOut, $"zentopo {string.Join(' ', args)} did not finish");
        return r;
    }

    /// <summary>
    /// The version row expects a leading "0.", so it must change when the major version does.
    /// </summary>
    [Theory]
    [InlineData("--help", "Usage: zentopo")]
    [InlineData("--version", "zentopo 0.")]
    [InlineData("--list-scenes", "900\tsandbox\tSandbox")]
    public void InformationOptionsNeedNoDisplay(string arg, string expected)
    {
        var r = Run(NoDisplay, arg);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains(expected, r.Stdout);
        Assert.Equal("", r.Stderr);
    }

    [Fact]
    public void AnUnknownOptionPrintsUsageToStderr()
    {
        var r = Run(NoDisplay, "--frobnicate");
        Assert.Equal(2, r.ExitCode);
        Assert.Equal("", r.Stdout);
        Assert.Contains("unknown option '--frobnicate'", r.Stderr);
        Assert.Contains("Usage: zentopo", r.Stderr);
    }

    [Fact]
    public void WithoutADisplayTheWindowRunFailsWithOneClearLine()
    {
        var r = Run(NoDisplay, "--data-dir", _dir, "--frames", "1");
        Assert.Equal(3, r.ExitCode);
        // Dropping empty entries removes the piece after the final newline, so the count is of
        // real lines.
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("no display", lines[0]);
    }

    [Fact]
    public void AnUnreachableDisplayFailsWithOneClearLine()
    {
        // Here a display is named but cannot be reached, which must give a different message from
        // having none, with the same exit code.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = ":7313", ["WAYLAND_DISPLAY"] = null };
        var r = Run(env, "--data-dir", _dir, "--frames", "1");
        Assert.Equal(3, r.ExitCode);
        Assert.Equal("", r.Stdout);
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("cannot connect to the X display ':7313'", lines[0]);
    }

    [Fact]
    public void AnUnknownSceneIsNamedInTheError()
    {
        // There is no display either, yet the error must still name the scene.
        var r = Run(NoDisplay, "--scene", "no-such-scene", "--data-dir", _dir);
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains("no scene 'no-such-scene'", r.Stderr);
    }

    /// <summary>
    /// The empty case makes Path.Combine return the folder itself, hence "is a directory"; the
    /// other has a parent folder that was never made.
    /// </summary>
    [Theory]
    [InlineData("missing-folder/out.png", "does not exist")]
    [InlineData("", "is a directory")]
    public void AnUnwritableScreenshotPathIsRefusedBeforeAnyWindowOpens(string relative, string message)
    {
        var r = Run(NoDisplay, "--screenshot", Path.Combine(_dir, relative), "--data-dir", _dir);
        // Code 1, not the 3 of a missing display, shows that the path is checked first.
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("cannot save the screenshot", r.Stderr);
        Assert.Contains(message, r.Stderr);
    }
}
