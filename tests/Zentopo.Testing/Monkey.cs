using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.App;
using Zentopo.Game.Services;
using Zentopo.Game.UI;

namespace Zentopo.Testing;

/// <summary>What the monkey can do; one event is one of these, from press to release.</summary>
public enum MonkeyMove
{
    TapAnywhere,
    TapCollider,
    TapButton,
    QuickTap,
    Drag,
    Hold,
    Flick,
    TwoFingers,
    Tilt,
    AnalogTilt,
    Escape,
    ToggleSound,
    ToggleVibration,
    HomeButton,
    DialogButton,
    CloseAd,
    Wait,
}

/// <summary>How often each move comes up (relative weights); a weight of 0 leaves a move out.</summary>
public sealed record MonkeyMix(IReadOnlyDictionary<MonkeyMove, int> Weights)
{
    /// <summary>Inside a toy: mostly taps, a good share of them on the toy's colliders and buttons.</summary>
    public static MonkeyMix Toy { get; } = new(new Dictionary<MonkeyMove, int>
    {
        [MonkeyMove.TapAnywhere] = 10,
        [MonkeyMove.TapCollider] = 18,
        [MonkeyMove.TapButton] = 8,
        [MonkeyMove.QuickTap] = 5,
        [MonkeyMove.Drag] = 12,
        [MonkeyMove.Hold] = 5,
        [MonkeyMove.Flick] = 8,
        [MonkeyMove.TwoFingers] = 6,
        [MonkeyMove.Tilt] = 4,
        [MonkeyMove.AnalogTilt] = 3,
        [MonkeyMove.Escape] = 1,
        [MonkeyMove.ToggleSound] = 2,
        [MonkeyMove.ToggleVibration] = 2,
        [MonkeyMove.DialogButton] = 3,
        [MonkeyMove.CloseAd] = 3,
        [MonkeyMove.Wait] = 4,
    });

    /// <summary>The toy mix with the play view's home button now and then (a visit may end early).</summary>
    public static MonkeyMix Visit { get; } = new(new Dictionary<MonkeyMove, int>(Toy.Weights) { [MonkeyMove.HomeButton] = 1 });
}

/// <summary>
/// A seeded random player: taps, drags, holds, flicks, two-finger gestures, tilt, Esc, the sound
/// and vibration toggles, the home button, dialog buttons and ad close buttons, all through the
/// engine's input path (<see cref="ScriptedInput"/>). A share of the taps is aimed at what the
/// scene shows (its colliders in view and its active buttons), not only at random pixels. Every
/// move ends with nothing pressed. The same seed on the same scene makes the same moves.
/// </summary>
public sealed class Monkey
{
    const int MinDragFrames = 4, MaxDragFrames = 30;
    const int MinHoldFrames = 15, MaxHoldFrames = 60;
    const int MinFlickFrames = 1, MaxFlickFrames = 4;
    const int MinTiltFrames = 8, MaxTiltFrames = 40;
    const int MaxWaitFrames = 20;

    /// <summary>Fraction of a rectangle's half size an aimed tap may land off its middle.</summary>
    const float AimSpread = 0.6f;

    static readonly KeyCode[] TiltKeys = [KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.A, KeyCode.D, KeyCode.W, KeyCode.S];

    readonly SceneRunner _runner;
    readonly Random _random;
    readonly (MonkeyMove move, int weight)[] _moves;
    readonly int _total;

    public Monkey(SceneRunner runner, int seed, MonkeyMix? mix = null)
    {
        _runner = runner;
        _random = new Random(seed);
        _moves = (mix ?? MonkeyMix.Toy).Weights.Where(w => w.Value > 0).OrderBy(w => w.Key).Select(w => (w.Key, w.Value)).ToArray();
        _total = _moves.Sum(m => m.weight);
    }

    GameEngine Engine => _runner.Engine;
    ScriptedInput Input => _runner.Input;

    /// <summary>Moves made so far, by kind.</summary>
    public Dictionary<MonkeyMove, int> Made { get; } = new();

    public int Events { get; private set; }

    /// <summary>Makes <paramref name="events"/> moves; <paramref name="after"/> runs after each (checks, watches); it returns false to stop.</summary>
    public void Run(int events, Func<bool>? after = null)
    {
        for (int i = 0; i < events; i++)
        {
            Next();
            if (after is not null && !after()) return;
        }
    }

    /// <summary>Picks one move and makes it.</summary>
    public MonkeyMove Next()
    {
        int roll = _random.Next(_total);
        var move = _moves[^1].move;
        foreach (var (m, w) in _moves)
        {
            if (roll < w)
            {
                move = m;
                break;
            }
            roll -= w;
        }
        Make(move);
        return move;
    }

    public void Make(MonkeyMove move)
    {
        Events++;
        Made[move] = Made.GetValueOrDefault(move) + 1;
        switch (move)
        {
            case MonkeyMove.TapAnywhere: Tap(AnyPoint()); break;
            case MonkeyMove.TapCollider: Tap(ColliderPoint() ?? AnyPoint()); break;
            case MonkeyMove.TapButton: Tap(ButtonPoint(ActiveButtons()) ?? AnyPoint()); break;
            case MonkeyMove.QuickTap:
                Input.Pointer = AimedOrAny();
                Input.Press();
                Input.Release();
                _runner.Step();
                break;
            case MonkeyMove.Drag: Stroke(AimedOrAny(), AnyPoint(), _random.Next(MinDragFrames, MaxDragFrames + 1)); break;
            case MonkeyMove.Hold: Hold(); break;
            case MonkeyMove.Flick:
                var from = AimedOrAny();
                var to = from + RandomDirection() * Size.Length() * (0.2f + 0.5f * _random.NextSingle());
                Stroke(from, to, _random.Next(MinFlickFrames, MaxFlickFrames + 1));
                break;
            case MonkeyMove.TwoFingers: TwoFingers(); break;
            case MonkeyMove.Tilt: KeyTilt(); break;
            case MonkeyMove.AnalogTilt: AnalogTilt(); break;
            case MonkeyMove.Escape:
                Input.KeyDown(KeyCode.Escape);
                _runner.Step();
                Input.KeyUp(KeyCode.Escape);
                _runner.Step();
                break;
            case MonkeyMove.ToggleSound: Toggle(sound: true); break;
            case MonkeyMove.ToggleVibration: Toggle(sound: false); break;
            case MonkeyMove.HomeButton:
                if (PlayViewButton(v => v.btn_Home) is { } home) Tap(home);
                else _runner.Step();
                break;
            case MonkeyMove.DialogButton: Tap(ButtonPoint(DialogButtons()) ?? AnyPoint()); break;
            case MonkeyMove.CloseAd: CloseAd(); break;
            default: _runner.Step(1 + _random.Next(MaxWaitFrames)); break;
        }
    }

    // ------------------------------------------------------------ moves

    void Tap(Vector2 at)
    {
        Input.Pointer = at;
        Input.Press();
        _runner.Step(1 + _random.Next(4));
        Input.Release();
        _runner.Step();
    }

    void Stroke(Vector2 from, Vector2 to, int frames)
    {
        Input.Pointer = from;
        Input.Press();
        _runner.Step();
        for (int i = 1; i <= frames; i++)
        {
            Input.Pointer = Vector2.Lerp(from, to, i / (float)frames);
            _runner.Step();
        }
        Input.Release();
        _runner.Step();
    }

    void Hold()
    {
        var at = AimedOrAny();
        Input.Pointer = at;
        Input.Press();
        int frames = _random.Next(MinHoldFrames, MaxHoldFrames + 1);
        for (int i = 0; i < frames; i++)
        {
            // A resting finger trembles a little.
            if (_random.Next(8) == 0) Input.Pointer = at + RandomDirection() * 3f;
            _runner.Step();
        }
        Input.Release();
        _runner.Step();
    }

    /// <summary>Space pins a second finger where the pointer is; the first finger then drags (a pinch or a twist).</summary>
    void TwoFingers()
    {
        var pin = AimedOrAny();
        Input.Pointer = pin;
        bool middle = _random.Next(3) == 0;
        if (middle) Input.Press(2);
        else Input.KeyDown(KeyCode.Space);
        _runner.Step();
        var from = pin + RandomDirection() * Size.X * 0.2f;
        var to = pin + RandomDirection() * Size.X * 0.3f;
        Stroke(from, to, _random.Next(MinDragFrames, MaxDragFrames + 1));
        if (middle) Input.Release(2);
        else Input.KeyUp(KeyCode.Space);
        _runner.Step();
    }

    void KeyTilt()
    {
        var key = TiltKeys[_random.Next(TiltKeys.Length)];
        bool full = _random.Next(3) == 0;
        if (full) Input.KeyDown(KeyCode.LeftShift);
        Input.KeyDown(key);
        _runner.Step(_random.Next(MinTiltFrames, MaxTiltFrames + 1));
        Input.KeyUp(key);
        if (full) Input.KeyUp(KeyCode.LeftShift);
        _runner.Step();
    }

    void AnalogTilt()
    {
        int frames = _random.Next(MinTiltFrames, MaxTiltFrames + 1);
        var target = new Vector2(_random.NextSingle() * 2f - 1f, _random.NextSingle() * 2f - 1f);
        for (int i = 1; i <= frames; i++)
        {
            Input.AnalogTilt = target * (i / (float)frames);
            _runner.Step();
        }
        Input.AnalogTilt = null;
        _runner.Step();
    }

    void Toggle(bool sound)
    {
        if (PlayViewButton(v => sound ? v.btn_Sound : v.btn_Vibration) is { } button)
        {
            Tap(button);
            return;
        }
        // A toy on its own has no play view: the setting flips as its button would flip it.
        if (GameSettingMgr.Instance is { } settings)
        {
            if (sound) settings.isSoundOn = !settings.isSoundOn;
            else settings.isVibration = !settings.isVibration;
        }
        _runner.Step();
    }

    void CloseAd()
    {
        var network = SimulatedAdNetwork.Of(Engine);
        if (network.Showing is { } ad) network.Close(ad);
        _runner.Step();
    }

    // ------------------------------------------------------------ aiming

    Vector2 Size => new(Engine.Screen.width, Engine.Screen.height);

    Vector2 AnyPoint() => new(_random.NextSingle() * Size.X, _random.NextSingle() * Size.Y);

    Vector2 RandomDirection()
    {
        float a = _random.NextSingle() * MathF.Tau;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    Vector2 AimedOrAny() => _random.Next(3) switch
    {
        0 => ColliderPoint() ?? AnyPoint(),
        1 => AnyPoint(),
        _ => _random.Next(2) == 0 ? ColliderPoint() ?? AnyPoint() : ButtonPoint(ActiveButtons()) ?? AnyPoint(),
    };

    bool OnScreen(Vector2 p) => p.X >= 0f && p.Y >= 0f && p.X < Size.X && p.Y < Size.Y;

    /// <summary>A point on an active collider in view (its origin, or nearby within its bounds).</summary>
    Vector2? ColliderPoint()
    {
        var camera = Camera.main;
        if (camera is null) return null;
        var points = new List<Vector2>();
        foreach (var c in Engine.FindObjectsOfType<Collider>())
        {
            if (!c.gameObject.activeInHierarchy) continue;
            var p = camera.WorldToScreenPoint(c.transform.position);
            if (p.Z <= 0f) continue;
            var s = new Vector2(p.X, p.Y);
            if (OnScreen(s)) points.Add(s);
        }
        if (points.Count == 0) return null;
        return points[_random.Next(points.Count)] + RandomDirection() * (_random.NextSingle() * 12f);
    }

    List<Selectable> ActiveButtons() =>
        Engine.FindObjectsOfType<Selectable>().Where(b => b.gameObject.activeInHierarchy && b.IsInteractable()).ToList();

    List<Selectable> DialogButtons() =>
        ActiveButtons().Where(b => b.GetComponentInParent<DialogManager>() is not null || b.GetComponentInParent<BaseDialog>() is not null).ToList();

    Vector2? ButtonPoint(List<Selectable> buttons)
    {
        while (buttons.Count > 0)
        {
            int i = _random.Next(buttons.Count);
            if (buttons[i].transform is RectTransform rect)
            {
                var r = rect.GetWorldRect();
                var p = new Vector2(r.x + r.width * (0.5f + (_random.NextSingle() - 0.5f) * AimSpread), r.y + r.height * (0.5f + (_random.NextSingle() - 0.5f) * AimSpread));
                if (OnScreen(p)) return p;
            }
            buttons.RemoveAt(i);
        }
        return null;
    }

    Vector2? PlayViewButton(Func<PlayView, Button?> pick)
    {
        var view = Engine.FindObjectOfType<PlayView>();
        if (view is null || pick(view) is not { } button || !button.gameObject.activeInHierarchy) return null;
        return ButtonPoint([button]);
    }
}
