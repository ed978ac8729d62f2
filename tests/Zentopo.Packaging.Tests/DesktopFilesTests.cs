/*
 * Checks the files a Linux desktop picks up, using the shared release build. The menu entry and
 * metadata tests run the real install.sh into a temporary prefix and pass the result to the
 * desktop's own validators, then look for exact lines. The icon test reads the PNGs straight from
 * the build folder and needs no install. The validators must be present on the machine; Tool names
 * the package when one is missing.
 */
using Zentopo.Testing;

namespace Zentopo.Packaging.Tests;

/// <summary>What the desktop reads from an install: the menu entry, the AppStream metadata and the icons.</summary>
[Collection(ReleaseBuildCollection.Name)]
public sealed class DesktopFilesTests(ReleaseBuild build) : IDisposable
{
    /// <summary>
    /// One id ties the parts together: it names the desktop file, the metainfo file and the icons,
    /// and appears inside the first two.
    /// </summary>
    const string AppId = "org.zentopo.Zentopo";
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    /// <summary>
    /// xUnit creates a new instance for each test case, so no two share this folder, and Dispose
    /// removes it with everything installed there.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("zentopo-desktop-files-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Installs into a prefix whose name the desktop entry must quote, and returns the prefix.</summary>
    string InstallWithAwkwardPrefix()
    {
        // A home of its own keeps the installer away from the files of the user running the tests.
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        // Holds spaces, double quotes, a dollar sign, a backslash and a percent sign, which are
        // legal in a Linux path but special in a shell or an Exec line.
        var prefix = Path.Combine(_dir, "Games \"for\" $USER\\me 50%");
        var r = ExternalProcess.Run("bash", [Path.Combine(RepoPaths.Root, "packaging", "install.sh"), "--prefix", prefix, "--build", build.Folder],
            Timeout, new Dictionary<string, string?> { ["HOME"] = home });
        Assert.True(r.ExitCode == 0, $"install.sh failed ({r.ExitCode}):\n{r.Stdout}\n{r.Stderr}");
        return prefix;
    }

    /// <summary>
    /// Process start raises Win32Exception when the program cannot be found, and that becomes a
    /// message with the package to install. The exit code is left to the caller; only a timeout
    /// fails here.
    /// </summary>
    static ProcessResult Tool(string tool, string package, params string[] args)
    {
        ProcessResult r;
        try
        {
            r = ExternalProcess.Run(tool, args, Timeout);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException($"{tool} is not installed: apt-get install {package} (./test.sh installs it)");
        }
        Assert.False(r.TimedOut, $"{tool} did not finish");
        return r;
    }

    [Fact]
    public void TheInstalledMenuEntryPassesDesktopFileValidate()
    {
        var prefix = InstallWithAwkwardPrefix();
        var entry = Path.Combine(prefix, "share", "applications", AppId + ".desktop");

        var r = Tool("desktop-file-validate", "desktop-file-utils", entry);

        // Any output fails the test too, so a warning that leaves the exit code at 0 is not let
        // through.
        Assert.True(r.ExitCode == 0 && r.Stdout.Trim().Length == 0, $"desktop-file-validate:\n{r.Stdout}\n{r.Stderr}");
        var lines = File.ReadAllLines(entry);
        // The launcher's full path, quoted and escaped as desktop entries require.
        var exec = Path.Combine(prefix, "bin", "zentopo").Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("$", "\\$");
        // Two layers of escaping: first for the quoted argument, then for the entry's string
        // value. A backslash ends up as four, a quote as two backslashes and a quote, and a
        // percent sign is doubled. Backslashes go first in each layer, or those just added would
        // be doubled again.
        Assert.Contains("Exec=\"" + exec.Replace("\\", "\\\\").Replace("%", "%%") + "\"", lines);
        Assert.Contains($"Icon={AppId}", lines);
    }

    [Fact]
    public void TheInstalledMetadataPassesAppstreamValidateAndCarriesTheVersion()
    {
        var prefix = InstallWithAwkwardPrefix();
        var metainfo = Path.Combine(prefix, "share", "metainfo", AppId + ".metainfo.xml");

        // Without --no-net the result would also depend on the network.
        var r = Tool("appstreamcli", "appstream", "validate", "--no-net", metainfo);

        Assert.True(r.ExitCode == 0, $"appstreamcli validate:\n{r.Stdout}\n{r.Stderr}");
        var version = typeof(DesktopFilesTests).Assembly.GetName().Version!.ToString(3);
        Assert.Contains($"<release version=\"{version}\"", File.ReadAllText(metainfo));
        Assert.Contains($"<launchable type=\"desktop-id\">{AppId}.desktop</launchable>", File.ReadAllText(metainfo));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(256)]
    [InlineData(512)]
    public void TheIconIsAPictureOfItsThemeSize(int size)
    {
        var png = PngImage.Load(Path.Combine(build.Folder, "share", "icons", "hicolor", $"{size}x{size}", "apps", AppId + ".png"));

        Assert.Equal((size, size), (png.Width, png.Height));
        // A rounded tile: clear corners, an opaque middle, and a picture on it rather than one flat colour.
        Assert.Equal(0, png[0, 0].a);
        Assert.Equal(0, png[size - 1, size - 1].a);
        Assert.Equal(255, png[size / 2, size / 2].a);
        // A point an eighth of the way in, pixel 2 of 16 at the smallest size, shows that the tile
        // reaches almost to the edge and is not a small blob in the middle.
        Assert.Equal(255, png[size / 2, size / 8].a);
        Assert.True(png.DistinctColors(0, 0, size, size) >= 8, $"the {size}x{size} icon is nearly flat");
    }
}
