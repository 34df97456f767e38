using System.Text.Json;

namespace Juyi.Platform;

/// <summary>
/// Stored settings: floats and ints by key, kept in a small JSON file in the data folder and replaced atomically on
/// every change. An unreadable file is moved aside (the player is told through <see cref="Notice"/>), never overwritten.
/// </summary>
public sealed class Settings
{
    /// <summary>A handful of keys take a few hundred bytes; anything past this is not a settings file.</summary>
    public const int MaxBytes = 1 << 20;

    private readonly string _path;
    private readonly DebugLog _log;
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, int> _ints = new();

    public Settings(string path, DebugLog log)
    {
        _path = path;
        _log = log;
        Load();
    }

    /// <summary>A plain-words note for the player when the stored file could not be read, else null.</summary>
    public string Notice { get; private set; }

    public bool HasKey(string key) => _floats.ContainsKey(key) || _ints.ContainsKey(key);
    public float GetFloat(string key, float fallback = 0f) => _floats.TryGetValue(key, out var v) ? v : fallback;
    public int GetInt(string key, int fallback = 0) => _ints.TryGetValue(key, out var v) ? v : fallback;

    public void SetFloat(string key, float value)
    {
        _ints.Remove(key);
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        _floats[key] = value;
        Save();
    }

    public void SetInt(string key, int value)
    {
        _floats.Remove(key);
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_floats.Remove(key) | _ints.Remove(key)) Save();
    }

    private sealed class Stored
    {
        public Dictionary<string, float> floats { get; set; } = new();
        public Dictionary<string, int> ints { get; set; } = new();
    }

    private void Save()
    {
        var json = JsonSerializer.Serialize(new Stored { floats = _floats, ints = _ints },
            new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        AtomicFile.WriteText(_path, json);
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var stored = JsonSerializer.Deserialize<Stored>(BoundedFile.ReadAllText(_path, MaxBytes));
            if (stored?.floats == null || stored.ints == null) throw new JsonException("missing sections");
            foreach (var kv in stored.floats) _floats[kv.Key] = kv.Value;
            foreach (var kv in stored.ints) _ints[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
        {
            var aside = AtomicFile.MoveAside(_path);
            _log.Warn($"settings file unreadable ({e.Message}); moved to {aside}");
            Notice = "设置文件已损坏，已恢复默认设置";
        }
    }
}
