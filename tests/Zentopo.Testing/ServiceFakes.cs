using Zentopo.Engine;
using Zentopo.Desktop.Services;
using Zentopo.Engine.Services;

namespace Zentopo.Testing;

/// <summary>Records every program a service would start; answers with configured results.</summary>
public sealed class RecordingProcessRunner : IProcessRunner
{
    public readonly List<(string program, string[] arguments)> Runs = new();
    public readonly List<(string program, string[] arguments)> Launches = new();

    /// <summary>Programs that "exist", by name, with the path FindExecutable reports.</summary>
    public Dictionary<string, string> Installed { get; } = new(StringComparer.Ordinal);

    /// <summary>Answers for Run, chosen by the first argument list that starts with the key words.</summary>
    public Func<string, string[], CommandResult> Answer { get; set; } = (_, _) => new CommandResult(0, "", "");

    public bool LaunchSucceeds { get; set; } = true;

    public string? FindExecutable(string name) => Installed.TryGetValue(name, out var p) ? p : null;

    public CommandResult Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout)
    {
        var args = arguments.ToArray();
        Runs.Add((program, args));
        return Answer(program, args);
    }

    public bool Launch(string program, IReadOnlyList<string> arguments)
    {
        Launches.Add((program, arguments.ToArray()));
        return LaunchSucceeds;
    }
}

/// <summary>Counts haptic pulses and who asked for them.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public readonly List<object?> Pulses = new();

    public void PlayMedium(object? owner = null) => Pulses.Add(owner);
}

/// <summary>Keeps channels and scheduled notifications in memory.</summary>
public sealed class RecordingNotifications : ILocalNotifications
{
    public readonly Dictionary<string, (string name, string description, int importance)> Channels = new();
    public readonly List<ScheduledNotification> Scheduled = new();
    public readonly List<string> Calls = new();

    public void CreateChannel(string id, string name, string description, int importance)
    {
        Calls.Add("create " + id);
        Channels[id] = (name, description, importance);
    }

    public void DeleteChannel(string id)
    {
        Calls.Add("delete " + id);
        Channels.Remove(id);
        Scheduled.RemoveAll(n => n.ChannelId == id);
    }

    public void CancelAll()
    {
        Calls.Add("cancel all");
        Scheduled.Clear();
    }

    public void Schedule(ScheduledNotification notification)
    {
        Calls.Add("schedule " + notification.ChannelId);
        Scheduled.Add(notification);
    }
}

/// <summary>Records opened addresses and applies the same address rule as the desktop opener.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public readonly List<string> Opened = new();
    public readonly List<string> Refused = new();

    public bool OpenURL(string address)
    {
        if (DesktopUrlOpener.Check(address) is not null)
        {
            Refused.Add(address);
            return false;
        }
        Opened.Add(address);
        return true;
    }
}

/// <summary>Web GET answered from a table, delivered on the engine's main thread like the real one.</summary>
public sealed class FakeWebRequests(GameEngine engine) : IWebRequests
{
    public readonly Dictionary<string, WebResponse> Responses = new(StringComparer.Ordinal);
    public readonly List<string> Requested = new();

    public WebRequest Get(string url, Action<WebResponse>? done = null, TimeSpan? timeout = null, object? owner = null)
    {
        Requested.Add(url);
        var request = new WebRequest(url, done);
        var response = Responses.TryGetValue(url, out var r) ? r : new WebResponse(true, 0, "", "Cannot connect to destination host");
        engine.Post(() =>
        {
            if (!request.IsCancelled) request.Complete(response);
        });
        return request;
    }
}

/// <summary>Records every sound an engine starts (clip name, source object, one-shot or not).</summary>
public sealed class AudioRecorder
{
    public readonly List<(string clip, string? source, bool oneShot)> Started = new();

    public AudioRecorder(GameEngine engine) =>
        AudioSystem.Of(engine).Mixer.VoiceStarted += (clip, source, oneShot) =>
            Started.Add((clip.name, source is { IsAttached: true } ? source.gameObject.name : null, oneShot));
}
