namespace ClinicRounds.Engine;

/// <summary>The bones of a humanoid figure that clips and solvers address, whatever the figure calls its objects.</summary>
public enum HumanBone
{
    Hips, Spine, Chest, Neck, Head,
    LeftUpperArm, LeftLowerArm, LeftHand,
    RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot,
    RightUpperLeg, RightLowerLeg, RightFoot,
}
