using System.Numerics;

namespace Juyi.Platform;

public enum FillDirection { LeftToRight, RightToLeft, TopToBottom, BottomToTop }

/// <summary>
/// Slider: a value between a minimum and a maximum shown by a fill child that covers that fraction of the slider
/// (the health bar). With <see cref="Draggable"/> the pointer sets the value.
/// </summary>
public sealed class Slider : Control, IPointerHandler
{
    private float _min, _max = 1, _value;
    private Node _fill;
    private bool _fillResolved;

    public event Action<float> ValueChanged;

    public float Min { get => _min; set { _min = value; SetValue(_value, false); } }
    public float Max { get => _max; set { _max = value; SetValue(_value, false); } }
    public bool WholeNumbers { get; set; }
    public FillDirection Direction { get; set; } = FillDirection.LeftToRight;
    public bool Draggable { get; set; }

    public float Value { get => _value; set => SetValue(value, true); }

    /// <summary>The value as a fraction from 0 to 1.</summary>
    public float Normalized => _max > _min ? (_value - _min) / (_max - _min) : 0;

    /// <summary>Name path of the fill child, from templates.</summary>
    public string FillPath { get; set; }

    public Node Fill
    {
        get
        {
            if (!_fillResolved && !string.IsNullOrEmpty(FillPath) && GameObject != null)
            {
                _fill = Node.FindPath(FillPath);
                _fillResolved = _fill != null; // children may not exist yet while a template is built
            }
            return _fill;
        }
        set { _fill = value; _fillResolved = true; UpdateFill(); }
    }

    public void SetWithoutNotify(float value) => SetValue(value, false);

    private void SetValue(float value, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        value = Math.Clamp(float.IsNaN(value) ? lo : value, lo, hi);
        if (WholeNumbers) value = MathF.Round(value);
        bool changed = value != _value;
        _value = value;
        UpdateFill();
        if (changed && notify) ValueChanged?.Invoke(value);
    }

    protected internal override void Awake() => UpdateFill();

    private void UpdateFill()
    {
        var fill = Fill;
        if (fill == null) return;
        float t = Normalized;
        (Vector2 min, Vector2 max) = Direction switch
        {
            FillDirection.RightToLeft => (new Vector2(1 - t, 0), Vector2.One),
            FillDirection.TopToBottom => (Vector2.Zero, new Vector2(1, t)),
            FillDirection.BottomToTop => (new Vector2(0, 1 - t), Vector2.One),
            _ => (Vector2.Zero, new Vector2(t, 1)),
        };
        fill.AnchorMin = min;
        fill.AnchorMax = max;
        fill.OffsetMin = Vector2.Zero;
        fill.OffsetMax = Vector2.Zero;
    }

    /// <summary>The pointer is on the slider, between its press and its release.</summary>
    public bool Held { get; private set; }

    /// <summary>The pointer let go of the slider, at this value: for a setting to apply once rather than at every
    /// step of a drag (one that moves the slider itself while the finger is on it).</summary>
    public event Action<float> Released;

    public PointerEvents Handles => Draggable
        ? PointerEvents.Press | PointerEvents.Drag | PointerEvents.BeginDrag | PointerEvents.Release
        : PointerEvents.None;

    public void OnPointerEvent(PointerEventData e)
    {
        if (e.Kind == PointerEventKind.Release)
        {
            if (!Held) return;
            Held = false;
            Released?.Invoke(_value);
            return;
        }
        if (!Draggable || !Group.AllowsInteraction(GameObject)) return;
        if (e.Kind == PointerEventKind.Press) Held = true;
        var r = Node.WorldRect;
        float t = Direction switch
        {
            FillDirection.RightToLeft => (r.Right - e.Position.X) / r.Width,
            FillDirection.TopToBottom => (e.Position.Y - r.Y) / r.Height,
            FillDirection.BottomToTop => (r.Bottom - e.Position.Y) / r.Height,
            _ => (e.Position.X - r.X) / r.Width,
        };
        Value = _min + Math.Clamp(t, 0, 1) * (_max - _min);
    }
}
