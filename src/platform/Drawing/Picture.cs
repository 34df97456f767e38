namespace Juyi.Platform;

/// <summary>A picture loaded from resources: RGBA pixels kept on the CPU; a window host uploads it once and caches the texture.</summary>
public sealed class Picture
{
    public Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>The host's texture for this picture, created on first draw.</summary>
    public object HostTexture { get; set; }
}
