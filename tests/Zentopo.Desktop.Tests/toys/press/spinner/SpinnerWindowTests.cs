using System.Globalization;
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game;
using Zentopo.Game.Toys.Spinner;
using Zentopo.Testing;

namespace Zentopo.Desktop.Tests.Toys.Spinner;

/// <summary>The spinner in the real executable: at rest, and spun by a real mouse swipe (xdotool).</summary>
public sealed class SpinnerWindowTests : IDisposable
{
    const int Width = 270, Height = 480;

    // Other tests' windows open centred on the shared display (at most 720 wide on a 1280-wide
    // screen): the swipe happens in a window moved to the free strip at the right edge, on top.
    const int ParkX = 1280 - Width, ParkY = 0;
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    readonly string _dir = Directory.CreateTempSubdirectory("zentopo-spinner-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Where the spinner's middle and its arms' circle fall in the window (pixels, top-left origin).</summary>
    sealed record Layout(Vector2 Centre, float ArmRadius, float RimRadius, Vector2 FirstWeight);

    static Layout Measure()
    {
        using var engine = new GameEngine(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height });
        GameScenes.RegisterAll(engine.SceneManager);
        engine.SceneManager.LoadImmediately(SpinnerScene.SceneName);
        var spinner = engine.FindObjectOfType<SpinnerController>()!;
        var camera = spinner._cameraMain!;
        Vector2 Window(Vector3 world)
        {
            var s = camera.WorldToScreenPoint(world);
            return new Vector2(s.X, Height - s.Y);
        }
        var body = spinner.m_tran_Spinner!;
        var centre = Window(body.position);
        var weight = Window(body.TransformPoint(new Vector3(SpinnerScene.LobeCentre(0), 0f)));
        // Just inside the lobes' outer edge: outside the steel rings (as light as the background).
        var rim = Window(body.TransformPoint(new Vector3(0f, SpinnerScene.ArmReach - 0.06f, 0f)));
        return new Layout(centre, Vector2.Distance(centre, weight), Vector2.Distance(centre, rim), weight);
    }

    static Vector2 OnCircle(Layout l, float degrees, float radius)
    {
        float a = degrees * MathF.PI / 180f;
        return l.Centre + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * radius; // counterclockwise on the screen
    }

    /// <summary>Probe points on a circle just inside the lobes' outer edge that show the plain background (compared with the same row at the window's edge).</summary>
    static int BackgroundPoints(PngImage png, Layout l, int count)
    {
        int plain = 0;
        for (int i = 0; i < count; i++)
        {
            var p = OnCircle(l, 360f * i / count, l.RimRadius);
            var here = png[(int)p.X, (int)p.Y];
            var edge = png[4, (int)p.Y];
            if (Math.Abs(here.r - edge.r) + Math.Abs(here.g - edge.g) + Math.Abs(here.b - edge.b) <= 9) plain++;
        }
        return plain;
    }

    [WindowFact]
    public void The_spinner_reads_as_a_spinner_at_rest_and_as_a_blur_once_swiped()
    {
        WindowTests.RequireDisplay();
        var layout = Measure();
        string size = $"{Width}x{Height}";

        // At rest: three arms with grey weights, plain background in the gaps between them.
        var restFile = Path.Combine(_dir, "rest.png");
        var r = ExternalProcess.Run(RepoPaths.DesktopExecutable,
            ["--scene", SpinnerScene.SceneName, "--screenshot", restFile, "--frames", "30", "--window", size, "--data-dir", _dir, "--no-audio"], Timeout);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var rest = PngImage.Load(restFile);
        var weight = rest[(int)layout.FirstWeight.X, (int)layout.FirstWeight.Y];
        Assert.True(Math.Abs(weight.r - weight.b) < 40 && weight.r > 60 && weight.r < 200, $"the weight is {weight}, not steel grey");
        var arm = OnCircle(layout, 90f, layout.ArmRadius * 0.55f); // the body between the cap and the first weight
        var armColour = rest[(int)arm.X, (int)arm.Y];
        Assert.True(armColour.b > armColour.r + 60 && armColour.g > armColour.r + 60, $"the arm is {armColour}, not the body colour");
        int plainAtRest = BackgroundPoints(rest, layout, 36);
        Assert.True(plainAtRest >= 18, $"only {plainAtRest} of 36 points round the lobes show the background: no gaps between the arms");

        // A swipe: grab the first arm and sweep a full turn counterclockwise in about 0.6 s (600 degrees
        // a second), in steps small enough that a slow frame still sees less than half a turn between polls.
        var spinFile = Path.Combine(_dir, "spin.png");
        using var game = ExternalProcess.Start(RepoPaths.DesktopExecutable,
            ["--scene", SpinnerScene.SceneName, "--screenshot", spinFile, "--frames", "300", "--window", size, "--data-dir", _dir, "--no-audio"]);
        var search = ExternalProcess.Run("xdotool", ["search", "--sync", "--all", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Zentopo$"], TimeSpan.FromSeconds(30));
        Assert.True(search.ExitCode == 0, "no window: " + search.Stderr);
        string window = search.Stdout.Trim().Split('\n')[0];
        ExternalProcess.Run("xdotool", ["windowmove", "--sync", window, ParkX.ToString(CultureInfo.InvariantCulture), ParkY.ToString(CultureInfo.InvariantCulture)], TimeSpan.FromSeconds(10));
        ExternalProcess.Run("xdotool", ["windowraise", window], TimeSpan.FromSeconds(10));
        Thread.Sleep(500);
        string X(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
        var start = OnCircle(layout, 90f, layout.ArmRadius);
        var swipe = new List<string> { "mousemove", "--window", window, X(start.X), X(start.Y), "sleep", "0.05", "mousedown", "1" };
        for (int i = 1; i <= 12; i++)
        {
            var p = OnCircle(layout, 90f + 30f * i, layout.ArmRadius);
            swipe.AddRange(["sleep", "0.05", "mousemove", "--window", window, X(p.X), X(p.Y)]);
        }
        swipe.AddRange(["sleep", "0.05", "mouseup", "1"]);
        var sent = ExternalProcess.Run("xdotool", swipe, TimeSpan.FromSeconds(30));
        var done = game.WaitForExit(Timeout);
        Assert.True(sent.ExitCode == 0, $"xdotool: {sent.Stderr}; the game: exit {done.ExitCode}, {done.Stderr}");
        Assert.True(done.ExitCode == 0, $"exit {done.ExitCode}: {done.Stderr}");

        // Mid-spin: the haze over the arms' sweep leaves no plain background anywhere round the circle.
        var spin = PngImage.Load(spinFile);
        int plainSpinning = BackgroundPoints(spin, layout, 36);
        Assert.True(plainSpinning == 0, $"{plainSpinning} of 36 points round the arms still show the plain background: no blur");
        // The cap is held still and stays where it was.
        var cap = rest[(int)layout.Centre.X, (int)layout.Centre.Y];
        var capSpinning = spin[(int)layout.Centre.X, (int)layout.Centre.Y];
        Assert.True(Math.Abs(cap.r - capSpinning.r) + Math.Abs(cap.g - capSpinning.g) + Math.Abs(cap.b - capSpinning.b) <= 12, $"cap {cap} vs {capSpinning}");
    }
}
