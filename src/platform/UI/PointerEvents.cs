using System.Numerics;

namespace Juyi.Platform;

/// <summary>The kinds of pointer event the event system reports.</summary>
public enum PointerEventKind
{
    Press,
    Release,
    Click,
    Enter,
    Exit,
    BeginDrag,
    Drag,
    EndDrag,
    Drop,
    Scroll,
}

/// <summary>A set of <see cref="PointerEventKind"/>s.</summary>
[Flags]
public enum PointerEvents
{
    None = 0,
    Press = 1 << PointerEventKind.Press,
    Release = 1 << PointerEventKind.Release,
    Click = 1 << PointerEventKind.Click,
    Enter = 1 << PointerEventKind.Enter,
    Exit = 1 << PointerEventKind.Exit,
    BeginDrag = 1 << PointerEventKind.BeginDrag,
    Drag = 1 << PointerEventKind.Drag,
    EndDrag = 1 << PointerEventKind.EndDrag,
    Drop = 1 << PointerEventKind.Drop,
    Scroll = 1 << PointerEventKind.Scroll,
}

public static class PointerEventsExtensions
{
    public static bool Has(this PointerEvents set, PointerEventKind kind) => ((int)set & (1 << (int)kind)) != 0;
    public static PointerEvents With(this PointerEvents set, PointerEventKind kind) => set | (PointerEvents)(1 << (int)kind);
}

/// <summary>
/// What a pointer event carries. Positions are in reference space (the game's reference size, y down); <see cref="ScreenPosition"/>
/// is the same point in window pixels. One instance is reused from event to event: copy what you keep.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventKind Kind { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Wheel movement this frame; positive towards the top of a list.</summary>
    public float ScrollDelta { get; internal set; }
    /// <summary>The object that received the press (the first one up from the pressed object that reacts to it).</summary>
    public GameObject PressedObject { get; internal set; }
    /// <summary>The object being dragged, if a drag is under way.</summary>
    public GameObject PointerDrag { get; internal set; }
    /// <summary>The hit object under the pointer now.</summary>
    public GameObject ObjectUnderPointer { get; internal set; }
    public bool IsDragging { get; internal set; }
    internal Vector2 ScreenScale = Vector2.One;

    public Vector2 ScreenPosition => Position * ScreenScale;
}

/// <summary>A component that receives pointer events on its object (and, through bubbling, from its descendants).</summary>
public interface IPointerHandler
{
    /// <summary>The kinds this component wants; an event goes to the nearest object up the tree that wants it.</summary>
    PointerEvents Handles { get; }
    void OnPointerEvent(PointerEventData e);
}

/// <summary>
/// Pointer-event relay: entries of an event kind with their listeners, called when that kind of event reaches the
/// object. Lets a panel react to presses, drags and drops on objects that carry no button.
/// </summary>
public sealed class PointerRelay : Control, IPointerHandler
{
    public sealed class Entry
    {
        public Entry(PointerEventKind kind) => Kind = kind;
        public PointerEventKind Kind { get; }
        public List<Action<PointerEventData>> Listeners { get; } = new();
    }

    private readonly List<Entry> _entries = new();
    private PointerEvents _handles;

    public IReadOnlyList<Entry> Entries => _entries;

    public Entry AddEntry(Entry entry)
    {
        _entries.Add(entry);
        _handles = _handles.With(entry.Kind);
        return entry;
    }

    /// <summary>Appends a new entry of this kind with one listener.</summary>
    public Entry Add(PointerEventKind kind, Action<PointerEventData> listener)
    {
        var e = new Entry(kind);
        e.Listeners.Add(listener);
        return AddEntry(e);
    }

    public PointerEvents Handles => _handles;

    public void OnPointerEvent(PointerEventData e)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (entry.Kind != e.Kind) continue;
            for (int j = 0; j < entry.Listeners.Count; j++) entry.Listeners[j](e);
        }
    }
}
