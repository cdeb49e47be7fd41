namespace ClinicRounds.Game;

/// <summary>One of the town's idle people, acting through <see cref="AIActionTrigger"/>s; the animator may sit on a child.</summary>
public class HumanoidAIBehaviour : HumanoidActor<AIActions, AIActionTrigger>
{
    protected override Animator? FindAnimator() => GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
}
