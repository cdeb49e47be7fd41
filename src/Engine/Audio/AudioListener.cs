namespace ClinicRounds.Engine;

/// <summary>A world's listener: one volume over every sound, passed to the world's audio device.</summary>
public sealed class AudioListener
{
    readonly World? _world;
    float _volume = 1f;

    /// <summary>The listener of a script in no world: it keeps a volume but has no device.</summary>
    public static AudioListener Idle => new(null);

    internal AudioListener(World? world) { _world = world; }

    /// <summary>0..1; setting it sets the device's master volume at once.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 1f : Mathf.Clamp01(value);
            ApplyTo(_world?.Platform.Audio);
        }
    }

    /// <summary>Every sound is held silent while set (a full-screen ad is up); the volume is kept for afterwards. The window applies it.</summary>
    public bool Silenced { get; set; }

    /// <summary>Gives a device the listener volume (a backend calls it when its device opens).</summary>
    public void ApplyTo(IAudioDevice? device)
    {
        if (device != null) device.MasterVolume = _volume;
    }
}
