namespace ClinicRounds.Game;

/// <summary>
/// One action of one character, started and stopped from designer hooks and dialogue: it can pin the character
/// to a spot for a moment while the action settles in, switch the character's hand IK, and fire start and end
/// hooks. <see cref="ActionTrigger"/> and <see cref="AIActionTrigger"/> are its two kinds.
/// </summary>
public abstract class ActionStarter<TAction, TTrigger> : ListedScript, IUpdateOptimizer
    where TAction : struct, Enum
    where TTrigger : ActionStarter<TAction, TTrigger>
{
    // Joins the per-frame list only while it pins the character.
    protected override bool ListedWhileEnabled => false;

    public TAction ActionToPerform;
    public HumanoidActor<TAction, TTrigger>? Behavior;
    /// <summary>Where the character is held while the action begins; empty leaves it where it is.</summary>
    public Transform? TeleportPosition;
    public bool PositionSet;
    public StateIK? Ik;
    public EventHook? OnActionStart, OnActionEnd;
    /// <summary>Seconds of holding the character on <see cref="TeleportPosition"/>.</summary>
    public float positionSetTimer = 0.5f;
    public float timer;

    public void SetAction()
    {
        PositionSet = false;
        timer = 0f;
        Behavior?.SetAction(ActionToPerform, (TTrigger)this);
        Ik?.SetIk(true);
        // Started again while still pinning, it joins a second time, as the list keeps duplicates.
        if (TeleportPosition != null) AddUpdate();
        OnActionStart?.Invoke();
    }

    /// <summary>Ends the action's IK and fires its end hook; with <paramref name="OnlyEvents"/> the animation goes on.</summary>
    public void StopAction(bool OnlyEvents)
    {
        if (!OnlyEvents) Behavior?.StopAction();
        Ik?.SetIk(false);
        OnActionEnd?.Invoke();
    }

    public void SetDefaultState() { }

    public void TickUpdate()
    {
        if (PositionSet) return;
        if (TeleportPosition != null && Behavior != null)
            Behavior.Transform.SetPositionAndRotation(TeleportPosition.Position, TeleportPosition.Rotation);
        timer += GameTime.deltaTime;
        if (timer >= positionSetTimer)
        {
            PositionSet = true;
            RemoveUpdate();
        }
    }
}
