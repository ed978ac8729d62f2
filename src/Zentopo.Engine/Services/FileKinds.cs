using System.Runtime.InteropServices;

namespace Zentopo.Engine.Services;

/// <summary>What sits at a path.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    SymbolicLink,

    /// <summary>A FIFO, a device, a socket: something that is not a file to read or replace.</summary>
    Special,

    /// <summary>The path could not be examined (a folder on the way that cannot be entered, for example).</summary>
    Unknown,
}

/// <summary>
/// Looks at what is at a path before it is opened, so that a FIFO or a device standing where a
/// file is expected is never opened (opening a FIFO blocks until a writer comes), and reads small
/// files with a size cap.
/// </summary>
public static class FileKinds
{
    /// <summary>The kind of thing at <paramref name="path"/>; links are followed unless <paramref name="followLinks"/> is false.</summary>
    public static FileKind Of(string path, bool followLinks = true)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return OfLinux(path, followLinks);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // A C library without statx: the portable look below cannot tell a FIFO from a file.
            }
        }
        return OfPortable(path, followLinks);
    }

    /// <summary>
    /// Reads a regular file of at most <paramref name="maxBytes"/> bytes. Anything else (missing,
    /// a folder, a FIFO or device, too large, unreadable) gives false and one sentence saying why
    /// ("is missing", "is a folder", ...), to follow the file's name.
    /// </summary>
    public static bool TryReadRegular(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        switch (Of(path))
        {
            case FileKind.Missing:
                problem = "is missing";
                return false;
            case FileKind.Directory:
                problem = "is a folder, not a file";
                return false;
            case FileKind.Special:
                problem = "is not a regular file (a pipe, a device or a socket)";
                return false;
        }
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            if (f.CanSeek && f.Length > maxBytes)
            {
                problem = $"is larger than {Size(maxBytes)}";
                return false;
            }
            // Read one byte past the cap: a file that grows while it is read is still refused.
            var buffer = new MemoryStream();
            var chunk = new byte[81920];
            while (true)
            {
                int want = (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length);
                int n = f.Read(chunk, 0, want);
                if (n == 0) break;
                buffer.Write(chunk, 0, n);
                if (buffer.Length > maxBytes)
                {
                    problem = $"is larger than {Size(maxBytes)}";
                    return false;
                }
            }
            bytes = buffer.ToArray();
            problem = "";
            return true;
        }
        catch (FileNotFoundException)
        {
            problem = "is missing";
            return false;
        }
        catch (DirectoryNotFoundException)
        {
            problem = "is missing";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"could not be read ({e.Message})";
            return false;
        }
    }

    /// <summary>A byte count as a person reads it: "1 MiB", "512 KiB", "300 bytes".</summary>
    public static string Size(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? $"{bytes >> 10} KiB"
        : $"{bytes} bytes";

    static FileKind OfPortable(string path, bool followLinks)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists && !System.IO.Directory.Exists(path)) return info.LinkTarget is not null ? FileKind.SymbolicLink : FileKind.Missing;
            if (info.LinkTarget is not null)
            {
                if (!followLinks) return FileKind.SymbolicLink;
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is null || !target.Exists) return FileKind.Missing;
                return target is DirectoryInfo ? FileKind.Directory : FileKind.Regular;
            }
            return info.Attributes.HasFlag(FileAttributes.Directory) ? FileKind.Directory : FileKind.Regular;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileKind.Unknown;
        }
    }

    // statx has one layout on every Linux architecture (unlike struct stat).
    const int AtFdCwd = -100;
    const int AtSymlinkNoFollow = 0x100;
    const uint StatxType = 0x1;
    const int StatxSize = 256;
    const int ModeOffset = 28;
    const int Enoent = 2;
    const int Enotdir = 20;

    static FileKind OfLinux(string path, bool followLinks)
    {
        var buffer = new byte[StatxSize];
        int r = statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer);
        if (r != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno is Enoent or Enotdir ? FileKind.Missing : FileKind.Unknown;
        }
        int mode = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.SymbolicLink,
            _ => FileKind.Special,
        };
    }

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
