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

    private static SharedAtlas.Slices Block(int radius, int border, bool ring)
    {
        int c = Math.Max(radius, border), n = 2 * c + 3;
        return new SharedAtlas.Slices(null, new Microsoft.Xna.Framework.Rectangle(0, 0, n, n), c + 1, ring,
            ring ? SharedAtlas.RingEdge(radius, border) : c + 1, SharedAtlas.BlockPixels(radius, border, ring));
    }

    /// <summary>
    /// A box kept whole at its pixel size is the block laid out as its nine pieces are drawn: mirrored like the
    /// block at every size (the bottom and right corners end at the block's end, also when a small box shrinks
    /// them), its corners the block's own where the box has room for them, its cross the block's solid centre,
    /// a ring's middle clear past its band; the cross and the corners alone make up the whole.
    /// </summary>
    [Theory]
    [InlineData(6, 0, false, 99, 40)]
    [InlineData(6, 2, true, 99, 40)]
    [InlineData(3, 0, false, 50, 9)]
    [InlineData(3, 0, false, 5, 4)]
    [InlineData(15, 2, true, 30, 30)]
    [InlineData(15, 2, true, 17, 11)]
    [InlineData(8, 8, true, 16, 16)]
    public void A_box_kept_whole_is_its_block_laid_out_as_its_pieces(int radius, int border, bool ring, int w, int h)
    {
        var s = Block(radius, border, ring);
        int n = s.Source.Width, m = s.Margin;
        var all = SharedAtlas.WholeBoxPixels(s, w, h);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            Assert.True(all[y * w + x] == all[y * w + (w - 1 - x)], $"({x},{y}) is not mirrored left to right");
            Assert.True(all[y * w + x] == all[(h - 1 - y) * w + x], $"({x},{y}) is not mirrored top to bottom");
        }
        int mx = Math.Min(m, w / 2), my = Math.Min(m, h / 2);
        for (int y = 0; y < my; y++)
        for (int x = 0; x < mx; x++)
            Assert.Equal(s.Pixels[y * n + x], all[y * w + x]);
        if (!ring)
        {
            Assert.Equal(s.Pixels[m * n + m], all[h / 2 * w + w / 2]);
            var cross = SharedAtlas.WholeBoxPixels(s, w, h, SharedAtlas.Part.Cross);
            var corners = SharedAtlas.WholeBoxPixels(s, w, h, SharedAtlas.Part.Corners);
            for (int i = 0; i < all.Length; i++)
            {
                Assert.True(cross[i] == default || corners[i] == default, $"texel {i} is in the cross and a corner");
                Assert.Equal(all[i], cross[i] == default ? corners[i] : cross[i]);
            }
        }
        else if (w > 2 * mx && h > 2 * my)
        {
            int band = Math.Min(s.Edge, my);
            Assert.Equal(s.Pixels[m], all[w / 2]);
            for (int y = band; y < h - band; y++) Assert.Equal(default, all[y * w + w / 2]);
        }
    }
}
