namespace Juyi.Platform;

/// <summary>
/// Shared pointer feedback of clickable controls: hover (lighter) and press (darker) tints on a target graphic, a
/// greyed look when not interactable (own flag or any group above), with the control's texts dimmed too. The
/// target defaults to the first graphic on the same object. A selected control (the chosen one of a set) keeps its
/// full colours and shows its mark even when it cannot be pressed again.
/// </summary>
public abstract class Selectable : Control, IPointerHandler, ITintSource
{
    private bool _interactable = true;
    private Graphic _target;
    private bool _targetResolved;

    protected bool Hovered { get; private set; }
    protected bool Pressed { get; private set; }

    public bool Interactable { get => _interactable; set => _interactable = value; }

    /// <summary>Own flag and every group above allow interaction.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled && Group.AllowsInteraction(GameObject);

    /// <summary>Name path (below this object) of the graphic to tint, from templates; empty for this object.</summary>
    public string TargetPath { get; set; }

    public Graphic Target
    {
        get
        {
            if (!_targetResolved && GameObject != null)
            {
                var node = string.IsNullOrEmpty(TargetPath) ? Node : Node.FindPath(TargetPath);
                var found = node?.GameObject.GetComponent<Graphic>();
                if (found != null) Target = found; // else retried later: the graphic may not be built yet
            }
            return _target;
        }
        set
        {
            _targetResolved = true;
            if (_target != null && _target.TintSource == this) _target.TintSource = null;
            _target = value;
            if (_target != null) _target.TintSource = this;
        }
    }

    public Color NormalTint { get; set; } = Color.White;
    /// <summary>Above 1 lightens: the renderer clamps each channel at full.</summary>
    public Color HoverTint { get; set; } = new(1.14f, 1.14f, 1.14f);
    public Color PressTint { get; set; } = new(0.72f, 0.72f, 0.72f);
    public Color DisabledTint { get; set; } = new(0.5f, 0.5f, 0.5f, 0.75f);
    /// <summary>Tint of the control's texts while it is not interactable.</summary>
    public Color DisabledTextTint { get; set; } = new(0.75f, 0.75f, 0.75f, 0.45f);

    /// <summary>The chosen one of a set (a speed, a tab): full colours and its mark shown, interactable or not.</summary>
    public bool Selected
    {
        get => _selected;
        set
        {
            _selected = value;
            if (SelectedMark != null) SelectedMark.Enabled = value;
        }
    }
    private bool _selected;

    /// <summary>Name path (below this object) of the graphic shown only while selected, from templates.</summary>
    public string SelectedMarkPath { get; set; }
    public Graphic SelectedMark { get; private set; }

    /// <summary>Every press an interactable control takes, by the pointer or by a key, just before its own action:
    /// the one place for feedback that every control shares (a click sound).</summary>
    public static event Action<Selectable> Clicked;

    public Color CurrentTint =>
        _selected && !Hovered ? NormalTint :
        !IsInteractable ? DisabledTint : Pressed && Hovered ? PressTint : Hovered ? HoverTint : NormalTint;

    private Color TextTint => _selected || IsInteractable ? Color.White : DisabledTextTint;

    protected internal override void Awake()
    {
        _ = Target;
        if (!string.IsNullOrEmpty(SelectedMarkPath))
        {
            SelectedMark = Node.FindPath(SelectedMarkPath)?.GameObject.GetComponent<Graphic>();
            if (SelectedMark != null) SelectedMark.Enabled = _selected;
        }
        DimTexts(Node, new TextTintSource(this));
    }

    // Texts of this control (on it and below it, not inside another control) follow its enabled state.
    private static void DimTexts(Node node, TextTintSource source)
    {
        var comps = node.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Label label && label.TintSource == null) label.TintSource = source;
        for (int c = 0; c < node.Children.Count; c++)
        {
            var child = node.Children[c];
            if (child.GameObject.GetComponent<Selectable>() == null) DimTexts(child, source);
        }
    }

    private sealed class TextTintSource : ITintSource
    {
        private readonly Selectable _owner;
        public TextTintSource(Selectable owner) => _owner = owner;
        public Color CurrentTint => _owner.TextTint;
    }

    protected internal override void OnDisable()
    {
        Hovered = false;
        Pressed = false;
    }

    public virtual PointerEvents Handles =>
        PointerEvents.Enter | PointerEvents.Exit | PointerEvents.Press | PointerEvents.Release | PointerEvents.Click;

    public virtual void OnPointerEvent(PointerEventData e)
    {
        switch (e.Kind)
        {
            case PointerEventKind.Enter: Hovered = true; break;
            case PointerEventKind.Exit: Hovered = false; break;
            case PointerEventKind.Press: Pressed = true; break;
            case PointerEventKind.Release: Pressed = false; break;
            case PointerEventKind.Click:
                Activate();
                break;
        }
    }

    /// <summary>A click's effect, whoever gives it: the shared feedback, then the control's own action; false
    /// (nothing happens) while not interactable.</summary>
    protected bool Activate()
    {
        if (!IsInteractable) return false;
        Clicked?.Invoke(this);
        OnClick();
        return true;
    }

    protected abstract void OnClick();
}

/// <summary>Button: raises <see cref="Click"/> when pressed and released on it while interactable.</summary>
public sealed class Button : Selectable
{
    public event Action Click;

    /// <summary>Forgets every click listener, so a reused item can be given a new action.</summary>
    public void RemoveAllListeners() => Click = null;

    /// <summary>A press that is not the pointer's (a keyboard shortcut): exactly what a click does, sound and all.</summary>
    public bool Press() => Activate();

    protected override void OnClick() => Click?.Invoke();
}

/// <summary>Toggle: a click flips the value; <see cref="ValueChanged"/> reports every change with the new value.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private Graphic _checkmark;
    private bool _checkmarkResolved;

    public event Action<bool> ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetWithoutNotify(value);
            ValueChanged?.Invoke(value);
        }
    }

    public void SetWithoutNotify(bool value)
    {
        _isOn = value;
        if (Checkmark != null) Checkmark.Enabled = value;
    }

    /// <summary>Name path of the graphic shown while on, from templates.</summary>
    public string CheckmarkPath { get; set; }

    public Graphic Checkmark
    {
        get
        {
            if (!_checkmarkResolved && !string.IsNullOrEmpty(CheckmarkPath) && GameObject != null)
            {
                _checkmark = Node.FindPath(CheckmarkPath)?.GameObject.GetComponent<Graphic>();
                _checkmarkResolved = _checkmark != null;
            }
            return _checkmark;
        }
        set { _checkmark = value; _checkmarkResolved = true; if (value != null) value.Enabled = _isOn; }
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (Checkmark != null) Checkmark.Enabled = _isOn;
    }

    protected override void OnClick() => IsOn = !_isOn;
}
