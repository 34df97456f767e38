using System.Runtime.InteropServices;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;

namespace Juyi.Platform;

/// <summary>
/// The textures everything small is drawn from: glyphs, the white block, the nine-slice blocks of rounded and bordered boxes and small pictures
/// share the same pages, so a frame of boxes, text and icons stays in one batch. The font system packs its glyphs
/// into the current page and we pack ours beside them through the same packer; with several faces (body and brush)
/// every face packs into the same page. All pixels are premultiplied.
/// </summary>
internal sealed class SharedAtlas : IDisposable
{
    /// <summary>A page's size. A watched battle, the busiest screen, fills 544 rows of a 2048-wide page; 1024 keep
    /// room for twice that, and each page is 8 MiB that the driver holds (and clears) for as long as the game runs.
    /// A full page is followed by another.</summary>
    public const int PageWidth = 2048, PageHeight = 1024;
    /// <summary>Pictures up to this size go on the shared pages; larger ones get a texture of their own.</summary>
    public const int MaxPictureSide = 512;
    private const int MaxPieceSide = 256;

    private readonly GraphicsDevice _device;
    private readonly FontSystem _fonts;
    private readonly FontSystem[] _faces;
    private readonly Dictionary<(int, int, bool), Slices> _boxes = new();
    private readonly Dictionary<(Slices, int, int, Part), Region> _wholeBoxes = new();
    private int _wholeBoxPixels;
    private readonly List<Texture2D> _ownTextures = new();
    private Region _white;

    public SharedAtlas(GraphicsDevice device, params FontSystem[] faces)
    {
        _device = device;
        _faces = faces;
        _fonts = faces[0];
        Reset();
    }

    /// <summary>Bumped by every reset; regions of older generations are stale.</summary>
    public int Generation { get; private set; }

    public Region White => _white;

    /// <summary>Drops every page (glyphs included) and starts over; used when the pixel scale changes.</summary>
    public void Reset()
    {
        DisposePages();
        foreach (var f in _faces) f.Reset();
        _boxes.Clear();
        _wholeBoxes.Clear();
        _wholeBoxPixels = 0;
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
        // A page is also drawn into (kept pictures), so it is a render target that keeps what it holds.
        var texture = new RenderTarget2D(_device, PageWidth, PageHeight, false, SurfaceFormat.Color, DepthFormat.None, 0,
            RenderTargetUsage.PreserveContents);
        var page = new FontAtlas(PageWidth, PageHeight, 256, texture);
        foreach (var f in _faces) f.SetFontAtlas(page);
        return page;
    }

    /// <summary>Room for a picture drawn into the page later, with a transparent margin.</summary>
    public Region Reserve(int width, int height) =>
        (_fonts.CurrentAtlas?.Texture is RenderTarget2D ? Add(width, height, null) : null) is { Texture: RenderTarget2D } r ? r : null;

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
        if (pixels != null) page.Texture.SetData(0, target, pixels, 0, pixels.Length);
        return new Region(page.Texture, target, Generation);
    }

    /// <summary>The nine-slice block of a box's shape, corner radius <paramref name="radius"/> pixels, in white, to be
    /// tinted with its fill colour; <paramref name="border"/> (in pixels) only sets the corner size.</summary>
    public Slices Box(int radius, int border)
    {
        var key = (Math.Min(radius, MaxPieceSide), Math.Min(border, MaxPieceSide), false);
        if (_boxes.TryGetValue(key, out var block)) return block;
        block = MakeBlock(key.Item1, key.Item2, ringOnly: false);
        _boxes[key] = block;
        return block;
    }

    /// <summary>The coverage of a box's border ring alone, in white, with nothing in its middle.</summary>
    public Slices Ring(int radius, int border)
    {
        var key = (Math.Min(radius, MaxPieceSide), Math.Min(border, MaxPieceSide), true);
        if (_boxes.TryGetValue(key, out var block)) return block;
        block = MakeBlock(key.Item1, key.Item2, ringOnly: true);
        _boxes[key] = block;
        return block;
    }

    /// <summary>
    /// A block of side 2c + 3 (c = max(radius, border)): the four corners, and three identical middle rows and
    /// columns, of which the draw uses only the centre one, so bilinear filtering never mixes a corner into a
    /// stretched edge.
    /// </summary>
    private Slices MakeBlock(int radius, int border, bool ringOnly)
    {
        int c = Math.Max(radius, border), n = 2 * c + 3;
        var pixels = BlockPixels(radius, border, ringOnly);
        var region = Add(n, n, pixels);
        if (!ringOnly) return new Slices(region.Texture, region.Source, c + 1, false, c + 1, pixels);
        return new Slices(region.Texture, region.Source, c + 1, true, RingEdge(radius, border), pixels);
    }

    /// <summary>Boxes up to this side are kept whole, at their pixel size, so that one sprite paints them.</summary>
    public const int MaxWholeBoxSide = 256;
    /// <summary>How many pixels of the pages whole boxes may take, all sizes together (an eighth of a page).</summary>
    private const int WholeBoxBudget = PageWidth * PageHeight / 8;

    /// <summary>Which texels of a block a box kept whole holds.</summary>
    public enum Part
    {
        /// <summary>The whole shape (a filled block), or the whole ring (a hollow one).</summary>
        All,
        /// <summary>The solid cross between the corners, the corners left clear.</summary>
        Cross,
        /// <summary>The corners alone, the cross left clear.</summary>
        Corners,
    }

    /// <summary>
    /// A box's shape at one pixel size, whole (or the part of it asked for): the texels the nine-slice draw of the
    /// block would paint there, corner for corner and edge for edge, so a sprite drawn pixel for pixel over it
    /// paints exactly what the pieces did, and clear where they paint nothing. Null for a box too large to keep,
    /// or once the budget is spent (the box is then drawn in pieces).
    /// </summary>
    public Region WholeBox(Slices s, int width, int height, Part part = Part.All)
    {
        if (width > MaxWholeBoxSide || height > MaxWholeBoxSide || width <= 0 || height <= 0) return null;
        var key = (s, width, height, part);
        if (_wholeBoxes.TryGetValue(key, out var whole)) return whole;
        if (_wholeBoxPixels + width * height > WholeBoxBudget) return null;
        _wholeBoxPixels += width * height;
        whole = Add(width, height, WholeBoxPixels(s, width, height, part));
        _wholeBoxes[key] = whole;
        return whole;
    }

    /// <summary>
    /// The texels of a block laid over a box as the nine-slice draw lays them: corners of at most the margin, shrunk
    /// evenly on a small box and taken from the block's edge; between them a filled block's solid centre, or a
    /// ring's straight edge on its outer band only.
    /// </summary>
    internal static XnaColor[] WholeBoxPixels(Slices s, int width, int height, Part part = Part.All)
    {
        int n = s.Source.Width, m = s.Margin;
        int mx = Math.Min(m, width / 2), my = Math.Min(m, height / 2);
        int bandX = Math.Min(s.Edge, mx), bandY = Math.Min(s.Edge, my);
        var centre = s.Pixels[m * n + m];
        var result = new XnaColor[width * height];
        for (int y = 0; y < height; y++)
        {
            // Rows of the top corners are the block's own; those of the bottom ones end at the block's end.
            int ty = y < my ? y : y >= height - my ? n - height + y : -1;
            for (int x = 0; x < width; x++)
            {
                int tx = x < mx ? x : x >= width - mx ? n - width + x : -1;
                XnaColor texel;
                if (tx >= 0 && ty >= 0) texel = part == Part.Cross ? default : s.Pixels[ty * n + tx];
                else if (part == Part.Corners) texel = default;
                else if (!s.HollowMiddle) texel = centre;
                else if (ty >= 0) texel = y < bandY || y >= height - bandY ? s.Pixels[ty * n + m] : default;
                else if (tx >= 0) texel = x < bandX || x >= width - bandX ? s.Pixels[m * n + tx] : default;
                else texel = default;
                result[y * width + x] = texel;
            }
        }
        return result;
    }

    /// <summary>The texels of a block (side 2c + 3), in white scaled by the shape's or the ring's coverage.</summary>
    internal static XnaColor[] BlockPixels(int radius, int border, bool ringOnly)
    {
        int c = Math.Max(radius, border), n = 2 * c + 3;
        var grid = new (float Outer, float Ring)[(c + 1) * (c + 1)];
        for (int y = 0; y <= c; y++)
        for (int x = 0; x <= c; x++)
            grid[y * (c + 1) + x] = Coverage(x, y, radius, border);
        var pixels = new XnaColor[n * n];
        for (int ty = 0; ty < n; ty++)
        for (int tx = 0; tx < n; tx++)
        {
            var (outer, ring) = grid[Fold(ty, c) * (c + 1) + Fold(tx, c)];
            pixels[ty * n + tx] = Scaled(XnaColor.White, ringOnly ? ring : outer);
        }
        return pixels;
    }

    /// <summary>How many outer rows of a ring's straight edge carry its border; the rest of an edge piece is clear.</summary>
    internal static int RingEdge(int radius, int border)
    {
        int c = Math.Max(radius, border), edge = 0;
        while (edge <= c && Coverage(c, edge, radius, border).Ring > 0) edge++;
        return Math.Max(1, edge);
    }

    /// <summary>Block coordinate to corner coordinate: the corners mirror, the middle band is the straight edge.</summary>
    private static int Fold(int t, int c) => t < c ? t : t > c + 2 ? 2 * c + 2 - t : c;

    private static XnaColor Scaled(XnaColor c, float f) =>
        new((byte)MathF.Round(c.R * f), (byte)MathF.Round(c.G * f), (byte)MathF.Round(c.B * f), (byte)MathF.Round(c.A * f));

    /// <summary>
    /// Coverage (0..1) of one pixel of a box's top-left corner, sampled 4×4: by the whole shape, and by its border
    /// ring. The outer edge is a quarter circle of the radius; the ring's inner edge is the concentric circle
    /// radius − border (a square corner when the border is at least the radius). Pixels at or past the radius in x
    /// or y are the straight edge.
    /// </summary>
    internal static (float Outer, float Ring) Coverage(int px, int py, int radius, int border)
    {
        float r2 = (float)radius * radius, inner = radius - border, inner2 = inner * inner;
        const int n = 4;
        int outerHits = 0, ringHits = 0;
        for (int sy = 0; sy < n; sy++)
        for (int sx = 0; sx < n; sx++)
        {
            float x = px + (sx + 0.5f) / n, y = py + (sy + 0.5f) / n;
            float dx = radius - x, dy = radius - y;
            bool inCornerSquare = x < radius && y < radius;
            if (inCornerSquare && dx * dx + dy * dy > r2) continue;
            outerHits++;
            if (border == 0) continue;
            bool insideInner = x >= border && y >= border && (inner <= 0 || !inCornerSquare || dx * dx + dy * dy <= inner2);
            if (!insideInner) ringHits++;
        }
        return (outerHits / (float)(n * n), ringHits / (float)(n * n));
    }

    /// <summary>The picture's texture region, uploaded on first use (and again after a reset for shared-page pictures).</summary>
    public Region PictureRegion(Picture picture)
    {
        if (picture.HostTexture is Region r && r.Owner == this && (r.OwnTexture || r.Generation == Generation)) return r;
        if (picture.Sheet != null)
        {
            // A picture of a sheet is a window on the sheet's region: icons of one sheet share its texture.
            var sheet = PictureRegion(picture.Sheet);
            r = sheet with { Source = new XnaRect(sheet.Source.X + picture.X, sheet.Source.Y + picture.Y, picture.Width, picture.Height) };
            picture.HostTexture = r;
            return r;
        }
        bool own = picture.Width > MaxPictureSide || picture.Height > MaxPictureSide;
        if (own)
        {
            var texture = new Texture2D(_device, picture.Width, picture.Height, false, SurfaceFormat.Color);
            texture.SetData(picture.Premultiplied);
            _ownTextures.Add(texture);
            r = new Region(texture, new XnaRect(0, 0, picture.Width, picture.Height), Generation) { OwnTexture = true };
        }
        else
        {
            // One pixel of repeated edge around it keeps scaled drawing from sampling the neighbours.
            var padded = Extruded(picture);
            var outer = Add(picture.Width + 2, picture.Height + 2, padded, pad: 0);
            r = outer with { Source = new XnaRect(outer.Source.X + 1, outer.Source.Y + 1, picture.Width, picture.Height) };
        }
        // The texture has the pixels now; a reset makes them again (from the file, for a picture read from one).
        long copies = picture.Premultiplied != picture.Rgba ? picture.Premultiplied.Length : 0;
        if (picture.File != null) copies += picture.Rgba.Length;
        HeldElsewhere.LetGo(copies);
        picture.ReleasePixels();
        r = r with { Owner = this };
        picture.HostTexture = r;
        return r;
    }

    /// <summary>The premultiplied pixels with one pixel of their edge repeated around them.</summary>
    internal static XnaColor[] Extruded(Picture p)
    {
        int w = p.Width + 2, h = p.Height + 2;
        var result = new XnaColor[w * h];
        var source = MemoryMarshal.Cast<byte, XnaColor>(p.Premultiplied.AsSpan(0, p.Width * p.Height * 4));
        for (int y = 0; y < h; y++)
        {
            var row = source.Slice(Math.Clamp(y - 1, 0, p.Height - 1) * p.Width, p.Width);
            var to = result.AsSpan(y * w, w);
            row.CopyTo(to[1..]);
            to[0] = row[0];
            to[^1] = row[^1];
        }
        return result;
    }

    // A page shared by several faces is listed by each of them; a texture is disposed once.
    private void DisposePages()
    {
        var seen = new HashSet<Texture2D>();
        foreach (var f in _faces)
            foreach (var atlas in f.Atlases)
                if (atlas.Texture is Texture2D t && seen.Add(t)) t.Dispose();
    }

    public void Dispose()
    {
        DisposePages();
        foreach (var t in _ownTextures) t.Dispose();
        _ownTextures.Clear();
    }

    /// <summary>A nine-slice block: its corners are <see cref="Margin"/> texels square and drawn pixel for pixel. Only
    /// the outer <see cref="Edge"/> rows of an edge piece carry anything (a ring's); the rest is clear and need not
    /// be painted.</summary>
    internal sealed record Slices(Texture2D Texture, XnaRect Source, int Margin, bool HollowMiddle, int Edge, XnaColor[] Pixels)
    {
        // Blocks are kept one per shape, so a block is itself (not its contents) as a key.
        public bool Equals(Slices other) => ReferenceEquals(this, other);
        public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    }

    internal sealed record Region(Texture2D Texture, XnaRect Source, int Generation)
    {
        public bool OwnTexture { get; init; }
        public SharedAtlas Owner { get; init; }
    }
}
