namespace Juyi.Platform;

/// <summary>
/// Image: a filled box (optionally rounded and bordered) or a picture, in its colour. A box may carry a texture
/// (paper, silk): a picture laid over its fill in a tint of its own, inset so that it stays inside the rounded
/// corners and the border.
/// </summary>
public sealed class Image : Graphic
{
    public Picture Picture { get; set; }
    public float CornerRadius { get; set; }
    /// <summary>Border drawn inside the edge; 0 for none.</summary>
    public float BorderWidth { get; set; }
    public Color BorderColor { get; set; } = Color.Black;
    /// <summary>Margins of the picture, in its pixels, that keep their size when it is stretched (a framed panel).</summary>
    public Padding Slice { get; set; }
    /// <summary>Laid over the fill of a box; white pixels whose alpha is the grain, coloured by <see cref="TextureColor"/>.</summary>
    public Picture Texture { get; set; }
    public Color TextureColor { get; set; } = new(1, 1, 1, 0.15f);

    protected override void OnDraw(IRenderer renderer, RectF rect, float opacity)
    {
        var fill = FinalColor(Color, opacity);
        if (Picture != null)
        {
            if (fill.A > 0) renderer.DrawPicture(Picture, rect, fill, Slice);
            return;
        }
        var border = BorderWidth > 0 ? FinalColor(BorderColor, opacity) : default;
        if (fill.A <= 0 && border.A <= 0) return;
        float scale = Node.WorldScale.Y;
        renderer.DrawBox(rect, fill, CornerRadius * scale, BorderWidth * scale, border);
        if (Texture == null || fill.A <= 0) return;
        var grain = FinalColor(TextureColor, opacity);
        // The inner rectangle's corner lies inside the inner circle of a rounded corner from about 0.3 radius in.
        float inset = (CornerRadius * 0.3f + BorderWidth + 1) * scale;
        var inner = new RectF(rect.X + inset, rect.Y + inset, rect.Width - 2 * inset, rect.Height - 2 * inset);
        if (grain.A > 0 && inner.Width > 0 && inner.Height > 0) renderer.DrawPicture(Texture, inner, grain);
    }
}
