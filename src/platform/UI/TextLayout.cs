using System.Text;

namespace Juyi.Platform;

public enum TextAlign { Left, Center, Right }
public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>What a label does with lines that do not fit its height.</summary>
public enum TextOverflow
{
    /// <summary>Drawn beyond the rectangle.</summary>
    Visible,
    /// <summary>Only the lines that fit are drawn (at least one).</summary>
    Truncate,
    /// <summary>The size steps down until the text fits (not below the label's minimum size).</summary>
    Shrink,
}

/// <summary>The colour markup of labels: <c>&lt;color=#rrggbb&gt;…&lt;/color&gt;</c> (also #rrggbbaa), nestable.</summary>
public static class Markup
{
    public readonly record struct ColorSpan(int Start, int Length, Color Color);

    /// <summary>Splits marked-up text into plain characters and the coloured spans over them. Unknown or
    /// malformed tags stay as written; an unclosed colour runs to the end.</summary>
    public static void Parse(string text, StringBuilder plain, List<ColorSpan> spans)
    {
        plain.Clear();
        spans.Clear();
        if (string.IsNullOrEmpty(text)) return;
        Span<Color> stack = stackalloc Color[16];
        Span<int> starts = stackalloc int[16];
        int depth = 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                if (TryOpenTag(text, i, out var color, out int end) && depth < stack.Length)
                {
                    // Close the outer colour's span here; it resumes after the inner one ends.
                    if (depth > 0) AddSpan(spans, starts[depth - 1], plain.Length, stack[depth - 1]);
                    stack[depth] = color;
                    starts[depth] = plain.Length;
                    depth++;
                    i = end;
                    continue;
                }
                if (depth > 0 && string.CompareOrdinal(text, i, "</color>", 0, 8) == 0)
                {
                    depth--;
                    AddSpan(spans, starts[depth], plain.Length, stack[depth]);
                    if (depth > 0) starts[depth - 1] = plain.Length;
                    i += 8;
                    continue;
                }
            }
            plain.Append(c);
            i++;
        }
        while (depth > 0)
        {
            depth--;
            AddSpan(spans, starts[depth], plain.Length, stack[depth]);
            if (depth > 0) starts[depth - 1] = plain.Length;
        }
        spans.Sort(static (a, b) => a.Start.CompareTo(b.Start));
    }

    /// <summary>The text a player reads: markup removed.</summary>
    public static string Strip(string text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0) return text ?? "";
        var sb = new StringBuilder(text.Length);
        Parse(text, sb, new List<ColorSpan>());
        return sb.ToString();
    }

    private static void AddSpan(List<ColorSpan> spans, int start, int end, Color color)
    {
        if (end > start) spans.Add(new ColorSpan(start, end - start, color));
    }

    private static bool TryOpenTag(string text, int at, out Color color, out int end)
    {
        color = default;
        end = at;
        const string open = "<color=";
        if (string.CompareOrdinal(text, at, open, 0, open.Length) != 0) return false;
        int close = text.IndexOf('>', at + open.Length);
        if (close < 0) return false;
        var value = text.AsSpan(at + open.Length, close - at - open.Length).Trim().Trim('"');
        if (value.Length != 7 && value.Length != 9 || value[0] != '#') return false;
        if (!Color.TryParse(value.ToString(), out color)) return false;
        end = close + 1;
        return true;
    }
}

/// <summary>
/// Lines and coloured pieces of one label's text for one size and width: markup parsed, wrapped by measured width
/// (CJK text breaks between any two characters, Latin text at spaces; closing punctuation never starts a line,
/// opening punctuation never ends one, and a short 「name」 is not split where the line can break before it),
/// explicit line breaks kept. Recomputed only when an input changes.
/// </summary>
public sealed class TextLayout
{
    public readonly record struct Piece(int Start, int Length, float X, int Line, bool HasColor, Color Color);
    public readonly record struct Line(int Start, int Length, float Width);

    private readonly StringBuilder _plainBuilder = new();
    private readonly List<Markup.ColorSpan> _spans = new();
    private readonly List<Line> _lines = new();
    private readonly List<Piece> _pieces = new();
    private float[] _advances = Array.Empty<float>();

    private string _source;
    private bool _rich;
    private ITextMeasurer _measurer;
    private float _size = -1, _maxWidth = -1;
    private bool _wrap;

    public string PlainText { get; private set; } = "";
    public IReadOnlyList<Line> Lines => _lines;
    public IReadOnlyList<Piece> Pieces => _pieces;
    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }
    public float LineHeight { get; private set; }

    public void SetText(string text, bool rich)
    {
        text ??= "";
        if (ReferenceEquals(text, _source) && rich == _rich || text == _source && rich == _rich) return;
        _source = text;
        _rich = rich;
        if (rich) Markup.Parse(text, _plainBuilder, _spans);
        else { _plainBuilder.Clear().Append(text); _spans.Clear(); }
        // Text without markup is drawn as it is: a label whose text changes every hit (a damage figure) makes no copy.
        PlainText = _plainBuilder.Equals(text.AsSpan()) ? text : _plainBuilder.ToString();
        _size = -1; // forces a new layout
    }

    /// <summary>Lays the text out at a size within a width (ignored without wrapping). Cheap when nothing changed.</summary>
    public void Arrange(ITextMeasurer measurer, float size, float maxWidth, bool wrap, float lineSpacing = 1f)
    {
        if (!wrap) maxWidth = float.PositiveInfinity;
        if (measurer == _measurer && size == _size && wrap == _wrap && (maxWidth == _maxWidth || !wrap)) return;
        _measurer = measurer;
        _size = size;
        _maxWidth = maxWidth;
        _wrap = wrap;
        LineHeight = measurer.LineHeight(size) * lineSpacing;

        var text = PlainText;
        if (_advances.Length < text.Length) _advances = new float[Math.Max(text.Length, _advances.Length * 2)];
        for (int i = 0; i < text.Length; i++)
            _advances[i] = text[i] == '\n' ? 0 : measurer.Measure(text.AsSpan(i, 1), size).X;
        BreakLines(text, maxWidth);
        BuildPieces();
    }

    private void BreakLines(string text, float maxWidth)
    {
        _lines.Clear();
        Width = 0;
        int n = text.Length;
        int lineStart = 0, lastBreak = -1;
        float width = 0;
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                Emit(text, lineStart, i);
                lineStart = i + 1;
                width = 0;
                lastBreak = -1;
                continue;
            }
            float adv = _advances[i];
            if (width + adv > maxWidth + 0.01f && i > lineStart)
            {
                int breakAt;
                if (c == ' ') breakAt = i;
                else if (CanBreakBetween(text[i - 1], c)) breakAt = i;
                else if (lastBreak > lineStart) breakAt = lastBreak;
                else breakAt = IsClosing(c) && i - 1 > lineStart ? i - 1 : i;
                breakAt = KeepNameWhole(text, lineStart, breakAt);
                Emit(text, lineStart, breakAt);
                lineStart = breakAt;
                while (lineStart < n && text[lineStart] == ' ') lineStart++;
                if (lineStart > i) { i = lineStart - 1; width = 0; lastBreak = -1; continue; }
                width = 0;
                for (int k = lineStart; k < i; k++) width += _advances[k];
                lastBreak = -1;
            }
            width += adv;
            if (i + 1 < n && CanBreakBetween(c, text[i + 1])) lastBreak = i + 1;
        }
        Emit(text, lineStart, n);
    }

    private void Emit(string text, int start, int end)
    {
        int e = end;
        while (e > start && text[e - 1] == ' ') e--;
        float w = 0;
        for (int k = start; k < e; k++) w += _advances[k];
        _lines.Add(new Line(start, e - start, w));
        if (w > Width) Width = w;
    }

    private void BuildPieces()
    {
        _pieces.Clear();
        for (int li = 0; li < _lines.Count; li++)
        {
            var line = _lines[li];
            int pos = line.Start, end = line.Start + line.Length;
            float x = 0;
            while (pos < end)
            {
                // The colour at pos, and where the next colour change happens.
                int next = end;
                bool hasColor = false;
                Color color = default;
                for (int s = 0; s < _spans.Count; s++)
                {
                    var sp = _spans[s];
                    int spEnd = sp.Start + sp.Length;
                    if (sp.Start <= pos && pos < spEnd) { hasColor = true; color = sp.Color; next = Math.Min(next, spEnd); }
                    else if (sp.Start > pos) next = Math.Min(next, sp.Start);
                }
                _pieces.Add(new Piece(pos, next - pos, x, li, hasColor, color));
                for (int k = pos; k < next; k++) x += _advances[k];
                pos = next;
            }
        }
    }

    public static bool IsCjk(char c) => c >= 0x2E80;

    /// <summary>Names in corner brackets up to this long move to the next line whole rather than split.</summary>
    public const int ShortNameLength = 4;

    // A break inside a short 「name」 moves to before its opening mark, unless that is where the line starts (the
    // name is then longer than the line and must break).
    private static int KeepNameWhole(string text, int lineStart, int breakAt)
    {
        int open = -1;
        for (int k = breakAt - 1; k > lineStart && k >= breakAt - ShortNameLength; k--)
        {
            char a = text[k - 1];
            if (a is '「' or '『') { open = k - 1; break; }
            if (a is '」' or '』' or '\n') return breakAt;
        }
        if (open <= lineStart) return breakAt;
        char close = text[open] == '「' ? '」' : '』';
        for (int k = breakAt; k < text.Length && k - open - 1 <= ShortNameLength; k++)
        {
            if (text[k] == close) return open;
            if (text[k] is '「' or '『' or '」' or '』' or '\n') break;
        }
        return breakAt;
    }

    private static bool IsClosing(char c) => "，。、；：？！）》」』】〕…”’,.;:?!)]}%".IndexOf(c) >= 0;
    private static bool IsOpening(char c) => "（《「『【〔“‘([{".IndexOf(c) >= 0;

    private static bool CanBreakBetween(char a, char b)
    {
        if (IsClosing(b) || IsOpening(a) || b == ' ') return false;
        if (a == ' ') return true;
        return IsCjk(a) || IsCjk(b);
    }
}
