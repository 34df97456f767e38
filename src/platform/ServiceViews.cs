using System.Numerics;

namespace Juyi.Platform;

/// <summary>
/// Builds the small trees the stand-ins of outside services draw (advert video, login authorisation, real-name
/// check) from the engine's own controls: they are the services' screens, not the game's, so no template is used.
/// </summary>
internal static class ServiceViews
{
    public static GameObject Box(string name, Node parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, Color color, float radius = 0)
    {
        var go = new GameObject(name);
        if (parent != null) go.Node.SetParent(parent);
        go.Node.SetRect(anchorMin, anchorMax, offsetMin, offsetMax);
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return go;
    }

    public static Label Text(string name, Node parent, string text, float size, Color color, TextAlign align = TextAlign.Center)
    {
        var go = new GameObject(name);
        go.Node.SetParent(parent);
        go.Node.SetRect(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Align = align;
        label.VerticalAlign = VerticalAlign.Middle;
        label.HitTarget = false;
        return label;
    }

    /// <summary>Lays a window-filling root out in the reference size divided by the player's interface size and
    /// draws it that much larger, as the game's own screens are.</summary>
    public static void FitToInterface(Node root)
    {
        float scale = root.GameObject.Scene?.Engine.InterfaceScale ?? 1f;
        if (scale <= 0 || scale == 1f)
        {
            root.SetRect(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            root.LocalScale = Vector3.One;
            return;
        }
        root.SetRect(Vector2.Zero, Vector2.Zero, Vector2.Zero, root.GameObject.Scene.ReferenceSize / scale, Vector2.Zero);
        root.LocalScale = new Vector3(scale, scale, 1);
    }

    /// <summary>A window-filling layer above everything that takes every pointer, kept across scene switches. At
    /// the player's interface size it is laid out in the reference size divided by it and drawn that much larger.</summary>
    public static GameObject Overlay(string name, Color backdrop)
    {
        var root = Box(name, null, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, backdrop);
        root.SurvivesSceneSwitch = true;
        FitToInterface(root.Node);
        return root;
    }

    /// <summary>A card centred on its parent, <paramref name="height"/> tall, 80 in from each side.</summary>
    public static GameObject Card(string name, Node parent, float height, Color color) =>
        Box(name, parent, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(80, -height / 2), new Vector2(-80, height / 2), color, 28);

    /// <summary>A button named as it reads, a band of the parent from <paramref name="top"/> down, between two
    /// fractions of its width.</summary>
    public static Button Button(Node parent, string text, float left, float right, float top, float height, Color color, Color textColor, Action click)
    {
        var go = Box(text, parent, new Vector2(left, 0), new Vector2(right, 0), new Vector2(24, top), new Vector2(-24, top + height), color, height / 2);
        Text(text + "文字", go.Node, text, 46, textColor);
        var button = go.AddComponent<Button>();
        button.Click += click;
        return button;
    }

    /// <summary>A wrapped text band across a card, from <paramref name="top"/> down; on a card narrowed by a large
    /// interface the text shrinks to stay inside its band.</summary>
    public static Label Line(Node card, string name, string text, float size, Color color, float top, float height)
    {
        var band = new GameObject(name);
        band.Node.SetParent(card);
        band.Node.SetRect(new Vector2(0, 0), new Vector2(1, 0), new Vector2(50, top), new Vector2(-50, top + height));
        var label = Text(name + "文字", band.Node, text, size, color);
        label.Wrap = true;
        label.Overflow = TextOverflow.Shrink;
        return label;
    }
}

/// <summary>Work a stand-in service finishes on the frame after it was asked, never inside the call that asked.</summary>
internal sealed class NextFrameWork
{
    private readonly Engine _engine;
    private readonly List<(int Frame, Action Work)> _queued = new();
    private readonly List<Action> _due = new();

    public NextFrameWork(Engine engine) => _engine = engine;

    public void Add(Action work) => _queued.Add((_engine.Time.FrameCount, work));

    /// <summary>Runs what was asked on an earlier frame; work it adds waits for the next frame.</summary>
    public void Run()
    {
        if (_queued.Count == 0) return;
        int frame = _engine.Time.FrameCount;
        _due.Clear();
        for (int i = 0; i < _queued.Count; i++)
            if (_queued[i].Frame < frame) _due.Add(_queued[i].Work);
        _queued.RemoveAll(l => l.Frame < frame);
        foreach (var work in _due) work();
    }
}
