using Zentopo.Game.Toys.BubbleWrap;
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

    static Func<bool>[] Start<T>(T[] bubbles, Action<T> press, Func<T, bool> isMorphing) where T : class
    {
        var eight = bubbles.Where(b => (b as Zentopo.Engine.Component)!.gameObject.activeInHierarchy).Take(8).ToArray();
        foreach (var b in eight) press(b);
        return eight.Select(b => (Func<bool>)(() => isMorphing(b))).ToArray();
    }
}
