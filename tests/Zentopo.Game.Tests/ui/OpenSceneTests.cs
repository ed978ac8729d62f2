using Zentopo.Engine;
using Zentopo.Game.App;
using Zentopo.Game.UI;

using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Tests.UI;

/// <summary>
/// A scene opened at once at start (the command line's --scene): the frame's managers run around
/// it, without the splash and the loading panel, with the view the home screen would have put over it.
/// </summary>
public sealed class OpenSceneTests
{
    /// <summary>Every scene the game registers (what --list-scenes prints), apart from the boot scene.</summary>
    public static TheoryData<string> Scenes()
    {
        using var engine = new GameEngine();
        GameScenes.RegisterAll(engine.SceneManager);
        var scenes = new TheoryData<string>();
        foreach (var scene in engine.SceneManager.Definitions)
            if (scene.BuildIndex != BootScene.BuildIndex) scenes.Add(scene.Name);
        return scenes;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_opens_under_its_view_with_the_frame_running_and_nothing_warned(string scene)
    {
        using var h = new BootHarness(openScene: scene);
        bool panelShown = false, splashShown = false;
        void Watch()
        {
            panelShown |= h.Loading.uiObject!.activeSelf;
            splashShown |= h.Engine.FindObjectOfType<UISplash>() is not null;
        }
        h.Runner.Step();
        h.RunUntil(() =>
        {
            Watch();
            return h.ActiveScene == scene && !h.Views.IsSwitching && h.Boot.steps.Contains("remote");
        }, 5f);

        bool home = scene == HomeScene.Name;
        Assert.Same(home ? h.Home : h.Play, h.Views._nowView);
        Assert.NotEmpty(h.Analytics.dicAnalytics);
        if (!home)
        {
            // Reported under the name the toy's home-screen button reports; a scene without one under its own.
            var def = h.Engine.SceneManager.Find(scene)!;
            Assert.Equal(ToyCatalog.FindByBuildIndex(def.BuildIndex)?.Info.NameChange ?? scene, h.Settings.nameLevelPlay);
        }
        for (int i = 0; i < 120; i++)
        {
            h.Runner.Step();
            Watch();
        }
        Assert.False(splashShown, "the splash came up");
        Assert.False(panelShown, "the loading panel came up");
        var problems = h.Runner.Log.Messages(LogLevel.Warning).Concat(h.Runner.Errors).ToList();
        Assert.True(problems.Count == 0, string.Join(" | ", problems));
    }

    [Fact]
    public void A_toy_opened_at_once_goes_home_by_its_home_button_and_reports_its_play_time()
    {
        string toy = ToyCatalog.All[0].Info.SceneName;
        using var h = new BootHarness(openScene: toy);
        h.RunUntil(() => h.ActiveScene == toy && !h.Views.IsSwitching);
        h.Runner.Advance(3f);

        h.Ads.isShowInter = false;
        h.GoHome();
        Assert.Same(h.Home, h.Views._nowView);
        Assert.Contains(h.Logs, l => l.StartsWith("Time Play: 3", StringComparison.Ordinal));
        Assert.Contains(h.Home.GetComponentsInChildren<ButtonUI>(true), b => b.isActiveAndEnabled);
        Assert.Empty(h.Runner.Errors);
    }

    [Fact]
    public void Opening_the_boot_scene_itself_is_the_usual_start()
    {
        using var h = new BootHarness(openScene: BootScene.Name);
        h.Runner.Step();
        Assert.NotNull(h.Engine.FindObjectOfType<UISplash>());
        Assert.True(h.Loading.uiObject!.activeSelf);
        Assert.Equal(["data", "settings", "ads", "home"], h.Boot.steps);
    }
}
