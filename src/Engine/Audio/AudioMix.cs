namespace ClinicRounds.Engine;

/// <summary>
/// The player's music and effects volumes for one world: every audio source sounds at its own volume times its
/// group's (<see cref="AudioSource.Music"/> picks the group), under the listener's master volume. Changing a
/// group's volume reaches the sources already playing.
/// </summary>
public sealed class AudioMix : IWorldSystem
{
    readonly List<AudioSource> _live = new();
    float _music = 1f, _effects = 1f;

    /// <summary>The mix of a world, added on first use.</summary>
    public static AudioMix Of(World world) => world.GetSystem<AudioMix>() ?? world.AddSystem(new AudioMix());

    /// <summary>0..1.</summary>
    public float MusicVolume
    {
        get => _music;
        set { _music = Clean(value); Push(music: true); }
    }

    /// <summary>0..1.</summary>
    public float EffectsVolume
    {
        get => _effects;
        set { _effects = Clean(value); Push(music: false); }
    }

    public float VolumeFor(bool music) => music ? _music : _effects;

    static float Clean(float v) => float.IsFinite(v) ? Mathf.Clamp01(v) : 1f;

    internal void Add(AudioSource s) { if (!_live.Contains(s)) _live.Add(s); }
    internal void Remove(AudioSource s) => _live.Remove(s);

    void Push(bool music)
    {
        for (int i = 0; i < _live.Count; i++)
            if (_live[i].Music == music) _live[i].RefreshVolume();
    }
}
