using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Tests.UI;
using Zentopo.Game.Toys.Kit;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys;

/// <summary>
/// A steady frame allocates nothing: on the home screen and in every toy of the catalogue, opened
/// from home the way a player does (frame managers, banner and all), after a few pokes at the
/// toy's colliders and a drag have settled.
/// </summary>
public sealed class SteadyFrameAllocationTests
{
    const int SettleFrames = 240;
    const int MeasuredFrames = 60;
    const int MostPokes = 8;

    public static TheoryData<string, string> Toys()
    {
        var data = new TheoryData<string, string>();
        foreach (var info in ToyCatalog.Infos) data.Add(info.NameChange, info.SceneName);
        return data;
    }

    [Fact]
    public void A_steady_frame_of_the_home_screen_allocates_nothing()
    {
        using var h = new BootHarness();
        h.BootToHome();
        h.Runner.Step(SettleFrames);

        Assert.Equal(0, Allocations.SteadyBytes(() => h.Runner.Step(MeasuredFrames)));
    }

    [Theory]
    [MemberData(nameof(Toys))]
    public void A_steady_frame_of_each_toy_allocates_nothing(string toy, string scene)
    {
        using var h = new BootHarness();
        h.BootToHome();
        h.Ads.isShowInter = false;
        h.ToyButton(toy).OnPress();
        h.RunUntil(() => h.ActiveScene == scene && !h.Loading.IsLoading && !h.Views.IsSwitching);
        Poke(h);
        Assert.Equal(scene, h.ActiveScene);
        h.Runner.Step(SettleFrames);

        Assert.Equal(0, Allocations.SteadyBytes(() => h.Runner.Step(MeasuredFrames)));
    }

    /// <summary>A tap on a few of the toy's colliders and a drag across the middle.</summary>
    static void Poke(BootHarness h)
    {
        var cam = h.Engine.MainCamera;
        int w = h.Engine.Screen.width, hh = h.Engine.Screen.height;
        if (cam is not null)
        {
            var points = h.Engine.FindObjectsOfType<Collider>()
                .Select(c => cam.WorldToScreenPoint(c.transform.position))
                .Where(s => s.Z > 0 && s.X >= 0 && s.Y >= 0 && s.X < w && s.Y < hh)
                .Select(s => new Vector2(s.X, s.Y))
                .ToList();
            for (int i = 0; i < Math.Min(MostPokes, points.Count); i++)
            {
                h.Pointer.Tap(points[i * points.Count / Math.Min(MostPokes, points.Count)], holdFrames: 3);
                h.Runner.Step(5);
            }
        }
        h.Pointer.Drag(new Vector2(w * 0.25f, hh * 0.4f), new Vector2(w * 0.75f, hh * 0.6f), frames: 30);
    }
}
