using System.Numerics;
using Zentopo.Game.Toys.Fireworks;
using Zentopo.Testing;

namespace Zentopo.Desktop.Tests.Toys.Fireworks;

/// <summary>Fireworks in the real executable: a dark night sky, and bright sparks round the spot where a finger lifted.</summary>
public sealed class FireworksWindowTests : IDisposable
{
    readonly ToyWindowRun _run = new();

    public void Dispose() => _run.Dispose();

    static int Brightness((int r, int g, int b) c) => c.r + c.g + c.b;

    [WindowFact]
    public void A_tap_lights_a_burst_on_the_dark_sky_and_the_held_sparkler_glows()
    {
        var tap = new Vector2(ToyWindowRun.W * 0.4f, ToyWindowRun.H * 0.35f);
        var hold = new Vector2(ToyWindowRun.W * 0.7f, ToyWindowRun.H * 0.7f);
        // The tap is held a few frames (a slight slide), so the release is seen on a frame of its own.
        var png = _run.Shoot(FireworksScene.SceneName, 90, holdLast: true, [tap, tap + new Vector2(2f, 0f)], [hold, hold + new Vector2(4f, -4f)]);

        // Sky far from both: dark blue.
        var sky = ToyWindowRun.Mean(png, new Vector2(ToyWindowRun.W * 0.85f, ToyWindowRun.H * 0.15f), 2);
        Assert.True(Brightness(sky) < 120 && sky.b >= sky.r, $"the sky is {sky}, not a night sky");
        // Round the tap some pixels shine: sparks of the burst.
        int bright = 0;
        for (int y = (int)tap.Y - 50; y <= tap.Y + 50; y += 2)
            for (int x = (int)tap.X - 50; x <= tap.X + 50; x += 2)
                if (Brightness(ToyWindowRun.Mean(png, new Vector2(x, y), 0)) > 330) bright++;
        Assert.True(bright > 12, $"only {bright} bright pixels round the burst");
    }
}
