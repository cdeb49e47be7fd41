namespace ClinicRounds.Game;

/// <summary>What the town's idle people do; the number goes to the animator's "ActionID".</summary>
public enum AIActions
{
    None = 0,
    LooksAround = 1,
    Sleeping = 2,
}
