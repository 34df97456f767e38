namespace Juyi.Platform;

/// <summary>Image: a filled box (optionally rounded and bordered) or a picture, in its colour.</summary>
public sealed class Image : Graphic
{
    public Picture Picture { get; set; }
    public float CornerRadius { get; set; }
    /// <summary>Border drawn inside the edge; 0 for none.</summary>
    public float BorderWidth { get; set; }
    public Color BorderColor { get; set; } = Color.Black;
    /// <summary>Margins of the picture, in its pixels, that keep their size when it is stretched (a framed panel).</summary>
    public Padding Slice { get; set; }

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
    }
}
