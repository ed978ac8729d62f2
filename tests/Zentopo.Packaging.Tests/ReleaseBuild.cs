using Zentopo.Testing;

// Every test here installs the one release build the fixture makes; the window test opens a real
// window. One at a time keeps the install prefixes and the display to themselves.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Zentopo.Packaging.Tests;

/// <summary>
/// The release build (self-contained publish, icons, metadata) made once for all the tests of a
/// run by packaging/build.sh, in a folder of its own that goes away afterwards.
/// </summary>
public sealed class ReleaseBuild : IDisposable
{
    static readonly TimeSpan BuildTimeout = TimeSpan.FromMinutes(15);

    readonly string _root = Directory.CreateTempSubdirectory("zentopo-release-").FullName;
    readonly string _folder;
    readonly ProcessResult _result;

    public ReleaseBuild()
    {
        _folder = Path.Combine(_root, "release");
        _result = ExternalProcess.Run("bash", [Path.Combine(RepoPaths.Root, "packaging", "build.sh"), "--output", _folder], BuildTimeout);
    }

    /// <summary>The build's folder, laid out as it goes under a prefix.</summary>
    public string Folder
    {
        get
        {
            Assert.False(_result.TimedOut, "packaging/build.sh did not finish");
            Assert.True(_result.ExitCode == 0, $"packaging/build.sh failed ({_result.ExitCode}):\n{_result.Stdout}\n{_result.Stderr}");
            return _folder;
        }
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}

[CollectionDefinition(Name)]
public sealed class ReleaseBuildCollection : ICollectionFixture<ReleaseBuild>
{
    public const string Name = "release build";
}
