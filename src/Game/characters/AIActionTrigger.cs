namespace ClinicRounds.Game;

/// <summary>One of the <see cref="AIActions"/> of a <see cref="HumanoidAIBehaviour"/>.</summary>
public class AIActionTrigger : ActionStarter<AIActions, AIActionTrigger> { }
