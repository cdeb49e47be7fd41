using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// The six planes of a camera's view volume in world space, normals pointing inward, for throwing away what
/// cannot be seen before it costs a draw call.
/// </summary>
public struct Frustum
{
    // Near, far, left, right, bottom, top: a point p is inside a plane when dot(N, p) + D >= 0.
    Vector4 _p0, _p1, _p2, _p3, _p4, _p5;

    public static Frustum Perspective(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        Basis(rotation, out var f, out var r, out var u);
        float tv = MathF.Tan(Math.Clamp(fieldOfViewDegrees, 0.01f, 179.9f) * 0.5f * Mathf.Deg2Rad), th = tv * aspect;
        var fr = new Frustum();
        fr._p0 = Plane(f, -Vector3.Dot(f, position) - near);
        fr._p1 = Plane(-f, Vector3.Dot(f, position) + far);
        // The side planes pass through the eye.
        fr._p2 = Through(f * th + r, position);
        fr._p3 = Through(f * th - r, position);
        fr._p4 = Through(f * tv + u, position);
        fr._p5 = Through(f * tv - u, position);
        return fr;
    }

    public static Frustum Orthographic(Vector3 position, Quaternion rotation, float halfHeight, float aspect, float near, float far)
    {
        Basis(rotation, out var f, out var r, out var u);
        float hw = halfHeight * aspect;
        var fr = new Frustum();
        fr._p0 = Plane(f, -Vector3.Dot(f, position) - near);
        fr._p1 = Plane(-f, Vector3.Dot(f, position) + far);
        fr._p2 = Plane(r, -Vector3.Dot(r, position) + hw);
        fr._p3 = Plane(-r, Vector3.Dot(r, position) + hw);
        fr._p4 = Plane(u, -Vector3.Dot(u, position) + halfHeight);
        fr._p5 = Plane(-u, Vector3.Dot(u, position) + halfHeight);
        return fr;
    }

    static void Basis(Quaternion rotation, out Vector3 forward, out Vector3 right, out Vector3 up)
    {
        forward = Vector3.Transform(Vector3.UnitZ, rotation);
        right = Vector3.Transform(Vector3.UnitX, rotation);
        up = Vector3.Transform(Vector3.UnitY, rotation);
    }

    static Vector4 Plane(Vector3 n, float d) => new(n, d);
    static Vector4 Through(Vector3 n, Vector3 point) => new(n, -Vector3.Dot(n, point));

    /// <summary>False only when the box lies wholly outside one plane (a box near a corner may pass; that is only a wasted draw).</summary>
    public readonly bool Intersects(in Bounds b) =>
        Inside(_p0, b) && Inside(_p1, b) && Inside(_p2, b) && Inside(_p3, b) && Inside(_p4, b) && Inside(_p5, b);

    static bool Inside(Vector4 p, in Bounds b)
    {
        // The box corner farthest along the normal.
        float x = p.X >= 0 ? b.Max.X : b.Min.X, y = p.Y >= 0 ? b.Max.Y : b.Min.Y, z = p.Z >= 0 ? b.Max.Z : b.Min.Z;
        return p.X * x + p.Y * y + p.Z * z + p.W >= 0;
    }
}
