using Zentopo.Game.Toys.Breathe;
using Zentopo.Testing;

namespace Zentopo.Desktop.Tests.Toys.Breathe;

/// <summary>The breathing guide in the real executable: the circle grows as it breathes in and shrinks as it breathes out.</summary>
public sealed class BreathWindowTests
{
    const int W = 270, H = 480;

    /// <summary>How far the circle reaches along the middle row of its centre line: the half width where it is clearly bluer than the backdrop.</summary>
    static int Reach(PngImage png)
    {
        int y = (int)(H * 0.5f - BreathTuning.CircleY * H / 1920f);
        var backdrop = png[4, y];
        int reach = 0;
        for (int x = W / 2; x < W; x++)
        {
            var p = png[x, y];
            if (backdrop.r - p.r > 30 && p.b >= p.r) reach = x - W / 2;
        }
        return reach;
    }

    [WindowFact]
    public void The_circle_is_larger_breathed_in_than_breathed_out()
    {
        using var run = new ToyWindowShots(BreathScene.SceneName, W, H, frames: 60 * 60, 0, 0);
        ToyWindowShots.Wait(2.4f);
        var breathedIn = run.Shot("in");
        ToyWindowShots.Wait(6.5f);
        var breathedOut = run.Shot("out");

        int full = Reach(breathedIn), rest = Reach(breathedOut);
        Assert.True(rest > 30, $"no soft circle in the middle at rest: reach {rest}");
        Assert.True(full > rest * 1.12f, $"breathed in the circle reaches {full} px, breathed out {rest} px");
        var top = breathedIn[W / 2, 80];
        Assert.True(top.r > 180 && top.b > 200, $"the backdrop is not calm and light: {top}");
    }
}
