namespace ClinicRounds.Engine;

/// <summary>A burst or stream of small coloured particles emitted at its object.</summary>
public class ParticleEffect : GameScript
{
    public Color StartColor = Color.White;
    public bool IsPlaying => false;
    public void Play() { }
    public void Stop() { }
}
