/*
 * Turns the text of a content file into a JsonElement that outlives its parser, and helps callers
 * walk and describe it. ReadFile loads the text and passes it to ReadText; a read or parse failure
 * is added to the ContentErrors and comes back as null, so callers test for null instead of
 * catching. Properties and Describe then serve the code that goes through the element.
 */
using System.Text.Json;

namespace ClinicRounds.Engine;

/// <summary>Reading content JSON: comments and trailing commas allowed, malformed text reported by line and position.</summary>
internal static class SceneJson
{
    /// <summary>
    /// Nesting deeper than 128 levels is reported as malformed. Each generation of child objects
    /// uses two levels, the object and its "children" list.
    /// </summary>
    static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    /// <summary>The root of a content file, independent of the document (safe to keep and share between threads).</summary>
    public static JsonElement? ReadFile(string path, ContentErrors errors)
    {
        var file = Path.GetFileName(path);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add($"{file}: cannot read the file: {e.Message}");
            return null;
        }
        return ReadText(text, file, errors);
    }

    public static JsonElement? ReadText(string text, string file, ContentErrors errors)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            // The document is disposed on return, and an element still tied to it would throw when
            // read.
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            var msg = e.Message;
            int cut = msg.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) msg = msg[..cut];
            errors.Add(e.LineNumber is { } line
                ? $"{file}: malformed JSON at line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {msg}"
                : $"{file}: malformed JSON: {msg}");
            return null;
        }
    }

    /// <summary>The properties of an object, reporting a key written twice (the parser keeps both silently).</summary>
    public static IEnumerable<JsonProperty> Properties(JsonElement obj, Action<string> duplicate)
    {
        // The first of two equal keys wins; later ones reach only the callback. As an iterator,
        // this reports duplicates only while the caller enumerates.
        HashSet<string>? seen = null;
        foreach (var p in obj.EnumerateObject())
        {
            seen ??= new HashSet<string>(StringComparer.Ordinal);
            if (!seen.Add(p.Name)) { duplicate(p.Name); continue; }
            yield return p;
        }
    }

    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Shorten(v.GetString()!)}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => v.ValueKind.ToString(),
    };

    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
