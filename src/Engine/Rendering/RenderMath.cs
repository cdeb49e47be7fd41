using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// The hand-over from the engine's left-handed world (+Z forward) to a right-handed, column-vector GL world
/// (−Z forward): mirror Z on both sides of every matrix, then transpose for the column-vector reader.
/// </summary>
public static class RenderMath
{
    /// <summary>The mirror between the two worlds: it is its own inverse.</summary>
    public static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRightHanded(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Flip × <paramref name="world"/> × Flip, still row-vector: a local point of a mesh written in right-handed
    /// coordinates goes to the right-handed world. The determinant (so triangle winding) is unchanged.
    /// </summary>
    public static Matrix4x4 ToRightHanded(in Matrix4x4 world)
    {
        var m = world;
        // Each entry is scaled by the signs of its row and column; only those with exactly one Z index change.
        m.M13 = -m.M13; m.M23 = -m.M23; m.M43 = -m.M43;
        m.M31 = -m.M31; m.M32 = -m.M32; m.M34 = -m.M34;
        return m;
    }

    /// <summary>The model matrix as a column-vector renderer reads it: right-handed, then transposed.</summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 world) => Matrix4x4.Transpose(ToRightHanded(world));

    /// <summary>True when the matrix mirrors (negative determinant of its 3×3 part): front faces then wind the other way.</summary>
    public static bool Mirrors(in Matrix4x4 m)
    {
        float det = m.M11 * (m.M22 * m.M33 - m.M23 * m.M32)
                  - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31)
                  + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
        return det < 0f;
    }

    /// <summary>The eye, a point one unit ahead and the up direction of a camera transform, in right-handed world coordinates.</summary>
    public static void CameraVectors(Vector3 position, Quaternion rotation, out Vector3 eye, out Vector3 target, out Vector3 up)
    {
        eye = ToRightHanded(position);
        target = ToRightHanded(position + Vector3.Transform(Vector3.UnitZ, rotation));
        up = ToRightHanded(Vector3.Transform(Vector3.UnitY, rotation));
    }

    /// <summary>
    /// World matrix of a quad at <paramref name="position"/> sized <paramref name="size"/> that faces a camera with
    /// rotation <paramref name="cameraRotation"/> (the quad's −Z normal points back at the camera), rolled by <paramref name="rollDegrees"/>.
    /// </summary>
    public static Matrix4x4 Billboard(Vector3 position, Vector2 size, Quaternion cameraRotation, float rollDegrees = 0f)
    {
        var rot = rollDegrees == 0f ? cameraRotation : cameraRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * Mathf.Deg2Rad);
        return Matrix4x4.CreateScale(size.X, size.Y, 1f) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(position);
    }
}
