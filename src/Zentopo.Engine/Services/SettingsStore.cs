using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Zentopo.Engine.Services;

/// <summary>
/// The stored settings: string keys and values kept in memory and written to one file by atomic
/// replace (temp file, flush to disk, rename over, folder sync). The copy that was on disk before
/// the last write is kept beside it; a file that is missing, empty, cut short or garbled loads
/// that copy instead, or starts empty, with one warning. A file that cannot be decoded is never
/// written over: it is renamed aside (<c>settings.dat.damaged-1</c> the most recent, up to
/// <see cref="DamagedCopiesKept"/>). A main file that exists but cannot be read (permissions) is
/// not replaced by older data: the store runs on the previous copy and saves nothing. Nothing
/// here ever throws at the caller for a disk problem: it is logged once and the values stay in
/// memory, and a save that keeps failing is retried less and less often.
/// </summary>
public sealed class SettingsStore : IKeyValueStore, IKeyValueListing
{
    public const string FileName = "settings.dat";
    const string Magic = "zentopo-settings 1";

    /// <summary>How many damaged copies of each file are kept aside (the oldest goes first).</summary>
    public const int DamagedCopiesKept = 5;

    /// <summary>The wait before the first retry of a failed save; it doubles with every failure ...</summary>
    public const double FirstRetrySeconds = 1;

    /// <summary>... up to this.</summary>
    public const double LongestRetrySeconds = 60;

    /// <summary>Spare names tried for the temp file when the usual one is taken by a folder or something else.</summary>
    const int SpareTempNames = 2;

    readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    readonly EngineLog? _log;
    readonly object _gate = new();
    readonly Func<string, byte[]> _readFile;
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    byte[]? _onDisk;       // the bytes the main file holds (what we last wrote or loaded)
    byte[]? _backupOnDisk; // the bytes we last wrote to the backup
    bool _dirty;
    bool _failing;
    string? _saveRefused;  // why nothing is saved in this run
    Func<double>? _clock;
    double _retryDelay;
    double _nextAttempt = double.NegativeInfinity;

    SettingsStore(string directory, EngineLog? log, Func<string, byte[]>? readFile)
    {
        Directory = directory;
        _log = log;
        _readFile = readFile ?? File.ReadAllBytes;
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

    /// <summary>Writes of the main file tried so far, failed ones included.</summary>
    public int SaveAttempts { get; private set; }

    /// <summary>Loads the store from a folder (created when missing).</summary>
    public static SettingsStore Open(string directory, EngineLog? log = null) => Open(directory, log, null);

    /// <summary>Loads the store, reading files with <paramref name="readFile"/> (tests stand in a failing disk).</summary>
    internal static SettingsStore Open(string directory, EngineLog? log, Func<string, byte[]>? readFile)
    {
        var store = new SettingsStore(Path.GetFullPath(directory), log, readFile);
        store.Load();
        return store;
    }

    /// <summary>Opens the store in the engine's data folder, makes it the engine's store and writes it at each frame end and at quit.</summary>
    public static SettingsStore Attach(GameEngine engine, string directory)
    {
        var store = Open(directory, engine.Log);
        // Retries are timed on the engine's clock, so a test's simulated minutes pass as minutes.
        store._clock = () => engine.Time.realtimeSinceStartup;
        engine.Services.Store = store;
        engine.Services.DataDirectory ??= store.Directory;
        engine.AddSystem(new SettingsSaver(store));
        engine.Quitting += () => store.TrySave();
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

    // ---------------------------------------------------------------- saving

    /// <summary>Writes the values if anything changed; while saving keeps failing, only when the next retry is due.</summary>
    public void Save() => Save(force: false);

    /// <summary>Writes the values now if anything changed (the retry wait does not apply). Returns false (with a log line) when the disk refused.</summary>
    public bool TrySave() => Save(force: true);

    bool Save(bool force)
    {
        byte[] bytes;
        byte[]? previous;
        bool backupCurrent;
        double now = _clock?.Invoke() ?? 0;
        lock (_gate)
        {
            if (!_dirty) return true;
            if (_saveRefused is not null) return false;
            if (!force && _clock is not null && now < _nextAttempt) return false;
            bytes = Encode(_values);
            previous = _onDisk;
            backupCurrent = ReferenceEquals(previous, _backupOnDisk);
            _dirty = false;
            SaveAttempts++;
        }
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed("folder", $"Settings could not be saved: the folder {Directory} cannot be made ({e.Message})", now);
        }

        // Keep the copy that is on disk now as the previous good one, itself replaced atomically.
        // A backup that cannot be written must not keep the main file from being written.
        if (previous is not null && !backupCurrent)
        {
            try
            {
                WriteAtomically(BackupPath, previous);
                lock (_gate) _backupOnDisk = previous;
                Cleared("backup");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Report("backup", $"The previous copy of the settings could not be written to {BackupPath} ({e.Message}); the settings are saved without it.");
            }
        }

        try
        {
            WriteAtomically(FilePath, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed("main", $"Settings could not be saved to {FilePath} ({e.Message})", now);
        }
        lock (_gate)
        {
            _onDisk = bytes;
            _retryDelay = 0;
            _nextAttempt = double.NegativeInfinity;
        }
        Cleared("main");
        Cleared("folder");
        if (_failing) _log?.Log($"Settings saved to {FilePath} again.");
        _failing = false;
        return true;
    }

    bool Failed(string where, string message, double now)
    {
        lock (_gate)
        {
            _dirty = true;
            _retryDelay = _retryDelay <= 0 ? FirstRetrySeconds : Math.Min(_retryDelay * 2, LongestRetrySeconds);
            _nextAttempt = now + _retryDelay;
        }
        _failing = true;
        Report(where, message + ". They are kept in memory and saving is retried, less often while it keeps failing.");
        return false;
    }

    /// <summary>One warning per kind of failure until that part works again, not one every frame.</summary>
    void Report(string where, string message)
    {
        lock (_gate)
            if (!_reported.Add(where)) return;
        _log?.LogWarning(message);
    }

    void Cleared(string where)
    {
        lock (_gate) _reported.Remove(where);
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> by <paramref name="bytes"/> (temp file, flush,
    /// rename, folder sync). A link is written through: its target is replaced, the link stays.
    /// </summary>
    void WriteAtomically(string path, byte[] bytes)
    {
        string target = WriteTarget(path);
        switch (FileKinds.Of(target, followLinks: false))
        {
            case FileKind.Directory: throw new IOException($"{target} is a folder");
            case FileKind.Special: throw new IOException($"{target} is not a regular file");
        }
        string folder = Path.GetDirectoryName(target) ?? Directory;
        string temp = UsableTemp(target == path ? TempPath : target + ".tmp")
            ?? throw new IOException($"no temp file can be made beside {target} (the names are taken by folders or other files)");
        try
        {
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        SyncDirectory(folder);
    }

    /// <summary>The path itself, or for a link the file it finally points at.</summary>
    static string WriteTarget(string path)
    {
        if (FileKinds.Of(path, followLinks: false) != FileKind.SymbolicLink) return path;
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
        }
        catch (IOException e)
        {
            throw new IOException($"{path} is a link that cannot be followed ({e.Message})", e);
        }
    }

    /// <summary>The first of the usual temp name and its spares that is free or a plain file of ours.</summary>
    static string? UsableTemp(string first)
    {
        for (int i = 0; i <= SpareTempNames; i++)
        {
            string name = i == 0 ? first : first + "-" + i.ToString(CultureInfo.InvariantCulture);
            if (FileKinds.Of(name, followLinks: false) is FileKind.Missing or FileKind.Regular) return name;
        }
        return null;
    }

    static void TryDelete(string path)
    {
        try
        {
            if (FileKinds.Of(path, followLinks: false) == FileKind.Regular) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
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

    enum Outcome
    {
        Loaded,
        Missing,
        Empty,
        Damaged,

        /// <summary>There is a file, but it could not be read: it may well be intact.</summary>
        Unreadable,

        /// <summary>A folder or a device stands where the file should be.</summary>
        NotAFile,
    }

    sealed record ReadResult(Outcome Outcome, string Problem, Dictionary<string, string> Values, byte[] Bytes);

    void Load()
    {
        var main = Read(FilePath);
        if (main.Outcome == Outcome.Loaded)
        {
            Adopt(main);
            return;
        }
        string mainText = $"Settings file {FilePath} {main.Problem}{KeepAside(FilePath, main)}";
        var backup = Read(BackupPath);
        if (main.Outcome == Outcome.Unreadable)
        {
            // The file there may be newer than the previous copy: never replace it by older data.
            string runOn = backup.Outcome == Outcome.Loaded ? "running on the previous copy" : $"the previous copy {backup.Problem}{KeepAside(BackupPath, backup)}; running on empty settings";
            if (backup.Outcome == Outcome.Loaded) Adopt(backup);
            _saveRefused = main.Problem;
            _log?.LogWarning($"{mainText}; {runOn}. Nothing is saved in this run, so that the file is not replaced by older data: make it readable and start again.");
            return;
        }
        if (backup.Outcome == Outcome.Loaded)
        {
            Adopt(backup);
            _log?.LogWarning($"{mainText}; loaded the previous copy.");
            // Put the good copy back in place at the next save.
            lock (_gate)
            {
                _dirty = true;
                _backupOnDisk = backup.Bytes;
            }
            return;
        }
        if (main.Outcome != Outcome.Missing || backup.Outcome != Outcome.Missing)
            _log?.LogWarning($"{mainText} and its previous copy {BackupPath} {backup.Problem}{KeepAside(BackupPath, backup)}; starting with empty settings.");
    }

    void Adopt(ReadResult read)
    {
        lock (_gate)
        {
            _values.Clear();
            foreach (var (k, v) in read.Values) _values[k] = v;
            _onDisk = read.Bytes;
        }
    }

    ReadResult Read(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        switch (FileKinds.Of(path))
        {
            case FileKind.Missing: return new(Outcome.Missing, "is missing", values, []);
            case FileKind.Directory: return new(Outcome.NotAFile, "is a folder, not a file", values, []);
            case FileKind.Special: return new(Outcome.NotAFile, "is not a regular file", values, []);
        }
        byte[] bytes;
        try
        {
            bytes = _readFile(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new(Outcome.Missing, "is missing", values, []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(Outcome.Unreadable, "could not be read (" + e.Message + ")", values, []);
        }
        if (bytes.Length == 0) return new(Outcome.Empty, "is empty", values, bytes);
        if (!TryDecode(bytes, values)) return new(Outcome.Damaged, "is damaged", values, bytes);
        return new(Outcome.Loaded, "", values, bytes);
    }

    /// <summary>
    /// Moves a damaged file out of the way of the next save (a link's target is copied instead, so
    /// the link stays). Returns the words for the log line: where it went, or why it could not.
    /// </summary>
    string KeepAside(string path, ReadResult read)
    {
        if (read.Outcome != Outcome.Damaged) return "";
        string Slot(int n) => path + ".damaged-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (File.Exists(Slot(DamagedCopiesKept))) File.Delete(Slot(DamagedCopiesKept));
            for (int n = DamagedCopiesKept - 1; n >= 1; n--)
                if (File.Exists(Slot(n))) File.Move(Slot(n), Slot(n + 1));
            if (FileKinds.Of(path, followLinks: false) == FileKind.SymbolicLink) File.WriteAllBytes(Slot(1), read.Bytes);
            else File.Move(path, Slot(1));
            return $" (kept as {Slot(1)})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $" (it could not be kept aside: {e.Message})";
        }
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

        protected internal override void OnShutdown() => store.TrySave();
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
