using Zentopo.Engine;
using Zentopo.Engine.Services;

namespace Zentopo.Desktop;

/// <summary>
/// A session that is recorded (--record) or replayed (--replay). Both run without the network and
/// with clocks that start at the session's start and run on with the engine's time, so nothing but
/// the recorded input steers the game; a replay also starts from the recording's stored settings,
/// kept in memory, and its seed and scene.
/// </summary>
public sealed class RecordedSession : IDisposable
{
    /// <summary>The folder of the data folder a replay keeps its log and analytics in.</summary>
    public const string ReplayFolder = "replay";

    readonly InputRecorder? _recorder;
    readonly DateTimeOffset _wallStart;
    readonly DateTime _localStart;

    RecordedSession(InputRecorder? recorder, InputReplay? replay, string path, DateTimeOffset wallStart, DateTime localStart)
    {
        _recorder = recorder;
        Replay = replay;
        Path = path;
        _wallStart = wallStart;
        _localStart = localStart;
    }

    public string Path { get; }
    public InputReplay? Replay { get; }
    public bool IsReplay => Replay is not null;

    /// <summary>Opens the recording file for writing; a file that cannot be written throws <see cref="InputRecordingException"/>.</summary>
    public static RecordedSession Record(string path, IInputSource? live, DateTimeOffset wallNow, DateTime localNow)
    {
        StreamWriter writer;
        try
        {
            writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputRecordingException($"cannot write the recording '{path}': {e.Message}");
        }
        return new RecordedSession(new InputRecorder(live, writer), null, path, wallNow, localNow);
    }

    /// <summary>Reads a recording to play; a file that cannot be used throws <see cref="InputRecordingException"/>.</summary>
    public static RecordedSession Play(string path, IInputSource? live = null)
    {
        var recording = InputRecordingFormat.ReadFile(path);
        if (recording.Frames.Count == 0) throw new InputRecordingException($"{path}: the recording has no frames");
        return new RecordedSession(null, new InputReplay(recording, live), path, recording.Header.WallStart, recording.Header.LocalStart);
    }

    /// <summary>The engine's clock: the replay's manual clock, or the host's own while recording.</summary>
    public IClock Clock(IClock host) => Replay?.Clock ?? host;

    /// <summary>The engine's input source.</summary>
    public IInputSource Input => (IInputSource?)Replay ?? _recorder!;

    /// <summary>Services that keep the session to its input. Call before the host attaches its own.</summary>
    public void PrepareServices(GameEngine engine)
    {
        var services = engine.Services;
        services.Web = new OfflineWebRequests(engine);
        services.WallClock = new SessionWallClock(engine, _wallStart);
        services.LocalClock = new SessionLocalClock(engine, _localStart);
        if (Replay is not null) services.Store = new MemoryKeyValueStore(Replay.Recording.Header.Store);
    }

    /// <summary>Starts recording or playing: call right before the first scene loads.</summary>
    public void Begin(GameEngine engine, int seed, string? scene)
    {
        if (Replay is not null) Replay.Attach(engine);
        else _recorder!.Start(engine, new InputRecordingHeader { Seed = seed, Scene = scene, WallStart = _wallStart, LocalStart = _localStart });
    }

    /// <summary>Ends the session and says what it did, with the state hash.</summary>
    public string Finish(GameEngine engine)
    {
        string hash = StateHash.Of(engine);
        if (Replay is not null)
        {
            string shortOf = Replay.IsFinished ? "" : $" of {Replay.Recording.Frames.Count} (stopped early)";
            return $"replayed {Replay.FramesPlayed} frames{shortOf} of {Path}; state hash {hash}";
        }
        _recorder!.Finish();
        return $"recorded {_recorder.FrameCount} frames to {Path}; state hash {hash}";
    }

    public void Dispose() => _recorder?.Dispose();
}
