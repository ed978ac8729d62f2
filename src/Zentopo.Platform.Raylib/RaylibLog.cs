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
    static Action<LogLevel, string>? _sink;

    /// <summary>The last warning or error raylib reported (for a failure message).</summary>
    public static string? LastProblem { get; private set; }

    public static void Install(Action<LogLevel, string> sink)
    {
        _sink = sink;
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetTraceLogCallback(&OnMessage);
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
        LastProblem = message;
        try
        {
            _sink?.Invoke(lvl == TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Error, "raylib: " + message);
        }
        catch (Exception)
        {
            // Never let a log sink throw back into native code.
        }
        if (lvl == TraceLogLevel.Fatal)
        {
            Console.Error.WriteLine("zentopo: graphics failure: " + message);
            Console.Error.Flush();
            Environment.Exit(4);
        }
    }
}
