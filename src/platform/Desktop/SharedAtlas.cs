using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;

namespace Juyi.Platform;

/// <summary>
/// The textures everything small is drawn from: glyphs, the white block, rounded-corner pieces and small pictures
/// share the same pages, so a frame of boxes, text and icons stays in one batch. The font system packs its glyphs
/// into the current page and we pack ours beside them through the same packer. All pixels are premultiplied.
/// </summary>
internal sealed class SharedAtlas : IDisposable
{
    public const int PageSize = 2048;
    /// <summary>Pictures up to this size go on the shared pages; larger ones get a texture of their own.</summary>
    public const int MaxPictureSide = 512;
    private const int MaxPieceSide = 256;

    private readonly GraphicsDevice _device;
    private readonly FontSystem _fonts;
    private readonly Dictionary<int, Region> _pieces = new();
    private readonly List<Texture2D> _ownTextures = new();
    private Region _white;

    public SharedAtlas(GraphicsDevice device, FontSystem fonts)
    {
        _device = device;
        _fonts = fonts;
        Reset();
    }

    /// <summary>Bumped by every reset; regions of older generations are stale.</summary>
    public int Generation { get; private set; }

    public Region White => _white;

    /// <summary>Drops every page (glyphs included) and starts over; used when the pixel scale changes.</summary>
    public void Reset()
    {
        foreach (var atlas in _fonts.Atlases) atlas.Texture?.Dispose();
        _fonts.Reset();
        _pieces.Clear();
        Generation++;
        NewPage();
        var solid = new XnaColor[4 * 4];
        Array.Fill(solid, XnaColor.White);
        var block = Add(4, 4, solid, pad: 0);
        // Sampling only the middle keeps bilinear filtering inside the solid block however far it is stretched.
        _white = block with { Source = new XnaRect(block.Source.X + 1, block.Source.Y + 1, 2, 2) };
    }

    private FontAtlas NewPage()
    {
        var texture = new Texture2D(_device, PageSize, PageSize, false, SurfaceFormat.Color);
        var page = new FontAtlas(PageSize, PageSize, 256, texture);
        _fonts.SetFontAtlas(page);
        return page;
    }

    /// <summary>Packs premultiplied pixels onto the current page (a fresh one when it is full), with a transparent margin.</summary>
    private Region Add(int width, int height, XnaColor[] pixels, int pad = 1)
    {
        int w = width + 2 * pad, h = height + 2 * pad, x = 0, y = 0;
        var page = _fonts.CurrentAtlas ?? NewPage();
        if (!page.AddRect(w, h, ref x, ref y))
        {
            page = NewPage();
            if (!page.AddRect(w, h, ref x, ref y)) throw new InvalidOperationException($"{width}×{height} does not fit an atlas page");
        }
        var target = new XnaRect(x + pad, y + pad, width, height);
        page.Texture.SetData(0, target, pixels, 0, pixels.Length);
        return new Region(page.Texture, target, Generation);
    }

    /// <summary>
    /// A top-left corner piece of a box with corner radius <paramref name="radius"/> and border width
    /// <paramref name="border"/> in pixels (0: a filled corner); other corners draw it flipped.
    /// Its side is max(radius, border).
    /// </summary>
    public Region Piece(int radius, int border)
    {
        radius = Math.Min(radius, MaxPieceSide);
        border = Math.Min(border, MaxPieceSide);
        int key = radius << 16 | border;
        if (_pieces.TryGetValue(key, out var region)) return region;
        int side = Math.Max(radius, border);
        var coverage = CornerCoverage(radius, border);
        var pixels = new XnaColor[side * side];
        for (int i = 0; i < pixels.Length; i++)
        {
            byte a = (byte)MathF.Round(coverage[i] * 255f);
            pixels[i] = new XnaColor(a, a, a, a);
        }
        region = Add(side, side, pixels);
        _pieces[key] = region;
        return region;
    }

    /// <summary>
    /// Coverage (0..1) of the top-left corner of a rounded box's fill (border 0) or of its border ring, sampled 4×4 per
    /// pixel. The outer edge is a quarter circle of the radius; the inner edge of a ring is the concentric circle
    /// radius − border (a square corner when the border is at least the radius).
    /// </summary>
    internal static float[] CornerCoverage(int radius, int border)
    {
        int side = Math.Max(radius, border);
        var result = new float[side * side];
        float r2 = (float)radius * radius, inner = radius - border, inner2 = inner * inner;
        const int n = 4;
        for (int py = 0; py < side; py++)
        for (int px = 0; px < side; px++)
        {
            int hits = 0;
            for (int sy = 0; sy < n; sy++)
            for (int sx = 0; sx < n; sx++)
            {
                float x = px + (sx + 0.5f) / n, y = py + (sy + 0.5f) / n;
                float dx = radius - x, dy = radius - y;
                bool inCornerSquare = x < radius && y < radius;
                bool outer = !inCornerSquare || dx * dx + dy * dy <= r2;
                if (!outer) continue;
                if (border == 0) { hits++; continue; }
                bool insideInner = x >= border && y >= border &&
                                   (inner <= 0 || !inCornerSquare || dx * dx + dy * dy <= inner2);
                if (!insideInner) hits++;
            }
            result[py * side + px] = hits / (float)(n * n);
        }
        return result;
    }

    /// <summary>The picture's texture region, uploaded on first use (and again after a reset for shared-page pictures).</summary>
    public Region PictureRegion(Picture picture)
    {
        if (picture.HostTexture is Region r && r.Owner == this && (r.OwnTexture || r.Generation == Generation)) return r;
        bool own = picture.Width > MaxPictureSide || picture.Height > MaxPictureSide;
        if (own)
        {
            var texture = new Texture2D(_device, picture.Width, picture.Height, false, SurfaceFormat.Color);
            texture.SetData(Premultiplied(picture, 0));
            _ownTextures.Add(texture);
            r = new Region(texture, new XnaRect(0, 0, picture.Width, picture.Height), Generation) { OwnTexture = true };
        }
        else
        {
            // One pixel of repeated edge around it keeps scaled drawing from sampling the neighbours.
            var padded = Premultiplied(picture, 1);
            var outer = Add(picture.Width + 2, picture.Height + 2, padded, pad: 0);
            r = outer with { Source = new XnaRect(outer.Source.X + 1, outer.Source.Y + 1, picture.Width, picture.Height) };
        }
        r = r with { Owner = this };
        picture.HostTexture = r;
        return r;
    }

    private static XnaColor[] Premultiplied(Picture p, int extrude)
    {
        int w = p.Width + 2 * extrude, h = p.Height + 2 * extrude;
        var result = new XnaColor[w * h];
        var rgba = p.Rgba;
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Clamp(y - extrude, 0, p.Height - 1);
            for (int x = 0; x < w; x++)
            {
                int sx = Math.Clamp(x - extrude, 0, p.Width - 1);
                int i = (sy * p.Width + sx) * 4;
                int a = rgba[i + 3];
                result[y * w + x] = new XnaColor(rgba[i] * a / 255, rgba[i + 1] * a / 255, rgba[i + 2] * a / 255, a);
            }
        }
        return result;
    }

    public void Dispose()
    {
        foreach (var atlas in _fonts.Atlases) atlas.Texture?.Dispose();
        foreach (var t in _ownTextures) t.Dispose();
        _ownTextures.Clear();
    }

    internal sealed record Region(Texture2D Texture, XnaRect Source, int Generation)
    {
        public bool OwnTexture { get; init; }
        public SharedAtlas Owner { get; init; }
    }
}
