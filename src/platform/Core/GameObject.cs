namespace Juyi.Platform;

/// <summary>A scene object: a named node in the tree carrying components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public string Name;
    public string Tag;
    /// <summary>On the root of a template's instance, the template's path ("UI/首页"); null on every other object.</summary>
    public string Template { get; internal set; }
    public Node Node { get; }
    public Scene Scene { get; internal set; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Kept alive when a scene is replaced.</summary>
    public bool SurvivesSceneSwitch;

    internal bool DestroyRequested;
    /// <summary>Destroyed, or going at the end of this frame.</summary>
    public bool IsGoing => DestroyRequested || IsDestroyed;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Cached: own flag and every ancestor's flag are on.</summary>
    public bool ActiveInHierarchy { get; internal set; } = true;

    public GameObject(string name = "GameObject") : this(name, Engine.Current?.Scene) { }

    public GameObject(string name, Scene scene)
    {
        Name = name;
        Node = new Node(this);
        Scene = scene;
        scene?.AddRoot(this);
    }

    public bool ActiveSelf => _activeSelf;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Scene?.RefreshActivity(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// Attaches a new component. One destroyed on this object may come back to it as new (it wakes and starts
    /// again): for an owner that alone holds it and would otherwise make one per use (a battle's effects).
    /// </summary>
    public Component AddComponent(Component c)
    {
        if (c.GameObject != null)
        {
            if (c.GameObject != this || !c.Destroyed || _components.Contains(c))
                throw new InvalidOperationException("component already attached");
            c.ResetLifecycle();
        }
        c.GameObject = this;
        _components.Add(c);
        Scene?.ComponentAdded(c);
        return c;
    }

    public T GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) into.Add(t);
    }

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Node.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        foreach (var child in Node.Children) child.GameObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || DestroyRequested) return;
        DestroyRequested = true;
        if (Scene != null) Scene.QueueDestroy(this);
        else IsDestroyed = true;
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.GameObject != this || c.Destroyed) return;
        Scene?.QueueDestroy(c);
    }

    internal void RemoveComponentNow(Component c) => _components.Remove(c);

    public override string ToString() => Name;
}
