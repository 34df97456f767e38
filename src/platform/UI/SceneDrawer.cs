namespace Juyi.Platform;

/// <summary>
/// Draws the scene's active objects through a renderer: roots in order, each object's drawables in component order
/// and then its children, so later siblings cover earlier ones. Group opacity multiplies down the tree; a clipper
/// restricts its descendants to its rectangle, and what lies wholly outside the clip is not sent to the renderer
/// (a long scrolled list costs only its visible rows). Resolves layout first; allocates nothing.
/// </summary>
public static class SceneDrawer
{
    public static void Draw(Scene scene, IRenderer renderer)
    {
        scene.ResolveLayout();
        var roots = scene.Roots;
        var everything = new RectF(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2);
        for (int i = 0; i < roots.Count; i++) DrawObject(roots[i], renderer, 1f, everything);
    }

    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static void DrawObject(GameObject go, IRenderer renderer, float opacity, RectF clip)
    {
        if (!go.ActiveInHierarchy || go.DestroyRequested) return;
        var comps = go.Components;
        bool clips = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is IGroup g) opacity *= g.Alpha;
            if (c is IClipper k && k.ClipsChildren) clips = true;
        }
        if (opacity <= 0) return;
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
        for (int i = 0; i < children.Count; i++) DrawObject(children[i].GameObject, renderer, opacity, clip);
        if (clips) renderer.PopClip();
    }
}
