namespace ClinicRounds.Engine;

/// <summary>
/// Where scene and asset files find sounds by name: fields of type AudioClip name a clip, looked up in the
/// <see cref="SoundBank"/> unless <see cref="Find"/> is pointed elsewhere.
/// </summary>
public static class AudioClips
{
    /// <summary>The clip with that name, or null when there is none. Called from the background loader too.</summary>
    public static Func<string, AudioClip?>? Find { get; set; } = SoundBank.Get;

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
