namespace ClinicRounds.Engine;

/// <summary>
/// Which object of a figure plays which <see cref="HumanBone"/>, by object name. The defaults are the names the
/// game's figures use; an asset can rename them for a figure built otherwise.
/// </summary>
public sealed class HumanoidRig : Asset
{
    public const int BoneCount = (int)HumanBone.RightFoot + 1;

    /// <summary>The game's own figures; never changed.</summary>
    public static readonly HumanoidRig Standard = new() { Name = "Standard" };

    public string Hips = "Hips", Spine = "Spine", Chest = "Chest", Neck = "Neck", Head = "Head";
    public string LeftUpperArm = "LeftArm", LeftLowerArm = "LeftForeArm", LeftHand = "LeftHand";
    public string RightUpperArm = "RightArm", RightLowerArm = "RightForeArm", RightHand = "RightHand";
    public string LeftUpperLeg = "LeftUpLeg", LeftLowerLeg = "LeftLeg", LeftFoot = "LeftFoot";
    public string RightUpperLeg = "RightUpLeg", RightLowerLeg = "RightLeg", RightFoot = "RightFoot";

    public string NameOf(HumanBone bone) => bone switch
    {
        HumanBone.Hips => Hips,
        HumanBone.Spine => Spine,
        HumanBone.Chest => Chest,
        HumanBone.Neck => Neck,
        HumanBone.Head => Head,
        HumanBone.LeftUpperArm => LeftUpperArm,
        HumanBone.LeftLowerArm => LeftLowerArm,
        HumanBone.LeftHand => LeftHand,
        HumanBone.RightUpperArm => RightUpperArm,
        HumanBone.RightLowerArm => RightLowerArm,
        HumanBone.RightHand => RightHand,
        HumanBone.LeftUpperLeg => LeftUpperLeg,
        HumanBone.LeftLowerLeg => LeftLowerLeg,
        HumanBone.LeftFoot => LeftFoot,
        HumanBone.RightUpperLeg => RightUpperLeg,
        HumanBone.RightLowerLeg => RightLowerLeg,
        HumanBone.RightFoot => RightFoot,
        _ => "",
    };

    /// <summary>The bone an object name plays, by the rig's name or the bone's own ("LeftForeArm" or "LeftLowerArm").</summary>
    public bool TryFind(string name, out HumanBone bone)
    {
        for (int i = 0; i < BoneCount; i++)
            if (NameOf((HumanBone)i) == name) { bone = (HumanBone)i; return true; }
        return Enum.TryParse(name, ignoreCase: false, out bone) && Enum.IsDefined(bone);
    }
}
