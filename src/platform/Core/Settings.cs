using System.Text.Json;
using System.Text.Json.Serialization;

namespace Juyi.Platform;

/// <summary>
/// Stored settings: floats, ints and texts by key, kept in a small JSON file in the data folder
/// (<c>{"floats": {…}, "ints": {…}, "strings": {…}}</c>) and replaced atomically on every change. An unreadable file
/// is moved aside (the player is told through <see cref="Notice"/>), never overwritten. A change that cannot be
/// written (a full or read-only disk) stays in memory for the run, and <see cref="StoreFailed"/> is raised the first
/// time.
///
/// A run may override keys (<see cref="Override"/>, the command line's <c>--set</c>): an override is text read as
/// whichever type is asked for, never written to the file, and gives way once the game stores that key itself.
/// </summary>
public sealed class Settings
{
    /// <summary>A handful of keys take a few hundred bytes; anything past this is not a settings file.</summary>
    public const int MaxBytes = 1 << 20;

    private readonly string _path;
    private readonly DebugLog _log;
    private readonly string _resetNotice;
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _strings = new();
    private readonly Dictionary<string, string> _overrides = new();

    /// <param name="resetNotice">What the player is told when the file could not be read.</param>
    /// <param name="inMemoryOnly">Read the stored file but never change it (the data folder is another
    /// running copy's).</param>
    /// <param name="unreadableNotice">What the player is told when the file could not be read now (locked, not
    /// permitted): it is left as it is and nothing is written this run.</param>
    public Settings(string path, DebugLog log, string resetNotice = null, bool inMemoryOnly = false, string unreadableNotice = null)
    {
        _path = path;
        _log = log;
        _resetNotice = resetNotice ?? "settings reset to defaults";
        _unreadableNotice = unreadableNotice ?? "settings file cannot be read now; nothing is stored this run";
        InMemoryOnly = inMemoryOnly;
        // Read on a worker: a window host makes its window and device meanwhile, and the first use waits for it.
        _loading = Task.Run(LoadAndWarm);
    }

    private Task _loading;

    /// <summary>Waits for the file to have been read (once; everything that reads or changes settings comes here first).</summary>
    private void Loaded()
    {
        if (_loading == null) return;
        var loading = _loading;
        _loading = null;
        loading.GetAwaiter().GetResult();
    }

    private void LoadAndWarm()
    {
        Load();
        // The writer's first store costs its set-up, which the worker pays now instead of the first click.
        _ = JsonSerializer.Serialize(new Stored(), Json.Stored);
    }

    private readonly string _unreadableNotice;
    // The file could not be read for a reason other than its content: writing would replace what it holds.
    private bool _leaveFile;

    /// <summary>A plain-words note for the player when the stored file could not be read, else null.</summary>
    public string Notice
    {
        get
        {
            Loaded();
            return _notice;
        }
        private set => _notice = value;
    }

    private string _notice;

    /// <summary>Raised once, at the first change that could not be written; the change stays in memory.</summary>
    public event Action StoreFailed;

    /// <summary>Changes are kept in memory only (the data folder belongs to another running copy).</summary>
    public bool InMemoryOnly { get; }

    private bool _storeFailed;

    public bool HasKey(string key)
    {
        Loaded();
        return _overrides.ContainsKey(key) || _floats.ContainsKey(key) || _ints.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        Loaded();
        if (_overrides.TryGetValue(key, out var text))
            return float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : fallback;
        return _floats.TryGetValue(key, out var v) ? v : fallback;
    }

    /// <summary>A float setting held to its range: a value outside it (from the file or --set) is clamped, one
    /// that is not a number gives the fallback, and the log names the key.</summary>
    public float GetFloat(string key, float fallback, float min, float max)
    {
        float v = GetFloat(key, fallback);
        if (v >= min && v <= max) return v;
        float used = float.IsNaN(v) ? fallback : Math.Clamp(v, min, max);
        _log.Warn($"setting {key} = {v} is outside {min} to {max}; {used} is used");
        return used;
    }

    /// <summary>An int setting held to its range, clamped, the log naming the key.</summary>
    public int GetInt(string key, int fallback, int min, int max)
    {
        int v = GetInt(key, fallback);
        if (v >= min && v <= max) return v;
        int used = Math.Clamp(v, min, max);
        _log.Warn($"setting {key} = {v} is outside {min} to {max}; {used} is used");
        return used;
    }

    /// <summary>Whether the key's value comes from this run's --set rather than from the file.</summary>
    public bool IsOverridden(string key) => _overrides.ContainsKey(key);

    public int GetInt(string key, int fallback = 0)
    {
        Loaded();
        if (_overrides.TryGetValue(key, out var text))
            return int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : fallback;
        return _ints.TryGetValue(key, out var v) ? v : fallback;
    }

    public string GetString(string key, string fallback = null)
    {
        Loaded();
        if (_overrides.TryGetValue(key, out var text)) return text;
        return _strings.TryGetValue(key, out var v) ? v : fallback;
    }

    /// <summary>Sets a key for this run only; nothing is written.</summary>
    public void Override(string key, string value)
    {
        Loaded();
        ArgumentException.ThrowIfNullOrEmpty(key);
        _overrides[key] = value ?? "";
    }

    public void SetFloat(string key, float value)
    {
        Loaded();
        // The file is JSON, which has no infinities and no NaN: such a value is never kept.
        if (!float.IsFinite(value))
        {
            _log.Warn($"setting {key} = {value} is not a finite number; not stored");
            return;
        }
        _overrides.Remove(key);
        _ints.Remove(key);
        _strings.Remove(key);
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        _floats[key] = value;
        Save();
    }

    public void SetInt(string key, int value)
    {
        Loaded();
        _overrides.Remove(key);
        _floats.Remove(key);
        _strings.Remove(key);
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        Loaded();
        ArgumentNullException.ThrowIfNull(value);
        _overrides.Remove(key);
        _floats.Remove(key);
        _ints.Remove(key);
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _strings[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        Loaded();
        _overrides.Remove(key);
        if (_floats.Remove(key) | _ints.Remove(key) | _strings.Remove(key)) Save();
    }

    internal sealed class Stored
    {
        public Dictionary<string, float> floats { get; set; } = new();
        public Dictionary<string, int> ints { get; set; } = new();
        // Older files have no texts.
        public Dictionary<string, string> strings { get; set; }
    }

    /// <summary>Made once: the serializer code is generated at build time, so the first store costs no reflection.</summary>
    private static readonly SettingsJson Json = new(new JsonSerializerOptions
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });

    private void Save()
    {
        if (InMemoryOnly || _leaveFile) return;
        var json = JsonSerializer.Serialize(new Stored { floats = _floats, ints = _ints, strings = _strings }, Json.Stored);
        try
        {
            AtomicFile.WriteText(_path, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"settings not stored: {e.Message}");
            // Told once; a failure before anyone listens is told at the next one.
            if (_storeFailed || StoreFailed == null) return;
            _storeFailed = true;
            StoreFailed.Invoke();
        }
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        string text;
        try
        {
            text = BoundedFile.Retrying(() => BoundedFile.ReadAllText(_path, MaxBytes));
        }
        catch (Exception e) when (BoundedFile.IsAccessFault(e))
        {
            // Locked by another program or not permitted: nothing says the file is bad, so it stays as it is.
            _log.Warn($"settings file cannot be read now ({e.Message}); left as it is, defaults for this run");
            _leaveFile = true;
            if (!InMemoryOnly) Notice = _unreadableNotice;
            return;
        }
        catch (IOException e)
        {
            SetAside(e);
            return;
        }
        try
        {
            var stored = JsonSerializer.Deserialize(text, Json.Stored);
            if (stored?.floats == null || stored.ints == null) throw new JsonException("missing sections");
            foreach (var kv in stored.floats)
                if (float.IsFinite(kv.Value)) _floats[kv.Key] = kv.Value;
                else _log.Warn($"setting {kv.Key} = {kv.Value} in {_path} is not a finite number; its default is used");
            foreach (var kv in stored.ints) _ints[kv.Key] = kv.Value;
            if (stored.strings != null)
                foreach (var kv in stored.strings)
                    if (kv.Value != null) _strings[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            SetAside(e);
        }
    }

    /// <summary>The file's content is not settings: it is moved aside and the defaults hold.</summary>
    private void SetAside(Exception e)
    {
        if (InMemoryOnly)
        {
            _log.Warn($"settings file unreadable ({e.Message}); left for the copy that holds the folder");
            return;
        }
        Notice = _resetNotice;
        try
        {
            var aside = AtomicFile.MoveAside(_path);
            _log.Warn($"settings file unreadable ({e.Message}); moved to {aside}");
        }
        catch (Exception m) when (m is IOException or UnauthorizedAccessException)
        {
            // Nothing can be stored over it either: every write fails and says so.
            _log.Warn($"settings file unreadable ({e.Message}) and cannot be moved aside: {m.Message}");
        }
    }
}

[JsonSerializable(typeof(Settings.Stored))]
internal sealed partial class SettingsJson : JsonSerializerContext
{
}
