/*
 * Keeps a box as two corners and answers overlap, point and ray queries axis by axis, with
 * touching faces counted as inside; nothing sorts the corners, so callers must keep Min at or
 * below Max.
 */
using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds
{
    public Vector3 Min;
    public Vector3 Max;

    public Bounds(Vector3 min, Vector3 max) { Min = min; Max = max; }

    public static Bounds FromCenter(Vector3 center, Vector3 extents) => new(center - extents, center + extents);

    public readonly Vector3 Center => (Min + Max) * 0.5f;
    public readonly Vector3 Size => Max - Min;
    public readonly Vector3 Extents => (Max - Min) * 0.5f;

    public readonly bool Intersects(in Bounds o)
        => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public readonly bool Contains(Vector3 p)
        => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>Whether the ray enters the box within <paramref name="maxDistance"/> (or starts inside it).</summary>
    public readonly bool IntersectsRay(Vector3 origin, Vector3 dir, float maxDistance)
    {
        float t0 = 0, t1 = maxDistance;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i], d = dir[i], lo = Min[i], hi = Max[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                // Parallel to this pair of faces, the ray can only hit if it starts between them;
                // skipping the division also avoids infinities.
                if (o < lo || o > hi) return false;
                continue;
            }
            // Distances to both faces, in multiples of dir's length: faces 2 and 4, origin 0 and d
            // 0.5 give 4 and 8, narrowing t0..t1 to that span.
            float inv = 1f / d, a = (lo - o) * inv, b = (hi - o) * inv;
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            if (t0 > t1) return false;
        }
        return true;
    }

    public override readonly string ToString() => $"Bounds({Min} .. {Max})";
}
