using Vessaro.Engine.Rendering;

namespace Vessaro.Engine.UI;

/// <summary>A graphic that can take the pointer, with the clip of the masks above it.</summary>
internal readonly record struct RaycastEntry(Graphic Graphic, RectF? Clip);

/// <summary>
/// Walks a canvas tree in draw order: groups multiply alpha, masks narrow the clip, later siblings come
/// later. A graphic whose rectangle lies wholly outside the clip of its masks is neither drawn nor a
/// pointer target, so a long scrolled list costs what its visible part costs.
/// </summary>
internal static class CanvasWalker
{
    public static void Draw(Canvas canvas, DrawList list, float alpha, RectF? clip) =>
        Walk(canvas, canvas.transform, alpha, clip, true, list, null);

    public static void CollectTargets(Canvas canvas, List<RaycastEntry> into)
    {
        var (alpha, clip, blocks) = Canvas.InheritedState(canvas.transform);
        Walk(canvas, canvas.transform, alpha, clip, blocks, null, into);
    }

    private static void Walk(Canvas owner, Transform node, float alpha, RectF? clip, bool blocks, DrawList? list, List<RaycastEntry>? targets)
    {
        var go = node.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        var components = go.components;
        Mask? mask = null;
        var clipsChildren = false;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case { destroyed: true }: break;
                case Canvas c when c != owner && c.enabled && c.overrideSorting:
                    return; // drawn on its own
                case CanvasGroup g when g.enabled:
                    if (g.ignoreParentGroups) { alpha = g.alpha; blocks = g.blocksRaycasts; }
                    else { alpha *= g.alpha; blocks &= g.blocksRaycasts; }
                    break;
                case Mask m when m.enabled:
                    mask = m;
                    clipsChildren = true;
                    break;
                case RectMask2D r when r.enabled:
                    clipsChildren = true;
                    break;
            }
        }
        var culled = 0;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || g.destroyed || !g.enabled) continue;
            if (clip.HasValue && culled == 0) culled = OutsideClip(go, clip.Value) ? 1 : -1;
            if (culled == 1) continue;
            if (list != null && alpha > 0f && (mask == null || mask.showMaskGraphic))
            {
                try { g.Populate(new UiDrawContext(list, alpha, clip)); }
                catch (Exception e) { Diagnostics.EngineLog.Error($"drawing {g.GetType().Name} on '{g.name}' failed: {e.Message}"); }
            }
            if (targets != null && blocks && g.raycastTarget) targets.Add(new RaycastEntry(g, clip));
        }
        if (node.childCount == 0) return;
        var childClip = clip;
        if (clipsChildren)
        {
            var b = UiNodes.Rect(go).WorldBounds();
            childClip = clip.HasValue ? RectF.Intersect(clip.Value, b) : b;
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Walk(owner, children[i], alpha, childClip, blocks, list, targets);
    }

    private static bool OutsideClip(GameObject go, RectF clip)
    {
        var b = UiNodes.Rect(go).WorldBounds();
        return b.XMax < clip.X || b.X > clip.XMax || b.YMax < clip.Y || b.Y > clip.YMax;
    }
}
