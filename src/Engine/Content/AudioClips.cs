namespace ClinicRounds.Engine;

/// <summary>
/// How scene and asset files find sounds by name: fields of type AudioClip name a clip, looked up through the
/// asset library's finder (the <see cref="SoundBank"/> unless the library was given another).
/// </summary>
internal static class AudioClips
{
    internal static bool TryGet(Func<string, AudioClip?>? find, string name, out object? clip, out string? error)
    {
        clip = null;
        error = null;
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
