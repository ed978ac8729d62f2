using System.Globalization;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game;
using Zentopo.Game.UI;
using Zentopo.Testing;

using Zentopo.Game.Toys.Kit;

namespace Zentopo.Desktop.Tests;

/// <summary>Scenes opened with --scene in the real executable: the home grid, and toys under the play view.</summary>
public sealed class OpenSceneWindowTests : IDisposable
{
    const int Width = 540, Height = 960;
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    readonly string _dir = Directory.CreateTempSubdirectory("zentopo-open-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A rectangle in window pixels (top-left origin).</summary>
    readonly record struct Box(int X, int Y, int W, int H);

    /// <summary>Where the first toy card and the play view's three buttons fall in the window, from the same layout headless.</summary>
    static (Box card, Box[] playButtons) Layout()
    {
        using var engine = new GameEngine(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height });
        GameScenes.RegisterAll(engine.SceneManager);
        engine.SceneManager.LoadImmediately("boot");
        engine.Frame();
        var views = engine.FindObjectOfType<ViewMgr>()!;
        static Box On(Component c)
        {
            var r = ((RectTransform)c.transform).GetWorldRect();
            return new Box((int)r.x, (int)(Height - r.y - r.height), (int)r.width, (int)r.height);
        }
        var play = views.GetView<PlayView>()!;
        return (On(views.GetView<StartView>()!.GetComponentsInChildren<ButtonUI>(true)[0]), [On(play.btn_Home!), On(play.btn_Sound!), On(play.btn_Vibration!)]);
    }

    /// <summary>Runs the game on one scene for a second and returns its last frame and its log.</summary>
    (PngImage shot, string log) Open(string scene)
    {
        string folder = Path.Combine(_dir, "run-" + scene);
        string config = Path.Combine(folder, "zentopo.json");
        Directory.CreateDirectory(folder);
        // No ads (nothing covers the scene) and no reminder (no user timers from a test).
        File.WriteAllText(config, """{ "ads": { "simulation": { "fill_rate": 0 } }, "reminder": { "enabled": false } }""");
        string file = Path.Combine(folder, "shot.png");
        var r = ExternalProcess.Run(RepoPaths.DesktopExecutable,
            ["--scene", scene, "--screenshot", file, "--frames", "60", "--window", $"{Width}x{Height}", "--data-dir", folder, "--config", config, "--no-audio"], Timeout);
        Assert.False(r.TimedOut, $"--scene {scene} did not finish");
        Assert.True(r.ExitCode == 0, $"--scene {scene}: exit {r.ExitCode}: {r.Stderr}");
        var png = PngImage.Load(file);
        Assert.Equal((Width, Height), (png.Width, png.Height));
        Assert.True(png.DistinctColors(0, 0, Width, Height) >= 16, $"--scene {scene} shows (nearly) one flat colour");
        return (png, File.ReadAllText(Path.Combine(folder, "zentopo.log")));
    }

    /// <summary>Pixels inside the box darker than the soft backdrops and the white button faces: the buttons' icons.</summary>
    static int DarkPixels(PngImage png, Box b)
    {
        int dark = 0;
        for (int y = b.Y; y < b.Y + b.H; y++)
            for (int x = b.X; x < b.X + b.W; x++)
            {
                var (r, g, bl, _) = png[x, y];
                if (0.3f * r + 0.59f * g + 0.11f * bl < 160f) dark++;
            }
        return dark;
    }

    static float Luma(PngImage png, Box b)
    {
        var (r, g, bl, _) = png[b.X + b.W / 2, b.Y + b.H / 2];
        return 0.3f * r + 0.59f * g + 0.11f * bl;
    }

    [WindowFact]
    public void Scenes_opened_by_name_old_name_or_index_show_the_home_grid_or_the_toy_under_the_play_view()
    {
        WindowTests.RequireDisplay();
        var (card, playButtons) = Layout();

        var (home, homeLog) = Open("home");
        // The first card: a white face with the toy's icon and its title in dark ink.
        Assert.True(Luma(home, card) > 200f && DarkPixels(home, card) >= 20, "no toy card where the home grid puts the first one");
        // (The title runs under where the sound toggle would be; the home button's corner is clear.)
        Assert.True(DarkPixels(home, playButtons[0]) < 20, "the home screen shows the play view's home button");

        // "Spinner" is the name scenes had before they were written in lower snake case.
        var toy = ToyCatalog.All[0].Info;
        foreach (var (scene, what) in new[] { ("Spinner", "the spinner"), (toy.BuildIndex.ToString(CultureInfo.InvariantCulture), toy.SceneName) })
        {
            var (shot, log) = Open(scene);
            Assert.True(playButtons.All(b => DarkPixels(shot, b) >= 20), $"{what}: the play view's home, sound and vibration buttons are not all drawn ({string.Join(", ", playButtons.Select(b => DarkPixels(shot, b)))})");
            Assert.DoesNotContain(" == null.", log);
            Assert.DoesNotContain("[error]", log);
        }
        Assert.DoesNotContain(" == null.", homeLog);
        Assert.DoesNotContain("[error]", homeLog);
    }
}
