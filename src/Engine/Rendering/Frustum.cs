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

    /// <summary>
    /// What <paramref name="eye"/> can see through a flat opening with corners <paramref name="c0"/> to
    /// <paramref name="c3"/> (in order round it): the four planes from the eye along its edges, and the
    /// opening's own plane, so only what lies beyond it counts. The eye must not lie in the opening's plane.
    /// </summary>
    public static Frustum ThroughOpening(Vector3 eye, Vector3 c0, Vector3 c1, Vector3 c2, Vector3 c3)
    {
        var centre = (c0 + c1 + c2 + c3) * 0.25f;
        var fr = new Frustum();
        var n = Vector3.Cross(c1 - c0, c3 - c0);
        if (Vector3.Dot(n, centre - eye) < 0) n = -n;
        fr._p0 = Through(n, centre);
        fr._p1 = fr._p0;
        fr._p2 = Side(eye, c0, c1, centre);
        fr._p3 = Side(eye, c1, c2, centre);
        fr._p4 = Side(eye, c2, c3, centre);
        fr._p5 = Side(eye, c3, c0, centre);
        return fr;
    }

    /// <summary>Everything on the side of the plane through <paramref name="point"/> that <paramref name="normal"/> points to.</summary>
    public static Frustum HalfSpace(Vector3 point, Vector3 normal)
    {
        var p = Through(normal, point);
        return new Frustum { _p0 = p, _p1 = p, _p2 = p, _p3 = p, _p4 = p, _p5 = p };
    }

    static Vector4 Side(Vector3 eye, Vector3 a, Vector3 b, Vector3 inside)
    {
        var n = Vector3.Cross(a - eye, b - eye);
        if (Vector3.Dot(n, inside - eye) < 0) n = -n;
        return Through(n, eye);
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
