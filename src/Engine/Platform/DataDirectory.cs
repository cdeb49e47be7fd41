namespace ClinicRounds.Engine;

/// <summary>
/// The one place that decides where the player's files live (progress, log, device id, window and user settings):
/// $CLINIC_ROUNDS_DATA, else $XDG_DATA_HOME/ClinicRounds, else the local application-data folder
/// (~/.local/share/ClinicRounds). Blank values count as unset, so every file lands in the same folder.
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "CLINIC_ROUNDS_DATA";

    /// <summary>The full path of the data directory; <paramref name="environment"/> answers instead of the process (tests).</summary>
    public static string Resolve(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? own = environment(EnvironmentVariable);
        // Our own variable names the data directory itself.
        if (!string.IsNullOrWhiteSpace(own)) return Path.GetFullPath(own.Trim());
        string? xdg = environment("XDG_DATA_HOME");
        // XDG says relative values are to be ignored.
        string root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg.Trim())
            ? xdg.Trim()
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".local", "share");
        return Path.Combine(root, "ClinicRounds");
    }

    /// <summary>Resolves the directory and creates it; a failure is logged, not thrown (the game then keeps its data in memory).</summary>
    public static string Prepare(Func<string, string?>? environment = null)
    {
        var dir = Resolve(environment);
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not fatal: the store keeps its values in memory and reports when a save fails.
            Log.Warning($"cannot create data directory {dir}: {e.Message}");
        }
        return dir;
    }
}
