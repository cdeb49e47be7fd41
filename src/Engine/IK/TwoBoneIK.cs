using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Analytic two-bone reach (upper arm and forearm, thigh and shin): the law of cosines gives the bend, a hint
/// point picks the plane the joint bends in, and a target out of reach straightens the limb toward it.
/// </summary>
public static class TwoBoneIK
{
    /// <summary>Bends <paramref name="upper"/> and <paramref name="lower"/> so that <paramref name="end"/> reaches toward <paramref name="target"/> by <paramref name="weight"/>.</summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 hint, float weight)
    {
        weight = Mathf.Clamp01(weight);
        if (weight <= 0f) return;
        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        var goal = Vector3.Lerp(c, target, weight);
        float upperLength = Vector3.Distance(a, b);
        float lowerLength = Vector3.Distance(b, c);
        if (upperLength < 1e-5f || lowerLength < 1e-5f) return;
        var toGoal = goal - a;
        float distance = toGoal.Length();
        if (distance < 1e-5f) return;
        var dir = toGoal / distance;
        // Just short of straight, so the bend plane stays defined.
        distance = Mathf.Clamp(distance, MathF.Abs(upperLength - lowerLength) + 1e-4f, (upperLength + lowerLength) * 0.9999f);

        var toHint = hint - a;
        var side = toHint - Vector3.Dot(toHint, dir) * dir;
        if (side.LengthSquared() < 1e-8f) { var bb = b - a; side = bb - Vector3.Dot(bb, dir) * dir; }
        if (side.LengthSquared() < 1e-8f) side = MathF.Abs(dir.Y) < 0.9f ? Vector3.Cross(dir, Vector3.UnitY) : Vector3.Cross(dir, Vector3.UnitX);
        var axis = Vector3.Normalize(Vector3.Cross(dir, side));
        float cosA = (upperLength * upperLength + distance * distance - lowerLength * lowerLength) / (2f * upperLength * distance);
        float angle = MathF.Acos(Mathf.Clamp(cosA, -1f, 1f));
        var joint = a + Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(axis, angle)) * upperLength;

        upper.Rotation = FromTo(b - a, joint - a) * upper.Rotation;
        b = lower.Position;
        c = end.Position;
        lower.Rotation = FromTo(c - b, a + dir * distance - b) * lower.Rotation;
    }

    /// <summary>The shortest turn that takes direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(from);
        var t = Vector3.Normalize(to);
        float d = Vector3.Dot(f, t);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var ortho = MathF.Abs(f.X) < 0.9f ? Vector3.Cross(f, Vector3.UnitX) : Vector3.Cross(f, Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(ortho), MathF.PI);
        }
        var c = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }
}
