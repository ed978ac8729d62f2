/*
 * Turns the command line into a DesktopOptions record or one error sentence. The static option
 * fields hold the names, help texts and value checks, and Command gathers them for both parsing
 * and the help text. Parse first looks for flags written with a value, then runs the library's
 * parser, picks the earliest problem, checks which options exclude or need one another, and only
 * then fills the record. Bad input comes back as a ParsedCommandLine with Error set, so a caller
 * has to check Ok before using Options.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;

namespace Zentopo.Desktop;

/// <summary>
/// Reads the desktop host's command line with System.CommandLine: "--name value" or "--name=value";
/// when an option is given twice the later value counts. A problem is reported as one sentence that
/// names the option or the argument at fault.
/// </summary>
public static class OptionParser
{
    /// <summary>
    /// Both limits are inclusive. ParseSize checks against them and the --window error text quotes
    /// them, so a change here reaches both.
    /// </summary>
    public const int MinWindowSide = 64;
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// A named delegate because Func cannot have an out parameter. On false the out value is
    /// ignored, so a reader may leave a rejected number in it.
    /// </summary>
    delegate bool TryRead<T>(string text, out T value);

    readonly record struct WindowSize(int Width, int Height);

    /// <summary>
    /// Static fields are initialised from top to bottom: Command collects these option objects and
    /// Usage then reads Command. An option declared below Command would still be null when Command
    /// is built.
    /// </summary>
    static readonly Option<bool> HelpOption = Flag("--help", "show this help and exit", "-h");
    static readonly Option<bool> VersionOption = Flag("--version", "show the version and exit");
    static readonly Option<bool> ListScenesOption = Flag("--list-scenes", "print the scenes (build index, name, title; tab-separated) and exit");

    static readonly Option<string?> SceneOption = Text("--scene", "NAME|INDEX",
        "open this scene at once, without the splash: home, or a toy under its\nplay view (a name or build index that --list-scenes prints)",
        "a scene name or build index");

    static readonly Option<string?> ScreenshotOption = Text("--screenshot", "FILE", "save the window to FILE (PNG) after the last frame and exit", "a file name");

    /// <summary>
    /// A comparison with null is false, so text that is no number fails the same test as 0. "-1"
    /// fails too, because NumberStyles.None admits digits only.
    /// </summary>
    static readonly Option<int?> FramesOption = Valued<int?>("--frames", "N",
        $"draw N frames, then exit (default {DesktopOptions.DefaultScreenshotFrames} with --screenshot)",
        "a whole number of at least 1",
        (string text, out int? value) => (value = ParseWhole(text, NumberStyles.None)) >= 1);

    /// <summary>
    /// A negative seed such as "-5" gets through: Valued turns away only values that start with two
    /// dashes.
    /// </summary>
    static readonly Option<int?> SeedOption = Valued<int?>("--seed", "N", "seed of the game's random source", "a whole number",
        (string text, out int? value) => (value = ParseWhole(text, NumberStyles.AllowLeadingSign)) is not null);

    static readonly Option<string?> DataDirOption = Text("--data-dir", "DIR",
        "keep settings and the log in DIR\n(default $XDG_DATA_HOME/zentopo or ~/.local/share/zentopo)", "a folder");

    static readonly Option<string?> ConfigOption = Text("--config", "FILE",
        "read the configuration from FILE (created with the defaults\nwhen missing; default $XDG_CONFIG_HOME/zentopo/zentopo.json)", "a file name");

    static readonly Option<string?> RecordOption = Text("--record", "FILE",
        "record the session's input to FILE, to be played again with --replay\n(the session runs without the network)", "a file name");

    static readonly Option<string?> ReplayOption = Text("--replay", "FILE",
        "play a session recorded with --record (its seed and scene), then\nprint the state hash and exit; settings, log and analytics stay in\nthe data folder's replay/ folder", "a file name");

    static readonly Option<bool> HeadlessOption = Flag("--headless", "with --replay: replay without a window");

    static readonly Option<bool> NoAudioOption = Flag("--no-audio", "run without opening the audio device");

    static readonly Option<WindowSize?> WindowOption = Valued<WindowSize?>("--window", "WxH",
        $"initial window size (default {DesktopOptions.DefaultWindowWidth}x{DesktopOptions.DefaultWindowHeight})",
        $"a size like {DesktopOptions.DefaultWindowWidth}x{DesktopOptions.DefaultWindowHeight}, each side {MinWindowSide} to {MaxWindowSide}",
        (string text, out WindowSize? value) => (value = ParseSize(text)) is not null);

    /// <summary>
    /// 0 is a real choice here (off), distinct from null, which means the option was not given and
    /// leaves the settings panel's choice in force.
    /// </summary>
    static readonly Option<int?> AntiAliasingOption = Valued<int?>("--anti-aliasing", "N",
        "smooth edges with N samples a pixel for this run: 0 (off), 2 or 4 (default: the settings panel's choice)", "0, 2 or 4",
        (string text, out int? value) => (value = ParseWhole(text, NumberStyles.None)) is 0 or 2 or 4);

    /// <summary>The command line's options, in the order the help lists them.</summary>
    internal static readonly Command Command = new("zentopo")
    {
        HelpOption, VersionOption, ListScenesOption, SceneOption, ScreenshotOption, FramesOption, SeedOption,
        DataDirOption, ConfigOption, RecordOption, ReplayOption, HeadlessOption, NoAudioOption, WindowOption, AntiAliasingOption,
    };

    // Arguments are taken as they stand: no "@file" response files, no bundled short options.
    static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null, EnablePosixBundling = false };

    const string Controls = """
        Controls: left mouse or Space = touch at the pointer, middle mouse or holding Ctrl = second
        finger, right drag or arrow keys/WASD = tilt (Shift for a full tilt), Esc/Backspace = back,
        F11 or Alt+Enter = full screen, Ctrl+Q or the close button = quit. Menus: arrows or Tab move
        the focus, Enter or Space presses. Gamepad: pad and A in menus, A = touch and right stick =
        pointer in a toy, left stick = tilt, B = back.
        """;

    /// <summary>The help text: every option of <see cref="Command"/> with its description, then the controls.</summary>
    public static string Usage { get; } = BuildUsage();

    /// <summary>
    /// Errors win over --help and --version: "--help --frames x" is reported as a bad --frames
    /// value, because the flags are read only after the checks have passed.
    /// </summary>
    public static ParsedCommandLine Parse(IReadOnlyList<string> args)
    {
        if (FlagGivenAValue(args) is { } flag) return Fail($"{flag} takes no value");
        var parse = Command.Parse(args, Configuration);
        if (FirstError(parse) is { } error) return Fail(error);

        string? screenshot = parse.GetValue(ScreenshotOption);
        var window = parse.GetValue(WindowOption);
        string? record = parse.GetValue(RecordOption), replay = parse.GetValue(ReplayOption);
        bool headless = parse.GetValue(HeadlessOption);
        // DesktopHost keeps a single session variable, so a recording would take the place of the
        // replay.
        if (record is not null && replay is not null) return Fail("--record and --replay cannot be used together");
        // GetResult asks whether the option was given at all. DesktopHost reads scene and seed
        // from the recording's header, so these two options would compete with it.
        if (replay is not null && parse.GetResult(SceneOption) is not null) return Fail("--replay opens the scene of its recording: leave out --scene");
        if (replay is not null && parse.GetResult(SeedOption) is not null) return Fail("--replay uses the seed of its recording: leave out --seed");
        // The headless run has no input source of its own and takes its frames from the recorded
        // session, so it cannot start without one.
        if (headless && replay is null) return Fail("--headless needs --replay");
        if (headless && screenshot is not null) return Fail("--headless draws nothing: leave out --screenshot");
        // Unset options become defaults here: --screenshot alone gives 60 frames, neither option
        // gives 0 (play until quit). WindowGiven is true even for "--window 540x960", which equals
        // the default size; it lets the host prefer that size over the recording's.
        return new ParsedCommandLine(new DesktopOptions
        {
            Help = parse.GetValue(HelpOption),
            Version = parse.GetValue(VersionOption),
            ListScenes = parse.GetValue(ListScenesOption),
            Scene = parse.GetValue(SceneOption),
            ScreenshotPath = screenshot,
            Frames = parse.GetValue(FramesOption) ?? (screenshot is null ? 0 : DesktopOptions.DefaultScreenshotFrames),
            Seed = parse.GetValue(SeedOption),
            DataDir = parse.GetValue(DataDirOption),
            ConfigPath = parse.GetValue(ConfigOption),
            RecordPath = record,
            ReplayPath = replay,
            Headless = headless,
            NoAudio = parse.GetValue(NoAudioOption),
            WindowGiven = window is not null,
            WindowWidth = window?.Width ?? DesktopOptions.DefaultWindowWidth,
            WindowHeight = window?.Height ?? DesktopOptions.DefaultWindowHeight,
            AntiAliasing = parse.GetValue(AntiAliasingOption),
        }, null);
    }

    static ParsedCommandLine Fail(string error) => new(new DesktopOptions(), error);

    /// <summary>
    /// Zero arity means a flag never consumes the next argument, so in "--headless yes" the "yes"
    /// is left over as a stray argument. FlagGivenAValue also recognises flags by this arity.
    /// </summary>
    static Option<bool> Flag(string name, string description, params string[] aliases) =>
        new(name, aliases) { Arity = ArgumentArity.Zero, Description = description };

    /// <summary>
    /// Empty or blank text is refused. The needs phrase completes the sentence "--scene needs a
    /// scene name or build index".
    /// </summary>
    static Option<string?> Text(string name, string helpName, string description, string needs) =>
        Valued<string?>(name, helpName, description, needs, (string text, out string? value) => !string.IsNullOrWhiteSpace(value = text));

    /// <summary>
    /// An option with one value an occurrence. Every occurrence is checked (one without its value,
    /// at the end or followed by another option, fails); the last one counts.
    /// </summary>
    static Option<T> Valued<T>(string name, string helpName, string description, string needs, TryRead<T> read)
    {
        // The wide arity keeps the library from objecting to a missing or repeated value, so that
        // CustomParser decides and words the error.
        var option = new Option<T>(name)
        {
            HelpName = helpName,
            Description = description,
            Arity = ArgumentArity.ZeroOrMore,
            AllowMultipleArgumentsPerToken = false,
        };
        // Text options fail only on a missing or blank value, so quoting what was given would add
        // nothing; other types show it, as in "--frames needs a whole number of at least 1 (got
        // 'abc')".
        bool quoted = typeof(T) != typeof(string);
        string Problem(string? got) => quoted ? $"{name} needs {needs} (got '{got}')" : $"{name} needs {needs}";
        option.CustomParser = result =>
        {
            T value = default!;
            // Fewer values than occurrences of the name means one lacks its value: "--frames 3
            // --frames" has two names but one value.
            if (result.Parent is OptionResult occurrences && result.Tokens.Count < occurrences.IdentifierTokenCount)
            {
                result.AddError(Problem(null));
                return default!;
            }
            // Each pass overwrites value, so "--frames 3 --frames 5" yields 5, while "--frames x
            // --frames 5" stops at the x.
            foreach (var token in result.Tokens)
            {
                // As before: a following "--word" is the next option, not this one's value.
                string? text = token.Value.StartsWith("--", StringComparison.Ordinal) ? null : token.Value;
                if (text is null || !read(text, out value))
                {
                    result.AddError(Problem(text));
                    return default!;
                }
            }
            return value;
        };
        return option;
    }

    /// <summary>"--help=yes" and the like: the parser would otherwise report "yes" as a stray argument.</summary>
    static string? FlagGivenAValue(IReadOnlyList<string> args)
    {
        foreach (string arg in args)
        {
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            // An index of -1 means there is no '=', and 2 means nothing stands between the dashes
            // and the '='.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || eq <= 2) continue;
            string name = arg[..eq];
            if (Command.Options.Any(o => o.Arity.MaximumNumberOfValues == 0 && Names(o).Contains(name))) return name;
        }
        return null;
    }

    /// <summary>The first problem in the order of the command line: a bad option value, or an argument no option takes.</summary>
    static string? FirstError(ParseResult parse)
    {
        if (parse.Errors.Count == 0) return null;
        // Compared by identity, not by content: in "--scene home home" the second "home" must not
        // pass for the value the option took.
        var taken = new HashSet<Token>(ReferenceEqualityComparer.Instance);
        foreach (var option in Command.Options)
            if (parse.GetResult(option) is { } result) taken.UnionWith(result.Tokens);
        // Walking the tokens, not the error list, gives command line order: "--wat --frames x"
        // reports the unknown option '--wat', and "--frames x --wat" reports the --frames value.
        foreach (var token in parse.Tokens)
        {
            if (token.Type == TokenType.Option)
            {
                var option = Command.Options.FirstOrDefault(o => Names(o).Contains(token.Value));
                var error = parse.Errors.FirstOrDefault(e => option is not null && OwnerOf(e.SymbolResult) == option);
                if (error is not null) return error.Message;
            }
            else if (token.Type is TokenType.Argument or TokenType.DoubleDash && !taken.Contains(token))
            {
                return token.Value.StartsWith('-') ? $"unknown option '{token.Value}'" : $"unexpected argument '{token.Value}'";
            }
        }
        // Reached when no single token accounts for the error; the library's own wording is used
        // then.
        return parse.Errors[0].Message;
    }

    /// <summary>
    /// An error added in CustomParser belongs to the argument result, whose parent is the option,
    /// so both levels are matched.
    /// </summary>
    static Option? OwnerOf(SymbolResult? result) => result switch
    {
        OptionResult o => o.Option,
        ArgumentResult { Parent: OptionResult o } => o.Option,
        _ => null,
    };

    static IEnumerable<string> Names(Option option) => option.Aliases.Prepend(option.Name);

    /// <summary>
    /// Null covers malformed text and numbers outside the int range alike. The invariant culture
    /// keeps the outcome independent of the user's locale.
    /// </summary>
    static int? ParseWhole(string text, NumberStyles styles) =>
        int.TryParse(text, styles, CultureInfo.InvariantCulture, out int n) ? n : null;

    /// <summary>
    /// "540x960" gives 540 by 960. "540x", "540x960x2" and "63x960" give null: an empty side, three
    /// parts, and a side below the minimum.
    /// </summary>
    static WindowSize? ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return null;
        return ParseWhole(parts[0], NumberStyles.None) is int w && ParseWhole(parts[1], NumberStyles.None) is int h
            && w is >= MinWindowSide and <= MaxWindowSide && h is >= MinWindowSide and <= MaxWindowSide
            ? new WindowSize(w, h)
            : null;
    }

    static string BuildUsage()
    {
        var rows = Command.Options
            .Select(o => (label: string.Join(", ", Names(o)) + (o.HelpName is null ? "" : " " + o.HelpName), lines: (o.Description ?? "").Split('\n')))
            .ToList();
        // The longest label, "--scene NAME|INDEX", has 18 characters, so column is 20. With the
        // two leading spaces descriptions start after 22 characters, which is why continuation
        // lines are indented by column + 2.
        int column = rows.Max(r => r.label.Length) + 2;
        var text = new StringBuilder("Usage: zentopo [options]\n\n");
        foreach (var (label, lines) in rows)
        {
            text.Append("  ").Append(label.PadRight(column)).Append(lines[0]).Append('\n');
            foreach (string more in lines.Skip(1)) text.Append(' ', column + 2).Append(more).Append('\n');
        }
        return text.Append('\n').Append(Controls).ToString();
    }
}
