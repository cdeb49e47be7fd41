using System.Numerics;
using ClinicRounds.Backend;
using Xunit;

namespace ClinicRounds.Tests.Backend;

/// <summary>Generated shapes must face outward everywhere: a face wound inward is culled and leaves a hole.</summary>
public sealed class PrimitiveGeometryTests
{
    [Theory]
    [InlineData(0.5f, 0.5f, 2f, 32)]
    [InlineData(0.5f, 0f, 1f, 32)]
    [InlineData(0.5f, 0.5f, 2f, 10)]
    [InlineData(0.5f, 0f, 1f, 10)]
    [InlineData(0.5f, 0.5f, 2f, 4)]
    public void Cylinders_and_cones_wind_every_triangle_outward(float bottom, float top, float height, int slices)
    {
        var g = PrimitiveMeshes.LatheGeometry(bottom, top, height, slices);
        Vector3 P(int i) => new(g.Vertices[i * 3], g.Vertices[i * 3 + 1], g.Vertices[i * 3 + 2]);
        var centre = new Vector3(0, height / 2, 0);
        for (int k = 0; k < g.Indices.Length; k += 3)
        {
            Vector3 a = P(g.Indices[k]), b = P(g.Indices[k + 1]), c = P(g.Indices[k + 2]);
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, (a + b + c) / 3 - centre) > 0, $"triangle {k / 3} faces inward");
        }
        // Sides, then flat caps of two triangles fewer than the ring has corners.
        int caps = top > 0 ? 2 : 1;
        int expected = slices * caps + (slices - 2) * caps;
        Assert.Equal(expected, g.Indices.Length / 3);
    }

    [Theory]
    [InlineData(1f, 4, 12)]  // a sphere: no band at the equator
    [InlineData(1f, 2, 8)]
    [InlineData(2f, 3, 12)]  // a capsule
    [InlineData(2f, 8, 32)]
    [InlineData(2f, 1, 6)]   // one ring a cap: pointed ends
    [InlineData(2f, 2, 10)]
    [InlineData(1f, 3, 10)]
    [InlineData(2f, 4, 16)]
    [InlineData(1f, 5, 16)]
    public void Spheres_and_capsules_wind_every_triangle_outward_and_none_is_empty(float height, int ringsPerCap, int segments)
    {
        var g = PrimitiveMeshes.CapsuleGeometry(0.5f, height, ringsPerCap, segments);
        Vector3 P(int i) => new(g.Vertices[i * 3], g.Vertices[i * 3 + 1], g.Vertices[i * 3 + 2]);
        for (int k = 0; k < g.Indices.Length; k += 3)
        {
            Vector3 a = P(g.Indices[k]), b = P(g.Indices[k + 1]), c = P(g.Indices[k + 2]);
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-6f, $"triangle {k / 3} has no area");
            var mid = (a + b + c) / 3;
            // Outward from the axis, or from the centre of the cap it lies on.
            float half = MathF.Max(0, height / 2 - 0.5f);
            var from = new Vector3(0, Math.Clamp(mid.Y, -half, half), 0);
            Assert.True(Vector3.Dot(face, mid - from) > 0, $"triangle {k / 3} faces inward");
        }
        int bands = ringsPerCap * 2 + (height > 1f ? 1 : 0);
        Assert.Equal((bands * 2 - 2) * segments, g.Indices.Length / 3);
    }
}
