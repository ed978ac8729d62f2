/*
 * Runs packaging/install.sh and uninstall.sh through bash against the shared release build and
 * judges them by the files, output and exit codes they leave. Each test makes a prefix with
 * NewPrefix, drives the scripts through Install and Uninstall, and compares Snapshot listings to
 * show what stayed and what went. Child processes go through Script or Program, which share one
 * timeout and the redirected environment from Env. The prefix, home and XDG folders all lie under
 * _dir; xUnit makes a new instance for each test case, so cases do not see each other's files.
 */
using System.Text.Json;
using Zentopo.Testing;

namespace Zentopo.Packaging.Tests;

/// <summary>install.sh and uninstall.sh on the release build, each test in a prefix of its own.</summary>
[Collection(ReleaseBuildCollection.Name)]
public sealed class InstallTests(ReleaseBuild build) : IDisposable
{
    const string AppId = "org.zentopo.Zentopo";
    /// <summary>
    /// Applies to each child process on its own, not to a whole test.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);
    static readonly int[] IconSizes = [16, 32, 48, 64, 128, 256, 512];

    readonly string _dir = Directory.CreateTempSubdirectory("zentopo-install-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Every test's scripts and programs see this folder as the home: the real one is never touched.</summary>
    string Home => Path.Combine(_dir, "home");

    /// <summary>
    /// The XDG folders are named explicitly because they take precedence over the defaults under
    /// HOME. They lie beside the home folder, not in it, so anything that appears in the home was
    /// written without regard to them.
    /// </summary>
    Dictionary<string, string?> Env => new()
    {
        ["HOME"] = Home,
        ["XDG_DATA_HOME"] = Path.Combine(_dir, "data"),
        ["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config"),
        ["XDG_STATE_HOME"] = Path.Combine(_dir, "state"),
    };

    string NewPrefix(string name)
    {
        var prefix = Path.Combine(_dir, name);
        Directory.CreateDirectory(prefix);
        // Home is made here, though it is no part of the prefix, because Snapshot(Home) throws if
        // the folder is missing. CreateDirectory does nothing when it exists already.
        Directory.CreateDirectory(Home);
        return prefix;
    }

    /// <summary>
    /// A timeout fails the test here, but the exit code is left to the caller, since some tests
    /// expect the script to fail.
    /// </summary>
    ProcessResult Script(string script, params string[] args)
    {
        var r = ExternalProcess.Run("bash", [script, .. args], Timeout, Env);
        Assert.False(r.TimedOut, $"{script} did not finish");
        return r;
    }

    /// <summary>
    /// Reading build.Folder asserts that the release build succeeded, so a broken build shows up
    /// here with the build's own output.
    /// </summary>
    ProcessResult Install(string prefix) => Script(Path.Combine(RepoPaths.Root, "packaging", "install.sh"), "--prefix", prefix, "--build", build.Folder);

    ProcessResult Uninstall(string prefix) => Script(Path.Combine(RepoPaths.Root, "packaging", "uninstall.sh"), "--prefix", prefix);

    ProcessResult Program(string executable, params string[] args)
    {
        var r = ExternalProcess.Run(executable, args, Timeout, Env);
        Assert.False(r.TimedOut, $"{executable} {string.Join(' ', args)} did not finish");
        return r;
    }

    static void Succeeded(ProcessResult r, string what) =>
        Assert.True(r.ExitCode == 0, $"{what} failed ({r.ExitCode}):\n{r.Stdout}\n{r.Stderr}");

    /// <summary>Every path under a folder with its kind, size or link target: what "left as it was" compares.</summary>
    static List<string> Snapshot(string root) =>
        Directory.EnumerateFileSystemEntries(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 })
            .Select(path =>
            {
                // The enumeration sets AttributesToSkip to 0 because the default leaves out hidden
                // entries, which on Linux are the dot files, and a left-over one would go
                // unnoticed.
                var info = new FileInfo(path);
                string rel = Path.GetRelativePath(root, path);
                // Links come first: Directory.Exists follows a link, so a link to a folder would
                // otherwise be listed as a plain folder.
                if (info.LinkTarget is { } target) return $"{rel} -> {target}";
                // Length throws for a folder, so the kind is settled before it is read. Contents
                // are not compared, only sizes.
                return Directory.Exists(path) ? rel + "/" : $"{rel} ({info.Length} bytes)";
            })
            .Order(StringComparer.Ordinal)
            .ToList();

    static string AppFolder(string prefix) => Path.Combine(prefix, "lib", "zentopo");

    static string Launcher(string prefix) => Path.Combine(prefix, "bin", "zentopo");

    static string DesktopEntry(string prefix) => Path.Combine(prefix, "share", "applications", AppId + ".desktop");

    static string Metainfo(string prefix) => Path.Combine(prefix, "share", "metainfo", AppId + ".metainfo.xml");

    static string Icon(string prefix, int size) => Path.Combine(prefix, "share", "icons", "hicolor", $"{size}x{size}", "apps", AppId + ".png");

    /// <summary>The version the build properties give every assembly, this one included.</summary>
    static string Version => typeof(InstallTests).Assembly.GetName().Version!.ToString(3);

    /// <summary>
    /// Each row is a folder name under the test's own folder, and whether shared folders with
    /// foreign files exist before the install.
    /// </summary>
    public static TheoryData<string, bool> Prefixes => new()
    {
        { "prefix", false },
        // A prefix the desktop entry has to quote: spaces and characters a shell or a launcher treats specially.
        { "my games $HOME & `x` 100%", false },
        // The user's share folders exist already and hold other programs' files: those stay.
        { "local", true },
    };

    [Theory]
    [MemberData(nameof(Prefixes))]
    public void InstalledProgramRunsAndUninstallLeavesThePrefixAsItWas(string name, bool sharedFoldersExist)
    {
        var prefix = NewPrefix(name);
        if (sharedFoldersExist)
        {
            foreach (var dir in new[] { "bin", "share/applications", "share/icons/hicolor/48x48/apps", "share/metainfo" })
                Directory.CreateDirectory(Path.Combine(prefix, dir));
            File.WriteAllText(Path.Combine(prefix, "bin", "other-tool"), "#!/bin/sh\n");
            File.WriteAllText(Path.Combine(prefix, "share", "applications", "other.desktop"), "[Desktop Entry]\n");
            File.WriteAllText(Path.Combine(prefix, "share", "icons", "hicolor", "48x48", "apps", "other.png"), "png");
        }
        // Has to come after the foreign files are written and before the install, since the last
        // assertion compares against it.
        var before = Snapshot(prefix);

        Succeeded(Install(prefix), "install.sh");

        Assert.True(File.Exists(DesktopEntry(prefix)));
        Assert.True(File.Exists(Metainfo(prefix)));
        Assert.All(IconSizes, size => Assert.True(File.Exists(Icon(prefix, size)), $"no {size}x{size} icon"));
        // Self-contained, with the native graphics library: the program needs no .NET on the machine.
        Assert.True(File.Exists(Path.Combine(AppFolder(prefix), "libcoreclr.so")));
        Assert.True(File.Exists(Path.Combine(AppFolder(prefix), "libraylib.so")));
        // A self-contained publish lists its runtime under includedFrameworks; one that depends on
        // an installed runtime names it under framework or frameworks.
        using (var runtimeConfig = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppFolder(prefix), "zentopo.runtimeconfig.json"))))
        {
            var options = runtimeConfig.RootElement.GetProperty("runtimeOptions");
            Assert.True(options.TryGetProperty("includedFrameworks", out _), "the published program is not self-contained");
            Assert.False(options.TryGetProperty("framework", out _) || options.TryGetProperty("frameworks", out _), "the published program asks for a shared .NET runtime");
        }

        var version = Program(Launcher(prefix), "--version");
        Succeeded(version, "zentopo --version");
        Assert.Equal($"zentopo {Version}", version.Stdout.Trim());

        var scenes = Program(Launcher(prefix), "--list-scenes");
        Succeeded(scenes, "zentopo --list-scenes");
        var fromCheckout = Program(RepoPaths.DesktopExecutable, "--list-scenes");
        // Guards the comparison below, which two equally empty lists would pass.
        Assert.Contains("\thome\t", scenes.Stdout);
        Assert.Equal(fromCheckout.Stdout, scenes.Stdout);

        Succeeded(Uninstall(prefix), "uninstall.sh");
        // Without shared folders the first listing is empty, so folders the install created, such
        // as bin and share, have to go too. With them, the same folders must survive along with
        // the foreign files.
        Assert.Equal(before, Snapshot(prefix));
    }

    [Fact]
    public void InstallingAgainReplacesTheEarlierInstallAndTheInstalledUninstallerFindsItsPrefix()
    {
        var prefix = NewPrefix("again");
        Succeeded(Install(prefix), "install.sh");
        // A file left over from an earlier version of the program goes with the replaced install.
        File.WriteAllText(Path.Combine(AppFolder(prefix), "left-over.dll"), "old");
        Succeeded(Install(prefix), "install.sh (again)");
        Assert.False(File.Exists(Path.Combine(AppFolder(prefix), "left-over.dll")));
        Assert.Equal($"zentopo {Version}", Program(Launcher(prefix), "--version").Stdout.Trim());

        // Without the checkout and without --prefix: the copy installed beside the program.
        var r = Script(Path.Combine(AppFolder(prefix), "uninstall.sh"));
        Succeeded(r, "the installed uninstall.sh");
        // The script ran from inside the folder it had to delete, so an empty prefix means that
        // its own copy is gone as well.
        Assert.Empty(Snapshot(prefix));
        // Two installs, a program run and an uninstall have used this home by now, and none may
        // have left anything in it.
        Assert.Empty(Snapshot(Home));
    }

    /// <summary>
    /// Each row is the path of a foreign file and the message expected on standard error, which
    /// tells at which stage the install stopped.
    /// </summary>
    public static TheoryData<string, string> InTheWay => new()
    {
        // Seen before anything is copied.
        { "bin/zentopo", "is in the way" },
        // A file where a folder has to go: found half-way, after the program was copied.
        { "share/applications", "the install failed" },
    };

    [Theory]
    [MemberData(nameof(InTheWay))]
    public void AnInstallThatCannotFinishLeavesThePrefixAsItWas(string foreign, string message)
    {
        var prefix = NewPrefix("busy");
        var path = Path.Combine(prefix, foreign);
        // The parent folder (bin or share) is made before the snapshot, so undoing the install
        // must not remove it either.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "someone else's file");
        var before = Snapshot(prefix);

        var r = Install(prefix);

        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains(message, r.Stderr);
        Assert.Equal(before, Snapshot(prefix));
        // The snapshot would miss new contents of the same length, so the text is read back.
        Assert.Equal("someone else's file", File.ReadAllText(path));
    }

    [Fact]
    public void UninstallRemovesNothingOutsideThePrefixWhateverTheRecordSays()
    {
        var prefix = NewPrefix("prefix");
        // Both are siblings of the prefix, so "../keep.txt" and "../keep" in the record lead
        // exactly to them.
        var outside = Path.Combine(_dir, "keep.txt");
        var outsideFolder = Path.Combine(_dir, "keep");
        File.WriteAllText(outside, "mine");
        Directory.CreateDirectory(outsideFolder);
        Succeeded(Install(prefix), "install.sh");
        // A damaged or hand-edited record.
        File.AppendAllLines(Path.Combine(AppFolder(prefix), "install-manifest"),
            ["file ../keep.txt", $"file {outside}", "tree ../keep", "tree share", "dir ../keep"]);

        // The added entries cover a relative path that climbs out, an absolute path, both folder
        // kinds pointing outside, and "tree share", which is inside the prefix but is a folder
        // other programs use as well.
        var r = Uninstall(prefix);

        // A skipped entry makes the exit code 1 but does not stop the run, as the empty prefix at
        // the end shows.
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("skipping an unexpected entry", r.Stderr);
        Assert.Equal("mine", File.ReadAllText(outside));
        Assert.True(Directory.Exists(outsideFolder));
        // The entries that are its own are still removed.
        Assert.Empty(Snapshot(prefix));
    }

    [Fact]
    public void UninstallWithNothingInstalledSaysSoAndChangesNothing()
    {
        var prefix = NewPrefix("empty");
        File.WriteAllText(Path.Combine(prefix, "notes.txt"), "x");
        var r = Uninstall(prefix);
        // Finding nothing to remove counts as success, and the message goes to standard output,
        // not standard error.
        Succeeded(r, "uninstall.sh");
        Assert.Contains("not installed", r.Stdout);
        // WriteAllText adds no byte order mark, so "x" is exactly one byte.
        Assert.Equal(["notes.txt (1 bytes)"], Snapshot(prefix));
    }
}
