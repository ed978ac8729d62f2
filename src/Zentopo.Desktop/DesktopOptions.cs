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

    /// <summary>Record the session's input into this file.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Play the session recorded in this file.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Replay without a window.</summary>
    public bool Headless { get; init; }

    /// <summary>The window size was given on the command line.</summary>
    public bool WindowGiven { get; init; }
    public int WindowWidth { get; init; } = DefaultWindowWidth;
    public int WindowHeight { get; init; } = DefaultWindowHeight;

    /// <summary>
    /// Multisample anti-aliasing of the frame for this run: 0 (off), 2 or 4 samples a pixel; null
    /// uses the settings panel's choice (off at first: on a software renderer 2 or 4 samples add
    /// several milliseconds a frame).
    /// </summary>
    public int? AntiAliasing { get; init; }

    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;

    /// <summary>Frames drawn before a screenshot when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = 60;
}

/// <summary>The reading of a command line: options, or one error sentence.</summary>
public sealed record ParsedCommandLine(DesktopOptions Options, string? Error)
{
    public bool Ok => Error is null;
}
