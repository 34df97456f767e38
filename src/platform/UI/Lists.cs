using System.Numerics;

namespace Juyi.Platform;

/// <summary>Inner margins of a container: left, top, right, bottom.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public static readonly Padding None = new(0, 0, 0, 0);
}

/// <summary>Where a list puts children narrower than itself.</summary>
public enum ChildAlign { Start, Center, End, Stretch }

/// <summary>Placement helper shared by the containers: puts a child at a box given from the parent's top-left.</summary>
internal static class ChildPlacement
{
    public static void Place(Node child, float x, float y, float width, float height)
    {
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.Zero;
        child.SizeDelta = new Vector2(width, height);
        child.AnchoredPosition = new Vector2(x + child.Pivot.X * width, y + child.Pivot.Y * height);
    }

    /// <summary>A child's own height when its vertical anchors do not stretch it, else what they give it.</summary>
    public static float Height(Node child, float parentHeight) =>
        (child.AnchorMax.Y - child.AnchorMin.Y) * parentHeight + child.SizeDelta.Y;

    public static float Width(Node child, float parentWidth) =>
        (child.AnchorMax.X - child.AnchorMin.X) * parentWidth + child.SizeDelta.X;
}

/// <summary>
/// The width each child of a list asked for and the width the list last gave it. Placing a child collapses its
/// anchors, so without this a child that asked to stretch across the list would keep its first placed width, and a
/// narrowed one would never widen again. A width set from outside since the last placing is the new ask.
/// </summary>
internal sealed class AskedWidths
{
    // The ask as anchors' share of the parent plus own size, and the width last given.
    private readonly Dictionary<Node, (float Share, float Own, float Given)> _widths = new();

    public float Of(Node c, float parentWidth)
    {
        float now = ChildPlacement.Width(c, parentWidth);
        if (_widths.TryGetValue(c, out var w) && w.Given == now) return w.Share * parentWidth + w.Own;
        _widths[c] = (c.AnchorMax.X - c.AnchorMin.X, c.SizeDelta.X, now);
        return now;
    }

    public void Gave(Node c, float width)
    {
        if (_widths.TryGetValue(c, out var w)) _widths[c] = (w.Share, w.Own, width);
    }

    /// <summary>Forgets children long gone once they outnumber the living ones.</summary>
    public void Trim(int children)
    {
        if (_widths.Count > 2 * children + 8) _widths.Clear();
    }
}

/// <summary>
/// A gap in a list that gives and takes the room the list has beyond its children: when the list is longer than
/// its children, its spacers share the extra room in proportion to their own sizes; when it is shorter, they give
/// it back down to <see cref="Min"/>. A list with exactly the room its children ask for places them as sized.
/// </summary>
public sealed class Spacer : Control
{
    private float _length, _min;

    /// <summary>The gap's length along the list when the list has exactly the room its children ask for (its
    /// node's own size is what the list last gave it).</summary>
    public float Length { get => _length; set { _length = Math.Max(0, value); MarkLayoutDirty(); } }

    /// <summary>The least the gap shrinks to, in reference units.</summary>
    public float Min { get => _min; set { _min = Math.Max(0, value); MarkLayoutDirty(); } }

    /// <summary>What a list child asks for along the list: a spacer its length, anything else its own size.</summary>
    internal static float Asked(Node child, float own) =>
        child.GameObject.GetComponent<Spacer>() is { Enabled: true } sp ? sp._length : own;

    /// <summary>
    /// The lengths of a list's children along its axis once its spacers have taken up <paramref name="slack"/>
    /// (positive: room to spare, negative: room missing). Spacers grow in proportion to their sizes (evenly when
    /// all are zero) and shrink in proportion to what they can give; the room still missing is returned.
    /// </summary>
    internal static float Share(Node node, Span<float> lengths, float slack)
    {
        if (slack == 0) return 0;
        var children = node.Children;
        float weight = 0, give = 0;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!IsSpacer(children[i], out var sp)) continue;
            weight += lengths[i];
            give += Math.Max(0, lengths[i] - sp._min);
            count++;
        }
        if (count == 0) return slack;
        if (slack < 0 && give <= 0) return slack;
        for (int i = 0; i < children.Count; i++)
        {
            if (!IsSpacer(children[i], out var sp)) continue;
            float own = lengths[i];
            if (slack > 0) lengths[i] += weight > 0 ? slack * own / weight : slack / count;
            else lengths[i] -= Math.Min(-slack, give) * Math.Max(0, own - sp._min) / give;
        }
        return slack > 0 ? 0 : Math.Min(0, slack + give);
    }

    private static bool IsSpacer(Node child, out Spacer spacer)
    {
        spacer = child.GameObject.ActiveSelf ? child.GameObject.GetComponent<Spacer>() : null;
        return spacer != null && spacer.Enabled;
    }
}

/// <summary>Stacks active children top to bottom with spacing and padding; can fit its own height to them.</summary>
public sealed class VerticalList : Control, ILayoutGroup, IContentSizer
{
    private float _spacing;
    private Padding _padding = Padding.None;
    private ChildAlign _align = ChildAlign.Stretch;
    private bool _fitHeight;
    private readonly AskedWidths _widths = new();

    public float Spacing { get => _spacing; set { _spacing = value; MarkLayoutDirty(); } }
    public Padding Padding { get => _padding; set { _padding = value; MarkLayoutDirty(); } }
    public ChildAlign ChildAlign { get => _align; set { _align = value; MarkLayoutDirty(); } }
    /// <summary>The list's height follows its children (it must not be stretched vertically by its anchors).</summary>
    public bool FitHeight { get => _fitHeight; set { _fitHeight = value; MarkLayoutDirty(); } }

    /// <summary>Padding, children and the spacing between them.</summary>
    public float ContentHeight(Node node)
    {
        float h = _padding.Top + _padding.Bottom;
        int n = 0;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.GameObject.ActiveSelf) continue;
            h += Spacer.Asked(c, ChildPlacement.Height(c, 0));
            n++;
        }
        return n > 1 ? h + _spacing * (n - 1) : h;
    }

    void IContentSizer.FitSize(Node node)
    {
        if (_fitHeight && IsActiveAndEnabled) node.SizeDelta = new Vector2(node.SizeDelta.X, ContentHeight(node));
    }

    void ILayoutGroup.ArrangeChildren(Node node)
    {
        if (!IsActiveAndEnabled) return;
        var size = node.ResolvedSize;
        float inner = size.X - _padding.Left - _padding.Right;
        float y = _padding.Top;
        var children = node.Children;
        // Spacers take up the difference between the list's height and what its children ask for.
        Span<float> heights = children.Count <= 64 ? stackalloc float[children.Count] : new float[children.Count];
        for (int i = 0; i < children.Count; i++) heights[i] = Spacer.Asked(children[i], ChildPlacement.Height(children[i], size.Y));
        if (!_fitHeight) Spacer.Share(node, heights, size.Y - ContentHeight(node));
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.GameObject.ActiveSelf) continue;
            float h = heights[i];
            float w = _align == ChildAlign.Stretch ? inner : _widths.Of(c, size.X);
            float x = _padding.Left + _align switch
            {
                ChildAlign.Center => (inner - w) / 2,
                ChildAlign.End => inner - w,
                _ => 0,
            };
            ChildPlacement.Place(c, x, y, w, h);
            if (_align != ChildAlign.Stretch) _widths.Gave(c, w);
            y += h + _spacing;
        }
        _widths.Trim(children.Count);
    }
}

/// <summary>
/// Lines active children up left to right with spacing and padding, each at its own width. When the row is wider
/// than they ask for, its <see cref="Spacer"/>s take the extra room; when it is narrower, the spacers give what
/// they can and then every other child narrows by the same share, so a row of buttons always fits its width.
/// Vertically each child is placed by <see cref="ChildAlign"/> (Stretch: the full inner height).
/// </summary>
public sealed class HorizontalList : Control, ILayoutGroup
{
    private float _spacing;
    private Padding _padding = Padding.None;
    private ChildAlign _align = ChildAlign.Stretch;

    public float Spacing { get => _spacing; set { _spacing = value; MarkLayoutDirty(); } }
    public Padding Padding { get => _padding; set { _padding = value; MarkLayoutDirty(); } }
    public ChildAlign ChildAlign { get => _align; set { _align = value; MarkLayoutDirty(); } }
    /// <summary>Where the row goes when it has room to spare and no spacer takes it (Stretch counts as Start).</summary>
    public ChildAlign Justify { get => _justify; set { _justify = value; MarkLayoutDirty(); } }

    private ChildAlign _justify = ChildAlign.Start;

    private readonly AskedWidths _widths = new();

    void ILayoutGroup.ArrangeChildren(Node node)
    {
        if (!IsActiveAndEnabled) return;
        var size = node.ResolvedSize;
        var children = node.Children;
        Span<float> widths = children.Count <= 64 ? stackalloc float[children.Count] : new float[children.Count];
        float asked = _padding.Left + _padding.Right, fixedWidth = 0;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.GameObject.ActiveSelf) continue;
            widths[i] = Spacer.Asked(c, _widths.Of(c, size.X));
            asked += widths[i];
            if (c.GameObject.GetComponent<Spacer>() == null) fixedWidth += widths[i];
            n++;
        }
        if (n > 1) asked += _spacing * (n - 1);
        _widths.Trim(n);
        float left = Spacer.Share(node, widths, size.X - asked);
        float narrow = left < 0 && fixedWidth > 0 ? Math.Max(0, 1 + left / fixedWidth) : 1;
        float inner = size.Y - _padding.Top - _padding.Bottom;
        float x = _padding.Left + (left <= 0 ? 0 : _justify switch
        {
            ChildAlign.Center => left / 2,
            ChildAlign.End => left,
            _ => 0,
        });
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.GameObject.ActiveSelf) continue;
            bool spacer = c.GameObject.GetComponent<Spacer>() != null;
            float w = spacer ? widths[i] : widths[i] * narrow;
            if (!spacer) _widths.Gave(c, w);
            float h = _align == ChildAlign.Stretch ? inner : ChildPlacement.Height(c, size.Y);
            float y = _padding.Top + _align switch
            {
                ChildAlign.Center => (inner - h) / 2,
                ChildAlign.End => inner - h,
                _ => 0,
            };
            ChildPlacement.Place(c, x, y, w, h);
            x += w + _spacing;
        }
    }
}

/// <summary>
/// Shows its one content child (the first) at the child's own size, scaled as a whole to fit inside this
/// rectangle and centred in it: a board drawn for one size that keeps its proportions in any space it gets.
/// Everything inside scales with it; at exactly the child's size the scale is 1.
/// With <see cref="Pan"/>, a larger interface size enlarges the board too: it keeps at least the scale it would
/// have at interface size 1 (its parent then that many times larger), so it is drawn larger like every other
/// text; what then overflows the rectangle is clipped and panned by dragging, the wheel (shift or a board wider
/// than its room: sideways) and <see cref="PanBy"/>, clamped to the board's edges, starting at its centre.
/// </summary>
public sealed class ScaleToFit : Control, ILayoutGroup, IClipper, IPointerHandler, IHitTarget, IScrollExtent
{
    private Vector2 _pan, _reach;
    private Node _content;

    public bool Pan { get; set; }
    /// <summary>How far past each edge of the board the view may go where the board overflows, in the board's units:
    /// room for what hangs over its edges, as the margin a board has around it at size 1.</summary>
    public float PanMargin { get; set; }
    /// <summary>Units of this rectangle per wheel notch.</summary>
    public float WheelStep { get; set; } = 120;

    /// <summary>Where the view is, from the board's centre (x right, y down), in this rectangle's units.</summary>
    public Vector2 PanOffset
    {
        get => _pan;
        set
        {
            _pan = Vector2.Clamp(value, -_reach, _reach);
            // A move of the board as a whole: nothing inside changes size, so no layout runs for a pan.
            if (_content != null && !_content.GameObject.IsDestroyed) _content.MotionOffset = -_pan;
        }
    }

    /// <summary>The farthest the view goes from the board's centre either way (zero while it all fits).</summary>
    public Vector2 PanReach => _reach;

    public bool Panning => _reach.X > 0 || _reach.Y > 0;

    // For a scroll bar: the view's distance from the board's top-left end of its travel.
    Vector2 IScrollExtent.Offset => _pan + _reach;
    Vector2 IScrollExtent.MaxOffset => 2 * _reach;

    public void PanBy(Vector2 delta) => PanOffset = _pan + delta;

    public bool ClipsChildren => Panning;

    // While it pans, a drag anywhere in the room takes the board, also between its pieces.
    public bool IsHitTarget => Panning && IsActiveAndEnabled;

    void ILayoutGroup.ArrangeChildren(Node node)
    {
        if (!IsActiveAndEnabled || node.ChildCount == 0) return;
        var content = node.GetChild(0);
        var own = content.SizeDelta;
        var room = node.ResolvedSize;
        if (own.X <= 0 || own.Y <= 0) return;
        float scale = MathF.Min(room.X / own.X, room.Y / own.Y);
        float ui = GameObject.Scene?.Engine.InterfaceScale ?? 1f;
        if (Pan && ui > 1 && node.Parent != null)
        {
            // The room at interface size 1: the parent's share as large again as the interface is, less the same margins.
            var atOne = room + node.Parent.ResolvedSize * (ui - 1) * (node.AnchorMax - node.AnchorMin);
            scale = MathF.Max(scale, MathF.Min(atOne.X / own.X, atOne.Y / own.Y));
        }
        _reach = Vector2.Zero;
        if (Pan)
        {
            // Along an axis the board overflows, to its edges and its margin past them; along one it fits, not at all.
            var over = (own * scale - room) / 2;
            _reach = new Vector2(over.X > 0 ? over.X + PanMargin * scale : 0, over.Y > 0 ? over.Y + PanMargin * scale : 0);
        }
        _content = content;
        content.AnchorMin = new Vector2(0.5f, 0.5f);
        content.AnchorMax = new Vector2(0.5f, 0.5f);
        content.Pivot = new Vector2(0.5f, 0.5f);
        content.AnchoredPosition = Vector2.Zero;
        content.LocalScale = new Vector3(scale, scale, 1);
        PanOffset = _pan;
    }

    public PointerEvents Handles => Panning ? PointerEvents.BeginDrag | PointerEvents.Drag | PointerEvents.EndDrag | PointerEvents.Scroll : PointerEvents.None;

    public void OnPointerEvent(PointerEventData e)
    {
        switch (e.Kind)
        {
            case PointerEventKind.Drag:
                // The board follows the pointer, which moves in screen units.
                PanBy(-e.Delta / Node.WorldScale);
                break;
            case PointerEventKind.Scroll:
                var keys = GameObject.Scene?.Engine.Keyboard;
                bool sideways = _reach.Y <= 0 || keys != null && (keys.IsHeld(Microsoft.Xna.Framework.Input.Keys.LeftShift) || keys.IsHeld(Microsoft.Xna.Framework.Input.Keys.RightShift));
                float step = -e.ScrollDelta * WheelStep;
                PanBy(sideways ? new Vector2(step, 0) : new Vector2(0, step));
                break;
        }
    }
}

/// <summary>
/// Lays active children out in cells of one size, row by row; can fit its own height to the rows. With
/// <see cref="FillWidth"/> the cells widen or narrow so the columns span the width it gets (the cell width then
/// only decides how many columns fit when their count is not fixed).
/// </summary>
public sealed class GridList : Control, ILayoutGroup, IContentSizer
{
    private Vector2 _cell = new(100, 100), _spacing;
    private int _columns, _minColumns = 1;
    private Padding _padding = Padding.None;
    private ChildAlign _align = ChildAlign.Start;
    private bool _fitHeight, _fillWidth;

    public Vector2 CellSize { get => _cell; set { _cell = value; MarkLayoutDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; MarkLayoutDirty(); } }
    /// <summary>The cells share the inner width among the columns instead of keeping their own width.</summary>
    public bool FillWidth { get => _fillWidth; set { _fillWidth = value; MarkLayoutDirty(); } }
    /// <summary>Cells per row; 0 puts as many as the width holds.</summary>
    public int Columns { get => _columns; set { _columns = Math.Max(0, value); MarkLayoutDirty(); } }
    /// <summary>With <see cref="Columns"/> 0: at least this many per row, the cells narrowed to fit when the width
    /// holds fewer, so a narrow screen keeps a few columns of slightly slimmer cells instead of one.</summary>
    public int MinColumns { get => _minColumns; set { _minColumns = Math.Max(1, value); MarkLayoutDirty(); } }
    public Padding Padding { get => _padding; set { _padding = value; MarkLayoutDirty(); } }
    /// <summary>Horizontal placement of the block of cells (Stretch counts as Start).</summary>
    public ChildAlign Alignment { get => _align; set { _align = value; MarkLayoutDirty(); } }
    public bool FitHeight { get => _fitHeight; set { _fitHeight = value; MarkLayoutDirty(); } }

    public int ColumnsFor(float width) => _columns > 0 ? _columns : Math.Max(_minColumns, Fitting(width));

    /// <summary>How many cells of their own width the width holds (at least one).</summary>
    private int Fitting(float width)
    {
        float inner = width - _padding.Left - _padding.Right;
        return Math.Max(1, (int)((inner + _spacing.X) / (_cell.X + _spacing.X)));
    }

    /// <summary>The cell width in a row of that many columns: shared out when filling, narrowed when the least column
    /// count holds more than fit, else the cells' own.</summary>
    private float CellWidth(float width, int cols)
    {
        float inner = width - _padding.Left - _padding.Right;
        float shared = MathF.Max(0, (inner - (cols - 1) * _spacing.X) / cols);
        if (_fillWidth) return shared;
        return _columns == 0 && cols > Fitting(width) ? MathF.Min(_cell.X, shared) : _cell.X;
    }

    private static int ActiveCount(Node node)
    {
        int n = 0;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) if (children[i].GameObject.ActiveSelf) n++;
        return n;
    }

    void IContentSizer.FitSize(Node node)
    {
        if (!_fitHeight || !IsActiveAndEnabled) return;
        // Without a fixed column count the width is only known after placing; last pass's width settles it.
        int cols = ColumnsFor(node.AnchorMin.X == node.AnchorMax.X ? node.SizeDelta.X : node.ResolvedSize.X);
        int rows = (ActiveCount(node) + cols - 1) / cols;
        float h = _padding.Top + _padding.Bottom + (rows > 0 ? rows * _cell.Y + (rows - 1) * _spacing.Y : 0);
        node.SizeDelta = new Vector2(node.SizeDelta.X, h);
    }

    void ILayoutGroup.ArrangeChildren(Node node)
    {
        if (!IsActiveAndEnabled) return;
        var size = node.ResolvedSize;
        int cols = ColumnsFor(size.X);
        float inner = size.X - _padding.Left - _padding.Right;
        float cellWidth = CellWidth(size.X, cols);
        int used = Math.Min(cols, ActiveCount(node));
        float block = used * cellWidth + Math.Max(0, used - 1) * _spacing.X;
        float left = _padding.Left + _align switch
        {
            ChildAlign.Center => (inner - block) / 2,
            ChildAlign.End => inner - block,
            _ => 0,
        };
        int k = 0;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.GameObject.ActiveSelf) continue;
            int row = k / cols, col = k % cols;
            ChildPlacement.Place(c, left + col * (cellWidth + _spacing.X), _padding.Top + row * (_cell.Y + _spacing.Y), cellWidth, _cell.Y);
            k++;
        }
    }
}
