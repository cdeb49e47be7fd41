namespace ClinicRounds.Engine;

/// <summary>
/// While enabled, gives the hand it sits on the pose of <see cref="PoseRoot"/>: the hand's children take the local
/// rotations of the pose root's children, matched by order, all the way down (a grip authored once on a prop).
/// </summary>
public sealed class HandPoser : IKSolver
{
    public Transform? PoseRoot;
    /// <summary>How much of the pose is taken, 0..1.</summary>
    public float Weight = 1f;

    internal override int Stage => 3;

    protected override void Solve()
    {
        if (PoseRoot is not { } pose || !pose.SceneObject.IsAlive || Weight <= 0f) return;
        Copy(pose, Transform, Mathf.Clamp01(Weight));
    }

    static void Copy(Transform from, Transform to, float weight)
    {
        int n = Math.Min(from.ChildCount, to.ChildCount);
        for (int i = 0; i < n; i++)
        {
            var f = from.GetChild(i);
            var t = to.GetChild(i);
            t.LocalRotation = weight >= 1f ? f.LocalRotation : System.Numerics.Quaternion.Slerp(t.LocalRotation, f.LocalRotation, weight);
            Copy(f, t, weight);
        }
    }
}
