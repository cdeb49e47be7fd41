using System.Numerics;

namespace ClinicRounds.Game;

/// <summary>
/// Keeps its object on one bone of the figure above it, at a fixed offset in the bone's frame, after animation
/// and IK have posed the bone. It stays where the scene put it in the hierarchy, so paths to it and to what it
/// holds do not change when the figure moves (a patient's close-up head rides the head bone this way).
/// </summary>
public class BoneFollower : GameScript
{
    public HumanBone Bone = HumanBone.Head;
    /// <summary>Offset in the bone's frame.</summary>
    public Vector3 Position;
    /// <summary>Euler degrees in the bone's frame.</summary>
    public Vector3 Rotation;
    /// <summary>The figure whose bone it rides, when it is not a child of that figure (a plaster put on a patient's arm).</summary>
    public Animator? Figure;
    /// <summary>The offset is where it stands from the bone when it first appears, not <see cref="Position"/> and <see cref="Rotation"/>.</summary>
    public bool KeepsPlace;

    Transform? _bone;
    Quaternion _turn;

    protected override void OnStart()
    {
        // Above it: an animator of its own (the close-up head's moods) is not the figure's.
        var animator = Figure.IsLive() ? Figure : Transform.Parent?.SceneObject.GetComponentInParent<Animator>();
        _bone = animator?.GetBoneTransform(Bone);
        if (_bone == null) { Log.Error($"{this}: no {Bone} bone on the figure above it"); return; }
        _turn = ClinicRounds.Engine.Rotation.Euler(Rotation);
        if (KeepsPlace)
        {
            var back = Quaternion.Inverse(_bone.Rotation);
            Position = Vector3.Transform(Transform.Position - _bone.Position, back) / _bone.LossyScale;
            _turn = back * Transform.Rotation;
        }
        Follow();
    }

    protected override void OnLateUpdate() => Follow();

    void Follow()
    {
        if (_bone == null) return;
        var q = _bone.Rotation;
        Transform.Position = _bone.Position + Vector3.Transform(Position * _bone.LossyScale, q);
        Transform.Rotation = q * _turn;
    }
}
