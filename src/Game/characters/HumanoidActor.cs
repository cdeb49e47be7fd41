using System.Numerics;
using System.Runtime.CompilerServices;

namespace ClinicRounds.Game;

/// <summary>
/// A character's current action, told to its animator as the int "ActionID" and the bool "Action". The two
/// kinds of people (<see cref="HumanoidBehavior"/>, <see cref="HumanoidAIBehaviour"/>) share this and differ in
/// their list of actions, their triggers and where they find their animator.
/// </summary>
public abstract class HumanoidActor<TAction, TTrigger> : GameScript, INamedCharacter
    where TAction : struct, Enum
    where TTrigger : ActionStarter<TAction, TTrigger>
{
    /// <summary>The name the dialogue box shows for this character.</summary>
    public string CharacterName { get; set; } = "";
    /// <summary>Started before the first frame, if set.</summary>
    public TTrigger? DefaultAction;
    public TAction ActionPerforming;
    public TTrigger? CurrentTrigger;
    public Animator? m_Animator;

    protected abstract Animator? FindAnimator();

    protected override void OnStart()
    {
        m_Animator = FindAnimator();
        SetDefaultState();
    }

    /// <summary>Ends the running trigger's hand IK and hooks (its animation goes on), then plays this action.</summary>
    public virtual void SetAction(TAction action, TTrigger trigger)
    {
        // Even when it is the same trigger again: its end hook fires before its start hook.
        CurrentTrigger?.StopAction(true);
        CurrentTrigger = trigger;
        ActionPerforming = action;
        if (m_Animator == null) return;
        // The action enums are ints: read as one, not boxed through Convert.
        m_Animator.SetInteger("ActionID", Unsafe.BitCast<TAction, int>(action));
        m_Animator.SetBool("Action", true);
    }

    public void StopAction() => m_Animator?.SetBool("Action", false);

    public void SetDefaultState()
    {
        if (DefaultAction != null) DefaultAction.SetAction();
    }

    /// <summary>One easing step of turning (about the vertical only) toward <paramref name="t"/>; call it each frame.</summary>
    public void LookAt(Transform? t, float timer)
    {
        if (t == null) return;
        var dir = t.Position - Transform.Position;
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-10f) return;
        Transform.Rotation = Rotation.Slerp(Transform.Rotation, Rotation.LookRotation(dir), GameTime.deltaTime * timer);
    }
}
