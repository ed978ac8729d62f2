/*
 * Tests GpuCache without a GPU. FakeUploader hands out Handle objects in place of GPU resources
 * and counts the calls, so the tests can tell when the cache uploads, reuses or releases
 * something.
 */
using Zentopo.Engine;

namespace Zentopo.Platform.Raylib.Tests;

public sealed class GpuCacheTests : IDisposable
{
    sealed class Handle(int version)
    {
        public int Version = version;
        public bool Released;
    }

    sealed class FakeUploader : IGpuUploader<Mesh, Handle>
    {
        public int Uploads, InPlace, Releases;

        /// <summary>
        /// Returning the previous handle models an update in place. Such a call counts in both
        /// Uploads and InPlace, so one first upload and one update give (2, 1).
        /// </summary>
        public Handle Upload(Mesh source, Handle? previous)
        {
            Uploads++;
            if (previous is not null)
            {
                InPlace++;
                previous.Version = source.version;
                return previous;
            }
            return new Handle(source.version);
        }

        public void Release(Handle handle)
        {
            // Fails the test as soon as the cache gives up the same handle twice.
            Assert.False(handle.Released, "released twice");
            handle.Released = true;
            Releases++;
        }

        public int VersionOf(Mesh source) => source.version;
    }

    readonly GameEngine _engine = new();
    readonly FakeUploader _up = new();
    readonly GpuCache<Mesh, Handle> _cache;

    public GpuCacheTests()
    {
        // Short limits keep the tests to a few frames: a sweep at every EndFrame, and release
        // after 10 idle frames.
        _cache = new GpuCache<Mesh, Handle>(_up) { IdleFramesBeforeRelease = 10, SweepInterval = 1 };
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void UploadsOnlyWhenTheVersionMoves()
    {
        var mesh = new Mesh();
        var h = _cache.Get(mesh);
        for (int i = 0; i < 5; i++)
        {
            Assert.Same(h, _cache.Get(mesh));
            _cache.EndFrame();
        }
        Assert.Equal(1, _up.Uploads);
        mesh.MarkChanged();
        Assert.Same(h, _cache.Get(mesh));
        Assert.Equal((2, 1), (_up.Uploads, _up.InPlace));
        Assert.Equal(mesh.version, h.Version);
    }

    [Fact]
    public void DestroyedAndIdleMeshesLeaveTheGpu()
    {
        var destroyed = new Mesh();
        var idle = new Mesh();
        var used = new Mesh();
        var hd = _cache.Get(destroyed);
        var hi = _cache.Get(idle);
        _engine.DestroyImmediate(destroyed);
        _cache.EndFrame();
        // A destroyed mesh goes at the next EndFrame, without waiting for the idle limit.
        Assert.True(hd.Released);
        Assert.False(hi.Released);
        // With the EndFrame above, the idle mesh goes 13 frames without a Get, past the limit of
        // 10, while the used one is fetched in each round.
        for (int i = 0; i < 12; i++)
        {
            _cache.Get(used);
            _cache.EndFrame();
        }
        Assert.True(hi.Released);
        Assert.Equal(1, _cache.Count);
        _cache.Clear();
        Assert.Equal(0, _cache.Count);
        // One release each for the destroyed and the idle mesh, and one from Clear for the used
        // mesh.
        Assert.Equal(3, _up.Releases);
    }
}
