namespace Zentopo.Engine.Services;

/// <summary>A store that can list what it holds (for recordings and the state hash).</summary>
public interface IKeyValueListing
{
    /// <summary>Every key and value, in no particular order; a copy, safe to keep.</summary>
    IReadOnlyList<KeyValuePair<string, string>> Entries();
}

/// <summary>Stored settings kept in memory only: a replay starts from a recording's settings and never touches the player's.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore, IKeyValueListing
{
    readonly Dictionary<string, string> _values;

    public MemoryKeyValueStore(IEnumerable<KeyValuePair<string, string>>? values = null) =>
        _values = new Dictionary<string, string>(values ?? [], StringComparer.Ordinal);

    public bool HasKey(string key) => _values.ContainsKey(key ?? "");
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key ?? "", out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value ?? "";
    }

    public int GetInt(string key, int defaultValue = 0) =>
        int.TryParse(GetString(key), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : defaultValue;

    public void SetInt(string key, int value) => SetString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public float GetFloat(string key, float defaultValue = 0f) =>
        float.TryParse(GetString(key), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v) ? v : defaultValue;

    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
    public void DeleteKey(string key) => _values.Remove(key ?? "");
    public void DeleteAll() => _values.Clear();

    public void Save()
    {
    }

    public IReadOnlyList<KeyValuePair<string, string>> Entries() => _values.ToList();
}

/// <summary>
/// Web GET with the network down: every request fails with a connection error at the start of the
/// next frame. Recorded and replayed sessions run with it, so a reply's timing cannot make a
/// replay differ from its recording.
/// </summary>
public sealed class OfflineWebRequests(GameEngine engine) : IWebRequests
{
    public const string Error = "offline: this session is recorded or replayed without the network";

    public WebRequest Get(string url, Action<WebResponse>? done = null, TimeSpan? timeout = null, object? owner = null)
    {
        var request = new WebRequest(url, done);
        engine.Post(() =>
        {
            if (!request.IsCancelled) request.Complete(new WebResponse(true, 0, "", Error));
        });
        return request;
    }
}

/// <summary>Calendar time that starts at a given moment and runs on with the engine's unscaled time.</summary>
public sealed class SessionWallClock(GameEngine engine, DateTimeOffset start) : IWallClock
{
    public DateTimeOffset UtcNow => start.ToUniversalTime() + TimeSpan.FromSeconds(engine.Time.unscaledTime);
}

/// <summary>Local time that starts at a given moment and runs on with the engine's unscaled time.</summary>
public sealed class SessionLocalClock(GameEngine engine, DateTime start) : ILocalClock
{
    public DateTime LocalNow => start + TimeSpan.FromSeconds(engine.Time.unscaledTime);
}
