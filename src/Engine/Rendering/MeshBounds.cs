/*
 * Computes axis-aligned boxes around shapes. A table built once holds a local box per shape; World
 * looks one up through Of and carries it through a matrix with Transform. StaticBatches picks a
 * ground patch from the middle of that world box, and StaticBatch grows its bounds with Union.
 */
using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>Boxes around the built-in shapes, in the object's own space and in the world.</summary>
public static class MeshBounds
{
    static readonly Bounds[] Local = Build();

    static Bounds[] Build()
    {
        var b = new Bounds[Enum.GetValues<PrimitiveMesh>().Length];
        var half = new Vector3(0.5f);
        // Shapes not overwritten below, such as Sphere and Cone, keep this unit box.
        for (int i = 0; i < b.Length; i++) b[i] = new Bounds(-half, half);
        b[(int)PrimitiveMesh.Cylinder] = b[(int)PrimitiveMesh.LowCylinder] = b[(int)PrimitiveMesh.Capsule] = new Bounds(new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f));
        b[(int)PrimitiveMesh.Plane] = new Bounds(new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, 5f));
        b[(int)PrimitiveMesh.Quad] = new Bounds(new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f));
        b[(int)PrimitiveMesh.Torus] = new Bounds(new Vector3(-0.5f, -0.15f, -0.5f), new Vector3(0.5f, 0.15f, 0.5f));
        b[(int)PrimitiveMesh.Hemisphere] = new Bounds(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f));
        return b;
    }

    /// <summary>
    /// The unsigned cast turns negative values huge, so one comparison rejects both ends; unknown
    /// shapes get the first entry's box.
    /// </summary>
    public static Bounds Of(PrimitiveMesh mesh) => (uint)mesh < (uint)Local.Length ? Local[(int)mesh] : Local[0];

    /// <summary>The world box around a local box carried by a row-vector matrix.</summary>
    public static Bounds Transform(in Bounds local, in Matrix4x4 m)
    {
        var c = (local.Min + local.Max) * 0.5f;
        var e = (local.Max - local.Min) * 0.5f;
        var wc = Vector3.Transform(c, m);
        // Absolute values keep rotated axes from cancelling: a unit cube turned 45° about Y gets X
        // half-size 0.707 × 0.5 + 0.707 × 0.5 ≈ 0.707.
        var we = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(wc - we, wc + we);
    }

    public static Bounds World(PrimitiveMesh mesh, in Matrix4x4 world) => Transform(Of(mesh), world);

    /// <summary>Squared distance from a point to the nearest point of a box (0 inside it).</summary>
    public static float DistanceSquared(in Bounds b, Vector3 p)
    {
        // Clamping leaves inside points unchanged, hence 0.
        var q = Vector3.Clamp(p, b.Min, b.Max);
        return Vector3.DistanceSquared(p, q);
    }

    public static Bounds Union(in Bounds a, in Bounds b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));
}
