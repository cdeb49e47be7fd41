namespace ClinicRounds.Game;

/// <summary>A patient, the receptionist, the doctor: a person whose actions come from <see cref="ActionTrigger"/>s; the animator is on its own object.</summary>
public class HumanoidBehavior : HumanoidActor<Actions, ActionTrigger>
{
    protected override Animator? FindAnimator() => GetComponent<Animator>();
}
