/*
 * Feeds FrameStats made-up frame times and checks when it reports and what the text says.
 */
namespace Zentopo.Platform.Raylib.Tests;

public sealed class FrameStatsTests
{
    [Fact]
    public void Shown_figures_report_the_last_second_once_a_second()
    {
        var stats = new FrameStats { Visible = true };
        int reports = 0;
        // Two seconds of 20 ms frames with one slow frame of 50 ms near the end.
        for (int i = 0; i < 100; i++)
        {
            if (stats.Add(i == 95 ? 0.05 : 0.02, 0.012, 37, 74432)) reports++;
        }

        // The frames add up to 99 * 0.02 + 0.05 = 2.03 s.
        Assert.InRange(reports, 2, 3);
        // A plain mean of all 100 frames would be 20.3 ms, so the slow one must show only as the
        // slowest.
        Assert.Equal("frame 20.0 ms (slowest 50.0, 50 fps), work 12.0 ms, 37 draws, 74432 triangles", stats.LastReport);
        Assert.Equal(stats.LastReport, stats.Text.ToString());
    }

    [Fact]
    public void Hidden_figures_report_nothing()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 200; i++) Assert.False(stats.Add(0.016, 0.01, 1, 12));
        Assert.Null(stats.LastReport);
    }
}
