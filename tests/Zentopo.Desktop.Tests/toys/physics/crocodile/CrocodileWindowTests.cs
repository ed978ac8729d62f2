/*
 * Takes window points for the tooth tips and the palate from the laid-out scene, then taps three
 * teeth in the real window and judges the resulting picture by mean colour. The taps and the
 * colour probes share those points, so the layout comes first.
 */
using Zentopo.Game.Toys.Crocodile;
using Zentopo.Testing;

namespace Zentopo.Desktop.Tests.Toys.Crocodile;

/// <summary>The crocodile in the real executable: white teeth in a pink mouth; tapped teeth sink out of sight (or the jaw shuts over them).</summary>
public sealed class CrocodileWindowTests : IDisposable
{
    readonly ToyWindowRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Bright in each channel and nearly neutral: (230, 225, 215) passes, while a pink such as
    /// (230, 150, 160) fails on green.
    /// </summary>
    static bool White((int r, int g, int b) c) => c.r > 200 && c.g > 200 && c.b > 190 && ToyWindowRun.Spread(c) < 40;

    [WindowFact]
    public void Tapped_teeth_sink_into_the_jaw_and_the_others_stay_white()
    {
        var tips = ToyWindowRun.Layout(CrocodileScene.SceneName, 1, e =>
            e.FindObjectOfType<CrocodileController>()!.tooths.Select(t => t.transform.position + t.transform.forward * (CrocodileTuning.ToothHeight * 0.75f)).ToArray());
        var jaw = ToyWindowRun.Layout(CrocodileScene.SceneName, 1, e => [e.FindObjectOfType<CrocodileController>()!._crocodileTrans!.TransformPoint(new(0f, 0f, -3f))])[0];
        var png = _run.Shoot(CrocodileScene.SceneName, 150, holdLast: false, [tips[3]], [tips[4]], [tips[5]]);

        foreach (int i in new[] { 3, 4, 5 })
            Assert.False(White(ToyWindowRun.Mean(png, tips[i], 1)), $"tooth {i + 1} was tapped but still shows its white tip");
        // A clearly green palate point counts as a shut jaw, which hides untapped teeth too, so
        // they are checked only while it is open.
        var palate = ToyWindowRun.Mean(png, jaw, 2);
        bool shut = palate.g > palate.r + 40;
        if (!shut)
            foreach (int i in new[] { 0, 8 })
                Assert.True(White(ToyWindowRun.Mean(png, tips[i], 1)), $"tooth {i + 1} was not tapped but is {ToyWindowRun.Mean(png, tips[i], 1)}");
    }
}
