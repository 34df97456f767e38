/*
 * Reads the image header first and the pixels second, turning failures other than
 * OutOfMemoryException into InvalidDataException.
 */
using StbImageSharp;

namespace Juyi.Platform;

/// <summary>Decodes PNG and JPEG files into pictures (RGBA, straight alpha) on the CPU, so it works without a GPU.</summary>
public static class PictureDecoder
{
    private const int MaxSide = 8192;

    public static Picture Decode(byte[] file)
    {
        ImageInfo? info;
        try { info = ImageInfo.FromStream(new MemoryStream(file)); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new InvalidDataException("not a picture: " + e.Message, e); }
        if (info == null) throw new InvalidDataException("not a PNG or JPEG picture");
        // Checked before the pixels are decoded, since RGBA at 8192×8192 already takes 256 MiB; a
        // side of exactly 8192 passes.
        if (info.Value.Width > MaxSide || info.Value.Height > MaxSide)
            throw new InvalidDataException($"picture of {info.Value.Width}×{info.Value.Height} is larger than {MaxSide} pixels a side");
        try
        {
            // Four channels are requested whatever the file holds, because Picture.IsOpaque reads
            // every fourth byte as alpha.
            var image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
            return new Picture(image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new InvalidDataException("damaged picture: " + e.Message, e); }
    }
}
