/*
 * Checks that a data folder has one holder at a time and that its logs rotate, first by calling
 * DataFolderLock and LogFiles in this process, then with the real executable. xunit builds a new
 * instance for each test, so each one gets its own temporary folder, deleted in Dispose. The last
 * test joins both subjects: a start that is refused the folder must leave before it rotates the
 * log that the running game writes.
 */
using System.Globalization;
using Zentopo.Testing;

namespace Zentopo.Desktop.Tests;

/// <summary>The data folder's lock and the log files kept in it.</summary>
public sealed class DataFolderTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("zentopo-folder-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_held_folder_is_refused_with_the_holder_named_until_it_is_let_go()
    {
        // The block form matters: both locks are disposed at its closing brace, so the third try
        // below meets a free folder.
        using (var first = DataFolderLock.TryAcquire(_dir))
        {
            Assert.Null(first.Problem);
            // A refused try still returns an object: Problem carries the message, and is null only
            // when the folder was acquired.
            using var second = DataFolderLock.TryAcquire(_dir);
            Assert.True(second.InUse);
            Assert.Contains("in use", second.Problem);
            // Both tries come from this process, so the holder named is the test's own id.
            Assert.Contains("process " + Environment.ProcessId.ToString(CultureInfo.InvariantCulture), second.Problem);
            Assert.Contains("--data-dir", second.Problem);
        }
        using var again = DataFolderLock.TryAcquire(_dir);
        Assert.Null(again.Problem);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_a_failure_not_in_use()
    {
        // A plain file used as the parent makes creating the folder fail whatever rights the user
        // has.
        string blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");
        using var l = DataFolderLock.TryAcquire(Path.Combine(blocker, "zentopo"));
        Assert.False(l.InUse);
        Assert.Contains("cannot use the data folder", l.Problem);
    }

    [Fact]
    public void Each_start_keeps_the_earlier_logs_up_to_a_bound()
    {
        // Two starts past the bound, so the oldest logs must drop out. With Kept at 5 there are 7
        // runs: the current log holds run 7, ".1" run 6 and ".4" run 3, while runs 1 and 2 are
        // gone.
        int runs = LogFiles.Kept + 2;
        for (int run = 1; run <= runs; run++)
            using (var w = LogFiles.OpenRotated(_dir))
                w.WriteLine("run " + run.ToString(CultureInfo.InvariantCulture));

        // Text order equals number order only while suffixes have one digit, so this comparison
        // suits a Kept of up to 10.
        var names = Directory.GetFiles(_dir, LogFiles.FileName + "*").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { LogFiles.FileName }.Concat(Enumerable.Range(1, LogFiles.Kept - 1).Select(n => $"{LogFiles.FileName}.{n}")), names);
        string current = Path.Combine(_dir, LogFiles.FileName);
        Assert.Equal($"run {runs}", File.ReadAllText(current).Trim());
        Assert.Equal($"run {runs - 1}", File.ReadAllText(current + ".1").Trim());
        Assert.Equal($"run {runs - LogFiles.Kept + 1}", File.ReadAllText(current + $".{LogFiles.Kept - 1}").Trim());
    }

    [WindowFact]
    public void A_second_game_on_the_same_folder_exits_4_and_leaves_the_first_ones_log_intact()
    {
        WindowTests.RequireDisplay();
        string log = Path.Combine(_dir, LogFiles.FileName);
        using var first = ExternalProcess.Start(RepoPaths.DesktopExecutable, new[] { "--scene", "sandbox", "--data-dir", _dir, "--no-audio" });
        string before = "";
        // Waits up to 30 s (300 times 100 ms) and stops early if the game exits. The text read
        // last is also the baseline for the prefix check below.
        for (int wait = 0; wait < 300 && !first.HasExited && !before.Contains("starting", StringComparison.Ordinal); wait++)
        {
            Thread.Sleep(100);
            before = File.Exists(log) ? ReadShared(log) : "";
        }
        Assert.False(first.HasExited, "the first game ended on its own");
        Assert.Contains("starting", before);

        var second = ExternalProcess.Run(RepoPaths.DesktopExecutable, new[] { "--scene", "sandbox", "--data-dir", _dir, "--frames", "1", "--no-audio" }, TimeSpan.FromSeconds(60));
        Assert.False(second.TimedOut);
        Assert.Equal(4, second.ExitCode);
        string line = Assert.Single(second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"the data folder '{_dir}' is in use", line);
        Assert.Contains("process " + first.Id.ToString(CultureInfo.InvariantCulture), line);

        // The first game's log is as it was (or has grown), and no start moved it aside.
        Assert.False(first.HasExited, "the first game ended: " + (first.HasExited ? first.WaitForExit(TimeSpan.FromSeconds(1)).Stderr : ""));
        Assert.StartsWith(before, ReadShared(log));
        Assert.False(File.Exists(log + ".1"));

        // Another folder is fine: that one gets as far as the display check.
        string other = Path.Combine(_dir, "other");
        var third = ExternalProcess.Run(RepoPaths.DesktopExecutable, new[] { "--data-dir", other, "--frames", "1" }, TimeSpan.FromSeconds(60),
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        // Exit code 3 rather than 4 shows that this start got past the folder lock and stopped at
        // the display.
        Assert.Equal(3, third.ExitCode);
        Assert.True(File.Exists(Path.Combine(other, LogFiles.FileName)));
    }

    static string ReadShared(string path)
    {
        // The game may still have the log open for writing, so the reader must share write access;
        // File.ReadAllText shares only reading and can be refused.
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(f);
        return r.ReadToEnd();
    }
}
