using System.Numerics;

namespace Juyi.Platform;

/// <summary>
/// The object under a point: the top-most (last drawn) active object with a hit-target control whose rectangle
/// holds the point, inside every clipping ancestor, and not under a group that lets hits pass.
/// </summary>
public static class HitTest
{
    public static GameObject At(Scene scene, Vector2 point)
    {
        scene.ResolveLayout();
        var roots = scene.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var hit = Walk(roots[i], point);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Whether anything in the subtree can be the object under the pointer: a hit target that no group in
    /// the subtree lets hits pass through. Groups above it are not looked at, so the answer may be yes for nothing.</summary>
    public static bool CanTakeHits(Node node)
    {
        var comps = node.GameObject.Components;
        bool target = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is IGroup g && !g.BlocksHits) return false;
            if (c is IHitTarget t && t.IsHitTarget) target = true;
        }
        if (target) return true;
        for (int i = 0; i < node.ChildCount; i++)
            if (CanTakeHits(node.GetChild(i))) return true;
        return false;
    }

    private static GameObject Walk(GameObject go, Vector2 point)
    {
        if (!go.ActiveInHierarchy || go.DestroyRequested || go.Node.Hidden) return null;
        var comps = go.Components;
        bool target = false, clips = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is IGroup g && !g.BlocksHits) return null;
            if (c is IClipper k && k.ClipsChildren) clips = true;
            if (c is IHitTarget t && t.IsHitTarget) target = true;
        }
        bool inside = (target || clips) && go.Node.WorldRect.Contains(point);
        if (!clips || inside)
        {
            var children = go.Node.Children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var hit = Walk(children[i].GameObject, point);
                if (hit != null) return hit;
            }
        }
        return target && inside ? go : null;
    }
}
