using System.Globalization;
using Zentopo.Testing;

namespace Zentopo.Desktop.Tests;

/// <summary>
/// Start-up of the real executable on a plain X server: the server resets whenever its last client
/// leaves, and a window start that meets a reset must still come up (or fail with a message),
/// never crash.
/// </summary>
public sealed class StartupWindowTests : IDisposable
{
    const int Starts = 100;
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);
    readonly string _dir = Directory.CreateTempSubdirectory("zentopo-startup-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static string ReadShared(string path)
    {
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(s).ReadToEnd();
        }
        catch (FileNotFoundException)
        {
            return "";
        }
        catch (DirectoryNotFoundException)
        {
            return "";
        }
    }

    [WindowFact]
    public void A_start_right_after_the_last_one_was_killed_always_comes_up()
    {
        using var server = PlainXServer.Start();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = server.Display, ["WAYLAND_DISPLAY"] = null };
        var failures = new List<string>();
        for (int i = 0; i < Starts; i++)
        {
            string data = Path.Combine(_dir, i.ToString(CultureInfo.InvariantCulture));
            string log = Path.Combine(data, "zentopo.log");
            using var game = ExternalProcess.Start(RepoPaths.DesktopExecutable, ["--data-dir", data, "--window", "270x480", "--no-audio"], env);
            // The sound line is written just after the window is up.
            var end = DateTime.UtcNow + Wait;
            while (!game.HasExited && !ReadShared(log).Contains("the game runs silent", StringComparison.Ordinal) && DateTime.UtcNow < end)
                Thread.Sleep(10);
            if (game.HasExited)
            {
                var r = game.WaitForExit(Wait);
                failures.Add($"start {i + 1}: exit {r.ExitCode}: {r.Stderr.Trim()}");
                continue;
            }
            if (DateTime.UtcNow >= end) failures.Add($"start {i + 1}: no window after {Wait.TotalSeconds} s");
            game.Kill();
            game.WaitForExit(Wait);
        }
        Assert.True(failures.Count == 0, $"{failures.Count} of {Starts} starts failed:\n" + string.Join('\n', failures));
    }

    [WindowFact]
    public void Without_OpenGL_3_3_the_start_ends_with_one_line_and_exit_code_3()
    {
        using var server = PlainXServer.Start();
        // The software renderer told to offer OpenGL 2.1 only.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = server.Display, ["WAYLAND_DISPLAY"] = null, ["MESA_GL_VERSION_OVERRIDE"] = "2.1" };
        var r = ExternalProcess.Run(RepoPaths.DesktopExecutable, ["--data-dir", _dir, "--frames", "1", "--no-audio"], Wait, env);
        Assert.False(r.TimedOut);
        Assert.True(r.ExitCode == 3, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Equal("", r.Stdout);
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("zentopo: could not open an OpenGL 3.3 window (GLX: ", line);
        Assert.Contains("[error] Window: could not open an OpenGL 3.3 window", ReadShared(Path.Combine(_dir, "zentopo.log")));
    }

    /// <summary>
    /// With sound on, stderr holds our own lines only: on a machine without a sound card the sound
    /// library's own error printing (a couple of dozen ALSA lines) stays quiet.
    /// </summary>
    [WindowFact]
    public void The_sound_device_search_prints_nothing_of_its_own()
    {
        using var server = PlainXServer.Start();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = server.Display, ["WAYLAND_DISPLAY"] = null };
        var r = ExternalProcess.Run(RepoPaths.DesktopExecutable, ["--scene", "sandbox", "--data-dir", _dir, "--frames", "5"], Wait, env);
        Assert.False(r.TimedOut);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.All(lines, l => Assert.StartsWith("[", l));
        Assert.Single(lines, l => l.StartsWith("[log] Audio: ", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("[warn] raylib: AUDIO", StringComparison.Ordinal));
    }
}
