using System.Numerics;
using Juyi.Platform;

namespace Juyi.Tests.Platform;

/// <summary>
/// The frame recording the window paints from: a frame equal to the one on screen is recognised as such, any
/// changed value is not, and what later opaque boxes or pictures cover whole is left out of the paint, what they
/// cover in part painted only where it shows.
/// </summary>
public class DisplayListTests
{
    private static readonly RectF Screen = new(0, 0, 1080, 2160);
    private static readonly Picture Solid = new(2, 2, Enumerable.Repeat((byte)255, 16).ToArray());
    private static readonly Picture SeeThrough = new(1, 1, new byte[] { 255, 255, 255, 128 });

    private static DisplayList Record(Action<DisplayList> draw)
    {
        var list = new DisplayList(new ApproximateTextMeasurer());
        list.Begin(Screen);
        draw(list);
        return list;
    }

    private static void Base(DisplayList d)
    {
        d.DrawBox(new RectF(10, 10, 500, 200), new Color(0.2f, 0.3f, 0.4f), 12, 3, Color.White);
        d.DrawText("梁山", new Vector2(40, 40), 36, Color.White, Vector2.One);
        d.DrawPicture(Solid, new RectF(0, 300, 100, 100), Color.White);
    }

    public static TheoryData<string, Action<DisplayList>> Changes => new()
    {
        { "nothing", Base },
        { "a colour", d => { Base(d); d.DrawBox(new RectF(0, 0, 5, 5), Color.Black); } },
        { "a character", d => { d.DrawBox(new RectF(10, 10, 500, 200), new Color(0.2f, 0.3f, 0.4f), 12, 3, Color.White);
                                d.DrawText("梁泊", new Vector2(40, 40), 36, Color.White, Vector2.One);
                                d.DrawPicture(Solid, new RectF(0, 300, 100, 100), Color.White); } },
        { "a picture", d => { d.DrawBox(new RectF(10, 10, 500, 200), new Color(0.2f, 0.3f, 0.4f), 12, 3, Color.White);
                              d.DrawText("梁山", new Vector2(40, 40), 36, Color.White, Vector2.One);
                              d.DrawPicture(SeeThrough, new RectF(0, 300, 100, 100), Color.White); } },
        { "a border", d => { d.DrawBox(new RectF(10, 10, 500, 200), new Color(0.2f, 0.3f, 0.4f), 12, 4, Color.White);
                             d.DrawText("梁山", new Vector2(40, 40), 36, Color.White, Vector2.One);
                             d.DrawPicture(Solid, new RectF(0, 300, 100, 100), Color.White); } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_is_the_same_only_when_every_request_is(string change, Action<DisplayList> draw)
    {
        Assert.Equal(change == "nothing", Record(draw).SameAs(Record(Base)));
    }

    /// <summary>A text under each kind of later request: covered or not.</summary>
    public static TheoryData<string, Action<DisplayList>, bool> Covers => new()
    {
        { "opaque box", d => d.DrawBox(Screen, Color.Black), true },
        { "translucent box", d => d.DrawBox(Screen, Color.Black.WithAlpha(0.5f)), false },
        { "rounded box whose corner is over the text", d => d.DrawBox(new RectF(95, 95, 400, 400), Color.Black, 40), false },
        { "rounded box, text well inside", d => d.DrawBox(new RectF(0, 0, 400, 400), Color.Black, 40), true },
        { "opaque picture", d => d.DrawPicture(Solid, Screen, Color.White), true },
        { "see-through picture", d => d.DrawPicture(SeeThrough, Screen, Color.White), false },
        { "opaque box under a clip that cuts it", d => { d.PushClip(new RectF(0, 0, 110, 110)); d.DrawBox(Screen, Color.Black); d.PopClip(); }, false },
        { "small opaque box just over it", d => d.DrawBox(new RectF(99, 99, 80, 50), Color.Black), true },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void What_a_later_opaque_request_covers_whole_is_not_painted(string later, Action<DisplayList> draw, bool covered)
    {
        var list = Record(d =>
        {
            d.DrawText("宋江", new Vector2(100, 100), 30, Color.White, Vector2.One);
            draw(d);
        });
        list.Cull(Screen);
        var painted = new RecordingRenderer();
        list.Replay(painted);
        Assert.True(covered == !painted.Draws.Any(x => x.Kind == RecordingRenderer.Kind.Text), later);
        Assert.Equal(covered ? 1 : 0, list.CoveredCount);
    }

    [Fact]
    public void A_plain_box_partly_covered_is_painted_only_where_it_shows()
    {
        var background = new Color(0.1f, 0.1f, 0.1f);
        var list = Record(d =>
        {
            d.DrawBox(Screen, background);
            d.DrawBox(new RectF(0, 0, 1080, 110), Color.Black);                 // a bar across the top
            d.DrawBox(new RectF(12, 118, 1056, 900), Color.White, 14);         // a rounded panel
        });
        list.Cull(Screen);
        var painted = new RecordingRenderer();
        list.Replay(painted);
        var pieces = painted.Draws.Where(d => d.Color == background).Select(d => d.Rect).ToList();
        // Under the bar nothing; under the panel only its rounded corners, where the background still shows.
        Assert.DoesNotContain(pieces, p => p.Y < 110);
        Assert.Contains(pieces, p => p.X <= 12 && p.Y <= 118 && p.Right >= 26 && p.Bottom >= 132);
        float area = pieces.Sum(p => p.Width * p.Height);
        float shown = 1080 * 2160 - 1080 * 110 - (1056 * 900 - 4 * 14 * 14);
        Assert.Equal(shown, area, 0);
        for (int i = 0; i < pieces.Count; i++)
        for (int j = i + 1; j < pieces.Count; j++)
            Assert.True(pieces[i].Intersect(pieces[j]).Width * pieces[i].Intersect(pieces[j]).Height == 0, "pieces overlap");
    }

    private static float Area(RectF r) => r.Width * r.Height;

    private static void AssertDisjoint(IReadOnlyList<RectF> pieces)
    {
        for (int i = 0; i < pieces.Count; i++)
        for (int j = i + 1; j < pieces.Count; j++)
            Assert.True(Area(pieces[i].Intersect(pieces[j])) == 0, $"pieces {pieces[i]} and {pieces[j]} overlap");
    }

    /// <summary>
    /// A battle field: a panel, a grid of see-through rounded cells and on most of them an opaque card, square-cornered
    /// with a see-through border or round-ended. Each cell reaches the renderer with the pieces that show: never under
    /// a card's solid middle, always where the card's border, its rounded ends or the gaps are; the panel, cut by
    /// the cells alone, never under their middles.
    /// </summary>
    [Fact]
    public void Rounded_boxes_under_many_small_cards_are_handed_on_with_the_pieces_that_show()
    {
        var panel = new RectF(12, 118, 1056, 905);
        var cell = new Color(1, 1, 1, 0.05f);
        var cards = new List<(RectF Rect, float Radius)>();
        var cellRects = new HashSet<RectF>();
        var list = Record(d =>
        {
            d.DrawBox(panel, new Color(0.23f, 0.11f, 0.13f), 4);
            for (int row = 0; row < 10; row++)
            for (int col = 0; col < 5; col++)
            {
                var r = new RectF(15 + col * 211, 121 + row * 90, 205, 85);
                d.DrawBox(r, cell, 10);
                cellRects.Add(r);
                if ((row + col) % 7 == 0) continue; // an empty cell
                float radius = col % 2 == 0 ? 2 : 40;
                var card = new RectF(r.X + 3.5f, r.Y + 2.5f, 198, 80);
                cards.Add((card, radius));
                d.DrawBox(card, new Color(0.6f, 0.2f, 0.2f), radius, 5, new Color(0, 0, 0, 0.4f));
            }
        });
        list.Cull(Screen, pixel: 2);
        var painted = new RecordingRenderer();
        list.Replay(painted);

        var cells = painted.Draws.Where(x => cellRects.Contains(x.Rect)).ToList();
        Assert.Equal(50, cells.Count);
        Assert.Equal(50 - cards.Count, cells.Count(x => x.Shows == null));
        var field = painted.Draws.Single(x => x.Rect == panel);
        Assert.NotNull(field.Shows);
        foreach (var box in cells.Where(x => x.Shows != null))
        {
            AssertDisjoint(box.Shows);
            Assert.All(box.Shows, p => Assert.Equal(p, p.Intersect(box.Rect)));
            foreach (var (card, radius) in cards)
            {
                // The solid middle of a card (clear of its border and, past the pixel of rounding, its ends) is
                // never painted under it; its border is.
                float inset = radius > 5 ? radius + 2 : 7;
                var solid = new RectF(card.X + inset, card.Y + 7, card.Width - 2 * inset, card.Height - 14);
                Assert.All(box.Shows, p => Assert.True(Area(p.Intersect(solid)) == 0, $"{p} paints under the card {card}"));
                var rim = new RectF(card.X, card.Y, card.Width, 5).Intersect(box.Rect);
                Assert.Equal(Area(rim), box.Shows.Sum(p => Area(p.Intersect(rim))), 1);
            }
        }
        // The cells clear of the panel's rounded corners are painted opaque, and the panel only around their middles.
        AssertDisjoint(field.Shows);
        var opaque = cells.Where(x => x.Color.A == 1).ToList();
        Assert.Equal(48, opaque.Count); // all but the two in the top corners, which reach past the panel's solid part
        foreach (var c in opaque)
        {
            var middle = new RectF(c.Rect.X + 14, c.Rect.Y, c.Rect.Width - 28, c.Rect.Height);
            Assert.All(field.Shows, p => Assert.True(Area(p.Intersect(middle)) == 0, $"{p} paints the panel under the cell {c.Rect}"));
        }
        // Round-ended cards hide only their straight middle; the square-cornered ones nearly all of their cell.
        var cellHidden = cells.Where(x => x.Shows != null).Select(x => 1 - x.Shows.Sum(Area) / Area(x.Rect)).ToList();
        Assert.True(cellHidden.Min() is > 0.3f and < 0.6f && cellHidden.Max() is > 0.65f and < 0.9f, string.Join(" ", cellHidden));
    }

    [Fact]
    public void A_box_covered_whole_by_several_opaque_boxes_together_is_not_painted()
    {
        var list = Record(d =>
        {
            d.DrawBox(new RectF(100, 100, 200, 100), Color.White.WithAlpha(0.5f), 10, 2, Color.Black);
            d.DrawBox(new RectF(90, 90, 110, 120), Color.Black);
            d.DrawBox(new RectF(200, 90, 110, 120), Color.Black);
        });
        list.Cull(Screen);
        var painted = new RecordingRenderer();
        list.Replay(painted);
        Assert.Equal(2, painted.Draws.Count);
        Assert.Equal(1, list.CoveredCount);
    }

    /// <summary>A see-through picture (paper grain) over the whole screen, under bars and a panel: painted once
    /// clipped to each strip that shows, the strips together exactly what the opaque parts leave; under a small opaque
    /// box alone it is painted whole, as a clipped pass each costs more than it saves.</summary>
    [Fact]
    public void A_picture_partly_covered_by_large_opaque_parts_is_painted_through_clips_of_what_shows()
    {
        var grain = new RectF(1, 1, 1078, 2158);
        var list = Record(d =>
        {
            d.DrawPicture(SeeThrough, grain, Color.White);
            d.DrawBox(new RectF(0, 0, 1080, 110), Color.Black);
            d.DrawBox(new RectF(12, 118, 1056, 1830), Color.Black, 24);
            d.DrawBox(new RectF(0, 1960, 1080, 200), Color.Black);
            d.DrawBox(new RectF(500, 1000, 60, 60), Color.White);
        });
        list.Cull(Screen);
        var painted = new RecordingRenderer();
        list.Replay(painted);
        var passes = painted.Draws.Where(x => x.Kind == RecordingRenderer.Kind.Picture).ToList();
        Assert.InRange(passes.Count, 2, 16);
        Assert.All(passes, p => Assert.Equal(grain, p.Rect));
        var clips = passes.Select(p => p.Clip!.Value).ToList();
        AssertDisjoint(clips);
        float shown = Area(grain) - 1078 * 109 - 1078 * 199 - (1056 - 48) * 1830 - 1056 * (1830 - 48) + (1056 - 48) * (1830 - 48);
        Assert.Equal(shown, clips.Sum(Area), 0);

        var alone = Record(d =>
        {
            d.DrawPicture(SeeThrough, grain, Color.White);
            d.DrawBox(new RectF(500, 1000, 60, 60), Color.White);
        });
        alone.Cull(Screen);
        var whole = new RecordingRenderer();
        alone.Replay(whole);
        Assert.Null(whole.Draws.Single(x => x.Kind == RecordingRenderer.Kind.Picture).Clip);
    }

    /// <summary>
    /// A see-through cell that lies on an opaque panel alone is handed on with the panel's colour, to be painted
    /// opaque in what the blend gives there, and the panel is not painted under its solid middle; a cell with a label
    /// drawn between the panel and it, or reaching past the panel's solid part, is painted see-through as before.
    /// </summary>
    [Fact]
    public void A_see_through_box_on_one_opaque_box_is_painted_opaque_in_their_blend()
    {
        var panel = new RectF(12, 118, 1056, 905);
        var panelColour = new Color(0.2f, 0.1f, 0.1f);
        var cell = new Color(1, 1, 1, 0.05f);
        RectF alone = new(100, 200, 205, 85), underText = new(400, 200, 205, 85), overEdge = new(0, 600, 205, 85);
        var list = Record(d =>
        {
            d.DrawBox(panel, panelColour, 4);
            d.DrawText("箭", new Vector2(420, 210), 30, Color.White, Vector2.One);
            d.DrawBox(alone, cell, 10);
            d.DrawBox(underText, cell, 10);
            d.DrawBox(overEdge, cell, 10);
        });
        list.Cull(Screen, pixel: 2);
        var painted = new RecordingRenderer();
        list.Replay(painted);

        var flat = new Color(0.2f + 0.8f * 0.05f, 0.1f + 0.9f * 0.05f, 0.1f + 0.9f * 0.05f);
        var first = painted.Draws.Single(x => x.Rect == alone);
        Assert.Equal(flat.R, first.Color.R, 4);
        Assert.Equal(flat.G, first.Color.G, 4);
        Assert.Equal(1f, first.Color.A);
        Assert.Equal(cell, painted.Draws.Single(x => x.Rect == underText).Color);
        Assert.Equal(cell, painted.Draws.Single(x => x.Rect == overEdge).Color);
        var ground = painted.Draws.Single(x => x.Rect == panel);
        var middle = new RectF(alone.X + 14, alone.Y, alone.Width - 28, alone.Height);
        Assert.All(ground.Shows, p => Assert.True(Area(p.Intersect(middle)) == 0, $"{p} paints the panel under the cell"));
        var corner = new RectF(alone.X, alone.Y, 10, 10);
        Assert.Equal(Area(corner), ground.Shows.Sum(p => Area(p.Intersect(corner))), 1);
    }
}
