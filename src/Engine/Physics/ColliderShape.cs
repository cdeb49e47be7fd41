using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// A collider as placed in the world for one physics step. Spheres and capsules are both a segment swept by
/// a radius (a sphere's segment has no length), so every pair test is box-box, box-segment or segment-segment.
/// </summary>
internal struct ColliderShape
{
    public bool IsBox;
    // Box: centre, unit axes and half sizes along them.
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    // Swept segment: ends and radius.
    public Vector3 P0, P1;
    public float Radius;
    public Bounds Bounds;

    public static ColliderShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new ColliderShape
        {
            IsBox = true,
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            Half = Vector3.Abs(half),
        };
        var h = s.Half;
        var ext = Vector3.Abs(s.AxisX) * h.X + Vector3.Abs(s.AxisY) * h.Y + Vector3.Abs(s.AxisZ) * h.Z;
        s.Bounds = Bounds.FromCenter(center, ext);
        return s;
    }

    public static ColliderShape Segment(Vector3 p0, Vector3 p1, float radius)
    {
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        return new ColliderShape
        {
            Center = (p0 + p1) * 0.5f,
            P0 = p0,
            P1 = p1,
            Radius = radius,
            Bounds = new Bounds(Vector3.Min(p0, p1) - r, Vector3.Max(p0, p1) + r),
        };
    }

    public readonly Vector3 ToLocal(Vector3 worldPoint) => new(
        Vector3.Dot(worldPoint - Center, AxisX), Vector3.Dot(worldPoint - Center, AxisY), Vector3.Dot(worldPoint - Center, AxisZ));

    public readonly Vector3 ToLocalDirection(Vector3 d) => new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    public readonly Vector3 FromLocalDirection(Vector3 d) => AxisX * d.X + AxisY * d.Y + AxisZ * d.Z;

    public void Translate(Vector3 d)
    {
        Center += d; P0 += d; P1 += d;
        Bounds = new Bounds(Bounds.Min + d, Bounds.Max + d);
    }
}
