/*
 * Checks layout by building small trees of boxes and comparing the rectangles they resolve to,
 * from plain anchors up to lists, grids, spacers and scaling. Parent supplies a room of known size
 * at the world origin, so expected numbers can be read as offsets inside it, with Y growing
 * downwards. Many tests read WorldRect right after a change without running a frame, so they also
 * require that reading it resolves pending layout. Others run frames first, to count layout passes
 * or to let the tree settle.
 */
using System.Numerics;
using Juyi.Platform;

public sealed class LayoutTests : IDisposable
{
    private readonly EngineFixture _f = new(record: false);

    public void Dispose() => _f.Dispose();

    private GameObject Parent(float w, float h)
    {
        var p = _f.Box("P", size: new Vector2(w, h));
        // The pivot is the point of the box that sits at its anchored position. Zero makes that
        // the top-left corner, which the absolute coordinates expected below depend on.
        p.Node.Pivot = Vector2.Zero;
        return p;
    }

    /// <summary>
    /// The size is the anchor span plus the size delta, and the pivot point sits at the same
    /// fraction of the span, moved by the anchored position. In the last row the anchors span 100
    /// to 400, giving 300; the centre goes to 250 + 10 = 260, so x is 260 - 150 = 110. In the fifth
    /// row the width is 1000 - 40 = 960 and x is 500 - 480 = 20.
    /// </summary>
    [Theory]
    // parent w,h | anchorMin | anchorMax | pivot | anchored position | size delta | expected x, y, w, h
    [InlineData(1000, 2000, 0, 0, 1, 1, .5f, .5f, 0, 0, 0, 0, 0, 0, 1000, 2000)]
    [InlineData(1000, 2000, .5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 200, 100, 400, 950, 200, 100)]
    [InlineData(1000, 2000, .5f, 0, .5f, 0, .5f, 0, 0, 100, 300, 50, 350, 100, 300, 50)]
    [InlineData(1000, 2000, 1, 1, 1, 1, 1, 1, -10, -10, 100, 100, 890, 1890, 100, 100)]
    [InlineData(1000, 2000, 0, 0, 1, 0, .5f, 0, 0, 0, -40, 120, 20, 0, 960, 120)]
    [InlineData(1000, 2000, .5f, .5f, .5f, .5f, 0, 0, 0, 0, 100, 100, 500, 1000, 100, 100)]
    [InlineData(500, 500, .2f, .2f, .8f, .8f, .5f, .5f, 10, 0, 0, 0, 110, 100, 300, 300)]
    public void Anchors_pivot_and_offsets_resolve_to_the_exact_rectangle(float pw, float ph, float ax0, float ay0, float ax1, float ay1,
        float px, float py, float x, float y, float sw, float sh, float ex, float ey, float ew, float eh)
    {
        var c = _f.Box("C", Parent(pw, ph));
        c.Node.AnchorMin = new(ax0, ay0);
        c.Node.AnchorMax = new(ax1, ay1);
        c.Node.Pivot = new(px, py);
        c.Node.AnchoredPosition = new(x, y);
        c.Node.SizeDelta = new(sw, sh);
        Assert.Equal(new RectF(ex, ey, ew, eh), c.Node.WorldRect);
    }

    [Theory]
    // corner offsets "l,t,r,b" on a stretched child of a 1000×2000 parent
    [InlineData(10, 20, 30, 40, 10, 20, 960, 1940)]
    [InlineData(0, 0, 0, 0, 0, 0, 1000, 2000)]
    public void Corner_offsets_inset_a_stretched_rectangle(float l, float t, float r, float b, float ex, float ey, float ew, float eh)
    {
        var c = _f.Box("C", Parent(1000, 2000));
        // The far offset is measured from the far anchor, so an inset there is negative. The first
        // case loses 10 + 30 of the width and 20 + 40 of the height, leaving 960 by 1940.
        c.Node.SetRect(Vector2.Zero, Vector2.One, new(l, t), new(-r, -b));
        Assert.Equal(new RectF(ex, ey, ew, eh), c.Node.WorldRect);
        Assert.Equal(new Vector2(l, t), c.Node.OffsetMin);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_can_keep_the_on_screen_position(bool keep)
    {
        var a = _f.Box("A", size: new(400, 400), pos: new(300, 500));
        var b = _f.Box("B", size: new(200, 200), pos: new(700, 1500));
        b.Node.LocalScale = new Vector3(2, 2, 1);
        var c = _f.Box("C", a, size: new(50, 50), pos: new(20, 30));
        var before = c.Node.WorldPosition;
        // With keep, the anchored position is worked out again against B so that the world
        // position holds. Without it, the position is simply read in B's space and the child
        // jumps.
        c.Node.SetParent(b.Node, keep);
        Assert.Same(b.Node, c.Node.Parent);
        if (keep) Assert.Equal(before, c.Node.WorldPosition);
        else Assert.NotEqual(before, c.Node.WorldPosition);
        // The kept place lives in the anchored position: zeroing it puts the child on its anchor, B's top-left.
        c.Node.AnchoredPosition = Vector2.Zero;
        Assert.Equal(new Vector2(b.Node.WorldRect.X, b.Node.WorldRect.Y), c.Node.WorldPosition);
        // Under a parent scaled by 2 the child draws twice as large either way.
        Assert.Equal(100, c.Node.WorldRect.Width, 3);
    }

    [Fact]
    public void A_steady_frame_leaves_layout_clean()
    {
        var list = _f.Box("L", size: new(500, 100));
        list.AddComponent<VerticalList>().FitHeight = true;
        for (int i = 0; i < 3; i++) _f.Box("i" + i, list, size: new(100, 40));
        // Two frames let the fitted list settle first; the later frames must then leave the
        // version alone, which shows that an idle scene does no layout work.
        _f.Frames(2);
        int version = _f.Scene.LayoutVersion;
        _f.Frames(3);
        Assert.Equal(version, _f.Scene.LayoutVersion);
    }

    /// <summary>
    /// The anchors span the parent across and the width delta is 0, so the label is 600 wide. The
    /// height of 10 is only a starting value that fitting replaces with the text's height at that
    /// width, rounded up. No frame is run, so reading WorldRect has to do both steps.
    /// </summary>
    [Fact]
    public void Wrapped_text_in_a_stretched_box_fits_its_height_to_the_width_it_is_given()
    {
        var p = Parent(600, 2000);
        var c = _f.Box("C", p);
        c.Node.AnchorMin = new(0, 0);
        c.Node.AnchorMax = new(1, 0);
        c.Node.SizeDelta = new(0, 10);
        var label = c.AddComponent<Label>();
        label.Wrap = true;
        label.FontSize = 40;
        label.Fit = TextFit.Height;
        label.Text = new string('义', 30);
        // The width is known only once the box is placed: the height must follow it in the same resolve.
        Assert.Equal(MathF.Ceiling(label.GetPreferredSize(600).Y), c.Node.WorldRect.Height);
    }

    /// <summary>Counts how often the layout places its object's children.</summary>
    private sealed class CountingGroup : Control, ILayoutGroup
    {
        public int Arranged;
        /// <summary>
        /// Only the count rises and nothing is placed, so the VerticalList on the same object still
        /// decides where the children go.
        /// </summary>
        void ILayoutGroup.ArrangeChildren(Node node) => Arranged++;
    }

    [Theory]
    [InlineData("move", false)]
    [InlineData("resize", false)]
    [InlineData("text of a fitted label", false)]
    [InlineData("move a listed child", true)]
    public void A_change_lays_out_its_own_part_of_the_tree_only(string change, bool listRebuilt)
    {
        var watched = _f.Box("看", size: new(300, 300));
        var group = watched.AddComponent<CountingGroup>();
        var list = _f.Box("列", size: new(500, 100));
        list.AddComponent<VerticalList>().FitHeight = true;
        var listed = _f.Box("项", list, size: new(100, 40));
        var listGroup = list.AddComponent<CountingGroup>();
        var mover = _f.Box("动", size: new(100, 100));
        var label = _f.Box("字", mover, size: new(200, 10)).AddComponent<Label>();
        label.Fit = TextFit.Height;
        _f.Frames();
        // The counts are taken after a first frame, so the initial layout is not mistaken for a
        // reaction to the change.
        int watchedBefore = group.Arranged, listBefore = listGroup.Arranged;
        switch (change)
        {
            case "move": mover.Node.AnchoredPosition = new(50, 60); break;
            case "resize": mover.Node.SizeDelta = new(10, 10); break;
            case "text of a fitted label": label.Text = "梁山泊"; break;
            case "move a listed child": listed.Node.AnchoredPosition = new(70, 80); break;
        }
        _f.Frames();
        Assert.Equal(watchedBefore, group.Arranged);
        Assert.Equal(listRebuilt, listGroup.Arranged > listBefore);
        // The list's own placing wins over a move of a child it drives.
        var l = list.Node.WorldRect;
        // The child was sized 100 wide and moved to (70, 80), yet it reads the list's full width
        // and top-left corner. The list itself fitted its height from 100 down to the child's 40.
        Assert.Equal(new RectF(l.X, l.Y, 500, 40), listed.Node.WorldRect);
    }

    /// <summary>
    /// Heights depend on widths from the outside in, and then add up from the inside out. The outer
    /// 600 less the inner list's padding of 50 on each side leaves 500 for each label, and both
    /// lists must end up as high as the three wrapped texts together.
    /// </summary>
    [Fact]
    public void Wrapped_texts_in_nested_fitted_lists_settle_in_one_resolve()
    {
        var outer = _f.Box("外", size: new(600, 0));
        outer.Node.Pivot = Vector2.Zero;
        outer.AddComponent<VerticalList>().FitHeight = true;
        var inner = _f.Box("内", outer, size: new(0, 0));
        var innerList = inner.AddComponent<VerticalList>();
        innerList.FitHeight = true;
        innerList.Padding = new Padding(50, 0, 50, 0);
        var labels = new List<Label>();
        for (int i = 0; i < 3; i++)
        {
            var l = _f.Box("字" + i, inner, size: new(0, 10)).AddComponent<Label>();
            l.FontSize = 40;
            l.Fit = TextFit.Height;
            l.Text = new string('义', 10 + 8 * i);
            labels.Add(l);
        }
        float expected = labels.Sum(l => MathF.Ceiling(l.GetPreferredSize(500).Y));
        Assert.Equal(expected, outer.Node.WorldRect.Height);
        Assert.Equal(expected, inner.Node.WorldRect.Height);
        // A longer text deep in the tree must raise the outermost height by the next read, again
        // without a frame.
        labels[0].Text = new string('义', 40);
        expected = labels.Sum(l => MathF.Ceiling(l.GetPreferredSize(500).Y));
        Assert.Equal(expected, outer.Node.WorldRect.Height);
    }

    [Fact]
    public void A_list_filled_and_scrolled_to_its_end_in_one_frame_shows_its_end()
    {
        var view = _f.Box("视", size: new(500, 400));
        var scroll = view.AddComponent<ScrollView>();
        var content = _f.Box("内容", view, size: new(0, 0));
        content.Node.AnchorMax = new(1, 0);
        content.AddComponent<VerticalList>().FitHeight = true;
        scroll.Content = content.Node;
        // The scroll view is laid out once while its content is empty, so a limit kept from this
        // frame would be 0.
        _f.Frames();
        for (int i = 0; i < 30; i++) _f.Box("行" + i, content, size: new(0, 50));
        // The new rows have not been through a frame yet, so the request must end at the extent
        // they give the content: 30 rows of 50 make 1500, and less the view's 400 the end is at
        // 1100.
        scroll.ScrollToEnd();
        _f.Frames();
        Assert.Equal(new Vector2(0, 30 * 50 - 400), scroll.MaxOffset);
        Assert.Equal(scroll.MaxOffset, scroll.Offset);
        Assert.Equal(view.Node.WorldRect.Bottom, content.Node.WorldRect.Bottom, 3);
    }

    /// <summary>
    /// With Columns at 0, as many cells fit as (width + 10) / 210 allows, rounded down but at least
    /// one. At 640 that is 3; filling shares 640 less two gaps of 10 among them, 620 / 3 each, and
    /// seven cells need three rows, 3 * 100 + 2 * 10 = 320. A set column count wins over the fit,
    /// so five columns shrink to (640 - 40) / 5 = 120. At 150 not even one cell fits, and the
    /// single column narrows to the width.
    /// </summary>
    [Theory]
    // grid width | columns | fill | expected columns, cell width, fitted height (7 cells of 200x100, spacing 10)
    [InlineData(1050, 0, true, 5, 202, 210)]
    [InlineData(640, 0, true, 3, 620 / 3f, 320)]
    [InlineData(640, 5, true, 5, 120, 210)]
    [InlineData(640, 0, false, 3, 200, 320)]
    [InlineData(150, 0, true, 1, 150, 760)]
    public void A_grid_takes_its_columns_from_its_width_and_can_share_that_width_among_them(float width, int columns, bool fill,
        int cols, float cell, float height)
    {
        var grid = _f.Box("格", Parent(width, 2000), size: new(0, 0));
        grid.Node.AnchorMin = new(0, 0);
        grid.Node.AnchorMax = new(1, 0);
        grid.Node.Pivot = Vector2.Zero;
        grid.AddComponent(new GridList { CellSize = new(200, 100), Spacing = new(10, 10), Columns = columns, FillWidth = fill, FitHeight = true });
        var cells = Enumerable.Range(0, 7).Select(i => _f.Box("格" + i, grid)).ToArray();
        _f.Frames(3);
        Assert.Equal(height, grid.Node.WorldRect.Height, 3);
        // The last cell tests column and row together: with 3 columns, index 6 is in column 0 of
        // row 2, at y 220; with 5 it is in column 1 of row 1, at y 110.
        int last = 6;
        var r = cells[last].Node.WorldRect;
        Assert.Equal(cell, r.Width, 3);
        Assert.Equal((last % cols) * (cell + 10), r.X, 3);
        Assert.Equal((last / cols) * 110, r.Y, 3);
        // The row's right end stays inside the grid.
        Assert.True(cells.Max(c => c.Node.WorldRect.Right) <= width + 0.01f);
    }

    /// <summary>
    /// The count is (width + 24) / 324 rounded down, then raised to MinColumns. At 600 only one
    /// cell would fit, so two are forced and each narrows to (600 - 24) / 2 = 288. At 1300 four fit
    /// and stay 300 wide, leaving 28 unused, because the width is not shared out here.
    /// </summary>
    [Theory]
    // grid width | expected columns, cell width (cells of 300 with gaps of 24, at least 2 a row)
    [InlineData(960, 3, 300)]
    [InlineData(1300, 4, 300)]
    [InlineData(600, 2, 288)]
    [InlineData(300, 2, 138)]
    public void A_grid_takes_its_columns_from_its_width_and_narrows_its_cells_to_keep_the_least(float width, int columns, float cell)
    {
        var grid = _f.Box("格", Parent(width, 100));
        grid.Node.AnchorMin = Vector2.Zero;
        grid.Node.AnchorMax = new(1, 0);
        grid.Node.Pivot = Vector2.Zero;
        grid.Node.SizeDelta = Vector2.Zero;
        grid.AddComponent(new GridList { CellSize = new(300, 250), Spacing = new(24, 24), MinColumns = 2, FitHeight = true });
        var cells = Enumerable.Range(0, 9).Select(i => _f.Box("c" + i, grid)).ToList();
        _f.Frames(2);
        // Integer division rounded up: nine cells in four columns give 12 / 4 = 3 rows, so the
        // height is 3 * 250 + 2 * 24 = 798.
        int rows = (9 + columns - 1) / columns;
        Assert.Equal(rows * 250 + (rows - 1) * 24, grid.Node.Size.Y);
        Assert.Equal(new RectF(0, 0, cell, 250), cells[0].Node.WorldRect);
        Assert.Equal(new RectF((columns - 1) * (cell + 24), 0, cell, 250), cells[columns - 1].Node.WorldRect);
        // The first cell of the second row, one cell height and one gap down: 250 + 24 = 274.
        Assert.Equal(new RectF(0, 274, cell, 250), cells[columns].Node.WorldRect);
        Assert.True(cells.Max(c => c.Node.WorldRect.Right) <= width + 0.001f);
    }

    /// <summary>Two boxes of 100 with gaps of 40 and 20 (the second may shrink to 10) in a list of a given height.</summary>
    [Theory]
    [InlineData(260, 40, 160)] // as asked: as sized
    [InlineData(320, 80, 220)] // room to spare: the gaps grow two to one
    [InlineData(230, 16, 130)] // short: the gaps give in proportion to what each can give (40 and 10)
    [InlineData(200, 0, 110)]  // shorter than the gaps can give: at their minimums, the rest overruns
    public void Spacers_in_a_vertical_list_take_up_the_room_it_has(float height, float secondTop, float thirdTop)
    {
        // At 320 there are 60 to spare, shared 40 to 20, so the gaps become 80 and 40 and the
        // third top is 80 + 100 + 40 = 220. At 230 there are 30 missing, taken 24 and 6, which
        // leaves gaps of 16 and 14. At 200 the 60 missing exceed the 50 the gaps can give, so they
        // stop at 0 and 10 and the content ends at 210.
        var list = _f.Box("L", Parent(300, height));
        list.Node.SetRect(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        list.AddComponent<VerticalList>();
        _f.Box("间1", list, size: new(0, 0)).AddComponent<Spacer>().Length = 40;
        var a = _f.Box("A", list, size: new(0, 100));
        var gap = _f.Box("间2", list, size: new(0, 0)).AddComponent<Spacer>();
        gap.Length = 20;
        gap.Min = 10;
        var b = _f.Box("B", list, size: new(0, 100));
        Assert.Equal((secondTop, thirdTop), (a.Node.WorldRect.Y, b.Node.WorldRect.Y));
    }

    /// <summary>Three buttons of 150 with gaps of 10, then a spacer of 30 (at least 10) and a button of 200.</summary>
    [Theory]
    [InlineData(720, new float[] { 0, 160, 320, 520 }, 150f)] // as asked
    [InlineData(900, new float[] { 0, 160, 320, 700 }, 150f)] // wider: the last button keeps to the right edge
    [InlineData(440, new float[] { 0, 100, 200, 320 }, 90f)]  // narrower: the spacer gives 20, then all narrow alike
    public void A_horizontal_list_spreads_or_narrows_its_row_to_its_width(float width, float[] lefts, float firstWidth)
    {
        // Spacing applies on both sides of the spacer, so as asked the last button starts at 470 +
        // 10 + 30 + 10 = 520 and the row is 720 wide. At 900 the extra 180 goes to the spacer
        // alone. At 440 there are 280 missing: the spacer gives 20 and the buttons lose the other
        // 260 of their 650 in proportion, so 150 becomes 90 and 200 becomes 120.
        var row = _f.Box("R", Parent(width, 120));
        row.Node.SetRect(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        row.AddComponent<HorizontalList>().Spacing = 10;
        var items = new List<GameObject>();
        for (int i = 0; i < 3; i++) items.Add(_f.Box("B" + i, row, size: new(150, 0)));
        var gap = _f.Box("间", row, size: new(0, 0)).AddComponent<Spacer>();
        gap.Length = 30;
        gap.Min = 10;
        items.Add(_f.Box("末", row, size: new(200, 0)));
        Assert.Equal(lefts, items.Select(o => MathF.Round(o.Node.WorldRect.X, 3)).ToArray());
        Assert.Equal(firstWidth, items[0].Node.WorldRect.Width, 3);
        // The button's own height is 0; the list stretches it to the height of the row.
        Assert.Equal(120, items[3].Node.WorldRect.Height);
        Assert.Equal(width, items[3].Node.WorldRect.Right, 3);
    }

    [Theory]
    [InlineData(ChildAlign.Start, 0)]
    [InlineData(ChildAlign.Center, 20)]
    [InlineData(ChildAlign.End, 40)]
    public void A_child_stretched_across_an_aligned_list_follows_the_list_as_it_narrows_and_widens(ChildAlign align, float left)
    {
        var list = _f.Box("L", Parent(1000, 400));
        list.Node.SetRect(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        list.AddComponent<VerticalList>().ChildAlign = align;
        var row = _f.Box("行", list, size: new(-40, 100));
        // Anchors from 0 to 1 across make the -40 a difference from the list's width, while the
        // box below keeps 300 as a plain width.
        row.Node.AnchorMin = Vector2.Zero;
        row.Node.AnchorMax = new Vector2(1, 0);
        var fixedBox = _f.Box("定", list, size: new(300, 100));
        Assert.Equal(960, row.Node.WorldRect.Width, 3);
        list.Node.Parent.SizeDelta = new Vector2(600, 400);
        // At 600 the row is 560 wide, and the 40 left over goes after it, around it or before it,
        // depending on the alignment.
        Assert.Equal((560f, left), (row.Node.WorldRect.Width, row.Node.WorldRect.X));
        list.Node.Parent.SizeDelta = new Vector2(1000, 400);
        // Going back to 1000 must give 960 again, so placing the child may not overwrite the width
        // it asked for.
        Assert.Equal((960f, 300f), (row.Node.WorldRect.Width, fixedBox.Node.WorldRect.Width));
    }

    [Fact]
    public void A_narrowed_row_widens_again_with_its_room_and_takes_a_new_width_set_from_outside()
    {
        var row = _f.Box("R", Parent(300, 100));
        row.Node.SetRect(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        row.AddComponent<HorizontalList>();
        var a = _f.Box("A", row, size: new(200, 0));
        var b = _f.Box("B", row, size: new(200, 0));
        // The two ask for 400 in a room of 300, so each gives up a quarter.
        Assert.Equal(150, a.Node.WorldRect.Width, 3);
        row.Node.Parent.SizeDelta = new Vector2(1000, 100);
        // The wanted 200 outlives the narrowing. If the placed 150 were stored as the child's own
        // size, the row could not widen again.
        Assert.Equal((200f, 200f), (a.Node.WorldRect.Width, b.Node.WorldRect.X));
        // A size set from outside replaces the wanted width, even on a child the list has already
        // placed; 200 + 300 still fits in 1000.
        b.Node.SizeDelta = new Vector2(300, 0);
        Assert.Equal(300, b.Node.WorldRect.Width, 3);
    }

    /// <summary>
    /// Two boxes of 100 and the gap of 100 take 300 of 500. The free 200 goes after the boxes, half
    /// to each side or before them, while the gap between them stays as it is.
    /// </summary>
    [Theory]
    [InlineData(ChildAlign.Start, 0)]
    [InlineData(ChildAlign.Center, 100)]
    [InlineData(ChildAlign.End, 200)]
    public void A_row_without_spacers_goes_where_it_is_justified(ChildAlign justify, float left)
    {
        var row = _f.Box("R", Parent(500, 100));
        row.Node.SetRect(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var list = row.AddComponent<HorizontalList>();
        list.Spacing = 100;
        list.Justify = justify;
        var a = _f.Box("A", row, size: new(100, 0));
        var b = _f.Box("B", row, size: new(100, 0));
        Assert.Equal((left, left + 200), (a.Node.WorldRect.X, b.Node.WorldRect.X));
    }

    /// <summary>
    /// The scale is the smaller of width / 1000 and height / 2000. In a room of 600 by 1600 these
    /// are 0.6 and 0.8, so the board draws at 600 by 1200 and is centred with 200 above and below.
    /// </summary>
    [Theory]
    [InlineData(1000, 2000, 1f)]   // its own size: unscaled
    [InlineData(600, 1600, 0.6f)]  // narrower: the width decides
    [InlineData(1500, 1000, 0.5f)] // lower: the height decides, centred across
    public void A_board_scaled_to_fit_keeps_its_proportions_and_its_inside(float w, float h, float scale)
    {
        var room = _f.Box("房", Parent(w, h));
        room.Node.SetRect(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        room.AddComponent<ScaleToFit>();
        var board = _f.Box("盘", room, size: new(1000, 2000));
        var cell = _f.Box("格", board, size: new(100, 100));
        // Anchored and pivoted at zero, the cell must share the board's top-left corner and shrink
        // by the same factor, which shows that the board's inside is scaled and not laid out anew.
        cell.Node.AnchorMin = cell.Node.AnchorMax = Vector2.Zero;
        cell.Node.Pivot = Vector2.Zero;
        var r = board.Node.WorldRect;
        Assert.Equal(new RectF((w - 1000 * scale) / 2, (h - 2000 * scale) / 2, 1000 * scale, 2000 * scale), r);
        Assert.Equal(new RectF(r.X, r.Y, 100 * scale, 100 * scale), cell.Node.WorldRect);
    }
}
