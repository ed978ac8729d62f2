using Zentopo.Game.Toys.BubbleWrap;
using Zentopo.Game.Toys.PeaPod;
using Zentopo.Game.Toys.PopIt;
using PopWrapBubble = Zentopo.Game.Toys.PopWrap.Bubble;
using PopWrapScene = Zentopo.Game.Toys.PopWrap.PopWrapScene;

using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.Kit;

public class MorphAllocationTests
{
    [Theory]
    [InlineData(BubbleWrapScene.SceneName)]
    [InlineData(PopItBoardScene.SceneName)]
    [InlineData(PopItShapesScene.SceneName)]
    [InlineData(PopWrapScene.SceneName)]
    public void Frames_with_eight_bubbles_morphing_allocate_nothing(string scene)
    {
        using var run = new ToyRig(scene);
        run.Engine.Time.timeScale = 0.01f; // the morphs last the whole measurement
        Func<bool>[] morphing = scene switch
        {
            BubbleWrapScene.SceneName => Start(run.Engine.FindObjectsOfType<Bubble>(), b => b.OnEnter(null), b => b.isMorphing),
            PopWrapScene.SceneName => Start(run.Engine.FindObjectsOfType<PopWrapBubble>(), b => b.OnEnter(), b => b.isChange),
            PopItBoardScene.SceneName => Start(run.Engine.FindObjectsOfType<Poppop>(), b => b.OnEnter(null), b => b.isChange),
            _ => Start(run.Engine.FindObjectsOfType<PopCon>(), b => b.OnEnter(null), b => b.isChange),
        };
        run.Runner.Step(60); // warm: first-use caches of the frame are filled
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Runner.Step(60);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(morphing, m => Assert.True(m()));
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// A pod held still (squeezed a little more every frame, its mesh and pea written each frame)
    /// and, in the other case, a pod springing back after its release: neither allocates.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Frames_squeezing_or_springing_back_pea_pods_allocate_nothing(bool released)
    {
        using var run = new ToyRig(PeaPodScene.SceneName);
        var controller = run.Find<BeanPeaScript>();
        var pods = Enumerable.Range(1, PeaPodTuning.PodCount).Select(n => run.Object($"Pod {n}").GetComponent<PeaScript>()!).ToArray();
        // One squeeze to the pop and its spring-back first: first-use caches of the pop are filled.
        run.Finger.Down(run.Screen(pods[0].transform.TransformPoint(PodMesh.Surface(0.5f, 0f))));
        run.Runner.Advance(1.2f);
        run.Finger.Up();
        run.Runner.Advance(0.5f);

        run.Finger.Down(run.Screen(pods[1].transform.TransformPoint(PodMesh.Surface(0.5f, 0f))));
        run.Runner.Step(10);
        if (released) run.Finger.Up();
        run.Engine.Time.timeScale = 0.01f; // the squeeze stays short of the pop, the spring-backs last the whole measurement
        run.Runner.Step(60);
        float squeeze = released ? 0f : controller.nowTimeClick[0];
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Runner.Step(60);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(pods[1].isChange);
        if (!released) Assert.True(controller.nowTimeClick[0] > squeeze);
        Assert.Equal(0, bytes);
    }

    static Func<bool>[] Start<T>(T[] bubbles, Action<T> press, Func<T, bool> isMorphing) where T : class
    {
        var eight = bubbles.Where(b => (b as Zentopo.Engine.Component)!.gameObject.activeInHierarchy).Take(8).ToArray();
        foreach (var b in eight) press(b);
        return eight.Select(b => (Func<bool>)(() => isMorphing(b))).ToArray();
    }
}
