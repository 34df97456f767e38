/*
 * Runs display lists through begin, cull, keep and replay against a fake keeper, and reads from
 * its counts and recorded draws whether a marked picture came out live, was put into the keeper or
 * was shown from there. Frame is the one path through which the tests paint. Its display list is
 * new each time, so only _kept and _keeper carry anything from one frame to the next, and the
 * order and number of Frame calls in a test is what it tests. xUnit builds a new instance for each
 * case, so both start out empty.
 */
using System.Numerics;
using Juyi.Platform;

namespace Juyi.Tests.Platform;

/// <summary>
/// Pictures of the frame recording (a battle card in its cell): drawn as their requests the frame they change, drawn
/// into the keeper once they have stayed the same for a frame, then drawn kept until anything in them changes; let
/// go of when no longer drawn; hidden whole or drawn whole; on one opaque colour, drawn onto it and hiding it.
/// </summary>
public class KeptPictureTests
{
    private static readonly RectF Screen = new(0, 0, 1080, 2160);
    private static readonly Picture Icon = new(2, 2, Enumerable.Repeat((byte)255, 16).ToArray());
    /// <summary>
    /// Same size and bytes as Icon but another object, so swapping them changes nothing except
    /// which picture is asked for.
    /// </summary>
    private static readonly Picture OtherIcon = new(2, 2, Enumerable.Repeat((byte)255, 16).ToArray());
    /// <summary>
    /// A bare object compares by reference, so this one instance is the picture's identity across
    /// frames.
    /// </summary>
    private static readonly object Card = new();
    private static readonly Color Panel = new(0.2f, 0.1f, 0.1f);
    /// <summary>
    /// Spans x 100 to 305 and y 200 to 285; the covers and panels below are placed against these
    /// edges.
    /// </summary>
    private static readonly RectF CellRect = new(100, 200, 205, 85);

    /// <summary>A keeper that records what the frame draws and what it draws into its pictures.</summary>
    private sealed class Keeper : IPictureKeeper
    {
        /// <summary>
        /// Two recorders tell apart what reached the screen and what was painted into a kept
        /// picture.
        /// </summary>
        public readonly RecordingRenderer Frame = new(), Kept = new();
        public readonly HashSet<object> Held = new();
        public readonly List<object> Forgotten = new();
        /// <summary>
        /// Keeps adds up over the whole test, while Frame sets DrawnKept back to zero. A pair such
        /// as (2, 1) therefore means two keeps so far and one kept draw in the latest frame.
        /// </summary>
        public int Keeps, DrawnKept;
        public PictureGround LastGround;
        private bool _keeping;

        /// <summary>
        /// Between BeginKeep and EndKeep, draws and clips go to Kept; outside that span they go to
        /// Frame.
        /// </summary>
        private RecordingRenderer To => _keeping ? Kept : Frame;
        public void DrawBox(RectF rect, Color fill, float cornerRadius = 0, float borderWidth = 0, Color border = default) =>
            To.DrawBox(rect, fill, cornerRadius, borderWidth, border);
        public void DrawBox(RectF rect, Color fill, float cornerRadius, float borderWidth, Color border, ReadOnlySpan<RectF> shows) =>
            To.DrawBox(rect, fill, cornerRadius, borderWidth, border, shows);
        public void DrawPicture(Picture picture, RectF rect, Color tint, Padding slice = default) => To.DrawPicture(picture, rect, tint, slice);
        public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color, Vector2 scale) =>
            To.DrawText(text, topLeft, size, color, scale);
        public void PushClip(RectF rect) => To.PushClip(rect);
        public void PopClip() => To.PopClip();
        public Vector2 Measure(ReadOnlySpan<char> text, float size) => Frame.Measure(text, size);
        public float LineHeight(float size) => Frame.LineHeight(size);
        public void Warm(string text, float size) { }

        public bool Holds(object key) => Held.Contains(key);
        /// <summary>
        /// Returning true accepts every request to keep. The key counts as held from here on,
        /// before anything has been drawn for it.
        /// </summary>
        public bool BeginKeep(object key, RectF bounds, PictureGround ground)
        {
            Keeps++;
            LastGround = ground;
            _keeping = true;
            Held.Add(key);
            return true;
        }
        public void EndKeep() => _keeping = false;
        public void FinishKeeping() { }
        /// <summary>
        /// Only counts and records no draw, so a picture shown from the keeper leaves no text or
        /// box in Frame. The tests rely on that to tell kept from live.
        /// </summary>
        public void DrawKept(object key, RectF bounds) => DrawnKept++;
        public void Forget(object key)
        {
            Forgotten.Add(key);
            Held.Remove(key);
        }
    }

    private readonly Keeper _keeper = new();
    /// <summary>
    /// Remembers the pictures between frames; a new one per frame would make every picture look new
    /// and none would be kept.
    /// </summary>
    private readonly KeptPictures _kept = new();

    /// <summary>One painted frame: recorded, culled, its pictures kept, replayed; what the frame drew.</summary>
    private RecordingRenderer Frame(Action<DisplayList> draw)
    {
        // Built anew for each frame, so whatever is recognised as unchanged is recognised by
        // comparing content, not by reusing the list.
        var list = new DisplayList(new ApproximateTextMeasurer());
        list.Begin(Screen);
        draw(list);
        list.Cull(Screen, pixel: 2);
        // Cleared before KeepPictures and Replay, so that the asserts see only this frame's
        // output. Keeps, Held and Forgotten are left to run on.
        _keeper.Frame.Clear();
        _keeper.Kept.Clear();
        _keeper.DrawnKept = 0;
        list.KeepPictures(_keeper, _kept);
        list.Replay(_keeper);
        // The same recorder is handed out each time, so the next call wipes an earlier result;
        // copy the draws to compare across frames.
        return _keeper.Frame;
    }

    private static void CardIn(DisplayList d, Action<DisplayList> inside)
    {
        // The panel lies outside the picture, so it is the one draw left in Frame when the card is
        // shown from the keeper.
        d.DrawBox(Screen, Panel);
        d.BeginPicture(Card);
        inside(d);
        d.EndPicture();
    }

    /// <summary>
    /// The baseline that each case in Changes departs from: a bordered box, an icon and a name.
    /// </summary>
    private static void Steady(DisplayList d)
    {
        d.DrawBox(CellRect, new Color(0.6f, 0.2f, 0.2f), 2, 5, new Color(0, 0, 0, 0.4f));
        d.DrawPicture(Icon, new RectF(110, 210, 54, 54), Color.White);
        d.DrawText("宋江", new Vector2(180, 210), 28, Color.White, Vector2.One);
    }

    /// <summary>
    /// Each case departs from Steady in one respect. The move shifts all three requests by one unit
    /// in x, the fade halves their alphas (0.4 to 0.2 for the border), and the last two add a
    /// fourth request or leave out the icon.
    /// </summary>
    public static TheoryData<string, Action<DisplayList>> Changes => new()
    {
        { "a character", d => { d.DrawBox(CellRect, new Color(0.6f, 0.2f, 0.2f), 2, 5, new Color(0, 0, 0, 0.4f));
                                d.DrawPicture(Icon, new RectF(110, 210, 54, 54), Color.White);
                                d.DrawText("宋清", new Vector2(180, 210), 28, Color.White, Vector2.One); } },
        { "a colour (a flash)", d => { d.DrawBox(CellRect, Color.White, 2, 5, new Color(0, 0, 0, 0.4f));
                                       d.DrawPicture(Icon, new RectF(110, 210, 54, 54), Color.White);
                                       d.DrawText("宋江", new Vector2(180, 210), 28, Color.White, Vector2.One); } },
        { "a fade", d => { d.DrawBox(CellRect, new Color(0.6f, 0.2f, 0.2f, 0.5f), 2, 5, new Color(0, 0, 0, 0.2f));
                           d.DrawPicture(Icon, new RectF(110, 210, 54, 54), Color.White.WithAlpha(0.5f));
                           d.DrawText("宋江", new Vector2(180, 210), 28, Color.White.WithAlpha(0.5f), Vector2.One); } },
        { "a move", d => { d.DrawBox(new RectF(101, 200, 205, 85), new Color(0.6f, 0.2f, 0.2f), 2, 5, new Color(0, 0, 0, 0.4f));
                           d.DrawPicture(Icon, new RectF(111, 210, 54, 54), Color.White);
                           d.DrawText("宋江", new Vector2(181, 210), 28, Color.White, Vector2.One); } },
        { "another picture", d => { d.DrawBox(CellRect, new Color(0.6f, 0.2f, 0.2f), 2, 5, new Color(0, 0, 0, 0.4f));
                                    d.DrawPicture(OtherIcon, new RectF(110, 210, 54, 54), Color.White);
                                    d.DrawText("宋江", new Vector2(180, 210), 28, Color.White, Vector2.One); } },
        { "a part shown", d => { Steady(d); d.DrawBox(new RectF(180, 260, 100, 12), Color.Black); } },
        { "a part hidden", d => { d.DrawBox(CellRect, new Color(0.6f, 0.2f, 0.2f), 2, 5, new Color(0, 0, 0, 0.4f));
                                  d.DrawText("宋江", new Vector2(180, 210), 28, Color.White, Vector2.One); } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_picture_is_kept_once_it_stays_the_same_and_drawn_again_when_anything_in_it_changes(string change, Action<DisplayList> changed)
    {
        // The first frame draws it as it comes; the next, unchanged, keeps it; then it is drawn kept alone.
        Assert.Single(Frame(d => CardIn(d, Steady)).TextsContaining("宋江"));
        Assert.Equal(0, _keeper.Keeps);
        Assert.Empty(Frame(d => CardIn(d, Steady)).TextsContaining("宋江"));
        // Both counts are 1 because the second frame draws the card into the keeper and shows it
        // from there at once.
        Assert.Equal((1, 1), (_keeper.Keeps, _keeper.DrawnKept));
        Assert.Single(_keeper.Kept.TextsContaining("宋江"));
        var frame = Frame(d => CardIn(d, Steady));
        Assert.Equal((1, 1), (_keeper.Keeps, _keeper.DrawnKept));
        Assert.Single(frame.Draws); // the panel

        // Changed, it is drawn as it now is, and kept anew only once it stays so.
        frame = Frame(d => CardIn(d, changed));
        // DrawnKept at 0 shows that the stale copy is not used, and Keeps still at 1 that one
        // changed frame is not enough to keep it again.
        Assert.True(_keeper.Keeps == 1 && _keeper.DrawnKept == 0, change);
        // More than the panel alone, so the changed card was drawn live.
        Assert.True(frame.Draws.Count > 1, change);
        Frame(d => CardIn(d, changed));
        Assert.True(_keeper.Keeps == 2 && _keeper.DrawnKept == 1, change);
    }

    [Fact]
    public void A_picture_no_longer_drawn_is_let_go_and_one_the_keeper_lost_is_drawn_into_it_again()
    {
        Frame(d => CardIn(d, Steady));
        Frame(d => CardIn(d, Steady));
        // The keeper now denies holding the card while _kept still remembers it as unchanged.
        _keeper.Held.Clear(); // its pages were reset
        Frame(d => CardIn(d, Steady));
        // It is kept again in that same frame, with no live frame in between: Keeps goes from 1 to
        // 2 and the copy is drawn once.
        Assert.Equal((2, 1), (_keeper.Keeps, _keeper.DrawnKept));

        // One frame without the card is enough for both the keeper and _kept to drop it.
        Frame(d => d.DrawBox(Screen, Panel));
        Assert.Equal(new[] { Card }, _keeper.Forgotten);
        Assert.Equal(0, _kept.Count);

        // A card that comes later, in what the let-go one left, is new: drawn as it comes, kept once it stays.
        var another = new object();
        void AnotherCard(DisplayList d)
        {
            d.DrawBox(Screen, Panel);
            d.BeginPicture(another);
            d.DrawText("宋清", new Vector2(180, 210), 28, Color.White, Vector2.One);
            d.EndPicture();
        }
        Assert.Single(Frame(AnotherCard).TextsContaining("宋清"));
        // Keeps is still 2 from the first card, so the newcomer has not been kept yet.
        Assert.Equal((2, 0), (_keeper.Keeps, _keeper.DrawnKept));
        Frame(AnotherCard);
        Assert.Equal((3, 1), (_keeper.Keeps, _keeper.DrawnKept));
        Assert.Single(_keeper.Kept.TextsContaining("宋清"));
        Assert.Empty(_keeper.Kept.TextsContaining("宋江"));
    }

    [Fact]
    public void A_picture_is_hidden_only_whole_and_otherwise_drawn_whole()
    {
        void Covered(DisplayList d, RectF cover)
        {
            CardIn(d, Steady);
            // Drawn after the card, so the cover lies on top of it.
            d.DrawBox(cover, Color.Black);
        }
        // Under a dialog across the field: nothing of it is drawn, and it is not let go of.
        var dialog = new RectF(0, 0, 1080, 1000);
        Frame(d => CardIn(d, Steady));
        Frame(d => CardIn(d, Steady));
        // The dialog reaches down to y 1000 and the cell ends at 285, so the whole card is
        // covered.
        var frame = Frame(d => Covered(d, dialog));
        Assert.Equal((1, 0), (_keeper.Keeps, _keeper.DrawnKept));
        Assert.Empty(frame.TextsContaining("宋江"));
        Assert.Empty(_keeper.Forgotten);
        // Uncovered, it is shown from the keeper at once with Keeps still at 1, which proves that
        // being hidden did not count as a change.
        Frame(d => CardIn(d, Steady));
        Assert.Equal((1, 1), (_keeper.Keeps, _keeper.DrawnKept));

        // Under a bar across half of it: drawn kept; changed, its requests are drawn whole, as the picture will be.
        var bar = new RectF(0, 200, 1080, 40);
        // The bar covers y 200 to 240 and the cell goes on to 285, so part of the card stays
        // visible.
        Frame(d => Covered(d, bar));
        Assert.Equal(1, _keeper.DrawnKept);
        frame = Frame(d =>
        {
            CardIn(d, x => { Steady(x); x.DrawBox(new RectF(180, 260, 100, 12), Color.Black); });
            d.DrawBox(bar, Color.Black);
        });
        // A live picture on one colour may first paint that colour over the same rectangle, so the
        // panel-coloured box is left out to find the card's own.
        var box = frame.Draws.Single(x => x.Rect == CellRect && x.Color != Panel);
        // Null means the box was not cut down to the parts outside the bar.
        Assert.Null(box.Shows);
        Assert.Single(frame.TextsContaining("宋江"));
    }

    /// <summary>What lies under a picture whose first box is a cell: one colour under all of it or not.</summary>
    public static TheoryData<string, Action<DisplayList>, bool> Grounds => new()
    {
        { "an opaque panel", d => d.DrawBox(new RectF(50, 150, 400, 300), Panel, 24), true },
        { "the rounded corner of a panel", d => d.DrawBox(new RectF(103, 203, 400, 300), Panel, 24), false },
        { "a picture", d => d.DrawPicture(Icon, new RectF(50, 150, 400, 300), Color.White), false },
        { "a bordered panel", d => d.DrawBox(new RectF(50, 150, 400, 300), Panel, 0, 4, Color.White), false },
        { "an opaque panel, then text over where the cell goes", d =>
            { d.DrawBox(new RectF(50, 150, 400, 300), Panel); d.DrawText("箭", new Vector2(120, 210), 30, Color.White, Vector2.One); }, false },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void A_picture_on_one_colour_is_drawn_onto_it_and_hides_it(string under, Action<DisplayList> draw, bool grounded)
    {
        void Field(DisplayList d)
        {
            d.DrawBox(Screen, Color.Black);
            draw(d);
            d.BeginPicture(Card);
            // See-through at alpha 0.05, so what lies beneath the cell shows in the result and the
            // ground matters.
            d.DrawBox(CellRect, new Color(1, 1, 1, 0.05f), 10);
            d.DrawBox(new RectF(104, 203, 198, 80), new Color(0.2f, 0.3f, 0.6f), 40, 3, new Color(0.9f, 0.8f, 0.3f));
            d.EndPicture();
        }
        // Copied because the next Frame call clears the recorder.
        var live = Frame(Field).Draws.ToList();
        // The second, unchanged frame makes the keeper call that sets LastGround.
        Frame(Field);
        Assert.True(grounded == !_keeper.LastGround.IsNone, under);
        if (!grounded) return;
        Assert.Equal(CellRect, _keeper.LastGround.Area);
        Assert.Equal(Panel, _keeper.LastGround.Fill);
        // Drawn as its requests, it paints the colour first; the panel is not painted under it.
        Assert.Equal(CellRect, live[^3].Rect);
        // The last three live draws are the ground colour, the see-through cell and the inner box,
        // so the third from the end is the ground.
        Assert.Equal(Panel, live[^3].Color);
        var panel = live.Single(x => x.Rect == new RectF(50, 150, 400, 300));
        // Shows lists the pieces of the panel still painted. Pieces may touch the cell's edge,
        // where the overlap has zero width or height, but may not reach into it.
        Assert.All(panel.Shows, p => Assert.True(p.Intersect(CellRect).Width * p.Intersect(CellRect).Height == 0, $"{p} under the cell"));
    }

    [Fact]
    public void A_cell_on_a_see_through_cell_colour_takes_their_blend_as_its_ground()
    {
        var cellColour = new Color(1, 1, 1, 0.05f);
        var outer = new RectF(60, 160, 320, 220);
        void Field(DisplayList d)
        {
            d.DrawBox(new RectF(50, 150, 400, 300), Panel);
            // This cell, x 60 to 380 and y 160 to 380, encloses the card's cell but is
            // see-through, so the panel below it counts too.
            d.DrawBox(outer, cellColour, 10);
            d.BeginPicture(Card);
            d.DrawBox(CellRect, new Color(0.2f, 0.3f, 0.6f), 40, 3, new Color(0.9f, 0.8f, 0.3f));
            d.EndPicture();
        }
        Frame(Field);
        Frame(Field);
        // The expected ground is made from both colours, the see-through one and the opaque panel,
        // over the card's cell only.
        Assert.Equal(new PictureGround(CellRect, cellColour, Panel, true), _keeper.LastGround);
    }
}
