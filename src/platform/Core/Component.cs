namespace Juyi.Platform;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>.
///
/// Lifecycle contract, in the order the engine calls it:
/// <list type="number">
/// <item><c>Awake</c>: once, the first time the component exists on an object that is active in the hierarchy
///   (at once when added to such an object, during instantiation for template copies, otherwise on the object's
///   first activation).</item>
/// <item><c>OnEnable</c>: after Awake and every time the object becomes active in the hierarchy again.</item>
/// <item><c>Start</c>: once, at the beginning of the first frame in which the component is active, before any
///   <c>Update</c> of that frame. A component added during a frame starts on the next frame.</item>
/// <item><c>Update</c>: every frame while the object is active in the hierarchy and the component is enabled.</item>
/// <item><c>OnDisable</c>: every time an awakened, enabled component stops being active; always paired with an
///   earlier <c>OnEnable</c>.</item>
/// <item><c>OnDestroy</c>: once, at the end of the frame in which <c>Destroy</c> was called (after OnDisable when
///   it was active). Awake-less components (never active) are destroyed without callbacks.</item>
/// </list>
/// Routines started on a component stop when its object is destroyed or deactivated.
/// </summary>
public abstract class Component
{
    public GameObject GameObject { get; internal set; }
    public Node Node => GameObject.Node;
    public string Name => GameObject.Name;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;
    private bool _enabled = true;

    internal void ResetLifecycle() => Awoken = Started = EnabledCalled = Destroyed = false;

    /// <summary>An own switch below the object's active flag; a disabled component gets no Update.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.Scene?.ComponentActivityChanged(this);
        }
    }

    public bool IsActiveAndEnabled => !Destroyed && _enabled && GameObject.ActiveInHierarchy;
    public bool IsDestroyed => Destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Runs a stepwise routine owned by this component (see <see cref="Routine"/>).</summary>
    public Routine StartRoutine(System.Collections.IEnumerator steps) => GameObject.Scene.Routines.Start(this, steps);

    public void StopRoutine(Routine routine) => routine?.Stop();

    /// <summary>Starts a routine by method name: an instance method of this component returning IEnumerator.</summary>
    public Routine StartRoutine(string methodName, object argument = null, bool withArgument = false)
    {
        var flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                    System.Reflection.BindingFlags.NonPublic;
        foreach (var m in GetType().GetMethods(flags))
        {
            if (m.Name != methodName || !typeof(System.Collections.IEnumerator).IsAssignableFrom(m.ReturnType)) continue;
            var ps = m.GetParameters();
            if (withArgument && ps.Length == 1)
                return StartRoutine((System.Collections.IEnumerator)m.Invoke(this, new[] { argument }));
            if (!withArgument && ps.Length == 0)
                return StartRoutine((System.Collections.IEnumerator)m.Invoke(this, null));
        }
        Engine.Current?.Log.Warn($"no routine named {methodName} on {GetType().Name}");
        return null;
    }

    internal bool HasUpdate => UpdateOverride.Has(GetType());
}

/// <summary>Remembers per type whether Update is overridden, so the frame loop only visits components that need it.</summary>
internal static class UpdateOverride
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> Cache = new();

    public static bool Has(Type t) => Cache.GetOrAdd(t, static type =>
    {
        var m = type.GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic |
                                         System.Reflection.BindingFlags.Public, null, Type.EmptyTypes, null);
        return m != null && m.DeclaringType != typeof(Component);
    });
}
