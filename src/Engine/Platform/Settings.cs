using System.Text.Json;

namespace ClinicRounds.Engine;

/// <summary>
/// Implementer-supplied settings (analytics endpoint, tracking ids, offline switch).
/// Layers, strongest first: <see cref="Set"/>, environment "CLINIC_ROUNDS_" + KEY_WITH_UNDERSCORES,
/// the user's settings.json in the data directory, the shipped content/settings.json.
/// Files are read when the settings are made or on <see cref="Load"/>. A new <c>Settings()</c> reads no file.
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.json";

    readonly object _gate = new();
    readonly Dictionary<string, string> _overrides = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, string> _envNames = new(StringComparer.OrdinalIgnoreCase);
    readonly HashSet<string> _warnedBools = new(StringComparer.OrdinalIgnoreCase);
    Dictionary<string, string> _fileValues = new(StringComparer.OrdinalIgnoreCase);
    readonly string? _userFile;

    static readonly JsonDocumentOptions JsonOptions = new()
    {
        // The file is edited by hand.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Settings from no file: only <see cref="Set"/> and the environment.</summary>
    public Settings() { }

    /// <summary>The shipped file, then the user's file in <paramref name="dataDirectory"/> over it.</summary>
    public Settings(string dataDirectory)
    {
        _userFile = Path.Combine(dataDirectory, FileName);
        Load(null);
    }

    /// <summary>Reads an environment variable; tests answer instead of the process.</summary>
    public Func<string, string?> Environment { get; init; } = System.Environment.GetEnvironmentVariable;

    /// <summary>The shipped defaults, next to the running assembly.</summary>
    public static string ContentFile => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>The per-user override file, or null for settings made from no file.</summary>
    public string? UserFile => _userFile;

    /// <summary>The environment variable that overrides <paramref name="key"/>: "analytics.endpoint" → CLINIC_ROUNDS_ANALYTICS_ENDPOINT.</summary>
    public string EnvironmentName(string key)
    {
        lock (_gate)
        {
            if (!_envNames.TryGetValue(key, out var name))
            {
                name = "CLINIC_ROUNDS_" + key.ToUpperInvariant().Replace('.', '_');
                _envNames[key] = name;
            }
            return name;
        }
    }

    /// <summary>The value of <paramref name="key"/>, or <paramref name="fallback"/> when it is unset or empty.</summary>
    public string Get(string key, string fallback = "")
    {
        var value = Lookup(key);
        return string.IsNullOrEmpty(value) ? fallback : value;
    }

    /// <summary>true/false, 1/0, yes/no, on/off (any case); empty or unset gives <paramref name="fallback"/>.</summary>
    public bool GetBool(string key, bool fallback = false)
    {
        var value = Lookup(key);
        if (string.IsNullOrWhiteSpace(value)) return fallback;
        // Compared in place: some callers read this on a timer and should not allocate.
        var text = value.AsSpan().Trim();
        if (IsAny(text, "true", "1", "yes", "on")) return true;
        if (IsAny(text, "false", "0", "no", "off")) return false;
        bool first;
        lock (_gate) first = _warnedBools.Add(key);
        // Read on a timer by some callers, so say it once.
        if (first) Log.Warning($"setting {key} = \"{value}\" is not true or false; using {(fallback ? "true" : "false")}");
        return fallback;
    }

    static bool IsAny(ReadOnlySpan<char> text, string a, string b, string c, string d)
        => text.Equals(a, StringComparison.OrdinalIgnoreCase) || text.Equals(b, StringComparison.OrdinalIgnoreCase)
        || text.Equals(c, StringComparison.OrdinalIgnoreCase) || text.Equals(d, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Re-read the files. Null reads the shipped file and then the user file (if these settings have one);
    /// a path reads only that file. Values from <see cref="Set"/> are dropped.
    /// </summary>
    public void Load(string? path)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (path == null)
        {
            ReadFile(ContentFile, values);
            if (_userFile != null) ReadFile(_userFile, values);
        }
        else
        {
            if (!File.Exists(path)) Log.Warning($"settings file {path} does not exist");
            ReadFile(path, values);
        }
        lock (_gate)
        {
            _fileValues = values;
            _overrides.Clear();
            _warnedBools.Clear();
        }
    }

    /// <summary>Set a value above every other layer; null removes it again.</summary>
    public void Set(string key, string? value)
    {
        lock (_gate)
        {
            if (value == null) _overrides.Remove(key);
            else _overrides[key] = value;
            _warnedBools.Remove(key);
        }
    }

    string? Lookup(string key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        lock (_gate)
        {
            if (_overrides.TryGetValue(key, out var set)) return set;
        }
        // Set-but-empty in the environment counts, so a user can blank a value from the file.
        var env = Environment(EnvironmentName(key));
        if (env != null) return env;
        lock (_gate)
        {
            return _fileValues.TryGetValue(key, out var v) ? v : null;
        }
    }

    /// <summary>Adds the file's values to <paramref name="into"/>; a missing file adds nothing, a broken one warns once and adds nothing.</summary>
    static void ReadFile(string path, Dictionary<string, string> into)
    {
        if (!File.Exists(path)) return;
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        try
        {
            using var stream = File.OpenRead(path);
            using var doc = JsonDocument.Parse(stream, JsonOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"settings file {path} is ignored: it must hold one JSON object");
                return;
            }
            Flatten(path, "", doc.RootElement, values);
        }
        catch (JsonException e)
        {
            Log.Warning($"settings file {path} is ignored: not valid JSON (line {e.LineNumber + 1}): {e.Message}");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"settings file {path} is ignored: {e.Message}");
            return;
        }
        foreach (var (k, v) in values) into[k] = v;
    }

    // Nested objects read as dotted keys, so {"analytics": {"endpoint": ""}} equals {"analytics.endpoint": ""}.
    static void Flatten(string path, string prefix, JsonElement obj, Dictionary<string, string> into)
    {
        foreach (var p in obj.EnumerateObject())
        {
            var key = prefix + p.Name;
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.String: into[key] = p.Value.GetString()!; break;
                case JsonValueKind.True: into[key] = "true"; break;
                case JsonValueKind.False: into[key] = "false"; break;
                case JsonValueKind.Number: into[key] = p.Value.GetRawText(); break;
                case JsonValueKind.Null: into.Remove(key); break;
                case JsonValueKind.Object: Flatten(path, key + ".", p.Value, into); break;
                default:
                    Log.Warning($"settings file {path}: {key} holds a list; that key is ignored");
                    break;
            }
        }
    }
}
