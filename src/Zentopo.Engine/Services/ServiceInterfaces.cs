namespace Zentopo.Engine.Services;

/// <summary>
/// A persistent string key-value store (the stored settings). Reads see writes at once; the
/// store is written to disk at the end of the frame in which it changed and on Save.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();
}

/// <summary>The result of a web GET, delivered on the main thread.</summary>
public sealed record WebResponse(bool IsConnectionError, long StatusCode, string Text, string? Error)
{
    public bool IsSuccess => !IsConnectionError && StatusCode is >= 200 and < 300 && Error is null;
}

/// <summary>Web GET requests with a timeout and a size cap; completion runs on the main thread.</summary>
public interface IWebRequests
{
    /// <summary>
    /// Starts a GET; <paramref name="done"/> runs once on the main thread (not at all once the
    /// request is cancelled). One request at a time per <paramref name="owner"/>: a second one
    /// while the first is running is refused with an error result.
    /// </summary>
    WebRequest Get(string url, Action<WebResponse>? done = null, TimeSpan? timeout = null, object? owner = null);
}

/// <summary>A running or finished GET. Routines can wait on <see cref="isDone"/>; disposing cancels it.</summary>
public sealed class WebRequest : IDisposable
{
    readonly CancellationTokenSource _cancel = new();
    Action<WebResponse>? _done;

    public WebRequest(string url, Action<WebResponse>? done)
    {
        Url = url;
        _done = done;
    }

    public string Url { get; }

    /// <summary>Set on the main thread when the result has been delivered (or the request was cancelled).</summary>
    public bool isDone { get; private set; }

    public WebResponse? Response { get; private set; }

    public bool IsCancelled { get; private set; }

    /// <summary>Cancelled when the request is; for implementations of <see cref="IWebRequests"/>.</summary>
    public CancellationToken Token => _cancel.Token;

    /// <summary>Stops the request; its callback will not run.</summary>
    public void Cancel()
    {
        if (isDone) return;
        IsCancelled = true;
        _done = null;
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
        Response = new WebResponse(true, 0, "", "Request cancelled.");
        isDone = true;
    }

    /// <summary>
    /// Delivers the result; implementations of <see cref="IWebRequests"/> call it on the main thread.
    /// Only the first result counts.
    /// </summary>
    public void Complete(WebResponse response)
    {
        if (isDone) return;
        Response = response;
        isDone = true;
        var d = _done;
        _done = null;
        d?.Invoke(response);
    }

    public void Dispose()
    {
        Cancel();
        _cancel.Dispose();
    }
}

/// <summary>The one haptic operation: a medium impact pulse. Never fails; does nothing where there is no rumble.</summary>
public interface IHaptics
{
    /// <summary>A short medium pulse on every connected controller that can rumble. <paramref name="owner"/> is the calling component.</summary>
    void PlayMedium(object? owner = null);
}

/// <summary>A scheduled repeating local notification.</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime, TimeSpan RepeatInterval);

/// <summary>Local notifications: channels and scheduled repeating notifications.</summary>
public interface ILocalNotifications
{
    void CreateChannel(string id, string name, string description, int importance);
    void DeleteChannel(string id);
    void CancelAll();
    void Schedule(ScheduledNotification notification);
}

/// <summary>Opens an address in the matching desktop app, for allowed schemes only.</summary>
public interface IUrlOpener
{
    /// <summary>True when the address was handed to the opener; false (with a log line) when refused.</summary>
    bool OpenURL(string address);
}

/// <summary>The desktop's own accessibility preference for motion, where it offers one.</summary>
public interface IMotionPreference
{
    /// <summary>True when the desktop asks for reduced motion, false when it does not, null when it cannot tell.</summary>
    bool? ReducedMotion { get; }
}

/// <summary>The window's display mode, for hosts that have a window.</summary>
public interface IDisplayMode
{
    /// <summary>Whether the window fills the screen; setting it switches the window.</summary>
    bool FullScreen { get; set; }
}

/// <summary>The device-facing services a game runs with. Hosts and tests fill in what they have.</summary>
public sealed class EngineServices
{
    public IKeyValueStore? Store { get; set; }
    public IWebRequests? Web { get; set; }
    public IHaptics? Haptics { get; set; }
    public ILocalNotifications? Notifications { get; set; }
    public IUrlOpener? Urls { get; set; }
    public IMotionPreference? MotionPreference { get; set; }
    public IDisplayMode? Display { get; set; }

    /// <summary>Calendar time (timestamps of analytics lines and reports).</summary>
    public IWallClock? WallClock { get; set; }

    /// <summary>The player's local date and time (the reminder's fire time).</summary>
    public ILocalClock? LocalClock { get; set; }

    /// <summary>Folder for the player's data (stored settings).</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Folder for logs, analytics files and crash reports.</summary>
    public string? StateDirectory { get; set; }

    /// <summary>Folder for the configuration file.</summary>
    public string? ConfigDirectory { get; set; }
}
