using System.Numerics;

namespace Juyi.Platform;

/// <summary>
/// The objects of the running game and the frame loop over them. One frame is:
/// pending starts, per-frame steps, routines, end-of-frame destruction, then layout (drawing is the host's).
/// Components added during a frame start on the next one; destruction requested during a frame happens at its end.
/// </summary>
public sealed class Scene
{
    private const int MaxLayoutPasses = 4;

    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private bool _layoutDirty = true;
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

    /// <summary>Raised when layout changes; hosts use it to know a redraw is due.</summary>
    public int LayoutVersion { get; private set; }

    // ---- tree bookkeeping ----

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void MoveRootToEnd(GameObject go)
    {
        if (_roots.Remove(go)) _roots.Add(go);
        MarkLayoutDirty();
    }

    public void MarkLayoutDirty()
    {
        _layoutDirty = true;
        LayoutVersion++;
    }

    /// <summary>Resolves every rectangle if anything changed since the last pass. Allocates nothing.</summary>
    public void ResolveLayout()
    {
        if (!_layoutDirty || _resolving) return;
        _resolving = true;
        try
        {
            // Sizes first (bottom-up), then places (top-down). A size that depends on a width known only after
            // placing (wrapped text in a stretched box) changes again on the next pass, so passes repeat until
            // nothing moves; a steady tree takes one.
            for (int pass = 0; pass < MaxLayoutPasses && _layoutDirty; pass++)
            {
                _layoutDirty = false;
                for (int i = 0; i < _roots.Count; i++) _roots[i].Node.FitSizes();
                for (int i = 0; i < _roots.Count; i++)
                    _roots[i].Node.Place(ReferenceSize, Vector2.Zero, Vector2.Zero, Vector2.One);
            }
            _layoutDirty = false;
        }
        finally { _resolving = false; }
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
        if (_buildDepth > 0) return;
        if (c.GameObject.ActiveInHierarchy) Activate(c);
    }

    internal void ComponentActivityChanged(Component c)
    {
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
        MarkLayoutDirty();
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
            if (go.Node.Parent != null) go.Node.DetachFromParentForDestroy();
            else _roots.Remove(go);
        }
        _destroyQueue.Clear();
        if (_updatersNeedCompaction)
        {
            _updaters.RemoveAll(static c => c.Destroyed);
            _updatersNeedCompaction = false;
        }
        MarkLayoutDirty();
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
