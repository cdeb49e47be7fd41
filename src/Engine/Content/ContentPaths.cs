namespace ClinicRounds.Engine;

/// <summary>Where the content folder is: "content" next to the running assembly, unless the environment says otherwise.</summary>
public static class ContentPaths
{
    public const string EnvironmentVariable = "CLINIC_ROUNDS_CONTENT";

    /// <summary>The content folder.</summary>
    public static string Root => DefaultRoot();

    public static string ScenesFolder => Path.Combine(Root, "scenes");
    public static string TemplatesFolder => Path.Combine(Root, "templates");
    public static string AssetsFolder => Path.Combine(Root, "assets");

    public static string DefaultRoot()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        return !string.IsNullOrWhiteSpace(env) ? Path.GetFullPath(env) : Path.Combine(AppContext.BaseDirectory, "content");
    }
}
