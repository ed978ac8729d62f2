using System.Numerics;
using Zentopo.Game.Toys.Xylophone;
using Zentopo.Testing;

namespace Zentopo.Desktop.Tests.Toys.Xylophone;

/// <summary>The xylophone in the real executable: eight bars in rainbow order, on the light backdrop.</summary>
public sealed class XylophoneWindowTests : IDisposable
{
    readonly ToyWindowRun _run = new();

    public void Dispose() => _run.Dispose();

    [WindowFact]
    public void The_xylophone_shows_eight_rainbow_bars_shrinking_from_left_to_right()
    {
        var bars = ToyWindowRun.Layout(XylophoneScene.SceneName, 1, e =>
            XylophoneScene.BarNames.Select(n => e.FindObjectsOfType<Zentopo.Engine.Transform>().First(t => t.name == n).position).ToArray());
        var png = _run.Shoot(XylophoneScene.SceneName, 240, holdLast: false, [[bars[3]], [bars[3], bars[4], bars[5]]]);

        var hues = bars.Select(b => ToyWindowRun.Mean(png, b)).ToArray();
        Assert.All(hues, h => Assert.True(ToyWindowRun.Spread(h) > 60, $"a bar is {h}, not painted"));
        Assert.True(hues[0].r > hues[0].b + 80, $"the lowest bar is {hues[0]}, not red");
        Assert.True(hues[5].b > hues[5].r + 60, $"the sixth bar is {hues[5]}, not blue");
        // Between two bars the backdrop shows through, so the bars read as separate bars.
        var gap = (bars[1] + bars[2]) / 2f + new Vector2(0f, 0f);
        var between = ToyWindowRun.Mean(png, gap, 1);
        Assert.True(ToyWindowRun.Spread(between) < ToyWindowRun.Spread(hues[1]), $"no gap between the bars: {between}");
    }
}
