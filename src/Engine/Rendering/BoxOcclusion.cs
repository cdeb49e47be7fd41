using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// What a closed box hides from an eye outside it: the rays from the eye that meet the box, past the faces turned
/// to the eye. That region is convex (the planes through the eye and the box's outline, and the inner sides of
/// its near faces), so a box of the world lies wholly in it when it lies inside every one of those planes.
/// </summary>
internal sealed class BoxOcclusion
{
    // Inside a plane when dot(N, p) + D >= Margin. At most six outline edges and three near faces.
    readonly Vector4[] _planes = new Vector4[9];
    int _count;
    readonly Vector3[] _corners = new Vector3[8];
    readonly bool[] _near = new bool[6];

    /// <summary>Keeps something touching the near faces (what hangs on them) out of the hidden region.</summary>
    const float Margin = 0.01f;

    // The twelve edges as corner pairs (bit 0 is x, bit 1 y, bit 2 z) and the two faces (axis * 2 + side) they join.
    static readonly (int A, int B, int F1, int F2)[] Edges = BuildEdges();

    static (int, int, int, int)[] BuildEdges()
    {
        var edges = new List<(int, int, int, int)>();
        for (int axis = 0; axis < 3; axis++)
        {
            int b = (axis + 1) % 3, c = (axis + 2) % 3;
            for (int vb = 0; vb < 2; vb++)
                for (int vc = 0; vc < 2; vc++)
                {
                    int corner = vb << b | vc << c;
                    edges.Add((corner, corner | 1 << axis, b * 2 + vb, c * 2 + vc));
                }
        }
        return edges.ToArray();
    }

    /// <summary>The world box around the occluder, for a quick test that something is not within its walls.</summary>
    public Bounds Box;

    /// <summary>
    /// Sets up the region hidden from <paramref name="eye"/> by the box of <paramref name="center"/> and
    /// <paramref name="size"/> in the space of <paramref name="world"/>. False when the eye is inside the box or
    /// on one of its face planes, where nothing is hidden.
    /// </summary>
    public bool Build(in Matrix4x4 world, Vector3 center, Vector3 size, Vector3 eye)
    {
        _count = 0;
        var half = size * 0.5f;
        for (int i = 0; i < 8; i++)
            _corners[i] = Vector3.Transform(center + new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z), world);
        var mid = Vector3.Transform(center, world);
        Box = MeshBounds.Transform(new Bounds(center - half, center + half), world);

        bool anyNear = false;
        for (int f = 0; f < 6; f++)
        {
            int axis = f >> 1, side = f & 1;
            int b = (axis + 1) % 3, c = (axis + 2) % 3;
            var p00 = _corners[side << axis];
            var n = Vector3.Cross(_corners[side << axis | 1 << b] - p00, _corners[side << axis | 1 << c] - p00);
            if (Vector3.Dot(n, p00 - mid) < 0) n = -n;
            float len = n.Length();
            if (!(len > 1e-12f)) return false;
            n /= len;
            float toEye = Vector3.Dot(n, eye - p00);
            if (MathF.Abs(toEye) < Margin) return false;
            _near[f] = toEye > 0;
            if (!_near[f]) continue;
            anyNear = true;
            // The inner side of a near face.
            _planes[_count++] = new Vector4(-n, Vector3.Dot(n, p00));
        }
        if (!anyNear) return false;

        foreach (var (a, bIdx, f1, f2) in Edges)
        {
            if (_near[f1] == _near[f2]) continue;
            var n = Vector3.Cross(_corners[a] - eye, _corners[bIdx] - eye);
            if (Vector3.Dot(n, mid - eye) < 0) n = -n;
            float len = n.Length();
            // The eye in line with an outline edge: no sound plane, so nothing is called hidden.
            if (!(len > 1e-12f)) return false;
            n /= len;
            _planes[_count++] = new Vector4(n, -Vector3.Dot(n, eye));
        }
        return true;
    }

    /// <summary>True when the whole of <paramref name="b"/> is in the hidden region.</summary>
    public bool Hides(in Bounds b)
    {
        for (int i = 0; i < _count; i++)
        {
            var p = _planes[i];
            // The box corner least far along the normal.
            float x = p.X >= 0 ? b.Min.X : b.Max.X, y = p.Y >= 0 ? b.Min.Y : b.Max.Y, z = p.Z >= 0 ? b.Min.Z : b.Max.Z;
            if (p.X * x + p.Y * y + p.Z * z + p.W < Margin) return false;
        }
        return _count > 0;
    }
}
