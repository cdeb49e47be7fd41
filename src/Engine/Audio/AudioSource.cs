namespace ClinicRounds.Engine;

/// <summary>Plays a clip at its object. Without an audio device every call is a silent no-op.</summary>
public class AudioSource : GameScript
{
    public AudioClip? Clip;
    public bool Loop;
    public bool Mute;
    public float Volume = 1f;
    public bool PlayOnAwake;

    public bool IsPlaying => false;

    public void Play() { }
    public void Stop() { }
    /// <summary>Plays a clip over whatever this source plays, without stopping it.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f) { }
}
