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

    public enum Damage
    {
        Missing,
        Empty,
        Truncated,
        Garbled,
        OneByteFlipped,
    }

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
        var again = SettingsStore.Open(dir.Path, log);
        Assert.Equal("old", again.GetString("k"));
        Assert.Single(sink.Messages(LogLevel.Warning));

        // The next save restores a good main file.
        again.Save();
        sink.Clear();
        Assert.Equal("old", SettingsStore.Open(dir.Path, log).GetString("k"));
        Assert.Empty(sink.Snapshot());
    }

    [Theory]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.Garbled)]
    public void With_both_copies_damaged_it_starts_empty_with_one_warning(Damage damage)
    {
        using var dir = new TempFolder();
        var store = SettingsStore.Open(dir.Path);
        store.SetString("k", "a");
        store.Save();
        store.SetString("k", "b");
        store.Save();
        Harm(store.FilePath, damage);
        Harm(store.BackupPath, damage);
        var log = new EngineLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var again = SettingsStore.Open(dir.Path, log);
        Assert.False(again.HasKey("k"));
        Assert.Single(sink.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_first_start_is_quiet_and_changes_are_written_at_the_end_of_their_frame()
    {
        using var dir = new TempFolder();
        using var runner = new SceneRunner();
        var store = SettingsStore.Attach(runner.Engine, dir.Path);
        Assert.Empty(runner.Log.Snapshot());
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
        Assert.Equal(Path.GetFullPath("/tmp/zz"), DataFolders.ResolveDataDirectory("/tmp/zz", _ => "/ignored"));
        Assert.Equal("/x/data/zentopo", DataFolders.ResolveDataDirectory(null, k => k == "XDG_DATA_HOME" ? "/x/data" : "/home/p"));
        Assert.Equal("/home/p/.local/share/zentopo", DataFolders.ResolveDataDirectory(null, k => k == "XDG_DATA_HOME" ? "relative/ignored" : "/home/p"));
    }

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
            Assert.True(loadedByChild >= confirmed, $"round {round}: child loaded {loadedByChild} after {confirmed} was confirmed");
            // Let it write for a random while (a few to a few dozen saves), then kill it mid-stride.
            int saves = rng.Next(1, 40);
            for (int s = 0; s < saves; s++)
            {
                string? line = p.StandardOutput.ReadLine();
                if (line is null) break;
                confirmed = int.Parse(line.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
            }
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
            Assert.InRange(generation, confirmed, confirmed + 1);
            for (int k = 0; k < keys; k++)
                Assert.Equal(generation + Zentopo.StoreSoak.Program.Payload, store.GetString("key" + k));
            Assert.Empty(sink.Snapshot());
            confirmed = generation;
        }
    }
}

public class SettingsStoreFailureTests
{
    [Fact]
    public void A_folder_that_cannot_be_written_keeps_values_in_memory_warns_once_and_recovers()
    {
        using var dir = new TempFolder();
        string blocked = Path.Combine(dir.Path, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        using var runner = new SceneRunner();
        var store = SettingsStore.Attach(runner.Engine, Path.Combine(blocked, "zentopo"));
        store.SetString("k", "v");
        runner.Step(5);
        Assert.Single(runner.Log.Messages(LogLevel.Warning));
        Assert.Equal("v", store.GetString("k"));
        Assert.True(store.IsDirty);
        File.Delete(blocked);
        runner.Step();
        Assert.False(store.IsDirty);
        Assert.Equal("v", SettingsStore.Open(Path.Combine(blocked, "zentopo")).GetString("k"));
    }
}
