namespace ClinicRounds.Engine;

/// <summary>A scene load in progress. Progress runs 0 to 0.9 while reading, and is 1 once the new scene has replaced the old one and all its scripts are awake.</summary>
public sealed class SceneLoad
{
    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>Set when the scene could not be loaded; the load then never finishes.</summary>
    public string? Error { get; internal set; }

    internal Task<object>? Parsing;
    internal object? Parsed;

    internal SceneLoad(string name) { SceneName = name; }
}
