using System.Numerics;

namespace ClinicRounds.Backend;

/// <summary>
/// Sorts merged triangles by the side they face: faces square to an axis (a box's sides, a post's caps) go into
/// one group per direction, anything else into <see cref="Other"/>. A group whose every face turns its back on the
/// eye can be left out whole, before a software renderer transforms its triangles only to cull them.
/// Directions are in the right-handed world a batch is drawn in, front faces wound counter-clockwise.
/// </summary>
internal static class FaceSides
{
    public const int Other = 0, Count = 7;

    /// <summary>Groups in the order their triangles are laid out (−Y, +X, +Z, +Y, other, −X, −Z): a camera above a patch of ground sees the ones it faces in one to three runs.</summary>
    public static ReadOnlySpan<int> Layout => [4, 1, 5, 3, 0, 2, 6];

    /// <summary>How far a face's normal may lean off its axis and still join the axis's group.</summary>
    const float MaxLean = 0.05f;

    /// <summary>The faces of one group: the box round their corners and how far their normals lean off the axis.</summary>
    public struct Group
    {
        public Vector3 Min, Max;
        public float Lean;
        public int Triangles;

        public void Add(Vector3 a, Vector3 b, Vector3 c, float lean)
        {
            var lo = Vector3.Min(a, Vector3.Min(b, c));
            var hi = Vector3.Max(a, Vector3.Max(b, c));
            if (Triangles++ == 0) { Min = lo; Max = hi; Lean = lean; return; }
            Min = Vector3.Min(Min, lo);
            Max = Vector3.Max(Max, hi);
            Lean = MathF.Max(Lean, lean);
        }
    }

    /// <summary>−1 for a triangle with no area (nothing to draw), else its group, with how far its normal leans off the group's axis.</summary>
    public static int Classify(Vector3 a, Vector3 b, Vector3 c, out float lean)
    {
        lean = 0;
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (!(len > 1e-7f * ((b - a).LengthSquared() + (c - a).LengthSquared()))) return -1;
        n /= len;
        var abs = Vector3.Abs(n);
        int axis = abs.X >= abs.Y && abs.X >= abs.Z ? 0 : abs.Y >= abs.Z ? 1 : 2;
        float along = axis == 0 ? n.X : axis == 1 ? n.Y : n.Z;
        lean = MathF.Sqrt(MathF.Max(0, 1 - along * along));
        if (lean > MaxLean) return Other;
        return 1 + axis * 2 + (along > 0 ? 0 : 1);
    }

    /// <summary>
    /// True when every face of the group turns its back on the eye: for a perspective view, the eye lies behind all
    /// their planes; for an orthographic one (<paramref name="eye"/> unused), the view runs along their normals.
    /// </summary>
    public static bool Away(int group, in Group g, Vector3 eye, Vector3 forward, bool orthographic)
    {
        if (group == Other || g.Triangles == 0) return false;
        int axis = (group - 1) >> 1;
        bool positive = (group & 1) == 1;
        // A leaning normal n = s·axis + t (|t| ≤ lean) can turn the sign by up to lean × the distance to the face;
        // a millimetre more keeps faces seen edge on, where rounding decides, in the drawing.
        const float Margin = 1e-3f;
        float slack = g.Lean * 1.01f;
        if (orthographic)
        {
            float f = axis == 0 ? forward.X : axis == 1 ? forward.Y : forward.Z;
            return positive ? f > slack + Margin : f < -slack - Margin;
        }
        float reach = Vector3.Distance(eye, (g.Min + g.Max) * 0.5f) + Vector3.Distance(g.Min, g.Max) * 0.5f;
        float e = axis == 0 ? eye.X : axis == 1 ? eye.Y : eye.Z;
        float margin = slack * reach + Margin;
        return positive
            ? e < (axis == 0 ? g.Min.X : axis == 1 ? g.Min.Y : g.Min.Z) - margin
            : e > (axis == 0 ? g.Max.X : axis == 1 ? g.Max.Y : g.Max.Z) + margin;
    }
}
