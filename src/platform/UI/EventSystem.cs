using System.Numerics;

namespace Juyi.Platform;

/// <summary>
/// Turns the engine's pointer into pointer events, once per frame before any component runs. An event goes to the
/// nearest object, from the hit object up, with a component that handles its kind. Press, then release on the
/// pressed object; a click when the release happens over the object that took the press and no drag began; a drag
/// begins after the pointer moved past a small threshold while held; the drop goes to the object under the
/// pointer at release; enter and exit go to every object that the pointer's hit chain gains or loses.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Reference units the pointer must travel while held before a drag begins.</summary>
    public const float DragThreshold = 12f;

    private readonly Engine _engine;
    private readonly PointerEventData _data = new();
    private readonly List<GameObject> _hoverChain = new();
    private readonly List<GameObject> _newChain = new();

    private Vector2 _lastPosition;
    private bool _hasLast;
    private GameObject _hit;
    private GameObject _pressTarget, _clickTarget, _dragTarget;
    private bool _held, _dragging, _clickEligible;

    public EventSystem(Engine engine)
    {
        _engine = engine;
        engine.AddBeforeFrame(Step);
        engine.Scene.MayTakeHits = HitTest.CanTakeHits;
    }

    /// <summary>The hit object under the pointer as of this frame's dispatch.</summary>
    public GameObject ObjectUnderPointer => _hit != null && !_hit.IsDestroyed ? _hit : null;

    /// <summary>The object a drag is moving, if any.</summary>
    public GameObject DraggedObject => _dragging ? _dragTarget : null;

    private void Step()
    {
        var pointer = _engine.Pointer;
        var scene = _engine.Scene;
        var pos = pointer.Position;
        var delta = _hasLast ? pos - _lastPosition : Vector2.Zero;

        // Hit testing walks the tree: only when the pointer moves or acts, when the object under it went away or
        // moved off it, or when the scene changed in a way that may put something else under it.
        bool hitGone = _hit != null && (_hit.IsDestroyed || !_hit.ActiveInHierarchy || !_hit.Node.WorldRect.Contains(pos) ||
                                        _hit.Node.HiddenInHierarchy);
        if (scene.TakeHitChange() | !_hasLast || pos != _lastPosition || pointer.WentDown || pointer.WentUp || pointer.Scroll != 0 || hitGone)
            _hit = HitTest.At(scene, pos);
        _lastPosition = pos;
        _hasLast = true;

        _data.Position = pos;
        _data.Delta = delta;
        _data.ObjectUnderPointer = _hit;
        _data.ScreenScale = new Vector2(_engine.ScreenWidth / scene.ReferenceSize.X, _engine.ScreenHeight / scene.ReferenceSize.Y);

        UpdateHover();

        if (pointer.WentDown && !_held) Press(pos);
        if (_held)
        {
            if (!_dragging && _dragTarget != null && Vector2.Distance(pos, _data.PressPosition) >= DragThreshold) BeginDrag();
            else if (_dragging && delta != Vector2.Zero) Send(_dragTarget, PointerEventKind.Drag);
        }
        if (_held && (pointer.WentUp || !pointer.IsDown)) Release();

        if (pointer.Scroll != 0)
        {
            _data.ScrollDelta = pointer.Scroll;
            Send(FindHandler(_hit, PointerEventKind.Scroll), PointerEventKind.Scroll);
            _data.ScrollDelta = 0;
        }
    }

    private void Press(Vector2 pos)
    {
        _held = true;
        _dragging = false;
        _data.PressPosition = pos;
        _pressTarget = FindHandler(_hit, PointerEventKind.Press);
        _clickTarget = FindHandler(_hit, PointerEventKind.Click);
        _dragTarget = FindHandler(_hit, PointerEventKind.Drag) ?? FindHandler(_hit, PointerEventKind.BeginDrag);
        _clickEligible = _clickTarget != null;
        _data.PressedObject = _pressTarget ?? _clickTarget;
        _data.PointerDrag = null;
        _data.IsDragging = false;
        Send(_pressTarget, PointerEventKind.Press);
    }

    private void BeginDrag()
    {
        _dragging = true;
        _data.IsDragging = true;
        _data.PointerDrag = _dragTarget;
        // A drag is not a click: whatever took the press lets go, as when the finger slides off.
        if (_pressTarget != null && _pressTarget != _dragTarget)
        {
            Send(_pressTarget, PointerEventKind.Release);
            _pressTarget = null;
        }
        _clickEligible = false;
        Send(_dragTarget, PointerEventKind.BeginDrag);
        Send(_dragTarget, PointerEventKind.Drag);
    }

    private void Release()
    {
        _held = false;
        Send(_pressTarget, PointerEventKind.Release);
        if (_clickEligible && FindHandler(_hit, PointerEventKind.Click) == _clickTarget)
            Send(_clickTarget, PointerEventKind.Click);
        if (_dragging)
        {
            Send(FindHandler(_hit, PointerEventKind.Drop), PointerEventKind.Drop);
            Send(_dragTarget, PointerEventKind.EndDrag);
        }
        _dragging = false;
        _data.IsDragging = false;
        _pressTarget = _clickTarget = _dragTarget = null;
        _data.PressedObject = null;
        _data.PointerDrag = null;
    }

    private void UpdateHover()
    {
        _newChain.Clear();
        for (var n = _hit?.Node; n != null; n = n.Parent) _newChain.Add(n.GameObject);
        for (int i = 0; i < _hoverChain.Count; i++)
        {
            var go = _hoverChain[i];
            if (!_newChain.Contains(go) && !go.IsDestroyed) SendTo(go, PointerEventKind.Exit);
        }
        for (int i = _newChain.Count - 1; i >= 0; i--)
        {
            var go = _newChain[i];
            if (!_hoverChain.Contains(go)) SendTo(go, PointerEventKind.Enter);
        }
        _hoverChain.Clear();
        _hoverChain.AddRange(_newChain);
    }

    /// <summary>The object, from this one up, with an active handler of that kind.</summary>
    public static GameObject FindHandler(GameObject start, PointerEventKind kind)
    {
        for (var n = start?.Node; n != null; n = n.Parent)
        {
            var go = n.GameObject;
            if (!go.ActiveInHierarchy || go.IsDestroyed) return null;
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerHandler h && comps[i].IsActiveAndEnabled && h.Handles.Has(kind)) return go;
        }
        return null;
    }

    private void Send(GameObject target, PointerEventKind kind)
    {
        if (target == null || target.IsDestroyed) return;
        SendTo(target, kind);
    }

    private void SendTo(GameObject go, PointerEventKind kind)
    {
        _data.Kind = kind;
        var comps = go.Components;
        // Handlers may add components (a panel wiring itself); only those present now hear this event.
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
            if (comps[i] is IPointerHandler h && comps[i].IsActiveAndEnabled && h.Handles.Has(kind)) h.OnPointerEvent(_data);
    }
}
