using System.Numerics;

namespace Juyi.Platform;

/// <summary>A container whose content moves inside it: how far from its start (x right, y down) and the farthest it goes.</summary>
public interface IScrollExtent
{
    Vector2 Offset { get; }
    Vector2 MaxOffset { get; }
}

/// <summary>
/// The bar beside a scrolling container (a <see cref="ScrollView"/>, or a <see cref="ScaleToFit"/> that pans) that
/// shows how much of its content is in view and where, down its height or, <see cref="Horizontal"/>, along its
/// width: a thumb child sized to the visible share and placed at the scrolled position, hidden while everything
/// fits. It only shows; the container itself is dragged or wheeled.
/// </summary>
public sealed class ScrollBar : Control
{
    /// <summary>Name of the sibling that carries the scrolling container.</summary>
    public string ViewPath { get; set; }
    /// <summary>Name of the thumb child; empty for the first child.</summary>
    public string ThumbPath { get; set; }
    public bool Horizontal { get; set; }

    private IScrollExtent _view;
    private Node _viewNode;

    protected internal override void Update()
    {
        if (_view == null && ViewPath != null && Node.Parent?.Find(ViewPath) is { } found)
        {
            _view = found.GameObject.GetComponent<IScrollExtent>();
            _viewNode = found;
        }
        var thumb = string.IsNullOrEmpty(ThumbPath) ? (Node.ChildCount > 0 ? Node.GetChild(0) : null) : Node.Find(ThumbPath);
        if (_view == null || thumb == null) return;
        int axis = Horizontal ? 0 : 1;
        float max = _view.MaxOffset[axis], seen = _viewNode.Size[axis];
        bool scrolls = max > 0.5f && seen > 0;
        if (thumb.GameObject.ActiveSelf != scrolls) thumb.GameObject.SetActive(scrolls);
        if (!scrolls) return;
        float share = seen / (seen + max);
        float at = Math.Clamp(_view.Offset[axis] / max, 0, 1) * (1 - share);
        var min = Horizontal ? new Vector2(at, 0) : new Vector2(0, at);
        var end = Horizontal ? new Vector2(at + share, 1) : new Vector2(1, at + share);
        if (thumb.AnchorMin == min && thumb.AnchorMax == end) return;
        thumb.AnchorMin = min;
        thumb.AnchorMax = end;
        thumb.OffsetMin = Vector2.Zero;
        thumb.OffsetMax = Vector2.Zero;
    }
}
