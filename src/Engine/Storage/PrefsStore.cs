using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace ClinicRounds.Engine;

/// <summary>
/// The persistent store: 32-bit integers under string keys, kept in a small JSON file.
/// Reads and writes touch memory only; the file is written by <see cref="Save"/> or the calm-interval
/// <see cref="SaveIfDue"/>. A write never leaves a half-written file: temp file, fsync, rename.
/// Main thread only.
/// </summary>
public sealed class PrefsStore
{
    const int FormatVersion = 1;
    const string FileName = "prefs.json";

    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly string _backupPath;
    readonly string _backupLinkPath;
    readonly string _tempPath;
    readonly string _directory;
    readonly IStoreFiles _files = DiskStoreFiles.Instance;

    bool _dirty;
    // The file on disk holds values we trust, so it may become the backup. False after a bad file could not be set aside.
    bool _mainIsGood;
    // The backup could not be read: it may hold the only copy of the progress, so no write replaces it.
    bool _keepBackup;
    // The main file could not be read: writing would replace progress we never saw, so nothing is written.
    bool _holdWrites;
    bool _saveFailing;
    // A forced Save ran; SaveIfDue takes the next frame's time as the moment of that write.
    bool _wroteWithoutClock;
    double _lastWriteSeconds = double.NegativeInfinity;

    /// <summary>In-memory store that never writes a file (tests, tools, the default before start-up).</summary>
    public PrefsStore()
    {
        FilePath = string.Empty;
        _backupPath = _backupLinkPath = _tempPath = _directory = string.Empty;
    }

    /// <summary>Opens the store at <paramref name="filePath"/> and loads it at once. Bad content never throws.</summary>
    public PrefsStore(string filePath) : this(filePath, DiskStoreFiles.Instance) { }

    internal PrefsStore(string filePath, IStoreFiles files)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        _files = files;
        FilePath = Path.GetFullPath(filePath);
        _backupPath = FilePath + ".bak";
        _backupLinkPath = FilePath + ".bak.tmp";
        _tempPath = FilePath + ".tmp";
        _directory = Path.GetDirectoryName(FilePath)!;
        Load();
    }

    /// <summary>The file this store lives in; empty for an in-memory store.</summary>
    public string FilePath { get; }

    /// <summary>Values changed since the last successful write.</summary>
    public bool IsDirty => _dirty;

    /// <summary>Least time between two writes made by <see cref="SaveIfDue"/>.</summary>
    public double FlushIntervalSeconds { get; set; } = 2;

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out int v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out int old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>Writes now if anything changed. On an I/O error the values stay in memory, still dirty.</summary>
    public void Save()
    {
        if (!_dirty) return;
        _wroteWithoutClock = true;
        Write();
    }

    /// <summary>
    /// Called every frame: writes when dirty and <see cref="FlushIntervalSeconds"/> have passed since the last
    /// write (or failed attempt, so a broken disk is not hammered). Allocates nothing when there is nothing to do.
    /// </summary>
    public void SaveIfDue(double nowSeconds)
    {
        if (_wroteWithoutClock)
        {
            _wroteWithoutClock = false;
            _lastWriteSeconds = nowSeconds;
        }
        if (!_dirty || nowSeconds - _lastWriteSeconds < FlushIntervalSeconds) return;
        _lastWriteSeconds = nowSeconds;
        Write();
    }

    /// <summary>The prefs file in <paramref name="dataDirectory"/>.</summary>
    public static string DefaultPath(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    // ---- loading ----

    const string NothingSaved = "nothing is saved this run, so it is kept as it is (check its permissions)";

    void Load()
    {
        var main = ReadFile(FilePath, out string? mainReason);
        switch (main)
        {
            case ReadResult.Good:
                _mainIsGood = true;
                return;
            case ReadResult.Unreadable:
            {
                // Not corrupt, only out of reach: setting it aside or writing over it would lose the progress in it.
                _holdWrites = true;
                string backupNote = ReadFile(_backupPath, out _) == ReadResult.Good ? "; playing on from the backup " + _backupPath : "";
                Log.Warning($"prefs file {FilePath} cannot be read ({mainReason}); {NothingSaved}{backupNote}");
                return;
            }
            case ReadResult.Missing:
            {
                // A crash between the two renames of a write leaves only the backup.
                var backup = ReadFile(_backupPath, out string? bakReason);
                if (backup == ReadResult.Good)
                    Log.Info($"prefs file {FilePath} is missing; loaded the backup {_backupPath}");
                else if (backup != ReadResult.Missing)
                    Log.Warning($"prefs file {FilePath} is missing and its backup {BackupProblem(backup, bakReason)}; starting with defaults");
                return;
            }
            default:
            {
                string aside = SetAside(FilePath, out bool moved);
                if (!moved) _mainIsGood = false;
                var backup = ReadFile(_backupPath, out string? bakReason);
                string backupNote = backup switch
                {
                    ReadResult.Good => $"loaded the backup {_backupPath}",
                    ReadResult.Missing => "no backup; starting with defaults",
                    _ => $"the backup {BackupProblem(backup, bakReason)}; starting with defaults",
                };
                Log.Warning($"prefs file {FilePath} is unusable ({mainReason}); {aside}; {backupNote}");
                return;
            }
        }
    }

    /// <summary>Deals with a backup that did not load and says what became of it.</summary>
    string BackupProblem(ReadResult backup, string? reason)
    {
        if (backup == ReadResult.Unreadable)
        {
            _keepBackup = true;
            return $"cannot be read ({reason}); it is kept and no save replaces it";
        }
        // Set aside like a bad main file, or the next save would rotate over the last copy of the progress.
        string aside = SetAside(_backupPath, out bool moved);
        if (!moved) _keepBackup = true;
        return $"is unusable ({reason}); {aside}";
    }

    /// <summary>Moves a bad file out of the way so it is kept for inspection and never becomes the backup.</summary>
    string SetAside(string path, out bool moved)
    {
        string stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        for (int i = 1; _files.Exists(target); i++) target = path + ".corrupt-" + stamp + "-" + i.ToString(CultureInfo.InvariantCulture);
        try
        {
            _files.Move(path, target);
            moved = true;
            return "moved it to " + target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            moved = false;
            return $"could not move it aside ({e.Message})";
        }
    }

    enum ReadResult { Missing, Good, Bad, Unreadable }

    /// <summary>Fills the values from <paramref name="path"/> only when the whole file is valid.</summary>
    ReadResult ReadFile(string path, out string? reason)
    {
        reason = null;
        byte[] bytes;
        try
        {
            bytes = _files.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadResult.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return ReadResult.Unreadable;
        }

        var parsed = new Dictionary<string, int>(StringComparer.Ordinal);
        reason = Parse(bytes, parsed);
        if (reason != null) return ReadResult.Bad;
        _values.Clear();
        foreach (var kv in parsed) _values[kv.Key] = kv.Value;
        return ReadResult.Good;
    }

    /// <summary>Null when <paramref name="bytes"/> is a valid prefs file, else why not.</summary>
    static string? Parse(byte[] file, Dictionary<string, int> into)
    {
        var bytes = new ReadOnlyMemory<byte>(file);
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (bytes.IsEmpty) return "file is empty";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            return "truncated or not JSON: " + e.Message;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "top level is not a JSON object";
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number)
                return "\"format\" is missing";
            if (!format.TryGetInt32(out int version) || version != FormatVersion)
                return $"unsupported \"format\" {format.GetRawText()}";
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                return "\"values\" is missing or not an object";
            foreach (var p in values.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                    return $"value of \"{p.Name}\" is not a 32-bit integer";
                into[p.Name] = v;
            }
        }
        return null;
    }

    // ---- writing ----

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keys stay readable (accents, symbols) in a local file that is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("values");
            // Sorted, so a file diffs cleanly between runs.
            var keys = new string[_values.Count];
            _values.Keys.CopyTo(keys, 0);
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (var k in keys) w.WriteNumber(k, _values[k]);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    void Write()
    {
        if (FilePath.Length == 0)
        {
            _dirty = false; // nothing to persist to
            return;
        }
        if (_holdWrites) return; // said once at load; the values stay in memory
        byte[] json = Serialize();
        try
        {
            _files.WriteDurably(_tempPath, json);
            if (_mainIsGood && !_keepBackup && _files.Exists(FilePath)) RotateToBackup();
            _files.Move(_tempPath, FilePath);
            _files.FlushDirectory(_directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                _files.Delete(_tempPath);
                _files.Delete(_backupLinkPath);
            }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { /* the next write replaces them */ }
            if (!_saveFailing)
            {
                _saveFailing = true;
                Log.Warning($"cannot save prefs to {FilePath}: {e.Message}; keeping the values in memory");
            }
            return;
        }
        _dirty = false;
        _mainIsGood = true;
        if (_saveFailing)
        {
            _saveFailing = false;
            Log.Info($"prefs saved to {FilePath} again");
        }
    }

    /// <summary>
    /// The last good file becomes the backup. With a hard link the file keeps its own name throughout and the
    /// backup is replaced in one rename, so there is never a moment without the main file. Without hard links it
    /// is renamed; a crash before the new file lands then leaves only the backup, which <see cref="Load"/> uses.
    /// </summary>
    void RotateToBackup()
    {
        _files.Delete(_backupLinkPath); // left by a crash between the link and its rename
        if (_files.TryHardLink(FilePath, _backupLinkPath)) _files.Move(_backupLinkPath, _backupPath);
        else _files.Move(FilePath, _backupPath);
    }
}
