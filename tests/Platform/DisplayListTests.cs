using System.Numerics;
using Juyi.Platform;

namespace Juyi.Tests.Platform;

/// <summary>
/// The frame recording the window paints from: a frame equal to the one on screen is recognised as such, any
/// changed value is not, and what a later opaque box or picture covers whole is left out of the paint.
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
        { "small opaque box", d => d.DrawBox(new RectF(99, 99, 80, 50), Color.Black), false },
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
        // Under the bar nothing; under the panel only its rounded rim, so its corners still show the background.
        Assert.DoesNotContain(pieces, p => p.Y < 110);
        Assert.Contains(pieces, p => p.X <= 12 && p.Y <= 118 && p.Bottom >= 132);
        float area = pieces.Sum(p => p.Width * p.Height);
        float shown = 1080 * 2160 - 1080 * 110 - (1056 - 28) * (900 - 28);
        Assert.Equal(shown, area, 0);
        for (int i = 0; i < pieces.Count; i++)
        for (int j = i + 1; j < pieces.Count; j++)
            Assert.True(pieces[i].Intersect(pieces[j]).Width * pieces[i].Intersect(pieces[j]).Height == 0, "pieces overlap");
    }
}
