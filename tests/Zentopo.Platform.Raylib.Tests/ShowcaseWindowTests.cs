using System.Globalization;
using Zentopo.Testing;

namespace Zentopo.Platform.Raylib.Tests;

/// <summary>
/// The look showcase drawn in a real window by the render probe: a few pixel probes where things
/// must be (colours, glass over a box, transparent order, a custom shader, a texture edited at run
/// time, a burst in mid-flight), not a golden image.
/// </summary>
public sealed class ShowcaseWindowTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("zentopo-showcase-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void ShowcasePixelsShowEveryKindOfDrawing()
    {
        WindowTests.RequireDisplay();
        var file = Path.Combine(_dir, "showcase.png");
        var r = ExternalProcess.Run(RepoPaths.RenderProbeExecutable, new[] { "showcase", file }, TimeSpan.FromSeconds(60));
        Assert.False(r.TimedOut, "the probe did not finish");
        Assert.True(r.ExitCode == 0, $"probe exited {r.ExitCode}: {r.Stderr}");
        var png = PngImage.Load(file);
        var at = new Dictionary<string, (int r, int g, int b)>();
        foreach (var line in r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var p = line.Split('\t');
            if (p[0] != "point") continue;
            var px = png[int.Parse(p[2], CultureInfo.InvariantCulture), int.Parse(p[3], CultureInfo.InvariantCulture)];
            at[p[1]] = (px.r, px.g, px.b);
        }
        string Dump() => string.Join("; ", at.Select(kv => $"{kv.Key} {kv.Value}"));

        void Near(string name, (int r, int g, int b) want, int tolerance = 8)
        {
            var got = at[name];
            Assert.True(Math.Abs(got.r - want.r) <= tolerance && Math.Abs(got.g - want.g) <= tolerance && Math.Abs(got.b - want.b) <= tolerance,
                $"{name}: expected about {want}, got {got}. All: {Dump()}");
        }
        void That(bool ok, string what) => Assert.True(ok, what + ". All: " + Dump());

        // Unlit colours come through exactly: textured quad, line, sprite, custom shader, edited texture.
        Near("checker cell a", (230, 38, 51));
        Near("checker cell b", (255, 255, 255));
        Near("line", (26, 217, 77));
        Near("sprite", (255, 217, 26));
        Near("custom stripe", (51, 153, 255));
        Near("custom gap", (255, 255, 255));
        Near("edited texture", (0, 204, 102));

        // Lit: the sphere is red, the gradient dome light on top and green below.
        var sphere = at["sphere"];
        That(sphere.r > 150 && sphere.r > sphere.g + 60 && sphere.r > sphere.b + 60, "the sphere is red");
        var top = at["gradient dome top"];
        var bottom = at["gradient dome bottom"];
        That(top.r > bottom.r + 60 && bottom.g > bottom.r, "the dome runs from green to pale yellow");

        // Glass: the box shows through it, changed; the glass alone tints the sky.
        var bare = at["bare box"];
        var behind = at["box behind glass"];
        That(behind.b > behind.r + 40, "the box is seen through the glass");
        That(Math.Abs(behind.r - bare.r) + Math.Abs(behind.g - bare.g) + Math.Abs(behind.b - bare.b) >= 20, "the glass changes what is behind it");
        var glass = at["glass beside box"];
        That(glass.g > glass.r + 15, "the glass tints the sky green-blue");

        // Transparent order: the near blue panel is blended over the far red one.
        var pair = at["transparent pair"];
        var far = at["far panel alone"];
        That(pair.b > pair.r + 60, "near blue over far red");
        That(far.r > far.b, "the far panel alone is red");

        // The burst is in flight: dense in the middle, gone further out.
        var centre = at["burst centre"];
        var outside = at["burst outside"];
        That(centre.r > 200 && centre.b > 150 && centre.g < 150, "particles at the burst's centre");
        That(!(outside.r > 200 && outside.g < 150), "no particles far from the burst");
    }

    [WindowFact]
    public void BlobShadowDarkensTheGroundAndMultisamplingSoftensOnlyEdges()
    {
        WindowTests.RequireDisplay();
        var plainFile = Path.Combine(_dir, "plain.png");
        var smoothFile = Path.Combine(_dir, "smooth.png");
        var r = ExternalProcess.Run(RepoPaths.RenderProbeExecutable, new[] { "look", plainFile, smoothFile }, TimeSpan.FromSeconds(60));
        Assert.False(r.TimedOut, "the probe did not finish");
        Assert.True(r.ExitCode == 0, $"probe exited {r.ExitCode}: {r.Stderr}");
        var lines = r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(l => l.Split('\t')).ToList();
        string Value(string key) => lines.First(p => p[0] == key)[1];
        var points = lines.Where(p => p[0] == "point").ToDictionary(p => p[1],
            p => (x: int.Parse(p[2], CultureInfo.InvariantCulture), y: int.Parse(p[3], CultureInfo.InvariantCulture)));
        Assert.Equal("0", Value("samples-plain"));
        Assert.Equal("4", Value("samples-smooth"));

        var plain = PngImage.Load(plainFile);
        var smooth = PngImage.Load(smoothFile);
        static int Sum((byte r, byte g, byte b, byte a) c) => c.r + c.g + c.b;
        foreach (var png in new[] { plain, smooth })
        {
            var under = png[points["under ball"].x, points["under ball"].y];
            var beside = png[points["beside ball"].x, points["beside ball"].y];
            var ball = png[points["ball"].x, points["ball"].y];
            Assert.True(Sum(under) < Sum(beside) - 60, $"the ground under the ball is darker: under {under}, beside {beside}");
            // Soft and calm: a shade of the floor, not a black hole.
            Assert.True(Sum(under) > Sum(beside) / 2, $"the shadow is gentle: under {under}, beside {beside}");
            Assert.True(ball.b > ball.r + 60, $"the blue ball is drawn: {ball}");
        }

        // Multisampling changes the pixels along edges and leaves flat areas alone.
        int changed = 0, total = plain.Width * plain.Height;
        for (int y = 0; y < plain.Height; y++)
            for (int x = 0; x < plain.Width; x++)
            {
                var a = plain[x, y];
                var b = smooth[x, y];
                if (Math.Abs(a.r - b.r) > 24 || Math.Abs(a.g - b.g) > 24 || Math.Abs(a.b - b.b) > 24) changed++;
            }
        Assert.True(changed > 100, $"only {changed} pixels changed with multisampling");
        Assert.True(changed < total / 50, $"{changed} of {total} pixels changed: more than the edges");
        var flat = points["beside ball"];
        Assert.True(Math.Abs(Sum(plain[flat.x, flat.y]) - Sum(smooth[flat.x, flat.y])) <= 6, "the floor looks the same either way");
    }
}
