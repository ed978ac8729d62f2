/*
 * Checks the limits that keep the picture calm: a flash budget per second and smaller particle
 * bursts under reduced motion. FlashLimiter is tested alone with explicit times, then through the
 * ComfortSystem of an engine whose clock the runner advances. The particle test sets the system's
 * switch first and counts what one Emit call produces.
 */
using Zentopo.Testing;

namespace Zentopo.Engine.Tests.Rendering;

public class ComfortTests
{
    /// <summary>Flash request times in seconds, and which of them flash ("x" yes, "." no).</summary>
    [Theory]
    [InlineData("0 0.25 0.5 0.75", "xxx.")]
    [InlineData("0 0.1 0.2 0.3 0.4 0.5", "xxx...")]
    [InlineData("0 0.4 0.8 1.01 1.2", "xxxx.")]
    [InlineData("0 0.5 1.5 1.6 1.7 1.8 2.6", "xxxxx.x")]
    [InlineData("0 1 2 3", "xxxx")]
    [InlineData("0 0 0 0", "xxx.")]
    public void At_most_three_flashes_fall_in_any_second(string times, string expected)
    {
        var limiter = new FlashLimiter();
        // Requests go in by ascending time. In the third row the flash at 0 is over a second old
        // by 1.01, so a fourth passes; at 1.2 those at 0.4, 0.8 and 1.01 fill the budget.
        var got = string.Concat(times.Split(' ').Select(t => limiter.TryFlash(double.Parse(t, System.Globalization.CultureInfo.InvariantCulture)) ? 'x' : '.'));
        Assert.Equal(expected, got);
        Assert.Equal(expected.Count(c => c == '.'), limiter.Refused);
    }

    [Fact]
    public void Toys_share_one_flash_budget_and_small_flashes_are_not_counted()
    {
        using var runner = new SceneRunner();
        var comfort = ComfortSystem.Of(runner.Engine);
        runner.Step();
        // Four large bursts inside one second, from different toys: three flash.
        var flashes = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            flashes.Add(comfort.TryFlash(i % 2 == 0 ? 1f : 0.5f));
            // A flash this small passes even in the last round, when the budget is used up, and
            // takes nothing from it.
            Assert.True(comfort.TryFlash(0.02f));
            runner.Advance(0.2f);
        }
        Assert.Equal([true, true, true, false], flashes);
        // The clock now stands at 1.3 s. The flashes at 0 and 0.2 have left the window and only
        // the one at 0.4 still counts.
        runner.Advance(0.5f);
        Assert.True(comfort.TryFlash());
    }

    [Theory]
    [InlineData(false, 40, 40)]
    [InlineData(true, 40, 12)]
    [InlineData(true, 100, 30)]
    [InlineData(true, 8, 8)]
    public void Reduced_motion_cuts_large_particle_bursts(bool reduced, int burst, int emitted)
    {
        using var runner = new SceneRunner();
        ComfortSystem.Of(runner.Engine).reducedMotion = reduced;
        ParticleSystem? ps = null;
        runner.Load("p", _ =>
        {
            ps = new GameObject("Sparks").AddComponent<ParticleSystem>();
            // A high particle limit, a long lifetime and no steady emission leave the burst as the
            // only thing that decides the count.
            ps.main.maxParticles = 1000;
            ps.main.startLifetime = new MinMax(5f);
            ps.emission.rateOverTime = 0f;
        });
        ps!.Emit(burst);
        // Large bursts shrink to 30 %: 40 gives 12 and 100 gives 30. A burst of 8 stays whole
        // rather than falling to 2 or 3.
        Assert.Equal(emitted, ps.particleCount);
    }
}
