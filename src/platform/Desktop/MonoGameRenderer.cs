using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;
using XnaVector = Microsoft.Xna.Framework.Vector2;

namespace Juyi.Platform;

/// <summary>
/// Draws the controls with one sprite batch. Coordinates arrive in reference units and are mapped through the
/// letterbox to whole window pixels, so edges stay sharp; glyphs are rasterised at their on-screen pixel size.
/// Shapes, glyphs and small pictures share atlas pages (<see cref="SharedAtlas"/>), so a frame costs a handful of
/// draw calls; only clip changes and large pictures break the batch.
/// </summary>
public sealed class MonoGameRenderer : IRenderer, IDisposable
{
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly FontSystem _fonts;
    private readonly SharedAtlas _atlas;
    private readonly StringBuilder _text = new();
    private readonly Stack<RectI> _clips = new();
    private readonly HashSet<(string Text, float Size)> _warmed = new();
    private readonly GlyphWarmer _warmer;
    private readonly float _sizeFactor;
    private Letterbox _box;
    private RectI _clip;
    private bool _drawing;

    public MonoGameRenderer(GraphicsDevice device, byte[] font, Letterbox letterbox)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _fonts = new FontSystem(new FontSystemSettings
        {
            TextureWidth = SharedAtlas.PageSize,
            TextureHeight = SharedAtlas.PageSize,
        });
        _fonts.AddFont(font);
        _sizeFactor = LineHeightPerEm(font);
        _atlas = new SharedAtlas(device, _fonts);
        _warmer = new GlyphWarmer(device);
        _box = letterbox;
    }

    public Letterbox Letterbox => _box;

    /// <summary>Starts a frame: the window has the given letterbox; everything outside its game area is clipped.</summary>
    public void Begin(Letterbox letterbox)
    {
        if (letterbox.Scale != _box.Scale)
        {
            _box = letterbox;
            // Glyphs and corner pieces are pixel-exact for one scale; rebuild them at the new one.
            _atlas.Reset();
            foreach (var (text, size) in _warmed) WarmNow(text, size);
        }
        _box = letterbox;
        _clips.Clear();
        _clip = _box.Area;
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
    private int PixelSize(float size) => Math.Max(1, (int)MathF.Round(size * _sizeFactor * _box.Scale));
    private DynamicSpriteFont Font(float size) => _fonts.GetFont(PixelSize(size));

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        var font = Font(size);
        _text.Clear().Append(text);
        var px = font.MeasureString(_text);
        return new Vector2(px.X / _box.Scale, font.LineHeight / _box.Scale);
    }

    public float LineHeight(float size) => Font(size).LineHeight / _box.Scale;

    public void Warm(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || !_warmed.Add((text, size))) return;
        WarmNow(text, size);
    }

    private void WarmNow(string text, float size) => Font(size).DrawText(_warmer, text, XnaVector.Zero, XnaColor.White);

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color, Vector2 scale)
    {
        if (text.IsEmpty || color.A <= 0 || _clip.Width == 0 || _clip.Height == 0) return;
        var p = _box.ToPixels(topLeft);
        _text.Clear().Append(text);
        Font(size).DrawText(_batch, _text, new XnaVector(MathF.Round(p.X), MathF.Round(p.Y)), Premultiply(color),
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
            if (hasFill) FillRounded(p, r, Premultiply(fill));
            return;
        }
        var inner = new RectI(p.X + b, p.Y + b, p.Width - 2 * b, p.Height - 2 * b);
        if (fill.A >= 0.999f)
        {
            // An opaque fill over a full box in the border colour leaves no seam between the two.
            FillRounded(p, r, Premultiply(border));
            FillRounded(inner, Math.Max(0, r - b), Premultiply(fill));
            return;
        }
        if (hasFill) FillRounded(inner, Math.Max(0, r - b), Premultiply(fill));
        Ring(p, r, b, Premultiply(border));
    }

    private void FillRounded(RectI p, int r, XnaColor c)
    {
        if (p.Width <= 0 || p.Height <= 0) return;
        var white = _atlas.White;
        if (r == 0)
        {
            _batch.Draw(white.Texture, ToXna(p), white.Source, c);
            return;
        }
        var piece = _atlas.Piece(r, 0);
        r = piece.Source.Width;
        Corners(p, r, piece, c);
        Solid(white, p.X + r, p.Y, p.Width - 2 * r, p.Height, c);
        Solid(white, p.X, p.Y + r, r, p.Height - 2 * r, c);
        Solid(white, p.Right - r, p.Y + r, r, p.Height - 2 * r, c);
    }

    private void Ring(RectI p, int r, int b, XnaColor c)
    {
        var white = _atlas.White;
        var piece = _atlas.Piece(r, b);
        int side = piece.Source.Width;
        Corners(p, side, piece, c);
        Solid(white, p.X + side, p.Y, p.Width - 2 * side, b, c);
        Solid(white, p.X + side, p.Bottom - b, p.Width - 2 * side, b, c);
        Solid(white, p.X, p.Y + side, b, p.Height - 2 * side, c);
        Solid(white, p.Right - b, p.Y + side, b, p.Height - 2 * side, c);
    }

    private void Corners(RectI p, int side, SharedAtlas.Region piece, XnaColor c)
    {
        var t = piece.Texture;
        var s = piece.Source;
        _batch.Draw(t, new XnaRect(p.X, p.Y, side, side), s, c, 0, XnaVector.Zero, SpriteEffects.None, 0);
        _batch.Draw(t, new XnaRect(p.Right - side, p.Y, side, side), s, c, 0, XnaVector.Zero, SpriteEffects.FlipHorizontally, 0);
        _batch.Draw(t, new XnaRect(p.X, p.Bottom - side, side, side), s, c, 0, XnaVector.Zero, SpriteEffects.FlipVertically, 0);
        _batch.Draw(t, new XnaRect(p.Right - side, p.Bottom - side, side, side), s, c, 0, XnaVector.Zero,
            SpriteEffects.FlipHorizontally | SpriteEffects.FlipVertically, 0);
    }

    private void Solid(SharedAtlas.Region white, int x, int y, int w, int h, XnaColor c)
    {
        if (w > 0 && h > 0) _batch.Draw(white.Texture, new XnaRect(x, y, w, h), white.Source, c);
    }

    // ---- pictures ----

    public void DrawPicture(Picture picture, RectF rect, Color tint)
    {
        if (picture == null || tint.A <= 0) return;
        var p = Snap(rect);
        if (p.Width <= 0 || p.Height <= 0 || !Visible(p)) return;
        var region = _atlas.PictureRegion(picture);
        _batch.Draw(region.Texture, ToXna(p), region.Source, Premultiply(tint));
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
        return new RectI(x0, y0, (int)MathF.Round(b.X) - x0, (int)MathF.Round(b.Y) - y0);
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
        _atlas.Dispose();
        _fonts.Dispose();
        _batch.Dispose();
    }

    /// <summary>Walks text through the font system so its glyphs are rasterised, drawing nothing.</summary>
    private sealed class GlyphWarmer : IFontStashRenderer
    {
        public GlyphWarmer(GraphicsDevice device) => GraphicsDevice = device;
        public GraphicsDevice GraphicsDevice { get; }
        public void Draw(Texture2D texture, XnaVector pos, XnaRect? src, XnaColor color, float rotation, XnaVector scale, float depth) { }
    }
}
