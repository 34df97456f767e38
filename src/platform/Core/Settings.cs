using System.Text.Json;
using System.Text.Json.Serialization;

namespace Juyi.Platform;

/// <summary>
/// Stored settings: floats, ints and texts by key, kept in a small JSON file in the data folder
/// (<c>{"floats": {…}, "ints": {…}, "strings": {…}}</c>) and replaced atomically on every change. An unreadable file
/// is moved aside (the player is told through <see cref="Notice"/>), never overwritten.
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
    public Settings(string path, DebugLog log, string resetNotice = null)
    {
        _path = path;
        _log = log;
        _resetNotice = resetNotice ?? "settings reset to defaults";
        Load();
    }

    /// <summary>A plain-words note for the player when the stored file could not be read, else null.</summary>
    public string Notice { get; private set; }

    public bool HasKey(string key) =>
        _overrides.ContainsKey(key) || _floats.ContainsKey(key) || _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public float GetFloat(string key, float fallback = 0f)
    {
        if (_overrides.TryGetValue(key, out var text))
            return float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : fallback;
        return _floats.TryGetValue(key, out var v) ? v : fallback;
    }

    public int GetInt(string key, int fallback = 0)
    {
        if (_overrides.TryGetValue(key, out var text))
            return int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : fallback;
        return _ints.TryGetValue(key, out var v) ? v : fallback;
    }

    public string GetString(string key, string fallback = null)
    {
        if (_overrides.TryGetValue(key, out var text)) return text;
        return _strings.TryGetValue(key, out var v) ? v : fallback;
    }

    /// <summary>Sets a key for this run only; nothing is written.</summary>
    public void Override(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        _overrides[key] = value ?? "";
    }

    public void SetFloat(string key, float value)
    {
        _overrides.Remove(key);
        _ints.Remove(key);
        _strings.Remove(key);
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        _floats[key] = value;
        Save();
    }

    public void SetInt(string key, int value)
    {
        _overrides.Remove(key);
        _floats.Remove(key);
        _strings.Remove(key);
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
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
        var json = JsonSerializer.Serialize(new Stored { floats = _floats, ints = _ints, strings = _strings }, Json.Stored);
        AtomicFile.WriteText(_path, json);
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var stored = JsonSerializer.Deserialize(BoundedFile.ReadAllText(_path, MaxBytes), Json.Stored);
            if (stored?.floats == null || stored.ints == null) throw new JsonException("missing sections");
            foreach (var kv in stored.floats) _floats[kv.Key] = kv.Value;
            foreach (var kv in stored.ints) _ints[kv.Key] = kv.Value;
            if (stored.strings != null)
                foreach (var kv in stored.strings)
                    if (kv.Value != null) _strings[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
        {
            var aside = AtomicFile.MoveAside(_path);
            _log.Warn($"settings file unreadable ({e.Message}); moved to {aside}");
            Notice = _resetNotice;
        }
    }
}

[JsonSerializable(typeof(Settings.Stored))]
internal sealed partial class SettingsJson : JsonSerializerContext
{
}
