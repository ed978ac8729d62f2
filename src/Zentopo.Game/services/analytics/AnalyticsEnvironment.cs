using System.Globalization;
using System.Text.Json;
using Zentopo.Engine;
using Zentopo.Game.App;

namespace Zentopo.Game.Services;

/// <summary>What the local analytics services need: the engine, the configuration and their files.</summary>
public sealed class AnalyticsEnvironment
{
    public const string AnalyticsFolder = "analytics";
    public const string CrashFolder = "crash";

    readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public AnalyticsEnvironment(GameEngine engine)
    {
        Engine = engine;
        Config = GameConfig.Of(engine);
    }

    public GameEngine Engine { get; }
    public GameConfig Config { get; }
    public EngineLog Log => Engine.Log;

    /// <summary>The file of one service under the state directory, or none (one warning) when there is no state directory.</summary>
    public JsonLinesFile? Open(string folder, string fileName)
    {
        string? state = Engine.Services.StateDirectory;
        if (string.IsNullOrEmpty(state))
        {
            if (_warned.Add(fileName)) Log.LogWarning($"There is no state directory; {fileName} is not kept.");
            return null;
        }
        return new JsonLinesFile(Path.Combine(state, folder, fileName), Log);
    }

    /// <summary>Writes the common head of a line: the calendar time (when there is a calendar clock) and the time since launch.</summary>
    public void WriteStamp(Utf8JsonWriter w)
    {
        var clock = Engine.Services.WallClock;
        if (clock is not null) w.WriteString("time", clock.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
        w.WriteNumber("since_launch", Math.Round(Engine.Time.realtimeSinceStartup, 3));
    }
}
