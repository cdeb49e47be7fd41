namespace ClinicRounds.Engine;

/// <summary>Where the content folder is: "content" next to the running assembly, unless the environment or a test says otherwise.</summary>
public static class ContentPaths
{
    public const string EnvironmentVariable = "CLINIC_ROUNDS_CONTENT";

    static string? s_root;

    /// <summary>The content folder. Setting an empty string returns to the default.</summary>
    public static string Root
    {
        get => s_root ?? DefaultRoot();
        set => s_root = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
    }

    public static string ScenesFolder => Path.Combine(Root, "scenes");
    public static string TemplatesFolder => Path.Combine(Root, "templates");
    public static string AssetsFolder => Path.Combine(Root, "assets");

    public static string DefaultRoot()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        return !string.IsNullOrWhiteSpace(env) ? Path.GetFullPath(env) : Path.Combine(AppContext.BaseDirectory, "content");
    }
}
