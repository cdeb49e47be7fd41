using System.Numerics;
using ClinicRounds.Backend;
using Xunit;

namespace ClinicRounds.Tests.Backend;

/// <summary>Faces left out of a batch must be ones the renderer would cull anyway: one wrongly left out is a hole in a wall.</summary>
public sealed class FaceSidesTests
{
    static readonly (Vector3 A, Vector3 B, Vector3 C)[] Box = BoxTriangles();

    // A 2 × 3 × 4 box at (5, 1, -7), turned a hair about Y so its faces lean off the axes, wound counter-clockwise from outside.
    static (Vector3, Vector3, Vector3)[] BoxTriangles()
    {
        var turn = Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateRotationY(0.01f) * Matrix4x4.CreateTranslation(5, 1, -7);
        var list = new List<(Vector3, Vector3, Vector3)>();
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = Vector3.Zero;
                n[axis] = sign;
                var u = Vector3.Zero; u[(axis + 1) % 3] = 1;
                var v = Vector3.Cross(n, u);
                Vector3 P(float a, float b) => Vector3.Transform(n * 0.5f + u * a + v * b, turn);
                list.Add((P(-0.5f, -0.5f), P(0.5f, -0.5f), P(0.5f, 0.5f)));
                list.Add((P(-0.5f, -0.5f), P(0.5f, 0.5f), P(-0.5f, 0.5f)));
            }
        return list.ToArray();
    }

    static bool Faces(Vector3 eye, (Vector3 A, Vector3 B, Vector3 C) t) => Vector3.Dot(Vector3.Cross(t.B - t.A, t.C - t.A), eye - t.A) > 0;

    [Fact]
    public void A_group_left_out_holds_only_faces_turned_away_and_faces_in_view_are_never_left_out()
    {
        var groups = new FaceSides.Group[FaceSides.Count];
        var sideOf = new int[Box.Length];
        for (int i = 0; i < Box.Length; i++)
        {
            var (a, b, c) = Box[i];
            sideOf[i] = FaceSides.Classify(a, b, c, out float lean);
            Assert.NotEqual(FaceSides.Other, sideOf[i]);
            groups[sideOf[i]].Add(a, b, c, lean);
        }
        var rng = new Random(8);
        int leftOut = 0;
        for (int k = 0; k < 2000; k++)
        {
            var eye = new Vector3(rng.NextSingle() * 40 - 15, rng.NextSingle() * 40 - 19, rng.NextSingle() * 40 - 27);
            for (int i = 0; i < Box.Length; i++)
            {
                if (!FaceSides.Away(sideOf[i], groups[sideOf[i]], eye, Vector3.UnitZ, orthographic: false)) continue;
                leftOut++;
                Assert.False(Faces(eye, Box[i]), $"a face in view of {eye} was left out");
            }
        }
        // From most places about half the box faces away.
        Assert.True(leftOut > 2000 * Box.Length / 4, $"only {leftOut} faces left out");
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 5, true)]     // looking along +Z: the +Z faces show their backs
    [InlineData(0f, 0f, 1f, 6, false)]
    [InlineData(0f, -1f, 0f, 4, true)]    // looking down: the undersides
    [InlineData(0.001f, 0f, 1f, 1, false)] // nearly edge on: kept
    public void An_orthographic_view_leaves_out_the_faces_whose_normal_runs_with_it(float x, float y, float z, int side, bool away)
    {
        var g = new FaceSides.Group();
        g.Add(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, 0f);
        Assert.Equal(away, FaceSides.Away(side, g, new Vector3(float.NaN), Vector3.Normalize(new Vector3(x, y, z)), orthographic: true));
    }

    [Fact]
    public void Slanted_and_empty_triangles_are_told_apart()
    {
        Assert.Equal(FaceSides.Other, FaceSides.Classify(Vector3.Zero, new Vector3(1, 0, 0), new Vector3(0, 1, 1), out _));
        Assert.Equal(-1, FaceSides.Classify(Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0), out _));
    }
}
