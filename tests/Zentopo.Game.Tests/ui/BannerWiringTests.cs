using Zentopo.Game.Toys.Kit;
using Zentopo.Game.Toys.TiltBox;

namespace Zentopo.Game.Tests.UI;

/// <summary>
/// Every toy of the catalogue asks for the in-game banner when its scene starts, and the play view
/// hides it again on the way home: read from the ad network's own banner state. The toys of
/// <see cref="NoBanner"/> never ask for it, so it stays down there.
/// </summary>
public sealed class BannerWiringTests
{
    static readonly HashSet<string> NoBanner = [TiltBallBoxScene.SceneName];

    public static TheoryData<string, string> Toys()
    {
        var data = new TheoryData<string, string>();
        foreach (var info in ToyCatalog.Infos) data.Add(info.NameChange, info.SceneName);
        return data;
    }

    [Theory]
    [MemberData(nameof(Toys))]
    public void A_toy_shows_the_banner_and_the_way_home_hides_it(string toy, string scene)
    {
        using var h = new BootHarness();
        h.BootToHome();
        string unit = h.Config.Ads.BannerAdUnitId;
        h.RunUntil(() => h.Network.GetBanner(unit)?.IsLoaded == true);
        Assert.False(h.Network.GetBanner(unit)!.IsVisible);

        h.Ads.isShowInter = false;
        var button = h.ToyButton(toy);
        button.OnPress();
        h.RunUntil(() => h.ActiveScene == scene && !h.Loading.IsLoading && !h.Views.IsSwitching);
        h.Runner.Step(2);
        if (NoBanner.Contains(scene))
        {
            Assert.False(h.Network.GetBanner(unit)!.IsVisible, toy + " shows no banner, yet one is up");
            return;
        }
        Assert.True(h.Network.GetBanner(unit)!.IsVisible, toy + " did not ask for the banner");

        h.Ads.isShowInter = false;
        h.GoHome();
        Assert.False(h.Network.GetBanner(unit)!.IsVisible, "the way home from " + toy + " left the banner up");
    }
}
