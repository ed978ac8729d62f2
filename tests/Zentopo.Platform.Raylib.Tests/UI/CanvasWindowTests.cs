/*
 * Starts the showcase executable, which saves a screenshot and prints the rectangle of each named
 * control, then samples pixels at positions worked out from those rectangles. RunShowcase handles
 * the process and parses its output; the test loads the image and checks texts, bars, buttons and
 * slider in turn. The probes are colour ranges rather than exact values, so small rendering
 * differences pass. The executable must have been built beforehand in the same configuration as
 * the tests.
 */
using System.Globalization;
using Zentopo.Testing;

namespace Zentopo.Platform.Raylib.Tests.UI;

/// <summary>
/// Runs the canvas showcase as a separate process on the (virtual) display and checks its
/// screenshot with pixel probes: glyph ink in the Chinese texts, the filled bar at 0.6, the radial
/// fill, the buttons and the slider.
/// </summary>
public sealed class CanvasWindowTests
{
    static string ShowcasePath()
    {
        string name = OperatingSystem.IsWindows() ? "zentopo-canvas-showcase.exe" : "zentopo-canvas-showcase";
        var path = Path.Combine(RepoPaths.Root, "tests", "Zentopo.Platform.Raylib.Showcase", "bin", RepoPaths.Configuration, "net10.0", name);
        if (!File.Exists(path)) throw new FileNotFoundException($"'{path}' is not built; build the solution first.", path);
        return path;
    }

    /// <summary>
    /// Parses lines of the form "rect name x y w h". Lines without exactly six space-separated
    /// parts are skipped, so a name containing a space would be lost and its later lookup would
    /// throw. A repeated name keeps its last rectangle.
    /// </summary>
    static (Dictionary<string, (float x, float y, float w, float h)> rects, string log) RunShowcase(string png)
    {
        var result = ExternalProcess.Run(ShowcasePath(), [png], TimeSpan.FromSeconds(120));
        string log = result.Stdout + result.Stderr;
        // The timeout is checked before the exit code, so a hang is reported as such; both
        // messages carry the combined output.
        Assert.False(result.TimedOut, "the showcase did not finish: " + log);
        Assert.True(result.ExitCode == 0, $"showcase exit {result.ExitCode}: {log}");
        var rects = new Dictionary<string, (float, float, float, float)>();
        foreach (var line in result.Stdout.Split('\n'))
        {
            var parts = line.Trim().Split(' ');
            if (parts.Length != 6 || parts[0] != "rect") continue;
            float F(int i) => float.Parse(parts[i], CultureInfo.InvariantCulture);
            rects[parts[1]] = (F(2), F(3), F(4), F(5));
        }
        return (rects, log);
    }

    [WindowFact]
    public void The_canvas_draws_glyphs_fills_and_controls_in_a_window()
    {
        WindowTests.RequireDisplay();
        // The process id keeps test processes running at the same time from sharing one
        // screenshot.
        string png = Path.Combine(Path.GetTempPath(), $"zentopo-canvas-{Environment.ProcessId}.png");
        try
        {
            var (rects, log) = RunShowcase(png);
            Assert.DoesNotContain("[error]", log);
            Assert.DoesNotContain("no face has", log);
            var img = PngImage.Load(png);
            // The rectangles are used as pixel coordinates without scaling, so the image has to be
            // exactly this size.
            Assert.True(img.Width == 540 && img.Height == 960, $"screenshot {img.Width}x{img.Height}");
            Px At(float x, float y)
            {
                var (r, g, b, _) = img[(int)x, (int)y];
                return new Px(r, g, b);
            }
            // Dark means the three channels sum to less than 330, an average below 110.
            static bool Dark(Px c) => c.R + c.G + c.B < 3 * 110;

            foreach (var name in new[] { "cjk0", "cjk1", "cjk2", "latin" })
            {
                var (x, y, w, h) = rects[name];
                int ink = 0, total = 0, inkColumns = 0, runs = 0;
                bool inRun = false;
                // Scans column by column, because a column counts as inked when at least one of
                // its pixels is dark.
                for (int px = (int)x; px < x + w; px++)
                {
                    bool col = false;
                    for (int py = (int)y; py < y + h; py++)
                    {
                        total++;
                        if (Dark(At(px, py)))
                        {
                            ink++;
                            col = true;
                        }
                    }
                    if (col) inkColumns++;
                    // A run starts where an inked column follows a blank one: ink, ink, blank, ink
                    // makes two runs.
                    if (col && !inRun) runs++;
                    inRun = col;
                }
                float share = ink / (float)total;
                // Too little ink means missing glyphs, too much a filled block.
                Assert.True(share is > 0.02f and < 0.5f, $"{name}: {share:P1} ink");
                // Separate characters, not one solid block.
                Assert.True(runs >= 4, $"{name}: {runs} ink runs over {inkColumns} columns");
            }

            var fill = rects["fill"];
            // 30% and 80% of the width lie on either side of the 0.6 fill level.
            var orange = At(fill.x + fill.w * 0.3f, fill.y + fill.h / 2f);
            var rest = At(fill.x + fill.w * 0.8f, fill.y + fill.h / 2f);
            Assert.True(orange.R > 230 && orange.G is > 130 and < 190 && orange.B < 90, $"filled part {orange}");
            Assert.True(rest.B > 200 && rest.R < 230, $"unfilled part {rest}");
            // Narrows the boundary to between 58% and 62% of the width.
            var edgeBefore = At(fill.x + fill.w * 0.58f, fill.y + fill.h / 2f);
            var edgeAfter = At(fill.x + fill.w * 0.62f, fill.y + fill.h / 2f);
            Assert.True(edgeBefore.B < 90 && edgeAfter.B > 200, "the fill ends at 0.6");

            var r = rects["radial"];
            float cx = r.x + r.w / 2f, cy = r.y + r.h / 2f, rad = r.w / 2f;
            var left = At(cx - rad * 0.6f, cy);
            // 0.4 of the radius along both axes is about 0.57 from the centre, so this point is
            // inside the disc, on the unfilled side.
            var lowerRight = At(cx + rad * 0.4f, cy + rad * 0.4f);
            // Two pixels in from the corner of the bounding square, where a disc does not reach.
            var corner = At(r.x + 2f, r.y + r.h - 2f);
            Assert.True(left.B > 200 && left.R < 150, $"radial filled side {left}");
            Assert.True(lowerRight.R > 200 && lowerRight.G > 200, $"radial empty side {lowerRight}");
            Assert.True(corner.R > 200 && corner.G > 200, $"outside the disc {corner}");

            var ok = rects["ok"];
            var green = At(ok.x + 12f, ok.y + ok.h / 2f);
            Assert.True(green.G > 150 && green.R < 130, $"button {green}");
            var close = rects["close"];
            var red = At(close.x + 12f, close.y + close.h / 2f);
            // A light pixel here shows the background, so the red image does not cover its square
            // corner.
            var roundCorner = At(close.x + 1f, close.y + 1f);
            Assert.True(red.R > 200 && red.G < 140, $"sliced button {red}");
            Assert.True(roundCorner.G > 200, $"the sliced corner is round {roundCorner}");

            var handle = rects["handle"];
            // Takes x from the slider's left end and y from the middle of the handle, which lands
            // on the filled track.
            var blue = At(rects["slider"].x + 10f, handle.y + handle.h / 2f);
            Assert.True(blue.B > 200 && blue.R < 140, $"slider fill {blue}");
        }
        finally
        {
            // Delete does not throw when the file is absent, so a showcase that failed before
            // saving still reports its own error.
            File.Delete(png);
        }
    }

    readonly record struct Px(int R, int G, int B);
}
