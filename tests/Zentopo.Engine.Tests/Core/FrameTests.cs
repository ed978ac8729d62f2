/*
 * Checks the engine's frame loop: the order of its steps, the number of fixed steps per frame, the
 * time values seen by components and what happens when a system throws. Probes write lines to a
 * Journal system or keep the last values they saw, and the tests compare these after running
 * frames. Two tests move a ManualClock by hand and then call Frame, so the elapsed time is exact;
 * the others step a SceneRunner.
 */
using System.Collections;
using Zentopo.Testing;

namespace Zentopo.Engine.Tests.Core;

public class FrameTests
{
    /// <summary>
    /// The journal is fetched through a function because the input source goes into the engine's
    /// constructor, before the journal exists. Polls before that are not noted.
    /// </summary>
    sealed class LoggingInput(Func<Journal?> journal) : IInputSource
    {
        public void Poll(InputFrame frame) => journal()?.Add("input");
    }

    /// <summary>
    /// Stays silent until act is set, so the frame that starts the scene leaves no lines.
    /// </summary>
    sealed class OrderProbe : Component
    {
        public GameObject? victim;
        public bool act;

        void Note(string s) => engine.GetSystem<Journal>()!.Add(s);

        protected internal override void Awake() => StartCoroutine(Loop());

        IEnumerator Loop()
        {
            while (true)
            {
                // Yields before noting, so each line comes from a resumed routine and not from its
                // start in Awake.
                yield return null;
                if (act) Note("routine");
            }
        }

        protected internal override void FixedUpdate()
        {
            if (act) Note("fixed");
        }

        protected internal override void Update()
        {
            if (!act) return;
            Note("update");
            // Destroy only marks the victim: its OnDestroy line comes after the late steps, not
            // between update and routine.
            Destroy(victim);
            engine.Post(() => Note("posted"));
        }

        protected internal override void LateUpdate()
        {
            if (act) Note("late");
        }
    }

    sealed class Victim : Component
    {
        protected internal override void OnDestroy() => engine.GetSystem<Journal>()!.Add("destroy");
    }

    [Fact]
    public void A_frame_runs_its_steps_in_order()
    {
        var clock = new ManualClock();
        Journal? journal = null;
        using var engine = new GameEngine(new EngineOptions { Clock = clock, Input = new LoggingInput(() => journal) });
        journal = engine.AddSystem(new Journal());
        engine.SceneManager.Register(new SceneDefinition(1, "order", "order", _ =>
        {
            var probe = new GameObject("probe").AddComponent<OrderProbe>();
            probe.victim = new GameObject("victim");
            probe.victim.AddComponent<Victim>();
        }));
        engine.SceneManager.LoadImmediately("order");
        // One frame passes first so that the objects and the routine are started. The journal is
        // then cleared and switched on to hold exactly one frame.
        clock.Advance(0.02);
        engine.Frame();
        journal.Clear();
        journal.Hooks = true;
        engine.FindObjectOfType<OrderProbe>()!.act = true;

        clock.Advance(0.02); // exactly one fixed step
        engine.Frame();

        Assert.Equal(
            ["input", "frameStart", "fixed", "fixedStep", "update", "routine", "animate", "late", "lateFrame", "destroy", "frameEnd"],
            journal.Lines);

        // Work posted during the frame runs right after the next frame's input.
        journal.Clear();
        // With the probe quiet, "posted" can only stem from the frame before.
        engine.FindObjectOfType<OrderProbe>()!.act = false;
        clock.Advance(0.02);
        engine.Frame();
        Assert.Equal(["input", "posted", "frameStart"], journal.Lines.Take(3));
    }

    /// <summary>
    /// Each frame adds its capped, scaled time to what is left over, and every full 0.02 s runs a
    /// step. At 0.05 the first frame runs two and keeps 0.01, so the second has 0.06 and runs
    /// three.
    /// </summary>
    public static TheoryData<double, float, int[], float> FixedSteps => new()
    {
        // frame time, time scale, fixed steps in each frame, deltaTime of the frames
        { 0.02, 1f, [1, 1, 1, 1], 0.02f },
        { 0.05, 1f, [2, 3, 2, 3], 0.05f },
        { 0.01, 1f, [0, 1, 0, 1], 0.01f },
        { 1 / 60.0, 1f, [0, 1, 1, 1, 1, 1], 1 / 60f },
        { 0.02, 0.5f, [0, 1, 0, 1], 0.01f },
        { 0.02, 0f, [0, 0, 0], 0f },
        { 0.5, 1f, [5, 5, 5], 0.1f },   // a stall is cut to 0.1 s
        { 0.5, 2f, [5, 5, 5], 0.2f },   // at most five steps; the rest is dropped, not carried
    };

    [Theory]
    [MemberData(nameof(FixedSteps))]
    public void Fixed_steps_come_from_an_accumulator_of_capped_scaled_time(double frameTime, float timeScale, int[] steps, float delta)
    {
        var clock = new ManualClock();
        using var engine = new GameEngine(new EngineOptions { Clock = clock });
        engine.Time.timeScale = timeScale;
        var seen = new List<int>();
        float time = 0f;
        foreach (var _ in steps)
        {
            int before = engine.Time.fixedStepCount;
            clock.Advance(frameTime);
            engine.Frame();
            seen.Add(engine.Time.fixedStepCount - before);
            Assert.Equal(delta, engine.Time.deltaTime, 5);
            // The cap applies to unscaled time too: a 0.5 s frame reports 0.1 at either time
            // scale.
            Assert.Equal(Math.Min(frameTime, 0.1), engine.Time.unscaledDeltaTime, 5);
            // Time grows by the full delta even where steps are dropped: at scale 2 a frame adds
            // 0.2 but runs only five steps, worth 0.1.
            time += delta;
        }
        Assert.Equal(steps, seen);
        Assert.Equal(time, engine.Time.time, 4);
        Assert.Equal(steps.Length, engine.Time.frameCount);
    }

    sealed class FixedProbe : Component
    {
        public float seenDelta;
        public bool inStep;

        protected internal override void FixedUpdate()
        {
            seenDelta = Time.deltaTime;
            inStep = Time.inFixedTimeStep;
        }
    }

    [Fact]
    public void Inside_a_fixed_step_deltaTime_is_the_fixed_step()
    {
        // A 0.05 s frame differs from the 0.02 s step, so the two delta times cannot be confused.
        using var runner = new SceneRunner(frameTime: 0.05f);
        FixedProbe probe = null!;
        runner.Load("fixed", _ => probe = new GameObject("p").AddComponent<FixedProbe>());
        runner.Step();
        Assert.Equal(0.02f, probe.seenDelta, 6);
        Assert.True(probe.inStep);
        // After the frame both values are back to those of the frame, so the switch lasts only for
        // the step.
        Assert.False(runner.Engine.Time.inFixedTimeStep);
        Assert.Equal(0.05f, runner.Engine.Time.deltaTime, 6);
    }

    sealed class FaultySystem : EngineSystem
    {
        public int animated;

        protected internal override void OnAnimate()
        {
            // Counted before the throw, so the test sees each call even though none returns
            // normally.
            animated++;
            throw new InvalidOperationException("system broke");
        }
    }

    [Fact]
    public void A_throwing_system_is_logged_and_the_frame_goes_on()
    {
        var (runner, journal) = Kit.Runner();
        using var _ = runner;
        var faulty = runner.Engine.AddSystem(new FaultySystem());
        journal.Hooks = true;
        // Two frames show that the system is called again after it has thrown, and that each
        // failure is logged.
        runner.Step(2);
        Assert.Equal(2, faulty.animated);
        Assert.Equal(2, journal.Lines.Count(l => l == "frameEnd"));
        Assert.Equal(2, runner.Errors.Count(e => e.Contains("system broke", StringComparison.Ordinal)));
    }
}
