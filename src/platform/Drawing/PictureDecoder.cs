using StbImageSharp;

namespace Juyi.Platform;

/// <summary>Decodes PNG and JPEG files into pictures (RGBA, straight alpha) on the CPU, so it works without a GPU.</summary>
public static class PictureDecoder
{
    private const int MaxSide = 8192;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<Picture>> Ahead = new();

    /// <summary>
    /// Starts decoding picture files on worker threads, for <see cref="DecodeFile"/> to take when they are first
    /// loaded: a window host starts the resource folder's pictures while its window and device are being made. The
    /// workers also make the pixels ready for a texture (premultiplied) and find whether each picture is opaque.
    /// </summary>
    public static void DecodeAhead(IEnumerable<string> files)
    {
        foreach (var file in files)
        {
            var path = Path.GetFullPath(file);
            Ahead.GetOrAdd(path, p => Task.Run(() =>
            {
                var picture = Decode(File.ReadAllBytes(p), p);
                picture.PrepareForUpload();
                return picture;
            }));
        }
    }

    /// <summary>
    /// A picture file decoded: the result decoded ahead when there is one (taken once; its faults are the file's),
    /// else decoded now.
    /// </summary>
    public static Picture DecodeFile(string file)
    {
        var path = Path.GetFullPath(file);
        if (Ahead.TryRemove(path, out var ahead)) return ahead.GetAwaiter().GetResult();
        return Decode(File.ReadAllBytes(path), path);
    }

    /// <summary>A picture from a file's bytes; with the file's path, it can read them again once it let them go.</summary>
    public static Picture Decode(byte[] file, string path = null)
    {
        ImageInfo? info;
        try { info = ImageInfo.FromStream(new MemoryStream(file)); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new InvalidDataException("not a picture: " + e.Message, e); }
        if (info == null) throw new InvalidDataException("not a PNG or JPEG picture");
        if (info.Value.Width > MaxSide || info.Value.Height > MaxSide)
            throw new InvalidDataException($"picture of {info.Value.Width}×{info.Value.Height} is larger than {MaxSide} pixels a side");
        try
        {
            var image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
            return new Picture(image.Width, image.Height, image.Data) { File = path };
        }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new InvalidDataException("damaged picture: " + e.Message, e); }
    }
}
