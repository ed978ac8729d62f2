using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Zentopo.Engine;

/// <summary>
/// One frame of recorded input: the frame's number and time, the size of the drawing surface and
/// what the device reported (the raw <see cref="InputFrame"/>, before the engine turns it into the
/// snapshot). Only what differs from a quiet frame is kept.
/// </summary>
public sealed class RecordedFrame
{
    static readonly KeyCode[] NoKeys = [];
    static readonly (KeyCode key, int count)[] NoKeyEdges = [];

    public int Frame { get; init; }

    /// <summary>The frame time the engine used (unscaled seconds).</summary>
    public float DeltaTime { get; init; }

    public int ScreenWidth { get; init; }
    public int ScreenHeight { get; init; }
    public Vector2 Pointer { get; init; }
    public bool PointerAway { get; init; }

    /// <summary>Buttons held at the end of the frame, one bit a button.</summary>
    public int ButtonsHeld { get; init; }

    public int[] ButtonPresses { get; init; } = new int[InputFrame.ButtonCount];
    public int[] ButtonReleases { get; init; } = new int[InputFrame.ButtonCount];
    public KeyCode[] KeysHeld { get; init; } = NoKeys;
    public (KeyCode key, int count)[] KeyPresses { get; init; } = NoKeyEdges;
    public (KeyCode key, int count)[] KeyReleases { get; init; } = NoKeyEdges;
    public Vector2 Scroll { get; init; }
    public Vector2? Tilt { get; init; }
    public bool Close { get; init; }

    /// <summary>Takes what <paramref name="input"/> holds after the source filled it.</summary>
    public static RecordedFrame Capture(int frame, float deltaTime, int screenWidth, int screenHeight, InputFrame input)
    {
        int held = 0;
        for (int b = 0; b < InputFrame.ButtonCount; b++)
            if (input.buttonHeld[b]) held |= 1 << b;
        List<KeyCode>? keys = null;
        List<(KeyCode, int)>? presses = null, releases = null;
        for (int k = 1; k < (int)KeyCode.Count; k++)
        {
            if (input.keyHeld[k]) (keys ??= new()).Add((KeyCode)k);
            if (input.keyPresses[k] > 0) (presses ??= new()).Add(((KeyCode)k, input.keyPresses[k]));
            if (input.keyReleases[k] > 0) (releases ??= new()).Add(((KeyCode)k, input.keyReleases[k]));
        }
        return new RecordedFrame
        {
            Frame = frame,
            DeltaTime = deltaTime,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            Pointer = input.mousePosition,
            PointerAway = !input.mousePresent,
            ButtonsHeld = held,
            ButtonPresses = (int[])input.buttonPresses.Clone(),
            ButtonReleases = (int[])input.buttonReleases.Clone(),
            KeysHeld = keys?.ToArray() ?? NoKeys,
            KeyPresses = presses?.ToArray() ?? NoKeyEdges,
            KeyReleases = releases?.ToArray() ?? NoKeyEdges,
            Scroll = input.scrollDelta,
            Tilt = input.analogTilt,
            Close = input.closeRequested,
        };
    }

    /// <summary>Writes this frame into <paramref name="input"/> as the source would have (edges were cleared by the engine).</summary>
    public void ApplyTo(InputFrame input)
    {
        input.mousePosition = Pointer;
        input.mousePresent = !PointerAway;
        for (int b = 0; b < InputFrame.ButtonCount; b++)
        {
            input.buttonHeld[b] = (ButtonsHeld & (1 << b)) != 0;
            input.buttonPresses[b] = ButtonPresses[b];
            input.buttonReleases[b] = ButtonReleases[b];
        }
        Array.Clear(input.keyHeld);
        foreach (var k in KeysHeld) input.keyHeld[(int)k] = true;
        foreach (var (k, n) in KeyPresses) input.keyPresses[(int)k] = n;
        foreach (var (k, n) in KeyReleases) input.keyReleases[(int)k] = n;
        input.scrollDelta = Scroll;
        input.analogTilt = Tilt;
        input.closeRequested = Close;
    }
}

/// <summary>The start of a recorded session: what a replay needs to begin where the recording began.</summary>
public sealed record InputRecordingHeader
{
    public int Seed { get; init; }

    /// <summary>The scene the session was opened with, or null for the usual start.</summary>
    public string? Scene { get; init; }

    /// <summary>The calendar time at the start (the session's clocks run on from it with the engine's time).</summary>
    public DateTimeOffset WallStart { get; init; }

    /// <summary>The player's local time at the start.</summary>
    public DateTime LocalStart { get; init; }

    /// <summary>The stored settings as they were before the first frame.</summary>
    public IReadOnlyDictionary<string, string> Store { get; init; } = new Dictionary<string, string>();
}

/// <summary>A recording or replay file that cannot be used; the message names the line and the problem.</summary>
public sealed class InputRecordingException(string message) : Exception(message);

/// <summary>
/// The text form of a recorded session: a header (format, seed, scene, start times, stored
/// settings), one line per frame, and an end line with the frame count. A file without its end
/// line (the session stopped short) is still read: its frames up to the last whole line count.
/// </summary>
/// <remarks>
/// Frame line: <c>frame dt x y</c>, then only what the frame had: <c>away</c>, <c>b=HELD</c> (bit
/// mask), <c>bp=BUTTON:N,...</c>, <c>br=...</c>, <c>k=KEY,...</c>, <c>kp=KEY:N,...</c>, <c>kr=...</c>,
/// <c>s=DX,DY</c>, <c>t=X,Y</c>, <c>close</c>, and <c>screen=WxH</c> when the surface changed size.
/// </remarks>
public static class InputRecordingFormat
{
    public const string Magic = "zentopo-input 1";

    /// <summary>Largest file a replay reads.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    /// <summary>Most frames a recording may hold (a little over a day at 60 frames a second).</summary>
    public const int MaxFrames = 6_000_000;

    /// <summary>Longest line: the stored settings line may hold the whole player record.</summary>
    public const int MaxLineChars = 1024 * 1024;

    /// <summary>Longest frame time a recording may hold, in seconds.</summary>
    public const float MaxDeltaTime = 10f;

    /// <summary>Largest pointer coordinate, scroll or tilt value a recording may hold.</summary>
    public const float MaxCoordinate = 1_000_000f;

    public const int MaxEdgeCount = 1000;
    public const int MaxScreenSide = 16384;
    public const int MaxSceneNameChars = 200;
    public const int MaxStoreEntries = 10_000;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static void WriteHeader(TextWriter w, InputRecordingHeader header)
    {
        w.WriteLine(Magic);
        w.WriteLine("seed " + header.Seed.ToString(Inv));
        w.WriteLine("scene " + (header.Scene ?? "-"));
        w.WriteLine("wall " + header.WallStart.ToString("O", Inv));
        w.WriteLine("local " + header.LocalStart.ToString("O", Inv));
        var sorted = header.Store.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToDictionary(kv => kv.Key, kv => kv.Value);
        w.WriteLine("store " + JsonSerializer.Serialize(sorted));
        w.WriteLine("frames");
    }

    public static void WriteEnd(TextWriter w, int frames) => w.WriteLine("end " + frames.ToString(Inv));

    /// <summary>One frame's line; <paramref name="previous"/> decides whether the surface size is written.</summary>
    public static string FormatFrame(RecordedFrame f, RecordedFrame? previous)
    {
        var s = new StringBuilder(48);
        s.Append(f.Frame.ToString(Inv)).Append(' ').Append(F(f.DeltaTime)).Append(' ').Append(F(f.Pointer.X)).Append(' ').Append(F(f.Pointer.Y));
        if (f.PointerAway) s.Append(" away");
        if (f.ButtonsHeld != 0) s.Append(" b=").Append(f.ButtonsHeld.ToString(Inv));
        Counts(s, " bp=", f.ButtonPresses);
        Counts(s, " br=", f.ButtonReleases);
        if (f.KeysHeld.Length > 0) s.Append(" k=").AppendJoin(',', f.KeysHeld);
        KeyEdges(s, " kp=", f.KeyPresses);
        KeyEdges(s, " kr=", f.KeyReleases);
        if (f.Scroll != Vector2.Zero) s.Append(" s=").Append(F(f.Scroll.X)).Append(',').Append(F(f.Scroll.Y));
        if (f.Tilt is { } t) s.Append(" t=").Append(F(t.X)).Append(',').Append(F(t.Y));
        if (f.Close) s.Append(" close");
        if (previous is null || previous.ScreenWidth != f.ScreenWidth || previous.ScreenHeight != f.ScreenHeight)
            s.Append(" screen=").Append(f.ScreenWidth.ToString(Inv)).Append('x').Append(f.ScreenHeight.ToString(Inv));
        return s.ToString();
    }

    static string F(float v) => v.ToString("R", Inv);

    static void Counts(StringBuilder s, string tag, int[] counts)
    {
        bool any = false;
        for (int b = 0; b < counts.Length; b++)
        {
            if (counts[b] == 0) continue;
            s.Append(any ? "," : tag).Append(b.ToString(Inv)).Append(':').Append(counts[b].ToString(Inv));
            any = true;
        }
    }

    static void KeyEdges(StringBuilder s, string tag, (KeyCode key, int count)[] edges)
    {
        for (int i = 0; i < edges.Length; i++)
            s.Append(i == 0 ? tag : ",").Append(edges[i].key).Append(':').Append(edges[i].count.ToString(Inv));
    }

    /// <summary>Reads a recording file, with the limits above; a problem throws <see cref="InputRecordingException"/>.</summary>
    public static InputRecording ReadFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new InputRecordingException($"{path}: no such file");
            if (info.Length > MaxFileBytes) throw new InputRecordingException($"{path}: {info.Length} bytes, more than the {MaxFileBytes} a recording may have");
            using var reader = new StreamReader(path, new UTF8Encoding(false, true), detectEncodingFromByteOrderMarks: false);
            return Read(reader, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            throw new InputRecordingException($"{path}: cannot read it: {e.Message}");
        }
    }

    /// <summary>Reads a recording; <paramref name="name"/> starts every error message.</summary>
    public static InputRecording Read(TextReader reader, string name = "recording")
    {
        var lines = new LineReader(reader, name);
        string Expect(string key)
        {
            string? line = lines.Next() ?? throw lines.Error($"ends before its '{key}' line");
            if (line == key) return "";
            if (!line.StartsWith(key + " ", StringComparison.Ordinal)) throw lines.Error($"expected '{key} ...', found '{Clip(line)}'");
            return line[(key.Length + 1)..];
        }

        string? magic = lines.Next();
        if (magic != Magic) throw lines.Error(magic is null ? "is empty" : $"is not a recording (it does not start with '{Magic}')");
        int seed = int.TryParse(Expect("seed"), NumberStyles.AllowLeadingSign, Inv, out int sd) ? sd : throw lines.Error("the seed is not a whole number");
        string scene = Expect("scene");
        if (scene.Length is 0 or > MaxSceneNameChars || scene.Any(char.IsWhiteSpace) || scene.Any(char.IsControl))
            throw lines.Error($"the scene name must be 1 to {MaxSceneNameChars} characters without spaces");
        var wall = DateTimeOffset.TryParseExact(Expect("wall"), "O", Inv, DateTimeStyles.None, out var wv) ? wv : throw lines.Error("the start time is not a round-trip date");
        var local = DateTime.TryParseExact(Expect("local"), "O", Inv, DateTimeStyles.RoundtripKind, out var lv) ? lv : throw lines.Error("the local start time is not a round-trip date");
        Dictionary<string, string> store;
        try
        {
            store = JsonSerializer.Deserialize<Dictionary<string, string>>(Expect("store")) ?? throw lines.Error("the stored settings are null");
        }
        catch (JsonException e)
        {
            throw lines.Error("the stored settings are not a JSON object of strings: " + e.Message);
        }
        if (store.Count > MaxStoreEntries) throw lines.Error($"more than {MaxStoreEntries} stored settings");
        Expect("frames");

        var frames = new List<RecordedFrame>();
        RecordedFrame? previous = null;
        bool ended = false;
        while (lines.Next() is { } line)
        {
            if (line.StartsWith("end", StringComparison.Ordinal))
            {
                if (!int.TryParse(line.AsSpan(3).Trim(), NumberStyles.None, Inv, out int count) || count != frames.Count)
                    throw lines.Error($"the end line says '{Clip(line)}' but {frames.Count} frames came before it");
                ended = true;
                break;
            }
            if (frames.Count >= MaxFrames) throw lines.Error($"more than {MaxFrames} frames");
            RecordedFrame frame;
            try
            {
                frame = ParseFrame(line, previous, lines);
            }
            catch (InputRecordingException) when (lines.Next() is null)
            {
                // The last line of a recording that stopped short may be cut off: it is left out.
                break;
            }
            if (previous is not null && frame.Frame != previous.Frame + 1)
                throw lines.Error($"frame {frame.Frame} follows frame {previous.Frame}");
            frames.Add(frame);
            previous = frame;
        }
        if (ended && lines.Next() is not null) throw lines.Error("has lines after its end line");
        var header = new InputRecordingHeader { Seed = seed, Scene = scene == "-" ? null : scene, WallStart = wall, LocalStart = local, Store = store };
        return new InputRecording(header, frames, complete: ended);
    }

    static RecordedFrame ParseFrame(string line, RecordedFrame? previous, LineReader lines)
    {
        var parts = line.Split(' ');
        if (parts.Length < 4) throw lines.Error($"a frame line needs its number, time and pointer: '{Clip(line)}'");
        int number = int.TryParse(parts[0], NumberStyles.None, Inv, out int n) && n >= 1 ? n : throw lines.Error($"'{Clip(parts[0])}' is not a frame number");
        float dt = Float(parts[1], lines, "frame time");
        if (dt < 0f || dt > MaxDeltaTime) throw lines.Error($"frame time {dt} is outside 0 to {MaxDeltaTime} seconds");
        var pointer = new Vector2(Coordinate(parts[2], lines), Coordinate(parts[3], lines));
        bool away = false, close = false;
        int held = 0;
        var presses = new int[InputFrame.ButtonCount];
        var releases = new int[InputFrame.ButtonCount];
        KeyCode[]? keys = null;
        (KeyCode, int)[]? keyPresses = null, keyReleases = null;
        Vector2 scroll = Vector2.Zero;
        Vector2? tilt = null;
        int width = previous?.ScreenWidth ?? 0, height = previous?.ScreenHeight ?? 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 4; i < parts.Length; i++)
        {
            string part = parts[i];
            int eq = part.IndexOf('=');
            string tag = eq < 0 ? part : part[..eq];
            string value = eq < 0 ? "" : part[(eq + 1)..];
            if (!seen.Add(tag)) throw lines.Error($"'{Clip(tag)}' is given twice");
            switch (tag)
            {
                case "away": away = true; break;
                case "close": close = true; break;
                case "b":
                    held = int.TryParse(value, NumberStyles.None, Inv, out int mask) && mask < 1 << InputFrame.ButtonCount ? mask : throw lines.Error($"'{Clip(part)}' is not a mask of held buttons");
                    break;
                case "bp": ButtonCounts(value, presses, lines); break;
                case "br": ButtonCounts(value, releases, lines); break;
                case "k": keys = value.Split(',').Select(k => Key(k, lines)).Distinct().ToArray(); break;
                case "kp": keyPresses = KeyCounts(value, lines); break;
                case "kr": keyReleases = KeyCounts(value, lines); break;
                case "s": scroll = Pair(value, lines, part); break;
                case "t": tilt = Pair(value, lines, part); break;
                case "screen":
                    var wh = value.Split('x');
                    if (wh.Length != 2 || !int.TryParse(wh[0], NumberStyles.None, Inv, out width) || !int.TryParse(wh[1], NumberStyles.None, Inv, out height)
                        || width is < 1 or > MaxScreenSide || height is < 1 or > MaxScreenSide)
                        throw lines.Error($"'{Clip(part)}' is not a surface size (1 to {MaxScreenSide} a side)");
                    break;
                default: throw lines.Error($"unknown part '{Clip(part)}' in a frame line");
            }
        }
        if (width == 0) throw lines.Error("the first frame does not give the surface size");
        return new RecordedFrame
        {
            Frame = number,
            DeltaTime = dt,
            ScreenWidth = width,
            ScreenHeight = height,
            Pointer = pointer,
            PointerAway = away,
            ButtonsHeld = held,
            ButtonPresses = presses,
            ButtonReleases = releases,
            KeysHeld = keys ?? [],
            KeyPresses = keyPresses ?? [],
            KeyReleases = keyReleases ?? [],
            Scroll = scroll,
            Tilt = tilt,
            Close = close,
        };
    }

    static float Float(string text, LineReader lines, string what) =>
        float.TryParse(text, NumberStyles.Float, Inv, out float v) && float.IsFinite(v) ? v : throw lines.Error($"'{Clip(text)}' is not a {what}");

    static float Coordinate(string text, LineReader lines)
    {
        float v = Float(text, lines, "number");
        return MathF.Abs(v) <= MaxCoordinate ? v : throw lines.Error($"{v} is beyond {MaxCoordinate}");
    }

    static Vector2 Pair(string value, LineReader lines, string part)
    {
        var xy = value.Split(',');
        if (xy.Length != 2) throw lines.Error($"'{Clip(part)}' needs two numbers");
        return new Vector2(Coordinate(xy[0], lines), Coordinate(xy[1], lines));
    }

    static int Count(string text, LineReader lines) =>
        int.TryParse(text, NumberStyles.None, Inv, out int n) && n is >= 1 and <= MaxEdgeCount ? n : throw lines.Error($"'{Clip(text)}' is not a count from 1 to {MaxEdgeCount}");

    static void ButtonCounts(string value, int[] into, LineReader lines)
    {
        foreach (string item in value.Split(','))
        {
            var bn = item.Split(':');
            if (bn.Length != 2 || !int.TryParse(bn[0], NumberStyles.None, Inv, out int b) || b >= InputFrame.ButtonCount)
                throw lines.Error($"'{Clip(item)}' is not BUTTON:COUNT with a button from 0 to {InputFrame.ButtonCount - 1}");
            into[b] = Count(bn[1], lines);
        }
    }

    static (KeyCode, int)[] KeyCounts(string value, LineReader lines) =>
        value.Split(',').Select(item =>
        {
            var kn = item.Split(':');
            if (kn.Length != 2) throw lines.Error($"'{Clip(item)}' is not KEY:COUNT");
            return (Key(kn[0], lines), Count(kn[1], lines));
        }).GroupBy(e => e.Item1).Select(g => (g.Key, Math.Min(MaxEdgeCount, g.Sum(e => e.Item2)))).ToArray();

    static KeyCode Key(string text, LineReader lines) =>
        text.Length > 0 && char.IsLetter(text[0]) && Enum.TryParse(text, ignoreCase: false, out KeyCode k) && k is > KeyCode.None and < KeyCode.Count
            ? k
            : throw lines.Error($"'{Clip(text)}' is not a key name");

    static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "...";

    /// <summary>Lines with their numbers, each at most <see cref="MaxLineChars"/> long.</summary>
    sealed class LineReader(TextReader reader, string name)
    {
        readonly StringBuilder _line = new();
        int _number;

        public string? Next()
        {
            _line.Clear();
            int c;
            while ((c = reader.Read()) >= 0)
            {
                if (c == '\n') break;
                if (_line.Length >= MaxLineChars)
                {
                    _number++;
                    throw Error($"is longer than {MaxLineChars} characters");
                }
                _line.Append((char)c);
            }
            if (c < 0 && _line.Length == 0) return null;
            _number++;
            if (_line.Length > 0 && _line[^1] == '\r') _line.Length--;
            return _line.ToString();
        }

        public InputRecordingException Error(string problem) => new($"{name}, line {_number}: {problem}");
    }
}

/// <summary>A recorded session read back: its header and its frames.</summary>
public sealed class InputRecording(InputRecordingHeader header, IReadOnlyList<RecordedFrame> frames, bool complete)
{
    public InputRecordingHeader Header { get; } = header;
    public IReadOnlyList<RecordedFrame> Frames { get; } = frames;

    /// <summary>False when the file stops without its end line (the session stopped short).</summary>
    public bool Complete { get; } = complete;
}
