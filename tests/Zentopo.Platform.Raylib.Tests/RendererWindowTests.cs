using System.Globalization;
using Zentopo.Testing;

namespace Zentopo.Platform.Raylib.Tests;

/// <summary>
/// The renderer in a real window, through the render probe started as its own process: pixels land
/// where the engine's camera predicts, with the right colour, culling, viewports and sub-meshes.
/// </summary>
public sealed class RendererWindowTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    readonly string _dir = Directory.CreateTempSubdirectory("zentopo-probe-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static ProcessResult Probe(params string[] args)
    {
        WindowTests.RequireDisplay();
        var r = ExternalProcess.Run(RepoPaths.RenderProbeExecutable, args, Timeout);
        Assert.False(r.TimedOut, "the probe did not finish");
        Assert.True(r.ExitCode == 0, $"probe exited {r.ExitCode}: {r.Stderr}");
        return r;
    }

    static IEnumerable<string[]> Lines(ProcessResult r, string kind) =>
        r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split('\t')).Where(p => p[0] == kind);

    /// <summary>
    /// No display, or no OpenGL 3.3 on it (the software renderer told to offer 2.1 only): one line
    /// on stderr and exit code 3, never a crash inside the graphics library.
    /// </summary>
    [WindowTheory]
    [InlineData("DISPLAY", ":7313", "probe: cannot connect to the X display ':7313'")]
    [InlineData("MESA_GL_VERSION_OVERRIDE", "2.1", "probe: could not open an OpenGL 3.3 window (GLX: ")]
    public void AWindowThatCannotStartEndsWithAMessage(string variable, string value, string message)
    {
        WindowTests.RequireDisplay();
        var r = ExternalProcess.Run(RepoPaths.RenderProbeExecutable, ["shot", Path.Combine(_dir, "none.png")], Timeout,
            new Dictionary<string, string?> { [variable] = value });
        Assert.False(r.TimedOut, "the probe did not finish");
        Assert.True(r.ExitCode == 3, $"probe exited {r.ExitCode}: {r.Stderr}");
        Assert.Contains(message, r.Stderr);
        Assert.Equal("", r.Stdout);
    }

    [WindowFact]
    public void MarkersAppearWherePredictedInTheirColours()
    {
        var file = Path.Combine(_dir, "markers.png");
        var r = Probe("shot", file);
        var png = PngImage.Load(file);
        var size = Lines(r, "size").Single();
        Assert.Equal((int.Parse(size[1], CultureInfo.InvariantCulture), int.Parse(size[2], CultureInfo.InvariantCulture)), (png.Width, png.Height));

        var markers = Lines(r, "marker").ToList();
        Assert.True(markers.Count >= 8, r.Stdout);
        foreach (var m in markers)
        {
            int x = int.Parse(m[2], CultureInfo.InvariantCulture), y = int.Parse(m[3], CultureInfo.InvariantCulture);
            var want = (r: int.Parse(m[4], CultureInfo.InvariantCulture), g: int.Parse(m[5], CultureInfo.InvariantCulture), b: int.Parse(m[6], CultureInfo.InvariantCulture), a: int.Parse(m[7], CultureInfo.InvariantCulture));
            var got = png[x, y];
            if (want.a == 0)
            {
                // Must not be drawn: the pixel is the background gradient, a blue-to-orange mix, not white.
                Assert.False(got.r > 240 && got.g > 240 && got.b > 240, $"{m[1]} at ({x},{y}) was drawn: {got}");
                continue;
            }
            Assert.True(Math.Abs(got.r - want.r) <= 3 && Math.Abs(got.g - want.g) <= 3 && Math.Abs(got.b - want.b) <= 3,
                $"{m[1]} at ({x},{y}): expected {want}, got {got}");
        }

        // The vertical gradient: top colour at the top, bottom colour at the bottom (0.9, 0.5, 0.1) / (0.1, 0.2, 0.6).
        var top = png[5, 1];
        var bottom = png[5, png.Height - 2];
        Assert.True(Math.Abs(top.r - 230) <= 8 && Math.Abs(top.b - 26) <= 8, $"top {top}");
        Assert.True(Math.Abs(bottom.r - 26) <= 8 && Math.Abs(bottom.b - 153) <= 8, $"bottom {bottom}");
    }

    [WindowFact]
    public void GpuMeshesOfAnUnloadedSceneAreReleased()
    {
        var r = Probe("leak");
        int Count(string kind) => int.Parse(Lines(r, kind).Single()[1], CultureInfo.InvariantCulture);
        Assert.Equal(50, Count("after-many"));
        Assert.Equal(3, Count("after-few"));
        Assert.Equal(0, Count("after-release"));
    }

    [WindowFact]
    public void SteadyFramesOfTwoThousandObjectsAllocateNothing()
    {
        var r = Probe("alloc");
        Assert.Equal(2000, int.Parse(Lines(r, "gpu-meshes").Single()[1], CultureInfo.InvariantCulture));
        Assert.Equal(0, long.Parse(Lines(r, "alloc-per-frame").Single()[1], CultureInfo.InvariantCulture));
    }
}
