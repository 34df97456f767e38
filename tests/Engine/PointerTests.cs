/*
 * Drives a simulated pointer over small scenes and checks what it hits, which events and clicks
 * follow, and how scroll views, lists, toggles and sliders react. The fixture's pointer only
 * stores a move, press, release or wheel step; the event system acts on it when a frame runs, so
 * the helpers PointAt, ClickAt and Drag put a frame after every step. Results are read from event
 * logs, click counters, world rectangles and the recorded draws. PointerTests covers hits,
 * scrolling and layout, ControlTests the state and look of single controls.
 */
using System.Numerics;
using Juyi.Platform;

public sealed class PointerTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    private void PointAt(Vector2 p)
    {
        _f.Engine.Pointer.MoveTo(p);
        _f.Frames();
    }

    /// <summary>
    /// Press and release get a frame of their own, so the event system sees the button go down and
    /// come up as two separate changes.
    /// </summary>
    private void ClickAt(Vector2 p)
    {
        PointAt(p);
        _f.Engine.Pointer.Press();
        _f.Frames();
        _f.Engine.Pointer.Release();
        _f.Frames();
    }

    [Theory]
    // outer group: hits, interactable, alpha | inner group the same | expected hit, clicks, drawn alpha of the button's image
    [InlineData(true, true, 1f, true, true, 1f, "按钮", 1, 1f)]
    [InlineData(false, true, 1f, true, true, 1f, "底", 0, 1f)]
    [InlineData(true, true, 1f, false, true, 1f, "底", 0, 1f)]
    [InlineData(true, false, 1f, true, true, 1f, "按钮", 0, 0.75f)]
    [InlineData(true, true, 1f, true, false, 1f, "按钮", 0, 0.75f)]
    [InlineData(true, true, .5f, true, true, .5f, "按钮", 1, .25f)]
    public void The_hit_target_honours_nested_groups(bool outerHits, bool outerInteract, float outerAlpha,
        bool innerHits, bool innerInteract, float innerAlpha, string expectedHit, int expectedClicks, float expectedAlpha)
    {
        // Covers the whole screen behind the groups, so a hit that a group lets through lands on 底
        // and not on nothing.
        var floor = _f.Box("底", size: new(1080, 2160), pos: new(540, 1080));
        floor.AddComponent<Image>();
        var outer = _f.Box("外", size: new(600, 600), pos: new(540, 1080));
        outer.AddComponent(new Group { BlocksHits = outerHits, Interactable = outerInteract, Alpha = outerAlpha });
        var inner = _f.Box("内", outer, size: new(400, 400));
        // Centring the anchors puts the button in the middle of both groups, at (540, 1080), which
        // is where the click goes.
        inner.Node.AnchorMin = inner.Node.AnchorMax = new(.5f, .5f);
        inner.AddComponent(new Group { BlocksHits = innerHits, Interactable = innerInteract, Alpha = innerAlpha });
        var button = _f.Box("按钮", inner, size: new(200, 100));
        button.Node.AnchorMin = button.Node.AnchorMax = new(.5f, .5f);
        button.AddComponent<Image>();
        int clicks = 0;
        button.AddComponent<Button>().Click += () => clicks++;

        ClickAt(new Vector2(540, 1080));

        Assert.Equal(expectedHit, _f.Engine.GetService<EventSystem>().ObjectUnderPointer?.Name);
        Assert.Equal(expectedClicks, clicks);
        // The button's image is the last box drawn because it lies deepest in the last branch; the
        // floor comes before it.
        var box = _f.Renderer.Draws.Last(d => d.Kind == RecordingRenderer.Kind.Box);
        // Group alphas multiply: .5 × .5 = .25. The 0.75 rows have alpha 1 in both groups, so
        // there the drop comes from the button's disabled tint, which a non-interactable group at
        // either level brings on.
        Assert.Equal(expectedAlpha, box.Color.A, 3);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_drags_are_not_clicks()
    {
        var card = _f.Box("卡", size: new(200, 200), pos: new(300, 300));
        var relay = card.AddComponent<PointerRelay>();
        // Lies on top of the card and has no relay itself, so the card sees events only if they
        // bubble up from the label.
        var label = _f.Box("字", card, size: new(200, 200));
        label.Node.AnchorMin = label.Node.AnchorMax = new(.5f, .5f);
        label.AddComponent<Label>().Text = "卡";
        var slot = _f.Box("槽", size: new(200, 200), pos: new(800, 300));
        slot.AddComponent<Image>();
        var slotRelay = slot.AddComponent<PointerRelay>();
        var seen = new List<string>();
        // Both relays listen to every kind, so an unexpected event shows up in the text as well as
        // a missing one. The slot's entries also carry the name of the dragged object.
        foreach (var kind in Enum.GetValues<PointerEventKind>())
        {
            relay.Add(kind, e => seen.Add($"{e.Kind}"));
            slotRelay.Add(kind, e => seen.Add($"槽{e.Kind}:{e.PointerDrag?.Name}"));
        }
        card.AddComponent(new Group());

        ClickAt(new Vector2(300, 300));
        Assert.Equal("Enter Press Release Click", string.Join(" ", seen));

        seen.Clear();
        var p = _f.Engine.Pointer;
        p.Press();
        _f.Frames();
        card.GetComponent<Group>().BlocksHits = false; // as a dragged card does, so the slot below can take the drop
        // Six positions, 300 to 800. At 300 the pointer has not moved, so only the exit is seen;
        // 400 begins the drag, and the five moves give five Drag events. The slot spans 700 to
        // 900, so its Enter stands before the fourth.
        for (int x = 300; x <= 800; x += 100) PointAt(new Vector2(x, 300));
        p.Release();
        _f.Frames();
        // Leaving the card (it lets hits through now) is an exit; the drop goes to the slot under the pointer; no click.
        Assert.Equal("Press Exit BeginDrag Drag Drag Drag 槽Enter:卡 Drag Drag Release 槽Drop:卡 EndDrag", string.Join(" ", seen));
    }

    /// <summary>
    /// Moves in four equal steps with a frame after each, so a drag of 200 arrives as four moves of
    /// 50. Y grows downwards: a smaller toY drags up. The x of 540 is the middle of the scroll
    /// view.
    /// </summary>
    private void Drag(float fromY, float toY)
    {
        var p = _f.Engine.Pointer;
        PointAt(new Vector2(540, fromY));
        p.Press();
        _f.Frames();
        for (int i = 1; i <= 4; i++) PointAt(new Vector2(540, fromY + (toY - fromY) * i / 4));
        p.Release();
        _f.Frames();
    }

    [Fact]
    public void Wheel_and_drag_scroll_a_clamped_list_whose_hidden_items_take_no_hits()
    {
        var view = _f.Box("视", size: new(400, 300), pos: new(540, 400));
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollView>();
        var content = _f.Box("内容", view, size: new(0, 0));
        // Anchored along the top edge and stretched across the view, so the content takes the
        // view's width while FitHeight sets its height.
        content.Node.AnchorMin = new(0, 0);
        content.Node.AnchorMax = new(1, 0);
        content.AddComponent(new VerticalList { FitHeight = true, Spacing = 10 });
        var clicked = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            var item = _f.Box("项" + i, content, size: new(100, 90));
            item.AddComponent<Image>();
            // The handler needs a variable made anew in each pass. The loop variable i is shared
            // by the closures and would read 10 in all of them by the time one is clicked.
            var name = item.Name;
            item.AddComponent<Button>().Click += () => clicked.Add(name);
        }
        _f.Frames();
        // 10 items of 90 with 9 gaps of 10 = 990 in a 300 view: 690 to scroll.
        Assert.Equal(new Vector2(0, 690), scroll.MaxOffset);

        var top = view.Node.WorldRect.Y;
        // 45 is half an item's height, so the click meets the middle of the first item while the
        // offset is 0.
        ClickAt(new Vector2(540, top + 45));
        Assert.Equal(new[] { "项0" }, clicked);

        _f.Engine.Pointer.AddScroll(-1); // one notch down
        _f.Frames(2);
        Assert.Equal(120, scroll.Offset.Y);
        ClickAt(new Vector2(540, top + 45)); // 120 down the content: item 1 (100..190)
        Assert.Equal("项1", clicked[^1]);

        // At 120 a notch this asks for 6000 more, far beyond the end, and has to stop at
        // MaxOffset.
        _f.Engine.Pointer.AddScroll(-50);
        _f.Frames(2);
        Assert.Equal(690, scroll.Offset.Y);

        // Dragging up from the end stays clamped; dragging down by 200 scrolls back 200, and neither is a click.
        scroll.Inertia = false;
        Drag(top + 250, top + 50);
        Assert.Equal(690, scroll.Offset.Y);
        // Inertia is off, so the offset stays where the drag leaves it: 690 - 200 = 490.
        Drag(top + 50, top + 250);
        Assert.Equal(490, scroll.Offset.Y);
        // Both drags began over item buttons, so the count would have grown if a release after
        // scrolling still counted as a click.
        Assert.Equal(2, clicked.Count);

        // Items scrolled out of the viewport are clipped from drawing and from hits.
        Assert.Null(HitTest.At(_f.Scene, new Vector2(540, top - 20)));
        // The view is the only clipping parent here, so a draw that carries a clip must carry
        // exactly the view's rectangle.
        Assert.All(_f.Renderer.Draws.Where(d => d.Clip.HasValue), d => Assert.Equal(view.Node.WorldRect, d.Clip.Value));
    }

    /// <summary>
    /// The last two numbers are the thumb's top and bottom as shares of the bar. A from of -1 means
    /// the thumb must be inactive, and the anchors are then not looked at: two items take 90 + 10 +
    /// 90 = 190, less than the view's 300.
    /// </summary>
    [Theory]
    [InlineData(10, 0f, 0f, 300f / 990)]       // 300 of 990 in view, at the top
    [InlineData(10, 690f, 1 - 300f / 990, 1f)] // scrolled to the end
    [InlineData(2, 0f, -1f, -1f)]              // everything fits: no thumb
    public void A_scroll_bar_shows_the_share_in_view_and_where(int items, float offset, float from, float to)
    {
        var page = _f.Box("页", size: new(1080, 2160), pos: new(540, 1080));
        var view = _f.Box("视", page, size: new(400, 300), pos: new(0, 0));
        var scroll = view.AddComponent<ScrollView>();
        var content = _f.Box("内容", view, size: new(0, 0));
        content.Node.AnchorMin = new(0, 0);
        content.Node.AnchorMax = new(1, 0);
        content.AddComponent(new VerticalList { FitHeight = true, Spacing = 10 });
        for (int i = 0; i < items; i++) _f.Box("项" + i, content, size: new(100, 90));
        var bar = _f.Box("条", page, size: new(14, 300), pos: new(210, 0));
        bar.AddComponent(new ScrollBar { ViewPath = "视" });
        var thumb = _f.Box("块", bar, size: new(0, 0));
        // Layout has to measure the content before an offset is set, since how far the view can
        // scroll depends on the content's height. The frames after it let the bar follow.
        _f.Frames(2);
        scroll.Offset = new Vector2(0, offset);
        _f.Frames(2);
        Assert.Equal(from >= 0, thumb.ActiveSelf);
        if (from < 0) return;
        // The thumb is placed by its anchors: top = offset / content height, and bottom lies 300 /
        // 990 further down. At offset 690 that is 0.697 to 1.
        Assert.Equal(from, thumb.Node.AnchorMin.Y, 3);
        Assert.Equal(to, thumb.Node.AnchorMax.Y, 3);
    }

    [Fact]
    public void Lists_arrange_active_children_and_fit_to_them()
    {
        var list = _f.Box("列", size: new(500, 10), pos: new(250, 5));
        list.Node.Pivot = Vector2.Zero;
        list.AddComponent(new VerticalList { Spacing = 10, Padding = new Padding(20, 30, 20, 40), FitHeight = true, ChildAlign = ChildAlign.Center });
        var a = _f.Box("a", list, size: new(100, 50));
        var hidden = _f.Box("h", list, size: new(100, 500));
        // An inactive child may take neither its 500 of height nor a gap; b would otherwise sit
        // far lower.
        hidden.SetActive(false);
        var b = _f.Box("b", list, size: new(200, 60));
        _f.Frames();
        // The padding reads left, top, right, bottom. Width left for children is 500 - 20 - 20 =
        // 460, so a starts at 250 + 20 + (460 - 100) / 2 = 450 and y = 5 + 30 = 35. Then b follows
        // at 35 + 50 + 10 = 95.
        Assert.Equal(new RectF(450, 35, 100, 50), a.Node.WorldRect);
        Assert.Equal(new RectF(400, 95, 200, 60), b.Node.WorldRect);
        Assert.Equal(30 + 50 + 10 + 60 + 40, list.Node.Size.Y);

        var grid = _f.Box("格", size: new(420, 10), pos: new(0, 1000));
        grid.Node.Pivot = Vector2.Zero;
        grid.AddComponent(new GridList { CellSize = new(100, 80), Spacing = new(10, 20), FitHeight = true });
        var cells = Enumerable.Range(0, 5).Select(i => _f.Box("c" + i, grid)).ToList();
        _f.Frames(2);
        // 420 wide holds 3 cells of 100 with gaps of 10, not 4 (430).
        Assert.Equal(new RectF(0, 1000, 100, 80), cells[0].Node.WorldRect);
        Assert.Equal(new RectF(220, 1000, 100, 80), cells[2].Node.WorldRect);
        // The fifth cell is the second of the second row: x = 100 + 10, y = 1000 + 80 + 20. Two
        // rows and one gap make the height 180.
        Assert.Equal(new RectF(110, 1100, 100, 80), cells[4].Node.WorldRect);
        Assert.Equal(180, grid.Node.Size.Y);
    }

    [Theory]
    [InlineData("moved onto the pointer", "Enter")]
    [InlineData("moved off the pointer", "Enter Exit")]
    [InlineData("shown over the pointer", "Enter")]
    [InlineData("raised over the pointer", "Enter")]
    [InlineData("moved elsewhere", "")]
    public void A_resting_pointer_notices_what_changes_under_it(string change, string expected)
    {
        var card = _f.Box("卡", size: new(200, 200), pos: change == "moved onto the pointer" ? new(800, 800) : new(300, 300));
        card.AddComponent<Image>();
        // Created after the card, so it lies above it and takes the hit until the card is made the
        // last sibling.
        if (change == "raised over the pointer") { var under = _f.Box("下", size: new(200, 200), pos: new(300, 300)); under.AddComponent<Image>(); }
        if (change == "shown over the pointer") card.SetActive(false);
        var seen = new List<string>();
        var relay = card.AddComponent<PointerRelay>();
        foreach (var kind in new[] { PointerEventKind.Enter, PointerEventKind.Exit })
            relay.AddEntry(new PointerRelay.Entry(kind)).Listeners.Add(e => seen.Add(e.Kind.ToString()));
        var elsewhere = _f.Box("别处", size: new(50, 50), pos: new(900, 1900));
        elsewhere.AddComponent<Image>();
        // Once placed, the pointer does not move again, so whatever is logged after the change
        // comes from the scene changing beneath it.
        PointAt(change == "moved elsewhere" ? new(600, 1200) : new(300, 300));
        // Lets the starting state settle. For "moved off the pointer" this is where the Enter is
        // logged, and the change then adds only the Exit.
        _f.Frames(2);
        switch (change)
        {
            case "moved onto the pointer": card.Node.AnchoredPosition = new(300, 300); break;
            case "moved off the pointer": card.Node.AnchoredPosition = new(800, 800); break;
            case "shown over the pointer": card.SetActive(true); break;
            case "raised over the pointer": card.Node.SetAsLastSibling(); break;
            // The object ends 175 above the pointer's centre line with half a height of 25, so the
            // pointer's surroundings change but not what is under it.
            case "moved elsewhere": elsewhere.Node.AnchoredPosition = new(600, 1000); break;
        }
        _f.Frames(2);
        Assert.Equal(expected, string.Join(" ", seen));
    }
}

/// <summary>
/// Tints are read from the image's TintSource, so they can be checked as soon as the state changes,
/// without looking at draws.
/// </summary>
public sealed class ControlTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Buttons_tint_their_image_and_toggles_flip_with_their_checkmark()
    {
        var go = _f.Box("开关", size: new(200, 100), pos: new(300, 300));
        var image = go.AddComponent<Image>();
        var toggle = go.AddComponent<Toggle>();
        var mark = _f.Box("勾", go).AddComponent<Image>();
        toggle.Checkmark = mark;
        var changes = new List<bool>();
        toggle.ValueChanged += changes.Add;
        var p = _f.Engine.Pointer;

        p.MoveTo(new(300, 300));
        _f.Frames();
        Assert.Equal(toggle.HoverTint, image.TintSource.CurrentTint);
        p.Press();
        _f.Frames();
        Assert.Equal(toggle.PressTint, image.TintSource.CurrentTint);
        // The press alone changes only the tint; the value and its checkmark flip when the release
        // completes the click.
        Assert.False(mark.Enabled);
        p.Release();
        _f.Frames();
        Assert.Equal(new[] { true }, changes);
        Assert.True(mark.Enabled);

        toggle.Interactable = false;
        // Takes effect at once, with no frame in between. The click that follows must leave the
        // list of changes as it was.
        Assert.Equal(toggle.DisabledTint, image.TintSource.CurrentTint);
        p.Press();
        _f.Frames();
        p.Release();
        _f.Frames();
        Assert.Equal(new[] { true }, changes);
    }

    [Theory]
    // min, max, value, direction → the fill's rectangle inside a 400×40 bar at the origin
    [InlineData(0, 100, 25, FillDirection.LeftToRight, 0, 0, 100, 40)]
    [InlineData(0, 100, 250, FillDirection.LeftToRight, 0, 0, 400, 40)]
    [InlineData(0, 100, -5, FillDirection.LeftToRight, 0, 0, 0, 40)]
    [InlineData(50, 150, 100, FillDirection.RightToLeft, 200, 0, 200, 40)]
    [InlineData(0, 0, 0, FillDirection.LeftToRight, 0, 0, 0, 40)]
    public void A_slider_fills_its_share(float min, float max, float value, FillDirection dir, float x, float y, float w, float h)
    {
        var bar = _f.Box("血条", size: new(400, 40));
        // With the pivot at its top left corner the bar starts at the origin, so the expected
        // rectangles can be read as plain offsets.
        bar.Node.Pivot = Vector2.Zero;
        var fill = _f.Box("填充", bar);
        var slider = bar.AddComponent<Slider>();
        slider.Direction = dir;
        slider.Fill = fill.Node;
        slider.Min = min;
        slider.Max = max;
        // The filled share is (value - min) / (max - min), held to 0..1: (100 - 50) / 100 = 0.5
        // fills 200 of 400, starting at x = 200 from the right. An empty range, 0 to 0, fills
        // nothing.
        slider.Value = value;
        // No frame has run, so reading WorldRect has to give the up-to-date layout by itself.
        Assert.Equal(new RectF(x, y, w, h), fill.Node.WorldRect);
    }
}
