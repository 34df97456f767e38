using System.Numerics;
using Juyi.Platform;

namespace Juyi.Tests.Platform;

public class LetterboxTests
{
    private static readonly Vector2 Reference = new(1080, 2160);

    [Theory]
    [InlineData(540, 1080, 0, 0, 540, 1080)]     // exactly the reference shape
    [InlineData(720, 1280, 40, 0, 640, 1280)]    // wider: bars left and right
    [InlineData(1080, 1080, 270, 0, 540, 1080)]
    [InlineData(540, 1600, 0, 260, 540, 1080)]   // taller: bars top and bottom
    [InlineData(1000, 3000, 0, 500, 1000, 2000)]
    public void Reference_space_is_fitted_and_centred(int w, int h, int x, int y, int aw, int ah)
    {
        var box = new Letterbox(w, h, Reference);
        Assert.Equal(new RectI(x, y, aw, ah), box.Area);
    }

    [Theory]
    [InlineData(540, 1080)]
    [InlineData(720, 1280)]
    [InlineData(1600, 900)]
    public void Pointer_positions_map_back_to_reference_space(int w, int h)
    {
        var box = new Letterbox(w, h, Reference);
        var area = box.Area;
        // The game area's corners are the reference space's corners; the window's centre is its centre.
        AssertNear(Vector2.Zero, box.ToReference(new Vector2(area.X, area.Y)));
        AssertNear(new Vector2(1080, 2160), box.ToReference(new Vector2(area.Right, area.Bottom)));
        AssertNear(new Vector2(540, 1080), box.ToReference(new Vector2(w / 2f, h / 2f)));
        // A press on a bar lands outside the reference space, where nothing can be hit.
        if (area.X > 0) Assert.True(box.ToReference(new Vector2(area.X / 2f, h / 2f)).X < 0);
        var p = new Vector2(123, 456);
        AssertNear(p, box.ToReference(box.ToPixels(p)));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 2f, $"expected {expected}, got {actual}");
}
