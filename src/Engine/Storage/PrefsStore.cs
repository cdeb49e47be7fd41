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
    readonly string _tempPath;
    readonly string _directory;

    bool _dirty;
    // The file on disk holds values we trust, so it may become the backup. False after a bad file could not be set aside.
    bool _mainIsGood;
    bool _saveFailing;
    // A forced Save ran; SaveIfDue takes the next frame's time as the moment of that write.
    bool _wroteWithoutClock;
    double _lastWriteSeconds = double.NegativeInfinity;

    /// <summary>In-memory store that never writes a file (tests, tools, the default before start-up).</summary>
    public PrefsStore()
    {
        FilePath = string.Empty;
        _backupPath = _tempPath = _directory = string.Empty;
    }

    /// <summary>Opens the store at <paramref name="filePath"/> and loads it at once. Bad content never throws.</summary>
    public PrefsStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        _backupPath = FilePath + ".bak";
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

    void Load()
    {
        var main = ReadFile(FilePath, out string? mainReason);
        if (main == ReadResult.Good)
        {
            _mainIsGood = true;
            return;
        }

        if (main == ReadResult.Missing)
        {
            // A crash between the two renames of a write leaves only the backup.
            if (ReadFile(_backupPath, out string? bakReason) == ReadResult.Bad)
                Log.Warning($"prefs backup {_backupPath} is unusable ({bakReason}); starting with defaults");
            else if (_values.Count > 0)
                Log.Info($"prefs file {FilePath} is missing; loaded the backup {_backupPath}");
            return;
        }

        string aside = SetAside();
        string backupNote = ReadFile(_backupPath, out string? backupReason) switch
        {
            ReadResult.Good => $"loaded the backup {_backupPath}",
            ReadResult.Bad => $"the backup is unusable too ({backupReason}); starting with defaults",
            _ => "no backup; starting with defaults",
        };
        Log.Warning($"prefs file {FilePath} is unusable ({mainReason}); {aside}; {backupNote}");
    }

    /// <summary>Moves the bad file out of the way so it is kept for inspection and never becomes the backup.</summary>
    string SetAside()
    {
        string stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string target = FilePath + ".corrupt-" + stamp;
        for (int i = 1; File.Exists(target); i++) target = FilePath + ".corrupt-" + stamp + "-" + i.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, target);
            return "moved it to " + target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _mainIsGood = false;
            return $"could not move it aside ({e.Message})";
        }
    }

    enum ReadResult { Missing, Good, Bad }

    /// <summary>Fills the values from <paramref name="path"/> only when the whole file is valid.</summary>
    ReadResult ReadFile(string path, out string? reason)
    {
        reason = null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadResult.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "cannot read: " + e.Message;
            return ReadResult.Bad;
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
        byte[] json = Serialize();
        try
        {
            Directory.CreateDirectory(_directory);
            using (var fs = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(json);
                fs.Flush(flushToDisk: true);
            }
            // The last good file becomes the backup; a crash right after this leaves only the backup, which Load uses.
            if (_mainIsGood && File.Exists(FilePath)) File.Move(FilePath, _backupPath, overwrite: true);
            File.Move(_tempPath, FilePath, overwrite: true);
            DirectorySync.Flush(_directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(_tempPath); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { /* the next write overwrites it */ }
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
}
