using System.Runtime.InteropServices;

namespace Zentopo.Platform.Raylib;

/// <summary>
/// Tries to reach an X display the way the window will, without opening a window, and keeps that
/// connection open until the window is up. An X server resets when its last client leaves, and a
/// connection that arrives while it resets is dropped: had the probe closed its connection at
/// once, the graphics library's own connection (made a moment later in InitWindow) could meet
/// that reset, and the library does not survive a failed start.
/// </summary>
internal static unsafe class X11Probe
{
    /// <summary>Connection attempts before the display counts as unreachable (a display that just lost its last client can drop one).</summary>
    const int Attempts = 10;

    /// <summary>Milliseconds between attempts.</summary>
    const int RetryMilliseconds = 100;

    static IntPtr s_lib;
    static IntPtr s_display;
    static string? s_heldName;

    /// <summary>True while a probe connection is held.</summary>
    public static bool Holding => s_display != IntPtr.Zero;

    /// <summary>
    /// Connects to <paramref name="display"/> and holds the connection until <see cref="Release"/>.
    /// Null when the display answers, else why not.
    /// </summary>
    public static string? Hold(string display)
    {
        if (Holding && s_heldName == display) return null;
        Release();
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return "the X11 client library (libX11.so.6) is not installed";
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open))
        {
            NativeLibrary.Free(lib);
            return "the X11 client library is unusable";
        }
        var xOpen = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)open;
        var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        IntPtr handle = IntPtr.Zero;
        for (int attempt = 0; attempt < Attempts && handle == IntPtr.Zero; attempt++)
        {
            if (attempt > 0) Thread.Sleep(RetryMilliseconds);
            fixed (byte* p = name) handle = xOpen(p);
            // Nobody listens there: no point in waiting.
            if (handle == IntPtr.Zero && !DisplaySocketExists(display)) break;
        }
        if (handle == IntPtr.Zero)
        {
            NativeLibrary.Free(lib);
            return $"cannot connect to the X display '{display}'";
        }
        s_lib = lib;
        s_display = handle;
        s_heldName = display;
        return null;
    }

    /// <summary>
    /// Drops the held connection. Only its socket is closed: no request goes to the server, so a
    /// connection the server has already dropped cannot stop the game here (the client library
    /// would end the process on an I/O error). The few bytes of its client-side state stay.
    /// </summary>
    public static void Release()
    {
        if (s_display == IntPtr.Zero) return;
        if (NativeLibrary.TryGetExport(s_lib, "XConnectionNumber", out var number))
        {
            int fd = ((delegate* unmanaged[Cdecl]<IntPtr, int>)number)(s_display);
            if (fd >= 0 && NativeLibrary.TryGetExport(NativeLibrary.GetMainProgramHandle(), "close", out var close))
                ((delegate* unmanaged[Cdecl]<int, int>)close)(fd);
        }
        s_display = IntPtr.Zero;
        s_heldName = null;
        // The library stays loaded: the graphics library uses it too.
    }

    /// <summary>Whether a local display's socket is there (remote and unusual names count as there).</summary>
    static bool DisplaySocketExists(string display)
    {
        if (!display.StartsWith(':')) return true;
        string number = display[1..].Split('.')[0];
        return !int.TryParse(number, out int n) || File.Exists($"/tmp/.X11-unix/X{n}");
    }
}
