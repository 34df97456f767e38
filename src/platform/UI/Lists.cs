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

/// <summary>Stacks active children top to bottom with spacing and padding; can fit its own height to them.</summary>
public sealed class VerticalList : Control, ILayoutGroup, IContentSizer
{
    private float _spacing;
    private Padding _padding = Padding.None;
    private ChildAlign _align = ChildAlign.Stretch;
    private bool _fitHeight;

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
            h += ChildPlacement.Height(c, 0);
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
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.GameObject.ActiveSelf) continue;
            float h = ChildPlacement.Height(c, size.Y);
            float w = _align == ChildAlign.Stretch ? inner : ChildPlacement.Width(c, size.X);
            float x = _padding.Left + _align switch
            {
                ChildAlign.Center => (inner - w) / 2,
                ChildAlign.End => inner - w,
                _ => 0,
            };
            ChildPlacement.Place(c, x, y, w, h);
            y += h + _spacing;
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
