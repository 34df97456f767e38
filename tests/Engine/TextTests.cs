/*
 * Checks how label text is wrapped, coloured, placed and fitted. The first tests drive a
 * TextLayout directly: SetText takes the string and parses its markup, then Arrange fills the
 * lines and pieces from a measurer, size and width. The later ones build labels in the engine
 * fixture, run frames and read the renderer's recorded draws. The expected numbers rest on the
 * approximate measurer, whose lines are 1.3 times the font size high, so a change to its widths or
 * heights moves them.
 */
using System.Numerics;
using Juyi.Platform;

public sealed class TextTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so boxes and recorded draws do not carry
    /// over from one case to the next.
    /// </summary>
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    // The approximate measurer at size 10: CJK 10 wide, Latin letters 5.6, a space 3.
    [Theory]
    [InlineData("一二三四五", 30, "一二三|四五")]
    [InlineData("一二三，四五", 30, "一二|三，四|五")]
    [InlineData("一二（三四", 30, "一二|（三四")]
    [InlineData("hello world", 40, "hello|world")]
    [InlineData("hello   world", 40, "hello|world")]
    [InlineData("abcdefghij", 20, "abc|def|ghi|j")]
    [InlineData("ab\ncd", 100, "ab|cd")]
    [InlineData("打Lv3敌人", 30, "打Lv3|敌人")]
    [InlineData("打Lv3敌人", 25, "打|Lv3|敌人")]
    [InlineData("<color=#ff0000>一二三</color>四", 30, "一二三|四")]
    [InlineData("先「招兵」添人", 40, "先|「招兵」|添人")]
    [InlineData("再点「赚钱」讨伐", 40, "再点|「赚钱」|讨伐")]
    [InlineData("去『一二三四』吧", 60, "去|『一二三四』|吧")]
    [InlineData("先「一二三四五」", 40, "先「一二|三四五」")]
    [InlineData("「招兵」", 30, "「招|兵」")]
    [InlineData("「甲」「乙丙」", 50, "「甲」|「乙丙」")]
    public void Text_wraps_by_measured_width(string text, float width, string expected)
    {
        var layout = new TextLayout();
        layout.SetText(text, rich: true);
        layout.Arrange(new ApproximateTextMeasurer(), 10, width, wrap: true);
        // Expected lines are joined with a bar. For 「招兵」 at width 30, three characters would fit,
        // but that would leave the closing bracket to begin a line, so 兵 moves down with it.
        Assert.Equal(expected, string.Join("|", layout.Lines.Select(l => layout.PlainText.Substring(l.Start, l.Length))));
        // The small allowance absorbs float error in summed widths. A line of one character may be
        // wider than the box, since it cannot be broken further.
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width + 0.01f || l.Length == 1));
    }

    /// <summary>
    /// Each expected piece is its text, a colon and its colour in hex, or a dash where no colour
    /// applies. Closing an inner tag returns to the outer colour, an unclosed tag runs to the end,
    /// and a tag that does not parse stays as visible text.
    /// </summary>
    [Theory]
    [InlineData("<color=#ff0000>红</color>白", "红白", "红:ff0000 白:-")]
    [InlineData("<color=#ff0000>a<color=#00ff00>b</color>c</color>", "abc", "a:ff0000 b:00ff00 c:ff0000")]
    [InlineData("<color=#ff000080>半</color>", "半", "半:ff0000")]
    [InlineData("<color=red>x</color>", "<color=red>x</color>", "<color=red>x</color>:-")]
    [InlineData("未闭<color=#0000ff>蓝", "未闭蓝", "未闭:- 蓝:0000ff")]
    [InlineData("a</color>b", "a</color>b", "a</color>b:-")]
    public void Markup_becomes_coloured_pieces(string text, string plain, string pieces)
    {
        var layout = new TextLayout();
        layout.SetText(text, rich: true);
        layout.Arrange(new ApproximateTextMeasurer(), 10, 1000, wrap: true);
        Assert.Equal(plain, layout.PlainText);
        // Strip has to agree with the layout on which tags count as markup.
        Assert.Equal(plain, Markup.Strip(text));
        // Channels are floats from 0 to 1, so they are rounded back to bytes. Alpha is left out
        // here and checked separately below.
        static string Hex(Color c) => $"{(int)MathF.Round(c.R * 255):x2}{(int)MathF.Round(c.G * 255):x2}{(int)MathF.Round(c.B * 255):x2}";
        Assert.Equal(pieces, string.Join(" ", layout.Pieces.Select(p => layout.PlainText.Substring(p.Start, p.Length) + ":" + (p.HasColor ? Hex(p.Color) : "-"))));
        // Only the row with an eight-digit colour matches: hex 80 is 128, so its alpha is 128/255,
        // about 0.502.
        if (text.Contains("80>")) Assert.Equal(128 / 255f, layout.Pieces[0].Color.A, 3);
    }

    // A damage figure changes its label's text every hit: text without markup is laid out as it is, not copied.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Text_without_markup_is_not_copied(bool rich)
    {
        var layout = new TextLayout();
        // This first call gets one-time costs, such as compiling the method, out of the way before
        // allocations are counted.
        layout.SetText("-1", rich);
        // The string is made at run time and before the counter is read, so its own allocation is
        // not counted and the reference check below compares a distinct object.
        string text = (-123).ToString();
        long before = GC.GetAllocatedBytesForCurrentThread();
        layout.SetText(text, rich);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(text, layout.PlainText);
        Assert.Equal(0, allocated);
    }

    [Theory]
    // align, valign, side inset → top-left of the drawn line inside a 200×100 label at (100,100), text 一二 at size
    // 20 (40 wide, 26 high)
    [InlineData(TextAlign.Left, VerticalAlign.Top, 0, 100, 100)]
    [InlineData(TextAlign.Center, VerticalAlign.Middle, 0, 180, 137)]
    [InlineData(TextAlign.Right, VerticalAlign.Bottom, 0, 260, 174)]
    [InlineData(TextAlign.Left, VerticalAlign.Top, 30, 130, 100)]
    [InlineData(TextAlign.Center, VerticalAlign.Middle, 30, 180, 137)]
    [InlineData(TextAlign.Right, VerticalAlign.Bottom, 30, 230, 174)]
    public void Labels_align_their_lines(TextAlign align, VerticalAlign valign, float inset, float x, float y)
    {
        var go = _f.Box("字", size: new(200, 100), pos: new(100, 100));
        // With a zero pivot the position is the box's top-left corner, which the expected
        // coordinates assume.
        go.Node.Pivot = Vector2.Zero;
        var label = go.AddComponent<Label>();
        label.Text = "一二";
        label.FontSize = 20;
        label.Align = align;
        label.VerticalAlign = valign;
        label.SideInset = inset;
        _f.Frames();
        var d = Assert.Single(_f.Renderer.Draws);
        Assert.Equal("一二", d.Text);
        // Centred: x is 100 + (200 - 40) / 2 = 180 and y is 100 + (100 - 26) / 2 = 137. An inset
        // of 30 narrows both sides, so the centre stays put while right-aligned text moves from
        // 260 to 230.
        Assert.Equal(new Vector2(x, y), new Vector2(d.Rect.X, d.Rect.Y));
    }

    [Fact]
    public void Labels_fit_shrink_and_truncate()
    {
        var fit = _f.Box("适", size: new(100, 10));
        var l = fit.AddComponent<Label>();
        l.FontSize = 10;
        l.Text = "一二三四五六七八九十一二";
        l.Fit = TextFit.Height;
        _f.Frames();
        // Twelve characters of 10 need 120, so a width of 100 gives two lines, and the box grows
        // from 10 to 26 high.
        Assert.Equal(MathF.Ceiling(2 * 13f), fit.Node.Size.Y);
        // The preferred size is that of the text on one line, whatever the box's width.
        Assert.Equal(new Vector2(120, 13), l.GetPreferredSize());

        var shrink = _f.Box("缩", size: new(100, 20));
        var s = shrink.AddComponent<Label>();
        // Ten characters at size 20 take 200, twice the box's width, so the size has to come down
        // to about 10, still above the minimum of 6.
        s.Text = "甲乙丙丁戊己庚辛壬癸";
        s.FontSize = 20;
        s.Wrap = false;
        s.Overflow = TextOverflow.Shrink;
        s.MinFontSize = 6;
        // The same text kept clear of 10 at each side shrinks to the 80 between.
        var inset = _f.Box("让", size: new(100, 20));
        var i = inset.AddComponent<Label>();
        (i.Text, i.FontSize, i.Wrap, i.Overflow, i.MinFontSize, i.SideInset) = ("金木水火土日月星辰风", 20, false, TextOverflow.Shrink, 6, 10);
        var cut = _f.Box("截", size: new(100, 30));
        var t = cut.AddComponent<Label>();
        // The ten-character run is repeated three times so that each wrapped line begins with the
        // same two characters, which is how the lines are counted below.
        t.Text = "子丑寅卯辰巳午未申酉子丑寅卯辰巳午未申酉子丑寅卯辰巳午未申酉";
        t.FontSize = 10;
        t.Overflow = TextOverflow.Truncate;
        _f.Frames();
        // All the boxes are drawn in the same frame, so each label is found by its own text.
        var shrunk = _f.Renderer.Draws.Single(d => d.Text == "甲乙丙丁戊己庚辛壬癸");
        Assert.InRange(shrunk.Size, 9, 10);
        Assert.InRange(_f.Renderer.Draws.Single(d => d.Text == "金木水火土日月星辰风").Size, 7, 8);
        // Three lines of ten at 13 high each; a box 30 high shows two.
        Assert.Equal(2, _f.Renderer.Draws.Count(d => d.Text.StartsWith("子丑")));
    }
}
