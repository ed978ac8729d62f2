using System.Globalization;
using System.Runtime.InteropServices;

namespace Zentopo.Desktop;

/// <summary>
/// An advisory lock on the data folder, held for as long as the game runs, so that two games never
/// share one store and one log. The lock file holds the owner's process id for the message the
/// second one prints. The file is left in place at exit (removing it would race with a starting
/// game); the lock itself goes with the process, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "zentopo.lock";

    FileStream? _file;

    DataFolderLock(FileStream? file, string? problem, bool inUse)
    {
        _file = file;
        Problem = problem;
        InUse = inUse;
    }

    /// <summary>Why the folder cannot be used, as one sentence; null when the lock is held.</summary>
    public string? Problem { get; }

    /// <summary>True when another running game holds the folder.</summary>
    public bool InUse { get; }

    /// <summary>Creates the folder when missing and takes its lock. Never throws: see <see cref="Problem"/>.</summary>
    public static DataFolderLock TryAcquire(string directory)
    {
        string path = Path.Combine(directory, FileName);
        FileStream file;
        try
        {
            Directory.CreateDirectory(directory);
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite,
                OperatingSystem.IsWindows() ? FileShare.None : FileShare.ReadWrite, 1, FileOptions.None);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return InUseBy(directory, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new DataFolderLock(null, $"cannot use the data folder '{directory}': {e.Message}", inUse: false);
        }

        if (!OperatingSystem.IsWindows() && flock(file.SafeFileHandle.DangerousGetHandle().ToInt32(), LockExclusive | LockNonBlocking) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            file.Dispose();
            if (errno == WouldBlock) return InUseBy(directory, path);
            return new DataFolderLock(null, $"cannot lock the data folder '{directory}' (error {errno.ToString(CultureInfo.InvariantCulture)})", inUse: false);
        }
        try
        {
            file.SetLength(0);
            var id = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            file.Write(id);
            file.Flush();
        }
        catch (IOException)
        {
            // The id is only for the message of a second game; the lock is what counts.
        }
        return new DataFolderLock(file, null, inUse: false);
    }

    static DataFolderLock InUseBy(string directory, string path)
    {
        string who = "another Zentopo";
        if (ReadHolder(path) is int pid) who += " (process " + pid.ToString(CultureInfo.InvariantCulture) + ")";
        return new DataFolderLock(null,
            $"the data folder '{directory}' is in use by {who}; quit that one first, or start this one with another --data-dir",
            inUse: true);
    }

    /// <summary>The runtime's own lock (taken when a lock file is opened) said the file is held elsewhere.</summary>
    /// <summary>The process id the holder wrote, read past the runtime's own file locking (which refuses any open of a held file).</summary>
    static int? ReadHolder(string path)
    {
        if (OperatingSystem.IsWindows()) return null;
        int fd = open(path, 0 /* O_RDONLY */);
        if (fd < 0) return null;
        var buffer = new byte[32];
        nint n = read(fd, buffer, buffer.Length);
        close(fd);
        if (n <= 0) return null;
        return int.TryParse(System.Text.Encoding.ASCII.GetString(buffer, 0, (int)n).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid : null;
    }

    static bool IsSharingViolation(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == WouldBlock;

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    const int LockExclusive = 2;
    const int LockNonBlocking = 4;
    const int WouldBlock = 11;

    [DllImport("libc", SetLastError = true)]
    static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern nint read(int fd, [Out] byte[] buffer, nint count);

    [DllImport("libc", SetLastError = true)]
    static extern int close(int fd);
}
