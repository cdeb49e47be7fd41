namespace ClinicRounds.Game;

/// <summary>
/// Fits accessory copies onto the bones of its figure when created. Pressing the edit key in a running scene
/// copies each accessory's current local position back into its offset, so nudged values can be kept.
/// </summary>
public class SkinManager : GameScript
{
    public List<Skin> skins = new();
    public Key editKey = Key.E;

    Animator? _animator;

    protected override void OnCreate()
    {
        _animator = GetComponent<Animator>();
        if (_animator == null)
        {
            Log.Error($"{this}: needs an animator on the same object to find bones");
            return;
        }
        foreach (var record in skins) Fit(record);
    }

    void Fit(Skin record)
    {
        var bone = _animator!.GetBoneTransform(record.parentBone);
        if (bone == null)
        {
            Log.Error($"{this}: skin '{record.skinName}' names bone '{record.parentBone}', which the figure lacks");
            return;
        }
        if (record.skinTemplate == null)
        {
            Log.Error($"{this}: skin '{record.skinName}' has no template");
            return;
        }
        var instance = Instantiate(record.skinTemplate);
        record.skin = instance;
        instance.Transform.SetParent(bone, keepWorld: true);
        instance.Transform.LocalPosition = record.positionOffset;
        instance.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (!Input.GetKeyDown(editKey)) return;
        foreach (var record in skins)
            if (record.skin.IsLive()) record.positionOffset = record.skin!.Transform.LocalPosition;
    }
}
