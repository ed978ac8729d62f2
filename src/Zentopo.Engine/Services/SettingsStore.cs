using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Zentopo.Engine.Services;

/// <summary>
/// The stored settings: string keys and values kept in memory and written to one file by atomic
/// replace (temp file, flush to disk, rename over, folder sync). The copy that was on disk before
/// the last write is kept beside it; a file that is missing, empty, cut short or garbled loads
/// that copy instead, or starts empty, with one warning. Nothing here ever throws at the caller
/// for a disk problem: it is logged and the values stay in memory.
/// </summary>
public sealed class SettingsStore : IKeyValueStore, IKeyValueListing
{
    public const string FileName = "settings.dat";
    const string Magic = "zentopo-settings 1";

    readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    readonly EngineLog? _log;
    readonly object _gate = new();
    byte[]? _onDisk;   // the bytes the main file holds (what we last wrote or loaded)
    bool _dirty;
    bool _failing;

    SettingsStore(string directory, EngineLog? log)
    {
        Directory = directory;
        _log = log;
    }

    /// <summary>The folder holding the file.</summary>
    public string Directory { get; }

    public string FilePath => Path.Combine(Directory, FileName);
    public string BackupPath => FilePath + ".bak";
    string TempPath => FilePath + ".tmp";

    /// <summary>True when there are changes not yet written.</summary>
    public bool IsDirty
    {
        get
        {
            lock (_gate) return _dirty;
        }
    }

    /// <summary>Loads the store from a folder (created when missing).</summary>
    public static SettingsStore Open(string directory, EngineLog? log = null)
    {
        var store = new SettingsStore(Path.GetFullPath(directory), log);
        store.Load();
        return store;
    }

    /// <summary>Opens the store in the engine's data folder, makes it the engine's store and writes it at each frame end and at quit.</summary>
    public static SettingsStore Attach(GameEngine engine, string directory)
    {
        var store = Open(directory, engine.Log);
        engine.Services.Store = store;
        engine.Services.DataDirectory ??= store.Directory;
        engine.AddSystem(new SettingsSaver(store));
        engine.Quitting += store.Save;
        return store;
    }

    // ---------------------------------------------------------------- values

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key ?? "");
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(key ?? "", out var v) ? v : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            _dirty = true;
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        int.TryParse(GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string key, float defaultValue = 0f) =>
        float.TryParse(GetString(key, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : defaultValue;

    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public IReadOnlyList<KeyValuePair<string, string>> Entries()
    {
        lock (_gate) return _values.ToList();
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
            if (_values.Remove(key ?? ""))
                _dirty = true;
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            _dirty = true;
        }
    }

    /// <summary>Writes the values now if anything changed. Returns false (with a log line) when the disk refused.</summary>
    public void Save() => TrySave();

    public bool TrySave()
    {
        byte[] bytes;
        byte[]? previous;
        lock (_gate)
        {
            if (!_dirty) return true;
            bytes = Encode(_values);
            previous = _onDisk;
            _dirty = false;
        }
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            // Keep the copy that is on disk now as the previous good one, itself replaced atomically.
            if (previous is not null) WriteAtomically(BackupPath, previous);
            WriteAtomically(FilePath, bytes);
            lock (_gate) _onDisk = bytes;
            if (_failing) _log?.Log($"Settings saved to {FilePath} again.");
            _failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_gate) _dirty = true;
            // One line when saving starts to fail, not one every frame while it keeps failing.
            if (!_failing) _log?.LogWarning($"Settings could not be saved to {FilePath}: {e.Message}. They are kept in memory and saving is retried.");
            _failing = true;
            return false;
        }
    }

    void WriteAtomically(string path, byte[] bytes)
    {
        using (var f = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            f.Write(bytes);
            f.Flush(flushToDisk: true);
        }
        File.Move(TempPath, path, overwrite: true);
        SyncDirectory(Directory);
    }

    /// <summary>Makes a rename durable: fsync on the folder (where the platform allows opening one).</summary>
    static void SyncDirectory(string directory)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = Native.open(directory, 0 /* O_RDONLY */);
        if (fd < 0) return;
        Native.fsync(fd);
        Native.close(fd);
    }

    static class Native
    {
        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int open([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }

    // ---------------------------------------------------------------- loading

    void Load()
    {
        if (TryRead(FilePath, out var values, out var bytes, out string? problem))
        {
            Adopt(values, bytes);
            return;
        }
        bool mainExists = File.Exists(FilePath);
        if (TryRead(BackupPath, out values, out bytes, out string? backupProblem))
        {
            Adopt(values, bytes);
            _log?.LogWarning($"Settings file {FilePath} {problem}; loaded the previous copy.");
            // Put the good copy back in place at the next save.
            lock (_gate) _dirty = true;
            return;
        }
        if (mainExists || File.Exists(BackupPath))
            _log?.LogWarning($"Settings file {FilePath} {problem} and its previous copy {backupProblem}; starting with empty settings.");
    }

    void Adopt(Dictionary<string, string> values, byte[] bytes)
    {
        lock (_gate)
        {
            _values.Clear();
            foreach (var (k, v) in values) _values[k] = v;
            _onDisk = bytes;
        }
    }

    static bool TryRead(string path, out Dictionary<string, string> values, out byte[] bytes, out string? problem)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        bytes = [];
        try
        {
            if (!File.Exists(path))
            {
                problem = "is missing";
                return false;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "could not be read (" + e.Message + ")";
            return false;
        }
        if (bytes.Length == 0)
        {
            problem = "is empty";
            return false;
        }
        if (!TryDecode(bytes, values))
        {
            problem = "is damaged";
            return false;
        }
        problem = null;
        return true;
    }

    // ---------------------------------------------------------------- format
    //
    //   zentopo-settings 1\n
    //   <byte count of the body> <SHA-256 of the body, hex>\n
    //   <body: a JSON object of string keys to string values>
    //
    // The count and checksum catch a file cut short or altered; the body is plain JSON so a
    // person can still read it.

    static byte[] Encode(Dictionary<string, string> values)
    {
        var sorted = new SortedDictionary<string, string>(values, StringComparer.Ordinal);
        byte[] body = JsonSerializer.SerializeToUtf8Bytes(sorted, SettingsJson.Default.SortedDictionaryStringString);
        string header = $"{Magic}\n{body.Length.ToString(CultureInfo.InvariantCulture)} {Convert.ToHexStringLower(SHA256.HashData(body))}\n";
        var head = Encoding.ASCII.GetBytes(header);
        var all = new byte[head.Length + body.Length];
        head.CopyTo(all, 0);
        body.CopyTo(all, head.Length);
        return all;
    }

    static bool TryDecode(byte[] bytes, Dictionary<string, string> values)
    {
        int first = Array.IndexOf(bytes, (byte)'\n');
        if (first < 0 || Encoding.ASCII.GetString(bytes, 0, first) != Magic) return false;
        int second = Array.IndexOf(bytes, (byte)'\n', first + 1);
        if (second < 0) return false;
        var parts = Encoding.ASCII.GetString(bytes, first + 1, second - first - 1).Split(' ');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int length)) return false;
        var body = bytes.AsSpan(second + 1);
        if (body.Length != length) return false;
        if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(body)), parts[1], StringComparison.Ordinal)) return false;
        try
        {
            var parsed = JsonSerializer.Deserialize(body, SettingsJson.Default.DictionaryStringString);
            if (parsed is null) return false;
            foreach (var (k, v) in parsed)
                if (k is not null && v is not null) values[k] = v;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Writes the store at the end of every frame in which it changed, and at shutdown.</summary>
    sealed class SettingsSaver(SettingsStore store) : EngineSystem
    {
        public override int Order => 10000;

        protected internal override void OnFrameEnd()
        {
            if (store.IsDirty) store.Save();
        }

        protected internal override void OnShutdown() => store.Save();
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
[System.Text.Json.Serialization.JsonSerializable(typeof(SortedDictionary<string, string>))]
[System.Text.Json.Serialization.JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class SettingsJson : System.Text.Json.Serialization.JsonSerializerContext
{
}

/// <summary>Where the player's files live.</summary>
public static class DataFolders
{
    /// <summary>
    /// The data folder: <paramref name="overrideDirectory"/> when given (the --data-dir option),
    /// else $XDG_DATA_HOME/zentopo, else ~/.local/share/zentopo.
    /// </summary>
    public static string ResolveDataDirectory(string? overrideDirectory = null, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideDirectory)) return Path.GetFullPath(overrideDirectory);
        environment ??= Environment.GetEnvironmentVariable;
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "zentopo");
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "zentopo");
    }
}
