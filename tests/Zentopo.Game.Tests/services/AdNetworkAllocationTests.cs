using Zentopo.Testing;

namespace Zentopo.Game.Tests.Services;

public sealed class AdNetworkAllocationTests
{
    // The network looks at its banners and its timetable every frame; with a banner up and
    // nothing due, that look allocates nothing.
    [Fact]
    public void A_frame_with_a_banner_up_and_nothing_due_allocates_nothing()
    {
        using var h = new FrameHarness();
        h.StartFrame();
        h.Runner.Advance(2f);
        h.Ads.Show_Banner_OnGame();
        h.Runner.Advance(2f);
        Assert.True(h.Network.GetBanner(h.Config.Ads.BannerAdUnitId)?.IsVisible);

        long bytes = Allocations.SteadyBytes(() => h.Runner.Step(30));

        Assert.Equal(0, bytes);
    }
}
