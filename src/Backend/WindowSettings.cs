using System.Text.Json;
using ClinicRounds.Engine;

namespace ClinicRounds.Backend;

/// <summary>
/// Window size, display mode, volume and graphics quality, kept between runs in "window.json" in the data
/// directory, with what the last run found out about the GL renderer (so the next window opens at a quality
/// the machine holds).
/// </summary>
public sealed class WindowSettings
{
    public const string FileName = "window.json";
    // Down to a phone held upright.
    public const int DefaultWidth = 1280, DefaultHeight = 720, MinWidth = 360, MinHeight = 360;

    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    public bool Fullscreen { get; set; }
    public float Volume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    /// <summary>The player's choice; null follows the machine.</summary>
    public GraphicsQuality? Quality { get; set; }
    /// <summary>The player's "Ads" choice: on unless turned off.</summary>
    public bool Ads { get; set; } = true;
    /// <summary>The text sizes (pixels) the last run drew, baked at start so no frame waits for them.</summary>
    public int[] FontSizes { get; set; } = Array.Empty<int>();
    public int[] BoldFontSizes { get; set; } = Array.Empty<int>();
    /// <summary>Whether the last run found a software rasteriser; null before the first window.</summary>
    public bool? SoftwareRenderer { get; set; }

    /// <summary>
    /// The quality the window opens with: the player's choice, else the full look only where a previous run saw a
    /// real GPU. An unknown machine starts fast, so a software renderer never pays for a 4× window first.
    /// </summary>
    public GraphicsQuality StartQuality => Quality ?? (SoftwareRenderer == false ? GraphicsQuality.Full : GraphicsQuality.Fast);

    /// <summary>The quality to draw with once the renderer is known.</summary>
    public GraphicsQuality QualityFor(bool softwareRenderer) => Quality ?? (softwareRenderer ? GraphicsQuality.Fast : GraphicsQuality.Full);

    /// <summary>The file in <paramref name="dataDirectory"/>.</summary>
    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>The saved settings, or the defaults when there are none; a bad file is reported and ignored.</summary>
    public static WindowSettings Load(string path)
    {
        if (!File.Exists(path)) return new WindowSettings();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the file must hold an object");
            var s = new WindowSettings();
            if (root.TryGetProperty("width", out var w) && w.TryGetInt32(out var wi)) s.Width = wi;
            if (root.TryGetProperty("height", out var h) && h.TryGetInt32(out var hi)) s.Height = hi;
            if (root.TryGetProperty("fullscreen", out var f) && f.ValueKind is JsonValueKind.True or JsonValueKind.False) s.Fullscreen = f.GetBoolean();
            if (root.TryGetProperty("volume", out var v) && v.ValueKind == JsonValueKind.Number) s.Volume = v.GetSingle();
            if (root.TryGetProperty("musicVolume", out var mv) && mv.ValueKind == JsonValueKind.Number) s.MusicVolume = mv.GetSingle();
            if (root.TryGetProperty("effectsVolume", out var ev) && ev.ValueKind == JsonValueKind.Number) s.EffectsVolume = ev.GetSingle();
            if (root.TryGetProperty("graphicsQuality", out var q) && q.ValueKind == JsonValueKind.String)
            {
                if (Enum.TryParse<GraphicsQuality>(q.GetString(), ignoreCase: true, out var quality) && Enum.IsDefined(quality)) s.Quality = quality;
                else Log.Warning($"window settings {path}: unknown graphicsQuality '{q.GetString()}'; the machine's default is used");
            }
            // Older files kept only an edge-smoothing switch, always written; only "off" was a choice.
            else if (root.TryGetProperty("antialiasing", out var aa) && aa.ValueKind == JsonValueKind.False) s.Quality = GraphicsQuality.Fast;
            if (root.TryGetProperty("fontSizes", out var fonts) && fonts.ValueKind == JsonValueKind.Object)
            {
                s.FontSizes = Sizes(fonts, "regular");
                s.BoldFontSizes = Sizes(fonts, "bold");
            }
            if (root.TryGetProperty("ads", out var ads) && ads.ValueKind is JsonValueKind.True or JsonValueKind.False) s.Ads = ads.GetBoolean();
            if (root.TryGetProperty("softwareRenderer", out var sw) && sw.ValueKind is JsonValueKind.True or JsonValueKind.False) s.SoftwareRenderer = sw.GetBoolean();
            return s.Sanitised();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            Log.Warning($"window settings {path} are unreadable ({e.Message}); using the defaults");
            return new WindowSettings();
        }
    }

    internal static int[] Sizes(JsonElement fonts, string name)
    {
        if (!fonts.TryGetProperty(name, out var list) || list.ValueKind != JsonValueKind.Array) return Array.Empty<int>();
        var sizes = new List<int>();
        foreach (var e in list.EnumerateArray())
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var px) && px is >= 6 and <= 256 && sizes.Count < 40) sizes.Add(px);
        return sizes.ToArray();
    }

    /// <summary>Sizes within reason and a volume within 0..1, whatever the file said.</summary>
    public WindowSettings Sanitised()
    {
        Width = Width is >= MinWidth and <= 16384 ? Width : DefaultWidth;
        Height = Height is >= MinHeight and <= 16384 ? Height : DefaultHeight;
        Volume = Unit(Volume);
        MusicVolume = Unit(MusicVolume);
        EffectsVolume = Unit(EffectsVolume);
        return this;
    }

    static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>Written whole to a temporary file and renamed over the old one; a failure is logged, never thrown.</summary>
    public void Save(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = path + ".tmp";
            using (var stream = File.Create(tmp))
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteNumber("width", Width);
                json.WriteNumber("height", Height);
                json.WriteBoolean("fullscreen", Fullscreen);
                json.WriteNumber("volume", Volume);
                json.WriteNumber("musicVolume", MusicVolume);
                json.WriteNumber("effectsVolume", EffectsVolume);
                if (Quality is { } q) json.WriteString("graphicsQuality", q == GraphicsQuality.Fast ? "fast" : "full");
                json.WriteBoolean("ads", Ads);
                if (SoftwareRenderer is { } sw) json.WriteBoolean("softwareRenderer", sw);
                if (FontSizes.Length > 0 || BoldFontSizes.Length > 0)
                {
                    json.WriteStartObject("fontSizes");
                    json.WriteStartArray("regular");
                    foreach (var px in FontSizes) json.WriteNumberValue(px);
                    json.WriteEndArray();
                    json.WriteStartArray("bold");
                    foreach (var px in BoldFontSizes) json.WriteNumberValue(px);
                    json.WriteEndArray();
                    json.WriteEndObject();
                }
                json.WriteEndObject();
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(path + ".tmp"); } catch (Exception) { }
            Log.Warning($"window settings not saved to {path}: {e.Message}");
        }
    }
}
