using Juyi.Platform;

namespace Juyi.Tests.Platform;

/// <summary>
/// A piece of a stretched picture is drawn as the whole texels under it, placed where the whole sprite maps them:
/// the placed texels must cover every pixel of the piece and stay within the sprite (past the piece they paint
/// the whole's own pixels, hidden), reaching past the piece by less than a texel and a pixel on each side.
/// </summary>
public class PictureCutTests
{
    [Theory]
    [InlineData(100, 540, 3, 64, 0, 540)]    // stretched, the whole sprite
    [InlineData(100, 540, 3, 64, 17, 18)]    // one pixel inside a texel
    [InlineData(100, 540, 3, 64, 523, 540)]  // up to the right end
    [InlineData(100, 540, 3, 64, 0, 1)]      // from the left end
    [InlineData(0, 700, 512, 256, 333, 401)] // shrunk: several texels a pixel
    [InlineData(20, 1080, 0, 1080, 99, 612)] // one to one
    [InlineData(7, 333, 40, 97, 150, 151)]   // an uneven stretch
    public void The_placed_texels_cover_the_piece_and_stay_within_the_sprite(int at, int length, int source, int sourceLength, int from, int to)
    {
        var (first, end) = MonoGameRenderer.Texels(at + from, at + to, at, length, source, sourceLength);
        float k = length / (float)sourceLength;
        float start = at + (first - source) * k, stop = at + (end - source) * k;
        Assert.InRange(first, source, end - 1);
        Assert.InRange(end, first + 1, source + sourceLength);
        // Pixels are painted where their centres fall.
        Assert.True(start <= at + from + 0.5f && stop >= at + to - 0.5f, $"placed [{start}, {stop}) misses [{at + from}, {at + to})");
        Assert.True(start >= at && stop <= at + length, $"placed [{start}, {stop}) leaves the sprite");
        float reach = Math.Max(k, 1) + 1;
        Assert.True(at + from - start < reach && stop - (at + to) < reach, $"placed [{start}, {stop}) reaches far past the piece");
    }
}
