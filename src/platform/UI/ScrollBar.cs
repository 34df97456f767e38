using System.Numerics;

namespace Juyi.Platform;

/// <summary>
/// The bar beside a scrolling container that shows how much of its content is in view and where: a thumb child
/// sized to the visible share and placed at the scrolled position, hidden while everything fits. It only shows;
/// the container itself is dragged or wheeled.
/// </summary>
public sealed class ScrollBar : Control
{
    /// <summary>Name of the sibling that carries the <see cref="ScrollView"/>.</summary>
    public string ViewPath { get; set; }
    /// <summary>Name of the thumb child; empty for the first child.</summary>
    public string ThumbPath { get; set; }

    private ScrollView _view;

    protected internal override void Update()
    {
        _view ??= ViewPath == null ? null : Node.Parent?.Find(ViewPath)?.GameObject.GetComponent<ScrollView>();
        var thumb = string.IsNullOrEmpty(ThumbPath) ? (Node.ChildCount > 0 ? Node.GetChild(0) : null) : Node.Find(ThumbPath);
        if (_view == null || thumb == null) return;
        float max = _view.MaxOffset.Y, seen = _view.Node.Size.Y;
        bool scrolls = max > 0.5f && seen > 0;
        if (thumb.GameObject.ActiveSelf != scrolls) thumb.GameObject.SetActive(scrolls);
        if (!scrolls) return;
        float share = seen / (seen + max);
        float at = Math.Clamp(_view.Offset.Y / max, 0, 1) * (1 - share);
        var min = new Vector2(0, at);
        var end = new Vector2(1, at + share);
        if (thumb.AnchorMin == min && thumb.AnchorMax == end) return;
        thumb.AnchorMin = min;
        thumb.AnchorMax = end;
        thumb.OffsetMin = Vector2.Zero;
        thumb.OffsetMax = Vector2.Zero;
    }
}
