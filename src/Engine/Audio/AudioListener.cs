namespace ClinicRounds.Engine;

/// <summary>The global listener: one volume over every sound, passed to the running world's audio device.</summary>
public static class AudioListener
{
    static float s_volume = 1f;

    /// <summary>0..1; setting it sets the device's master volume at once.</summary>
    public static float Volume
    {
        get => s_volume;
        set
        {
            s_volume = float.IsNaN(value) ? 1f : Mathf.Clamp01(value);
            ApplyTo(World.Current?.Platform.Audio);
        }
    }

    /// <summary>Gives a device the listener volume (a backend calls it when its device opens).</summary>
    public static void ApplyTo(IAudioDevice? device)
    {
        if (device != null) device.MasterVolume = s_volume;
    }
}
