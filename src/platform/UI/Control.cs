namespace Juyi.Platform;

/// <summary>
/// A user-interface component. Panels index every control of their subtree (in tree pre-order, and on one object
/// in component order) by this base; the engine's walkers (drawing, hit testing, pointer dispatch) only look at the
/// small interfaces below, never at concrete control types.
/// </summary>
public abstract class Control : Component
{
    /// <summary>Queues this object's layout for a rebuild; setters of layout-relevant values call it.</summary>
    protected void MarkLayoutDirty()
    {
        if (GameObject?.Scene != null) GameObject.Scene.QueueLayout(Node, LayoutWork.Rebuild);
    }
}

/// <summary>Something drawn for its object, in component order, before the object's children.</summary>
public interface IDrawable
{
    void Draw(IRenderer renderer, float opacity);
}

/// <summary>A control whose rectangle can be the object under the pointer.</summary>
public interface IHitTarget
{
    bool IsHitTarget { get; }
}

/// <summary>Restricts drawing and hits of the object's descendants to its rectangle.</summary>
public interface IClipper
{
    bool ClipsChildren { get; }
}

/// <summary>Opacity and pointer rules for a whole subtree; nested groups multiply.</summary>
public interface IGroup
{
    float Alpha { get; }
    bool BlocksHits { get; }
    bool Interactable { get; }
}

/// <summary>A colour multiplier for a graphic, owned by the control that reacts to the pointer (a button's tint).</summary>
public interface ITintSource
{
    Color CurrentTint { get; }
}

/// <summary>
/// Group control: opacity for the subtree, whether the subtree can be the object under the pointer, and whether its
/// controls react. Nested groups multiply their opacity; any group that blocks nothing or is not interactable wins.
/// </summary>
public sealed class Group : Control, IGroup
{
    public float Alpha { get; set; } = 1f;
    /// <summary>False lets pointer hits pass through the subtree to whatever lies below.</summary>
    public bool BlocksHits { get; set; } = true;
    public bool Interactable { get; set; } = true;

    /// <summary>True when no group on the object or above it turns interaction off.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var n = go?.Node; n != null; n = n.Parent)
        {
            var comps = n.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IGroup g && !comps[i].IsDestroyed && comps[i].Enabled && !g.Interactable) return false;
        }
        return true;
    }
}

/// <summary>Mask: the object's children are drawn and hit only inside its rectangle.</summary>
public sealed class Clip : Control, IClipper
{
    public bool ClipsChildren => true;
}

/// <summary>
/// A control that draws: a colour, a tint from the control that owns it (button, toggle), and whether its rectangle
/// counts for the object under the pointer.
/// </summary>
public abstract class Graphic : Control, IDrawable, IHitTarget
{
    private Color _color = Color.White;

    public Color Color { get => _color; set => _color = value; }
    /// <summary>Counted by hit testing (on by default, so a card made of a label alone can be dragged).</summary>
    public bool HitTarget { get; set; } = true;
    public ITintSource TintSource { get; set; }

    public bool IsHitTarget => HitTarget && IsActiveAndEnabled;

    /// <summary>Own colour times tint times the subtree's opacity.</summary>
    protected Color FinalColor(Color baseColor, float opacity)
    {
        var t = TintSource?.CurrentTint ?? Color.White;
        return new Color(baseColor.R * t.R, baseColor.G * t.G, baseColor.B * t.B, baseColor.A * t.A * opacity);
    }

    public void Draw(IRenderer renderer, float opacity)
    {
        if (!Enabled) return;
        OnDraw(renderer, Node.WorldRect, opacity);
    }

    protected abstract void OnDraw(IRenderer renderer, RectF rect, float opacity);
}
