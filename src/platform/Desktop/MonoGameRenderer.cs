using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;
using XnaVector = Microsoft.Xna.Framework.Vector2;

namespace Juyi.Platform;

/// <summary>
/// Draws the controls with one sprite batch. Coordinates arrive in reference units and are mapped through the
/// letterbox to whole window pixels, so edges stay sharp; glyphs are rasterised at their on-screen pixel size.
/// Shapes, glyphs and small pictures share atlas pages (<see cref="SharedAtlas"/>), so a frame costs a handful of
/// draw calls; only clip changes and large pictures break the batch. Kept pictures (<see cref="IPictureKeeper"/>) are
/// drawn into regions of the same pages, so a frame of them stays one batch too.
/// </summary>
public sealed class MonoGameRenderer : IPictureKeeper, IDisposable
{
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly FontSystem _fonts;
    /// <summary>The brush face, falling back to the body face for characters it lacks; the body face when none.</summary>
    private readonly FontSystem _brush;
    private readonly float _brushSizeFactor;
    private readonly SharedAtlas _atlas;
    private readonly StringBuilder _text = new();
    private readonly Stack<RectI> _clips = new();
    private readonly HashSet<(string Text, float Size, FontFace Face)> _warmed = new();
    private readonly GlyphWarmer _warmer;
    private readonly GlyphSprites _glyphs;
    private readonly float _sizeFactor;
    private Letterbox _box;
    private RectI _clip;
    private bool _drawing;

    public MonoGameRenderer(GraphicsDevice device, byte[] font, Letterbox letterbox, byte[] brushFont = null)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _fonts = NewFontSystem();
        _fonts.AddFont(font);
        _sizeFactor = LineHeightPerEm(font);
        if (brushFont != null)
        {
            _brush = NewFontSystem();
            _brush.AddFont(brushFont);
            _brush.AddFont(font);
            _brushSizeFactor = LineHeightPerEm(brushFont);
        }
        else
        {
            _brush = _fonts;
            _brushSizeFactor = _sizeFactor;
        }
        _atlas = new SharedAtlas(device, _brush == _fonts ? new[] { _fonts } : new[] { _fonts, _brush });
        _warmer = new GlyphWarmer(device);
        _glyphs = new GlyphSprites(this);
        _box = letterbox;
    }

    public Letterbox Letterbox => _box;

    /// <summary>Takes the window's letterbox for what is drawn next (pictures kept before a frame, the frame).</summary>
    public void Prepare(Letterbox letterbox)
    {
        if (letterbox.Scale != _box.Scale)
        {
            _box = letterbox;
            // Glyphs and corner pieces are pixel-exact for one scale; rebuild them at the new one.
            _atlas.Reset();
            _kept.Clear();
            _spare.Clear();
            _keptPixels = 0;
            foreach (var (text, size, face) in _warmed) WarmNow(text, size, face);
        }
        _box = letterbox;
    }

    /// <summary>Starts a frame: the window has the given letterbox; everything outside its game area is clipped.</summary>
    public void Begin(Letterbox letterbox)
    {
        Prepare(letterbox);
        _clips.Clear();
        _clip = _box.Area;
        PaintedPixels = 0;
        _device.ScissorRectangle = ToXna(_clip);
        BeginBatch();
        _drawing = true;
    }

    public void End()
    {
        if (!_drawing) return;
        _batch.End();
        _drawing = false;
    }

    private void BeginBatch() =>
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, Scissored);

    // ---- text ----

    /// <summary>
    /// Sizes are em sizes (a CJK glyph is one size wide), as the controls lay text out; the font system's sizes are
    /// line heights (ascender to descender), hence the factor.
    /// </summary>
    private FontSystem NewFontSystem() => new(new FontSystemSettings
    {
        TextureWidth = SharedAtlas.PageWidth,
        TextureHeight = SharedAtlas.PageHeight,
        FontLoader = _faces,
    });

    private readonly OneSourceAFace _faces = new();

    /// <summary>
    /// One rasteriser source for each font file whichever font systems load it (the brush system falls back to the
    /// body face): a source holds a native copy of the whole file, 1.5 MB for the body face. Its disposal lets go
    /// of that copy once, so a second system disposing it does nothing.
    /// </summary>
    private sealed class OneSourceAFace : IFontLoader
    {
        private readonly StbTrueTypeSharpLoader _loader = new(new StbTrueTypeSharpSettings());
        // Weak: the file's bytes go once the systems have their sources.
        private readonly System.Runtime.CompilerServices.ConditionalWeakTable<byte[], IFontSource> _sources = new();

        public IFontSource Load(byte[] data) => _sources.GetValue(data, _loader.Load);
    }

    private DynamicSpriteFont Font(float size, FontFace face = FontFace.Body) => face == FontFace.Brush
        ? _brush.GetFont(Math.Max(1, (int)MathF.Round(size * _brushSizeFactor * _box.Scale)))
        : _fonts.GetFont(Math.Max(1, (int)MathF.Round(size * _sizeFactor * _box.Scale)));

    public Vector2 Measure(ReadOnlySpan<char> text, float size) => Measure(text, size, FontFace.Body);

    public Vector2 Measure(ReadOnlySpan<char> text, float size, FontFace face)
    {
        var font = Font(size, face);
        _text.Clear().Append(text);
        var px = font.MeasureString(_text);
        return new Vector2(px.X / _box.Scale, font.LineHeight / _box.Scale);
    }

    public float LineHeight(float size) => Font(size).LineHeight / _box.Scale;
    public float LineHeight(float size, FontFace face) => Font(size, face).LineHeight / _box.Scale;

    public void Warm(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || !_warmed.Add((text, size, FontFace.Body))) return;
        WarmNow(text, size, FontFace.Body);
    }

    private void WarmNow(string text, float size, FontFace face) =>
        Font(size, face).DrawText(_warmer, text, XnaVector.Zero, XnaColor.White);

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color, Vector2 scale) =>
        DrawText(text, topLeft, size, color, scale, FontFace.Body);

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color, Vector2 scale, FontFace face)
    {
        if (text.IsEmpty || color.A <= 0 || _clip.Width == 0 || _clip.Height == 0) return;
        var p = _box.ToPixels(topLeft);
        _text.Clear().Append(text);
        Font(size, face).DrawText(_glyphs, _text, new XnaVector(MathF.Round(p.X) - _offset.X, MathF.Round(p.Y) - _offset.Y), Premultiply(color),
            scale: new XnaVector(scale.X, scale.Y));
    }

    /// <summary>(ascender − descender) / units per em, from the font's head and hhea tables.</summary>
    internal static float LineHeightPerEm(byte[] font)
    {
        int head = -1, hhea = -1;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int t = 0; t < tables; t++)
        {
            var entry = font.AsSpan(12 + 16 * t, 16);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            if (entry[..4].SequenceEqual("head"u8)) head = offset;
            else if (entry[..4].SequenceEqual("hhea"u8)) hhea = offset;
        }
        if (head < 0 || hhea < 0) throw new InvalidDataException("the font has no head or hhea table");
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(head + 18));
        int ascender = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 4));
        int descender = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 6));
        return (ascender - descender) / (float)unitsPerEm;
    }

    // ---- boxes ----

    /// <summary>
    /// A plain box is one stretched white block; a rounded box is a nine-slice block of its shape from the atlas
    /// (corners pixel for pixel, edges and middle stretched), tinted with its colour. A border is a second, hollow
    /// block of the ring alone around the fill's own block, which is inset by the border: the two meet without
    /// overlapping, so every pixel is painted once, and any colours (a flashing card) need no new block.
    /// </summary>
    public void DrawBox(RectF rect, Color fill, float cornerRadius = 0, float borderWidth = 0, Color border = default)
    {
        var p = Snap(rect);
        if (p.Width <= 0 || p.Height <= 0 || !Visible(p)) return;
        int half = Math.Min(p.Width, p.Height) / 2;
        int r = Math.Clamp((int)MathF.Round(cornerRadius * _box.Scale), 0, half);
        int b = borderWidth > 0 && border.A > 0 ? Math.Clamp((int)MathF.Round(borderWidth * _box.Scale), 1, Math.Max(1, half)) : 0;
        bool hasFill = fill.A > 0;
        if (b == 0)
        {
            if (!hasFill) return;
            if (r == 0) Sprite(_atlas.White.Texture, ToXna(p), _atlas.White.Source, Premultiply(fill));
            else Filled(p, _atlas.Box(r, 0), Premultiply(fill));
            return;
        }
        var inner = new RectI(p.X + b, p.Y + b, p.Width - 2 * b, p.Height - 2 * b);
        if (hasFill && inner.Width > 0 && inner.Height > 0)
        {
            int ir = Math.Max(0, r - b);
            if (ir == 0) Sprite(_atlas.White.Texture, ToXna(inner), _atlas.White.Source, Premultiply(fill));
            else Filled(inner, _atlas.Box(ir, 0), Premultiply(fill));
        }
        Ring(p, _atlas.Ring(r, b), Premultiply(border));
    }

    /// <summary>
    /// A border ring: from the ring kept whole at the box's size where the atlas keeps it, in four sprites that
    /// leave its clear middle unpainted (the columns of its corners down the left and right, its top and bottom
    /// bands between them), else the nine pieces.
    /// </summary>
    private void Ring(RectI p, SharedAtlas.Slices s, XnaColor c)
    {
        var whole = _atlas.WholeBox(s, p.Width, p.Height);
        if (whole == null)
        {
            NineSlice(p, s, c);
            return;
        }
        int mx = Math.Min(s.Margin, p.Width / 2), band = Math.Min(s.Edge, Math.Min(s.Margin, p.Height / 2));
        Part(whole, p, new RectI(0, 0, mx, p.Height), c);
        Part(whole, p, new RectI(p.Width - mx, 0, mx, p.Height), c);
        Part(whole, p, new RectI(mx, 0, p.Width - 2 * mx, band), c);
        Part(whole, p, new RectI(mx, p.Height - band, p.Width - 2 * mx, band), c);
    }

    /// <summary>One part of a box kept whole, at the same place inside the box as inside the picture.</summary>
    private void Part(SharedAtlas.Region whole, RectI box, RectI part, XnaColor c)
    {
        if (part.Width <= 0 || part.Height <= 0) return;
        Sprite(whole.Texture, new XnaRect(box.X + part.X, box.Y + part.Y, part.Width, part.Height),
            new XnaRect(whole.Source.X + part.X, whole.Source.Y + part.Y, part.Width, part.Height), c);
    }

    /// <summary>A box of which only some pieces show: each of its sprites is painted only where it meets them (every
    /// sprite of a box can be cut exactly, <see cref="SourceOf"/>).</summary>
    public void DrawBox(RectF rect, Color fill, float cornerRadius, float borderWidth, Color border, ReadOnlySpan<RectF> shows)
    {
        if (!CutTo(shows)) return;
        DrawBox(rect, fill, cornerRadius, borderWidth, border);
        _cutting = false;
    }

    /// <summary>Makes the sprites that follow paint only where they meet the pieces (in window pixels); false when
    /// none shows.</summary>
    private bool CutTo(ReadOnlySpan<RectF> shows)
    {
        _showCount = 0;
        if (_shows.Length < shows.Length) _shows = new RectI[Math.Max(shows.Length, _shows.Length * 2)];
        foreach (var piece in shows)
            if (Snap(piece).Intersect(_clip) is { Width: > 0, Height: > 0 } p) _shows[_showCount++] = p;
        _cutting = _showCount > 0;
        return _cutting;
    }

    /// <summary>
    /// The solid middle of a see-through box on an opaque colour, painted opaque in the colour the batch's blend
    /// leaves there: the top colour plus the under colour scaled by one less the top's alpha, each rounded to a
    /// byte as the 8-bit window rounds it. The corners are blended as any box's.
    /// </summary>
    public void DrawBoxOver(RectF rect, Color fill, float cornerRadius, Color under, ReadOnlySpan<RectF> shows)
    {
        if (!shows.IsEmpty && !CutTo(shows)) return;
        var p = Snap(rect);
        if (p.Width > 0 && p.Height > 0 && Visible(p))
        {
            var top = Premultiply(fill);
            var flat = Blend(top, Premultiply(under));
            int r = Math.Clamp((int)MathF.Round(cornerRadius * _box.Scale), 0, Math.Min(p.Width, p.Height) / 2);
            if (r == 0) Sprite(_atlas.White.Texture, ToXna(p), _atlas.White.Source, flat);
            else Over(p, _atlas.Box(r, 0), top, flat);
        }
        _cutting = false;
    }

    /// <summary>
    /// A see-through rounded box on an opaque one: its solid cross in one sprite of the cross kept whole, its corners
    /// down its left and right columns from the corners kept whole; the pieces when the atlas keeps neither.
    /// </summary>
    private void Over(RectI p, SharedAtlas.Slices s, XnaColor top, XnaColor flat)
    {
        var cross = _atlas.WholeBox(s, p.Width, p.Height, SharedAtlas.Part.Cross);
        var corners = cross == null ? null : _atlas.WholeBox(s, p.Width, p.Height, SharedAtlas.Part.Corners);
        if (corners == null)
        {
            NineSlice(p, s, top, flat);
            return;
        }
        int mx = Math.Min(s.Margin, p.Width / 2);
        Sprite(cross.Texture, ToXna(p), cross.Source, flat);
        Part(corners, p, new RectI(0, 0, mx, p.Height), top);
        Part(corners, p, new RectI(p.Width - mx, 0, mx, p.Height), top);
    }

    internal static XnaColor Blend(XnaColor top, XnaColor under)
    {
        int keep = 255 - top.A;
        static byte Channel(int t, int u, int keep) => (byte)Math.Min(255, t + (u * keep + 127) / 255);
        return new XnaColor(Channel(top.R, under.R, keep), Channel(top.G, under.G, keep), Channel(top.B, under.B, keep), (byte)255);
    }

    private RectI[] _shows = new RectI[16];
    private int _showCount;
    private bool _cutting;

    /// <summary>A filled rounded box: one sprite of the box kept whole at its size where the atlas keeps it, else the pieces.</summary>
    private void Filled(RectI p, SharedAtlas.Slices s, XnaColor c)
    {
        var whole = _atlas.WholeBox(s, p.Width, p.Height);
        if (whole != null) Sprite(whole.Texture, ToXna(p), whole.Source, c);
        else NineSlice(p, s, c);
    }

    /// <summary>Draws a nine-slice block over a pixel box; corner margins shrink evenly on a box too small for them.</summary>
    private void NineSlice(RectI p, SharedAtlas.Slices s, XnaColor c, XnaColor? solid = null)
    {
        var src = s.Source;
        int m = s.Margin;
        int mx = Math.Min(m, p.Width / 2), my = Math.Min(m, p.Height / 2);
        Span<int> sx = stackalloc int[] { src.X, src.X + m, src.Right - m, src.Right };
        Span<int> sy = stackalloc int[] { src.Y, src.Y + m, src.Bottom - m, src.Bottom };
        Span<int> dx = stackalloc int[] { p.X, p.X + mx, p.Right - mx, p.Right };
        Span<int> dy = stackalloc int[] { p.Y, p.Y + my, p.Bottom - my, p.Bottom };
        if (!s.HollowMiddle)
        {
            // A filled shape is solid but for its corners: its edges and middle are one run of white texels, the
            // block's centre, stretched over a cross of three sprites (in their own colour when one is given).
            var centre = new XnaRect(sx[1], sy[1], sx[2] - sx[1], sy[2] - sy[1]);
            Solid(new XnaRect(dx[1], dy[0], dx[2] - dx[1], dy[1] - dy[0]));
            Solid(new XnaRect(dx[0], dy[1], dx[3] - dx[0], dy[2] - dy[1]));
            Solid(new XnaRect(dx[1], dy[2], dx[2] - dx[1], dy[3] - dy[2]));
            void Solid(XnaRect dest)
            {
                if (dest.Width > 0 && dest.Height > 0) Sprite(s.Texture, dest, centre, solid ?? c);
            }
        }
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            if ((row == 1 || col == 1) && !s.HollowMiddle) continue;
            if (row == 1 && col == 1) continue;
            var dest = new XnaRect(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
            if (dest.Width <= 0 || dest.Height <= 0) continue;
            // A corner squeezed by a small box takes the part of its source next to the box's edge.
            int sw = col == 1 ? sx[2] - sx[1] : Math.Min(dest.Width, m), sh = row == 1 ? sy[2] - sy[1] : Math.Min(dest.Height, m);
            int sxx = col == 2 ? sx[3] - sw : sx[col], syy = row == 2 ? sy[3] - sh : sy[row];
            var source = new XnaRect(sxx, syy, sw, sh);
            if (row == 1 || col == 1)
            {
                // A ring's edge: only the band next to the box's outside.
                int band = s.Edge;
                var keep = row == 1 ? OuterColumns(dest, col, band) : OuterRows(dest, row, band);
                Sprite(s.Texture, keep, SourceOf(dest, source, keep), c);
            }
            else Sprite(s.Texture, dest, source, c);
        }
    }

    private static XnaRect OuterRows(XnaRect r, int row, int band)
    {
        band = Math.Min(band, r.Height);
        return new XnaRect(r.X, row == 2 ? r.Bottom - band : r.Y, r.Width, band);
    }

    private static XnaRect OuterColumns(XnaRect r, int col, int band)
    {
        band = Math.Min(band, r.Width);
        return new XnaRect(col == 2 ? r.Right - band : r.X, r.Y, band, r.Height);
    }

    /// <summary>
    /// The source of a part of a sprite. Along each axis a sprite's source is either as long as the sprite (pixel
    /// for pixel: the part takes the texels under it) or a run of identical texels stretched across it (the part
    /// keeps the run), so the part paints exactly the pixels the whole sprite would there.
    /// </summary>
    private static XnaRect SourceOf(XnaRect dest, XnaRect source, XnaRect part)
    {
        bool exactX = source.Width == dest.Width, exactY = source.Height == dest.Height;
        return new XnaRect(exactX ? source.X + part.X - dest.X : source.X, exactY ? source.Y + part.Y - dest.Y : source.Y,
            exactX ? part.Width : source.Width, exactY ? part.Height : source.Height);
    }

    private void Sprite(Texture2D texture, XnaRect dest, XnaRect source, XnaColor c)
    {
        if (_cutting)
        {
            _cutting = false;
            var whole = new RectI(dest.X, dest.Y, dest.Width, dest.Height);
            for (int i = 0; i < _showCount; i++)
            {
                var part = ToXna(whole.Intersect(_shows[i]));
                if (part.Width > 0 && part.Height > 0) Sprite(texture, part, SourceOf(dest, source, part), c);
            }
            _cutting = true;
            return;
        }
        _batch.Draw(texture, dest, source, c);
        var seen = new RectI(dest.X, dest.Y, dest.Width, dest.Height).Intersect(_clip);
        PaintedPixels += (long)seen.Width * seen.Height;
    }

    /// <summary>Window pixels covered by the sprites sent since the last <see cref="Begin"/> (overlaps counted each time).</summary>
    public long PaintedPixels { get; private set; }

    // ---- pictures ----

    public void DrawPicture(Picture picture, RectF rect, Color tint, Padding slice = default)
    {
        if (picture == null || tint.A <= 0) return;
        var p = Snap(rect);
        if (p.Width <= 0 || p.Height <= 0 || !Visible(p)) return;
        var region = _atlas.PictureRegion(picture);
        var c = Premultiply(tint);
        if (slice == default)
        {
            Sprite(region.Texture, ToXna(p), region.Source, c);
            return;
        }
        var src = region.Source;
        int l = Math.Clamp((int)slice.Left, 0, src.Width), r = Math.Clamp((int)slice.Right, 0, src.Width - l);
        int t = Math.Clamp((int)slice.Top, 0, src.Height), b = Math.Clamp((int)slice.Bottom, 0, src.Height - t);
        // Margins are picture pixels at reference size; on screen they scale with the window.
        float f = _box.Scale;
        int dl = (int)MathF.Round(l * f), dr = (int)MathF.Round(r * f), dt = (int)MathF.Round(t * f), db = (int)MathF.Round(b * f);
        if (dl + dr > p.Width) { float k = p.Width / (float)(dl + dr); dl = (int)(dl * k); dr = (int)(dr * k); }
        if (dt + db > p.Height) { float k = p.Height / (float)(dt + db); dt = (int)(dt * k); db = (int)(db * k); }
        Span<int> sx = stackalloc int[] { src.X, src.X + l, src.Right - r, src.Right };
        Span<int> sy = stackalloc int[] { src.Y, src.Y + t, src.Bottom - b, src.Bottom };
        Span<int> dx = stackalloc int[] { p.X, p.X + dl, p.Right - dr, p.Right };
        Span<int> dy = stackalloc int[] { p.Y, p.Y + dt, p.Bottom - db, p.Bottom };
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            var dest = new XnaRect(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
            var source = new XnaRect(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
            if (dest.Width > 0 && dest.Height > 0 && source.Width > 0 && source.Height > 0) Sprite(region.Texture, dest, source, c);
        }
    }

    /// <summary>
    /// A stretched picture of which only some pieces show, without a scissor change a piece (each would end the
    /// batch): a piece is drawn as the whole texels of the picture under it, placed where the whole sprite maps
    /// them (fractional window positions). That keeps the whole's texel mapping, so it paints the whole's pixels
    /// over the piece, and past it at most a texel of the whole's own pixels, which the pieces leave hidden. Texels
    /// already placed for an earlier piece are left out, so a see-through picture is never blended twice.
    /// </summary>
    public void DrawPicture(Picture picture, RectF rect, Color tint, ReadOnlySpan<RectF> shows)
    {
        if (picture == null || tint.A <= 0) return;
        var p = Snap(rect);
        if (p.Width <= 0 || p.Height <= 0 || !Visible(p)) return;
        var region = _atlas.PictureRegion(picture);
        var src = region.Source;
        var c = Premultiply(tint);
        float kx = p.Width / (float)src.Width, ky = p.Height / (float)src.Height;
        _placed.Clear();
        foreach (var piece in shows)
        {
            var part = Snap(piece).Intersect(p).Intersect(_clip);
            if (part.Width <= 0 || part.Height <= 0) continue;
            var (s0, s1) = Texels(part.X, part.Right, p.X, p.Width, src.X, src.Width);
            var (t0, t1) = Texels(part.Y, part.Bottom, p.Y, p.Height, src.Y, src.Height);
            _fresh.Clear();
            _fresh.Add(new XnaRect(s0, t0, s1 - s0, t1 - t0));
            foreach (var done in _placed) Subtract(_fresh, done);
            foreach (var texels in _fresh)
            {
                var at = new XnaVector(p.X + (texels.X - src.X) * kx, p.Y + (texels.Y - src.Y) * ky);
                _batch.Draw(region.Texture, at, texels, c, 0, XnaVector.Zero, new XnaVector(kx, ky), SpriteEffects.None, 0);
                // Pixels whose centres fall in the placed texels.
                int x0 = (int)MathF.Ceiling(at.X - 0.5f), y0 = (int)MathF.Ceiling(at.Y - 0.5f);
                int x1 = (int)MathF.Ceiling(p.X + (texels.Right - src.X) * kx - 0.5f);
                int y1 = (int)MathF.Ceiling(p.Y + (texels.Bottom - src.Y) * ky - 0.5f);
                var seen = new RectI(x0, y0, x1 - x0, y1 - y0).Intersect(_clip);
                PaintedPixels += (long)Math.Max(0, seen.Width) * Math.Max(0, seen.Height);
            }
            _placed.AddRange(_fresh);
        }
    }

    private readonly List<XnaRect> _placed = new(), _fresh = new(), _left = new();

    /// <summary>Takes a rectangle out of each of a list of rectangles, leaving up to four bands of each.</summary>
    private void Subtract(List<XnaRect> rects, XnaRect cut)
    {
        _left.Clear();
        foreach (var r in rects)
        {
            if (!r.Intersects(cut)) { _left.Add(r); continue; }
            int top = Math.Max(r.Top, cut.Top), bottom = Math.Min(r.Bottom, cut.Bottom);
            if (cut.Top > r.Top) _left.Add(new XnaRect(r.X, r.Y, r.Width, cut.Top - r.Top));
            if (cut.Bottom < r.Bottom) _left.Add(new XnaRect(r.X, cut.Bottom, r.Width, r.Bottom - cut.Bottom));
            if (cut.Left > r.Left) _left.Add(new XnaRect(r.X, top, cut.Left - r.Left, bottom - top));
            if (cut.Right < r.Right) _left.Add(new XnaRect(cut.Right, top, r.Right - cut.Right, bottom - top));
        }
        rects.Clear();
        rects.AddRange(_left);
    }

    /// <summary>The whole texels whose stretch over a sprite covers the window pixels [from, to) of it.</summary>
    internal static (int First, int End) Texels(int from, int to, int at, int length, int source, int sourceLength)
    {
        float k = sourceLength / (float)length;
        int first = source + (int)MathF.Floor((from - at) * k);
        int end = source + (int)MathF.Ceiling((to - at) * k);
        return (Math.Clamp(first, source, source + sourceLength), Math.Clamp(end, source, source + sourceLength));
    }

    // ---- clipping ----

    public void PushClip(RectF rect)
    {
        _clips.Push(_clip);
        SetClip(Snap(rect).Intersect(_clip));
    }

    public void PopClip()
    {
        if (_clips.Count > 0) SetClip(_clips.Pop());
    }

    private void SetClip(RectI clip)
    {
        if (clip == _clip) return;
        _clip = clip;
        if (!_drawing) return;
        // The scissor is device state: what is queued must be drawn under the old one first.
        _batch.End();
        _device.ScissorRectangle = ToXna(clip);
        BeginBatch();
    }

    // ---- helpers ----

    private bool Visible(RectI p) => p.Intersect(_clip) is { Width: > 0, Height: > 0 };

    private RectI Snap(RectF r)
    {
        var a = _box.ToPixels(new Vector2(r.X, r.Y));
        var b = _box.ToPixels(new Vector2(r.Right, r.Bottom));
        int x0 = (int)MathF.Round(a.X), y0 = (int)MathF.Round(a.Y);
        return new RectI(x0 - _offset.X, y0 - _offset.Y, (int)MathF.Round(b.X) - x0, (int)MathF.Round(b.Y) - y0);
    }

    // ---- kept pictures ----

    /// <summary>Kept pictures may take this many of the pages' pixels, all together; past it a picture is drawn on the
    /// frame. A watched battle's glyphs and shapes fill a little over half of one page, its hundred cells and fifty name
    /// bands about a quarter at 540x1080: three eighths leaves them on the one page at the sizes players use.</summary>
    private const int KeptBudget = SharedAtlas.PageWidth * SharedAtlas.PageHeight * 3 / 8;
    private const int MaxKeptSide = ScratchSide;

    // A kept picture is its region of a page, held by key (no wrapper: a card that comes costs nothing new).
    private readonly Dictionary<object, SharedAtlas.Region> _kept = new(ReferenceEqualityComparer.Instance);
    // Regions of pictures let go of, by size, for the next picture of that size (cards come and go alike).
    private readonly Dictionary<(int, int), Stack<SharedAtlas.Region>> _spare = new();
    private int _keptPixels;
    /// <summary>Pictures drawn in one frame share the scratch target, packed in rows, and are copied into their
    /// regions together: two target switches a frame however many are drawn (each switch costs a flush). A picture
    /// that no longer fits waits for the next frame, drawn on the frame meanwhile.</summary>
    private const int ScratchSide = 1024;
    private RenderTarget2D _scratch;
    private SharedAtlas.Region _keeping;
    private RectI _keepClip, _spot;
    private (int X, int Y) _offset;
    private int _rowX, _rowY, _rowHeight;
    private readonly List<(RectI From, SharedAtlas.Region To)> _copies = new();

    public bool Holds(object key) => _kept.TryGetValue(key, out var k) && k.Generation == _atlas.Generation;

    /// <summary>
    /// The picture is drawn into the scratch target at its window pixels shifted by whole pixels (so everything in
    /// it rounds as on the frame), on its ground where it has one, and copied into its region of an atlas page once
    /// the frame's pictures are drawn: it cannot be drawn there directly, as what it draws comes from the same page.
    /// </summary>
    public bool BeginKeep(object key, RectF bounds, PictureGround ground)
    {
        if (_drawing || _keeping != null) return false;
        _offset = default;
        var p = Snap(bounds);
        if (p.Width <= 0 || p.Height <= 0 || p.Width > MaxKeptSide || p.Height > MaxKeptSide) return false;
        if (_rowX + p.Width > ScratchSide)
        {
            _rowX = 0;
            _rowY += _rowHeight;
            _rowHeight = 0;
        }
        if (_rowY + p.Height > ScratchSide) return false;
        var region = RegionFor(key, p.Width, p.Height);
        if (region == null) return false;
        if (_copies.Count == 0)
        {
            _scratch ??= new RenderTarget2D(_device, ScratchSide, ScratchSide, false, SurfaceFormat.Color, DepthFormat.None);
            _keepClip = _clip;
            _device.SetRenderTarget(_scratch);
            _device.Clear(XnaColor.Transparent);
        }
        _spot = new RectI(_rowX, _rowY, p.Width, p.Height);
        _rowX += p.Width + 1;
        _rowHeight = Math.Max(_rowHeight, p.Height + 1);
        _keeping = _kept[key];
        _offset = (p.X - _spot.X, p.Y - _spot.Y);
        _clips.Clear();
        _clip = _spot;
        _device.ScissorRectangle = ToXna(_clip);
        BeginBatch();
        _drawing = true;
        DisplayList.DrawGround(this, ground);
        return true;
    }

    public void EndKeep()
    {
        if (_keeping == null) return;
        _batch.End();
        _drawing = false;
        _copies.Add((_spot, _keeping));
        _keeping = null;
        _offset = default;
        _clips.Clear();
    }

    public void FinishKeeping()
    {
        if (_copies.Count == 0) return;
        Texture2D page = null;
        foreach (var (from, to) in _copies)
        {
            if (to.Texture != page)
            {
                if (page != null) _batch.End();
                page = to.Texture;
                _device.SetRenderTarget((RenderTarget2D)page);
                _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            }
            _batch.Draw(_scratch, to.Source, ToXna(from), XnaColor.White);
        }
        _batch.End();
        _device.SetRenderTarget(null);
        _copies.Clear();
        _rowX = _rowY = _rowHeight = 0;
        _clip = _keepClip;
    }

    public void DrawKept(object key, RectF bounds)
    {
        if (!_kept.TryGetValue(key, out var k)) return;
        var p = Snap(bounds);
        if (p.Width != k.Source.Width || p.Height != k.Source.Height) return;
        Sprite(k.Texture, ToXna(p), k.Source, XnaColor.White);
    }

    public void Forget(object key)
    {
        if (!_kept.Remove(key, out var k)) return;
        Spare(k);
    }

    /// <summary>The key's region at a size: its own if that size, else a spare one or a new one within the budget.</summary>
    private SharedAtlas.Region RegionFor(object key, int width, int height)
    {
        if (_kept.TryGetValue(key, out var own))
        {
            if (own.Generation == _atlas.Generation && own.Source.Width == width && own.Source.Height == height) return own;
            Spare(own);
            _kept.Remove(key);
        }
        SharedAtlas.Region region = null;
        if (_spare.TryGetValue((width, height), out var stack) && stack.Count > 0) region = stack.Pop();
        else if (_keptPixels + width * height <= KeptBudget)
        {
            region = _atlas.Reserve(width, height);
            if (region != null) _keptPixels += width * height;
        }
        if (region == null) return null;
        _kept[key] = region;
        return region;
    }

    private void Spare(SharedAtlas.Region region)
    {
        if (region.Generation != _atlas.Generation) return;
        var size = (region.Source.Width, region.Source.Height);
        if (!_spare.TryGetValue(size, out var stack)) _spare[size] = stack = new Stack<SharedAtlas.Region>();
        stack.Push(region);
    }

    private static XnaRect ToXna(RectI r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>The batch blends premultiplied colours.</summary>
    internal static XnaColor Premultiply(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        _scratch?.Dispose();
        _atlas.Dispose();
        if (_brush != _fonts) _brush.Dispose();
        _fonts.Dispose();
        _batch.Dispose();
    }

    /// <summary>The font system's glyph quads into the batch, counted with the other sprites.</summary>
    private sealed class GlyphSprites : IFontStashRenderer
    {
        private readonly MonoGameRenderer _owner;
        public GlyphSprites(MonoGameRenderer owner) => _owner = owner;
        public GraphicsDevice GraphicsDevice => _owner._device;

        public void Draw(Texture2D texture, XnaVector pos, XnaRect? src, XnaColor color, float rotation, XnaVector scale, float depth)
        {
            _owner._batch.Draw(texture, pos, src, color, rotation, XnaVector.Zero, scale, SpriteEffects.None, depth);
            var s = src ?? texture.Bounds;
            _owner.PaintedPixels += (long)(s.Width * scale.X * s.Height * scale.Y);
        }
    }

    /// <summary>Walks text through the font system so its glyphs are rasterised, drawing nothing.</summary>
    private sealed class GlyphWarmer : IFontStashRenderer
    {
        public GlyphWarmer(GraphicsDevice device) => GraphicsDevice = device;
        public GraphicsDevice GraphicsDevice { get; }
        public void Draw(Texture2D texture, XnaVector pos, XnaRect? src, XnaColor color, float rotation, XnaVector scale, float depth) { }
    }
}
