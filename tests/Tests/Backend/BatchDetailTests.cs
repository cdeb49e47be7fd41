using System.Numerics;
using ClinicRounds.Backend;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Backend;

/// <summary>Which mesh a piece of merged scenery is built from, near and in the far copies, and which far pieces are left out.</summary>
public sealed class BatchDetailTests
{
    // Fast's thresholds, seen through a 60° view 720 pixels high: about 624 pixels per metre at a metre.
    static readonly BatchMeshes.Detail Near = new(ThinBelow: 0.6f, float.PositiveInfinity, CoarsePixels: 64, FullPixels: 256, DropPixels: 1);
    const float PixelsPerUnit = 624f;

    [Theory]
    [InlineData(0, 4f, 3f, 0.3f, 0)]        // a wall, near: full
    [InlineData(0, 0.06f, 1.3f, 0.02f, 2)]  // a window's cross bar, near: coarse, never left out
    [InlineData(2, 10f, 7f, 8f, 0)]         // a house from 30 m: still large
    [InlineData(3, 4f, 4f, 4f, 1)]          // a tree's crown from 60 m: the middle shape
    [InlineData(3, 1.5f, 1.5f, 1.5f, 2)]    // a bush from 60 m: coarse
    [InlineData(5, 0.8f, 0.8f, 0.8f, 3)]    // a bin from 240 m: a few pixels, coarsest
    [InlineData(2, 0.06f, 1.3f, 0.02f, 2)]  // the cross bar from 30 m: over a pixel thick, kept
    [InlineData(3, 0.06f, 1.3f, 0.02f, -1)] // and from 60 m: left out
    [InlineData(4, 3f, 0.01f, 0.15f, -1)]   // a lane dash from 120 m
    [InlineData(4, 56f, 0.01f, 8f, 0)]      // the road it is painted on stays
    public void Members_take_coarser_meshes_with_distance_and_the_thinnest_far_ones_drop_out(int band, float x, float y, float z, int expected)
    {
        var box = new Bounds(Vector3.Zero, new Vector3(x, y, z));
        Assert.Equal(expected, Near.AtBand(band, PixelsPerUnit).Of(box));
    }
}
