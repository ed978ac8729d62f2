/*
 * Checks the tween system against a real frame loop, in which a duration turns into a frame count:
 * at 60 frames per second, 0.25 s is 15 steps. Each test gets its own runner, already stepped once
 * by the constructor, starts tweens on objects in that engine, steps a counted number of frames
 * and compares values and callbacks. The three classes cover single tweens, sequences on one
 * timeline, and tweens that drive colours and opacity. Many tests finish by checking that no tween
 * is still active, so finished or orphaned tweens must leave the system.
 */
using System.Numerics;
using Zentopo.Engine.Tweening;
using Zentopo.Testing;

namespace Zentopo.Engine.Tests.Tween;

public sealed class TweenTests : IDisposable
{
    readonly SceneRunner _run = new();
    GameEngine E => _run.Engine;
    TweenSystem Tweens => TweenSystem.Get(E);

    // The first frame has no elapsed time; start every test from a running clock.
    public TweenTests() => _run.Step();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Gives tweens a component to belong to, and its counter shows whether the frame loop still
    /// reaches Update.
    /// </summary>
    sealed class Probe : Component
    {
        public int updates;

        protected internal override void Update() => updates++;
    }

    /// <summary>
    /// Starts its tween from inside Update, as game code would, where the test body can only start
    /// one between frames.
    /// </summary>
    sealed class PressStarter : Component
    {
        public bool press;
        /// <summary>
        /// Starts outside the tween's range of 0 to 1, so an untouched value can't be taken for a
        /// first step.
        /// </summary>
        public float value = -1f;

        protected internal override void Update()
        {
            if (!press) return;
            // Cleared before the tween starts, so one press starts one tween and not a new one
            // every frame.
            press = false;
            TweenSystem.Get(engine).Float(this, 0f, 1f, 0.25f, v => value = v).SetEase(Ease.Linear);
        }
    }

    // A tween started in Update takes its first step in the same frame, so a press moves what it
    // pushes in the frame that reads it, and a 0.25 s tween ends on the 15th frame at 60 per second.
    [Fact]
    public void A_tween_started_during_a_frame_moves_in_that_frame()
    {
        var starter = new GameObject(E, "starter").AddComponent<PressStarter>();
        _run.Step();
        starter.press = true;
        _run.Step();
        // One of 15 frames has passed, so the value is 1/15; after 13 more it is 14/15, still
        // short of the end, and the next step lands on 1 exactly.
        Assert.Equal(1f / 15f, starter.value, 1e-3f);
        _run.Step(13);
        Assert.True(starter.value < 1f);
        _run.Step();
        Assert.Equal(1f, starter.value);
    }

    GameObject NewObject(string name = "thing")
    {
        var go = new GameObject(E, name);
        go.AddComponent<Probe>();
        return go;
    }

    /// <summary>
    /// The numbers follow from the curves: OutQuad at a quarter is 1 - 0.75 * 0.75 = 0.4375,
    /// InOutCubic is 4 * 0.25 cubed = 0.0625, and OutSine is the sine of 22.5 degrees. InOutFlash
    /// peaks half way and has dropped to 0.75 at three quarters.
    /// </summary>
    public static TheoryData<Ease, float, float, float> EasedSamples => new()
    {
        // ease, value at 1/4, 1/2, 3/4 of the duration (the end is always 1)
        { Ease.Linear, 0.25f, 0.5f, 0.75f },
        { Ease.OutQuad, 0.4375f, 0.75f, 0.9375f },
        { Ease.InQuad, 0.0625f, 0.25f, 0.5625f },
        { Ease.InOutCubic, 0.0625f, 0.5f, 0.9375f },
        { Ease.OutSine, 0.38268343f, 0.70710677f, 0.9238795f },
        { Ease.InOutFlash, 0.5f, 1f, 0.75f },
    };

    [Theory]
    [MemberData(nameof(EasedSamples))]
    public void Sampled_at_quarters_of_the_duration_gives_the_eased_values(Ease ease, float q1, float q2, float q3)
    {
        var owner = NewObject().GetComponent<Probe>()!;
        float value = -1f;
        bool done = false;
        Tweens.Float(owner, 0f, 1f, 1f, v => value = v).SetEase(ease).OnComplete(() => done = true);
        var seen = new List<float>();
        for (int q = 0; q < 4; q++)
        {
            // 15 frames are a quarter of the one-second tween.
            _run.Step(15);
            seen.Add(value);
        }
        Assert.Equal(q1, seen[0], 1e-3f);
        Assert.Equal(q2, seen[1], 1e-3f);
        Assert.Equal(q3, seen[2], 1e-3f);
        // Compared without a tolerance: the last step must land on the end value itself, not on a
        // rounded neighbour.
        Assert.Equal(1f, seen[3]);
        Assert.True(done);
    }

    /// <summary>
    /// Samples the curve at 401 points. It may not fall during the first half, and in the second
    /// half its lowest value must be 0.75. At 0.625, half way down that dip, it reads 0.875.
    /// </summary>
    [Fact]
    public void In_out_flash_reaches_the_end_flashes_back_a_quarter_and_never_leaves_the_range()
    {
        float last = 0f, lowAfterEnd = 1f;
        for (int i = 0; i <= 400; i++)
        {
            float t = i / 400f, v = EaseCurves.Evaluate(Ease.InOutFlash, t);
            Assert.InRange(v, 0f, 1f);
            if (t <= 0.5f) Assert.True(v >= last, $"falls at {t} before the end is reached");
            else lowAfterEnd = MathF.Min(lowAfterEnd, v);
            last = v;
        }
        Assert.Equal(0.75f, lowAfterEnd, 1e-3f);
        Assert.Equal(0.875f, EaseCurves.Evaluate(Ease.InOutFlash, 0.625f), 1e-4f);
    }

    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one_and_unset_uses_the_shared_default()
    {
        // Goes through the enum itself, so a newly added ease is checked here without a change to
        // the test.
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseCurves.Evaluate(e, 0f));
            Assert.Equal(1f, EaseCurves.Evaluate(e, 1f));
        }
        var owner = NewObject().GetComponent<Probe>()!;
        Tweens.defaultEase = Ease.Linear;
        float value = 0f;
        // No SetEase here, so the shared default applies: linear gives 0.5 after half the time,
        // where OutQuad would give 0.75.
        Tweens.Float(owner, 0f, 1f, 1f, v => value = v);
        _run.Step(30);
        Assert.Equal(0.5f, value, 3);
    }

    [Fact]
    public void A_delayed_tween_waits_then_starts_from_the_value_at_that_moment()
    {
        var t = NewObject().transform;
        t.TweenLocalMoveX(10f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        _run.Step(15);
        Assert.Equal(0f, t.localPosition.X);
        t.localPosition = new Vector3(4f, 0f, 0f); // moved by something else during the delay
        _run.Step(15 + 15);
        // 45 frames have passed: 30 of delay and 15 of movement, half of the way from 4 to 10,
        // which is 7. A start value stored when the tween was made would give 5.
        Assert.Equal(7f, t.localPosition.X, 2);
        _run.Step(15);
        Assert.Equal(10f, t.localPosition.X);
    }

    /// <summary>
    /// A yoyo turns round on each pass, so an even number of loops ends at the start value and an
    /// odd number at the end value.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    public void Loops_play_the_given_number_of_times_and_complete_once(LoopType type, int loops, float end)
    {
        var owner = NewObject().GetComponent<Probe>()!;
        float value = -1f;
        int completions = 0;
        float midSecondLoop = float.NaN;
        Tweens.Float(owner, 0f, 1f, 0.5f, v => value = v).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);
        // Frame 45 is the middle of the second pass, where the value is 0.5 whether the pass runs
        // forwards or backwards.
        _run.Step(30 + 15);
        midSecondLoop = value;
        // Runs 45 frames past the end, so a second completion or an extra loop would show up.
        _run.Step(30 * loops);
        Assert.Equal(0.5f, midSecondLoop, 2);
        Assert.Equal(end, value);
        Assert.Equal(1, completions);
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void An_endless_yoyo_keeps_going_between_its_ends()
    {
        var owner = NewObject().GetComponent<Probe>()!;
        float value = 0f, lo = float.MaxValue, hi = float.MinValue;
        // A loop count of -1 never ends: 600 frames are 10 s, or 40 passes of 0.25 s, and the
        // tween must still be active after them.
        Tweens.Float(owner, 2f, 4f, 0.25f, v => value = v).SetLoops(-1, LoopType.Yoyo);
        for (int i = 0; i < 600; i++)
        {
            _run.Step();
            lo = MathF.Min(lo, value);
            hi = MathF.Max(hi, value);
        }
        Assert.Equal(1, Tweens.activeCount);
        Assert.InRange(lo, 2f, 2.1f);
        Assert.InRange(hi, 3.9f, 4f);
    }

    [Fact]
    public void Unscaled_tweens_run_at_time_scale_zero_and_scaled_ones_wait()
    {
        var a = NewObject("a").transform;
        var b = NewObject("b").transform;
        a.TweenScale(2f, 0.5f).SetUnscaled();
        b.TweenScale(2f, 0.5f);
        E.Time.timeScale = 0f;
        // One frame more than the 30 the tween needs, so that the exact comparison doesn't hang on
        // rounding in the last frame.
        _run.Step(31);
        Assert.Equal(new Vector3(2f), a.localScale);
        Assert.Equal(Vector3.One, b.localScale);
        E.Time.timeScale = 1f;
        _run.Step(31);
        Assert.Equal(new Vector3(2f), b.localScale);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens_and_kill_all_stops_without_completing()
    {
        var a = NewObject("a").transform;
        var b = NewObject("b").transform;
        var c = NewObject("c").transform;
        var completed = new List<string>();
        a.TweenMoveX(5f, 1f).OnComplete(() => completed.Add("a"));
        a.TweenScale(3f, 1f).OnComplete(() => completed.Add("a2"));
        b.TweenMoveX(5f, 0.5f).OnComplete(() => completed.Add("b"));
        c.TweenMoveX(5f, 1f).OnComplete(() => completed.Add("c"));
        _run.Step(10);
        float aX = a.position.X;
        // Kill returns how many tweens it stopped, here the move and the scale of a.
        Assert.Equal(2, Tweens.Kill(a));
        _run.Step(40);
        Assert.Equal(aX, a.position.X);
        Assert.Equal(["b"], completed);
        // By frame 50 b has finished its 30 frames and a's tweens are gone, so only c is left to
        // stop.
        Assert.Equal(1, Tweens.KillAll());
        _run.Step(60);
        Assert.Equal(["b"], completed);
        Assert.True(c.position.X < 5f);
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void Kill_all_with_complete_jumps_to_the_end_and_runs_completions()
    {
        var a = NewObject("a").transform;
        int done = 0;
        a.TweenLocalMove(new Vector3(1, 2, 3), 1f).OnComplete(() => done++);
        _run.Step(5);
        // The end values and completions are applied inside the call, as the checks that follow
        // run without another frame.
        Tweens.KillAll(complete: true);
        Assert.Equal(new Vector3(1, 2, 3), a.localPosition);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_ends_silently()
    {
        var go = NewObject();
        int updates = 0, completes = 0;
        go.transform.TweenMoveY(3f, 0.5f).OnUpdate(() => updates++).OnComplete(() => completes++);
        var probe = go.GetComponent<Probe>()!;
        // Owned by a component where the first is owned by the transform, so both kinds of owner
        // are covered.
        probe.TweenFloat(0f, 1f, 0.5f, _ => updates++).OnComplete(() => completes++);
        _run.Step(5);
        E.Destroy(go); // destruction happens at the end of the frame
        _run.Step();
        // Read after the frame that destroys the object, because the tweens may still step during
        // that frame.
        int before = updates;
        _run.Step(60);
        Assert.Equal(before, updates);
        Assert.Equal(0, completes);
        Assert.Equal(0, Tweens.activeCount);
        Assert.Empty(_run.Errors);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_frame_goes_on()
    {
        var go = NewObject("faulty");
        var probe = go.GetComponent<Probe>()!;
        // Both callbacks throw. The completion must still run after the failing setter, or "bang"
        // would never be logged, and the log must name the object so that the culprit can be
        // found.
        probe.TweenFloat(0f, 1f, 0.1f, _ => throw new InvalidOperationException("boom")).OnComplete(() => throw new InvalidOperationException("bang"));
        float other = 0f;
        probe.TweenFloat(0f, 1f, 0.2f, v => other = v);
        int updatesBefore = probe.updates;
        _run.Step(20);
        Assert.Equal(1f, other);
        // 20 more updates in 20 frames show that no frame was cut short by the errors.
        Assert.Equal(updatesBefore + 20, probe.updates);
        Assert.Contains(_run.Errors, m => m.Contains("boom") && m.Contains("faulty"));
        Assert.Contains(_run.Errors, m => m.Contains("bang"));
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void Euler_rotation_goes_the_short_way_and_quaternions_along_the_shortest_arc()
    {
        var t = NewObject().transform;
        t.localEulerAngles = new Vector3(0f, 350f, 0f);
        t.TweenLocalRotate(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        _run.Step(30);
        float mid = t.localEulerAngles.Y;
        // From 350 to 10 the short way is 20 degrees through zero, so half way may read as just
        // above 0 or just below 360. The long way would pass 180 instead.
        Assert.True(mid < 1f || mid > 359f, $"half way at {mid}");
        _run.Step(30);
        Assert.Equal(10f, t.localEulerAngles.Y, 2);

        var q = NewObject("q").transform;
        q.rotation = Quat.Euler(new Vector3(0f, 170f, 0f));
        q.TweenRotateQuaternion(Quat.Euler(new Vector3(0f, -170f, 0f)), 1f).SetEase(Ease.Linear);
        _run.Step(30);
        // From 170 to -170 the short arc passes 180; the long one would be at 0 half way.
        Assert.Equal(180f, q.eulerAngles.Y, 1);
    }

    [Fact]
    public void A_tween_made_during_a_frame_first_moves_on_the_next_frame()
    {
        var owner = NewObject().GetComponent<Probe>()!;
        int calls = 0;
        Tweens.Float(owner, 0f, 1f, 0.5f, _ => calls++).OnComplete(() =>
            owner.TweenFloat(0f, 1f, 0.5f, _ => calls++));
        _run.Step(30);
        // The second tween is made on frame 30 by the first one's completion, while tweens are
        // being stepped. It gets no call in that frame, so the count is 30 and not 31; its own 30
        // calls follow on the next 30 frames.
        Assert.Equal(30, calls);
        Assert.Equal(1, Tweens.activeCount);
        _run.Step(30);
        Assert.Equal(60, calls);
        Assert.Equal(0, Tweens.activeCount);
    }
}

/// <summary>
/// Checks sequences, which take over their child tweens and play them on one shared clock, and
/// which belong to an owner like a single tween does.
/// </summary>
public sealed class SequenceTests : IDisposable
{
    readonly SceneRunner _run = new();

    /// <summary>
    /// Uses up the first frame, which has no elapsed time; otherwise every checkpoint below would
    /// come one frame late.
    /// </summary>
    public SequenceTests() => _run.Step();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_sequence_plays_appended_joined_and_inserted_steps_on_one_timeline_and_loops()
    {
        var e = _run.Engine;
        var t = new GameObject(e, "box").transform;
        var log = new List<string>();
        // Join starts the scale together with the move before it, so it adds no length. The
        // timeline is the move from 0 to 0.5, the pause to 0.75, the callback there, and the
        // second move to 1.25.
        var seq = t.TweenSequence()
            .Append(t.TweenLocalMoveX(10f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("moved")))
            .Join(t.TweenScale(2f, 0.25f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add("pause over"))
            .Append(t.TweenLocalMoveY(4f, 0.5f).SetEase(Ease.Linear));
        seq.SetLoops(2).OnComplete(() => log.Add("done"));
        Assert.Equal(1.25f, seq.duration, 1e-5f);
        // The children are driven by the sequence and don't count as active tweens of their own.
        Assert.Equal(1, TweenSystem.Get(e).activeCount);

        _run.Step(15); // 0.25 s
        Assert.Equal(5f, t.localPosition.X, 0.05f);
        Assert.Equal(2f, t.localScale.X, 0.01f);
        _run.Step(30); // 0.75 s: the pause is over
        Assert.Equal(["moved", "pause over"], log);
        Assert.Equal(0f, t.localPosition.Y);
        _run.Step(15); // 1.0 s
        Assert.Equal(2f, t.localPosition.Y, 0.05f);
        _run.Step(15 + 15); // 1.5 s: the second loop started over from the first step's start
        // Time 1.5 is 0.25 into the second loop. X is back at 5 because the step replays from its
        // first start of 0; starting from where loop one ended would leave it at 10.
        Assert.Equal(5f, t.localPosition.X, 0.05f);
        // Brings the total to 150 frames, or 2.5 s, which is exactly two loops of 1.25 s.
        _run.Step(60);
        Assert.Equal(["moved", "pause over", "moved", "pause over", "done"], log);
        Assert.Equal(new Vector3(10f, 4f, 0f), t.localPosition);
        Assert.Equal(0, TweenSystem.Get(e).activeCount);
    }

    [Fact]
    public void A_sequence_dies_silently_with_its_owner()
    {
        var e = _run.Engine;
        var go = new GameObject(e, "box");
        var t = go.transform;
        int calls = 0;
        t.TweenSequence()
            .Append(t.TweenLocalMoveX(10f, 0.5f).OnUpdate(() => calls++))
            .AppendCallback(() => calls += 100);
        _run.Step(10);
        e.Destroy(go);
        _run.Step();
        int before = calls;
        _run.Step(60);
        Assert.Equal(before, calls);
        // The callback would add 100 at 0.5 s, but the owner goes after 10 frames, so a total
        // below 100 shows that it never ran.
        Assert.True(calls < 100);
        Assert.Equal(0, TweenSystem.Get(e).activeCount);
        Assert.Empty(_run.Errors);
    }
}

/// <summary>
/// Checks that colour and fade tweens write to the right property on each kind of target.
/// </summary>
public sealed class TweenTargetTests : IDisposable
{
    readonly SceneRunner _run = new();

    public TweenTargetTests() => _run.Step();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Colour_and_opacity_tweens_reach_sprites_materials_and_interface_graphics()
    {
        var e = _run.Engine;
        var go = new GameObject(e, "thing");
        var sprite = go.AddComponent<SpriteRenderer>();
        var mesh = new GameObject(e, "mesh").AddComponent<MeshRenderer>();
        var shared = new Material();
        // Assigned as a shared material, so the test can tell a change to the renderer's own copy
        // from a change that would recolour every user of the material.
        mesh.sharedMaterial = shared;
        var canvas = Zentopo.Engine.UI.UIFactory.CreateCanvas(e);
        var img = Zentopo.Engine.UI.UIFactory.CreateImage(canvas.rectTransform, "img", Color.white, new Vector2(10f, 10f));
        var group = img.gameObject.AddComponent<Zentopo.Engine.UI.CanvasGroup>();

        sprite.TweenColor(Color.red, 0.5f);
        mesh.TweenColor(Color.blue, 0.5f);
        img.TweenColor(Color.green, 0.5f);
        // Takes an animation curve in place of a named ease; this one is a straight line from 0 to
        // 1.
        group.TweenFade(0f, 0.5f).SetEase(AnimationCurve.Linear(0f, 0f, 1f, 1f));
        _run.Step(31);

        Assert.Equal(Color.red, sprite.color);
        Assert.Equal(Color.blue, mesh.material!.color);
        Assert.Equal(Color.white, shared.color); // the renderer got its own copy
        Assert.Equal(Color.green, img.color);
        Assert.Equal(0f, group.alpha);
    }
}
