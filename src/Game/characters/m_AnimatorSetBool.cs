namespace ClinicRounds.Game;

/// <summary>Sets one animator bool while a state plays: a value on entering it, on every update, and on leaving it.</summary>
public class m_AnimatorSetBool : StateMachineBehaviour
{
    public string BoolString = "StickToGround";
    public bool BoolEnterValue;
    public bool BoolUpdate;
    public bool BoolExitValue;

    public override void OnStateEnter(Animator animator, string state, int layer) => animator.SetBool(BoolString, BoolEnterValue);
    public override void OnStateUpdate(Animator animator, string state, int layer) => animator.SetBool(BoolString, BoolUpdate);
    public override void OnStateExit(Animator animator, string state, int layer) => animator.SetBool(BoolString, BoolExitValue);
}
