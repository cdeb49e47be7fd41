namespace ClinicRounds.Backend;

/// <summary>The content folder the backend reads fonts and textures from: the environment's choice, else "content" beside the program.</summary>
internal static class ContentFolder
{
    public static string Root
    {
        get
        {
            var env = Environment.GetEnvironmentVariable("CLINIC_ROUNDS_CONTENT");
            return !string.IsNullOrWhiteSpace(env) ? Path.GetFullPath(env) : Path.Combine(AppContext.BaseDirectory, "content");
        }
    }
}
