using System.Text.Json;
using ClinicRounds.Engine;

namespace ClinicRounds.App;

/// <summary>content/game.json: which scene the game opens first, and the window's icon.</summary>
internal sealed class GameConfig
{
    public const string FileName = "game.json";
    public const string DefaultStartScene = "EngineSample";

    public string StartScene = DefaultStartScene;
    /// <summary>A PNG under the content folder; null leaves the window library's own icon.</summary>
    public string? WindowIcon;

    /// <summary>The file's settings; a missing file gives the defaults, a bad one is reported and gives them too.</summary>
    public static GameConfig Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FileName);
        var config = new GameConfig();
        if (!File.Exists(path)) return config;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file must hold an object like {\"startScene\": \"Name\"}");
            if (doc.RootElement.TryGetProperty("startScene", out var s))
            {
                if (s.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(s.GetString()))
                    throw new JsonException("\"startScene\" must be a scene name");
                config.StartScene = s.GetString()!;
            }
            if (doc.RootElement.TryGetProperty("windowIcon", out var icon))
            {
                if (icon.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(icon.GetString()))
                    throw new JsonException("\"windowIcon\" must be a PNG path under the content folder");
                config.WindowIcon = icon.GetString()!;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} is unusable ({e.Message}); starting with scene '{DefaultStartScene}'");
        }
        return config;
    }
}
