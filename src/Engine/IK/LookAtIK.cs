using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Turns a figure's spine and head toward <see cref="Target"/> after animation, by <see cref="Weight"/> (0 leaves
/// the animated pose, 1 looks straight at it). The spine takes <see cref="BodyWeight"/> of the turn, the head the
/// rest; a target behind the figure is looked at no further than <see cref="MaxAngle"/> off its front.
/// </summary>
public sealed class LookAtIK : IKSolver
{
    public Transform? Target;
    public float Weight;
    public float BodyWeight = 0.3f;
    public float HeadWeight = 1f;
    /// <summary>Degrees off the figure's front the look can reach.</summary>
    public float MaxAngle = 80f;

    internal override int Stage => 2;

    protected override void Solve()
    {
        float w = Mathf.Clamp01(Weight);
        if (w <= 0f || Target is not { } target || !target.SceneObject.IsAlive) return;
        var head = Bone(HumanBone.Head);
        if (head == null) return;
        var want = Clamped(target.Position - head.Position);
        if (want == Vector3.Zero) return;

        float body = Mathf.Clamp01(BodyWeight) * w;
        if (body > 0f)
        {
            var spine = Bone(HumanBone.Spine);
            var chest = Bone(HumanBone.Chest);
            var turn = TwoBoneIK.FromTo(head.Forward, want);
            if (spine != null) spine.Rotation = Quaternion.Slerp(Quaternion.Identity, turn, body * 0.5f) * spine.Rotation;
            if (chest != null) chest.Rotation = Quaternion.Slerp(Quaternion.Identity, turn, body * 0.5f) * chest.Rotation;
        }
        float rest = Mathf.Clamp01(HeadWeight) * w;
        if (rest > 0f) head.Rotation = Quaternion.Slerp(Quaternion.Identity, TwoBoneIK.FromTo(head.Forward, want), rest) * head.Rotation;
    }

    Vector3 Clamped(Vector3 dir)
    {
        if (dir.LengthSquared() < 1e-10f) return Vector3.Zero;
        dir = Vector3.Normalize(dir);
        var front = Transform.Forward;
        float angle = MathF.Acos(Mathf.Clamp(Vector3.Dot(front, dir), -1f, 1f)) * Mathf.Rad2Deg;
        if (angle <= MaxAngle || angle < 1e-3f) return dir;
        var full = TwoBoneIK.FromTo(front, dir);
        return Vector3.Transform(front, Quaternion.Slerp(Quaternion.Identity, full, MaxAngle / angle));
    }
}
