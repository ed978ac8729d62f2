/*
 * Tests the pea pods, where BeanPeaScript tracks the held pod and its squeeze value and PeaScript
 * shows that value as a blended mesh and a moved pea. Holding still raises the value each frame,
 * reaching PopAt brings one pop, and letting go starts a timed spring back and puts a texture on
 * the material the pods share. The controller's _nowClick and nowTimeClick are parallel lists, so
 * tests read them together. Expected meshes are computed with BubbleMorph.Blend from the pod's own
 * vertex arrays.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Kit;
using Zentopo.Game.Toys.PeaPod;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.PeaPod;

public class PeaPodTests
{
    static ToyRig Pods(bool sound = true, bool vibration = true) => new(PeaPodScene.SceneName, sound: sound, vibration: vibration);

    static PeaScript Pod(ToyRig rig, int n) => rig.Object($"Pod {n}").GetComponent<PeaScript>()!;

    /// <summary>
    /// Aims at a point up the pod's own Y axis instead of its origin, passed through TransformPoint
    /// so that the pod's placement and scale count.
    /// </summary>
    static Vector2 At(ToyRig rig, PeaScript pod) => rig.Screen(pod.transform.TransformPoint(new Vector3(0f, PeaPodTuning.PodHalfHeight * 2f, 0f)));

    static Vector3[] MeshOf(PeaScript pod) => pod.GetComponent<MeshFilter>()!.sharedMesh!.vertices;

    /// <summary>
    /// Uses BubbleMorph.Blend itself, so a comparison checks which squeeze value the pod shows, not
    /// the blend formula. The result goes into a new array and the pod's two vertex arrays serve as
    /// input.
    /// </summary>
    static Vector3[] Blend(PeaScript pod, float t)
    {
        var shown = new Vector3[pod.originalVertices.Length];
        BubbleMorph.Blend(pod.originalVertices, pod.targetVertices, shown, t, pushed: true);
        return shown;
    }

    static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");

    [Fact]
    public void Four_pods_share_one_material_and_each_has_a_pea_and_a_squeezed_twin_of_the_same_vertices()
    {
        using var rig = Pods();
        var pods = Enumerable.Range(1, 4).Select(n => Pod(rig, n)).ToArray();
        // One material instance for the four pods means that a texture set through any of them
        // shows on all four.
        var shared = pods[0].maTarget!;
        foreach (var pod in pods)
        {
            Assert.Same(shared, pod.maTarget);
            Assert.Same(shared, pod.GetComponent<MeshRenderer>()!.sharedMaterial);
            Assert.Equal(pod._targetMesh!.vertices, pod.targetVertices);
            // The blend pairs vertices by index, so the two shapes need equal counts.
            Assert.Equal(pod.originalVertices.Length, pod.targetVertices.Length);
            Assert.NotEqual(pod.originalVertices, pod.targetVertices);
            Assert.Same(pod.transform, pod._currentPea!.parent);
            Assert.Equal(pod._defaultPos, pod._currentPea.localPosition);
            Assert.True(pod._targetPos.Y > pod._defaultPos.Y);
        }
        Assert.InRange(pods[0].textureChange.Length, 3, 4);
        Assert.Equal(pods[0].textureChange.Length, pods[0].textureChange.Distinct().Count());
    }

    [Fact]
    public void Holding_still_squeezes_by_held_time_and_pops_once_when_the_value_first_reaches_nine_tenths()
    {
        using var rig = Pods();
        var controller = rig.Find<BeanPeaScript>();
        var pod = Pod(rig, 2);
        rig.Finger.Down(At(rig, pod));
        Assert.Equal([pod], controller._nowClick);
        // The press frame adds nothing: the value starts at 0 and grows from the next frame on.
        Assert.Equal([0f], controller.nowTimeClick);

        float frame = rig.Runner.FrameTime, previous = 0f;
        int popFrame = -1;
        // 240 frames at 0.02 each bring the value to about 4.8, far enough past 1 to show that a
        // long hold neither pops again nor squeezes further.
        for (int f = 1; f <= 240; f++)
        {
            rig.Runner.Step();
            float value = controller.nowTimeClick[0];
            // Compared with the previous reading and not with f times the step, so rounding errors
            // do not add up over the loop.
            Assert.Equal(previous + frame * controller.speedChange, value, 4);
            if (rig.Pops == 1 && popFrame < 0)
            {
                popFrame = f;
                // The pop must fall in the very frame that crosses the threshold, neither earlier
                // nor later.
                Assert.True(value >= PeaScript.PopAt && previous < PeaScript.PopAt, $"popped at {value} after {previous}");
                Assert.Single(rig.Haptics.Pulses);
            }
            // Up to 1 the value is the blend factor itself; the fully squeezed state beyond it is
            // checked after the loop.
            if (value <= 1f)
            {
                Assert.Equal(Blend(pod, value), MeshOf(pod));
                AssertNear(Vector3.Lerp(pod._defaultPos, pod._targetPos, value), pod._currentPea!.localPosition);
            }
            previous = value;
        }
        // 0.75 s held still; beyond 1 the pod stays fully squeezed, and the pop came once.
        Assert.InRange(popFrame, 44, 46);
        Assert.Equal(1, rig.Pops);
        Assert.Single(rig.Haptics.Pulses);
        Assert.Equal(pod.targetVertices, MeshOf(pod));
        AssertNear(pod._targetPos, pod._currentPea!.localPosition);
        Assert.Equal("pea_pop", rig.Heard.Started[0].clip);
    }

    [Theory]
    [InlineData(9.9f, true)]
    [InlineData(10f, false)]
    [InlineData(40f, false)]
    public void A_move_of_ten_pixels_or_more_in_a_frame_adds_no_squeeze_in_that_frame(float pixels, bool grows)
    {
        using var rig = Pods();
        var controller = rig.Find<BeanPeaScript>();
        var pod = Pod(rig, 3);
        var at = At(rig, pod);
        rig.Finger.Down(at);
        // Ten frames give a squeeze of about 0.2, far from popping, so a single frame's growth is
        // easy to tell.
        rig.Runner.Step(10);
        float before = controller.nowTimeClick[0];
        // Set on the input directly so that the whole move falls within one frame.
        rig.Runner.Input.Pointer = at + new Vector2(0f, pixels); // along the pod: still on it
        rig.Runner.Step();
        Assert.Equal([pod], controller._nowClick);
        Assert.Equal(grows ? before + rig.Runner.FrameTime * controller.speedChange : before, controller.nowTimeClick[0], 4);
        // The stored pointer changes just when the move counts as one. After 9.9 pixels it stays
        // put, so small moves add up against the old point until they reach ten.
        Assert.Equal(grows ? at : at + new Vector2(0f, pixels), new Vector2(controller._posMouse.X, controller._posMouse.Y));
    }

    [Fact]
    public void Sliding_onto_another_pod_releases_the_first_which_springs_back_and_starts_the_second_at_zero()
    {
        using var rig = Pods();
        var controller = rig.Find<BeanPeaScript>();
        var first = Pod(rig, 1);
        var second = Pod(rig, 2);
        rig.Finger.Down(At(rig, first));
        // Half a second gives about 0.6: visibly squeezed but short of the pop at 0.9.
        rig.Runner.Advance(0.5f);
        Assert.NotEqual(first.originalVertices, MeshOf(first));

        rig.Finger.MoveTo(At(rig, second), frames: 4);
        Assert.Equal([second], controller._nowClick);
        Assert.Equal(0f, controller.nowTimeClick[0], 2);
        // isChange stays true while the spring back runs, which goes on although the finger now
        // holds another pod.
        Assert.True(first.isChange);
        rig.Runner.Advance(PeaScript.SpringSeconds + 0.02f);
        Assert.False(first.isChange);
        Assert.Equal(first.originalVertices, MeshOf(first));
        AssertNear(first._defaultPos, first._currentPea!.localPosition);

        rig.Runner.Advance(0.3f); // held still on the second pod for about half a second
        // About half a second at 1.2 a second comes to roughly 0.6. The first pod's 0.6 carried
        // over would put it far above this range.
        Assert.InRange(controller.nowTimeClick[0], 0.5f, 0.62f);
        rig.Finger.Up();
        Assert.Empty(controller._nowClick);
        Assert.Empty(controller.nowTimeClick);
    }

    [Fact]
    public void Every_release_even_a_barely_squeezed_one_gives_the_shared_material_a_texture_of_the_list()
    {
        using var rig = Pods();
        var pod = Pod(rig, 4);
        var shared = pod.maTarget!;
        var seen = new HashSet<Texture2D>();
        for (int i = 0; i < 12; i++)
        {
            // Cleared before each tap, so a release that sets no texture leaves null and fails the
            // check instead of passing on the previous one.
            shared.mainTexture = null;
            rig.Finger.Tap(At(rig, pod)); // one frame held: a squeeze of 0.02
            // Long enough for the spring back to end before the next tap.
            rig.Runner.Advance(0.2f);
            Assert.Contains(shared.mainTexture!, pod.textureChange);
            seen.Add(shared.mainTexture!);
        }
        // With three textures picked evenly, twelve equal picks would come up about once in
        // 177,000 runs.
        Assert.True(seen.Count >= 2, "the releases always chose the same texture");
        Assert.Equal(0, rig.Pops);
        // The texture must change on the shared instance; a renderer given its own copy would no
        // longer match.
        Assert.All(Enumerable.Range(1, 4), n => Assert.Same(shared, Pod(rig, n).GetComponent<MeshRenderer>()!.sharedMaterial));
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_lets_the_pod_go_in_the_next()
    {
        using var rig = Pods();
        var controller = rig.Find<BeanPeaScript>();
        var pod = Pod(rig, 1);
        rig.Finger.QuickTap(At(rig, pod));
        rig.Runner.Step(); // the release shows in the next frame
        Assert.Empty(controller._nowClick);
        rig.Runner.Advance(0.2f);
        Assert.False(pod.isChange);

        // The next press on another pod squeezes that pod alone.
        rig.Finger.Down(At(rig, Pod(rig, 3)));
        rig.Runner.Advance(0.3f);
        // An entry left over from the quick tap would show up here and squeeze the first pod along
        // with this one.
        Assert.Equal([Pod(rig, 3)], controller._nowClick);
        Assert.Equal(pod.originalVertices, MeshOf(pod));
    }

    [Fact]
    public void A_press_on_nothing_changes_nothing_and_keeps_the_stored_pointer()
    {
        using var rig = Pods();
        var controller = rig.Find<BeanPeaScript>();
        var pod = Pod(rig, 2);
        // Gives the stored pointer a known place on a pod, far from the press on nothing that
        // follows.
        rig.Finger.Tap(At(rig, pod));
        var stored = controller._posMouse;
        rig.Finger.Down(new Vector2(30f, 1800f));
        Assert.Equal(stored, controller._posMouse);
        Assert.Empty(controller._nowClick);
        // Held on: a move of ten pixels or more stores the pointer, and the ray still finds no pod.
        rig.Runner.Step(5);
        Assert.Equal(new Vector3(30f, 1800f, 0f), controller._posMouse);
        Assert.Empty(controller._nowClick);
        rig.Finger.Up();
    }

    [Fact]
    public void The_next_squeeze_pops_again_once_the_spring_back_has_ended()
    {
        using var rig = Pods();
        var pod = Pod(rig, 2);
        rig.Finger.Down(At(rig, pod));
        rig.Runner.Advance(1f);
        rig.Finger.Up();
        Assert.Equal(1, rig.Pops);
        // isDone outlasts the release and clears when the spring back ends, so the second press
        // waits for that before it expects a new pop.
        Assert.True(pod.isDone); // springing back
        rig.Runner.Advance(PeaScript.SpringSeconds + 0.02f);
        Assert.False(pod.isDone);

        rig.Finger.Down(At(rig, pod));
        rig.Runner.Advance(1f);
        Assert.Equal(2, rig.Pops);
        Assert.Equal(2, rig.Haptics.Pulses.Count);
        rig.Finger.Up();
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Sound_and_vibration_settings_gate_the_clip_and_the_pulse_not_the_squeeze(bool sound, bool vibration)
    {
        using var rig = Pods(sound, vibration);
        var pod = Pod(rig, 1);
        rig.Finger.Down(At(rig, pod));
        // One second brings the value to about 1.2, past both the pop and the full squeeze.
        rig.Runner.Advance(1f);
        Assert.Equal(pod.targetVertices, MeshOf(pod));
        Assert.Equal(sound ? 1 : 0, rig.Pops);
        Assert.Equal(vibration ? 1 : 0, rig.Haptics.Pulses.Count);
        rig.Finger.Up();
    }
}
