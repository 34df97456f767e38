using System.Numerics;

namespace Juyi.Platform;

/// <summary>
/// Scrolling container: its rectangle is the viewport, which clips; one content child (by default the first) moves
/// inside it by dragging and by the mouse wheel, clamped so the content never leaves a gap. The content keeps its
/// own size along the scrolling axis (fit it with a list, or give it one); after a drag it glides to a stop.
/// </summary>
public sealed class ScrollView : Control, ILayoutGroup, IClipper, IPointerHandler, IScrollExtent
{
    private Vector2 _offset;
    private Vector2 _velocity;
    private bool _dragging;
    private Node _content;

    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    /// <summary>Reference units per wheel notch.</summary>
    public float WheelStep { get; set; } = 120;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float Deceleration { get; set; } = 0.135f;
    /// <summary>Name path of the content child, from templates; empty for the first child.</summary>
    public string ContentPath { get; set; }

    public bool ClipsChildren => true;

    public Node Content
    {
        get
        {
            if (_content == null || _content.GameObject.IsDestroyed)
                _content = string.IsNullOrEmpty(ContentPath) ? (Node.ChildCount > 0 ? Node.GetChild(0) : null) : Node.FindPath(ContentPath);
            return _content;
        }
        set { _content = value; MarkLayoutDirty(); }
    }

    /// <summary>How far the content is scrolled from its start (x right, y down); clamped by the next layout pass.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { if (_offset == value) return; _offset = value; MarkLayoutDirty(); }
    }

    /// <summary>The largest offset the content allows, as of the last layout pass.</summary>
    public Vector2 MaxOffset { get; private set; }

    public void ScrollToStart() { Offset = Vector2.Zero; _velocity = Vector2.Zero; }
    public void ScrollToEnd() { Offset = new Vector2(float.MaxValue, float.MaxValue); _velocity = Vector2.Zero; }

    void ILayoutGroup.ArrangeChildren(Node node)
    {
        var content = Content;
        if (content == null) return;
        var view = node.ResolvedSize;
        float w = ChildPlacement.Width(content, view.X), h = ChildPlacement.Height(content, view.Y);
        MaxOffset = new Vector2(Horizontal ? MathF.Max(0, w - view.X) : 0, Vertical ? MathF.Max(0, h - view.Y) : 0);
        _offset = Vector2.Clamp(_offset, Vector2.Zero, MaxOffset);
        // Along a scrolling axis the content hangs from the viewport's start edge at its own size.
        if (Vertical)
        {
            content.AnchorMin = new Vector2(content.AnchorMin.X, 0);
            content.AnchorMax = new Vector2(content.AnchorMax.X, 0);
            content.SizeDelta = new Vector2(content.SizeDelta.X, h);
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, content.Pivot.Y * h - _offset.Y);
        }
        if (Horizontal)
        {
            content.AnchorMin = new Vector2(0, content.AnchorMin.Y);
            content.AnchorMax = new Vector2(0, content.AnchorMax.Y);
            content.SizeDelta = new Vector2(w, content.SizeDelta.Y);
            content.AnchoredPosition = new Vector2(content.Pivot.X * w - _offset.X, content.AnchoredPosition.Y);
        }
    }

    public PointerEvents Handles => PointerEvents.BeginDrag | PointerEvents.Drag | PointerEvents.EndDrag | PointerEvents.Scroll;

    private Vector2 Axes => new(Horizontal ? 1 : 0, Vertical ? 1 : 0);

    public void OnPointerEvent(PointerEventData e)
    {
        switch (e.Kind)
        {
            case PointerEventKind.BeginDrag:
                _dragging = true;
                _velocity = Vector2.Zero;
                break;
            case PointerEventKind.Drag:
                // The pointer moves in screen units, the content in this view's own: a view drawn larger moves less.
                var move = -e.Delta / Node.WorldScale * Axes;
                Offset += move;
                float dt = GameObject.Scene.Engine.Time.UnscaledDeltaTime;
                if (dt > 0) _velocity = Vector2.Lerp(_velocity, move / dt, 0.5f);
                break;
            case PointerEventKind.EndDrag:
                _dragging = false;
                if (!Inertia) _velocity = Vector2.Zero;
                break;
            case PointerEventKind.Scroll:
                _velocity = Vector2.Zero;
                Offset -= new Vector2(Vertical ? 0 : e.ScrollDelta, Vertical ? e.ScrollDelta : 0) * WheelStep;
                break;
        }
    }

    protected internal override void Update()
    {
        if (_dragging || _velocity == Vector2.Zero) return;
        float dt = GameObject.Scene.Engine.Time.UnscaledDeltaTime;
        var before = Vector2.Clamp(_offset, Vector2.Zero, MaxOffset);
        Offset = before + _velocity * dt;
        _velocity *= MathF.Pow(Deceleration, dt);
        var after = Vector2.Clamp(_offset, Vector2.Zero, MaxOffset);
        if (_velocity.LengthSquared() < 100 || after == before) _velocity = Vector2.Zero;
    }
}
