namespace ClinicRounds.Engine;

/// <summary>A clip of an <see cref="AudioTrack"/>: a sound played once on the bound audio source as the clip begins.</summary>
public sealed class SoundClip : SequenceClip
{
    public AudioClip? Clip;
    public float Volume = 1f;

    protected internal override string? Check()
        => Clip == null ? "clip: an Audio clip names its sound (\"clip\": \"click\")"
         : Volume < 0 || Volume > 1 ? $"volume: {Volume} is outside 0..1" : null;
}
