using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Zentopo.Engine;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Zentopo.Platform.Raylib;

/// <summary>
/// Routes raylib's own log (warnings and worse only) into the engine's log instead of stdout.
/// A fatal raylib message ends the process with one clear line on stderr, as raylib itself would.
/// </summary>
public static unsafe class RaylibLog
{
    /// <summary>raylib's lines for a window start that went wrong (it carries on regardless and crashes at the first OpenGL call).</summary>
    static readonly string[] StartFailures = ["GLFW: Failed to", "PLATFORM: Failed to"];

    /// <summary>The prefix of the windowing library's own error reports ("GLFW: Error: CODE Description: TEXT"), which say why.</summary>
    const string GlfwError = "GLFW: Error: ";

    /// <summary>
    /// Windowing library errors after which its window or context does not come: no such API,
    /// OpenGL version, pixel format or platform. raylib then reads the missing window before it
    /// reports anything itself, so these end the start at once.
    /// </summary>
    static readonly int[] FatalGlfwErrors = [0x10006, 0x10007, 0x10009, 0x1000E];

    /// <summary>The windowing library's catch-all code: fatal at start only for the context and window creation texts below.</summary>
    const int GlfwPlatformError = 0x10008;

    static readonly string[] FatalPlatformTexts = ["GLX: ", "EGL: ", "Failed to create", "Failed to open display"];

    /// <summary>raylib's warnings that our own log line already explains to the player.</summary>
    static readonly string[] Explained = ["AUDIO: Failed to initialize playback device"];

    static Action<LogLevel, string>? _sink;
    static Action<string>? _startFailed;
    static string? _lastGlfwError;

    /// <summary>The last warning or error raylib reported (for a failure message).</summary>
    public static string? LastProblem { get; private set; }

    public static void Install(Action<LogLevel, string> sink)
    {
        _sink = sink;
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>
    /// While a window starts: <paramref name="failed"/> gets why, when raylib reports that the start
    /// failed, and must not return. Null when the start is over.
    /// </summary>
    internal static void WatchStart(Action<string>? failed)
    {
        _startFailed = failed;
        _lastGlfwError = null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        string message;
        try
        {
            message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        }
        catch (Exception)
        {
            message = Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        }
        var lvl = (TraceLogLevel)level;
        if (lvl < TraceLogLevel.Warning) return;
        if (Array.Exists(Explained, x => message.StartsWith(x, StringComparison.Ordinal))) return;
        LastProblem = message;
        try
        {
            _sink?.Invoke(lvl == TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Error, "raylib: " + message);
        }
        catch (Exception)
        {
            // Never let a log sink throw back into native code.
        }
        if (_startFailed is { } failed)
        {
            bool fatalGlfw = false;
            if (message.StartsWith(GlfwError, StringComparison.Ordinal))
            {
                var (code, why) = SplitGlfwError(message[GlfwError.Length..]);
                _lastGlfwError = why;
                fatalGlfw = Array.IndexOf(FatalGlfwErrors, code) >= 0
                    || code == GlfwPlatformError && Array.Exists(FatalPlatformTexts, x => why.Contains(x, StringComparison.Ordinal));
            }
            if (fatalGlfw || lvl == TraceLogLevel.Fatal || Array.Exists(StartFailures, x => message.StartsWith(x, StringComparison.Ordinal)))
            {
                try
                {
                    failed(_lastGlfwError ?? message);
                }
                catch (Exception)
                {
                    // Never let an exception into native code; the process ends below either way.
                }
                Environment.Exit(3);
            }
        }
        if (lvl == TraceLogLevel.Fatal)
        {
            Console.Error.WriteLine("zentopo: graphics failure: " + message);
            Console.Error.Flush();
            // A plain failure: 3 means no window could start, 4 that the data folder is in use.
            Environment.Exit(1);
        }
    }

    /// <summary>"65543 Description: GLX: ..." into its code and text (code 0 when it has none).</summary>
    internal static (int code, string text) SplitGlfwError(string rest)
    {
        const string marker = " Description: ";
        int at = rest.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0) return (0, rest);
        return (int.TryParse(rest.AsSpan(0, at), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int code) ? code : 0, rest[(at + marker.Length)..]);
    }
}
