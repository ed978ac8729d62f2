/*
 * Runs the game's launch and its loading panel headlessly, frame by frame, and checks order,
 * timing and what is on screen. Apart from the resolution test, which needs a screen size of its
 * own and so builds a bare SceneRunner, the tests start from a BootHarness whose boot scene is
 * launched but not yet stepped. Those about the launch watch it from the first frame; those about
 * later loads go through BootToHome first and then call the loading manager directly. Durations
 * are read from the engine's clock, never from real time.
 */
using Zentopo.Engine;
using Zentopo.Game.App;
using Zentopo.Game.UI;

namespace Zentopo.Game.Tests.UI;

public sealed class BootFlowTests
{
    [Fact]
    public void BootRunsTheChainInOrderAndStartsAnalyticsAndRemoteOnlyOnceHomeIsIn()
    {
        using var h = new BootHarness();
        string? sceneAtAnalytics = null;
        // Minus one means home has not loaded yet, so the final check for 0 proves both that the
        // handler ran and that no web request went out before home.
        int requestsBeforeHome = -1;
        h.Engine.SceneManager.sceneLoaded += s =>
        {
            if (s.name == HomeScene.Name && requestsBeforeHome < 0) requestsBeforeHome = h.Web.Requests.Count;
        };
        h.Runner.Step();
        // Steps up to the home view ran inside the first frame; the rest waits for the load.
        Assert.Equal(["data", "settings", "ads", "home"], h.Boot.steps);
        Assert.True(h.Loading.uiObject!.activeSelf);
        Assert.Equal("10%", h.Loading.progressLB!.text);
        Assert.Empty(h.Analytics.dicAnalytics);

        // The condition is polled before each frame, so the scene is sampled at the first poll
        // that sees the analytics step and is not overwritten later.
        h.RunUntil(() =>
        {
            if (h.Boot.steps.Contains("analytics") && sceneAtAnalytics is null) sceneAtAnalytics = h.ActiveScene;
            return h.Boot.steps.Count == 6;
        });
        Assert.Equal(["data", "settings", "ads", "home", "analytics", "remote"], h.Boot.steps);
        Assert.Equal(HomeScene.Name, sceneAtAnalytics);
        Assert.Equal(0, requestsBeforeHome);
        Assert.NotEmpty(h.Analytics.dicAnalytics);
        Assert.Contains(h.Config.Remote.AndroidUrl, h.Web.Requests);

        // Six finished steps do not mean the panel is gone and the home view has faded in, so this
        // waits for both before checking them.
        h.BootToHome();
        Assert.Same(h.Home, h.Views._nowView);
        Assert.False(h.Loading.uiObject.activeSelf);
        // The boot object has to sit in the kept scene once home has replaced the scene it started
        // in.
        Assert.True(h.Engine.FindObjectOfType<BootMgr>()!.gameObject.scene == h.Engine.SceneManager.KeptScene);
        Assert.Empty(h.Runner.Errors);
    }

    [Fact]
    public void SplashCoversTheScreenForFourSecondsOfFrameTime()
    {
        using var h = new BootHarness();
        var splash = h.Engine.FindObjectOfType<UISplash>()!;
        // 3.9 and then 0.2 more seconds make 4.1, so the two checks bracket the four-second mark.
        h.Runner.Advance(3.9f);
        Assert.True(splash.gameObject.activeSelf);
        h.Runner.Advance(0.2f);
        Assert.False(splash.gameObject.activeSelf);
    }

    /// <summary>
    /// The height shrinks by the same factor as the width: 2960 * 1080 / 1440 = 2220, and 1921 *
    /// 1080 / 1081 = 1919.2, kept as 1919. A width of exactly 1080 is not capped, and then both
    /// limits stay 0 and full screen stays off.
    /// </summary>
    [Theory]
    [InlineData(1440, 2960, 1080, 2220, true)]
    [InlineData(1081, 1921, 1080, 1919, true)]
    [InlineData(1080, 1920, 0, 0, false)]
    [InlineData(720, 1280, 0, 0, false)]
    public void ResolutionIsCappedAt1080PixelsWide(int width, int height, int expectedWidth, int expectedHeight, bool fullScreen)
    {
        using var runner = new Testing.SceneRunner(screenWidth: width, screenHeight: height);
        runner.Load("cap", _ => new GameObject("Boot").AddComponent<BootMgr>());
        runner.Step();
        Assert.Equal(expectedWidth, runner.Engine.Screen.maxWidth);
        Assert.Equal(expectedHeight, runner.Engine.Screen.maxHeight);
        Assert.Equal(fullScreen, runner.Engine.Screen.fullScreen);
        Assert.Equal(60, runner.Engine.Screen.targetFrameRate);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LaterLoadsShowTenPercentThenFillInHalfASecondAndCallBackBeforeHiding(bool byIndex)
    {
        using var h = new BootHarness();
        h.BootToHome();
        var loading = h.Loading;
        var texts = new List<string>();
        float? loadedAt = null, calledAt = null;
        bool panelShownAtCallback = false;
        string? sceneAtCallback = null;
        // The first load after this point sets the time; later ones leave it alone.
        h.Engine.SceneManager.sceneLoaded += _ => loadedAt ??= h.Engine.Time.time;
        void Callback()
        {
            calledAt = h.Engine.Time.time;
            // Panel and scene are read inside the callback, because by the time the wait below
            // ends the panel is already hidden.
            panelShownAtCallback = loading.uiObject!.activeSelf;
            sceneAtCallback = h.ActiveScene;
        }
        // Counted beforehand so that lines logged during the boot do not matter; only the
        // difference is checked at the end.
        int completeLogs = h.Logs.Count(l => l == "Loading Scene Complete!");
        if (byIndex) loading.LoadSceneByIndex(BootHarness.TestToyIndex, Callback);
        else loading.LoadSceneByName(BootHarness.TestToyName, Callback);
        // No frame has run since the call, so the panel, the 10% and the shorter fill time must be
        // set by the call itself.
        Assert.Equal(LoadingSceneMgr.LaterFillSeconds, loading.timeChange);
        Assert.True(loading.uiObject!.activeSelf);
        Assert.Equal("10%", loading.progressLB!.text);
        Assert.Equal(0.1f, loading.loadingProgressImage!.fillAmount, 3);
        h.RunUntil(() =>
        {
            texts.Add(loading.progressLB.text);
            return calledAt is not null && !loading.IsLoading;
        });
        Assert.True(panelShownAtCallback, "the callback runs before the panel hides");
        Assert.Equal(BootHarness.TestToyName, sceneAtCallback);
        Assert.False(loading.uiObject.activeSelf);
        // Half a second from scene load to callback, with a millisecond for float rounding below
        // and three frames of 1/60 s above.
        Assert.InRange(calledAt!.Value - loadedAt!.Value, 0.5f - 0.001f, 0.5f + 3f / 60f);
        Assert.All(texts, t => Assert.Matches("^[0-9]{2,3}%$", t));
        Assert.Equal("100%", texts[^1]);
        var numbers = texts.Select(t => int.Parse(t[..^1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Sorting must change nothing, so the percentage may repeat from frame to frame but never
        // falls.
        Assert.Equal(numbers.Order(), numbers);
        // Loading by index logs the completion line once; loading by name does not log it.
        Assert.Equal(byIndex ? completeLogs + 1 : completeLogs, h.Logs.Count(l => l == "Loading Scene Complete!"));
    }

    [Fact]
    public void ALoadWithoutCallbackStillHidesThePanel()
    {
        using var h = new BootHarness();
        h.BootToHome();
        h.Loading.LoadSceneByIndex(BootHarness.TestToyIndex, null);
        h.Runner.Advance(1f);
        Assert.False(h.Loading.uiObject!.activeSelf);
        Assert.Equal(BootHarness.TestToyName, h.ActiveScene);
    }

    [Fact]
    public void FirstLoadOfTheLaunchFillsInOneAndAHalfSeconds()
    {
        using var h = new BootHarness();
        float? loadedAt = null;
        // Any scene other than home yields null here, so the time stays open until home itself
        // loads.
        h.Engine.SceneManager.sceneLoaded += s => loadedAt ??= s.name == HomeScene.Name ? h.Engine.Time.time : null;
        h.RunUntil(() => h.Boot.steps.Contains("analytics"));
        Assert.InRange(h.Engine.Time.time - loadedAt!.Value, 1.5f - 0.001f, 1.5f + 3f / 60f);
        Assert.Equal(LoadingSceneMgr.FirstFillSeconds, h.Loading.timeChange);
    }

    [Fact]
    public void AnUnknownSceneHidesThePanelWithAnErrorAndKeepsTheCurrentScene()
    {
        using var h = new BootHarness();
        h.BootToHome();
        bool called = false;
        h.Loading.LoadSceneByName("no-such-scene", () => called = true);
        // The failed load must clear the loading flag and hide the panel within five frames,
        // without ever running the callback.
        h.Runner.Step(5);
        Assert.False(called);
        Assert.False(h.Loading.IsLoading);
        Assert.False(h.Loading.uiObject!.activeSelf);
        Assert.Equal(HomeScene.Name, h.ActiveScene);
        Assert.Contains(h.Runner.Errors, e => e.Contains("no-such-scene", StringComparison.Ordinal));
    }

    [Fact]
    public void LogoSitsHalfwayBetweenTitleAndBar()
    {
        using var h = new BootHarness();
        h.Runner.Step(2);
        var l = h.Loading;
        float title = l._title!.position.Y, bar = l.loadingProgressImage!.transform.position.Y, logo = l._logo!.position.Y;
        // Without a real gap between title and bar, the midpoint check below would prove little.
        Assert.True(title - bar > 100f, "the title stands well above the bar");
        Assert.Equal((title + bar) / 2f, logo, 1);
    }
}
