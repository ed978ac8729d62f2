using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;

namespace Zentopo.Platform.Raylib;

/// <summary>One mouse button or key event as the windowing library delivered it.</summary>
/// <param name="Code">Mouse button (0 left, 1 right, 2 middle) or raylib key code.</param>
/// <param name="Pressed">Press (true) or release (false).</param>
/// <param name="Mods">Modifier keys held when it happened (<see cref="GlfwEvents"/>' Mod constants).</param>
public readonly record struct DeviceEvent(int Code, bool Pressed, int Mods);

/// <summary>
/// Every mouse button and key event of the window, in order, with the modifier keys held at that
/// moment. raylib keeps only the state each event leaves behind and reads it once a frame, so a
/// press and release inside one frame (a trackpad tap, a synthetic click, a quick Ctrl+Q) leaves
/// nothing to see. The windowing library inside raylib hands each event to a callback first: its
/// functions are not exported, so they are found in the library's symbol table, and our callbacks
/// go in front of raylib's, note the event and pass it on unchanged.
/// When that is not possible (another platform, a stripped library) <see cref="Install"/> says why
/// and input falls back to raylib's once-a-frame state.
/// </summary>
internal static unsafe class GlfwEvents
{
    public const int ModShift = 0x1, ModControl = 0x2, ModAlt = 0x4, ModSuper = 0x8;

    const int ActionRelease = 0, ActionPress = 1;

    /// <summary>Events kept between two reads at most (a stalled frame drops the oldest beyond it).</summary>
    public const int Capacity = 256;

    static readonly string[] Needed = ["InitWindow", "glfwGetCurrentContext", "glfwGetVersionString", "glfwSetMouseButtonCallback", "glfwSetKeyCallback"];

    static readonly List<DeviceEvent> s_buttons = new();
    static readonly List<DeviceEvent> s_keys = new();
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_nextButton;
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> s_nextKey;

    /// <summary>True once the callbacks are in place.</summary>
    public static bool Active { get; private set; }

    /// <summary>
    /// Puts the callbacks in front of raylib's; call on the window thread right after the window
    /// opened. Null when done, else why not.
    /// </summary>
    public static string? Install()
    {
        if (Active) return null;
        if (!OperatingSystem.IsLinux()) return "event capture is only built for Linux";
        try
        {
            IntPtr raylib = NativeLibrary.Load("raylib", typeof(Rl).Assembly, null);
            IntPtr initWindow = NativeLibrary.GetExport(raylib, "InitWindow");
            string? path = MappedFile(initWindow);
            if (path is null) return "the graphics library's file was not found";
            var symbols = ElfSymbols.Find(File.ReadAllBytes(path), Needed);
            foreach (var name in Needed)
                if (!symbols.ContainsKey(name)) return $"'{name}' is not in the graphics library's symbol table";
            long loadBase = (long)initWindow - (long)symbols["InitWindow"];
            IntPtr At(string name) => (IntPtr)(loadBase + (long)symbols[name]);

            var version = Marshal.PtrToStringUTF8(((delegate* unmanaged[Cdecl]<IntPtr>)At("glfwGetVersionString"))());
            if (version is null || !version.StartsWith("3.", StringComparison.Ordinal)) return $"unexpected windowing library version '{version}'";
            IntPtr window = ((delegate* unmanaged[Cdecl]<IntPtr>)At("glfwGetCurrentContext"))();
            if (window == IntPtr.Zero) return "no current window";

            var setButton = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)At("glfwSetMouseButtonCallback");
            var setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)At("glfwSetKeyCallback");
            s_nextButton = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setButton(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            s_nextKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)setKey(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
            Active = true;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            return e.Message;
        }
    }

    /// <summary>Moves the button events since the last call into <paramref name="into"/>.</summary>
    public static void TakeButtons(List<DeviceEvent> into)
    {
        into.AddRange(s_buttons);
        s_buttons.Clear();
    }

    /// <summary>Moves the key events since the last call into <paramref name="into"/>.</summary>
    public static void TakeKeys(List<DeviceEvent> into)
    {
        into.AddRange(s_keys);
        s_keys.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (action is ActionPress or ActionRelease) Add(s_buttons, new DeviceEvent(button, action == ActionPress, mods));
        if (s_nextButton != null) s_nextButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        // Auto-repeat (action 2) is not a new press.
        if (action is ActionPress or ActionRelease) Add(s_keys, new DeviceEvent(key, action == ActionPress, mods));
        if (s_nextKey != null) s_nextKey(window, key, scancode, action, mods);
    }

    static void Add(List<DeviceEvent> list, DeviceEvent e)
    {
        if (list.Count >= Capacity) list.RemoveAt(0);
        list.Add(e);
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process.</summary>
    static string? MappedFile(IntPtr address)
    {
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong start)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong end)) continue;
            if (at < start || at >= end) continue;
            int slash = line.IndexOf('/');
            return slash >= 0 ? line[slash..] : null;
        }
        return null;
    }
}
