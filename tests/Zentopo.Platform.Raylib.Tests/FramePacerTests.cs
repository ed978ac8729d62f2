namespace Zentopo.Platform.Raylib.Tests;

public sealed class FramePacerTests
{
    const double Refresh = 1.0 / 60.0;

    [Theory]
    // frame interval in refreshes, frames, still waiting for the display afterwards
    [InlineData(1.0, 200, true)] // a display that syncs and frames that keep up
    [InlineData(0.2, FramePacer.Window, false)] // swaps that never wait: no display sync
    [InlineData(2.0, FramePacer.MostLateFrames + 1, false)] // frames a little late: vsync would halve the rate
    [InlineData(2.0, FramePacer.MostLateFrames, true)] // a late frame now and then is tolerated
    [InlineData(30.0, 50, true)] // scene loads and pauses are stalls, not missed refreshes
    public void Waits_for_the_display_only_while_it_syncs_and_frames_keep_up(double refreshes, int frames, bool display)
    {
        var pacer = new FramePacer(60, vsync: true);
        for (int i = 0; i < frames; i++) pacer.Observe(refreshes * Refresh);

        Assert.Equal(display, pacer.PaceToDisplay);
        // Never both: vsync and the clock limiter exclude each other.
        Assert.Equal(display, pacer.VSync);
        Assert.Equal(display ? 0 : 60, pacer.LimiterFps);
    }

    [Fact]
    public void Without_vsync_or_a_target_it_waits_for_the_clock_or_not_at_all()
    {
        var clock = new FramePacer(60, vsync: false);
        Assert.Equal((false, 60), (clock.VSync, clock.LimiterFps));

        var unpaced = new FramePacer(0, vsync: true);
        Assert.Equal((false, 0), (unpaced.VSync, unpaced.LimiterFps));
    }
}
