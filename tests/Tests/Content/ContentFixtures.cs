namespace ClinicRounds.Tests.Content;

/// <summary>Content folders copied next to the tests.</summary>
static class ContentFixtures
{
    public static string Good => Root("good");
    public static string Broken => Root("broken");

    static string Root(string name) => Path.Combine(AppContext.BaseDirectory, "Content", "fixtures", name);

    /// <summary>The repository's own content folder, found by walking up to the solution file.</summary>
    public static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ClinicRounds.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException($"no ClinicRounds.slnx above {AppContext.BaseDirectory}");
    }
}
