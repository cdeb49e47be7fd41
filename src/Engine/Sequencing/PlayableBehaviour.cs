namespace ClinicRounds.Engine;

/// <summary>
/// What a track's mixer does: called every evaluated frame with the mixer's node (its inputs and their
/// weights) and the track's bound object (the component the track asks for, or the object).
/// </summary>
public abstract class PlayableBehaviour
{
    public virtual void ProcessFrame(PlayableNode playable, object? playerData) { }
}
