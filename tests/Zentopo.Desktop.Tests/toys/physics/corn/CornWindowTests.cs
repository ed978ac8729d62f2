using System.Numerics;
using Zentopo.Game.Toys.Corn;
using Zentopo.Testing;

namespace Zentopo.Desktop.Tests.Toys.Corn;

/// <summary>The corn cob in the real executable: a rub across its middle bares the pale core there, the rest stays golden.</summary>
public sealed class CornWindowTests : IDisposable
{
    readonly ToyWindowRun _run = new();

    public void Dispose() => _run.Dispose();

    static bool Golden((int r, int g, int b) c) => c.r > 170 && c.r > c.b + 90;

    [WindowFact]
    public void A_rub_across_the_middle_bares_the_core_and_leaves_the_other_kernels_golden()
    {
        var points = ToyWindowRun.Layout(CornScene.SceneName, 1, _ =>
            [CornScene.KernelRest(8, 0), CornScene.KernelRest(8, 2), CornScene.KernelRest(8, 10), CornScene.KernelRest(13, 0), CornScene.KernelRest(2, 0)]);
        // Rubbing starts once the cob has slid in and the leaf has flown: the finger waits off the cob first.
        var wait = Enumerable.Repeat(new Vector2(20f, 300f), 8).ToArray();
        var rub = new[] { points[2], points[1], points[2], points[1] };
        var png = _run.Shoot(CornScene.SceneName, 420, holdLast: false, wait, rub);

        var bared = ToyWindowRun.Mean(png, points[0], 2);
        Assert.False(Golden(bared), $"the rubbed middle is {bared}, still golden");
        foreach (int i in new[] { 3, 4 })
            Assert.True(Golden(ToyWindowRun.Mean(png, points[i], 2)), $"an untouched kernel is {ToyWindowRun.Mean(png, points[i], 2)}, not golden");
    }
}
