/*
 * Checks the order in which the engine calls component callbacks, from scene load through frames
 * to destruction. A typical test takes a runner and its journal from Kit.Runner, builds objects
 * inside the Load callback and then advances frames with Step. Recorder components write lines
 * such as "A.Awake" to the journal, and Take reads and empties it, so an assertion covers only
 * what happened since the journal was last emptied. The nested components act from within a
 * callback: they add an object, destroy their own, or throw.
 */
using System.Collections;

namespace Zentopo.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Joins the lines with spaces and then clears the journal. Without the clear, the next
    /// assertion would see the earlier events again.
    /// </summary>
    static string Take(Journal j)
    {
        var s = string.Join(" ", j.Lines);
        j.Clear();
        return s;
    }

    [Fact]
    public void Load_then_frames_call_awake_enable_start_update_in_order()
    {
        var (runner, j) = Kit.Runner();
        // A deconstructed tuple cannot be declared with using, so a second variable disposes the
        // runner when the test ends, also when an assertion fails.
        using var _ = runner;
        runner.Load("s", _ =>
        {
            var a = new GameObject("A");
            a.AddComponent<Recorder>();
            var b = new GameObject("B");
            b.transform.SetParent(a.transform);
            b.AddComponent<Recorder>();
            Assert.Empty(j.Lines); // nothing runs while the scene is being built
        });
        // The wake-up comes once the builder has returned. It goes object by object, parent first:
        // A gets both Awake and OnEnable before B gets its Awake.
        Assert.Equal("A.Awake A.OnEnable B.Awake B.OnEnable", Take(j));
        runner.Step();
        // Start and Update are separate passes: both Starts come before the first Update. The
        // second Step then shows that Start is not repeated.
        Assert.Equal("A.Start B.Start A.Update B.Update", Take(j));
        runner.Step();
        Assert.Equal("A.Update B.Update", Take(j));
    }

    [Fact]
    public void Deactivating_and_reactivating_a_parent_disables_and_enables_the_subtree_once()
    {
        var (runner, j) = Kit.Runner();
        using var _ = runner;
        GameObject a = null!;
        runner.Load("s", _ =>
        {
            a = new GameObject("A");
            // Keeps Update lines out of the journal, so that only the enable and disable
            // transitions show up below.
            a.AddComponent<Recorder>().recordUpdates = false;
            var b = new GameObject("B");
            b.transform.SetParent(a.transform);
            b.AddComponent<Recorder>().recordUpdates = false;
        });
        // Start has to be over before the journal is cleared, or its lines would mix with those of
        // the deactivation.
        runner.Step();
        j.Clear();
        a.SetActive(false);
        Assert.Equal("A.OnDisable B.OnDisable", Take(j));
        Assert.False(a.transform.GetChild(0).gameObject.activeInHierarchy);
        // Deactivating the parent changes only the effective state of the child. Its own flag
        // stays true, which is why it comes back together with the parent.
        Assert.True(a.transform.GetChild(0).gameObject.activeSelf);
        // A is already inactive, so this call must add nothing: the next Take would otherwise
        // begin with a second pair of OnDisable lines.
        a.SetActive(false);
        a.SetActive(true);
        Assert.Equal("A.OnEnable B.OnEnable", Take(j));
        runner.Step();
        Assert.Equal("", Take(j)); // Start ran once, long ago
    }

    [Fact]
    public void Objects_under_an_inactive_parent_wake_when_the_parent_is_activated()
    {
        var (runner, j) = Kit.Runner();
        using var _ = runner;
        GameObject parent = null!, child = null!;
        runner.Load("s", _ =>
        {
            parent = new GameObject("P");
            // The parent is switched off before the child is attached, so the child's Recorder is
            // never active in the hierarchy during the load and gets no Awake.
            parent.SetActive(false);
            child = new GameObject("C");
            child.transform.SetParent(parent.transform);
            child.AddComponent<Recorder>();
        });
        runner.Step(2);
        Assert.Equal("", Take(j));
        Assert.False(child.GetComponent<Recorder>()!.isActiveAndEnabled);

        parent.SetActive(true);
        // SetActive delivers the overdue Awake and OnEnable during the call itself, before any
        // Step. Start still waits for the next frame.
        Assert.Equal("C.Awake C.OnEnable", Take(j));
        runner.Step();
        Assert.Equal("C.Start C.Update", Take(j));

        // Moving an active object under an inactive parent disables it too.
        var box = new GameObject("Box");
        box.SetActive(false);
        child.transform.SetParent(box.transform);
        Assert.Equal("C.OnDisable", Take(j));
    }

    sealed class Adder : Component
    {
        /// <summary>
        /// One-shot guard: without it each Update would create another X, and the second frame
        /// would log a further Awake and OnEnable.
        /// </summary>
        public bool added;

        protected internal override void Update()
        {
            if (added) return;
            added = true;
            var go = new GameObject("X");
            go.AddComponent<Recorder>();
        }
    }

    [Fact]
    public void A_component_added_during_update_wakes_at_once_and_starts_before_its_first_update_next_frame()
    {
        var (runner, j) = Kit.Runner();
        using var _ = runner;
        runner.Load("s", _ => new GameObject("adder").AddComponent<Adder>());
        runner.Step();
        // X is created in the middle of the update pass and wakes in that frame, but it does not
        // join the running pass. Its Start and first Update both fall in frame two.
        Assert.Equal("X.Awake X.OnEnable", Take(j));
        runner.Step();
        Assert.Equal("X.Start X.Update", Take(j));
    }

    [Fact]
    public void Enabled_flag_controls_enable_start_and_update()
    {
        var (runner, j) = Kit.Runner();
        using var _ = runner;
        Recorder r = null!;
        runner.Load("s", _ =>
        {
            r = new GameObject("R").AddComponent<Recorder>();
            // Set while the scene is being built, so the component is already disabled when it
            // wakes: Awake comes without OnEnable, and Start is held back until it is enabled.
            r.enabled = false;
        });
        Assert.Equal("R.Awake", Take(j)); // awake even while disabled
        runner.Step();
        Assert.Equal("", Take(j));
        r.enabled = true;
        Assert.Equal("R.OnEnable", Take(j));
        runner.Step();
        Assert.Equal("R.Start R.Update", Take(j));
        r.enabled = false;
        // Repeating the same value raises no second OnDisable. The Step that follows is silent,
        // and after re-enabling only Update returns, since Start has already run.
        r.enabled = false;
        runner.Step();
        r.enabled = true;
        runner.Step();
        Assert.Equal("R.OnDisable R.OnEnable R.Update", Take(j));
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_the_subtree()
    {
        var (runner, j) = Kit.Runner();
        using var _ = runner;
        GameObject a = null!, b = null!;
        runner.Load("s", _ =>
        {
            a = new GameObject("A");
            a.AddComponent<Recorder>();
            b = new GameObject("B");
            b.transform.SetParent(a.transform);
            b.AddComponent<Recorder>();
        });
        runner.Step();
        j.Clear();
        // Only A is passed to Destroy. B must go with it because it is a child of A.
        runner.Engine.Destroy(a);
        Assert.True(a); // still there until the frame ends
        runner.Step();
        // Both objects still get their Update in the frame that removes them. The teardown then
        // runs in two passes over the subtree, OnDisable for A and B first and OnDestroy for A and
        // B after that.
        Assert.Equal("A.Update B.Update A.OnDisable B.OnDisable A.OnDestroy B.OnDestroy", Take(j));
        // The variables still hold their C# references. The comparison with null and the
        // conversion to bool report whether the engine object is alive.
        Assert.True(a == null);
        Assert.True(b == null);
        Assert.False(b);
        Assert.Empty(runner.Engine.SceneManager.GetActiveScene().GetRootGameObjects());
        runner.Step();
        Assert.Equal("", Take(j));
        // Makes sure that the destroyed components have also left the engine's update bookkeeping,
        // not just the scene.
        Assert.Equal(0, runner.Engine.Census().updating);
    }

    [Theory]
    [InlineData(0.5f, 0.1f, 4)]   // alive through frames at t = 0.1 .. 0.4, gone at the end of the frame at t = 0.5
    [InlineData(0.25f, 0.1f, 2)]
    [InlineData(0.01f, 0.1f, 0)]
    public void Delayed_destroy_waits_the_given_scaled_seconds(float delay, float frameTime, int framesAlive)
    {
        var (runner, _) = Kit.Runner(frameTime);
        using var __ = runner;
        GameObject go = null!;
        runner.Load("s", _ => go = new GameObject("D"));
        runner.Engine.Destroy(go, delay);
        int alive = 0;
        // The limit of 20 frames ends the loop even if the object is never destroyed, so the test
        // fails on its count and does not hang.
        for (int i = 0; i < 20 && go; i++)
        {
            runner.Step();
            // Checked after the step, so the frame in which the object disappears is not counted.
            if (go) alive++;
        }
        Assert.Equal(framesAlive, alive);
        Assert.Equal(0, runner.Engine.Census().pendingDestroys);
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object()
    {
        var (runner, j) = Kit.Runner();
        using var _ = runner;
        Recorder r = null!;
        runner.Load("s", _ => r = new GameObject("R").AddComponent<Recorder>());
        runner.Step();
        j.Clear();
        // Taken before the destroy, so that the object can be examined without going through the
        // dead component.
        var go = r.gameObject;
        runner.Engine.Destroy(r);
        runner.Step();
        Assert.Equal("R.Update R.OnDisable R.OnDestroy", Take(j));
        Assert.True(go);
        Assert.Null(go.GetComponent<Recorder>());
        // A transform cannot be removed on its own: the request is reported as an error straight
        // away, without waiting for a Step.
        runner.Engine.Destroy(go.transform);
        Assert.Contains(runner.Errors, e => e.Contains("transform", StringComparison.Ordinal));
    }

    sealed class DiesInAwake : Recorder
    {
        protected internal override void Awake()
        {
            // The base call writes the journal line and must come before the destroy request, so
            // that the log shows Awake as the first event.
            base.Awake();
            Destroy(gameObject);
        }
    }

    sealed class DiesInStart : Recorder
    {
        protected internal override void Start()
        {
            base.Start();
            Destroy(gameObject);
        }
    }

    [Fact]
    public void An_object_destroyed_in_awake_never_starts_or_updates()
    {
        var (runner, j) = Kit.Runner();
        using var _ = runner;
        GameObject go = null!;
        // Reading gameObject here works because Awake, and with it the destroy request, runs only
        // after the builder has returned.
        runner.Load("s", _ => go = new GameObject("K").AddComponent<DiesInAwake>().gameObject);
        runner.Step(2);
        // The request does not cut the wake-up short: OnEnable still follows Awake, and so
        // OnDisable has a counterpart. Start and Update are missing although two frames were run.
        Assert.Equal("K.Awake K.OnEnable K.OnDisable K.OnDestroy", Take(j));
        Assert.True(go == null);
        Assert.Empty(runner.Errors);
    }

    [Fact]
    public void An_object_destroyed_in_start_finishes_that_frame_and_goes()
    {
        var (runner, j) = Kit.Runner();
        using var _ = runner;
        runner.Load("s", _ => new GameObject("K").AddComponent<DiesInStart>());
        j.Clear();
        runner.Step(2);
        // The destroy waits for the end of the frame, so the Update of the same frame still runs.
        // The second Step adds nothing.
        Assert.Equal("K.Start K.Update K.OnDisable K.OnDestroy", Take(j));
        Assert.Empty(runner.Errors);
    }

    sealed class Thrower : Component
    {
        /// <summary>
        /// Names the step that shall fail. Maybe compares it with the step that is running, so one
        /// class serves each case of the theory.
        /// </summary>
        public string where = "";

        void Maybe(string step)
        {
            if (step == where) throw new InvalidOperationException("boom in " + step);
        }

        protected internal override void Awake()
        {
            Maybe("Awake");
            if (where == "routine") StartCoroutine(Routine());
        }

        IEnumerator Routine()
        {
            // Puts the throw off to a later resumption, so that it happens while the engine runs
            // the routine and not inside StartCoroutine in Awake.
            yield return null;
            throw new InvalidOperationException("boom in routine");
        }

        protected internal override void Start() => Maybe("Start");
        protected internal override void FixedUpdate() => Maybe("FixedUpdate");
        protected internal override void Update() => Maybe("Update");
        protected internal override void LateUpdate() => Maybe("LateUpdate");
    }

    sealed class WhereSetter : Component
    {
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("routine")]
    public void A_fault_in_one_component_is_logged_with_its_object_and_the_frame_goes_on(string where)
    {
        var (runner, j) = Kit.Runner(0.02f);
        using var _ = runner;
        runner.Load("s", _ =>
        {
            var bad = new GameObject("Bad Toy");
            // Set after AddComponent but still in time for Awake, since waking waits for the
            // builder to finish.
            bad.AddComponent<Thrower>().where = where;
            var good = new GameObject("Good");
            good.AddComponent<Recorder>();
        });
        j.Clear();
        runner.Step(3);
        // One Update for each of the three frames: the fault of the other object must not end the
        // frame early, even when it is thrown again in each frame.
        Assert.Equal(3, j.Lines.Count(l => l == "Good.Update"));
        var errors = runner.Errors.ToList();
        // Needed before the two checks below, because Assert.All passes on an empty list.
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.Contains("'Bad Toy'", e, StringComparison.Ordinal));
        Assert.All(errors, e => Assert.Contains("boom in " + where, e, StringComparison.Ordinal));
        Assert.Equal(3, runner.Engine.Time.frameCount);
    }

    sealed class AwakeThrower : Component
    {
        protected internal override void Awake() => throw new InvalidOperationException("boom in Awake");
    }

    [Fact]
    public void A_fault_in_awake_is_logged_with_its_object_and_the_other_objects_still_wake()
    {
        var (runner, j) = Kit.Runner();
        using var _ = runner;
        runner.Load("s", _ =>
        {
            // The faulty object is built first, so that its exception comes before the wake-up of
            // Good and could block it.
            new GameObject("Bad Toy").AddComponent<AwakeThrower>();
            new GameObject("Good").AddComponent<Recorder>();
        });
        Assert.Contains("Good.Awake", j.Lines);
        Assert.Contains(runner.Errors, e => e.Contains("'Bad Toy'", StringComparison.Ordinal) && e.Contains("Awake", StringComparison.Ordinal));
    }
}
