using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Euler-angle conversions for a left-handed, Y-up world (forward +Z, right +X).
/// Euler angles are degrees, applied Z, then X, then Y (roll, pitch, yaw).
/// </summary>
public static class Rotation
{
    public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));

    public static Quaternion Euler(Vector3 deg)
    {
        var r = deg * Mathf.Deg2Rad;
        // Positive yaw turns +Z toward +X; positive pitch tips +Z toward -Y (nose down).
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, r.Y);
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, r.X);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, r.Z);
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Inverse of Y·X·Z composition.
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(x * Mathf.Rad2Deg), Wrap(y * Mathf.Rad2Deg), Wrap(z * Mathf.Rad2Deg));
    }

    static float Wrap(float d) { d %= 360f; if (d < 0) d += 360f; return d >= 359.9995f ? 0 : d; }

    /// <summary>Rotation whose forward (+Z) looks along <paramref name="forward"/> with the given up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f).LengthSquared() > 1e-6f ? Vector3.Cross(Vector3.UnitZ, f) : Vector3.UnitX;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns r, u, f form the basis.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));
}
