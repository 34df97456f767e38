using System.Numerics;

namespace Juyi.Platform;

/// <summary>
/// Where the reference space (the game's reference size) sits in a window: scaled uniformly to fit, centred, with bars on the two
/// sides that do not fit. Pixel coordinates have their origin at the window's top-left, y down.
/// </summary>
public readonly struct Letterbox
{
    public Letterbox(int windowWidth, int windowHeight, Vector2 reference)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        Scale = MathF.Min(WindowWidth / reference.X, WindowHeight / reference.Y);
        // Whole pixels keep the game area's edges and every snapped shape on the pixel grid.
        int w = (int)MathF.Round(reference.X * Scale), h = (int)MathF.Round(reference.Y * Scale);
        Area = new RectI((WindowWidth - w) / 2, (WindowHeight - h) / 2, w, h);
    }

    public int WindowWidth { get; }
    public int WindowHeight { get; }
    /// <summary>Window pixels per reference unit.</summary>
    public float Scale { get; }
    /// <summary>The game's part of the window in pixels; the rest is bars.</summary>
    public RectI Area { get; }

    public Vector2 ToPixels(Vector2 reference) => new(Area.X + reference.X * Scale, Area.Y + reference.Y * Scale);
    public Vector2 ToReference(Vector2 pixels) => new((pixels.X - Area.X) / Scale, (pixels.Y - Area.Y) / Scale);
}

/// <summary>A rectangle in whole pixels.</summary>
public readonly record struct RectI(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public RectI Intersect(RectI o)
    {
        int x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        int r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        return new RectI(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }
}
