using Zentopo.Engine.Services;

namespace Zentopo.Engine;

/// <summary>
/// Records a session at the engine's input level: wraps the real source and, after it has filled
/// each frame, writes the frame (number, frame time, surface size and the raw input) to a text
/// file. Works with any source. Each frame's line is flushed at once, so a session that ends
/// abruptly still leaves every frame up to its last.
/// </summary>
public sealed class InputRecorder(IInputSource? inner, TextWriter output) : IInputSource, IDisposable
{
    GameEngine? _engine;
    RecordedFrame? _previous;
    bool _finished;

    /// <summary>Frames written so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>
    /// Writes the header: call it once the engine has its stored settings and before the first
    /// scene loads (what the first scene's objects read at load is part of the start).
    /// </summary>
    public void Start(GameEngine engine, InputRecordingHeader header)
    {
        if (_engine is not null) throw new InvalidOperationException("The recorder has started already.");
        _engine = engine;
        InputRecordingFormat.WriteHeader(output, header with { Store = StoreSnapshot.Of(engine.Services.Store) });
        output.Flush();
    }

    public void Poll(InputFrame frame)
    {
        inner?.Poll(frame);
        if (_engine is null || _finished) return;
        var time = _engine.Time;
        var recorded = RecordedFrame.Capture(time.frameCount, time.unscaledDeltaTime, _engine.Screen.width, _engine.Screen.height, frame);
        output.WriteLine(InputRecordingFormat.FormatFrame(recorded, _previous));
        output.Flush();
        _previous = recorded;
        FrameCount++;
    }

    /// <summary>Writes the end line; later frames are not recorded.</summary>
    public void Finish()
    {
        if (_finished || _engine is null) return;
        _finished = true;
        InputRecordingFormat.WriteEnd(output, FrameCount);
        output.Flush();
    }

    public void Dispose()
    {
        Finish();
        output.Dispose();
    }
}

/// <summary>
/// Plays a recording back through the engine's input path: each frame the engine polls gets the
/// recorded input and surface size, and <see cref="Clock"/> (a manual clock) steps the recorded
/// frame times, so the engine sees the frames it saw while recording. Give <see cref="Clock"/> and
/// this source to the engine, then call <see cref="Attach"/> before the first frame. A
/// <paramref name="live"/> source (the window's) is still polled, for one thing only: a request to
/// close the window ends the replay early.
/// </summary>
public sealed class InputReplay(InputRecording recording, IInputSource? live = null) : IInputSource
{
    readonly InputFrame _liveFrame = new();
    GameEngine? _engine;
    int _next;

    public InputRecording Recording { get; } = recording;
    public ManualClock Clock { get; } = new();

    /// <summary>True once every recorded frame has been played.</summary>
    public bool IsFinished => _next >= Recording.Frames.Count;

    public int FramesPlayed => _next;

    /// <summary>Binds the replay to its engine and moves the clock to the first frame's time.</summary>
    public void Attach(GameEngine engine)
    {
        if (_engine is not null) throw new InvalidOperationException("The replay is attached already.");
        _engine = engine;
        if (Recording.Frames.Count > 0)
        {
            var first = Recording.Frames[0];
            engine.Screen.SetSize(first.ScreenWidth, first.ScreenHeight);
            Clock.Advance(first.DeltaTime);
        }
    }

    public void Poll(InputFrame frame)
    {
        bool closeAsked = false;
        if (live is not null)
        {
            _liveFrame.ClearEdges();
            live.Poll(_liveFrame);
            closeAsked = _liveFrame.closeRequested;
        }
        PollRecorded(frame);
        frame.closeRequested |= closeAsked;
    }

    void PollRecorded(InputFrame frame)
    {
        if (_engine is null || IsFinished)
        {
            // After the end: nothing pressed, the pointer where it was.
            for (int b = 0; b < InputFrame.ButtonCount; b++) frame.buttonHeld[b] = false;
            Array.Clear(frame.keyHeld);
            frame.analogTilt = null;
            return;
        }
        var f = Recording.Frames[_next++];
        f.ApplyTo(frame);
        // The host may have sized the surface to its window this frame; the recording's size counts.
        _engine.Screen.SetSize(f.ScreenWidth, f.ScreenHeight);
        if (!IsFinished) Clock.Advance(Recording.Frames[_next].DeltaTime);
    }

    /// <summary>Runs every remaining recorded frame headless.</summary>
    public void RunToEnd(GameEngine engine)
    {
        while (!IsFinished && !engine.QuitRequested) engine.Frame();
    }
}

/// <summary>Reads the stored settings out of a store that can list them.</summary>
public static class StoreSnapshot
{
    public static IReadOnlyDictionary<string, string> Of(IKeyValueStore? store) =>
        store is IKeyValueListing listing
            ? listing.Entries().ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal)
            : new Dictionary<string, string>(StringComparer.Ordinal);
}
