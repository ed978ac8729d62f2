using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game;
using Zentopo.Game.UI;
using Zentopo.Testing;

namespace Zentopo.Desktop.Tests;

/// <summary>
/// One whole visit in the real executable under the virtual display, driven with xdotool: splash,
/// home, a toy opened behind the loading panel with the play view on top, home again by the home
/// button and by Esc, then Ctrl+Q. Screenshots are the game's own (F12) in its data folder.
/// </summary>
public sealed class VisitWindowTests : IDisposable
{
    const int Width = 540, Height = 960;
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);
    readonly string _dir = Directory.CreateTempSubdirectory("zentopo-visit-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Window pixels (y down) of the first toy card and of the play view's home button, from the same layout headless.</summary>
    static (Vector2 card, Vector2 home) Layout()
    {
        using var engine = new GameEngine(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height });
        GameScenes.RegisterAll(engine.SceneManager);
        engine.SceneManager.LoadImmediately("boot");
        engine.Frame();
        var views = engine.FindObjectOfType<ViewMgr>()!;
        Vector2 Centre(Component c)
        {
            var r = ((RectTransform)c.transform).GetWorldRect();
            return new Vector2(r.x + r.width / 2f, Height - (r.y + r.height / 2f));
        }
        var card = views.GetView<StartView>()!.GetComponentsInChildren<ButtonUI>(true)[0];
        return (Centre(card), Centre(views.GetView<PlayView>()!.btn_Home!));
    }

    static string Xdotool(params string[] args)
    {
        var r = ExternalProcess.Run("xdotool", args, TimeSpan.FromSeconds(20));
        Assert.False(r.TimedOut, "xdotool " + string.Join(' ', args) + " timed out");
        Assert.True(r.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {r.Stderr}");
        return r.Stdout.Trim();
    }

    static string N(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Other tests open windows on the same display: bring ours to the front before each input.</summary>
    static void Front(string window)
    {
        // Best effort: a window that is already in front needs neither.
        ExternalProcess.Run("xdotool", new[] { "windowraise", window }, TimeSpan.FromSeconds(10));
        ExternalProcess.Run("xdotool", new[] { "windowfocus", window }, TimeSpan.FromSeconds(10));
    }

    /// <summary>The game's visible main window (the last one found: the graphics library may make short-lived ones first).</summary>
    static string FindWindow(ExternalProcess game)
    {
        Xdotool("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Zentopo$");
        Thread.Sleep(500);
        return Xdotool("search", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Zentopo$").Split('\n')[^1];
    }

    static void Click(string window, Vector2 at)
    {
        Front(window);
        Xdotool("mousemove", "--window", window, N(at.X), N(at.Y), "mousedown", "1", "sleep", "0.1", "mouseup", "1");
    }

    static void Key(string window, string key)
    {
        Front(window);
        Xdotool("keydown", key, "sleep", "0.1", "keyup", key);
    }

    string LogText => File.Exists(Path.Combine(_dir, "zentopo.log")) ? ReadShared(Path.Combine(_dir, "zentopo.log")) : "";

    static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    int Count(string line) => LogText.Split('\n').Count(l => l.TrimEnd() == line);

    void WaitFor(Func<bool> done, string what)
    {
        var end = DateTime.UtcNow + Wait;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < end, "timed out waiting for " + what + "\n" + LogText);
            Thread.Sleep(100);
        }
    }

    /// <summary>Input again while it had no effect: a loaded display can drop synthetic events between frames.</summary>
    void Retry(Action input, Func<bool> done, string what)
    {
        for (int attempt = 0; attempt < 4 && !done(); attempt++)
        {
            input();
            for (int wait = 0; wait < 30 && !done(); wait++) Thread.Sleep(100);
        }
        WaitFor(done, what);
    }

    int TimePlays => LogText.Split('\n').Count(l => l.StartsWith("[log] Time Play: ", StringComparison.Ordinal));

    int _shots;

    PngImage Shot(string window)
    {
        string file = Path.Combine(_dir, $"screenshot{_shots:000}.png");
        _shots++;
        // A busy display can drop a synthetic key: press again until the picture is there.
        for (int attempt = 0; attempt < 5 && !File.Exists(file); attempt++)
        {
            Key(window, "F12");
            for (int wait = 0; wait < 20 && !File.Exists(file); wait++) Thread.Sleep(100);
        }
        WaitFor(() => File.Exists(file) && new FileInfo(file).Length > 0, file);
        Thread.Sleep(200); // the file is written in one go; give the writer its close
        return PngImage.Load(file);
    }

    /// <summary>True once a toy start was reported (the analytics files hold the level-start event).</summary>
    bool ToyStarted()
    {
        string folder = Path.Combine(_dir, "analytics");
        return Directory.Exists(folder) && Directory.GetFiles(folder).Any(f => ReadShared(f).Contains("level_start", StringComparison.Ordinal));
    }

    static void NotBlank(PngImage png, string what)
    {
        Assert.Equal((Width, Height), (png.Width, png.Height));
        Assert.True(png.DistinctColors(0, 0, png.Width, png.Height) >= 16, what + " is (nearly) one flat colour");
    }

    static float Luma(PngImage png, Vector2 at)
    {
        var (r, g, b, _) = png[(int)at.X, (int)at.Y];
        return 0.3f * r + 0.59f * g + 0.11f * b;
    }

    /// <summary>The real game with a fresh data folder, no ads (so no overlay waits) and no reminder (no user timers from a test).</summary>
    ExternalProcess StartGame()
    {
        string config = Path.Combine(_dir, "cfg", "zentopo.json");
        Directory.CreateDirectory(Path.GetDirectoryName(config)!);
        File.WriteAllText(config, """{ "ads": { "simulation": { "fill_rate": 0 } }, "reminder": { "enabled": false } }""");
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = Path.Combine(_dir, "cfg") };
        return ExternalProcess.Start(RepoPaths.DesktopExecutable,
            new[] { "--data-dir", _dir, "--config", config, "--window", $"{Width}x{Height}", "--no-audio" }, env);
    }

    [WindowFact]
    public void AVisitGoesHomeToToyAndBackAndCtrlQRunsTheQuitStep()
    {
        WindowTests.RequireDisplay();
        var (card, home) = Layout();
        using var game = StartGame();
        var window = FindWindow(game);
        Front(window);
        var started = DateTime.UtcNow;

        Thread.Sleep(800);
        var splash = Shot(window);
        NotBlank(splash, "the splash");

        WaitFor(() => Count("[log] Loading Scene Complete!") >= 1 && DateTime.UtcNow - started > TimeSpan.FromSeconds(5), "the home screen");
        Thread.Sleep(300);
        var homeShot = Shot(window);
        NotBlank(homeShot, "the home screen");
        Assert.True(Luma(homeShot, card) > 200f, "the toy card is not where the layout puts it");

        // Open the toy: the loading panel covers the switch, then the toy plays under the play view.
        Retry(() => Click(window, card), () => ToyStarted(), "the toy button");
        var loadingShot = Shot(window);
        NotBlank(loadingShot, "the loading panel");
        WaitFor(() => Count("[log] Loading Scene Complete!") >= 2, "the toy scene");
        Thread.Sleep(800);
        var toyShot = Shot(window);
        NotBlank(toyShot, "the toy");
        Assert.True(Luma(toyShot, home) < 140f, "no home icon where the play view's home button belongs");
        Assert.True(Luma(homeShot, home) > 160f, "the home screen has something dark where the home button will be");

        // Home button, then the toy again and Esc.
        Retry(() => Click(window, home), () => TimePlays >= 1, "the home button");
        WaitFor(() => Count("[log] Loading Scene Complete!") >= 3, "home after the home button");
        Thread.Sleep(900);
        Assert.True(Luma(Shot(window), card) > 200f, "the home screen is not back after the home button");
        Retry(() => Click(window, card), () => Count("[log] Loading Scene Complete!") >= 4, "the toy button again");
        WaitFor(() => Count("[log] Loading Scene Complete!") >= 4, "the toy a second time");
        Thread.Sleep(900);
        // Resent when the display dropped it: a late second Esc on the home screen does nothing.
        Retry(() => Key(window, "Escape"), () => TimePlays >= 2, "Esc in the toy");
        WaitFor(() => Count("[log] Loading Scene Complete!") >= 5, "home after Esc");
        Thread.Sleep(900);
        Assert.True(Luma(Shot(window), card) > 200f, "the home screen is not back after Esc");
        Assert.False(game.HasExited, "the game left early");

        for (int attempt = 0; attempt < 3 && !game.HasExited; attempt++)
        {
            Front(window);
            ExternalProcess.Run("xdotool", new[] { "key", "--delay", "60", "ctrl+q" }, TimeSpan.FromSeconds(20));
            for (int wait = 0; wait < 40 && !game.HasExited; wait++) Thread.Sleep(200);
        }
        var r = game.WaitForExit(TimeSpan.FromSeconds(10));
        Assert.False(r.TimedOut, "Ctrl+Q did not quit");
        Assert.Equal(0, r.ExitCode);
        Assert.Equal(2, LogText.Split('\n').Count(l => l.StartsWith("[log] Time Play: ", StringComparison.Ordinal)));

        // The stored record shows the quit step: first play over, one session counted.
        string stored = File.ReadAllText(Path.Combine(_dir, "settings.dat"));
        using var doc = JsonDocument.Parse(stored[stored.IndexOf('{')..]);
        using var record = JsonDocument.Parse(doc.RootElement.GetProperty("DataPlayer").GetString()!);
        var info = record.RootElement.GetProperty("info");
        Assert.False(info.GetProperty("isfirstplay").GetBoolean());
        Assert.Equal(1, info.GetProperty("seasonumber").GetInt32());
        Assert.Contains("BootMgr: the daily reminder is switched off in the configuration.", LogText);
    }

    /// <summary>
    /// Twenty quick clicks on the toy card (press and release sent together, inside one frame, as a
    /// trackpad tap comes): each opens the toy. Esc brings the home screen back in between.
    /// </summary>
    [WindowFact]
    public void EveryQuickClickOnAHomeCardOpensTheToy()
    {
        const int clicks = 20;
        WindowTests.RequireDisplay();
        var (card, _) = Layout();
        using var game = StartGame();
        var window = FindWindow(game);
        Front(window);
        var started = DateTime.UtcNow;
        WaitFor(() => Count("[log] Loading Scene Complete!") >= 1 && DateTime.UtcNow - started > TimeSpan.FromSeconds(5), "the home screen");
        Thread.Sleep(300);

        var missed = new List<int>();
        int loads = 1;
        for (int i = 1; i <= clicks; i++)
        {
            Front(window);
            Xdotool("mousemove", "--window", window, N(card.X), N(card.Y), "click", "1");
            var end = DateTime.UtcNow + TimeSpan.FromSeconds(8);
            while (Count("[log] Loading Scene Complete!") <= loads && DateTime.UtcNow < end) Thread.Sleep(50);
            if (Count("[log] Loading Scene Complete!") <= loads)
            {
                missed.Add(i);
                continue;
            }
            loads++;
            // The play view takes Esc once it has faded in. Esc is not what is tested here: it is
            // sent again until the home screen loads (a second Esc during that load does nothing).
            int back = loads + 1;
            Thread.Sleep(500);
            WaitFor(() =>
            {
                Key(window, "Escape");
                for (int wait = 0; wait < 6 && Count("[log] Loading Scene Complete!") < back; wait++) Thread.Sleep(100);
                return Count("[log] Loading Scene Complete!") >= back;
            }, "home again by Esc");
            loads = back;
            // The home view's buttons ignore clicks until the switch back (a second's fade out and
            // in from the Esc) has played; a loaded machine plays it slower.
            Thread.Sleep(1200);
        }
        Assert.True(missed.Count == 0, $"{clicks - missed.Count} of {clicks} quick clicks on the card opened the toy; missed clicks {string.Join(", ", missed)}");
        Assert.DoesNotContain("[error]", LogText);
    }

    [WindowFact]
    public void QuittingWhileAToyLoadsEndsCleanlyAndStillSaves()
    {
        WindowTests.RequireDisplay();
        var (card, _) = Layout();
        using var game = StartGame();
        var window = FindWindow(game);
        Front(window);
        var started = DateTime.UtcNow;
        WaitFor(() => Count("[log] Loading Scene Complete!") >= 1 && DateTime.UtcNow - started > TimeSpan.FromSeconds(5), "the home screen");
        Thread.Sleep(300);
        // Double click on the toy, then quit while its load runs.
        Click(window, card);
        Click(window, card);
        for (int attempt = 0; attempt < 3 && !game.HasExited; attempt++)
        {
            Front(window);
            ExternalProcess.Run("xdotool", new[] { "key", "--delay", "30", "ctrl+q" }, TimeSpan.FromSeconds(20));
            for (int wait = 0; wait < 40 && !game.HasExited; wait++) Thread.Sleep(100);
        }
        var r = game.WaitForExit(TimeSpan.FromSeconds(10));
        Assert.False(r.TimedOut, "Ctrl+Q did not quit");
        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("[error]", LogText);
        Assert.Contains("seasonumber\\u0022:1", File.ReadAllText(Path.Combine(_dir, "settings.dat")));
    }
}
