/*
 * Pins the order of component callbacks by having Probe components write each call into one shared
 * log. A theory row names a scenario and gives the expected log; the test runs that scenario, in
 * which Frame advances the engine and adds a "|" divider, and compares the joined text. Entries
 * before a divider therefore include both the frame's callbacks and those fired by direct calls
 * since the previous divider. A second theory covers the cases in which a component may not be
 * added again.
 */
using Juyi.Platform;

/// <summary>The component lifecycle contract, pinned as one table of scenarios and the callbacks they must produce.</summary>
public sealed class LifecycleTests : IDisposable
{
    private readonly EngineFixture _f = new(record: false);
    /// <summary>
    /// One list for all probes, so the order between components shows as well as the order within
    /// one.
    /// </summary>
    private readonly List<string> _log = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Logs each callback under its tag. OnFirstUpdate lets a scenario change the scene in the
    /// middle of a frame, from inside an update.
    /// </summary>
    private sealed class Probe : Component
    {
        public string Tag;
        public List<string> Log;
        public Action OnFirstUpdate;
        private bool _updated;

        private void Note(string e) => Log.Add(Tag + "." + e);
        protected internal override void Awake() => Note("Awake");
        protected internal override void OnEnable() => Note("OnEnable");
        protected internal override void Start() => Note("Start");
        protected internal override void Update()
        {
            Note("Update");
            if (_updated) return;
            // Set before the hook runs and never cleared, so the hook fires once per probe.
            // Otherwise the scenario that adds B from an update would add another one each frame.
            _updated = true;
            OnFirstUpdate?.Invoke();
        }
        protected internal override void OnDisable() => Note("OnDisable");
        protected internal override void OnDestroy() => Note("OnDestroy");
    }

    private GameObject Obj(string name, GameObject parent = null, bool active = true)
    {
        var go = _f.Box(name, parent);
        // Switched off before a component is added, so that the component does not wake on
        // arrival.
        if (!active) go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Tag and Log are set before AddComponent, because on an active object that call runs Awake
    /// and OnEnable at once and both write to the log.
    /// </summary>
    private Probe Add(GameObject go, string tag) =>
        (Probe)go.AddComponent(new Probe { Tag = tag, Log = _log });

    private void Frame()
    {
        _f.Frames();
        _log.Add("|");
    }

    /// <summary>
    /// Each entry is a delegate, so building the table runs nothing; only the scenario picked by
    /// name touches the scene.
    /// </summary>
    private Dictionary<string, Action> Scenarios() => new()
    {
        ["added to an active object"] = () =>
        {
            Add(Obj("A"), "a");
            Frame();
            Frame();
        },
        ["added during a frame starts on the next"] = () =>
        {
            // B wakes inside the current frame, but its Start and first Update wait for the next
            // one, where Start comes before the updates of both objects.
            Add(Obj("A"), "a").OnFirstUpdate = () => Add(Obj("B"), "b");
            Frame();
            Frame();
        },
        ["deactivating twice pairs with one enable"] = () =>
        {
            var a = Obj("A");
            Add(a, "a");
            Frame();
            a.SetActive(false);
            // The repeated call changes nothing and logs nothing. Switching back on gives OnEnable
            // without a second Start, since Start runs once per life.
            a.SetActive(false);
            Frame();
            a.SetActive(true);
            a.SetActive(true);
            Frame();
        },
        ["a child under a parent that toggles"] = () =>
        {
            var p = Obj("P", active: false);
            var c = Obj("C", p);
            Add(c, "c");
            Frame();
            p.SetActive(true);
            Frame();
            p.SetActive(false);
            // Silent, because the parent's switch has already disabled the child. Turning the
            // parent on is silent too while the child itself is off; only the last call enables
            // it.
            c.SetActive(false);
            p.SetActive(true);
            c.SetActive(true);
            Frame();
        },
        ["destruction waits for the end of the frame"] = () =>
        {
            var b = Obj("B");
            // B is made first because the hook needs it, but A's probe is added first and updates
            // first. B therefore still gets its own Update after being asked to go, and OnDisable
            // and OnDestroy follow at the end of the frame.
            Add(Obj("A"), "a").OnFirstUpdate = () => { b.Destroy(); _log.Add(b.IsDestroyed ? "gone" : "still-there"); };
            Add(b, "b");
            Frame();
            Frame();
        },
        ["a built tree exists before its creation steps"] = () =>
        {
            _f.Scene.BeginBuild();
            var r = Obj("R");
            Add(r, "r");
            Add(Obj("K", r), "k");
            Add(Obj("I", r, active: false), "i");
            _log.Add("built");
            _f.Scene.EndBuild(r);
            Frame();
        },
        ["an object never active is destroyed without callbacks"] = () =>
        {
            var p = Obj("P", active: false);
            Add(p, "p");
            // The probe never woke, so it gets neither OnDisable nor OnDestroy, and the log holds
            // only the divider.
            p.Destroy();
            Frame();
        },
        ["a disabled component wakes in a build but is enabled only when switched on"] = () =>
        {
            _f.Scene.BeginBuild();
            var r = Obj("R");
            var p = Add(r, "r");
            // Switched off while callbacks are held back. Awake still runs at the end of the
            // build, but OnEnable, Start and Update wait until Enabled is set.
            p.Enabled = false;
            _f.Scene.EndBuild(r);
            Frame();
            p.Enabled = true;
            Frame();
        },
        ["reparenting under an inactive parent disables"] = () =>
        {
            var p = Obj("P", active: false);
            var c = Obj("C");
            Add(c, "c");
            // Disabling happens during this call, before a frame has run, so Start never comes.
            c.Node.SetParent(p.Node);
            Frame();
        },
        ["destroyed on its object and added to it again, it lives anew"] = () =>
        {
            var a = Obj("A");
            var p = Add(a, "a");
            Frame();
            // The component still updates in the following frame and is removed at its end. Adding
            // the same instance afterwards gives it a full new life, Start included.
            a.DestroyComponent(p);
            Frame();
            a.AddComponent(p);
            Frame();
        },
    };

    [Theory]
    [InlineData("added to an active object", "a.Awake a.OnEnable a.Start a.Update | a.Update |")]
    [InlineData("added during a frame starts on the next",
        "a.Awake a.OnEnable a.Start a.Update b.Awake b.OnEnable | b.Start a.Update b.Update |")]
    [InlineData("deactivating twice pairs with one enable", "a.Awake a.OnEnable a.Start a.Update | a.OnDisable | a.OnEnable a.Update |")]
    [InlineData("a child under a parent that toggles", "| c.Awake c.OnEnable c.Start c.Update | c.OnDisable c.OnEnable c.Update |")]
    [InlineData("destruction waits for the end of the frame",
        "a.Awake a.OnEnable b.Awake b.OnEnable a.Start b.Start a.Update still-there b.Update b.OnDisable b.OnDestroy | a.Update |")]
    [InlineData("a built tree exists before its creation steps", "built r.Awake r.OnEnable k.Awake k.OnEnable r.Start k.Start r.Update k.Update |")]
    [InlineData("an object never active is destroyed without callbacks", "|")]
    [InlineData("a disabled component wakes in a build but is enabled only when switched on", "r.Awake | r.OnEnable r.Start r.Update |")]
    [InlineData("reparenting under an inactive parent disables", "c.Awake c.OnEnable c.OnDisable |")]
    [InlineData("destroyed on its object and added to it again, it lives anew",
        "a.Awake a.OnEnable a.Start a.Update | a.Update a.OnDisable a.OnDestroy | a.Awake a.OnEnable a.Start a.Update |")]
    public void Callbacks_come_in_the_contracted_order(string scenario, string expected)
    {
        Scenarios()[scenario]();
        Assert.Equal(expected, string.Join(" ", _log));
    }

    [Theory]
    [InlineData("still attached")]
    [InlineData("destroy asked, frame not over")]
    [InlineData("destroyed on another object")]
    [InlineData("its object destroyed with it")]
    public void A_component_comes_back_only_to_the_object_it_was_destroyed_on(string case_)
    {
        var a = Obj("A");
        var b = Obj("B");
        var p = Add(a, "a");
        // The first case matches no switch arm and tries to add the probe to the object that still
        // holds it.
        var onto = a;
        switch (case_)
        {
            case "destroy asked, frame not over": a.DestroyComponent(p); break;
            // The frame completes the destruction, leaving the different object as the only reason
            // to refuse.
            case "destroyed on another object": a.DestroyComponent(p); Frame(); onto = b; break;
            case "its object destroyed with it": a.Destroy(); Frame(); break;
        }
        Assert.Throws<InvalidOperationException>(() => onto.AddComponent(p));
    }
}
