/*
 * Holds a placed 2D box or circle and answers overlap, point and ray tests on it. Box and Circle
 * build the value, including the axis-aligned bounds that Overlap uses as a cheap first rejection.
 * Box tests work in the box's own frame through ToLocal, where its sides line up with the axes.
 * Edges count as part of the shape, so touching shapes overlap.
 */
using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>A 2D collider as placed in its plane for one step, with its overlap, point and ray tests.</summary>
internal struct Shape2D
{
    public bool IsBox;
    public Vector2 Center;
    public Vector2 AxisX, AxisY;
    public Vector2 Half;
    public float Radius;
    public Vector2 Min, Max;

    public static Shape2D Box(Vector2 center, Vector2 axisX, Vector2 half)
    {
        // AxisY is axisX turned a quarter turn counter-clockwise. axisX must have unit length,
        // since Half is measured along it.
        var ay = new Vector2(-axisX.Y, axisX.X);
        // Half-size of the bounds around the turned box: with half (1, 1) at 45 degrees, each side
        // reaches 0.707 + 0.707 = 1.414.
        var ext = Vector2.Abs(axisX) * half.X + Vector2.Abs(ay) * half.Y;
        return new Shape2D { IsBox = true, Center = center, AxisX = axisX, AxisY = ay, Half = half, Min = center - ext, Max = center + ext };
    }

    public static Shape2D Circle(Vector2 center, float radius)
    {
        var r = new Vector2(radius);
        return new Shape2D { Center = center, Radius = radius, AxisX = Vector2.UnitX, AxisY = Vector2.UnitY, Min = center - r, Max = center + r };
    }

    public void Translate(Vector2 d) { Center += d; Min += d; Max += d; }

    readonly Vector2 ToLocal(Vector2 p) => new(Vector2.Dot(p - Center, AxisX), Vector2.Dot(p - Center, AxisY));

    public readonly bool BoundsOverlap(in Shape2D o) => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y;

    public readonly bool Contains(Vector2 p)
    {
        if (!IsBox) return Vector2.DistanceSquared(p, Center) <= Radius * Radius;
        var l = ToLocal(p);
        return MathF.Abs(l.X) <= Half.X && MathF.Abs(l.Y) <= Half.Y;
    }

    public static bool Overlap(in Shape2D a, in Shape2D b)
    {
        if (!a.BoundsOverlap(b)) return false;
        if (!a.IsBox && !b.IsBox)
        {
            float r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsBox && b.IsBox) return BoxBox(a, b);
        var box = a.IsBox ? a : b;
        var circle = a.IsBox ? b : a;
        var l = box.ToLocal(circle.Center);
        // The nearest point of the box to the circle's centre, or the centre itself when inside,
        // giving distance 0. With Half (2, 1), centre (3, 0) and radius 1, q is (2, 0) and the
        // shapes just touch.
        var q = Vector2.Clamp(l, -box.Half, box.Half);
        return Vector2.DistanceSquared(l, q) <= circle.Radius * circle.Radius;
    }

    static bool BoxBox(in Shape2D a, in Shape2D b)
    {
        var d = b.Center - a.Center;
        return Separates(a.AxisX, a, b, d) && Separates(a.AxisY, a, b, d) && Separates(b.AxisX, a, b, d) && Separates(b.AxisY, a, b, d);

        // True when the two projections meet on this axis, so BoxBox needs all four to be true;
        // one false result proves a gap.
        static bool Separates(Vector2 axis, in Shape2D a, in Shape2D b, Vector2 d)
            => MathF.Abs(Vector2.Dot(d, axis)) <= Project(a, axis) + Project(b, axis);
    }

    static float Project(in Shape2D s, Vector2 axis)
        => MathF.Abs(Vector2.Dot(s.AxisX, axis)) * s.Half.X + MathF.Abs(Vector2.Dot(s.AxisY, axis)) * s.Half.Y;

    /// <summary>Entry of a ray (unit direction) into the shape; a ray that starts inside hits at distance 0.</summary>
    public readonly bool Ray(Vector2 origin, Vector2 dir, float maxDistance, out float t, out Vector2 normal)
    {
        t = 0; normal = -dir;
        if (Contains(origin)) return true;
        if (!IsBox)
        {
            var oc = origin - Center;
            // Solves t² + 2bt + c = 0, which relies on dir having unit length. From (-5, 0) along
            // +X at a unit circle on the origin, b = -5, c = 24, h = 1 and t = 4.
            float b = Vector2.Dot(oc, dir), c = oc.LengthSquared() - Radius * Radius, h = b * b - c;
            if (h < 0) return false;
            t = -b - MathF.Sqrt(h);
            // The origin is outside here, so a negative nearer root means the circle lies behind
            // the ray.
            if (t < 0 || t > maxDistance) return false;
            normal = Vector2.Normalize(origin + dir * t - Center);
            return true;
        }
        var o = ToLocal(origin);
        var d = new Vector2(Vector2.Dot(dir, AxisX), Vector2.Dot(dir, AxisY));
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        Vector2 n = default;
        for (int i = 0; i < 2; i++)
        {
            float oi = o[i], di = d[i], hi = Half[i];
            // Parallel to this pair of sides: the ray misses if it starts outside them, otherwise
            // they set no limit. This also avoids dividing by nearly zero.
            if (MathF.Abs(di) < 1e-12f) { if (oi < -hi || oi > hi) return false; continue; }
            float a0 = (-hi - oi) / di, a1 = (hi - oi) / di;
            if (a0 > a1) (a0, a1) = (a1, a0);
            // The last side crossed on the way in is the one hit, and its normal faces against the
            // ray.
            if (a0 > tEnter) { tEnter = a0; n = i == 0 ? AxisX * -MathF.Sign(di) : AxisY * -MathF.Sign(di); }
            if (a1 < tExit) tExit = a1;
            if (tEnter > tExit) return false;
        }
        if (tEnter < 0 || tEnter > maxDistance) return false;
        t = tEnter;
        normal = n;
        return true;
    }
}
