using System.Text.Json;

namespace ClinicRounds.Engine;

/// <summary>
/// Implementer-supplied settings (analytics endpoint, tracking ids, offline switch).
/// Layers, strongest first: <see cref="Set"/>, environment "CLINIC_ROUNDS_" + KEY_WITH_UNDERSCORES,
/// the user's settings.json in <see cref="DataDirectory"/>, the shipped content/settings.json.
/// Files are read once, on first use or on <see cref="Load"/>.
/// </summary>
public static class Settings
{
    public const string FileName = "settings.json";

    static readonly object Gate = new();
    static readonly Dictionary<string, string> Overrides = new(StringComparer.OrdinalIgnoreCase);
    static readonly Dictionary<string, string> EnvNames = new(StringComparer.OrdinalIgnoreCase);
    static readonly HashSet<string> WarnedBools = new(StringComparer.OrdinalIgnoreCase);
    static Dictionary<string, string>? s_fileValues;

    static readonly JsonDocumentOptions JsonOptions = new()
    {
        // The file is edited by hand.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Where per-user files live: $CLINIC_ROUNDS_DATA, else $XDG_DATA_HOME/ClinicRounds, else ~/.local/share/ClinicRounds
    /// (the local application-data folder on Windows).
    /// </summary>
    public static string DataDirectory
    {
        get
        {
            var own = Environment.GetEnvironmentVariable("CLINIC_ROUNDS_DATA");
            if (!string.IsNullOrEmpty(own)) return own;
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string root;
            // A relative XDG_DATA_HOME is invalid and gets ignored.
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) root = xdg;
            else if (OperatingSystem.IsWindows()) root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            else root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(root, "ClinicRounds");
        }
    }

    /// <summary>The shipped defaults, next to the running assembly.</summary>
    public static string ContentFile => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>The per-user override file.</summary>
    public static string UserFile => Path.Combine(DataDirectory, FileName);

    /// <summary>The environment variable that overrides <paramref name="key"/>: "analytics.endpoint" → CLINIC_ROUNDS_ANALYTICS_ENDPOINT.</summary>
    public static string EnvironmentName(string key)
    {
        lock (Gate)
        {
            if (!EnvNames.TryGetValue(key, out var name))
            {
                name = "CLINIC_ROUNDS_" + key.ToUpperInvariant().Replace('.', '_');
                EnvNames[key] = name;
            }
            return name;
        }
    }

    /// <summary>The value of <paramref name="key"/>, or <paramref name="fallback"/> when it is unset or empty.</summary>
    public static string Get(string key, string fallback = "")
    {
        var value = Lookup(key);
        return string.IsNullOrEmpty(value) ? fallback : value;
    }

    /// <summary>true/false, 1/0, yes/no, on/off (any case); empty or unset gives <paramref name="fallback"/>.</summary>
    public static bool GetBool(string key, bool fallback = false)
    {
        var value = Lookup(key);
        if (string.IsNullOrWhiteSpace(value)) return fallback;
        // Compared in place: some callers read this on a timer and should not allocate.
        var text = value.AsSpan().Trim();
        if (IsAny(text, "true", "1", "yes", "on")) return true;
        if (IsAny(text, "false", "0", "no", "off")) return false;
        bool first;
        lock (Gate) first = WarnedBools.Add(key);
        // Read on a timer by some callers, so say it once.
        if (first) Log.Warning($"setting {key} = \"{value}\" is not true or false; using {(fallback ? "true" : "false")}");
        return fallback;
    }

    static bool IsAny(ReadOnlySpan<char> text, string a, string b, string c, string d)
        => text.Equals(a, StringComparison.OrdinalIgnoreCase) || text.Equals(b, StringComparison.OrdinalIgnoreCase)
        || text.Equals(c, StringComparison.OrdinalIgnoreCase) || text.Equals(d, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Re-read the files. Null reads the shipped file and then the user file; a path reads only that file.
    /// Values from <see cref="Set"/> are dropped.
    /// </summary>
    public static void Load(string? path)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (path == null)
        {
            ReadFile(ContentFile, values);
            ReadFile(UserFile, values);
        }
        else
        {
            if (!File.Exists(path)) Log.Warning($"settings file {path} does not exist");
            ReadFile(path, values);
        }
        lock (Gate)
        {
            s_fileValues = values;
            Overrides.Clear();
            WarnedBools.Clear();
        }
    }

    /// <summary>Set a value above every other layer; null removes it again.</summary>
    public static void Set(string key, string? value)
    {
        lock (Gate)
        {
            if (value == null) Overrides.Remove(key);
            else Overrides[key] = value;
            WarnedBools.Remove(key);
        }
    }

    static string? Lookup(string key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        EnsureLoaded();
        lock (Gate)
        {
            if (Overrides.TryGetValue(key, out var set)) return set;
        }
        // Set-but-empty in the environment counts, so a user can blank a value from the file.
        var env = Environment.GetEnvironmentVariable(EnvironmentName(key));
        if (env != null) return env;
        lock (Gate)
        {
            return s_fileValues!.TryGetValue(key, out var v) ? v : null;
        }
    }

    static void EnsureLoaded()
    {
        bool loaded;
        lock (Gate) loaded = s_fileValues != null;
        if (loaded) return;
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        ReadFile(ContentFile, values);
        ReadFile(UserFile, values);
        lock (Gate) s_fileValues ??= values;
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
