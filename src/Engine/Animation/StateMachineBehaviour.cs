namespace ClinicRounds.Engine;

/// <summary>
/// Code attached to a state of an animator controller, written in the asset by type name with its fields:
/// <c>"Behaviours": [{ "m_AnimatorSetBool": { "BoolString": "StickToGround" } }]</c>. Each animator runs its own
/// copy. A state that is left calls exit before the next state's enter; update runs every frame the state plays.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, string state, int layer) { }
    public virtual void OnStateUpdate(Animator animator, string state, int layer) { }
    public virtual void OnStateExit(Animator animator, string state, int layer) { }

    internal StateMachineBehaviour Copy() => (StateMachineBehaviour)MemberwiseClone();
}
