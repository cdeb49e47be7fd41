using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Reaches a figure's hands toward their effectors' targets after animation: two-bone reach for each arm, the
/// elbow kept in the plane the animation bent it in (nudged behind the body), then the hand turned toward the
/// target's rotation.
/// </summary>
public sealed class FullBodyBipedIK : IKSolver
{
    public IKEffector LeftHandEffector = new();
    public IKEffector RightHandEffector = new();

    internal override int Stage => 1;

    protected internal override void AfterClone()
    {
        // Effectors are per figure: a copy must not steer the original's hands.
        LeftHandEffector = Copy(LeftHandEffector);
        RightHandEffector = Copy(RightHandEffector);
    }

    static IKEffector Copy(IKEffector e) => new() { Target = e.Target, PositionWeight = e.PositionWeight, RotationWeight = e.RotationWeight };

    protected override void Solve()
    {
        Reach(LeftHandEffector, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand);
        Reach(RightHandEffector, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);
    }

    void Reach(IKEffector e, HumanBone upperBone, HumanBone lowerBone, HumanBone handBone)
    {
        if (e.Target is not { } target || !target.SceneObject.IsAlive) return;
        if (e.PositionWeight <= 0f && e.RotationWeight <= 0f) return;
        var upper = Bone(upperBone);
        var lower = Bone(lowerBone);
        var hand = Bone(handBone);
        if (upper == null || lower == null || hand == null) return;
        if (e.PositionWeight > 0f)
        {
            var hint = lower.Position - Transform.Forward * 0.2f - Transform.Up * 0.05f;
            TwoBoneIK.Solve(upper, lower, hand, target.Position, hint, e.PositionWeight);
        }
        if (e.RotationWeight > 0f) hand.Rotation = Quaternion.Slerp(hand.Rotation, target.Rotation, Mathf.Clamp01(e.RotationWeight));
    }
}
