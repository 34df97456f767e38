namespace Juyi.Platform;

/// <summary>
/// Resources by path without extension under the resource folder ("UI/首页", "xml/势力"). Each kind of resource has
/// a loader registered by whoever knows the format (templates, pictures, audio); text is built in. A path with
/// nothing behind it gives none. Asynchronous loads complete at the start of a later frame.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = { ".xml", ".txt", ".json", ".md" };
    private readonly Engine _engine;
    private readonly Dictionary<Type, Func<string, object>> _loaders = new();
    private readonly List<ILoadRequest> _pending = new();
    private readonly List<ILoadRequest> _completing = new();

    public ResourceStore(string root, Engine engine)
    {
        Root = Path.GetFullPath(root);
        _engine = engine;
        RegisterLoader<string>(LoadText);
    }

    public string Root { get; }

    public void RegisterLoader<T>(Func<string, T> loader) where T : class => _loaders[typeof(T)] = p => loader(p);

    /// <summary>The file behind a resource path with one of the given extensions, or null. Paths never leave the root.</summary>
    public string FindFile(string path, IReadOnlyList<string> extensions) => FindFile(Root, path, extensions);

    /// <summary>The same lookup under any resource folder (validation runs without an engine).</summary>
    public static string FindFile(string root, string path, IReadOnlyList<string> extensions)
    {
        if (string.IsNullOrEmpty(path) || path.Contains("..") || Path.IsPathRooted(path)) return null;
        foreach (var ext in extensions)
        {
            var file = Path.Combine(root, path + ext);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    public bool Exists(string path) => FindFile(path, AllExtensions) != null;

    private static readonly string[] AllExtensions = { ".xml", ".txt", ".json", ".md", ".png", ".jpg", ".wav", ".ogg" };

    /// <summary>The text at a path, or null when there is none; a file that is not a regular one, or larger than
    /// <see cref="BoundedXml.MaxBytes"/>, throws <see cref="UnreadableFileException"/>.</summary>
    public string LoadText(string path) => ReadText(Root, path);

    /// <summary>The same read under any resource folder.</summary>
    public static string ReadText(string root, string path)
    {
        var file = FindFile(root, path, TextExtensions);
        return file == null ? null : BoundedFile.ReadAllText(file, BoundedXml.MaxBytes);
    }

    /// <summary>Loads a resource of kind T at once; templates come back as a fresh instance.</summary>
    public T Load<T>(string path) where T : class
    {
        if (_loaders.TryGetValue(typeof(T), out var loader)) return loader(path) as T;
        foreach (var kv in _loaders)
            if (typeof(T).IsAssignableFrom(kv.Key))
                return kv.Value(path) as T;
        return null;
    }

    /// <summary>Starts a load that finishes at the start of a later frame.</summary>
    public LoadRequest<T> LoadAsync<T>(string path) where T : class
    {
        var r = new LoadRequest<T>(this, path, _engine.Time.FrameCount);
        _pending.Add(r);
        return r;
    }

    /// <summary>
    /// Starts a load that hands its result (none when nothing is there) and <paramref name="state"/> to
    /// <paramref name="done"/> at the start of a later frame. The request is reused afterwards: with a cached
    /// delegate and a resource its loader already holds, the load allocates nothing.
    /// </summary>
    public void LoadAsync<T, TState>(string path, TState state, Action<T, TState> done) where T : class
    {
        var r = CallbackLoad<T, TState>.Take(this);
        r.Set(path, state, done, _engine.Time.FrameCount);
        _pending.Add(r);
    }

    private readonly Dictionary<Type, object> _freeCallbackLoads = new();

    internal void CompletePending()
    {
        if (_pending.Count == 0) return;
        int frame = _engine.Time.FrameCount;
        _completing.Clear();
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].RequestFrame < frame) _completing.Add(_pending[i]);
        if (_completing.Count == 0) return;
        // Compacted by hand: a lambda capturing the frame would allocate on every frame, even with nothing pending.
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].RequestFrame >= frame) _pending[kept++] = _pending[i];
        _pending.RemoveRange(kept, _pending.Count - kept);
        foreach (var r in _completing) r.Complete();
    }

    internal interface ILoadRequest
    {
        int RequestFrame { get; }
        void Complete();
    }

    private sealed class CallbackLoad<T, TState> : ILoadRequest where T : class
    {
        private ResourceStore _store;
        private string _path;
        private TState _state;
        private Action<T, TState> _done;
        public int RequestFrame { get; private set; }

        public static CallbackLoad<T, TState> Take(ResourceStore store)
        {
            if (store._freeCallbackLoads.TryGetValue(typeof(CallbackLoad<T, TState>), out var free) &&
                ((Stack<CallbackLoad<T, TState>>)free).TryPop(out var r))
                return r;
            return new CallbackLoad<T, TState> { _store = store };
        }

        public void Set(string path, TState state, Action<T, TState> done, int frame)
        {
            _path = path; _state = state; _done = done; RequestFrame = frame;
        }

        // Back on the free list before the call: a callback that loads again may take this very request.
        void ILoadRequest.Complete()
        {
            var (path, state, done) = (_path, _state, _done);
            (_path, _state, _done) = (null, default, null);
            if (!_store._freeCallbackLoads.TryGetValue(typeof(CallbackLoad<T, TState>), out var free))
                _store._freeCallbackLoads[typeof(CallbackLoad<T, TState>)] = free = new Stack<CallbackLoad<T, TState>>();
            ((Stack<CallbackLoad<T, TState>>)free).Push(this);
            done(_store.Load<T>(path), state);
        }
    }

    public sealed class LoadRequest<T> : IWait, ILoadRequest where T : class
    {
        private readonly ResourceStore _store;
        internal LoadRequest(ResourceStore store, string path, int frame)
        {
            _store = store;
            Path = path;
            RequestFrame = frame;
        }

        public string Path { get; }
        public int RequestFrame { get; }
        public bool IsDone { get; private set; }
        public T Result { get; private set; }

        void ILoadRequest.Complete()
        {
            Result = _store.Load<T>(Path);
            IsDone = true;
        }
    }
}
