using System.Numerics;

namespace Juyi.Platform;

/// <summary>Axis-aligned rectangle in reference units, y growing downwards.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    public RectF Intersect(RectF o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        return new RectF(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }
}

/// <summary>Gives a node's children their rectangles (list containers); called top-down after the node's own rectangle is known.</summary>
public interface ILayoutGroup
{
    void ArrangeChildren(Node node);
}

/// <summary>Sizes a node from its content (fitted lists and texts); called bottom-up once the rebuilt subtree has been
/// placed, so a size that depends on a width (wrapped text in a stretched box) reads the width it is given.</summary>
public interface IContentSizer
{
    void FitSize(Node node);
}

/// <summary>
/// An object's place in the tree and its layout rectangle. The rectangle follows the anchored model: two anchors
/// (fractions of the parent's rectangle), corner offsets from those anchors, a pivot, and an extra local position
/// and scale applied around the pivot. Every setter that changes a value tells the scene (writing the same value
/// does not, so list containers can re-place children every pass without queueing work forever): a move of a node
/// that no layout group drives re-places only its own subtree; any other change rebuilds its nearest layout root.
/// The scene resolves the queue once per frame, or on demand when a resolved rectangle is read.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private Vector2 _anchorMin = Vector2.Zero, _anchorMax = Vector2.Zero, _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100, 100);
    private Vector3 _localPosition, _localScale = Vector3.One;
    private Vector2 _motionOffset;

    // Resolved by the layout pass.
    internal Vector2 ResolvedSize;
    internal Vector2 ResolvedWorldPivot;
    internal Vector2 ResolvedWorldScale = Vector2.One;
    // Where layout put the pivot before the motion offset, so a move recomputes from it rather than adding up.
    private Vector2 _layoutPivot;

    // The scene's rebuild queue: what this node waits for, its depth when sorted, and the last resolve that rebuilt it.
    internal LayoutWork QueuedWork;
    internal int QueueDepth;
    internal int RebuiltIn;
    internal LayoutWork RebuiltWork;

    internal Node(GameObject go) => GameObject = go;

    public GameObject GameObject { get; }
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public Node Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public int ChildCount => _children.Count;
    public Node GetChild(int i) => _children[i];

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; Dirty(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; Dirty(); } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; Dirty(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition == value) return; _anchoredPosition = value; Moved(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; Dirty(); } }
    public Vector3 LocalPosition { get => _localPosition; set { if (_localPosition == value) return; _localPosition = value; Moved(); } }
    public Vector3 LocalScale { get => _localScale; set { if (_localScale == value) return; _localScale = value; Moved(); } }

    /// <summary>
    /// A displacement of the node and its subtree, in the parent's units, on top of where layout puts it. Setting
    /// it moves the resolved rectangles at once instead of queueing layout: for what moves every step of a fight
    /// (flying labels, rising numbers, a unit gliding into its cell), where a queued re-place a frame costs far
    /// more than the move. Layout keeps it: a later rebuild places the node with the same offset.
    /// </summary>
    public Vector2 MotionOffset
    {
        get => _motionOffset;
        set
        {
            if (_motionOffset == value) return;
            _motionOffset = value;
            var scale = Parent?.ResolvedWorldScale ?? Vector2.One;
            var was = ResolvedWorldPivot;
            ResolvedWorldPivot = _layoutPivot + scale * value;
            // The subtree moves as one piece: nothing in it changes size, so no list needs arranging again.
            var delta = ResolvedWorldPivot - was;
            for (int i = 0; i < _children.Count; i++) _children[i].Shift(delta);
            if (!_hidden) GameObject.Scene?.MovedOver(this);
        }
    }

    /// <summary>
    /// Neither drawn nor hit, with its subtree, as under a group at zero opacity, but at no cost: the object stays
    /// active and placed, so showing it again runs no activation and queues no layout. For pooled things that
    /// wait where they are between uses (a battle's attack labels and damage numbers).
    /// </summary>
    public bool Hidden
    {
        get => _hidden;
        set
        {
            if (_hidden == value) return;
            _hidden = value;
            if (!value) GameObject.Scene?.MovedOver(this);
        }
    }
    private bool _hidden;

    private void Shift(Vector2 delta)
    {
        _layoutPivot += delta;
        ResolvedWorldPivot += delta;
        for (int i = 0; i < _children.Count; i++) _children[i].Shift(delta);
    }

    /// <summary>This node or an ancestor is hidden.</summary>
    public bool HiddenInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.Parent) if (n.Hidden) return true;
            return false;
        }
    }

    /// <summary>Offset of the top-left corner from its anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Dirty();
        }
    }

    /// <summary>Offset of the bottom-right corner from its anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Dirty();
        }
    }

    /// <summary>Convenience: anchors, pivot and corner offsets in one call.</summary>
    public void SetRect(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, Vector2? pivot = null)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        if (pivot.HasValue) _pivot = pivot.Value;
        _sizeDelta = offsetMax - offsetMin;
        _anchoredPosition = offsetMin + _sizeDelta * _pivot;
        Dirty();
    }

    /// <summary>Size of the resolved rectangle in the node's own units (before scale).</summary>
    public Vector2 Size { get { Resolve(); return ResolvedSize; } }

    /// <summary>The pivot point in reference space.</summary>
    public Vector2 WorldPosition { get { Resolve(); return ResolvedWorldPivot; } }

    public Vector2 WorldScale { get { Resolve(); return ResolvedWorldScale; } }

    /// <summary>The resolved rectangle in reference space (scale applied).</summary>
    public RectF WorldRect
    {
        get
        {
            Resolve();
            var size = ResolvedSize * ResolvedWorldScale;
            var min = ResolvedWorldPivot - _pivot * size;
            return new RectF(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>Moves the node so that its pivot lands on a point of reference space. The move goes into the
    /// anchored position, so a later "anchored position (0, 0)" puts the node back on its anchor.</summary>
    public void SetWorldPosition(Vector2 world)
    {
        var delta = world - WorldPosition;
        var parentScale = Parent?.WorldScale ?? Vector2.One;
        var local = new Vector2(parentScale.X == 0 ? 0 : delta.X / parentScale.X, parentScale.Y == 0 ? 0 : delta.Y / parentScale.Y);
        AnchoredPosition += local;
    }

    /// <summary>Makes room for this many children, so adding them later allocates nothing.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? GameObject.Scene?.RootIndex(GameObject) ?? 0;

    public void SetAsLastSibling()
    {
        if (Parent == null) { GameObject.Scene?.MoveRootToEnd(GameObject); return; }
        Parent.RemoveChild(this, keepOrder: true);
        Parent._children.Add(this);
        GameObject.Scene?.OrderChanged(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
        GameObject.Scene?.OrderChanged(this);
    }

    /// <summary>Reparents; with keepWorldPosition the pivot stays where it is on screen.</summary>
    public void SetParent(Node parent, bool keepWorldPosition = false) => SetParent(parent, keepWorldPosition, keepSiblingOrder: true);

    /// <summary>
    /// Reparents, taking the node out of its old parent by moving the last sibling into its place: for holders
    /// whose children's order means nothing (a pool's stored instances), where an ordered removal near the front
    /// would shift every sibling behind it.
    /// </summary>
    public void SetParentUnordered(Node parent) => SetParent(parent, false, keepSiblingOrder: false);

    private void SetParent(Node parent, bool keepWorldPosition, bool keepSiblingOrder)
    {
        if (parent == Parent) { if (parent != null) SetAsLastSibling(); return; }
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a node cannot become its own descendant");
        Vector2 oldWorld = keepWorldPosition ? WorldPosition : default;
        var scene = GameObject.Scene;
        var old = Parent;
        if (Parent != null) Parent.RemoveChild(this, keepSiblingOrder);
        else scene?.RemoveRoot(GameObject);
        Parent = parent;
        if (parent != null) parent._children.Add(this);
        else scene?.AddRoot(GameObject);
        scene?.ChildrenChanged(old);
        Dirty();
        scene?.RefreshActivity(GameObject);
        if (keepWorldPosition) SetWorldPosition(oldWorld);
    }

    /// <summary>Direct child by name, or none.</summary>
    public Node Find(string name)
    {
        foreach (var c in _children) if (c.Name == name) return c;
        return null;
    }

    /// <summary>A path of names below this node ("a/b/c"), or none.</summary>
    public Node FindPath(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            node = node.Find(part);
            if (node == null) return null;
        }
        return node;
    }

    /// <summary>First descendant (pre-order) with this name.</summary>
    public Node FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    private void Dirty() => GameObject.Scene?.QueueLayout(this, LayoutWork.Rebuild);
    private void Moved() => GameObject.Scene?.QueueLayout(this, LayoutWork.Place);

    /// <summary>A layout group on this node: it places its children, and may size itself from them.</summary>
    internal bool HasLayoutController
    {
        get
        {
            var comps = GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ILayoutGroup && comps[i].Enabled && !comps[i].Destroyed) return true;
            return false;
        }
    }

    /// <summary>Placed from the parent's resolved rectangle (or the reference screen for a root), with its subtree.</summary>
    internal void PlaceFromParent(Vector2 referenceSize)
    {
        if (Parent == null) Place(referenceSize, Vector2.Zero, Vector2.Zero, Vector2.One);
        else Place(Parent.ResolvedSize, Parent._pivot, Parent.ResolvedWorldPivot, Parent.ResolvedWorldScale);
    }

    /// <summary>The rectangle as last resolved, without resolving anything.</summary>
    internal RectF ResolvedRect
    {
        get
        {
            var size = ResolvedSize * ResolvedWorldScale;
            var min = ResolvedWorldPivot - _pivot * size;
            return new RectF(min.X, min.Y, size.X, size.Y);
        }
    }

    private void Resolve() => GameObject.Scene?.ResolveLayout();

    // ---- layout pass (called by the scene) ----

    internal void FitSizes()
    {
        for (int i = 0; i < _children.Count; i++) _children[i].FitSizes();
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IContentSizer s && !comps[i].Destroyed) s.FitSize(this);
    }

    internal void Place(Vector2 parentSize, Vector2 parentPivot, Vector2 parentWorldPivot, Vector2 parentWorldScale)
    {
        // The parent's rectangle in its own space runs from -pivot*size to (1-pivot)*size.
        var parentMin = -parentPivot * parentSize;
        var min = parentMin + _anchorMin * parentSize + OffsetMin;
        var max = parentMin + _anchorMax * parentSize + OffsetMax;
        ResolvedSize = max - min;
        var pivotLocal = min + _pivot * ResolvedSize + new Vector2(_localPosition.X, _localPosition.Y);
        _layoutPivot = parentWorldPivot + parentWorldScale * pivotLocal;
        ResolvedWorldPivot = _motionOffset == Vector2.Zero ? _layoutPivot : _layoutPivot + parentWorldScale * _motionOffset;
        ResolvedWorldScale = parentWorldScale * new Vector2(_localScale.X, _localScale.Y);

        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutGroup g && !comps[i].Destroyed) g.ArrangeChildren(this);
        for (int i = 0; i < _children.Count; i++)
            _children[i].Place(ResolvedSize, _pivot, ResolvedWorldPivot, ResolvedWorldScale);
    }

    internal void AttachChildDirect(Node child) => _children.Add(child);

    // Searched from both ends at once, by reference: a node that leaves is most often one of the last to come
    // (a pool's newest) or of the first (the oldest of many labels in flight).
    private void RemoveChild(Node child, bool keepOrder)
    {
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_children);
        int i = -1;
        for (int lo = 0, hi = all.Length - 1; lo <= hi; lo++, hi--)
        {
            if (ReferenceEquals(all[hi], child)) { i = hi; break; }
            if (ReferenceEquals(all[lo], child)) { i = lo; break; }
        }
        if (i < 0) return;
        int last = _children.Count - 1;
        if (!keepOrder && i < last) _children[i] = _children[last];
        _children.RemoveAt(keepOrder ? i : last);
    }

    internal void DetachFromParentForDestroy()
    {
        if (Parent != null) Parent._children.Remove(this);
        Parent = null;
    }

    public override string ToString() => Name;
}

/// <summary>What a queued layout root waits for: its subtree re-placed, or rebuilt (placed, sized, placed again).</summary>
internal enum LayoutWork : byte { None, Place, Rebuild }
