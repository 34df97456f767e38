using System.Numerics;

namespace Juyi.Platform;

/// <summary>The typefaces text is set in: the body face, and the brush face of titles and headings.</summary>
public enum FontFace
{
    Body = 0,
    Brush = 1,
}

/// <summary>Measures plain single-line text (no markup) in the game's font.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width and line height of one line at a pixel size in reference units.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float size);
    float LineHeight(float size);
    /// <summary>Rasterises glyphs ahead of their first draw so a screen's first frame does not stall.</summary>
    void Warm(string text, float size);

    /// <summary>The same in a face; a measurer with one face measures every face in it.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float size, FontFace face) => Measure(text, size);
    float LineHeight(float size, FontFace face) => LineHeight(size);
}

/// <summary>A measurer seen through one face, for layout code that knows only sizes.</summary>
public sealed class FaceMeasurer : ITextMeasurer
{
    public FaceMeasurer(ITextMeasurer inner, FontFace face)
    {
        Inner = inner;
        Face = face;
    }

    public ITextMeasurer Inner { get; }
    public FontFace Face { get; }

    public Vector2 Measure(ReadOnlySpan<char> text, float size) => Inner.Measure(text, size, Face);
    public float LineHeight(float size) => Inner.LineHeight(size, Face);
    public void Warm(string text, float size) => Inner.Warm(text, size);
}

/// <summary>
/// What the controls draw with. Coordinates are reference space (the game's reference size); the host maps them to the window.
/// Hosts batch these calls; a texture switch flushes a batch, so shapes share one texture.
/// </summary>
public interface IRenderer : ITextMeasurer
{
    /// <summary>A filled box, optionally with rounded corners and a border drawn inside the edge.</summary>
    void DrawBox(RectF rect, Color fill, float cornerRadius = 0, float borderWidth = 0, Color border = default);
    /// <summary>A picture stretched over a rectangle; with a slice (margins in picture pixels) its corners keep their
    /// size, its edges stretch one way and its middle both ways, so one framed picture fits boxes of any size.</summary>
    void DrawPicture(Picture picture, RectF rect, Color tint, Padding slice = default);
    /// <summary>A box of which only the given pieces show (disjoint, together holding all of it that shows, the rest
    /// hidden under later opaque drawing): a renderer that can paint part of a shape exactly paints only those.</summary>
    void DrawBox(RectF rect, Color fill, float cornerRadius, float borderWidth, Color border, ReadOnlySpan<RectF> shows) =>
        DrawBox(rect, fill, cornerRadius, borderWidth, border);
    /// <summary>
    /// A see-through box with no border that lies wholly on an opaque colour: its solid middle is painted opaque in
    /// the colour blending it over that one gives, its rounded corners blend as usual; only the given pieces when
    /// there are any. Here the blend is worked out in floats; a renderer that blends otherwise works it out its way.
    /// </summary>
    void DrawBoxOver(RectF rect, Color fill, float cornerRadius, Color under, ReadOnlySpan<RectF> shows)
    {
        float a = fill.A;
        var flat = new Color(under.R + (fill.R - under.R) * a, under.G + (fill.G - under.G) * a, under.B + (fill.B - under.B) * a);
        if (shows.IsEmpty) DrawBox(rect, flat, cornerRadius);
        else DrawBox(rect, flat, cornerRadius, 0, default, shows);
    }
    /// <summary>A stretched picture of which only the given pieces show, painted once clipped to each.</summary>
    void DrawPicture(Picture picture, RectF rect, Color tint, ReadOnlySpan<RectF> shows)
    {
        foreach (var piece in shows)
        {
            PushClip(piece);
            DrawPicture(picture, rect, tint);
            PopClip();
        }
    }
    /// <summary>One line of plain text with its top-left at a point, scaled (node scale) from its size.</summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color, Vector2 scale);
    /// <summary>The same in a face; a renderer with one face draws every face in it.</summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color, Vector2 scale, FontFace face) =>
        DrawText(text, topLeft, size, color, scale);
    /// <summary>Restricts drawing to a rectangle (intersected with the current clip) until the matching pop.</summary>
    void PushClip(RectF rect);
    void PopClip();
    /// <summary>The draws until the matching <see cref="EndPicture"/> are one picture of <paramref name="key"/>'s: a
    /// renderer that keeps pictures may draw them once into a picture of its own and that picture while they stay the
    /// same. Others draw them as they come.</summary>
    void BeginPicture(object key) { }
    void EndPicture() { }
}

/// <summary>
/// A uniform colour under part of a kept picture: where its own see-through layers overlap each other, the picture
/// is drawn onto this colour first, so those pixels blend exactly as they do on the frame. <see cref="Over"/>: the
/// colour is <see cref="Fill"/> blended over the opaque <see cref="Under"/> (a see-through box painted flat).
/// </summary>
public readonly record struct PictureGround(RectF Area, Color Fill, Color Under, bool Over)
{
    public bool IsNone => Area.Width <= 0 || Area.Height <= 0;
}

/// <summary>
/// A renderer that keeps drawn pictures (<see cref="IRenderer.BeginPicture"/>) and draws each back as one quad. The
/// display list decides when a picture is to be drawn again (what it draws has changed); the keeper holds the pixels.
/// </summary>
public interface IPictureKeeper : IRenderer
{
    /// <summary>Whether a picture of the key is held (a reset of the host's pages drops them all).</summary>
    bool Holds(object key);
    /// <summary>Starts drawing the picture of a key over bounds (reference units): the draws until <see cref="EndKeep"/>
    /// go into it, on the ground if there is one. False when there is no room for it: draw it on the frame.</summary>
    bool BeginKeep(object key, RectF bounds, PictureGround ground);
    void EndKeep();
    /// <summary>Puts the pictures drawn since the frame's first <see cref="BeginKeep"/> in place; the frame is drawn after.</summary>
    void FinishKeeping();
    /// <summary>Draws the held picture of a key over the bounds it was kept with.</summary>
    void DrawKept(object key, RectF bounds);
    /// <summary>Lets go of the picture of a key no longer drawn.</summary>
    void Forget(object key);
}

/// <summary>
/// Text metrics without a font, for the headless host: CJK and full-width characters take one size of advance,
/// others a little over half. Close enough to the shipped font for layout and wrapping decisions in tests.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static float Advance(char c, float size) => c >= 0x2E80 ? size : c == ' ' ? size * 0.3f : size * 0.56f;

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        foreach (var c in text) w += Advance(c, size);
        return new Vector2(w, LineHeight(size));
    }

    public float LineHeight(float size) => size * 1.3f;
    public void Warm(string text, float size) { }
}
