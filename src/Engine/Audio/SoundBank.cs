namespace ClinicRounds.Engine;

/// <summary>
/// Every clip the game can name: recipes of <see cref="Synth"/>, made on first request and kept, plus clips
/// registered by code (read from files). Names are matched without regard to letter case. Safe to call
/// from the background scene loader.
/// </summary>
public static class SoundBank
{
    static readonly object s_gate = new();
    static readonly Dictionary<string, AudioClip> s_clips = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The clip with that name, or null when there is none.</summary>
    public static AudioClip? Get(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (s_gate)
        {
            if (s_clips.TryGetValue(name, out var clip)) return clip;
            clip = Synth.Make(name);
            if (clip != null) s_clips[name] = clip;
            return clip;
        }
    }

    /// <summary>Adds or replaces a clip under its name.</summary>
    public static void Register(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (string.IsNullOrEmpty(clip.Name)) throw new ArgumentException("an audio clip needs a name to be registered", nameof(clip));
        lock (s_gate) s_clips[clip.Name] = clip;
    }

    /// <summary>Makes every recipe now, so the first play of a sound costs nothing.</summary>
    public static void WarmUp()
    {
        foreach (var n in Synth.Names) Get(n);
    }
}
