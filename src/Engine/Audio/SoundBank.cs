namespace ClinicRounds.Engine;

/// <summary>
/// Every clip the game can name: recipes of <see cref="Synth"/>, made on first request and kept (the same
/// recipe always makes the same clip, so one copy serves every world). Names are matched without regard to
/// letter case. Safe to call from the background scene loader.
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

    /// <summary>Makes every recipe now, so the first play of a sound costs nothing.</summary>
    public static void WarmUp()
    {
        foreach (var n in Synth.Names) Get(n);
    }
}
