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

    /// <summary>A ring's edge piece is painted only in its outer rows: every texel of the straight edge past them must
    /// be clear, and they are as many as the border is wide.</summary>
    [Theory]
    [InlineData(20, 2)]
    [InlineData(8, 1)]
    [InlineData(40, 6)]
    [InlineData(3, 3)]
    [InlineData(0, 4)]
    [InlineData(2, 5)]
    public void A_rings_edge_is_clear_past_its_border(int radius, int border)
    {
        int edge = SharedAtlas.RingEdge(radius, border), c = Math.Max(radius, border);
        for (int y = edge; y <= c; y++) Assert.Equal(0f, SharedAtlas.Coverage(c, y, radius, border).Ring);
        Assert.Equal(border, edge);
    }

    /// <summary>The window's blend, byte for byte: the battle's grid cell (white at 5 %) over the enemy's and the
    /// player's field gives the colours the window shows there.</summary>
    [Theory]
    [InlineData(58, 28, 32, 68, 40, 43)]
    [InlineData(23, 40, 63, 35, 51, 73)]
    public void A_see_through_colour_over_an_opaque_one_blends_as_the_window_does(int r, int g, int b, int er, int eg, int eb)
    {
        var top = MonoGameRenderer.Premultiply(Color.Parse("#ffffff0d"));
        var result = MonoGameRenderer.Blend(top, new Microsoft.Xna.Framework.Color(r, g, b));
        Assert.Equal((er, eg, eb, 255), (result.R, result.G, result.B, result.A));
    }
}
