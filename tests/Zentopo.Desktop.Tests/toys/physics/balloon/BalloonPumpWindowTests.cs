using System.Numerics;
using Zentopo.Game.Toys.Balloon;
using Zentopo.Testing;

namespace Zentopo.Desktop.Tests.Toys.Balloon;

/// <summary>The pump in the real executable: two strokes blow the small balloon up to where the sky was.</summary>
public sealed class BalloonPumpWindowTests : IDisposable
{
    readonly ToyWindowRun _run = new();

    public void Dispose() => _run.Dispose();

    [WindowFact]
    public void Two_strokes_blow_the_balloon_up()
    {
        // Just above the small balloon's top: sky at the start, balloon after two strokes.
        var points = ToyWindowRun.Layout(BalloonPumpScene.SceneName, 1, _ =>
            [BalloonTuning.BalloonAt + new Vector3(0f, 2.0f, 0f), new Vector3(0f, 5f, 0f)]);
        // Each stroke is a press held a while (taps during a stroke are ignored anyway).
        var stroke = Enumerable.Repeat(points[1], 7).ToArray();
        var png = _run.Shoot(BalloonPumpScene.SceneName, 330, holdLast: false, stroke, stroke);

        var grown = ToyWindowRun.Mean(png, points[0], 2);
        Assert.True(ToyWindowRun.Spread(grown) > 90, $"the balloon did not grow over {points[0]}: {grown}");
    }
}
