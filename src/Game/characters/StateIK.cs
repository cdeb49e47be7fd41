namespace ClinicRounds.Game;

/// <summary>
/// Puts a character's hands on their targets and their fingers in a grip while an action needs it: the action
/// trigger switches it, or, with <see cref="HandleFromActionTrigger"/> off, enabling and disabling this script.
/// </summary>
public class StateIK : GameScript
{
    public bool HandleFromActionTrigger = true;
    public FullBodyBipedIK? Body;
    public bool EffectPostion = true;
    public bool EffectRotation;
    /// <summary>Effector targets; an empty one leaves that hand alone.</summary>
    public Transform? RightHand, LeftHand;
    public HandPoser? RightHandPoser, LeftHandPoser;
    /// <summary>The grip each poser copies while the hand IK is on.</summary>
    public Transform? RightHandPoseTransfrom, LeftHandPoseTransForm;

    protected override void OnEnable() { if (!HandleFromActionTrigger) SetIk(true); }

    protected override void OnDisable() { if (!HandleFromActionTrigger) SetIk(false); }

    public void SetIk(bool status)
    {
        float x = status ? 1f : 0f;
        // Without a solver the hands have nothing to drive; the posers still follow.
        if (Body != null)
        {
            if (LeftHand != null) Drive(Body.LeftHandEffector, LeftHand, x);
            if (RightHand != null) Drive(Body.RightHandEffector, RightHand, x);
        }
        if (RightHandPoser != null)
        {
            RightHandPoser.PoseRoot = status ? RightHandPoseTransfrom : null;
            RightHandPoser.Enabled = status;
        }
        if (LeftHandPoser != null)
        {
            LeftHandPoser.PoseRoot = status ? LeftHandPoseTransForm : null;
            LeftHandPoser.Enabled = status;
        }
    }

    void Drive(IKEffector effector, Transform target, float weight)
    {
        effector.Target = target;
        if (EffectPostion) effector.PositionWeight = weight;
        if (EffectRotation) effector.RotationWeight = weight;
    }
}
