/*
 * Checks that a game session can be repeated exactly from its recorded input. The main test plays
 * a session in a HeadlessGame with an InputRecorder attached, then has Replay feed the recording
 * to new engines and compares log and StateHash. The other test guards the hash itself: it must be
 * equal for equal runs and differ for different ones. Seed, start time and ad settings have to
 * agree between recording and replay.
 */
using Zentopo.Game.Toys.Kit;
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Monkey;

public class ReplayTests
{
    const int Seed = 11;

    /// <summary>
    /// A scripted session (boot, home, a toy by its button, taps, a drag, a tilt, the sound toggle,
    /// home again) is recorded, then replayed from the file into a fresh game: the same log and the
    /// same state hash at the end. A second replay of the same file gives the same again.
    /// </summary>
    [Fact]
    public void A_recorded_session_replays_to_the_same_log_and_state()
    {
        var text = new StringWriter();
        InputRecorder? recorder = null;
        string recordedHash;
        List<string> recordedLog;
        // The recorder is made in the callback, which the game calls with its input while it is
        // being built; that is why recorder can be used right after this line.
        using (var game = new HeadlessGame(Seed, tap: input => recorder = new InputRecorder(input, text), config: HeadlessGame.NoAds()))
        {
            // Started before Launch, so the recording covers the boot from its first frame.
            recorder!.Start(game.Engine, Header());
            game.Launch();
            Assert.True(game.RunUntil(() => game.HomeIn, closeAds: false));
            var toy = ToyCatalog.Infos.First();
            game.Tap(game.ToyButton(toy.NameChange)!);
            Assert.True(game.RunUntil(() => game.ActiveScene == toy.SceneName && !game.IsLoading, closeAds: false));
            var finger = new PointerScript(game.Runner);
            var input = game.Runner.Input;
            foreach (var at in new[] { new Vector2(300f, 900f), new Vector2(540f, 1000f), new Vector2(760f, 1100f) }) finger.Tap(at, holdFrames: 2);
            finger.Drag(new Vector2(200f, 800f), new Vector2(800f, 1200f), frames: 15);
            input.KeyDown(KeyCode.RightArrow);
            game.Runner.Step(20);
            input.KeyUp(KeyCode.RightArrow);
            game.Tap(game.Play!.btn_Sound!);
            game.Tap(game.Play!.btn_Home!);
            game.Runner.Step(180);
            recorder.Finish();
            // No frame runs between Finish and these two readings, so they describe the same
            // moment at which a replay ends.
            recordedHash = StateHash.Of(game.Engine);
            recordedLog = Log(game.Runner.Log);
        }

        var recording = InputRecordingFormat.Read(new StringReader(text.ToString()));
        Assert.True(recording.Complete);
        for (int run = 0; run < 2; run++)
        {
            var (hash, log) = Replay(recording);
            // The log is compared first because a differing line says what went wrong, while two
            // unequal hashes only say that something did.
            Assert.Equal(recordedLog, log);
            Assert.Equal(recordedHash, hash);
        }
    }

    /// <summary>The hash tells apart runs that did different things: one more tap changes it.</summary>
    [Fact]
    public void A_session_that_did_something_else_hashes_differently()
    {
        string Run(bool extraTap)
        {
            using var game = new HeadlessGame(Seed);
            game.Launch(ToyCatalog.Infos.First().SceneName);
            game.Runner.Step(120);
            if (extraTap) game.Tap(game.Play!.btn_Sound!);
            else game.Runner.Step(2);
            return StateHash.Of(game.Engine);
        }
        // Two equal runs must match first; otherwise the difference below could be mere chance.
        Assert.Equal(Run(false), Run(false));
        Assert.NotEqual(Run(false), Run(true));
    }

    static InputRecordingHeader Header() => new() { Seed = Seed, WallStart = HeadlessGame.Start, LocalStart = HeadlessGame.Start.DateTime };

    /// <summary>
    /// Keeps level and text alone, so nothing else in a log entry can make two runs differ.
    /// </summary>
    static List<string> Log(MemoryLogSink sink) => sink.Snapshot().Select(l => $"{l.level} {l.message}").ToList();

    /// <summary>
    /// The engine takes clock, input and seed from the recording. The log sink is added before
    /// Prepare so that no early line is lost, and the replay is attached before the launch. The
    /// hash is worked out before the engine is disposed, and the engine is disposed before its
    /// folder.
    /// </summary>
    static (string hash, List<string> log) Replay(InputRecording recording)
    {
        var replay = new InputReplay(recording);
        // A new folder for each replay keeps files from one run out of the next.
        using var state = new TempFolder();
        var log = new MemoryLogSink();
        using var engine = new GameEngine(new EngineOptions { Clock = replay.Clock, Input = replay, Seed = recording.Header.Seed });
        engine.Log.AddSink(log);
        HeadlessGame.Prepare(engine, recording.Header.Store, state.Path, HeadlessGame.NoAds());
        replay.Attach(engine);
        Zentopo.Game.App.BootScene.Launch(engine);
        replay.RunToEnd(engine);
        return (StateHash.Of(engine), Log(log));
    }
}
