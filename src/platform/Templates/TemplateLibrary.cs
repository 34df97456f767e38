namespace Juyi.Platform;

/// <summary>
/// Templates by resource path: each file is read and checked once into a <see cref="TemplateDefinition"/>, whose
/// texts are handed to the text measurer to warm their glyphs; instances are built from the cached definition.
/// The style sheet is the game's (<see cref="GameProfile.StylesPath"/>), none when it names none. Templates may be
/// read ahead on another thread (<see cref="Preload"/>); the library is used under one lock.
/// </summary>
public sealed class TemplateLibrary
{
    private static readonly string[] Extensions = { ".xml" };

    private readonly Dictionary<string, TemplateDefinition> _cache = new(StringComparer.Ordinal);
    private readonly PropertyContext _context;
    private readonly Func<ITextMeasurer> _measurer;
    /// <summary>Read without a measurer to warm their texts (ahead, or before a host brought its font): warmed at
    /// their first load with one.</summary>
    private readonly HashSet<string> _unwarmed = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private StyleSheet _styles;

    /// <param name="stylesPath">The style sheet's resource path; null for none.</param>
    /// <param name="measurer">Asked at each first load, so a window host that brings its font later is still used.</param>
    public TemplateLibrary(string resourceRoot, string stylesPath, Func<ITextMeasurer> measurer = null)
    {
        ResourceRoot = Path.GetFullPath(resourceRoot);
        StylesPath = stylesPath;
        _context = new PropertyContext(ResourceRoot);
        _measurer = measurer;
    }

    public string ResourceRoot { get; }
    public string StylesPath { get; }

    public StyleSheet Styles
    {
        get
        {
            lock (_gate)
            {
                if (_styles != null) return _styles;
                var file = StylesPath == null ? null : ResourceStore.FindFile(ResourceRoot, StylesPath, Extensions);
                _styles = file == null ? StyleSheet.Empty : TemplateParser.ParseStyles(file, _context);
                return _styles;
            }
        }
    }

    /// <summary>The checked definition at a path, or null when there is no such file. A malformed file throws
    /// <see cref="TemplateException"/> (every time it is asked for).</summary>
    public TemplateDefinition Load(string path)
    {
        TemplateDefinition def;
        ITextMeasurer measurer;
        lock (_gate)
        {
            if (path == null || !_cache.TryGetValue(path, out def))
            {
                def = Read(path);
                if (def == null) return null;
            }
            else if (_unwarmed.Count == 0) return def;
            measurer = _measurer?.Invoke();
            if (measurer == null || !_unwarmed.Remove(path)) return def;
        }
        foreach (var (text, size) in def.Texts) measurer.Warm(text, size);
        return def;
    }

    /// <summary>
    /// Reads and checks the style sheet and these templates now (on a worker while the window is being made), so
    /// that their first load finds them ready; their texts are warmed at that load. A template that does not read
    /// is left for its load to report.
    /// </summary>
    public void Preload(IEnumerable<string> paths)
    {
        foreach (var path in paths)
        {
            try
            {
                lock (_gate)
                    if (!_cache.ContainsKey(path)) Read(path);
            }
            catch (Exception e) when (e is TemplateException or IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>Under the lock: reads and checks one template into the cache, its texts to be warmed at its first load
    /// with a measurer; null when there is no such file.</summary>
    private TemplateDefinition Read(string path)
    {
        var file = ResourceStore.FindFile(ResourceRoot, path, Extensions);
        if (file == null) return null;
        var def = TemplateParser.ParseTemplate(file, path, _context, Styles);
        _cache[path] = def;
        _unwarmed.Add(path);
        return def;
    }

    /// <summary>A new instance of the template at a path in the scene, or null when there is no such template.</summary>
    public GameObject Instantiate(string path, Scene scene) => Load(path)?.Instantiate(scene);

    /// <summary>
    /// Loads the style sheet and every template under a folder of this library's UI folder (all of it when none is
    /// given) and returns the faults instead of throwing at the first; a sound definition stays cached. A broken
    /// style sheet is reported once and the templates are read against an empty one.
    /// </summary>
    public IReadOnlyList<TemplateFault> CheckAll(string scope = null)
    {
        var faults = new List<TemplateFault>();
        scope ??= Path.Combine(ResourceRoot, "UI");
        var stylesFile = StylesPath == null ? null : ResourceStore.FindFile(ResourceRoot, StylesPath, Extensions);
        try { _ = Styles; }
        catch (TemplateException e) { faults.Add(new TemplateFault(e.File, e.Line, e.Reason)); _styles = StyleSheet.Empty; }
        if (!Directory.Exists(scope)) return faults;
        foreach (var file in Directory.EnumerateFiles(scope, "*.xml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (stylesFile != null && Path.GetFullPath(file) == Path.GetFullPath(stylesFile)) continue;
            var rel = Path.GetRelativePath(ResourceRoot, file).Replace('\\', '/');
            try { Load(rel[..^Path.GetExtension(rel).Length]); }
            catch (TemplateException e) { faults.Add(new TemplateFault(e.File, e.Line, e.Reason)); }
        }
        return faults;
    }

    /// <summary>
    /// Checks every template and the style sheet under a folder (a resource folder, or its UI folder or any folder
    /// in it) and returns the faults, each with its file, line and reason; none means all are sound.
    /// </summary>
    public static IReadOnlyList<TemplateFault> Validate(string folder, string stylesPath)
    {
        var faults = new List<TemplateFault>();
        folder = Path.GetFullPath(folder);
        if (!Directory.Exists(folder))
        {
            faults.Add(new TemplateFault(folder, 0, "no such folder"));
            return faults;
        }
        // The resource root is the nearest folder, from this one up, that has a UI folder.
        string root = null;
        for (var d = new DirectoryInfo(folder); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "UI"))) { root = d.FullName; break; }
        root ??= folder;
        var uiFolder = Path.Combine(root, "UI");
        var scope = folder.StartsWith(uiFolder, StringComparison.Ordinal) ? folder : uiFolder;
        if (!Directory.Exists(scope)) return faults;

        faults.AddRange(new TemplateLibrary(root, stylesPath).CheckAll(scope));
        return faults;
    }
}
