/*
 * Rubs kernels off the corn cob and checks the clearing, the count, the sounds and pulses, and the
 * reset after the last kernel. The cob ignores fingers until it has slid in and its leaf has flown
 * off, which isStart reports, so tests that touch it begin with Ready. A kernel counts as present
 * only through its collider and renderer, and that recount from the scene is compared with the
 * controller's numberTotal.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Corn;
using Zentopo.Testing;
using Kernel = Zentopo.Game.Toys.Corn.Corn;

namespace Zentopo.Game.Tests.Toys.Corn;

public class CornTests
{
    /// <summary>Frames from the scene's start until the cob has slid in and the leaf has flown off.</summary>
    const int EntryFrames = 100;

    static CornController Cob(ToyRig rig) => rig.Find<CornController>();
    /// <summary>
    /// A kernel must be both touchable and visible. One that lost only its collider or only its
    /// renderer would count as cleared and upset the comparison with numberTotal.
    /// </summary>
    static bool Whole(Kernel k) => k.GetComponent<BoxCollider>()!.enabled && k.GetComponent<MeshRenderer>()!.enabled;
    static int WholeCount(ToyRig rig) => Cob(rig)._corns.Count(Whole);
    static Vector2 Front(ToyRig rig, int row) => rig.Screen(CornScene.KernelRest(row, 0));

    static ToyRig Ready(bool sound = true, bool vibration = true)
    {
        var rig = new ToyRig(CornScene.SceneName, sound: sound, vibration: vibration);
        rig.Runner.Step(EntryFrames);
        // Fails here, with a clear cause, if the entry ever takes longer than EntryFrames.
        // Otherwise later touches would simply do nothing.
        Assert.True(Cob(rig).isStart);
        return rig;
    }

    [Fact]
    public void The_scene_has_twelve_by_sixteen_kernels_on_their_own_layer_sharing_one_mesh_and_material()
    {
        using var rig = new ToyRig(CornScene.SceneName);
        var cob = Cob(rig);
        Assert.Equal(192, cob._corns.Length);
        Assert.All(cob._corns, k => Assert.Equal(CornTuning.KernelLayer, k.gameObject.layer));
        Assert.Single(cob._corns.Select(k => k.GetComponent<MeshFilter>()!.sharedMesh).Distinct());
        Assert.Single(cob._corns.Select(k => k.GetComponent<MeshRenderer>()!.sharedMaterial).Distinct());
        // The mask has one bit per layer, so layer n becomes 1 shifted left by n, and layer 3,
        // say, would give 8.
        Assert.Equal(1 << CornTuning.KernelLayer, cob._layerCheck);
        Assert.NotEqual(CornTuning.KernelLayer, cob.GetComponent<CapsuleCollider>()!.gameObject.layer);
        Assert.Same(cob.transform, cob._trans_Leaf!.parent);
        Assert.Equal("Boc Ngo", new CornScene().Info.NameChange);
        // The triangles array holds three indices per triangle. A shared mesh is added once for
        // each filter that uses it, so this is the drawn total and not the size of the distinct
        // meshes.
        int triangles = rig.Engine.FindObjectsOfType<MeshFilter>().Sum(f => f.sharedMesh!.triangles.Length / 3);
        Assert.InRange(triangles, 1, 30_000);
    }

    [Fact]
    public void One_touch_clears_several_kernels_each_with_its_own_crunch_and_pulse_in_that_frame()
    {
        using var rig = Ready();
        rig.Finger.Down(Front(rig, 8));
        int cleared = 192 - WholeCount(rig);
        // A range, because how many kernels lie within reach of the touch depends on the layout.
        // The lower bound shows that one touch clears more than the kernel under it.
        Assert.InRange(cleared, 3, 20);
        Assert.Equal(192 - cleared, Cob(rig).numberTotal);
        Assert.Equal(cleared, rig.Pops);
        Assert.All(rig.Heard.Started, s => Assert.Equal("kernel_crunch", s.clip));
        Assert.Equal(cleared, rig.Haptics.Pulses.Count);
        Assert.All(Cob(rig)._corns.Where(k => !Whole(k)), k => Assert.True(k._par!.particleCount > 0, $"{k.name} burst without a puff"));

        // Held still, nothing is left in the box to find: no more sounds.
        rig.Runner.Step(5);
        rig.Finger.Up();
        Assert.Equal(cleared, rig.Pops);
    }

    [Fact]
    public void A_ray_that_lands_on_the_bare_cob_still_clears_only_kernels_and_counts_only_them()
    {
        using var rig = Ready();
        var at = Front(rig, 8);
        rig.Finger.Tap(at);
        // Where the kernels are gone the ray lands on the cob's own body.
        Assert.True(TouchRayHitsCore(rig, at));
        rig.Finger.Drag(at, Front(rig, 11), frames: 12);
        int whole = WholeCount(rig);
        // If the cob's own body were counted whenever the ray lands on it, numberTotal would fall
        // below the kernels still whole.
        Assert.Equal(whole, Cob(rig).numberTotal);
        Assert.Equal(192 - whole, rig.Pops);
    }

    static bool TouchRayHitsCore(ToyRig rig, Vector2 at)
    {
        // Cast without a layer mask, so the nearest collider wins: a kernel's box while it is
        // there, and the cob's capsule once it is gone.
        var ray = Camera.main!.ScreenPointToRay(new Vector3(at, 0f));
        return rig.Engine.Physics.Raycast(ray, out var hit, 50f) && hit.collider is CapsuleCollider;
    }

    [Fact]
    public void The_last_kernel_resets_the_cob_a_second_later_and_a_held_finger_clears_nothing_until_the_leaf_has_flown_off()
    {
        using var rig = Ready();
        var cob = Cob(rig);
        var leaf = cob._trans_Leaf!;
        var leafHome = cob._localPos_Leaf;
        // Clears all but the last kernel directly. The counter is then set by hand to 1 to agree
        // with the one left, so that the next touch brings it to zero and starts the reset.
        for (int i = 0; i < cob._corns.Length - 1; i++) cob._corns[i].SendMessage("OnHit");
        cob.numberTotal = 1;
        var last = cob._corns[^1];
        // Put the finger on the last kernel wherever it is, and keep it down.
        rig.Finger.Down(rig.Screen(last.gameObject));
        Assert.False(Whole(last));
        Assert.False(cob.isStart);

        rig.Runner.Advance(0.9f);
        Assert.Equal(0, WholeCount(rig));
        // 0.9 + 0.15 = 1.05 seconds, just past the one-second wait, whereas at 0.9 the cob was
        // still bare.
        rig.Runner.Advance(0.15f);
        Assert.Equal(192, WholeCount(rig));
        Assert.Equal(192, cob.numberTotal);
        Assert.Equal(leafHome, leaf.localPosition);

        // Sliding in, then the leaf flying off: the held finger, now over the cob again, clears nothing.
        rig.Runner.Input.Pointer = Front(rig, 8);
        int frames = 0;
        // The limit of 200 ends the loop if the cob never starts. The counter rises only on passes
        // that step, so frames equals the steps taken when isStart turns true.
        while (!cob.isStart && frames++ < 200)
        {
            rig.Runner.Step();
            if (!cob.isStart) Assert.Equal(192, WholeCount(rig));
        }
        // The upper bound matches EntryFrames, the wait that Ready relies on.
        Assert.InRange(frames, 85, 100);
        Assert.True(Vector3.Distance(leaf.position, CornTuning.StarPos) < 0.5f);
        rig.Runner.Step();
        Assert.True(WholeCount(rig) < 192, "rubbing did not resume once the leaf was off");
        rig.Finger.Up();
    }

    [Fact]
    public void With_sound_and_vibration_off_kernels_still_burst_in_silence()
    {
        using var rig = Ready(sound: false, vibration: false);
        rig.Finger.Drag(Front(rig, 4), Front(rig, 12), frames: 20);
        // More than twelve kernels must go, so silence cannot be the result of a drag that cleared
        // nothing.
        Assert.True(WholeCount(rig) < 180);
        Assert.Equal(0, rig.Pops);
        Assert.Empty(rig.Haptics.Pulses);
    }
}
