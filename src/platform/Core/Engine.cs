namespace Juyi.Platform;

/// <summary>
/// The running engine: scene, time, resources, settings, randomness, input, log. Hosts (window or headless) create
/// one and drive its frames; game code reaches it through <see cref="Current"/>.
/// </summary>
public sealed class Engine
{
    public static Engine Current { get; private set; }

    public Scene Scene { get; private set; }
    public GameTime Time { get; } = new();
    public ResourceStore Resources { get; }
    public Settings Settings { get; }
    public Rng Random { get; }
    public DebugLog Log { get; }
    public Keyboard Keyboard { get; } = new();
    public Pointer Pointer { get; } = new();
    public string DataFolder { get; }
    /// <summary>Where awaits started on the main thread continue: the frame loop runs them.</summary>
    public MainThreadContext MainThread { get; }
    /// <summary>What the game told the platform about itself at start.</summary>
    public GameProfile Profile { get; }

    /// <summary>Size in pixels of the screen the game has: the letterboxed reference area of the window, not its bars.</summary>
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 1080;

    /// <summary>How many times larger than the reference the player wants everything on screen drawn (the game
    /// sets it from its settings); the outside services' own screens follow it when they are built.</summary>
    public float InterfaceScale { get; set; } = 1f;

    /// <summary>Another running copy holds the data folder: this one must store nothing there.</summary>
    public bool DataFolderInUse { get; }

    /// <summary>A play run could take no lock on the data folder at all: another copy could not know of this one,
    /// so this one must store nothing there either.</summary>
    public bool DataFolderUnlocked { get; }

    /// <summary>Nothing may be written into the data folder this run (held elsewhere, or not lockable).</summary>
    public bool DataFolderReadOnly => DataFolderInUse || DataFolderUnlocked || LookOnly;

    /// <summary>This run only reads the data folder (listing the saves).</summary>
    public bool LookOnly { get; }

    // Held for the whole run; the system lets go when the process ends.
    private readonly DataFolderLock _folderLock;

    public bool QuitRequested { get; private set; }
    public bool Headless { get; }

    /// <summary>Services the host plugs in (audio, drawing, adverts); looked up by type.</summary>
    private readonly Dictionary<Type, object> _services = new();

    /// <param name="lockDataFolder">Take the data folder for this run (a play run); a look that only reads
    /// (listing the saves, tests) leaves it free.</param>
    /// <param name="lookOnly">Only read the data folder (listing the saves): nothing is created, moved or
    /// written there, not even the log.</param>
    public Engine(string resourceRoot, string dataFolder, int? seed, bool headless, GameProfile profile = null, bool lockDataFolder = false,
        bool lookOnly = false)
    {
        DataFolder = dataFolder;
        Profile = profile ?? GameProfile.Unnamed;
        if (!lookOnly) Directory.CreateDirectory(dataFolder);
        Headless = headless;
        Log = new DebugLog(lookOnly ? null : Path.Combine(dataFolder, Profile.LogFileName));
        LookOnly = lookOnly;
        if (lockDataFolder)
        {
            _folderLock = DataFolderLock.TryTake(dataFolder, Log, out var inUse);
            DataFolderInUse = inUse;
            DataFolderUnlocked = _folderLock == null && !inUse;
        }
        Settings = new Settings(Path.Combine(dataFolder, "settings.json"), Log, Profile.SettingsResetNotice, DataFolderReadOnly,
            Profile.SettingsUnreadableNotice);
        Random = seed.HasValue ? new Rng((ulong)seed.Value) : new Rng((ulong)DateTime.UtcNow.Ticks);
        Resources = new ResourceStore(resourceRoot, this);
        Scene = new Scene(this);
        MainThread = new MainThreadContext(Log);
        Current = this;
    }

    /// <summary>An engine with no window, for tests and scripts.</summary>
    public static Engine CreateHeadless(string resourceRoot, string dataFolder, int? seed = 1, GameProfile profile = null,
        bool lookOnly = false) =>
        new(resourceRoot, dataFolder, seed, headless: true, profile, lookOnly: lookOnly);

    /// <summary>Raised once, when the run is about to end (a quit asked for, or the window closed): the game stores
    /// what must not be lost here.</summary>
    public event Action Quitting;

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        // After a fault the state may be half changed: nothing of it may be stored on the way out.
        if (Fault == null) Quitting?.Invoke();
    }

    /// <summary>A play run stops the game on an exception (see <see cref="Guard"/>); elsewhere (tests, tools) the
    /// exception goes on to the caller.</summary>
    public bool CatchesFaults { get; set; }

    /// <summary>The exception that stopped the game, or null while it runs well.</summary>
    public Exception Fault { get; private set; }

    /// <summary>Raised once, right after a fault, with every object of the scene switched off: the game shows its
    /// plain error screen.</summary>
    public event Action<Exception> Faulted;

    /// <summary>
    /// Runs the game's work of a frame (a script step, input, the frame itself). An exception stops the game, not
    /// the process: its trace goes to the log, every object of the scene is switched off and removed, the game is
    /// told (<see cref="Faulted"/>), and a headless run ends. Later exceptions are only logged.
    /// </summary>
    public void Guard(Action work)
    {
        if (!CatchesFaults)
        {
            work();
            return;
        }
        try
        {
            work();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (Fault != null)
            {
                Log.Error("after the fault: " + e.Message);
                return;
            }
            Fault = e;
            bool console = Log.ToConsole;
            Log.ToConsole = false;
            Log.Error("the game stopped on an internal error: " + e);
            Log.ToConsole = console;
            foreach (var root in Scene.Roots.ToArray())
            {
                try
                {
                    root.SetActive(false);
                    root.Destroy();
                }
                catch (Exception f) when (f is not OutOfMemoryException)
                {
                    Log.Error("switching off " + root.Name + ": " + f.Message);
                }
            }
            try
            {
                Faulted?.Invoke(e);
            }
            catch (Exception f) when (f is not OutOfMemoryException)
            {
                Log.Error("the error screen could not be shown: " + f);
            }
            if (Headless) Quit();
        }
    }

    private readonly List<Action> _beforeFrame = new();

    /// <summary>Work that runs at the start of every frame before any component (pointer event dispatch).</summary>
    public void AddBeforeFrame(Action step) => _beforeFrame.Add(step);

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // The frame's work as one delegate made once: a frame allocates nothing.
    private Action _frameWork;

    private void RunFrame()
    {
        MainThread.Pump();
        for (int i = 0; i < _beforeFrame.Count; i++) _beforeFrame[i]();
        Scene.Frame();
    }

    /// <summary>
    /// Advances time by one frame of the given real length and runs the frame. The frame runs under the engine's
    /// synchronization context, so an await started in it continues on this thread at a later frame; the caller's
    /// own context is back when the frame ends.
    /// </summary>
    public void Step(float unscaledDelta)
    {
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            Time.Advance(unscaledDelta);
            Guard(_frameWork ??= RunFrame);
            Keyboard.EndFrame();
            Pointer.EndFrame();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    /// <summary>Replaces the scene: everything not marked to survive is destroyed, then the named scene's template (if any) is built.</summary>
    public void LoadScene(string name)
    {
        Scene.ClearForSceneSwitch();
        Scene.Name = name;
        var scenePath = "scenes/" + name;
        if (Resources.Exists(scenePath)) Resources.Load<GameObject>(scenePath);
    }

    /// <summary>Loads a scene on a later frame; the returned wait completes once it is loaded.</summary>
    public IWait LoadSceneAsync(string name) => new SceneLoad(this, name);

    private sealed class SceneLoad : IWait
    {
        private readonly Engine _engine;
        private readonly string _name;
        private readonly int _frame;
        private bool _done;

        public SceneLoad(Engine engine, string name)
        {
            _engine = engine;
            _name = name;
            _frame = engine.Time.FrameCount;
        }

        public bool IsDone
        {
            get
            {
                if (_done) return true;
                if (_engine.Time.FrameCount <= _frame) return false;
                _done = true;
                _engine.LoadScene(_name);
                return true;
            }
        }
    }
}

public sealed class GameTime
{
    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start.</summary>
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public int FrameCount { get; private set; }

    internal void Advance(float unscaled)
    {
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * TimeScale;
        Time += DeltaTime;
        UnscaledTime += unscaled;
        FrameCount++;
    }
}

/// <summary>The one seedable uniform generator (xoshiro256**, stable across runtimes so seeds reproduce).</summary>
public sealed class Rng
{
    private ulong _s0, _s1, _s2, _s3;

    public Rng(ulong seed) => Seed(seed);

    public void Seed(ulong seed)
    {
        ulong x = seed;
        _s0 = SplitMix(ref x); _s1 = SplitMix(ref x); _s2 = SplitMix(ref x); _s3 = SplitMix(ref x);
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public ulong NextUInt64()
    {
        ulong result = ulong.RotateLeft(_s1 * 5, 7) * 9;
        ulong t = _s1 << 17;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3; _s2 ^= t;
        _s3 = ulong.RotateLeft(_s3, 45);
        return result;
    }

    /// <summary>Integer in [min, max); max ≤ min gives min.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(NextUInt64() % span));
    }

    /// <summary>Float in [min, max], both ends reachable.</summary>
    public float Range(float min, float max)
    {
        const uint steps = (1u << 24) - 1;
        float unit = (uint)(NextUInt64() >> 40) / (float)steps;
        if (unit > 1f) unit = 1f;
        return min + (max - min) * unit;
    }

    public float Value => Range(0f, 1f);
}
