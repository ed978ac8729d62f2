/*
 * Checks that settings survive saving, damaged files, blocked paths and sudden process death. A
 * test opens a store on a temporary folder, changes and saves values, then opens a second store on
 * the same folder, so that what it reads comes from disk and not from memory. The store works with
 * a main file, a backup holding the previous save, a temporary file and numbered copies of damaged
 * files. Saves are either called directly or, after Attach, made by the engine at the end of a
 * frame and retried after a failure. The second class covers paths that cannot be written
 * normally.
 */
using System.Diagnostics;
using Zentopo.Engine.Services;
using Zentopo.Testing;

namespace Zentopo.Engine.Tests.Services;

public class SettingsStoreTests
{
    public static TheoryData<string> Awkward() => new()
    {
        "",
        "plain",
        "\"quoted\" and 'single'",
        "line one\nline two\r\nline three",
        "tab\tback\\slash",
        "emoji 😀🎈 and flags 🇫🇷",
        "中文 日本語 한국어",
        "{\"json\": [1, 2, {\"x\": null}]}",
        "\u0000 nul and \u001b escape",
        new string('x', 100_000),
    };

    [Theory]
    [MemberData(nameof(Awkward))]
    public void Any_string_survives_a_save_and_a_fresh_load(string value)
    {
        using var dir = new TempFolder();
        var store = SettingsStore.Open(dir.Path);
        store.SetString("DataPlayer", value);
        // The same text also serves as a key, since keys must survive the file format just as
        // values do.
        store.SetString(value, "as a key");
        store.Save();
        var again = SettingsStore.Open(dir.Path);
        Assert.Equal(value, again.GetString("DataPlayer"));
        Assert.Equal("as a key", again.GetString(value));
    }

    [Fact]
    public void Has_delete_and_typed_values_behave_like_the_stored_settings()
    {
        using var dir = new TempFolder();
        var store = SettingsStore.Open(dir.Path);
        Assert.False(store.HasKey("a"));
        Assert.Equal("fallback", store.GetString("a", "fallback"));
        store.SetInt("n", -42);
        store.SetFloat("f", 0.1f);
        store.SetString("a", "1");
        // Deleted before the first save, so the reopened store shows that a removed key does not
        // reach the disk.
        store.DeleteKey("a");
        store.Save();
        var again = SettingsStore.Open(dir.Path);
        Assert.False(again.HasKey("a"));
        Assert.Equal(-42, again.GetInt("n"));
        Assert.Equal(0.1f, again.GetFloat("f"));
        Assert.Equal(7, again.GetInt("f", 7)); // "0.1" is not a whole number
        again.DeleteAll();
        again.Save();
        Assert.False(SettingsStore.Open(dir.Path).HasKey("n"));
    }

    /// <summary>
    /// Two saves are needed, as the first has no predecessor to back up. The second leaves "old" in
    /// the backup and "new" in the main file, with no temporary file behind.
    /// </summary>
    [Fact]
    public void A_save_keeps_the_previous_good_copy()
    {
        using var dir = new TempFolder();
        var store = SettingsStore.Open(dir.Path);
        store.SetString("k", "old");
        store.Save();
        store.SetString("k", "new");
        store.Save();
        Assert.Contains("old", File.ReadAllText(store.BackupPath));
        Assert.Contains("new", File.ReadAllText(store.FilePath));
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }

    /// <summary>
    /// Missing and Empty leave no content worth keeping; the other kinds leave bytes that the store
    /// must set aside.
    /// </summary>
    public enum Damage
    {
        Missing,
        Empty,
        Truncated,
        Garbled,
        OneByteFlipped,
    }

    /// <summary>
    /// Truncated keeps the first two thirds, so 300 bytes become 200. Garbled changes bytes by a
    /// pattern that depends on their position, leaving the first one intact.
    /// </summary>
    static void Harm(string path, Damage damage)
    {
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case Damage.Missing: File.Delete(path); break;
            case Damage.Empty: File.WriteAllBytes(path, []); break;
            case Damage.Truncated: File.WriteAllBytes(path, bytes[..(bytes.Length * 2 / 3)]); break;
            case Damage.Garbled: File.WriteAllBytes(path, bytes.Select((b, i) => (byte)(b ^ (i * 37))).ToArray()); break;
            default:
                // One flipped bit near the end may leave text that still looks well formed, so the
                // store has to notice a changed value and not just broken syntax.
                bytes[^5] ^= 0x01;
                File.WriteAllBytes(path, bytes);
                break;
        }
    }

    [Theory]
    [InlineData(Damage.Missing)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.Garbled)]
    [InlineData(Damage.OneByteFlipped)]
    public void A_damaged_file_loads_the_previous_copy_with_one_warning(Damage damage)
    {
        using var dir = new TempFolder();
        var store = SettingsStore.Open(dir.Path);
        store.SetString("k", "old");
        store.Save();
        store.SetString("k", "new");
        store.Save();
        Harm(store.FilePath, damage);

        var log = new EngineLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        // Read before the store is opened, because opening is what sets the damaged file aside. A
        // missing file counts as no bytes.
        byte[] harmed = File.Exists(store.FilePath) ? File.ReadAllBytes(store.FilePath) : [];
        var again = SettingsStore.Open(dir.Path, log);
        Assert.Equal("old", again.GetString("k"));
        string warning = Assert.Single(sink.Messages(LogLevel.Warning));

        // What cannot be decoded is kept aside under a name the warning gives, never written over.
        string aside = store.FilePath + ".damaged-1";
        if (damage is Damage.Missing or Damage.Empty) Assert.False(File.Exists(aside));
        else
        {
            Assert.Equal(harmed, File.ReadAllBytes(aside));
            Assert.Contains(aside, warning);
        }

        // The next save restores a good main file.
        again.Save();
        sink.Clear();
        Assert.Equal("old", SettingsStore.Open(dir.Path, log).GetString("k"));
        Assert.Empty(sink.Snapshot());
    }

    [Theory]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.Garbled)]
    public void With_both_copies_damaged_both_are_kept_aside_and_it_starts_on_first_run_values(Damage damage)
    {
        using var dir = new TempFolder();
        var store = SettingsStore.Open(dir.Path);
        store.SetString("k", "a");
        store.Save();
        store.SetString("k", "b");
        store.Save();
        Harm(store.FilePath, damage);
        Harm(store.BackupPath, damage);
        byte[] main = File.ReadAllBytes(store.FilePath), backup = File.ReadAllBytes(store.BackupPath);
        var log = new EngineLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var again = SettingsStore.Open(dir.Path, log);
        Assert.False(again.HasKey("k"));
        string warning = Assert.Single(sink.Messages(LogLevel.Warning));
        // Main file and backup get their own numbered copies, and the single warning has to name
        // both so the user can find them.
        Assert.Contains(store.FilePath + ".damaged-1", warning);
        Assert.Contains(store.BackupPath + ".damaged-1", warning);

        // The first run's saves do not touch what was kept.
        again.SetString("k", "fresh");
        again.Save();
        // The second save matters: it replaces the backup as well, so both files have been
        // rewritten before the kept copies are compared.
        again.SetString("k", "fresher");
        again.Save();
        Assert.Equal(main, File.ReadAllBytes(store.FilePath + ".damaged-1"));
        Assert.Equal(backup, File.ReadAllBytes(store.BackupPath + ".damaged-1"));
        Assert.Equal("fresher", SettingsStore.Open(dir.Path).GetString("k"));
    }

    [Fact]
    public void Damaged_copies_are_kept_up_to_a_bound_the_most_recent_first()
    {
        using var dir = new TempFolder();
        string path = Path.Combine(dir.Path, SettingsStore.FileName);
        // Two rounds beyond the limit force the oldest copies out. With a limit of 3, for example,
        // there would be 5 rounds: copy 1 holds round 5, copy 3 holds round 3, and rounds 1 and 2
        // are gone.
        int rounds = SettingsStore.DamagedCopiesKept + 2;
        for (int round = 1; round <= rounds; round++)
        {
            File.WriteAllText(path, "garbage " + round.ToString(System.Globalization.CultureInfo.InvariantCulture));
            SettingsStore.Open(dir.Path);
        }
        // The names are sorted as text, which matches the numeric order as long as the limit stays
        // below 10.
        var kept = Directory.GetFiles(dir.Path, SettingsStore.FileName + ".damaged-*").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(Enumerable.Range(1, SettingsStore.DamagedCopiesKept).Select(n => $"{SettingsStore.FileName}.damaged-{n}"), kept);
        Assert.Equal("garbage " + rounds, File.ReadAllText(path + ".damaged-1"));
        Assert.Equal("garbage " + (rounds - SettingsStore.DamagedCopiesKept + 1), File.ReadAllText(path + $".damaged-{SettingsStore.DamagedCopiesKept}"));
    }

    /// <summary>
    /// Unreadable is not the same as damaged: the file may hold good, newer values. The store
    /// therefore runs on the backup's values but refuses to save, sets nothing aside and leaves the
    /// main file's bytes alone.
    /// </summary>
    [Fact]
    public void A_main_file_that_cannot_be_read_is_not_replaced_by_the_older_copy()
    {
        using var dir = new TempFolder();
        var store = SettingsStore.Open(dir.Path);
        store.SetString("k", "old");
        store.Save();
        store.SetString("k", "new");
        store.Save();
        byte[] newer = File.ReadAllBytes(store.FilePath);
        var log = new EngineLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        // The tests run as root, where permissions do not stop a read: a disk that refuses stands in.
        var again = SettingsStore.Open(dir.Path, log, p => p == store.FilePath ? throw new UnauthorizedAccessException("Permission denied") : File.ReadAllBytes(p));

        Assert.Equal("old", again.GetString("k"));
        string warning = Assert.Single(sink.Messages(LogLevel.Warning));
        Assert.Contains("Permission denied", warning);
        Assert.Contains("Nothing is saved", warning);
        again.SetString("k", "changed in this run");
        // TrySave reports the refusal, while Save returns without throwing. Neither adds a second
        // warning, as the last check shows.
        Assert.False(again.TrySave());
        again.Save();
        Assert.Equal(newer, File.ReadAllBytes(store.FilePath));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.damaged-*"));
        Assert.Single(sink.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_first_start_is_quiet_and_changes_are_written_at_the_end_of_their_frame()
    {
        using var dir = new TempFolder();
        using var runner = new SceneRunner();
        var store = SettingsStore.Attach(runner.Engine, dir.Path);
        Assert.Empty(runner.Log.Snapshot());
        // A frame without changes writes nothing, so a first start leaves no file. After
        // SetString, one frame is enough to save without an explicit call.
        runner.Step();
        Assert.False(File.Exists(store.FilePath));
        store.SetString("DataPlayer", "{}");
        runner.Step();
        Assert.Equal("{}", SettingsStore.Open(dir.Path).GetString("DataPlayer"));
        Assert.Same(store, runner.Engine.Services.Store);
    }

    [Fact]
    public void The_data_folder_follows_the_override_then_xdg_then_home()
    {
        // The override is the data folder itself, so no "zentopo" is appended, unlike in the two
        // cases below.
        Assert.Equal(Path.GetFullPath("/tmp/zz"), DataFolders.ResolveDataDirectory("/tmp/zz", _ => "/ignored"));
        Assert.Equal("/x/data/zentopo", DataFolders.ResolveDataDirectory(null, k => k == "XDG_DATA_HOME" ? "/x/data" : "/home/p"));
        // A relative XDG_DATA_HOME is ignored, so the home folder decides.
        Assert.Equal("/home/p/.local/share/zentopo", DataFolders.ResolveDataDirectory(null, k => k == "XDG_DATA_HOME" ? "relative/ignored" : "/home/p"));
    }

    /// <summary>
    /// A child process saves one generation after another and prints each when its save is done;
    /// the test kills it at varying moments, 200 times on the same folder. What is then on disk
    /// must be one complete generation, no older than the last one reported.
    /// </summary>
    [Fact]
    public void Killing_the_writer_at_any_moment_leaves_the_old_or_the_new_values()
    {
        using var dir = new TempFolder();
        string child = Path.Combine(AppContext.BaseDirectory, "Zentopo.StoreSoak.dll");
        var rng = new Random(5);
        int confirmed = 0;
        const int keys = 20;
        for (int round = 0; round < 200; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(child);
            psi.ArgumentList.Add(dir.Path);
            psi.ArgumentList.Add(keys.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using var p = Process.Start(psi)!;
            string? ready = p.StandardOutput.ReadLine();
            Assert.NotNull(ready);
            int loadedByChild = int.Parse(ready!.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
            // The child's first line tells which generation it loaded. Anything below the
            // confirmed one would mean the last kill lost a finished save.
            Assert.True(loadedByChild >= confirmed, $"round {round}: child loaded {loadedByChild} after {confirmed} was confirmed");
            // Let it write for a random while (a few to a few dozen saves), then kill it mid-stride.
            int saves = rng.Next(1, 40);
            for (int s = 0; s < saves; s++)
            {
                string? line = p.StandardOutput.ReadLine();
                if (line is null) break;
                confirmed = int.Parse(line.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
            }
            // Waiting a varying, very short time moves the kill to different points within a save.
            Thread.SpinWait(rng.Next(0, 200_000));
            p.Kill();
            p.WaitForExit();
            // Every save the child reported before it died is on disk; at most one more may be.
            foreach (var line in p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
                confirmed = int.Parse(line.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);

            var log = new EngineLog();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            var store = SettingsStore.Open(dir.Path, log);
            int generation = store.GetInt("generation", -1);
            // The child can die after a save reached the disk but before its line was printed. If
            // 57 was the last one reported, the file may hold 57 or 58.
            Assert.InRange(generation, confirmed, confirmed + 1);
            // All keys must carry the same generation; a mixture would mean that a half-written
            // save was loaded.
            for (int k = 0; k < keys; k++)
                Assert.Equal(generation + Zentopo.StoreSoak.Program.Payload, store.GetString("key" + k));
            Assert.Empty(sink.Snapshot());
            // Raises the mark to what is really on disk, so the next child must load at least
            // that, even if this save was never reported.
            confirmed = generation;
        }
    }
}

/// <summary>
/// Covers obstacles in the file system: files and folders in the wrong place, and links. Values
/// must stay readable in memory, the store must stay dirty until a save succeeds, and repeated
/// failures must not flood the log.
/// </summary>
public class SettingsStoreFailureTests
{
    [Fact]
    public void A_folder_that_cannot_be_written_keeps_values_in_memory_warns_once_and_recovers()
    {
        using var dir = new TempFolder();
        string blocked = Path.Combine(dir.Path, "blocked");
        // A plain file where a parent folder is needed makes creating the store's folder fail, and
        // deleting it later clears the way.
        File.WriteAllText(blocked, "a file where the folder should be");
        using var runner = new SceneRunner();
        var store = SettingsStore.Attach(runner.Engine, Path.Combine(blocked, "zentopo"));
        store.SetString("k", "v");
        runner.Step(5);
        Assert.Single(runner.Log.Messages(LogLevel.Warning));
        Assert.Equal("v", store.GetString("k"));
        Assert.True(store.IsDirty);
        File.Delete(blocked);
        // Goes just past the first retry delay, so the recovery has to come from the store's own
        // retry, as nothing here calls Save.
        runner.Advance((float)SettingsStore.FirstRetrySeconds + 0.1f);
        Assert.False(store.IsDirty);
        Assert.Equal("v", SettingsStore.Open(Path.Combine(blocked, "zentopo")).GetString("k"));
    }

    [Fact]
    public void Failed_saves_back_off_to_one_attempt_a_minute_and_warn_once()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(Path.Combine(dir.Path, SettingsStore.FileName));
        using var runner = new SceneRunner { FrameTime = 0.05f };
        var store = SettingsStore.Attach(runner.Engine, dir.Path);
        store.SetString("k", "v");
        // At 0.05 s a frame this is 6000 frames. Tries fall at about 0, 1, 3, 7, 15, 31, 63, 123,
        // 183 and 243 s; the next would come at 303 s, after the end.
        runner.Advance(5 * 60);

        // 1, 2, 4, ... 32 s, then a minute apart: 10 tries in five minutes, not one a frame.
        Assert.InRange(store.SaveAttempts, 9, 11);
        // One line when loading (nothing to load there), one when saving starts to fail.
        string warning = Assert.Single(runner.Log.Messages(LogLevel.Warning), l => l.Contains("could not be saved", StringComparison.Ordinal));
        Assert.Contains("is a folder", warning);
        Assert.Equal(2, runner.Log.Messages(LogLevel.Warning).Count());
        Assert.True(store.IsDirty);

        Directory.Delete(Path.Combine(dir.Path, SettingsStore.FileName));
        // However the waiting time stands when the folder goes, one longest interval plus a second
        // must contain a retry.
        runner.Advance((float)SettingsStore.LongestRetrySeconds + 1);
        Assert.False(store.IsDirty);
        Assert.Contains(runner.Log.Messages(LogLevel.Log), l => l.Contains("saved", StringComparison.Ordinal) && l.Contains("again", StringComparison.Ordinal));
        Assert.Equal("v", SettingsStore.Open(dir.Path).GetString("k"));
    }

    /// <summary>
    /// The flag says whether the main file can still be written with a folder at that path. A
    /// blocked backup or temporary path must not prevent it.
    /// </summary>
    public static TheoryData<string, bool> StorePaths => new()
    {
        { SettingsStore.FileName, false },
        { SettingsStore.FileName + ".bak", true },
        { SettingsStore.FileName + ".tmp", true },
    };

    [Theory]
    [MemberData(nameof(StorePaths))]
    public void A_folder_at_a_store_path_keeps_the_values_and_stops_only_what_it_blocks(string name, bool mainIsWritten)
    {
        using var dir = new TempFolder();
        var first = SettingsStore.Open(dir.Path);
        // Two saves put "old" in the main file and "older" in the backup, so the final load shows
        // which of the two files was used.
        first.SetString("k", "older");
        first.Save();
        first.SetString("k", "old");
        first.Save();
        string blocker = Path.Combine(dir.Path, name);
        if (File.Exists(blocker)) File.Delete(blocker);
        Directory.CreateDirectory(blocker);
        // The file inside makes the folder worth keeping: the store may not delete or replace it
        // to clear its path.
        File.WriteAllText(Path.Combine(blocker, "someone's.txt"), "kept");

        var log = new EngineLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var store = SettingsStore.Open(dir.Path, log);
        store.SetString("k", "new");
        store.Save();
        store.SetString("k", "newer");
        store.Save();

        Assert.Equal("newer", store.GetString("k"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(blocker, "someone's.txt")));
        // With the main file blocked, what is left to load is the previous copy.
        Assert.Equal(mainIsWritten ? "newer" : "older", SettingsStore.Open(dir.Path).GetString("k"));
        // With the main file blocked the changes have not been stored, so the store stays dirty;
        // in the other two cases the save counts as complete.
        Assert.Equal(!mainIsWritten, store.IsDirty);
        // At most one line about saving, however often it is tried.
        Assert.True(sink.Messages(LogLevel.Warning).Count(l => l.Contains("saved", StringComparison.Ordinal)) <= 1);
        // GetFiles lists files and not folders, so the blocking ".tmp" folder does not count, but
        // a leftover temporary file would.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp*"));
    }

    /// <summary>
    /// Without a target the link dangles, and the first save has to create the file it points to.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_linked_store_file_is_written_through_to_its_target(bool targetExists)
    {
        using var dir = new TempFolder();
        string elsewhere = Path.Combine(dir.Path, "dotfiles");
        string data = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(elsewhere);
        Directory.CreateDirectory(data);
        string target = Path.Combine(elsewhere, "zentopo-settings");
        if (targetExists)
        {
            var seed = SettingsStore.Open(elsewhere);
            seed.SetString("k", "from the target");
            seed.Save();
            // Renaming the seed leaves just the linked name to load from, so the value read below
            // must have come through the link.
            File.Move(seed.FilePath, target);
        }
        string link = Path.Combine(data, SettingsStore.FileName);
        // The relative target is resolved from the link's own folder, so ".." leads from data up
        // to the shared parent and into dotfiles.
        File.CreateSymbolicLink(link, Path.Combine("..", "dotfiles", "zentopo-settings"));

        var store = SettingsStore.Open(data);
        Assert.Equal(targetExists ? "from the target" : "", store.GetString("k"));
        store.SetString("k", "one");
        store.Save();
        store.SetString("k", "two");
        Assert.True(store.TrySave());

        // Renaming a finished temporary file over the link would turn it into an ordinary file and
        // leave the target outdated. A link target that is still present, with "two" in the target
        // file, rules that out.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal("two", SettingsStore.Open(data).GetString("k"));
        Assert.Contains("two", File.ReadAllText(target));
        Assert.Contains("one", File.ReadAllText(store.BackupPath));
        Assert.Empty(Directory.GetFiles(elsewhere, "*.tmp*"));
        Assert.Empty(Directory.GetFiles(data, "*.tmp*"));
    }
}
