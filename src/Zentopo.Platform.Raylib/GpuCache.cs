using Zentopo.Engine;

namespace Zentopo.Platform.Raylib;

/// <summary>Turns engine data (a mesh, a texture) into a GPU resource and back.</summary>
internal interface IGpuUploader<TSource, THandle>
    where TSource : EngineObject
    where THandle : class
{
    /// <summary>Uploads the source. <paramref name="previous"/> is the handle of an older version (update it in place or release it).</summary>
    THandle Upload(TSource source, THandle? previous);

    void Release(THandle handle);

    /// <summary>The source's change counter.</summary>
    int VersionOf(TSource source);
}

/// <summary>
/// GPU copies of engine objects, uploaded only when their version moves. An entry goes when its
/// object is destroyed or has not been drawn for <see cref="IdleFramesBeforeRelease"/> frames, so
/// nothing piles up across scene loads; <see cref="Clear"/> releases everything.
/// </summary>
internal sealed class GpuCache<TSource, THandle> : IDisposable
    where TSource : EngineObject
    where THandle : class
{
    sealed class Entry
    {
        public required THandle Handle;
        public int Version;
        public long LastUsed;
    }

    readonly IGpuUploader<TSource, THandle> _uploader;
    readonly Dictionary<TSource, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<TSource> _scratch = new();
    long _frame;
    long _lastSweep;

    public GpuCache(IGpuUploader<TSource, THandle> uploader) => _uploader = uploader;

    /// <summary>Frames an entry may go unused before it is released.</summary>
    public int IdleFramesBeforeRelease { get; set; } = 120;

    /// <summary>How often (in frames) idle entries are looked for.</summary>
    public int SweepInterval { get; set; } = 30;

    public int Count => _entries.Count;
    public int Uploads { get; private set; }
    public int Releases { get; private set; }

    /// <summary>The GPU copy of a source, uploading it when it is new or changed.</summary>
    public THandle Get(TSource source)
    {
        int version = _uploader.VersionOf(source);
        if (_entries.TryGetValue(source, out var e))
        {
            if (e.Version != version)
            {
                e.Handle = _uploader.Upload(source, e.Handle);
                e.Version = version;
                Uploads++;
            }
            e.LastUsed = _frame;
            return e.Handle;
        }
        var handle = _uploader.Upload(source, null);
        Uploads++;
        _entries[source] = new Entry { Handle = handle, Version = version, LastUsed = _frame };
        return handle;
    }

    /// <summary>Ends a frame: every so often, releases entries that are destroyed or idle.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame - _lastSweep < SweepInterval) return;
        Sweep();
    }

    /// <summary>Releases destroyed and idle entries now.</summary>
    public void Sweep()
    {
        _lastSweep = _frame;
        _scratch.Clear();
        foreach (var kv in _entries)
            if (kv.Key.IsDestroyed || _frame - kv.Value.LastUsed > IdleFramesBeforeRelease) _scratch.Add(kv.Key);
        foreach (var key in _scratch)
        {
            _uploader.Release(_entries[key].Handle);
            _entries.Remove(key);
            Releases++;
        }
        _scratch.Clear();
    }

    public void Clear()
    {
        foreach (var e in _entries.Values)
        {
            _uploader.Release(e.Handle);
            Releases++;
        }
        _entries.Clear();
    }

    public void Dispose() => Clear();
}
