/*
 * Checks glyph growing on the smallest input, a single lit texel, where the result can be compared
 * with the outline offsets one by one.
 */
using ClinicRounds.Backend;
using Xunit;

namespace ClinicRounds.Tests.Backend;

/// <summary>Grown glyph coverage must reach exactly where the eight shifted copies it replaces reached.</summary>
public sealed class OutlineTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_lone_texel_grows_into_itself_and_its_eight_outline_offsets(int width)
    {
        // With the texel at 5 in an 11 × 11 grid, even width 3 reaches only 2 to 8, so no offset
        // is cut off at the edge.
        const int size = 11, centre = 5;
        var alpha = new byte[size * size];
        alpha[centre * size + centre] = 200;

        var grown = FontSet.Dilate(alpha, size, size, width);

        var expected = FontSet.OutlineOffsets(width).Select(o => (centre + o.X, centre + o.Y)).Append((centre, centre)).ToHashSet();
        var covered = Enumerable.Range(0, size * size).Where(i => grown[i] > 0).Select(i => (i % size, i / size)).ToHashSet();
        // Both sets are sorted, as hash sets have no dependable order; the next check wants the
        // coverage of 200 carried over unchanged, not faded.
        Assert.Equal(expected.OrderBy(p => p).ToList(), covered.OrderBy(p => p).ToList());
        Assert.All(covered, p => Assert.Equal(200, grown[p.Item2 * size + p.Item1]));
    }
}
