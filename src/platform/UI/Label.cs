using System.Numerics;

namespace Juyi.Platform;

/// <summary>How a label sizes its own rectangle from its text (in the bottom-up layout pass).</summary>
public enum TextFit
{
    None,
    /// <summary>Height follows the wrapped text at the current width.</summary>
    Height,
    /// <summary>Width and height follow the text (no wrapping beyond <see cref="Label.MaxFitWidth"/>).</summary>
    Both,
}

/// <summary>
/// Text label: text with colour markup, size in reference units, alignment, wrapping and overflow. The laid-out
/// lines are cached until the text, size or width changes, so a steady frame draws without allocating.
/// </summary>
public sealed class Label : Graphic, IContentSizer
{
    private static readonly ApproximateTextMeasurer Fallback = new();

    private readonly TextLayout _layout = new();
    private TextLayout _measureLayout;
    private string _text = "";
    private float _fontSize = 36;
    private bool _wrap = true, _richText = true;
    private TextFit _fit;
    private float _usedSize;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            if (_fit != TextFit.None) MarkLayoutDirty();
        }
    }

    /// <summary>The text as the player reads it, markup removed.</summary>
    public string PlainText { get { _layout.SetText(_text, _richText); return _layout.PlainText; } }

    public float FontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = value; if (_fit != TextFit.None) MarkLayoutDirty(); } }
    public TextAlign Align { get; set; } = TextAlign.Left;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Top;
    public bool Wrap { get => _wrap; set { if (_wrap == value) return; _wrap = value; if (_fit != TextFit.None) MarkLayoutDirty(); } }
    public bool RichText { get => _richText; set => _richText = value; }
    public TextOverflow Overflow { get; set; } = TextOverflow.Visible;
    /// <summary>Smallest size <see cref="TextOverflow.Shrink"/> steps down to.</summary>
    public float MinFontSize { get; set; } = 12;
    public float LineSpacing { get; set; } = 1f;
    public TextFit Fit { get => _fit; set { if (_fit == value) return; _fit = value; MarkLayoutDirty(); } }
    public float MaxFitWidth { get; set; } = float.PositiveInfinity;
    /// <summary>Room kept clear at the left and at the right of the text (for a button over the label's ends); the
    /// text is laid out, aligned and shrunk in the width between.</summary>
    public float SideInset { get; set; }
    /// <summary>The typeface: the body face, or the brush face of titles and headings.</summary>
    public FontFace Face { get => _face; set { if (_face == value) return; _face = value; _faceMeasurer = null; if (_fit != TextFit.None) MarkLayoutDirty(); } }

    private FontFace _face;
    private FaceMeasurer _faceMeasurer;

    private ITextMeasurer Measurer
    {
        get
        {
            var m = GameObject?.Scene?.Engine.GetService<ITextMeasurer>() ?? Fallback;
            if (_face == FontFace.Body) return m;
            // One adapter per measurer, so the cached layout sees the same measurer frame after frame.
            if (_faceMeasurer == null || _faceMeasurer.Inner != m) _faceMeasurer = new FaceMeasurer(m, _face);
            return _faceMeasurer;
        }
    }

    /// <summary>Size the text wants within a width: widest line and total height.</summary>
    public Vector2 GetPreferredSize(float maxWidth = float.PositiveInfinity)
    {
        _measureLayout ??= new TextLayout();
        _measureLayout.SetText(_text, _richText);
        _measureLayout.Arrange(Measurer, _fontSize, maxWidth, _wrap && !float.IsPositiveInfinity(maxWidth), LineSpacing);
        return new Vector2(_measureLayout.Width, _measureLayout.LineHeight * _measureLayout.Lines.Count);
    }

    /// <summary>The font size the text is drawn at in its box (below <see cref="FontSize"/> when it shrank to fit).</summary>
    public float UsedFontSize
    {
        get { EnsureLayout(Node.Size); return _usedSize; }
    }

    /// <summary>The lines as drawn at the label's current size; for layout checks.</summary>
    public TextLayout Layout
    {
        get { EnsureLayout(Node.Size); return _layout; }
    }

    void IContentSizer.FitSize(Node node)
    {
        if (_fit == TextFit.None) return;
        if (_fit == TextFit.Both)
        {
            var pref = GetPreferredSize(MaxFitWidth);
            node.SizeDelta = new Vector2(MathF.Ceiling(pref.X), MathF.Ceiling(pref.Y));
            return;
        }
        // A horizontally stretched label knows its width only after placing; last pass's width is close enough and
        // settles on the next pass.
        float width = node.AnchorMin.X == node.AnchorMax.X ? node.SizeDelta.X : node.ResolvedSize.X;
        node.SizeDelta = new Vector2(node.SizeDelta.X, MathF.Ceiling(GetPreferredSize(width).Y));
    }

    private void EnsureLayout(Vector2 box)
    {
        box.X = MathF.Max(0, box.X - 2 * SideInset);
        _layout.SetText(_text, _richText);
        var measurer = Measurer;
        float size = _fontSize;
        _layout.Arrange(measurer, size, box.X, _wrap, LineSpacing);
        if (Overflow == TextOverflow.Shrink)
        {
            while (size > MinFontSize && !Fits(box))
            {
                size = MathF.Max(MinFontSize, size - MathF.Max(1, size * 0.05f));
                _layout.Arrange(measurer, size, box.X, _wrap, LineSpacing);
            }
        }
        _usedSize = size;
    }

    private bool Fits(Vector2 box) =>
        _layout.LineHeight * _layout.Lines.Count <= box.Y + 0.01f && (_wrap || _layout.Width <= box.X + 0.01f);

    protected override void OnDraw(IRenderer renderer, RectF rect, float opacity)
    {
        if (_text.Length == 0) return;
        var box = Node.Size;
        EnsureLayout(box);
        float inset = MathF.Min(SideInset, box.X / 2);
        box.X -= 2 * inset;
        var scale = Node.WorldScale;
        int lineCount = _layout.Lines.Count;
        float lineHeight = _layout.LineHeight;
        if (Overflow == TextOverflow.Truncate)
            lineCount = Math.Clamp((int)((box.Y + 0.01f) / lineHeight), 1, lineCount);
        float blockHeight = lineHeight * lineCount;
        float top = VerticalAlign switch
        {
            VerticalAlign.Middle => (box.Y - blockHeight) / 2,
            VerticalAlign.Bottom => box.Y - blockHeight,
            _ => 0,
        };
        var text = _layout.PlainText;
        var pieces = _layout.Pieces;
        var lines = _layout.Lines;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p.Line >= lineCount) break;
            float lineWidth = lines[p.Line].Width;
            float left = inset + Align switch
            {
                TextAlign.Center => (box.X - lineWidth) / 2,
                TextAlign.Right => box.X - lineWidth,
                _ => 0,
            };
            var color = FinalColor(p.HasColor ? p.Color.MultiplyAlpha(Color.A) : Color, opacity);
            if (color.A <= 0) continue;
            var at = new Vector2(rect.X + (left + p.X) * scale.X, rect.Y + (top + p.Line * lineHeight) * scale.Y);
            renderer.DrawText(text.AsSpan(p.Start, p.Length), at, _usedSize, color, scale, _face);
        }
    }
}
