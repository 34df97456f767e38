using System.Numerics;
using Juyi.Platform;

/// <summary>Things that move every step or wait between uses without going through layout: the motion offset and
/// hidden objects.</summary>
public sealed class MotionTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    // Under a scaled parent, a child with a grandchild: one moved by its motion offset, its twin by its anchored position.
    private (GameObject Parent, GameObject Moved, GameObject Twin) Twins()
    {
        var p = _f.Box("父", size: new(600, 600), pos: new(540, 1080));
        p.Node.LocalScale = new Vector3(2, 2, 1);
        var moved = _f.Box("动", p, size: new(50, 40), pos: new(-30, 20));
        _f.Box("曾孙", _f.Box("孙", moved, size: new(10, 10), pos: new(5, 5)), size: new(4, 4), pos: new(1, 2));
        var twin = _f.Box("双", p, size: new(50, 40), pos: new(-30, 20));
        _f.Box("曾孙", _f.Box("孙", twin, size: new(10, 10), pos: new(5, 5)), size: new(4, 4), pos: new(1, 2));
        _f.Frames();
        return (p, moved, twin);
    }

    private static void SameRects(GameObject a, GameObject b)
    {
        Assert.Equal(a.Node.WorldRect, b.Node.WorldRect);
        Assert.Equal(a.Node.GetChild(0).WorldRect, b.Node.GetChild(0).WorldRect);
        Assert.Equal(a.Node.GetChild(0).GetChild(0).WorldRect, b.Node.GetChild(0).GetChild(0).WorldRect);
    }

    [Fact]
    public void A_motion_offset_moves_the_subtree_at_once_and_layout_keeps_it()
    {
        var (p, moved, twin) = Twins();
        int version = _f.Scene.LayoutVersion;
        moved.Node.MotionOffset = new(12, -8);
        twin.Node.AnchoredPosition += new Vector2(12, -8);
        // Moved before any resolve, and the resolve that places the twin had nothing queued for the moved one.
        Assert.Equal(version, _f.Scene.LayoutVersion);
        SameRects(moved, twin);

        moved.Node.MotionOffset = new(3, 4);
        twin.Node.AnchoredPosition = new Vector2(-30 + 3, 20 + 4);
        _f.Frames();
        SameRects(moved, twin);

        // A rebuild from above places the moved node with its offset still on.
        p.Node.SizeDelta = new(500, 700);
        p.Node.LocalScale = new Vector3(1.5f, 1.5f, 1);
        _f.Frames();
        SameRects(moved, twin);

        moved.Node.MotionOffset = Vector2.Zero;
        twin.Node.AnchoredPosition = new(-30, 20);
        _f.Frames();
        SameRects(moved, twin);
    }

    [Theory]
    [InlineData(true, "卡")]
    [InlineData(false, "底")]
    public void What_slides_under_a_resting_pointer_is_under_it_if_it_can_be_hit(bool hitTarget, string expected)
    {
        var floor = _f.Box("底", size: new(1080, 2160), pos: new(540, 1080));
        floor.AddComponent<Image>();
        var card = _f.Box("卡", size: new(200, 200), pos: new(300, 300));
        card.AddComponent<Image>().HitTarget = hitTarget;
        var events = _f.Engine.GetService<EventSystem>();
        _f.Engine.Pointer.MoveTo(new Vector2(700, 300));
        _f.Frames();
        Assert.Equal("底", events.ObjectUnderPointer?.Name);

        card.Node.MotionOffset = new(400, 0);
        _f.Frames();
        Assert.Equal(expected, events.ObjectUnderPointer?.Name);
        card.Node.MotionOffset = Vector2.Zero;
        _f.Frames();
        Assert.Equal("底", events.ObjectUnderPointer?.Name);
    }

    [Fact]
    public void A_hidden_object_is_neither_drawn_nor_hit_and_comes_back_without_layout()
    {
        var floor = _f.Box("底", size: new(1080, 2160), pos: new(540, 1080));
        floor.AddComponent<Image>().Color = Color.Black;
        var card = _f.Box("卡", size: new(200, 200), pos: new(300, 300));
        card.AddComponent<Image>().Color = Color.White;
        var text = _f.Box("字", card, size: new(200, 50));
        text.AddComponent<Label>().Text = "梁山";
        var events = _f.Engine.GetService<EventSystem>();
        _f.Engine.Pointer.MoveTo(new Vector2(300, 300));
        _f.Frames();
        Assert.Equal("卡", events.ObjectUnderPointer?.Name);
        int version = _f.Scene.LayoutVersion;

        card.Node.Hidden = true;
        _f.Frames();
        // The pointer rests: what is under it is tested again because the hit object went out of sight.
        Assert.Equal("底", events.ObjectUnderPointer?.Name);
        Assert.DoesNotContain(_f.Renderer.Draws, d => d.Color == Color.White || d.Text == "梁山");
        Assert.True(text.ActiveInHierarchy);
        Assert.True(text.Node.HiddenInHierarchy);

        card.Node.Hidden = false;
        _f.Frames();
        Assert.Equal("卡", events.ObjectUnderPointer?.Name);
        Assert.Contains(_f.Renderer.Draws, d => d.Text == "梁山");
        Assert.Equal(version, _f.Scene.LayoutVersion);
    }
}
