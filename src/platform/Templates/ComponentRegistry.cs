using System.Globalization;
using System.Numerics;

namespace Juyi.Platform;

/// <summary>
/// The component classes templates may name, by name: the engine's controls with their template properties, and
/// the classes the game registers at startup (panels, items). Templates never name a type any other way.
/// </summary>
public static class ComponentRegistry
{
    private static readonly Dictionary<string, ComponentSchema> ByName = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    static ComponentRegistry() => BuiltInControls.RegisterAll();

    /// <summary>Registers a class without template properties (a panel or item class).</summary>
    public static void Register<T>(string name) where T : Component, new() => Register<T>(name, null);

    /// <summary>Registers a class with the properties a template may set on it. Registering a name again with the
    /// same class replaces it; with another class it is refused.</summary>
    public static void Register<T>(string name, Action<ComponentSchema<T>> describe) where T : Component, new()
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a registered class needs a name", nameof(name));
        var schema = new ComponentSchema<T>(name);
        describe?.Invoke(schema);
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out var old) && old.Type != typeof(T))
                throw new InvalidOperationException($"'{name}' is already registered for {old.Type.Name}");
            ByName[name] = schema;
        }
    }

    public static bool TryGet(string name, out ComponentSchema schema)
    {
        lock (Gate) return ByName.TryGetValue(name ?? "", out schema);
    }

    public static IReadOnlyList<string> Names
    {
        get { lock (Gate) return ByName.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray(); }
    }
}

/// <summary>What a template needs to know of a component class: how to make one and the properties it accepts.</summary>
public abstract class ComponentSchema
{
    protected readonly Dictionary<string, TemplateProperty> PropertyTable = new(StringComparer.Ordinal);

    protected ComponentSchema(string name) => Name = name;

    public string Name { get; }
    public abstract Type Type { get; }
    public IReadOnlyDictionary<string, TemplateProperty> Properties => PropertyTable;
    /// <summary>The property an element's inner text sets (a label's text), or null.</summary>
    public string ContentProperty { get; protected set; }
    /// <summary>For glyph warming: the text and size a definition of this class will draw, or null.</summary>
    public Func<IReadOnlyDictionary<string, object>, (string Text, float Size)?> DrawnText { get; protected set; }

    public abstract Component Create();
}

/// <summary>Context for reading a property value: where resources live, so references can be checked.</summary>
public sealed class PropertyContext
{
    public PropertyContext(string resourceRoot) => ResourceRoot = resourceRoot;
    public string ResourceRoot { get; }
    /// <summary>The style sheet's named colours (its main set), which values write as <c>@name</c>.</summary>
    public Dictionary<string, Color> Palette { get; } = new(StringComparer.Ordinal);
}

/// <summary>One template property: parsed and checked when the template loads, applied to each new instance.</summary>
public abstract class TemplateProperty
{
    protected TemplateProperty(string name, string expected)
    {
        Name = name;
        Expected = expected;
    }

    public string Name { get; }
    /// <summary>What a valid value looks like, for error messages.</summary>
    public string Expected { get; }

    /// <summary>The parsed value, or null with the reason left to the caller.</summary>
    public abstract object Parse(string text, PropertyContext context);
    public abstract void Apply(Component component, object value);
}

public sealed class ComponentSchema<T> : ComponentSchema where T : Component, new()
{
    internal ComponentSchema(string name) : base(name) { }

    public override Type Type => typeof(T);
    public override Component Create() => new T();

    private sealed class Typed<V> : TemplateProperty
    {
        private readonly Func<string, PropertyContext, (bool Ok, V Value)> _parse;
        private readonly Action<T, V> _apply;

        public Typed(string name, string expected, Func<string, PropertyContext, (bool, V)> parse, Action<T, V> apply) : base(name, expected)
        {
            _parse = parse;
            _apply = apply;
        }

        public override object Parse(string text, PropertyContext context)
        {
            var (ok, v) = _parse(text, context);
            return ok ? v : null;
        }

        public override void Apply(Component component, object value) => _apply((T)component, (V)value);
    }

    public ComponentSchema<T> Property<V>(string name, string expected, Func<string, PropertyContext, (bool, V)> parse, Action<T, V> apply)
    {
        PropertyTable[name] = new Typed<V>(name, expected, parse, apply);
        return this;
    }

    public ComponentSchema<T> String(string name, Action<T, string> apply) =>
        Property(name, "text", (s, _) => (true, s), apply);

    /// <summary>A text property that an element's inner text may give instead of an attribute.</summary>
    public ComponentSchema<T> Content(string name, Action<T, string> apply)
    {
        ContentProperty = name;
        return String(name, apply);
    }

    public ComponentSchema<T> Float(string name, Action<T, float> apply) =>
        Property(name, "a number", (s, _) => TemplateValues.TryFloat(s, out var f) ? (true, f) : (false, 0f), apply);

    public ComponentSchema<T> Int(string name, Action<T, int> apply) =>
        Property(name, "a whole number", (s, _) => int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? (true, i) : (false, 0), apply);

    public ComponentSchema<T> Bool(string name, Action<T, bool> apply) =>
        Property(name, "true or false", (s, _) => TemplateValues.TryBool(s, out var b) ? (true, b) : (false, false), apply);

    public ComponentSchema<T> Color(string name, Action<T, Color> apply) =>
        Property(name, "a colour #rrggbb or #rrggbbaa, or @name of the style sheet's palette", (s, ctx) =>
            TemplateValues.TryColor(s, ctx?.Palette, out var c) ? (true, c) : (false, default(Color)), apply);

    public ComponentSchema<T> Vector(string name, Action<T, Vector2> apply) =>
        Property(name, "two numbers x,y", (s, _) => TemplateValues.TryVector(s, out var v) ? (true, v) : (false, default(Vector2)), apply);

    public ComponentSchema<T> Padding(string name, Action<T, Padding> apply) =>
        Property(name, "one number, or left,top,right,bottom", (s, _) => TemplateValues.TryPadding(s, out var p) ? (true, p) : (false, default(Padding)), apply);

    public ComponentSchema<T> Choice<E>(string name, Action<T, E> apply) where E : struct, Enum
    {
        var names = Enum.GetNames<E>().Select(TemplateValues.Hyphenate).ToArray();
        return Property(name, "one of " + string.Join(", ", names), (s, _) =>
        {
            int i = Array.IndexOf(names, s.Trim().ToLowerInvariant());
            return i >= 0 ? (true, Enum.GetValues<E>()[i]) : (false, default(E));
        }, apply);
    }

    /// <summary>A picture under the resource folder, by path without extension, or one picture of a sheet
    /// ("SHEET#NAME"); it must exist.</summary>
    public ComponentSchema<T> PicturePath(string name, Action<T, Picture> apply) =>
        Property(name, "a picture path without extension (or SHEET#NAME of a picture sheet) that exists under the resources",
            (s, ctx) => TemplateValues.PictureExists(ctx.ResourceRoot, s.Trim()) ? (true, s.Trim()) : (false, null),
            (T c, string path) => apply(c, c.GameObject?.Scene?.Engine.Resources.Load<Picture>(path)));

    public ComponentSchema<T> Text(Func<IReadOnlyDictionary<string, object>, (string, float)?> drawn)
    {
        DrawnText = drawn;
        return this;
    }
}

/// <summary>The value notations templates use: invariant numbers, "x,y" pairs, colours, true/false.</summary>
public static class TemplateValues
{
    public static readonly string[] PictureExtensions = { ".png", ".jpg" };

    /// <summary>A picture file, or a sheet whose index names the picture.</summary>
    public static bool PictureExists(string root, string path)
    {
        if (!PictureSheet.TrySplit(path, out var sheet, out var name))
            return ResourceStore.FindFile(root, path, PictureExtensions) != null;
        var index = PictureSheet.IndexFile(root, sheet);
        if (index == null || ResourceStore.FindFile(root, sheet, PictureExtensions) == null) return false;
        try { return PictureSheet.ReadIndex(File.ReadAllText(index)).ContainsKey(name); }
        catch (Exception e) when (e is InvalidDataException or IOException or System.Text.Json.JsonException) { return false; }
    }

    public static bool TryFloat(string s, out float f) =>
        float.TryParse(s?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);

    public static bool TryFloats(string s, int count, out float[] values)
    {
        values = null;
        var parts = (s ?? "").Split(',');
        if (parts.Length != count) return false;
        var v = new float[count];
        for (int i = 0; i < count; i++) if (!TryFloat(parts[i], out v[i])) return false;
        values = v;
        return true;
    }

    public static bool TryVector(string s, out Vector2 v)
    {
        v = default;
        if (!TryFloats(s, 2, out var f)) return false;
        v = new Vector2(f[0], f[1]);
        return true;
    }

    public static bool TryPadding(string s, out Padding p)
    {
        p = default;
        if (TryFloat(s, out var one)) { p = new Padding(one, one, one, one); return true; }
        if (TryFloats(s, 2, out var hv)) { p = new Padding(hv[0], hv[1], hv[0], hv[1]); return true; }
        if (!TryFloats(s, 4, out var f)) return false;
        p = new Padding(f[0], f[1], f[2], f[3]);
        return true;
    }

    public static bool TryBool(string s, out bool b)
    {
        switch (s?.Trim())
        {
            case "true": case "1": b = true; return true;
            case "false": case "0": b = false; return true;
            default: b = false; return false;
        }
    }

    /// <summary>A colour, or "@name" of a palette.</summary>
    public static bool TryColor(string s, IReadOnlyDictionary<string, Color> palette, out Color c)
    {
        var t = s?.Trim();
        if (t != null && t.StartsWith('@'))
        {
            c = default;
            return palette != null && palette.TryGetValue(t[1..], out c);
        }
        return TryColor(s, out c);
    }

    public static bool TryColor(string s, out Color c)
    {
        switch (s?.Trim())
        {
            case "white": c = Color.White; return true;
            case "black": c = Color.Black; return true;
            case "clear": c = Color.Clear; return true;
        }
        return Color.TryParse(s?.Trim(), out c) && s.Trim().StartsWith('#');
    }

    /// <summary>"LeftToRight" becomes "left-to-right".</summary>
    public static string Hyphenate(string name)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < name.Length; i++)
        {
            if (char.IsUpper(name[i]) && i > 0) sb.Append('-');
            sb.Append(char.ToLowerInvariant(name[i]));
        }
        return sb.ToString();
    }
}
