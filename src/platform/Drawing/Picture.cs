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
    /// <summary>The pixels; for a picture of a sheet, the sheet's (see <see cref="X"/>, <see cref="Y"/>). Read
    /// again from <see cref="File"/> if they were let go (<see cref="ReleasePixels"/>).</summary>
    public byte[] Rgba => Sheet?.Rgba ?? (_rgba ??= ReadAgain());
    private byte[] _rgba;

    /// <summary>The file the pixels were decoded from, where they can be read again; null for pixels made in memory.</summary>
    public string File { get; init; }

    /// <summary>The sheet this picture is a rectangle of, or null.</summary>
    public Picture Sheet { get; }
    public int X { get; }
    public int Y { get; }

    private int _opaque; // 0 unknown, 1 opaque, 2 not
    private byte[] _premultiplied;

    /// <summary>
    /// The pixels with their colour multiplied by their alpha, as a texture holds them (an opaque picture's own):
    /// made ahead on the worker that decoded the picture, or on first ask; a window host lets go of them once
    /// uploaded (<see cref="ReleasePixels"/>).
    /// </summary>
    public byte[] Premultiplied => _premultiplied ??= IsOpaque ? Rgba : Premultiply(Rgba);

    /// <summary>Makes the premultiplied pixels and the opacity now, off the thread that will draw the picture.</summary>
    public void PrepareForUpload()
    {
        _ = Premultiplied;
        _ = IsOpaque;
    }

    /// <summary>The premultiplied pixels are in a texture now; they are made again from <see cref="Rgba"/> if asked.</summary>
    public void ReleasePremultiplied() => _premultiplied = null;

    /// <summary>
    /// The pixels are in a texture now, premultiplied and straight alike: a picture read from a file lets go of
    /// both (a texture made again, after the atlas starts over, reads the file again); one made in memory keeps its
    /// straight pixels, having nowhere to read them from. Whether it is opaque is found first and kept.
    /// </summary>
    public void ReleasePixels()
    {
        _ = IsOpaque;
        _premultiplied = null;
        if (File != null && Sheet == null) _rgba = null;
    }

    // A file that can no longer be read as the same picture gives transparent pixels: a picture left out, not a
    // window stopped in the middle of a frame.
    private byte[] ReadAgain()
    {
        try
        {
            var again = PictureDecoder.Decode(System.IO.File.ReadAllBytes(File));
            if (again.Width == Width && again.Height == Height) return again.Rgba;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException) { }
        return new byte[Width * Height * 4];
    }

    internal static byte[] Premultiply(byte[] rgba)
    {
        var result = new byte[rgba.Length];
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            result[i] = (byte)(rgba[i] * a / 255);
            result[i + 1] = (byte)(rgba[i + 1] * a / 255);
            result[i + 2] = (byte)(rgba[i + 2] * a / 255);
            result[i + 3] = (byte)a;
        }
        return result;
    }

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
