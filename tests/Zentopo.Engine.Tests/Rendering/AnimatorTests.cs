/*
 * Drives animator controllers by stepping a RenderFixture by hand, then checks the current state,
 * the sampled transforms and the logged warnings. Bubble builds a three-state controller
 * (Standing, Press, Release) on a root object whose clips move a child, and two tests share it.
 * The other two build small controllers whose clips drive the animator's own transform. Poses are
 * read straight after a step or a Play call, so the arithmetic of step count times step length
 * decides what each check expects.
 */
using System.Numerics;

namespace Zentopo.Engine.Tests.Rendering;

public class AnimatorTests
{
    sealed class EventCounter : Component
    {
        /// <summary>
        /// Raised through the event named "Pressed" in the press clip. The counter sits on the same
        /// object as the animator, and a count above one would mean the event fired again while the
        /// end pose was held.
        /// </summary>
        public int Calls;
        public void Pressed() => Calls++;
    }

    /// <summary>A bubble whose "Dome" child is pressed in by "touch_front" and pops back with "touch_back".</summary>
    static (Animator animator, Transform dome) Bubble(RenderFixture f)
    {
        var root = new GameObject("bubble");
        var dome = new GameObject("Dome").transform;
        dome.SetParent(root.transform, false);

        // A single key makes a constant pose. There is no scale track here, so the scale seen in
        // Standing after a round trip is what the release clip left behind.
        var standing = new AnimationClip("standing").Position("Dome", (0f, Vector3.Zero));
        var press = new AnimationClip("press")
            .Position("Dome", (0f, Vector3.Zero), (0.25f, new Vector3(0, 0, -1)))
            .Scale("Dome", (0f, Vector3.One), (0.25f, new Vector3(1.2f, 1.2f, 0.5f)))
            .Event(0.25f, "Pressed");
        // Starts on the last keys of press, so the dome does not jump when Release takes over.
        var release = new AnimationClip("release").Position("Dome", (0f, new Vector3(0, 0, -1)), (0.25f, Vector3.Zero))
            .Scale("Dome", (0f, new Vector3(1.2f, 1.2f, 0.5f)), (0.25f, Vector3.One));

        var c = new AnimatorController("bubble").AddTrigger("touch_front").AddTrigger("touch_back");
        // The first state added is the one the animator begins in: the tests see Standing without
        // any trigger having been set.
        var sStanding = c.AddState("Standing", standing);
        var sPress = c.AddState("Press", press);
        var sRelease = c.AddState("Release", release);
        sStanding.AddTransition(sPress).When("touch_front");
        sPress.AddTransition(sRelease).When("touch_back");
        sRelease.AddTransition(sStanding); // at the end of the clip

        var animator = root.AddComponent<Animator>();
        animator.controller = c;
        root.AddComponent<EventCounter>();
        return (animator, dome);
    }

    [Fact]
    public void A_trigger_plays_its_clip_to_the_end_pose_and_is_used_up()
    {
        using var f = new RenderFixture();
        var (animator, dome) = Bubble(f);
        f.Step(3);
        Assert.True(animator.GetCurrentStateInfo().IsName("Standing"));
        Assert.Equal(Vector3.Zero, dome.localPosition);

        animator.SetTrigger("touch_front");
        // 0.1 s into a 0.25 s clip the dome must be strictly between its end positions. The wide
        // range leaves the easing curve open.
        f.Step(1, 0.1);
        Assert.True(animator.GetCurrentStateInfo().IsName("Press"));
        Assert.InRange(dome.localPosition.Z, -0.99f, -0.01f);
        Assert.False(animator.GetBool("touch_front"));

        // Brings the total to 0.4 s, past the 0.25 s clip, so the last keys must be held and
        // normalizedTime has reached at least 1.
        f.Step(3, 0.1);
        Assert.Equal(new Vector3(0, 0, -1), dome.localPosition);
        Assert.Equal(new Vector3(1.2f, 1.2f, 0.5f), dome.localScale);
        Assert.Equal(1, animator.GetComponent<EventCounter>()!.Calls);
        Assert.True(animator.GetCurrentStateInfo().normalizedTime >= 1f);

        // touch_front again does nothing in Press; touch_back returns to Standing through Release.
        animator.SetTrigger("touch_front");
        f.Step(2);
        Assert.True(animator.GetCurrentStateInfo().IsName("Press"));
        // Press has no transition on touch_front, so the trigger is still pending. Left set, it
        // would push the bubble back into Press as soon as Standing returned.
        animator.ResetTrigger("touch_front");
        animator.SetTrigger(Animator.StringToHash("touch_back"));
        f.Step(5);
        Assert.True(animator.GetCurrentStateInfo().IsName("Standing"));
        Assert.Equal(Vector3.Zero, dome.localPosition);
        Assert.Equal(Vector3.One, dome.localScale);
    }

    [Fact]
    public void Play_by_name_jumps_to_a_normalised_time_and_unknown_names_only_warn()
    {
        using var f = new RenderFixture();
        var log = new MemoryLogSink();
        // Attached before the calls under test so that it collects their warnings. The expected
        // total of three is one per bad call, which also means the valid Play logs none.
        f.Engine.Log.AddSink(log);
        var (animator, dome) = Bubble(f);
        animator.Play("Press", 1f);
        // No step runs between Play and this check, so Play itself must write the pose. Time 1 is
        // the end of the clip, hence the fully pressed position.
        Assert.Equal(new Vector3(0, 0, -1), dome.localPosition);

        animator.Play("NoSuchState");
        animator.SetTrigger("no_such_trigger");
        animator.SetBool("touch_front", true); // a trigger is not a bool
        Assert.True(animator.GetCurrentStateInfo().IsName("Press"));
        Assert.Equal(3, log.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void Looping_clip_wraps_and_rotation_keys_slerp()
    {
        using var f = new RenderFixture();
        var go = new GameObject("spinner");
        var spin = new AnimationClip("spin") { loop = true }
            .Rotation("", (0f, Quaternion.Identity), (1f, Quat.Euler(0, 90, 0)));
        var c = new AnimatorController();
        c.AddState("Spin", spin);
        var a = go.AddComponent<Animator>();
        a.controller = c;
        f.Step(15, 0.1); // 1.5 s: half way through the second loop, where the eased key is half way too
        var info = a.GetCurrentStateInfo();
        // normalizedTime is not wrapped: 1.5 s over a 1 s clip reads 1.5, while the pose is
        // sampled at 0.5 and gives half of 90 degrees.
        Assert.Equal(1.5f, info.normalizedTime, 3);
        Assert.Equal(45f, Vec.Angle(go.transform.forward, Vector3.UnitZ), 1);
    }

    [Fact]
    public void Cross_fade_blends_the_two_poses()
    {
        using var f = new RenderFixture();
        var go = new GameObject("x");
        var c = new AnimatorController();
        c.AddState("A", new AnimationClip("a").Position("", (0f, Vector3.Zero)));
        c.AddState("B", new AnimationClip("b").Position("", (0f, new Vector3(10, 0, 0))));
        var a = go.AddComponent<Animator>();
        a.controller = c;
        // Lets the animator settle in A, so that the fade has a pose to start from.
        f.Step();
        a.CrossFade("B", 0.4f);
        // 0.2 s of a 0.4 s fade gives B a weight of one half: 0 * 0.5 + 10 * 0.5 = 5. Two more
        // steps complete the fade and leave B alone at 10.
        f.Step(2, 0.1);
        Assert.Equal(5f, go.transform.localPosition.X, 3);
        Assert.True(a.IsInTransition());
        f.Step(2, 0.1);
        Assert.False(a.IsInTransition());
        Assert.Equal(10f, go.transform.localPosition.X, 3);
    }
}
