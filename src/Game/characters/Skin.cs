namespace ClinicRounds.Game;

/// <summary>An accessory fitted onto a named bone of a figure.</summary>
public class Skin
{
    public string skinName = "";
    /// <summary>The object copied for the accessory; usually kept inactive in the scene.</summary>
    public SceneObject? skinTemplate;
    /// <summary>Name of the bone it hangs on (Hips, Spine, Head, LeftHand...).</summary>
    public string parentBone = "";
    /// <summary>Its position relative to that bone.</summary>
    public Vector3 positionOffset;
    /// <summary>The created copy.</summary>
    public SceneObject? skin;
}
