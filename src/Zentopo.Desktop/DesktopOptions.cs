using System.Globalization;

namespace Zentopo.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    public bool Help { get; init; }
    public bool Version { get; init; }
    public bool ListScenes { get; init; }
    public string? Scene { get; init; }
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to draw before quitting (0 = play until quit).</summary>
    public int Frames { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }

    /// <summary>The configuration file to use instead of zentopo.json in the config folder.</summary>
    public string? ConfigPath { get; init; }
    public bool NoAudio { get; init; }
    public int WindowWidth { get; init; } = DefaultWindowWidth;
    public int WindowHeight { get; init; } = DefaultWindowHeight;

    /// <summary>Multisample anti-aliasing of the frame: 0 (off), 2 or 4 samples a pixel.</summary>
    public int AntiAliasing { get; init; } = DefaultAntiAliasing;

    // Off: on a software renderer 2 or 4 samples add several milliseconds a frame.
    public const int DefaultAntiAliasing = 0;

    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;

    /// <summary>Frames drawn before a screenshot when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = 60;
}

/// <summary>The parse of a command line: options, or one error sentence.</summary>
public sealed record ParseResult(DesktopOptions Options, string? Error)
{
    public bool Ok => Error is null;
}

/// <summary>Parses the desktop host's command line ("--name value" or "--name=value").</summary>
public static class OptionParser
{
    public const string Usage = """
        Usage: zentopo [options]

          --help                 show this help and exit
          --version              show the version and exit
          --list-scenes          print the scenes (build index, name, title; tab-separated) and exit
          --scene NAME|INDEX     start in this scene instead of the first one
          --screenshot FILE      save the window to FILE (PNG) after the last frame and exit
          --frames N             draw N frames, then exit (default 60 with --screenshot)
          --seed N               seed of the game's random source
          --data-dir DIR         keep settings and the log in DIR
                                 (default $XDG_DATA_HOME/zentopo or ~/.local/share/zentopo)
          --config FILE          read the configuration from FILE (created with the defaults
                                 when missing; default $XDG_CONFIG_HOME/zentopo/zentopo.json)
          --no-audio             run without opening the audio device
          --window WxH           initial window size (default 540x960)
          --anti-aliasing N      smooth edges with N samples a pixel: 0 (off, the default), 2 or 4

        Controls: left mouse = touch, middle mouse or Space = second finger, right drag or
        arrow keys/WASD = tilt (Shift for a full tilt), Esc/Backspace = back, F11 or Alt+Enter =
        full screen, Ctrl+Q or the close button = quit.
        """;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        bool framesGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            string? Value()
            {
                if (inline is not null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            ParseResult Fail(string error) => new(o, error);

            if (inline is not null && name is "--help" or "-h" or "--version" or "--list-scenes" or "--no-audio")
                return Fail($"{name} takes no value");

            switch (name)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--version":
                    o = o with { Version = true };
                    break;
                case "--list-scenes":
                    o = o with { ListScenes = true };
                    break;
                case "--no-audio":
                    o = o with { NoAudio = true };
                    break;
                case "--scene":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return Fail("--scene needs a scene name or build index");
                        o = o with { Scene = v };
                        break;
                    }
                case "--screenshot":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return Fail("--screenshot needs a file name");
                        o = o with { ScreenshotPath = v };
                        break;
                    }
                case "--data-dir":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return Fail("--data-dir needs a folder");
                        o = o with { DataDir = v };
                        break;
                    }
                case "--config":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return Fail("--config needs a file name");
                        o = o with { ConfigPath = v };
                        break;
                    }
                case "--frames":
                    {
                        var v = Value();
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                            return Fail($"--frames needs a whole number of at least 1 (got '{v}')");
                        o = o with { Frames = n };
                        framesGiven = true;
                        break;
                    }
                case "--seed":
                    {
                        var v = Value();
                        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                            return Fail($"--seed needs a whole number (got '{v}')");
                        o = o with { Seed = n };
                        break;
                    }
                case "--window":
                    {
                        var v = Value();
                        if (!TryParseSize(v, out int w, out int h))
                            return Fail($"--window needs a size like 540x960, each side 64 to 16384 (got '{v}')");
                        o = o with { WindowWidth = w, WindowHeight = h };
                        break;
                    }
                case "--anti-aliasing":
                    {
                        var v = Value();
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n is not (0 or 2 or 4))
                            return Fail($"--anti-aliasing needs 0, 2 or 4 (got '{v}')");
                        o = o with { AntiAliasing = n };
                        break;
                    }
                default:
                    return Fail(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            }
        }
        if (o.ScreenshotPath is not null && !framesGiven) o = o with { Frames = DesktopOptions.DefaultScreenshotFrames };
        return new ParseResult(o, null);
    }

    static bool TryParseSize(string? text, out int w, out int h)
    {
        w = h = 0;
        if (text is null) return false;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384;
    }
}
