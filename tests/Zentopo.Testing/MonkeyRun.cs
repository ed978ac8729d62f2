using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Tweening;
using Zentopo.Engine.UI;
using Zentopo.Game.App;
using Zentopo.Game.UI;

namespace Zentopo.Testing;

/// <summary>What a monkey run saw: how far it got, the peaks it watched, and what went wrong (nothing, on a good run).</summary>
public sealed record MonkeyResult(string Scene, int Seed)
{
    public int Events { get; set; }
    public int Frames { get; set; }
    public long PeakManagedBytes { get; set; }
    public int StartObjects { get; set; }
    public int PeakObjects { get; set; }
    public int StartBodies { get; set; }
    public int PeakBodies { get; set; }
    public int PeakRoutines { get; set; }
    public int PeakAnimations { get; set; }
    public int PeakVoices { get; set; }
    public List<string> Errors { get; } = new();

    /// <summary>The first problem found (an error line, a leak, no answer to the last tap), or null.</summary>
    public string? Problem { get; set; }

    public bool Ok => Problem is null;

    public override string ToString() =>
        $"{Scene} seed {Seed}: {Events} events, {Frames} frames, peak {PeakManagedBytes / (1024 * 1024)} MiB, " +
        $"objects {StartObjects}->{PeakObjects}, bodies {StartBodies}->{PeakBodies}, routines {PeakRoutines}, animations {PeakAnimations}, voices {PeakVoices}: " +
        (Ok ? "ok" : Problem);
}

/// <summary>
/// Runs the monkey over a toy scene on its own, or over whole visits (home, toy, home), watching
/// what must stay bounded after every event: objects, physics bodies, running routines, value
/// animations, voices in the mixer, managed memory after warm-up, and the log's error lines.
/// </summary>
public static class MonkeyRun
{
    /// <summary>Given, describes a toy's state when it no longer answers (for finding out why).</summary>
    public static Func<GameEngine, string>? Inspect { get; set; }

    /// <summary>Objects a toy may add over its start (pooled pieces, effects): beyond this it leaks.</summary>
    public const int ObjectSlack = 400;

    /// <summary>Bodies a toy may add over its start.</summary>
    public const int BodySlack = 16;

    /// <summary>Events between samples of managed memory (a sample is cheap, not free).</summary>
    const int MemoryEvery = 50;

    /// <summary>Share of the events that warm up before memory counts.</summary>
    const float WarmUp = 0.1f;

    /// <summary>Longest a toy is given to go quiet before the last tap.</summary>
    const float QuietSeconds = 8f;

    /// <summary>How long after the last tap an answer may take.</summary>
    const float AnswerSeconds = 1f;

    /// <summary>
    /// One toy scene opened with the frame, as --scene opens it, then <paramref name="events"/> monkey
    /// events (a toy left by Esc or a stray tap on the home button is opened again from the home
    /// screen), then a scripted tap it must answer. <paramref name="tap"/> and <paramref name="begin"/>
    /// let a caller record the run (wrap the input; start the recorder before the first scene loads).
    /// </summary>
    public static MonkeyResult Toy(string scene, string nameChange, int seed, int events, Func<IInputSource, IInputSource>? tap = null, Action<GameEngine>? begin = null)
    {
        var result = new MonkeyResult(scene, seed);
        using var game = new HeadlessGame(seed, tap);
        var runner = game.Runner;
        var engine = game.Engine;
        var haptics = (RecordingHaptics)engine.Services.Haptics!;
        var heard = new AudioRecorder(engine);
        begin?.Invoke(engine);
        game.Launch(scene);
        bool InToy() => game.ActiveScene == scene && game.Settled;
        if (!game.RunUntil(InToy))
        {
            result.Problem = "it did not open";
            return result;
        }
        var watch = new Watch(runner, result, events);
        var monkey = new Monkey(runner, seed);
        // Left for home (Esc, a stray tap on the home button): back in through the toy's button.
        bool BackInToy()
        {
            if (InToy()) return true;
            if (game.RunUntil(() => game.AtHome || InToy()) && game.AtHome && game.ToyButton(nameChange) is { } button) game.Tap(button);
            if (!game.RunUntil(InToy)) result.Problem ??= $"could not open it again ({game.Describe()})";
            return result.Ok;
        }
        try
        {
            monkey.Run(events, () => watch.Check(monkey.Events) && (game.ActiveScene == scene || BackInToy()));
        }
        catch (Exception e)
        {
            result.Problem ??= $"unhandled {e.GetType().Name} after {monkey.Events} events: {e.Message}";
        }
        result.Events = monkey.Events;
        if (result.Ok) BackInToy();
        if (result.Ok)
        {
            var settings = GameSettingMgr.Instance!;
            settings.isSoundOn = true;
            settings.isVibration = true;
            if (!Answers(runner, heard, haptics)) result.Problem = "the toy no longer answers a tap on what it shows" + (Inspect is null ? "" : ": " + Inspect(engine));
        }
        watch.Finish(runner);
        return result;
    }

    /// <summary>
    /// The whole game from boot: for each toy in turn, its home-screen button, monkey events inside it
    /// (the home button among them), and the play view's home button back; one result per toy.
    /// </summary>
    public static List<MonkeyResult> Visits(IReadOnlyList<string> toys, Func<string, string> nameChangeOf, int seed, int eventsPerVisit)
    {
        var results = new List<MonkeyResult>();
        using var game = new HeadlessGame(seed);
        var engine = game.Engine;
        game.Launch();
        var monkey = new Monkey(game.Runner, seed, MonkeyMix.Visit);
        if (!game.RunUntil(() => game.AtHome))
        {
            results.Add(new MonkeyResult("home", seed) { Problem = "the game did not reach the home screen" });
            return results;
        }
        foreach (string toy in toys)
        {
            var result = new MonkeyResult(toy, seed);
            results.Add(result);
            Watch? watch = null;
            int before = monkey.Events;
            try
            {
                if (game.ToyButton(nameChangeOf(toy)) is not { } button) result.Problem = "the home screen has no button for it";
                else
                {
                    // The home view scrolls: bring the button into view the way a player would not need to, by its list.
                    game.Tap(button);
                    if (!game.RunUntil(() => game.ActiveScene == toy && game.Settled)) result.Problem = $"its button did not open it (in {game.ActiveScene})";
                }
                if (result.Ok)
                {
                    watch = new Watch(game.Runner, result, eventsPerVisit);
                    monkey.Run(eventsPerVisit, () => watch.Check(monkey.Events - before) && game.ActiveScene == toy);
                    if (game.ActiveScene == toy && game.RunUntil(() => game.Settled) && game.Play?.btn_Home is { } home) game.Tap(home);
                    if (!game.RunUntil(() => game.AtHome)) result.Problem ??= $"the home button did not lead home (in {game.ActiveScene})";
                }
            }
            catch (Exception e)
            {
                result.Problem ??= $"unhandled {e.GetType().Name} after {monkey.Events - before} events: {e.Message}";
            }
            result.Events = monkey.Events - before;
            watch?.Finish(game.Runner);
            if (!result.Ok) break;
        }
        return results;
    }

    /// <summary>
    /// Waits for the toy to go quiet, then taps what it shows (colliders, then buttons) and swipes
    /// across it: it answers when a sound starts, a pulse is given or its state moves.
    /// </summary>
    static bool Answers(SceneRunner runner, AudioRecorder heard, RecordingHaptics haptics)
    {
        var engine = runner.Engine;
        var finger = new PointerScript(runner);
        finger.Up();
        var last = Snapshot(engine);
        for (float waited = 0f; waited < QuietSeconds; waited += runner.FrameTime)
        {
            runner.Step();
            var now = Snapshot(engine);
            if (now.SequenceEqual(last)) break;
            last = now;
        }
        var size = new Vector2(engine.Screen.width, engine.Screen.height);
        var gestures = new List<Action>();
        var camera = Camera.main;
        // What a finger can reach: 3D colliders, and the 2D ones of a toy on the flat physics.
        var reachable = engine.FindObjectsOfType<Collider>().Where(c => c.gameObject.activeInHierarchy).Select(c => c.transform)
            .Concat(engine.FindObjectsOfType<Collider2D>().Where(c => c.gameObject.activeInHierarchy).Select(c => c.transform));
        foreach (var t in reachable.Take(64))
        {
            if (camera is null) break;
            var p = camera.WorldToScreenPoint(t.position);
            if (!(p.Z > 0f && p.X >= 0 && p.Y >= 0 && p.X < size.X && p.Y < size.Y)) continue;
            var at = new Vector2(p.X, p.Y);
            gestures.Add(() => finger.Tap(at, holdFrames: 3));
            // A swipe from it, for what answers a grab rather than a tap (an arm that spins, a part that drags).
            var across = at.X < size.X / 2f ? new Vector2(size.X * 0.15f, 0f) : new Vector2(-size.X * 0.15f, 0f);
            gestures.Add(() => finger.Drag(at, at + across, frames: 6));
            // A flick from it, for what moves only past a dead band (a ball that follows the finger
            // once it has gone far enough).
            var flick = new Vector2(0f, (at.Y < size.Y / 2f ? 0.35f : -0.35f) * size.Y);
            gestures.Add(() => finger.Drag(at, at + flick, frames: 3));
        }
        // The toy's own buttons, not the frame's (those lead away from it).
        var own = engine.FindObjectsOfType<Selectable>()
            .Where(b => b.gameObject.activeInHierarchy && b.IsInteractable() && b.GetComponentInParent<BaseView>() is null && b.GetComponentInParent<BaseDialog>() is null);
        foreach (var b in own.Take(6))
            gestures.Add(() => finger.Tap(ToyRig.Middle((RectTransform)b.transform), holdFrames: 3));
        gestures.Add(() => finger.Drag(size * new Vector2(0.2f, 0.45f), size * new Vector2(0.8f, 0.55f), frames: 8));
        gestures.Add(() => finger.Drag(size * new Vector2(0.5f, 0.7f), size * new Vector2(0.5f, 0.3f), frames: 8));
        foreach (var gesture in gestures)
        {
            int sounds = heard.Started.Count, pulses = haptics.Pulses.Count;
            var before = Snapshot(engine);
            gesture();
            for (float t = 0f; t < AnswerSeconds; t += runner.FrameTime)
            {
                if (heard.Started.Count > sounds || haptics.Pulses.Count > pulses || !Snapshot(engine).SequenceEqual(before)) return true;
                runner.Step();
            }
        }
        return false;
    }

    /// <summary>Local transforms and active flags of every loaded object, in hierarchy order.</summary>
    static List<(Vector3, System.Numerics.Quaternion, Vector3, bool)> Snapshot(GameEngine engine)
    {
        var list = new List<(Vector3, System.Numerics.Quaternion, Vector3, bool)>();
        void Walk(Transform t)
        {
            list.Add((t.localPosition, t.localRotation, t.localScale, t.gameObject.activeSelf));
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i));
        }
        foreach (var root in engine.AllRootObjects()) Walk(root.transform);
        return list;
    }

    /// <summary>The peaks of one run and the bounds they must stay in.</summary>
    sealed class Watch
    {
        readonly GameEngine _engine;
        readonly MonkeyResult _result;
        readonly int _warmUpEvents;
        readonly int _errorsBefore;
        readonly MemoryLogSink _log;
        readonly int _framesBefore;

        public Watch(SceneRunner runner, MonkeyResult result, int events)
        {
            var engine = runner.Engine;
            _engine = engine;
            _result = result;
            _warmUpEvents = (int)(events * WarmUp);
            _log = runner.Log;
            _errorsBefore = _log.Messages(LogLevel.Error).Count();
            _framesBefore = engine.Time.frameCount;
            result.StartObjects = Objects(engine);
            result.StartBodies = Bodies(engine);
            result.PeakObjects = result.StartObjects;
            result.PeakBodies = result.StartBodies;
        }

        static int Objects(GameEngine engine) => engine.AllRootObjects().Sum(r => Count(r.transform));

        static int Count(Transform t)
        {
            int n = 1;
            for (int i = 0; i < t.childCount; i++) n += Count(t.GetChild(i));
            return n;
        }

        static int Bodies(GameEngine engine) => (PhysicsWorld.Find(engine)?.BodyCount ?? 0) + (Physics2DWorld.Find(engine)?.BodyCount ?? 0);

        /// <summary>Takes the peaks after an event; false (with the problem set) when a bound broke or an error was logged.</summary>
        public bool Check(int events)
        {
            var r = _result;
            int objects = Objects(_engine), bodies = Bodies(_engine);
            var (routines, _, _) = _engine.Census();
            int animations = TweenSystem.Get(_engine).activeCount;
            int voices = AudioSystem.Of(_engine).Mixer.VoiceCount;
            r.PeakObjects = Math.Max(r.PeakObjects, objects);
            r.PeakBodies = Math.Max(r.PeakBodies, bodies);
            r.PeakRoutines = Math.Max(r.PeakRoutines, routines);
            r.PeakAnimations = Math.Max(r.PeakAnimations, animations);
            r.PeakVoices = Math.Max(r.PeakVoices, voices);
            if (events > _warmUpEvents && events % MemoryEvery == 0) r.PeakManagedBytes = Math.Max(r.PeakManagedBytes, GC.GetTotalMemory(false));
            if (objects > 2 * r.StartObjects + ObjectSlack) r.Problem ??= $"{objects} objects after {events} events (started with {r.StartObjects})";
            if (bodies > 2 * r.StartBodies + BodySlack) r.Problem ??= $"{bodies} bodies after {events} events (started with {r.StartBodies})";
            // Each object runs at most one routine and one animation at a time.
            if (routines > objects) r.Problem ??= $"{routines} routines for {objects} objects after {events} events";
            if (animations > objects) r.Problem ??= $"{animations} animations for {objects} objects after {events} events";
            var errors = _log.Messages(LogLevel.Error).Skip(_errorsBefore + r.Errors.Count).ToList();
            if (errors.Count > 0)
            {
                r.Errors.AddRange(errors);
                r.Problem ??= $"error logged after {events} events: {FirstLine(errors[0])}";
            }
            return r.Ok;
        }

        public void Finish(SceneRunner runner)
        {
            _result.Frames = runner.Engine.Time.frameCount - _framesBefore;
            if (_result.PeakManagedBytes == 0) _result.PeakManagedBytes = GC.GetTotalMemory(false);
        }

        static string FirstLine(string message)
        {
            int end = message.IndexOf('\n');
            return end < 0 ? message : message[..end].TrimEnd();
        }
    }
}
