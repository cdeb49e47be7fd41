/*
 * Tests rays, overlaps and nearest points for 3D collider shapes, each either a box or a segment
 * with a radius, which is a sphere when the segment has no length. Ray and Penetration choose a
 * routine by IsBox. Box work is done in the box's local frame and its normals are turned back to
 * world space, while rounded shapes reduce to closest points on segments. The methods share no
 * state. Out values matter only when a test returns true, since some routines write partial
 * results before failing.
 */
using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>Ray and overlap tests between the world shapes of colliders.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Compared with lengths and squared lengths alike. As a squared length it treats a segment
    /// shorter than about 0.0003 as a point.
    /// </summary>
    const float Eps = 1e-7f;

    // ---- rays ---------------------------------------------------------------------------------------

    /// <summary>Entry of a ray (unit direction) into a shape. A ray that starts inside the shape does not hit it.</summary>
    public static bool Ray(in ColliderShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
        => s.IsBox ? RayBox(s, origin, dir, maxDistance, out t, out normal) : RaySegment(s, origin, dir, maxDistance, out t, out normal);

    static bool RayBox(in ColliderShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var o = s.ToLocal(origin);
        var d = s.ToLocalDirection(dir);
        var h = s.Half;
        // The slab loop below looks for an entry, and an origin inside or on the surface has none
        // ahead, so this reports a miss.
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        // Remembers which pair of faces gave the latest entry, and so the normal.
        int axis = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = h[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            // Distances at which the ray crosses the two faces of this axis, ordered below so that
            // a is the entry. With half-size 1, starting at y = 5 and heading down, they are 6 and
            // 4, swapped to 4 and 6, and the normal is +Y.
            float a = (-hi - oi) * inv, b = (hi - oi) * inv;
            float faceSign = -MathF.Sign(di);
            if (a > b) (a, b) = (b, a);
            if (a > tEnter) { tEnter = a; axis = i; sign = faceSign; }
            if (b < tExit) tExit = b;
            // The ray left one pair of faces before entering another, so it passes beside the box.
            if (tEnter > tExit) return false;
        }
        if (axis < 0 || tEnter < 0 || tEnter > maxDistance) return false;
        t = tEnter;
        var n = Vector3.Zero;
        n[axis] = sign;
        normal = s.FromLocalDirection(n);
        return true;
    }

    static bool RaySegment(in ColliderShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        float r = s.Radius;
        var a = s.P0;
        var ab = s.P1 - s.P0;
        // An origin within the radius of the segment is inside the shape, which counts as a miss.
        if (Vector3.DistanceSquared(origin, ClosestOnSegment(origin, a, s.P1)) <= r * r) return false;
        float best = float.PositiveInfinity;
        Vector3 bestN = default;

        // The sides of the cylinder between the caps.
        float abab = Vector3.Dot(ab, ab);
        if (abab > Eps)
        {
            var ao = origin - a;
            float abd = Vector3.Dot(ab, dir), abao = Vector3.Dot(ab, ao), dao = Vector3.Dot(dir, ao), aoao = Vector3.Dot(ao, ao);
            // Quadratic for the infinite cylinder around the segment, scaled by the squared
            // segment length so that ab need not be normalized. qa falls to zero when the ray runs
            // along the segment; then only the end spheres can be hit. For a segment from (0, 0,
            // 0) to (0, 2, 0), radius 1, and a ray from (-5, 1, 0) along +X: qa = 4, qb = -20, qc
            // = 96, disc = 16 and tc = 4.
            float qa = abab - abd * abd;
            float qb = abab * dao - abao * abd;
            float qc = abab * aoao - abao * abao - r * r * abab;
            float disc = qb * qb - qa * qc;
            if (qa > Eps && disc >= 0)
            {
                float tc = (-qb - MathF.Sqrt(disc)) / qa;
                // Position of the hit along the segment, scaled so that 0 is P0 and abab is P1.
                // Outside that range the hit is on the endless cylinder but not on this shape, and
                // the end spheres decide.
                float y = abao + tc * abd;
                if (tc >= 0 && y > 0 && y < abab)
                {
                    best = tc;
                    var p = origin + dir * tc;
                    // Offset from the axis point level with the hit, normalized at the end.
                    bestN = p - (a + ab * (y / abab));
                }
            }
        }
        // The two end spheres (one for a sphere).
        if (RaySphere(a, r, origin, dir, out float ts) && ts < best) { best = ts; bestN = origin + dir * ts - a; }
        // The second sphere is skipped for a segment without length, where it would repeat the
        // first.
        if (abab > Eps && RaySphere(s.P1, r, origin, dir, out ts) && ts < best) { best = ts; bestN = origin + dir * ts - s.P1; }

        if (best > maxDistance) return false;
        t = best;
        // The offset can be almost zero when the radius is, and then the normal faces back along
        // the ray.
        normal = SafeNormalize(bestN, -dir);
        return true;
    }

    static bool RaySphere(Vector3 c, float r, Vector3 origin, Vector3 dir, out float t)
    {
        var oc = origin - c;
        // Half the linear coefficient, so the roots are -b ± sqrt(h); this holds only for a unit
        // dir.
        float b = Vector3.Dot(oc, dir);
        float cc = Vector3.Dot(oc, oc) - r * r;
        float h = b * b - cc;
        t = 0;
        if (h < 0) return false;
        t = -b - MathF.Sqrt(h);
        // Only the nearer root is offered. It is negative when the sphere is behind or the origin
        // is inside, so callers must not read t after false.
        return t >= 0;
    }

    // ---- overlaps -----------------------------------------------------------------------------------

    /// <summary>
    /// Whether two shapes overlap and, if so, the direction to move <paramref name="a"/> out of <paramref name="b"/>
    /// along the least penetration and how far.
    /// </summary>
    public static bool Penetration(in ColliderShape a, in ColliderShape b, out Vector3 normal, out float depth)
    {
        if (a.IsBox && b.IsBox) return BoxBox(a, b, out normal, out depth);
        if (a.IsBox)
        {
            // BoxSegment's normal points from box to segment, which would push a further into b,
            // so it is flipped here. When b is the box, the direction is already right.
            bool hit = BoxSegment(a, b, out normal, out depth);
            normal = -normal;
            return hit;
        }
        if (b.IsBox) return BoxSegment(b, a, out normal, out depth);
        return SegmentSegment(a, b, out normal, out depth);
    }

    static bool SegmentSegment(in ColliderShape a, in ColliderShape b, out Vector3 normal, out float depth)
    {
        // Two rounded shapes touch first where their segments are nearest, so the test reduces to
        // two spheres at those points.
        ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var pa, out var pb);
        return Spheres(pa, a.Radius, pb, b.Radius, out normal, out depth);
    }

    static bool Spheres(Vector3 ca, float ra, Vector3 cb, float rb, out Vector3 normal, out float depth)
    {
        var d = ca - cb;
        float dist2 = d.LengthSquared(), rr = ra + rb;
        normal = default; depth = 0;
        if (dist2 > rr * rr) return false;
        float dist = MathF.Sqrt(dist2);
        // Coinciding centres give no direction, so up is used. Otherwise, with radii 1 and centres
        // 1.5 apart, the normal runs from cb to ca and the depth is 0.5.
        normal = dist > Eps ? d / dist : Vector3.UnitY;
        depth = rr - dist;
        return true;
    }

    /// <summary>Overlap of a box and a swept segment; the normal points from the box toward the segment.</summary>
    static bool BoxSegment(in ColliderShape box, in ColliderShape seg, out Vector3 normal, out float depth)
    {
        normal = default; depth = 0;
        var l0 = box.ToLocal(seg.P0);
        var l1 = box.ToLocal(seg.P1);
        var p = l0;
        if (Vector3.DistanceSquared(l0, l1) > Eps)
        {
            // Signed distance to a box is convex along a line, so a golden-section search finds the deepest point.
            float lo = 0, hi = 1;
            const float g = 0.618034f;
            float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
            float f1 = BoxSignedDistance(Vector3.Lerp(l0, l1, x1), box.Half), f2 = BoxSignedDistance(Vector3.Lerp(l0, l1, x2), box.Half);
            // Each pass keeps 0.618 of the range and reuses one of the two samples, so it costs
            // one new distance. After 28 passes the range is about 1.4e-6 of the segment.
            for (int i = 0; i < 28; i++)
            {
                if (f1 < f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = BoxSignedDistance(Vector3.Lerp(l0, l1, x1), box.Half); }
                else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = BoxSignedDistance(Vector3.Lerp(l0, l1, x2), box.Half); }
            }
            float tm = (lo + hi) * 0.5f;
            // The ends are candidates too: the search only brackets the minimum.
            float fm = BoxSignedDistance(Vector3.Lerp(l0, l1, tm), box.Half);
            float fa = BoxSignedDistance(l0, box.Half), fb = BoxSignedDistance(l1, box.Half);
            p = fm <= fa && fm <= fb ? Vector3.Lerp(l0, l1, tm) : fa <= fb ? l0 : l1;
        }
        // Negative inside the box, so the depth below grows with how far the point has sunk in.
        // With half-size 1 and radius 1, a point at y = 1.5 gives depth 0.5, and one at y = 0.8
        // gives 1.2.
        float sd = BoxSignedDistance(p, box.Half);
        if (sd > seg.Radius) return false;
        Vector3 nLocal;
        if (sd > 0)
        {
            var closest = Vector3.Clamp(p, -box.Half, box.Half);
            nLocal = SafeNormalize(p - closest, Vector3.UnitY);
        }
        else
        {
            // Inside: leave through the nearest face.
            var q = box.Half - Vector3.Abs(p);
            // q holds the distance to the nearer face on each axis, and the smallest wins; ties go
            // to X, then Y.
            int axis = q.X <= q.Y && q.X <= q.Z ? 0 : q.Y <= q.Z ? 1 : 2;
            nLocal = Vector3.Zero;
            nLocal[axis] = p[axis] >= 0 ? 1 : -1;
        }
        normal = box.FromLocalDirection(nLocal);
        depth = seg.Radius - sd;
        return true;
    }

    static float BoxSignedDistance(Vector3 p, Vector3 half)
    {
        var q = Vector3.Abs(p) - half;
        // Outside, this is the straight distance to the box; inside it is 0, and the next line
        // supplies minus the distance to the nearest face. For half-size 1, (3, 0, 0) gives 2 and
        // (0.5, 0, 0) gives -0.5.
        var outside = Vector3.Max(q, Vector3.Zero).Length();
        return outside + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0);
    }

    /// <summary>Separating-axis test of two boxes; the normal points from b toward a.</summary>
    static bool BoxBox(in ColliderShape a, in ColliderShape b, out Vector3 normal, out float depth)
    {
        normal = default; depth = float.PositiveInfinity;
        var d = a.Center - b.Center;
        Span<Vector3> axesA = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> axesB = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        // Candidate axes: three face directions of each box, then the nine cross products of their
        // edges. i = 10, for example, pairs axesA[1] with axesB[1].
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            if (i < 3) axis = axesA[i];
            else if (i < 6) axis = axesB[i - 3];
            else
            {
                axis = Vector3.Cross(axesA[(i - 6) / 3], axesB[(i - 6) % 3]);
                float len2 = axis.LengthSquared();
                // Parallel edges: the face axes already cover this direction.
                if (len2 < 1e-6f) continue;
                // Unit length is needed for overlaps on different axes to compare as true
                // distances.
                axis /= MathF.Sqrt(len2);
            }
            float ra = Project(a, axis), rb = Project(b, axis);
            float dist = Vector3.Dot(d, axis);
            float overlap = ra + rb - MathF.Abs(dist);
            // A gap on one axis proves the boxes apart. An overlap of exactly 0 still counts as
            // contact.
            if (overlap < 0) return false;
            // Face axes win ties, so resting boxes push straight out of a face.
            if (overlap < depth - 1e-5f)
            {
                depth = overlap;
                // dist is positive when a lies further along the axis than b, so the sign makes
                // the normal push a away from b.
                normal = dist >= 0 ? axis : -axis;
            }
        }
        return true;
    }

    static float Project(in ColliderShape s, Vector3 axis)
        => MathF.Abs(Vector3.Dot(s.AxisX, axis)) * s.Half.X + MathF.Abs(Vector3.Dot(s.AxisY, axis)) * s.Half.Y + MathF.Abs(Vector3.Dot(s.AxisZ, axis)) * s.Half.Z;

    // ---- points and segments -------------------------------------------------------------------------

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Too short to divide by its squared length, so either end will do.
        if (len2 < Eps) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
    }

    /// <summary>Closest points of two segments.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        // Both segments are points, so neither a nor e may be used as a divisor.
        if (a <= Eps && e <= Eps) { c1 = p1; c2 = p2; return; }
        if (a <= Eps) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // s is the place along the first segment nearest to the second's endless line.
                // Parallel segments have no single answer, so s starts at 0 and t follows from it.
                s = denom > Eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t falls off the second segment it is held at that end, and s must be solved
                // again for that end point. For (0,0,0)-(2,0,0) and (3,1,0)-(3,3,0), t comes out
                // at -0.5, becomes 0, and s stays 1.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/> (p itself when inside).</summary>
    public static Vector3 ClosestPoint(in ColliderShape s, Vector3 p)
    {
        if (s.IsBox)
        {
            // Clamping leaves an inside point unchanged and brings an outside one to the surface.
            var l = Vector3.Clamp(s.ToLocal(p), -s.Half, s.Half);
            return s.Center + s.FromLocalDirection(l);
        }
        var c = ClosestOnSegment(p, s.P0, s.P1);
        var d = p - c;
        float len = d.Length();
        return len <= s.Radius ? p : c + d * (s.Radius / len);
    }

    public static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > Eps ? v / len : fallback;
    }
}
