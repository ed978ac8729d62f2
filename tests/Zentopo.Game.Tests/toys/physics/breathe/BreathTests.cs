/*
 * Follows the breathing guide along its ten-second cycle, 3.5 s in and 6.5 s out, and checks text,
 * circle scale, tones, vibration and sideways drift at chosen moments. The cycle is already
 * running when the rig is handed to a test, so the first tone and pulse are recorded before any
 * time is advanced. Sound and vibration settings are read when a phase starts, which makes the
 * position within the cycle decisive for each expectation.
 */
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.Toys.Breathe;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.Breathe;

public class BreathTests
{
    const float Frame = SceneRunner.DefaultFrameTime;

    /// <summary>Seconds since the guide started (its first phase starts on the rig's first frame).</summary>
    static void AdvanceTo(ToyRig rig, ref float now, float seconds)
    {
        // Advances only the difference and stores the new time in the caller's clock, so seconds
        // must not be less than now.
        rig.Runner.Advance(seconds - now);
        now = seconds;
    }

    /// <summary>
    /// Times sit just before and just after each change: 3.5 s, 10 s, and 13.45 s as 3.45 s of the
    /// second cycle. The last case is 2.5 s into the second out phase. A steady shrink would give
    /// 1.3 - 0.3 * 2.5 / 6.5, about 1.18, well within its wider tolerance of 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, BreathController.BreathIn, 1.0f, 0.05f)]
    [InlineData(3.45f, BreathController.BreathIn, 1.3f, 0.02f)]
    [InlineData(3.6f, BreathController.BreathOut, 1.3f, 0.02f)]
    [InlineData(9.95f, BreathController.BreathOut, 1.0f, 0.02f)]
    [InlineData(10.1f, BreathController.BreathIn, 1.0f, 0.02f)]
    [InlineData(13.45f, BreathController.BreathIn, 1.3f, 0.02f)]
    [InlineData(16.0f, BreathController.BreathOut, 1.2f, 0.1f)]
    public void The_circle_breathes_in_for_three_and_a_half_seconds_and_out_for_six_and_a_half(float at, string text, float scale, float tolerance)
    {
        using var rig = new ToyRig(BreathScene.SceneName);
        var guide = rig.Find<BreathController>();
        // The guide has two frames behind it at this point; counting them keeps the case times on
        // the guide's own clock.
        float now = 2 * Frame;
        AdvanceTo(rig, ref now, at);

        Assert.Equal(text, guide.textBreath!.text);
        Assert.InRange(guide.rectImage!.localScale.X, scale - tolerance, scale + tolerance);
        Assert.Equal(guide.rectImage.localScale.X, guide.rectImage.localScale.Y);
    }

    [Fact]
    public void Each_phase_sounds_its_own_tone_and_pulses_once()
    {
        using var rig = new ToyRig(BreathScene.SceneName);
        var guide = rig.Find<BreathController>();
        Assert.Equal([guide.audio_breathIn!.name], rig.Heard.Started.Select(s => s.clip));
        // 3.6 s lies in the out phase, and 6.5 s more makes 10.1 s, in the second in phase. That
        // is three phase starts, so three tones and three pulses.
        rig.Runner.Advance(3.6f);
        rig.Runner.Advance(6.5f);
        Assert.Equal([guide.audio_breathIn.name, guide.audio_breathOut!.name, guide.audio_breathIn.name], rig.Heard.Started.Select(s => s.clip));
        Assert.Equal(3, rig.Haptics.Pulses.Count);
    }

    [Fact]
    public void A_setting_changed_mid_phase_takes_effect_at_the_next_phase()
    {
        // The steps land at 1 s (in), 4 s (out), 7 s (still out) and 10.5 s (in again). Sound
        // returns at 4 s but is heard only from the phase starting at 10 s; vibration stays off,
        // so its count remains 1.
        using var rig = new ToyRig(BreathScene.SceneName);
        rig.Runner.Advance(1f);
        rig.Settings!.isSoundOn = false;
        rig.Settings.isVibration = false;
        Assert.Single(rig.Heard.Started);
        Assert.Single(rig.Haptics.Pulses);

        rig.Runner.Advance(3f); // into breathing out: silent and still
        Assert.Single(rig.Heard.Started);
        Assert.Single(rig.Haptics.Pulses);

        rig.Settings.isSoundOn = true;
        rig.Runner.Advance(3f);
        Assert.Single(rig.Heard.Started); // still the same out phase
        rig.Runner.Advance(3.5f); // the next in phase
        Assert.Equal(2, rig.Heard.Started.Count);
        Assert.Single(rig.Haptics.Pulses);
    }

    [Fact]
    public void Destroying_the_guide_stops_the_cycle()
    {
        using var rig = new ToyRig(BreathScene.SceneName);
        var guide = rig.Find<BreathController>();
        rig.Runner.Advance(1f);
        rig.Engine.Destroy(guide);
        // Longer than a whole cycle, so a surviving routine would have changed the text and
        // sounded again.
        rig.Runner.Advance(12f);
        Assert.Equal(BreathController.BreathIn, guide.textBreath!.text);
        Assert.Single(rig.Heard.Started);
        Assert.Equal(0, rig.Engine.Census().routines);
    }

    [Theory]
    [InlineData(false, 14f)]
    [InlineData(true, 14f * ComfortSystem.ReducedMotionScale)]
    public void The_circle_drifts_a_little_and_less_with_reduced_motion_but_breathes_the_same(bool reduced, float reach)
    {
        using var rig = new ToyRig(BreathScene.SceneName);
        ComfortSystem.Of(rig.Engine).reducedMotion = reduced;
        var circle = rig.Find<BreathController>().rectImage!;
        var rest = rig.Object("Halo").GetComponent<RectTransform>()!.anchoredPosition; // the circle's resting place
        float furthest = 0f;
        for (int i = 0; i < 40; i++)
        {
            rig.Runner.Advance(0.5f);
            // The drift is sampled every half second for 20 s and the largest distance kept. It
            // must come within 10% of the reach and pass it by no more than 1%.
            furthest = MathF.Max(furthest, MathF.Abs(circle.anchoredPosition.X - rest.X));
            // The seventh step ends 3.5 s after the start of the test, at the top of the
            // in-breath, where reduced motion must not have made the circle smaller.
            if (i == 6) Assert.InRange(circle.localScale.X, 1.28f, 1.3f);
        }
        Assert.InRange(furthest, reach * 0.9f, reach * 1.01f);
    }
}
