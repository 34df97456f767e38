namespace Juyi.Platform;

/// <summary>A picture loaded from resources: RGBA pixels kept on the CPU; a window host uploads it once and caches the texture.</summary>
public sealed class Picture
{
    public Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    /// <summary>A rectangle of another picture (one picture of a <see cref="PictureSheet"/>): drawn from the sheet's texture.</summary>
    public Picture(Picture sheet, int x, int y, int width, int height)
    {
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > sheet.Width || y + height > sheet.Height)
            throw new InvalidDataException($"{width}×{height} at {x},{y} lies outside the {sheet.Width}×{sheet.Height} sheet");
        Sheet = sheet;
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>The pixels; for a picture of a sheet, the sheet's (see <see cref="X"/>, <see cref="Y"/>).</summary>
    public byte[] Rgba => Sheet?.Rgba ?? _rgba;
    private readonly byte[] _rgba;

    /// <summary>The sheet this picture is a rectangle of, or null.</summary>
    public Picture Sheet { get; }
    public int X { get; }
    public int Y { get; }

    private int _opaque; // 0 unknown, 1 opaque, 2 not

    /// <summary>Every pixel fully opaque: whatever lies under the picture is hidden (found on first ask).</summary>
    public bool IsOpaque
    {
        get
        {
            if (_opaque == 0)
            {
                bool all = Rgba.Length >= Width * Height * 4;
                for (int i = 3; all && i < Rgba.Length; i += 4) all = Rgba[i] == 255;
                _opaque = all ? 1 : 2;
            }
            return _opaque == 1;
        }
    }

    /// <summary>The host's texture for this picture, created on first draw.</summary>
    public object HostTexture { get; set; }
}
