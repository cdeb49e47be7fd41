namespace ClinicRounds.Engine;

/// <summary>The sound output. Voices are handles the device hands out; without a device every call is a silent no-op.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a clip; returns a voice handle (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    /// <summary>The global listener volume, 0..1.</summary>
    float MasterVolume { get; set; }
}

/// <summary>A silent device. One of its own keeps the master volume it is told; the shared one stays at 1, so no world can change what another reads.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public static readonly NullAudioDevice Instance = new(shared: true);

    readonly bool _shared;
    float _masterVolume = 1f;

    public NullAudioDevice() { }
    NullAudioDevice(bool shared) { _shared = shared; }

    public int Play(AudioClip clip, float volume, bool loop) => 0;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => false;
    public float MasterVolume { get => _masterVolume; set { if (!_shared) _masterVolume = value; } }
}
