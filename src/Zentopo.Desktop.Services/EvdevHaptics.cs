/*
 * Plays a short rumble on connected gamepads by talking to Linux event devices through libc, with
 * a do-nothing version for other systems. PlayMedium lists the pads on each call, opens new ones
 * with TryOpen, which also uploads the effect, and starts it with Play. Open descriptors are kept
 * between calls and belong to the object until a pulse fails or Dispose closes them. The structs
 * and request numbers must match the 64-bit kernel layout byte for byte.
 */
using System.Runtime.InteropServices;
using Zentopo.Engine.Services;

namespace Zentopo.Desktop.Services;

/// <summary>Haptics that do nothing (no controller that can rumble).</summary>
public sealed class NoHaptics : IHaptics
{
    public void PlayMedium(object? owner = null)
    {
    }
}

/// <summary>
/// A medium pulse on every gamepad that offers force feedback through the Linux event interface
/// (/dev/input/by-id/*-event-joystick with FF_RUMBLE). A pad that is absent, not ours to open or
/// without rumble is skipped without a word; nothing here ever throws.
/// </summary>
public sealed class EvdevHaptics : IHaptics, IDisposable
{
    const ushort EvFf = 0x15;
    const ushort FfRumble = 0x50;
    const int ORdWr = 2, ONonBlock = 0x800, OCloExec = 0x80000;
    /// <summary>
    /// The request number carries the struct size (0x30 = 48), so it has to change together with
    /// FfEffect.
    /// </summary>
    const uint EviocSff = 0x40304580;            // _IOW('E', 0x80, struct ff_effect), 48 bytes on 64-bit
    const uint EviocGBitFf = 0x80104535;         // _IOC(_IOC_READ, 'E', 0x20 + EV_FF, 16)

    /// <summary>Length of the pulse in milliseconds.</summary>
    public const ushort PulseMilliseconds = 40;

    readonly string _folder;
    readonly Dictionary<string, (int fd, short effect)> _open = new(StringComparer.Ordinal);
    /// <summary>
    /// Paths that failed to open or lack rumble; they are skipped for as long as this object lives.
    /// </summary>
    readonly HashSet<string> _unusable = new(StringComparer.Ordinal);

    public EvdevHaptics(string folder = "/dev/input/by-id") => _folder = folder;

    public void PlayMedium(object? owner = null)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (!Directory.Exists(_folder)) return;
            foreach (var path in Directory.GetFiles(_folder, "*-event-joystick"))
            {
                if (_unusable.Contains(path)) continue;
                if (!_open.TryGetValue(path, out var pad))
                {
                    if (!TryOpen(path, out pad))
                    {
                        _unusable.Add(path);
                        continue;
                    }
                    _open[path] = pad;
                }
                // A failed pulse drops the pad but does not mark it unusable, so the next call
                // opens it and uploads the effect again.
                if (!Play(pad))
                {
                    Native.close(pad.fd);
                    _open.Remove(path); // unplugged: try again next time
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    static unsafe bool TryOpen(string path, out (int fd, short effect) pad)
    {
        pad = default;
        // Writing is needed to upload and play effects. Close-on-exec keeps the descriptor out of
        // programs started by this process.
        int fd = Native.open(path, ORdWr | ONonBlock | OCloExec);
        if (fd < 0) return false;
        byte* bits = stackalloc byte[16];
        // The kernel fills a bit map of supported effects, 16 bytes for codes 0 to 127. FF_RUMBLE
        // is 0x50 = 80, so the test reads byte 10, bit 0.
        if (Native.ioctl(fd, EviocGBitFf, bits) < 0 || (bits[FfRumble / 8] & (1 << (FfRumble % 8))) == 0)
        {
            Native.close(fd);
            return false;
        }
        // An id of -1 asks the kernel for a new slot; the upload writes the chosen id back into
        // the struct, and Play needs it later. The strong motor runs at about 31 percent of its
        // range and the weak one at 56.
        var effect = new FfEffect
        {
            type = FfRumble,
            id = -1,
            replayLength = PulseMilliseconds,
            strong = 0x5000,
            weak = 0x9000,
        };
        if (Native.ioctl(fd, EviocSff, &effect) < 0)
        {
            Native.close(fd);
            return false;
        }
        pad = (fd, effect.id);
        return true;
    }

    static unsafe bool Play((int fd, short effect) pad)
    {
        // A value of 1 plays the effect once, and the kernel ends it after its replay length.
        // Anything but a full 24-byte write counts as failure.
        var ev = new InputEvent { type = EvFf, code = (ushort)pad.effect, value = 1 };
        return Native.write(pad.fd, &ev, (nint)sizeof(InputEvent)) == sizeof(InputEvent);
    }

    public void Dispose()
    {
        foreach (var (_, pad) in _open) Native.close(pad.fd);
        // Clearing the table keeps a second Dispose from closing descriptor numbers that may since
        // belong to something else.
        _open.Clear();
    }

    /// <summary>
    /// Mirrors struct ff_effect. The motor strengths start at 16, not 14, because the union they
    /// sit in is aligned to 8 bytes. Size must stay 48 although the fields end at 20, since the
    /// kernel copies the whole struct.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 48)]
    struct FfEffect
    {
        [FieldOffset(0)] public ushort type;
        [FieldOffset(2)] public short id;
        [FieldOffset(4)] public ushort direction;
        [FieldOffset(6)] public ushort triggerButton;
        [FieldOffset(8)] public ushort triggerInterval;
        [FieldOffset(10)] public ushort replayLength;
        [FieldOffset(12)] public ushort replayDelay;
        [FieldOffset(16)] public ushort strong;
        [FieldOffset(18)] public ushort weak;
    }

    /// <summary>
    /// Mirrors struct input_event on 64-bit: 8 + 8 + 2 + 2 + 4 = 24 bytes without padding. The
    /// times are left at 0 when sending.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct InputEvent
    {
        public long seconds;
        public long microseconds;
        public ushort type;
        public ushort code;
        public int value;
    }

    static unsafe class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);

        /// <summary>
        /// The request is an unsigned long in C, hence nuint; an int would not hold 0x80104535 as a
        /// positive number.
        /// </summary>
        [DllImport("libc", SetLastError = true)]
        public static extern int ioctl(int fd, nuint request, void* arg);

        [DllImport("libc", SetLastError = true)]
        public static extern nint write(int fd, void* buffer, nint count);
    }
}
