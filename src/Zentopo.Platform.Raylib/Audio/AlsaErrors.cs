using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zentopo.Platform.Raylib;

/// <summary>
/// Keeps the ALSA library's own error printing off stderr. When raylib's sound backend looks for a
/// device on a machine without a sound card, ALSA prints a couple of dozen lines about cards and
/// configuration entries it did not find; the game says it once, in its own words ("the game runs
/// silent"). ALSA reports through one process-wide handler, which is replaced here by one that drops
/// the text. Without ALSA on the machine there is nothing to do.
/// </summary>
internal static unsafe class AlsaErrors
{
    static bool s_silenced;

    /// <summary>Call before the sound device is opened.</summary>
    public static void Silence()
    {
        if (s_silenced || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        // The library stays loaded: the sound backend opens the same one and the handler must stay valid.
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)set)((IntPtr)(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>)&Drop);
        s_silenced = true;
    }

    /// <summary>ALSA's handler type takes a printf format and its arguments; none of them is read.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Drop(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
