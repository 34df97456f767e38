using Juyi.Platform;

namespace Juyi.Tests.Platform;

/// <summary>The pixels a rounded, bordered box's nine-slice block is made of: shape and border ring coverage.</summary>
public class BoxCoverageTests
{
    [Theory]
    [InlineData(0, 0, 16, 4, 0f, 0f)]    // outside the rounded corner
    [InlineData(16, 0, 16, 4, 1f, 1f)]   // straight top edge, in the border
    [InlineData(16, 5, 16, 4, 1f, 0f)]   // straight top edge, below the border: fill
    [InlineData(0, 16, 16, 4, 1f, 1f)]   // straight left edge, in the border
    [InlineData(10, 10, 16, 4, 1f, 0f)]  // inside the inner curve
    [InlineData(3, 3, 0, 4, 1f, 1f)]     // square corner, in the border
    [InlineData(4, 4, 0, 4, 1f, 0f)]     // square corner, past the border
    [InlineData(5, 5, 16, 0, 1f, 0f)]    // no border: only the shape
    public void A_corner_pixel_is_covered_by_shape_and_ring_as_its_place_says(int x, int y, int radius, int border, float outer, float ring)
    {
        var (o, r) = SharedAtlas.Coverage(x, y, radius, border);
        Assert.Equal(outer, o, 2);
        Assert.Equal(ring, r, 2);
    }

    [Fact]
    public void The_curve_is_partly_covered_and_the_ring_never_exceeds_the_shape()
    {
        var (o, _) = SharedAtlas.Coverage(4, 4, 16, 0);
        Assert.InRange(o, 0.05f, 0.95f);
        for (int y = 0; y <= 16; y++)
        for (int x = 0; x <= 16; x++)
        {
            var (outer, ring) = SharedAtlas.Coverage(x, y, 16, 5);
            Assert.True(ring <= outer, $"({x},{y})");
        }
    }

    /// <summary>A ring is painted only in its outer bands: every texel of its corner piece outside them must be
    /// clear, and the bands stay tight (an edge as thick as the border, a corner's clear square a real part of it).</summary>
    [Theory]
    [InlineData(20, 2)]
    [InlineData(8, 1)]
    [InlineData(40, 6)]
    [InlineData(3, 3)]
    [InlineData(0, 4)]
    [InlineData(2, 5)]
    public void A_rings_texels_outside_its_outer_bands_are_clear(int radius, int border)
    {
        var (edge, corner) = SharedAtlas.RingBands(radius, border);
        int c = Math.Max(radius, border);
        for (int y = 0; y <= c; y++)
        for (int x = 0; x <= c; x++)
            if (x >= corner && y >= corner)
                Assert.Equal(0f, SharedAtlas.Coverage(x, y, radius, border).Ring);
        for (int y = edge; y <= c; y++) Assert.Equal(0f, SharedAtlas.Coverage(c, y, radius, border).Ring);
        Assert.Equal(Math.Max(1, border), edge);
        if (radius >= 4 * border) Assert.InRange(corner, border, c * 3 / 4);
    }
}
