using System.Runtime.InteropServices;

namespace Zentopo.Platform.Raylib;

/// <summary>Tries to reach an X display the way the window will, without opening a window.</summary>
internal static unsafe class X11Probe
{
    /// <summary>Null when the display answers, else why not.</summary>
    public static string? Connect(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return "the X11 client library (libX11.so.6) is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return "the X11 client library is unusable";
            var xOpen = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)open;
            var xClose = (delegate* unmanaged[Cdecl]<IntPtr, int>)close;
            var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
            IntPtr handle;
            fixed (byte* p = name) handle = xOpen(p);
            if (handle == IntPtr.Zero) return $"cannot connect to the X display '{display}'";
            xClose(handle);
            return null;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
