namespace Juyi.Platform;

/// <summary>
/// Draws the scene's active objects through a renderer: roots in order, each object's drawables in component order
/// and then its children, so later siblings cover earlier ones. Group opacity multiplies down the tree; a clipper
/// restricts its descendants to its rectangle, and what lies wholly outside the clip is not sent to the renderer
/// (a long scrolled list costs only its visible rows). Inside an object with <see cref="DrawLayers"/>, subtrees
/// marked <see cref="DrawLater"/> are held back and drawn after the rest of it, lowest order first. An object with
/// <see cref="CachedPicture"/> is drawn as one picture of the renderer's, its <see cref="LiveLayer"/> descendants
/// after it. Resolves layout first; allocates nothing once its lists of held-back subtrees have grown to the
/// largest frame.
/// </summary>
public static class SceneDrawer
{
    private readonly record struct Held(GameObject Go, float Opacity, RectF Clip, int Order);

    private static readonly List<Held> _held = new();
    private static readonly List<Held> _live = new();
    private static int _scopes;
    private static bool _inPicture;

    public static void Draw(Scene scene, IRenderer renderer)
    {
        scene.ResolveLayout();
        var roots = scene.Roots;
        var everything = new RectF(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2);
        _held.Clear();
        _live.Clear();
        _scopes = 0;
        _inPicture = false;
        for (int i = 0; i < roots.Count; i++) DrawObject(roots[i], renderer, 1f, everything, false);
    }

    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static void DrawObject(GameObject go, IRenderer renderer, float opacity, RectF clip, bool released)
    {
        if (!go.ActiveInHierarchy || go.DestroyRequested || go.Node.Hidden) return;
        var comps = go.Components;
        bool clips = false, scope = false, picture = false;
        int later = 0;
        float given = opacity;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is IGroup g) opacity *= g.Alpha;
            if (c is IClipper k && k.ClipsChildren) clips = true;
            if (c is DrawLater d) later = d.Order;
            else if (c is DrawLayers) scope = true;
            else if (c is CachedPicture) picture = true;
            else if (c is LiveLayer && _inPicture && !released)
            {
                _live.Add(new Held(go, given, clip, 0));
                return;
            }
        }
        if (opacity <= 0) return;
        if (later > 0 && !released && _scopes > 0)
        {
            _held.Add(new Held(go, opacity, clip, later));
            return;
        }
        // Pictures do not nest: one inside another is drawn as part of it.
        picture &= !_inPicture;
        int firstLive = _live.Count;
        if (picture)
        {
            renderer.BeginPicture(go);
            _inPicture = true;
        }
        DrawOwn(go, renderer, opacity, clip, clips, scope);
        if (!picture) return;
        renderer.EndPicture();
        _inPicture = false;
        // Live layers go over the picture, each under the clip it met.
        for (int i = firstLive; i < _live.Count; i++)
        {
            var h = _live[i];
            bool own = !h.Clip.Equals(clip);
            if (own) renderer.PushClip(h.Clip);
            DrawObject(h.Go, renderer, h.Opacity, h.Clip, true);
            if (own) renderer.PopClip();
        }
        _live.RemoveRange(firstLive, _live.Count - firstLive);
    }

    private static void DrawOwn(GameObject go, IRenderer renderer, float opacity, RectF clip, bool clips, bool scope)
    {
        var comps = go.Components;
        var rect = go.Node.WorldRect;
        if (Overlaps(rect, clip))
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IDrawable d && !comps[i].IsDestroyed) d.Draw(renderer, opacity);
        var children = go.Node.Children;
        if (children.Count == 0) return;
        if (clips)
        {
            renderer.PushClip(rect);
            clip = clip.Intersect(rect);
        }
        int first = _held.Count;
        if (scope) _scopes++;
        for (int i = 0; i < children.Count; i++) DrawObject(children[i].GameObject, renderer, opacity, clip, false);
        if (scope)
        {
            _scopes--;
            DrawHeld(renderer, first, clip);
        }
        if (clips) renderer.PopClip();
    }

    // Stable by order: within one order, tree order still decides who covers whom.
    private static void DrawHeld(IRenderer renderer, int first, RectF scopeClip)
    {
        for (int i = first + 1; i < _held.Count; i++)
        {
            var h = _held[i];
            int j = i;
            while (j > first && _held[j - 1].Order > h.Order) { _held[j] = _held[j - 1]; j--; }
            _held[j] = h;
        }
        for (int i = first; i < _held.Count; i++)
        {
            var h = _held[i];
            bool own = !h.Clip.Equals(scopeClip);
            if (own) renderer.PushClip(h.Clip);
            DrawObject(h.Go, renderer, h.Opacity / OwnAlpha(h.Go), h.Clip, true);
            if (own) renderer.PopClip();
        }
        _held.RemoveRange(first, _held.Count - first);
    }

    // The held opacity already includes the object's own groups, which drawing it again multiplies in once more.
    private static float OwnAlpha(GameObject go)
    {
        float a = 1f;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IGroup g && !comps[i].IsDestroyed && comps[i].Enabled) a *= g.Alpha;
        return a <= 0 ? 1f : a;
    }
}

/// <summary>Marks an object whose <see cref="DrawLater"/> descendants are drawn after the rest of its subtree.</summary>
public sealed class DrawLayers : Control { }

/// <summary>
/// Holds this object's subtree back until the rest of the nearest <see cref="DrawLayers"/> ancestor is drawn, then
/// draws it in order (1 first): labels that fly over cards, names over the labels. Without such an ancestor it draws
/// in place. Drawing only: hit testing keeps the tree order.
/// </summary>
public sealed class DrawLater : Control
{
    public int Order { get; set; } = 1;
}

/// <summary>
/// Draws this object's subtree as one picture: a renderer that keeps pictures draws it once and then that picture,
/// drawing it again only when something in it has changed (a text, a colour, a size, a child shown or hidden). Its
/// <see cref="LiveLayer"/> descendants and held-back <see cref="DrawLater"/> ones are drawn on their own, over it.
/// </summary>
public sealed class CachedPicture : Control { }

/// <summary>
/// Leaves this subtree out of the <see cref="CachedPicture"/> around it and draws it over that picture: a part that
/// changes often (a health bar's fill). It must be the last drawn of its picture, or cover nothing drawn after it.
/// </summary>
public sealed class LiveLayer : Control { }
