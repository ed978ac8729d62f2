using Zentopo.Engine;
using Zentopo.Game;
using Zentopo.Testing;

namespace Zentopo.Desktop.Tests;

/// <summary>The real executable in a window on the (virtual) X display, driven with xdotool.</summary>
public sealed class DesktopWindowTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    readonly string _dir = Directory.CreateTempSubdirectory("zentopo-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static int SandboxMeshCount()
    {
        using var engine = new GameEngine();
        GameScenes.RegisterAll(engine.SceneManager);
        var scene = engine.SceneManager.LoadImmediately("sandbox");
        return scene.GetRootGameObjects().Sum(r => r.GetComponentsInChildren<MeshFilter>().Count(f => f.sharedMesh is not null));
    }

    [WindowFact]
    public void SandboxScreenshotIsNotBlank()
    {
        WindowTests.RequireDisplay();
        var file = Path.Combine(_dir, "out.png");
        var r = ExternalProcess.Run(RepoPaths.DesktopExecutable,
            new[] { "--scene", "sandbox", "--screenshot", file, "--frames", "60", "--window", "540x960", "--data-dir", _dir }, Timeout);
        Assert.False(r.TimedOut);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Equal("", r.Stdout); // the graphics library's own log stays off stdout
        var png = PngImage.Load(file);
        Assert.Equal((540, 960), (png.Width, png.Height));

        // The canvas fills this window; it is drawn (not the black of an empty target) ...
        int colours = png.DistinctColors(0, 0, png.Width, png.Height);
        Assert.True(colours >= 2 || png[270, 480] != (0, 0, 0, 255), "the screenshot is one flat black");
        Assert.NotEqual((byte)0, (byte)(png[270, 480].r | png[270, 480].g | png[270, 480].b));
        // ... and when the sandbox holds meshes, lit shading gives them many shades.
        if (SandboxMeshCount() > 0) Assert.True(colours >= 24, $"only {colours} colours: the sandbox's meshes are not visible");
        Assert.True(File.Exists(Path.Combine(_dir, "zentopo.log")));
    }

    static string Xdotool(params string[] args)
    {
        var r = ExternalProcess.Run("xdotool", args, TimeSpan.FromSeconds(20));
        Assert.False(r.TimedOut, "xdotool " + string.Join(' ', args) + " timed out");
        Assert.True(r.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {r.Stderr}");
        return r.Stdout.Trim();
    }

    [WindowFact]
    public void EscapeDoesNotCloseTheWindowButCtrlQQuitsCleanly()
    {
        WindowTests.RequireDisplay();
        using var game = ExternalProcess.Start(RepoPaths.DesktopExecutable, new[] { "--scene", "sandbox", "--data-dir", _dir, "--window", "540x960" });
        // By process id and name both (--all: the conditions are alternatives otherwise): other
        // tests may have windows of their own on the same display.
        var window = Xdotool("search", "--sync", "--all", "--onlyvisible", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Zentopo$").Split('\n')[0];
        Thread.Sleep(500);
        Xdotool("windowfocus", "--sync", window);
        var esc = ExternalProcess.Run("xdotool", new[] { "key", "--window", window, "--delay", "60", "Escape" }, TimeSpan.FromSeconds(20));
        Thread.Sleep(1200);
        Assert.False(game.HasExited, "Esc closed the window");
        Assert.True(esc.ExitCode == 0, "xdotool could not send Escape: " + esc.Stderr);

        // The window may be gone before xdotool sends the key releases, so its own result does not count.
        // A loaded machine can drop a synthetic key between frames: send it again if the game still runs.
        for (int attempt = 0; attempt < 3 && !game.HasExited; attempt++)
        {
            ExternalProcess.Run("xdotool", new[] { "key", "--window", window, "--delay", "60", "ctrl+q" }, TimeSpan.FromSeconds(20));
            for (int wait = 0; wait < 40 && !game.HasExited; wait++) Thread.Sleep(200);
        }
        var r = game.WaitForExit(TimeSpan.FromSeconds(10));
        Assert.False(r.TimedOut, "Ctrl+Q did not quit");
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("[log] quit", File.ReadAllText(Path.Combine(_dir, "zentopo.log")));
    }

    /// <summary>
    /// A quick Ctrl+Q (xdotool's chord: both keys down and up again within a few milliseconds, all
    /// inside one frame) quits every time: twenty starts, one chord each.
    /// </summary>
    [WindowFact]
    public void AQuickCtrlQQuitsEveryTime()
    {
        const int starts = 20;
        WindowTests.RequireDisplay();
        var missed = new List<string>();
        for (int i = 1; i <= starts; i++)
        {
            string data = Path.Combine(_dir, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using var game = ExternalProcess.Start(RepoPaths.DesktopExecutable, new[] { "--scene", "sandbox", "--data-dir", data, "--window", "270x480", "--no-audio" });
            var window = Xdotool("search", "--sync", "--all", "--onlyvisible", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Zentopo$").Split('\n')[0];
            Xdotool("windowfocus", "--sync", window);
            // A few frames in, so the chord is not sent before the first frame reads input.
            Thread.Sleep(300);
            ExternalProcess.Run("xdotool", new[] { "key", "ctrl+q" }, TimeSpan.FromSeconds(20));
            var r = game.WaitForExit(TimeSpan.FromSeconds(10));
            if (r.TimedOut || r.ExitCode != 0) missed.Add($"start {i}: {(r.TimedOut ? "still running" : $"exit {r.ExitCode}")}");
        }
        Assert.True(missed.Count == 0, $"{starts - missed.Count} of {starts} quick Ctrl+Q quit:\n" + string.Join('\n', missed));
    }
}
