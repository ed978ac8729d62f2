using System.Globalization;

namespace Zentopo.Desktop;

/// <summary>
/// The log files in the data folder: <c>zentopo.log</c> is this run's, <c>zentopo.log.1</c> the run
/// before, and so on; the oldest beyond <see cref="Kept"/> files is removed at start.
/// </summary>
public static class LogFiles
{
    public const string FileName = "zentopo.log";

    /// <summary>Log files kept, this run's included.</summary>
    public const int Kept = 5;

    /// <summary>
    /// Moves the earlier logs one place up and opens a fresh <c>zentopo.log</c>. When a log cannot be
    /// moved, this run's lines are added to the end of it instead: an earlier log is never emptied.
    /// </summary>
    public static StreamWriter OpenRotated(string directory, int kept = Kept)
    {
        string current = Path.Combine(directory, FileName);
        string Older(int n) => current + "." + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (kept > 1)
            {
                if (File.Exists(Older(kept - 1))) File.Delete(Older(kept - 1));
                for (int n = kept - 2; n >= 1; n--)
                    if (File.Exists(Older(n))) File.Move(Older(n), Older(n + 1));
                if (File.Exists(current)) File.Move(current, Older(1));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Appending below keeps what is there.
        }
        return new StreamWriter(new FileStream(current, FileMode.Append, FileAccess.Write, FileShare.Read));
    }
}
