/*
 * Works out headless where the balloons show, drags the real mouse through the first three in the
 * running game, then judges the last frame by colour at those same points.
 */
using Zentopo.Game.Toys.Balloon;
using Zentopo.Testing;

namespace Zentopo.Desktop.Tests.Toys.Balloon;

/// <summary>The balloon wall in the real executable: a swipe along the top row pops those balloons, the rest stay up.</summary>
public sealed class BalloonWallWindowTests : IDisposable
{
    readonly ToyWindowRun _run = new();

    public void Dispose() => _run.Dispose();

    [WindowFact]
    public void A_swipe_along_the_top_row_pops_its_balloons_and_leaves_the_others()
    {
        var balloons = ToyWindowRun.Layout(BalloonWallScene.SceneName, 1, _ =>
            Enumerable.Range(0, 18).Select(BalloonWallScene.BalloonPosition).ToArray());
        var png = _run.Shoot(BalloonWallScene.SceneName, 200, holdLast: false, [balloons[0], balloons[1], balloons[2]]);

        for (int i = 0; i < 3; i++)
        {
            var c = ToyWindowRun.Mean(png, balloons[i], 2);
            // Popped means the pale backdrop shows: (200, 220, 235) has a spread of 35 and passes.
            Assert.True(ToyWindowRun.Spread(c) < 60 && c.r > 180 && c.b > 180, $"balloon {i + 1} was swiped but still shows {c}");
        }
        // Samples only balloons 7 to 12; a spread above 90 cannot come from a spot that would
        // count as popped.
        for (int i = 6; i < 12; i++)
            Assert.True(ToyWindowRun.Spread(ToyWindowRun.Mean(png, balloons[i], 2)) > 90, $"balloon {i + 1} was not touched but is {ToyWindowRun.Mean(png, balloons[i], 2)}");
    }
}
