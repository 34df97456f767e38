using System.Numerics;

namespace Juyi.Platform;

/// <summary>
/// The objects of the running game and the frame loop over them. One frame is:
/// pending starts, per-frame steps, routines, end-of-frame destruction, then layout (drawing is the host's).
/// Components added during a frame start on the next one; destruction requested during a frame happens at its end.
/// </summary>
public sealed class Scene
{

    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<Node> _layoutQueue = new();
    private int _resolveCount;
    private bool _hitsMayHaveChanged = true;
    private bool _resolving;
    private int _buildDepth;
    private bool _updatersNeedCompaction;

    public Scene(Engine engine)
    {
        Engine = engine;
        ReferenceSize = engine.Profile.ReferenceSize;
        Routines = new RoutineRunner(this);
    }

    /// <summary>The size of the screen the layout is written for; every root is placed in it.</summary>
    public Vector2 ReferenceSize { get; }

    public Engine Engine { get; }
    public RoutineRunner Routines { get; }
    public string Name { get; internal set; } = "main";
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Raised by every resolve that had work queued.</summary>
    public int LayoutVersion { get; private set; }

    // ---- tree bookkeeping ----

    internal void AddRoot(GameObject go)
    {
        _roots.Add(go);
        QueueLayout(go.Node, LayoutWork.Rebuild);
    }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void MoveRootToEnd(GameObject go)
    {
        if (_roots.Remove(go)) _roots.Add(go);
        OrderChanged(go.Node);
    }

    // ---- layout: a queue of roots to rebuild ----

    /// <summary>Queues every root for a rebuild (after a change the scene cannot see, such as a new text measurer).</summary>
    public void MarkLayoutDirty()
    {
        for (int i = 0; i < _roots.Count; i++) QueueLayout(_roots[i].Node, LayoutWork.Rebuild);
        _hitsMayHaveChanged = true;
    }

    /// <summary>
    /// A node changed. A move of a node that no layout group drives re-places only its subtree; anything else
    /// rebuilds the nearest layout root: the highest ancestor reached through parents with a layout group. Each root is queued once however often it is asked for. Changes made by the layout itself,
    /// while it resolves, are already being taken care of and are not queued.
    /// </summary>
    internal void QueueLayout(Node node, LayoutWork work)
    {
        if (_resolving) return;
        var root = node;
        bool driven = node.Parent != null && node.Parent.HasLayoutController;
        if (work == LayoutWork.Rebuild || driven)
        {
            work = LayoutWork.Rebuild;
            while (root.Parent != null && root.Parent.HasLayoutController) root = root.Parent;
        }
        if (root.QueuedWork == LayoutWork.None) _layoutQueue.Add(root);
        if (work > root.QueuedWork) root.QueuedWork = work;
    }

    /// <summary>A parent gained, lost or reordered children: its own layout changes only when it lays them out.</summary>
    internal void ChildrenChanged(Node parent)
    {
        if (parent != null && parent.HasLayoutController) QueueLayout(parent, LayoutWork.Rebuild);
    }

    /// <summary>An object moved in the drawing order: what is under the pointer may change if it covers the pointer.</summary>
    internal void OrderChanged(Node node)
    {
        if (node.ResolvedRect.Contains(Engine.Pointer.Position) && MayBeHit(node)) _hitsMayHaveChanged = true;
        ChildrenChanged(node.Parent);
    }

    /// <summary>Whether a subtree holds anything the pointer can hit; set by the pointer's event dispatch. Without
    /// it every subtree counts.</summary>
    internal Func<Node, bool> MayTakeHits;

    /// <summary>A node moved by its motion offset, or shown again, without layout: over the pointer, what is under it
    /// may change, unless nothing in it can be hit (labels in flight pass over a resting pointer every frame).</summary>
    internal void MovedOver(Node node)
    {
        if (_hitsMayHaveChanged || !node.GameObject.ActiveInHierarchy || !node.ResolvedRect.Contains(Engine.Pointer.Position)) return;
        if (MayBeHit(node)) _hitsMayHaveChanged = true;
    }

    private bool MayBeHit(Node node) => MayTakeHits == null || MayTakeHits(node);

    /// <summary>
    /// True once after a change that may have put a different object under the pointer: an object over the pointer
    /// moved in the drawing order, or a subtree was placed (shown, moved, resized) over the pointer. An object that
    /// leaves from under the pointer is the dispatch's own check (its target went away or off the pointer); changes
    /// elsewhere on the screen leave the object under a resting pointer as it is.
    /// </summary>
    internal bool TakeHitChange()
    {
        ResolveLayout();
        bool changed = _hitsMayHaveChanged;
        _hitsMayHaveChanged = false;
        return changed;
    }

    private static readonly Comparison<Node> ByDepth = static (a, b) => a.QueueDepth.CompareTo(b.QueueDepth);

    /// <summary>
    /// Works off the queue, shallowest root first, skipping roots that an ancestor's rebuild in this resolve already
    /// covered. A rebuild sizes and places its subtree (so every width is known and a scroll view clamps to sizes
    /// from content, not stale ones), then sizes again bottom-up (wrapped text reads its new width) and places
    /// again: one pass, however texts wrap. Allocates nothing.
    /// </summary>
    public void ResolveLayout()
    {
        if (_layoutQueue.Count == 0 || _resolving) return;
        _resolving = true;
        try
        {
            int stamp = ++_resolveCount;
            for (int i = 0; i < _layoutQueue.Count; i++)
            {
                var n = _layoutQueue[i];
                int depth = 0;
                for (var p = n.Parent; p != null; p = p.Parent) depth++;
                n.QueueDepth = depth;
            }
            _layoutQueue.Sort(ByDepth);
            var pointer = Engine.Pointer.Position;
            for (int i = 0; i < _layoutQueue.Count; i++)
            {
                var n = _layoutQueue[i];
                var work = n.QueuedWork;
                n.QueuedWork = LayoutWork.None;
                // A hidden subtree is neither drawn nor hit: it is placed afresh when it is shown again.
                if (n.GameObject.IsDestroyed || !n.GameObject.ActiveInHierarchy || CoveredByAncestor(n, work, stamp)) continue;
                n.RebuiltIn = stamp;
                n.RebuiltWork = work;
                if (work == LayoutWork.Rebuild) n.FitSizes();
                n.PlaceFromParent(ReferenceSize);
                if (work == LayoutWork.Rebuild)
                {
                    n.FitSizes();
                    n.PlaceFromParent(ReferenceSize);
                }
                if (!_hitsMayHaveChanged && n.GameObject.ActiveInHierarchy && n.ResolvedRect.Contains(pointer) && MayBeHit(n))
                    _hitsMayHaveChanged = true;
            }
            _layoutQueue.Clear();
            LayoutVersion++;
        }
        finally { _resolving = false; }
    }

    private static bool CoveredByAncestor(Node n, LayoutWork work, int stamp)
    {
        for (var p = n.Parent; p != null; p = p.Parent)
            if (p.RebuiltIn == stamp && p.RebuiltWork >= work) return true;
        return false;
    }

    // ---- building: while a template is being built, awakening waits until the whole tree exists ----

    public void BeginBuild() => _buildDepth++;

    /// <summary>Ends a build and runs the creation steps of the built tree's active objects, root first.</summary>
    public void EndBuild(GameObject root)
    {
        _buildDepth--;
        if (_buildDepth == 0 && root != null) RefreshActivity(root);
    }

    internal void ComponentAdded(Component c)
    {
        if (c.HasUpdate) _updaters.Add(c);
        LayoutComponentChanged(c);
        if (_buildDepth > 0) return;
        if (c.GameObject.ActiveInHierarchy) Activate(c);
    }

    /// <summary>A layout group or sizer that comes, goes or is switched changes its node's layout.</summary>
    internal void LayoutComponentChanged(Component c)
    {
        if (c is ILayoutGroup or IContentSizer) QueueLayout(c.GameObject.Node, LayoutWork.Rebuild);
    }

    internal void ComponentActivityChanged(Component c)
    {
        LayoutComponentChanged(c);
        if (_buildDepth > 0 || c.Destroyed) return;
        bool shouldRun = c.Enabled && c.GameObject.ActiveInHierarchy;
        if (shouldRun) Activate(c);
        else Deactivate(c);
    }

    private void Activate(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            c.Awake();
            if (c.Destroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            c.OnEnable();
            if (!c.Started) _pendingStart.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        c.OnDisable();
        Routines.StopOwnedBy(c);
    }

    /// <summary>Recomputes the cached hierarchy flag below an object and fires enable/disable as it changes.</summary>
    internal void RefreshActivity(GameObject go)
    {
        bool parentActive = go.Node.Parent?.GameObject.ActiveInHierarchy ?? true;
        Propagate(go, parentActive);
        // Lists skip inactive children, so a list above changes; an object that comes back is placed afresh.
        QueueLayout(go.Node, LayoutWork.Rebuild);
    }

    private void Propagate(GameObject go, bool parentActive)
    {
        if (go.IsDestroyed) return;
        bool now = parentActive && go.ActiveSelf;
        bool was = go.ActiveInHierarchy;
        go.ActiveInHierarchy = now;
        if (_buildDepth == 0)
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.Destroyed) continue;
                if (now) Activate(c); // wakes even when disabled; enables only when enabled
                else if (was && !now) Deactivate(c);
            }
        }
        var children = go.Node.Children;
        for (int i = 0; i < children.Count; i++) Propagate(children[i].GameObject, now);
    }

    // ---- destruction ----

    internal void QueueDestroy(GameObject go) => _destroyQueue.Add(go);
    internal void QueueDestroy(Component c) => _componentDestroyQueue.Add(c);

    private void ProcessDestroyQueue()
    {
        if (_componentDestroyQueue.Count == 0 && _destroyQueue.Count == 0) return;
        // Destroy callbacks may request more destruction; those also happen in this frame.
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            var c = _componentDestroyQueue[i];
            if (c.Destroyed) continue;
            DestroyComponentNow(c);
            c.GameObject.RemoveComponentNow(c);
        }
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var go = _destroyQueue[i];
            if (go.IsDestroyed) continue;
            DestroyTree(go);
            var parent = go.Node.Parent;
            if (parent != null) go.Node.DetachFromParentForDestroy();
            else _roots.Remove(go);
            ChildrenChanged(parent);
        }
        _destroyQueue.Clear();
        if (_updatersNeedCompaction)
        {
            _updaters.RemoveAll(static c => c.Destroyed);
            _updatersNeedCompaction = false;
        }
    }

    private void DestroyTree(GameObject go)
    {
        var children = go.Node.Children;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].GameObject);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) DestroyComponentNow(comps[i]);
        go.IsDestroyed = true;
        go.ActiveInHierarchy = false;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        if (c.EnabledCalled) { c.EnabledCalled = false; c.OnDisable(); }
        Routines.StopOwnedBy(c);
        if (c.Awoken) c.OnDestroy();
        c.Destroyed = true;
        if (!c.GameObject.IsDestroyed) LayoutComponentChanged(c);
        _updatersNeedCompaction = true;
    }

    /// <summary>Destroys everything that does not survive a scene switch, at once.</summary>
    internal void ClearForSceneSwitch()
    {
        foreach (var go in _roots.ToArray())
            if (!go.SurvivesSceneSwitch) go.Destroy();
        ProcessDestroyQueue();
    }

    // ---- the frame ----

    /// <summary>Runs one frame of game logic. Time must already have been advanced by the host.</summary>
    public void Frame()
    {
        Engine.Resources.CompletePending();

        _startBatch.Clear();
        _startBatch.AddRange(_pendingStart);
        _pendingStart.Clear();
        for (int i = 0; i < _startBatch.Count; i++)
        {
            var c = _startBatch[i];
            if (c.Started || c.Destroyed) continue;
            if (!c.IsActiveAndEnabled) continue; // will be queued again on its next enable
            c.Started = true;
            c.Start();
        }

        int count = _updaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updaters[i];
            if (c.Started && !c.Destroyed && c.EnabledCalled && c.GameObject.ActiveInHierarchy) c.Update();
        }

        Routines.Step();
        ProcessDestroyQueue();
        ResolveLayout();
    }

    // ---- lookups ----

    public GameObject FindWithTag(string tag)
    {
        foreach (var r in _roots)
        {
            var f = FindTag(r, tag);
            if (f != null) return f;
        }
        return null;
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var r in _roots) CollectTag(r, tag, list);
        return list;
    }

    private static GameObject FindTag(GameObject go, string tag)
    {
        if (go.ActiveInHierarchy && !go.DestroyRequested && go.Tag == tag) return go;
        foreach (var c in go.Node.Children)
        {
            var f = FindTag(c.GameObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    private static void CollectTag(GameObject go, string tag, List<GameObject> into)
    {
        if (go.ActiveInHierarchy && !go.DestroyRequested && go.Tag == tag) into.Add(go);
        foreach (var c in go.Node.Children) CollectTag(c.GameObject, tag, into);
    }

    /// <summary>First active object with this name anywhere, pre-order; a name may be a path "a/b/c" ending anywhere.</summary>
    public GameObject Find(string nameOrPath)
    {
        var parts = nameOrPath.Split('/');
        foreach (var r in _roots)
        {
            var f = FindPath(r, parts);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject FindPath(GameObject go, string[] parts)
    {
        if (!go.ActiveInHierarchy || go.DestroyRequested) return null;
        if (go.Name == parts[0])
        {
            var n = go.Node;
            bool ok = true;
            for (int i = 1; i < parts.Length && ok; i++)
            {
                n = ActiveChild(n, parts[i]);
                ok = n != null;
            }
            if (ok) return n.GameObject;
        }
        foreach (var c in go.Node.Children)
        {
            var f = FindPath(c.GameObject, parts);
            if (f != null) return f;
        }
        return null;
    }

    private static Node ActiveChild(Node n, string name)
    {
        foreach (var c in n.Children)
            if (c.Name == name && c.GameObject.ActiveInHierarchy && !c.GameObject.DestroyRequested) return c;
        return null;
    }
}
