using System.Numerics;

namespace Juyi.Platform;

/// <summary>A template file that cannot be used: its file, the line of the fault and the reason.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string file, int line, string reason) : base($"{file}:{line}: {reason}")
    {
        File = file;
        Line = line;
        Reason = reason;
    }

    public string File { get; }
    public int Line { get; }
    public string Reason { get; }
}

/// <summary>One fault found by <see cref="TemplateLibrary.Validate"/>.</summary>
public readonly record struct TemplateFault(string File, int Line, string Reason)
{
    public override string ToString() => $"{File}:{Line}: {Reason}";
}

/// <summary>A loaded, checked template: immutable; every instance is built from it.</summary>
public sealed class TemplateDefinition
{
    internal TemplateDefinition(string path, string file, ElementDefinition root, IReadOnlyList<(string Text, float Size)> texts)
    {
        Path = path;
        File = file;
        Root = root;
        Texts = texts;
    }

    /// <summary>Resource path without extension ("UI/首页").</summary>
    public string Path { get; }
    public string File { get; }
    public ElementDefinition Root { get; }
    /// <summary>Every text a label of the template draws, with its size (markup removed).</summary>
    public IReadOnlyList<(string Text, float Size)> Texts { get; }

    /// <summary>The instance's root name: the template's own name with "(Clone)".</summary>
    public string InstanceName => System.IO.Path.GetFileName(Path) + "(Clone)";

    /// <summary>
    /// Builds a new instance at the root of the scene. The creation steps of its components run once the whole
    /// tree exists, for the objects active at that moment, root first.
    /// </summary>
    public GameObject Instantiate(Scene scene)
    {
        scene.BeginBuild();
        GameObject root = null;
        try
        {
            Build(Root, null, scene, InstanceName, ref root);
            root.Template = Path;
        }
        catch
        {
            // A half-built tree must not stay in the scene.
            root?.Destroy();
            scene.EndBuild(null);
            throw;
        }
        scene.EndBuild(root);
        return root;
    }

    private static GameObject Build(ElementDefinition e, GameObject parent, Scene scene, string name, ref GameObject root)
    {
        var go = new GameObject(name ?? e.Name, scene) { Tag = e.Tag };
        root ??= go;
        if (parent != null) go.Node.SetParent(parent.Node);
        e.Layout.Apply(go.Node);
        if (!e.Active) go.SetActive(false);
        foreach (var cd in e.Components)
        {
            var c = go.AddComponent(cd.Schema.Create());
            foreach (var (property, value) in cd.Values) property.Apply(c, value);
        }
        foreach (var child in e.Children) Build(child, go, scene, null, ref root);
        return go;
    }
}

/// <summary>One object of a template: name, tag, active flag, rectangle, components and children.</summary>
public sealed class ElementDefinition
{
    internal ElementDefinition(string name, string tag, bool active, int line, LayoutDefinition layout,
        IReadOnlyList<ComponentDefinition> components, IReadOnlyList<ElementDefinition> children)
    {
        Name = name;
        Tag = tag;
        Active = active;
        Line = line;
        Layout = layout;
        Components = components;
        Children = children;
    }

    public string Name { get; }
    public string Tag { get; }
    public bool Active { get; }
    public int Line { get; }
    public LayoutDefinition Layout { get; }
    public IReadOnlyList<ComponentDefinition> Components { get; }
    public IReadOnlyList<ElementDefinition> Children { get; }
}

/// <summary>A component of a template object with its checked property values, in the order written.</summary>
public sealed class ComponentDefinition
{
    internal ComponentDefinition(ComponentSchema schema, IReadOnlyList<(TemplateProperty Property, object Value)> values, int line)
    {
        Schema = schema;
        Values = values;
        Line = line;
    }

    public ComponentSchema Schema { get; }
    public IReadOnlyList<(TemplateProperty Property, object Value)> Values { get; }
    public int Line { get; }

    public IReadOnlyDictionary<string, object> ValuesByName => Values.ToDictionary(v => v.Property.Name, v => v.Value);
}

/// <summary>
/// A template object's rectangle. Unset parts keep the defaults: anchors and pivot at the centre, no offset, and a
/// size of 100 along an axis the anchors do not stretch (0 along one they stretch).
/// </summary>
public sealed record LayoutDefinition(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2? Position, Vector2? Size,
    Vector2? OffsetMin, Vector2? OffsetMax, Vector2? Scale)
{
    public void Apply(Node node)
    {
        node.AnchorMin = AnchorMin;
        node.AnchorMax = AnchorMax;
        node.Pivot = Pivot;
        if (OffsetMin.HasValue)
        {
            node.SetRect(AnchorMin, AnchorMax, OffsetMin.Value, OffsetMax.Value, Pivot);
        }
        else
        {
            node.SizeDelta = Size ?? new Vector2(AnchorMin.X == AnchorMax.X ? 100 : 0, AnchorMin.Y == AnchorMax.Y ? 100 : 0);
            node.AnchoredPosition = Position ?? Vector2.Zero;
        }
        if (Scale.HasValue) node.LocalScale = new Vector3(Scale.Value, 1);
    }
}
