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
