namespace ClinicRounds.Game;

/// <summary>One of the <see cref="Actions"/> of a <see cref="HumanoidBehavior"/>, started from hooks and dialogue lines.</summary>
public class ActionTrigger : ActionStarter<Actions, ActionTrigger> { }
