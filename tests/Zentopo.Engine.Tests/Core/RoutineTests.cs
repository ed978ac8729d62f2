/*
 * Checks when coroutines resume, how they nest and what stops them. Setup loads a scene with one
 * Host and, by default, frames of 0.1 seconds; the load leaves the frame counter at 0, so the
 * first Step is frame 1. The routines write the current frame number into a list when they run,
 * and the tests compare that list with the expected frames. Where routines should be gone, the
 * engine's census must also count none.
 */
using System.Collections;
using Zentopo.Testing;

namespace Zentopo.Engine.Tests.Core;

public class RoutineTests
{
    sealed class Host : Component
    {
        public readonly List<int> frames = new();

        /// <summary>
        /// Records the frame in which the wait ended, and nothing if it never ends.
        /// </summary>
        public IEnumerator Wait(YieldInstruction wait)
        {
            yield return wait;
            frames.Add(Time.frameCount);
        }

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                // Recorded before the first yield, so even the very start of the routine leaves an
                // entry.
                frames.Add(Time.frameCount);
                yield return null;
            }
        }
    }

    static (SceneRunner runner, Host host) Setup(float frameTime = 0.1f)
    {
        var runner = new SceneRunner(frameTime: frameTime);
        Host host = null!;
        runner.Load("r", _ => host = new GameObject("host").AddComponent<Host>());
        return (runner, host);
    }

    [Theory]
    [InlineData(false, 1f, 1f, 10)]
    [InlineData(false, 0.5f, 1f, 20)]
    [InlineData(false, 0f, 1f, -1)]   // scaled time stands still
    [InlineData(true, 0f, 1f, 10)]    // unscaled time runs on while paused
    [InlineData(true, 0.5f, 1f, 10)]
    [InlineData(false, 1f, 0f, 1)]    // a zero wait still waits for the next frame
    public void Waits_for_scaled_or_unscaled_seconds(bool realtime, float timeScale, float seconds, int resumeFrame)
    {
        var (runner, host) = Setup();
        using var _ = runner;
        runner.Engine.Time.timeScale = timeScale;
        host.StartCoroutine(host.Wait(realtime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds)));
        // Longer than the slowest case, which needs 20 frames, so an empty list really means that
        // the routine is stuck.
        runner.Step(30);
        Assert.Equal(resumeFrame < 0 ? [] : new[] { resumeFrame }, host.frames);
    }

    [Fact]
    public void A_wait_instance_can_be_reused_by_many_routines()
    {
        var (runner, host) = Setup();
        using var _ = runner;
        var wait = new WaitForSeconds(0.3f);
        host.StartCoroutine(host.Wait(wait));
        runner.Step(2);
        // Starts at frame 2 with the same wait object, so its 0.3 seconds end at frame 5 while the
        // first routine ends at frame 3. A deadline stored in the shared object would be
        // overwritten here and delay the first routine.
        host.StartCoroutine(host.Wait(wait));
        runner.Step(10);
        Assert.Equal([3, 5], host.frames);
    }

    [Fact]
    public void Yield_null_resumes_in_the_next_frame_even_when_started_during_update()
    {
        var (runner, host) = Setup();
        using var _ = runner;
        var starter = host.gameObject.AddComponent<StartsInUpdate>();
        runner.Step(3);
        // Frame 1 must appear once. The routine starts in the Update of that frame, and a routine
        // pass later in the same frame must not resume it already.
        Assert.Equal([1, 2, 3], starter.frames);
    }

    sealed class StartsInUpdate : Component
    {
        public readonly List<int> frames = new();
        /// <summary>
        /// Limits the component to a single routine. Otherwise each Update would start another and
        /// frame numbers would repeat.
        /// </summary>
        bool _begun;

        protected internal override void Update()
        {
            if (_begun) return;
            _begun = true;
            StartCoroutine(Loop());
        }

        IEnumerator Loop()
        {
            while (true)
            {
                frames.Add(Time.frameCount);
                yield return null;
            }
        }
    }

    [Fact]
    public void WaitUntil_checks_once_a_frame_after_update()
    {
        var (runner, host) = Setup();
        using var _ = runner;
        int checks = 0;
        host.StartCoroutine(host.Wait(new WaitUntil(() =>
        {
            checks++;
            return runner.Engine.Time.frameCount >= 4;
        })));
        runner.Step(6);
        Assert.Equal([4], host.frames);
        // One check in each of frames 1 to 4. Starting the routine does not evaluate the
        // condition, and once it is true it is not asked again in frames 5 and 6.
        Assert.Equal(4, checks);
    }

    [Fact]
    public void A_routine_waits_for_a_nested_routine()
    {
        var (runner, host) = Setup();
        using var _ = runner;
        var order = new List<string>();
        IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.2f);
            order.Add("inner");
        }
        IEnumerator Outer()
        {
            // Yielding a plain IEnumerator runs it as a nested routine. Outer goes on only when
            // Inner has finished, here after 0.2 seconds or two frames.
            yield return Inner();
            order.Add("outer");
        }
        host.StartCoroutine(Outer());
        runner.Step(5);
        Assert.Equal(["inner", "outer"], order);
        // Both the outer and the inner routine must be released, not just finished.
        Assert.Equal(0, runner.Engine.Census().routines);
    }

    sealed class PhaseProbe : Component
    {
        public readonly List<string> log = new();
        /// <summary>
        /// Has to be set before the first Update, which starts the routine that yields it. The test
        /// does so in the scene builder.
        /// </summary>
        public YieldInstruction? wait;
        bool _begun;

        protected internal override void FixedUpdate() => log.Add($"fixed{Time.frameCount}");
        protected internal override void LateUpdate() => log.Add($"late{Time.frameCount}");

        protected internal override void Update()
        {
            log.Add($"update{Time.frameCount}");
            if (_begun) return;
            _begun = true;
            StartCoroutine(Run());
        }

        /// <summary>
        /// Writes to the same log as the callbacks, so the place of "resumed" among them shows the
        /// phase in which the wait ended.
        /// </summary>
        IEnumerator Run()
        {
            yield return wait;
            log.Add($"resumed{Time.frameCount}");
        }
    }

    [Theory]
    [InlineData("fixed", "update1 late1 fixed2 resumed2 update2 late2")]   // the next fixed step, after its FixedUpdate
    [InlineData("endOfFrame", "update1 late1 resumed1 fixed2 update2 late2")] // after LateUpdate of the same frame
    public void Fixed_step_and_end_of_frame_waits_resume_in_their_phase(string kind, string expected)
    {
        using var runner = new SceneRunner(frameTime: 0.02f);
        PhaseProbe probe = null!;
        runner.Load("p", _ =>
        {
            probe = new GameObject("p").AddComponent<PhaseProbe>();
            probe.wait = kind == "fixed" ? new WaitForFixedUpdate() : new WaitForEndOfFrame();
        });
        runner.Clock.Advance(0.01); // the first frame takes no fixed step
        // Runs one frame directly, after the clock has moved 0.01 seconds. The Step that follows
        // brings the total to 0.03, enough for exactly one fixed step, so "fixed2" appears and
        // "fixed1" does not.
        runner.Engine.Frame();
        runner.Step();
        Assert.Equal(expected, string.Join(" ", probe.log));
    }

    [Theory]
    [InlineData("StopCoroutine", false)]
    [InlineData("StopAllCoroutines", false)]
    [InlineData("DestroyComponent", false)]
    [InlineData("DestroyObject", false)]
    [InlineData("Deactivate", false)]
    [InlineData("DeactivateParent", false)]
    [InlineData("DisableComponent", true)]   // a disabled component's routines run on
    public void Routines_stop_when_asked_or_when_their_component_goes(string how, bool runsOn)
    {
        using var runner = new SceneRunner(frameTime: 0.1f);
        Host host = null!;
        GameObject parent = null!;
        runner.Load("r", _ =>
        {
            parent = new GameObject("parent");
            host = new GameObject("host").AddComponent<Host>();
            host.transform.SetParent(parent.transform);
        });
        var co = host.StartCoroutine(host.EveryFrame());
        // A second routine on the same component, so that stopping has to deal with more than one.
        var second = host.StartCoroutine(host.EveryFrame());
        runner.Step(2);
        switch (how)
        {
            case "StopCoroutine":
                // StopCoroutine ends only the routine whose handle it gets, so both handles are
                // needed to reach a count of none.
                host.StopCoroutine(co);
                host.StopCoroutine(second);
                break;
            case "StopAllCoroutines": host.StopAllCoroutines(); break;
            case "DestroyComponent": runner.Engine.Destroy(host); break;
            case "DestroyObject": runner.Engine.Destroy(host.gameObject); break;
            case "Deactivate": host.gameObject.SetActive(false); break;
            case "DeactivateParent": parent.SetActive(false); break;
            case "DisableComponent": host.enabled = false; break;
        }
        runner.Step(); // a destroy lands at the end of this frame, after this frame's routine step
        // Taken after the extra step, when a requested destroy has taken effect. The list is an
        // ordinary C# field and can still be read after the component is destroyed.
        int count = host.frames.Count;
        runner.Step(3);
        // The prefix matches both "Deactivate" and "DeactivateParent". Activating parent and host
        // covers either case, as one of the calls changes nothing.
        if (how.StartsWith("Deactivate", StringComparison.Ordinal))
        {
            parent.SetActive(true);
            host.gameObject.SetActive(true);
            runner.Step(2); // reactivation does not bring stopped routines back
        }
        Assert.Equal(runsOn, host.frames.Count > count);
        // Not checked for the disabled component, whose two routines are still running.
        if (!runsOn) Assert.Equal(0, runner.Engine.Census().routines);
        Assert.Empty(runner.Errors);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var (runner, host) = Setup();
        using var _ = runner;
        host.gameObject.SetActive(false);
        var co = host.StartCoroutine(host.EveryFrame());
        // The caller gets a handle that is already done, not null, so code that waits for it does
        // not hang. The attempt is logged as a warning that names the object.
        Assert.True(co.IsDone);
        runner.Step(2);
        // EveryFrame records a frame as soon as it runs, so an empty list shows that its body was
        // never entered.
        Assert.Empty(host.frames);
        Assert.Contains(runner.Log.Messages(LogLevel.Warning), w => w.Contains("'host'", StringComparison.Ordinal));
    }

    sealed class Invoker : Component
    {
        public int calls;
        /// <summary>
        /// Private and called only by name through Invoke.
        /// </summary>
        void Ping() => calls++;
    }

    [Fact]
    public void Invoke_calls_the_named_method_after_the_delay_unless_cancelled()
    {
        var (runner, host) = Setup();
        using var _ = runner;
        var inv = host.gameObject.AddComponent<Invoker>();
        inv.Invoke("Ping", 0.3f);
        runner.Step(2);
        // Two frames make 0.2 seconds, short of the 0.3 asked for. The third frame reaches it.
        Assert.Equal(0, inv.calls);
        runner.Step(1);
        Assert.Equal(1, inv.calls);
        inv.Invoke("Ping", 0.2f);
        inv.CancelInvoke("Ping");
        runner.Step(5);
        // Five more frames pass the 0.2 seconds of the cancelled call. The unchanged count also
        // shows that the first Invoke did not repeat.
        Assert.Equal(1, inv.calls);
    }
}
