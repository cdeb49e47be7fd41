namespace ClinicRounds.Game;

/// <summary>
/// Lets a gum piece fall when its animator enters the death state. Wired to the animator's state-entered hook,
/// which fires for every state, so it picks out the one that matters.
/// </summary>
public class DropGumOnDeath : GameScript
{
    /// <summary>The piece to drop; the one on this object when left empty.</summary>
    public Gum? gum;
    [AnimatorStates]
    public string DeathState = "deathgum";

    /// <summary>Fired once, when the piece starts to drop: the level counts the pieces left with it.</summary>
    public EventHook OnDropped = new();

    bool _dropped;

    protected override void OnCreate() => gum ??= GetComponent<Gum>();

    /// <summary>Called with the name of each state the animator enters.</summary>
    public void StateEntered(string state)
    {
        // Entering the state again (an animator restarted by re-enabling) must not schedule a second removal.
        if (_dropped || state != DeathState || gum == null) return;
        _dropped = true;
        gum.activatedRigidbody();
        OnDropped.Invoke();
    }
}
