using Zentopo.Game.Toys.BubbleWrap;
using Zentopo.Game.Toys.PopIt;

using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Tests.Toys;

public class PopItCatalogueTests
{
    [Theory]
    [InlineData(PopItBoardScene.SceneName)]
    [InlineData(PopItShapesScene.SceneName)]
    [InlineData(PopItSpinScene.SceneName)]
    [InlineData(BubbleWrapScene.SceneName)]
    public void Each_toy_is_found_by_its_build_index_and_draws_its_icon(string scene)
    {
        var toy = ToyCatalog.All.Single(t => t.Info.SceneName == scene);
        Assert.Same(toy, ToyCatalog.FindByBuildIndex(toy.Info.BuildIndex));
        var icon = toy.Info.Icon!(96);
        Assert.Equal((96, 96), (icon.width, icon.height));
        // Opaque in the middle, see-through in a corner: a picture on a tile, not a blank square.
        Assert.True(icon.GetPixel(48, 48).a > 0.9f);
        Assert.True(icon.GetPixel(0, 0).a < 0.1f);
    }
}
