using System.Numerics;
using ClinicRounds.Backend;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Backend;

/// <summary>A partly filled rounded bar is drawn as its outline cut to the filled part: it must keep its round ends, stay inside the part and face the screen.</summary>
public sealed class ShapeOutlineTests
{
    static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Length; i++) a += p[i].X * p[(i + 1) % p.Length].Y - p[(i + 1) % p.Length].X * p[i].Y;
        return a * 0.5f;
    }

    [Theory]
    // fill of the width, corner radius: a sliver inside the round end, past it, almost full, full.
    [InlineData(0.02f, 15f)]
    [InlineData(0.3f, 15f)]
    [InlineData(0.97f, 15f)]
    [InlineData(1f, 15f)]
    [InlineData(0.5f, 0f)]
    public void A_bar_cut_to_its_fill_keeps_the_round_ends_inside_the_filled_part(float fill, float radius)
    {
        var bar = new RectF(100, 50, 460, 30);
        var part = new RectF(bar.X, bar.Y, bar.Width * fill, bar.Height);
        var poly = new Vector2[ShapeOutline.Capacity(12)];
        var room = new Vector2[poly.Length];
        int whole = ShapeOutline.RoundedRect(bar, radius, 12, poly);
        float wholeArea = MathF.Abs(SignedArea(poly.AsSpan(0, whole)));
        int n = ShapeOutline.Clip(poly, whole, part, room);

        Assert.True(n >= 3);
        var cut = poly.AsSpan(0, n);
        // Negative in y-down coordinates: counter-clockwise on screen, the winding the fan is not culled in.
        float area = SignedArea(cut);
        Assert.True(area < 0, $"the cut outline winds the culled way ({area})");
        foreach (var p in cut)
            Assert.True(p.X >= part.X - 1e-3f && p.X <= part.Right + 1e-3f && p.Y >= part.Y - 1e-3f && p.Y <= part.Bottom + 1e-3f, $"{p} lies outside the filled part");
        // The round end takes its corners off the part; a full cut is the whole shape.
        float rectArea = part.Width * part.Height;
        if (radius > 0 && fill < 1f) Assert.True(-area < rectArea - 1f, "the cut lost its round end");
        if (fill >= 1f) Assert.Equal(wholeArea, -area, 1f);
        if (radius == 0) Assert.Equal(rectArea, -area, 1f);
    }
}
