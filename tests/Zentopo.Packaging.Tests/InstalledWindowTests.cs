/*
 * Installs the shared release build into a temporary prefix, runs the installed launcher for 30
 * frames, and checks the screenshot and the files written. The install script and the program get
 * the same environment, so the program's data land in folders under _dir beside the prefix, and
 * Dispose removes everything together.
 */
using Zentopo.Testing;

namespace Zentopo.Packaging.Tests;

/// <summary>The installed program in a real window: the native library is found, and data go to the user's folders.</summary>
[Collection(ReleaseBuildCollection.Name)]
public sealed class InstalledWindowTests(ReleaseBuild build) : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    readonly string _dir = Directory.CreateTempSubdirectory("zentopo-installed-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void TheInstalledProgramDrawsAWindowAndKeepsItsDataInTheUsersFolders()
    {
        WindowTests.RequireDisplay();
        var prefix = Path.Combine(_dir, "prefix");
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = Path.Combine(_dir, "home"),
            ["XDG_DATA_HOME"] = Path.Combine(_dir, "data"),
            ["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config"),
        };
        Directory.CreateDirectory(env["HOME"]!);
        var install = ExternalProcess.Run("bash", [Path.Combine(RepoPaths.Root, "packaging", "install.sh"), "--prefix", prefix, "--build", build.Folder], Timeout, env);
        Assert.True(install.ExitCode == 0, $"install.sh failed:\n{install.Stdout}\n{install.Stderr}");
        var appFolder = Path.Combine(prefix, "lib", "zentopo");
        // Listed after the install and before the program runs, so a later difference can only
        // come from the run. Sorting is needed because the enumeration order is not guaranteed.
        // Only paths are compared, not contents.
        var installed = Directory.GetFileSystemEntries(appFolder, "*", SearchOption.AllDirectories).Order().ToList();
        var shot = Path.Combine(_dir, "shot.png");

        var r = ExternalProcess.Run(Path.Combine(prefix, "bin", "zentopo"), ["--no-audio", "--frames", "30", "--screenshot", shot], Timeout, env);

        Assert.True(r.ExitCode == 0, $"the installed zentopo failed ({r.ExitCode}):\n{r.Stdout}\n{r.Stderr}");
        var png = PngImage.Load(shot);
        // A window showing just its clear colour has one distinct colour, so the limit of 16
        // rejects it.
        Assert.True(png.DistinctColors(0, 0, png.Width, png.Height) > 16, "the installed program drew a blank window");
        // The same folders the checkout's ./zentopo uses, and nothing written into the install.
        Assert.True(File.Exists(Path.Combine(_dir, "data", "zentopo", "zentopo.log")));
        Assert.True(File.Exists(Path.Combine(_dir, "config", "zentopo", "zentopo.json")));
        Assert.Equal(installed, Directory.GetFileSystemEntries(appFolder, "*", SearchOption.AllDirectories).Order().ToList());
    }
}
