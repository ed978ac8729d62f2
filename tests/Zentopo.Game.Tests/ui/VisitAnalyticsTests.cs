using System.Text.Json;
using Zentopo.Game.Services;

namespace Zentopo.Game.Tests.UI;

/// <summary>
/// A whole visit, home → toy → home, read back from the files the analytics backends write: the
/// level-start event with the toy's name when its button is pressed, then the time played in
/// whole seconds when the play view goes home, in that order, in every backend.
/// </summary>
public sealed class VisitAnalyticsTests
{
    const string Folder = AnalyticsEnvironment.AnalyticsFolder;

    static List<JsonElement> Lines(BootHarness h, string file)
    {
        string path = Path.Combine(h.StateDirectory, Folder, file);
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : new();
    }

    [Theory]
    [InlineData(7.9f, "07.00", "7")]
    [InlineData(65.8f, "65.00", "65")]
    public void A_visit_reports_its_start_and_whole_seconds_played(float secondsInToy, string enginePlayed, string attributionPlayed)
    {
        // An even launch of a player who has not rated: the first toy of the run goes home with no
        // interstitial, so nothing but the visit itself is timed.
        using var h = new BootHarness(sessionsBefore: 1);
        h.BootToHome();
        Assert.DoesNotContain(Lines(h, EngineAnalyticsMgr.FileName), l => l.GetProperty("event").GetString() == "LevelStart");

        h.Ads.isShowInter = false; // no interstitial is due on the way in either
        h.OpenTestToy();
        // The clock of the visit starts at the press; the load behind the panel counts as play.
        float elapsed = h.Engine.Time.time - h.Settings.timeStartLevel;
        h.Runner.Advance(secondsInToy - elapsed - h.Engine.Time.deltaTime / 2f);
        h.GoHome();

        var engine = Lines(h, EngineAnalyticsMgr.FileName)
            .Where(l => l.GetProperty("event").GetString() is "LevelStart" or "Level_End")
            .Select(l => (l.GetProperty("event").GetString(), l.GetProperty("values").GetProperty("LevelName").GetString(),
                l.GetProperty("values").TryGetProperty("TimePlay", out var t) ? t.GetString() : null))
            .ToList();
        Assert.Equal(new (string?, string?, string?)[]
        {
            ("LevelStart", BootHarness.TestToyName, null),
            ("Level_End", BootHarness.TestToyName, enginePlayed),
        }, engine);

        var app = Lines(h, AppAnalyticsService.FileName)
            .Select(l => (l.GetProperty("event").GetString(), l.GetProperty("params")))
            .Where(e => e.Item1 is AppAnalyticsNames.EventLevelStart or AppAnalyticsNames.EventLevelEnd)
            .Select(e => (e.Item1, e.Item2.GetProperty(AppAnalyticsNames.ParameterLevelName).GetString(),
                e.Item2.TryGetProperty(AppAnalyticsNames.ParameterSuccess, out var s) ? s.GetString() : null))
            .ToList();
        Assert.Equal(new (string?, string?, string?)[]
        {
            (AppAnalyticsNames.EventLevelStart, BootHarness.TestToyName, null),
            (AppAnalyticsNames.EventLevelEnd, BootHarness.TestToyName, enginePlayed),
        }, app);

        var tokens = h.Config.Analytics;
        var attribution = Lines(h, AttributionService.FileName)
            .Where(l => l.GetProperty("kind").GetString() == "event")
            .Select(l => (l.GetProperty("event_token").GetString(), l.GetProperty("callback_params").GetProperty("game_id").GetString(),
                l.GetProperty("callback_params").TryGetProperty("time_play", out var t) ? t.GetString() : null))
            .ToList();
        Assert.Equal(new (string?, string?, string?)[]
        {
            (tokens.LevelStartToken.Reveal(), BootHarness.TestToyName, null),
            (tokens.TimePlayedToken.Reveal(), BootHarness.TestToyName, attributionPlayed),
        }, attribution);
    }
}
