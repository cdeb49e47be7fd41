namespace ClinicRounds.Engine;

/// <summary>
/// Where scene files find sounds by name: the audio code sets <see cref="Find"/> to its clip registry
/// (clips synthesised at start-up or read from files). Fields of type AudioClip name a clip.
/// </summary>
public static class AudioClips
{
    /// <summary>The clip with that name, or null when there is none.</summary>
    public static Func<string, AudioClip?>? Find { get; set; }

    internal static bool TryGet(string name, out object? clip, out string? error)
    {
        clip = null;
        error = null;
        var find = Find;
        if (find == null)
        {
            error = $"no audio clip registry is set, so the clip '{name}' cannot be found";
            return false;
        }
        AudioClip? found;
        try { found = find(name); }
        catch (Exception e)
        {
            error = $"the audio clip registry failed on '{name}': {e.Message}";
            return false;
        }
        if (found == null) { error = $"no audio clip named '{name}'"; return false; }
        clip = found;
        return true;
    }
}
