using System.Numerics;

namespace Vessaro.Engine.UI;

/// <summary>
/// Runs layout over a subtree: widths first, then heights (so wrapped text knows its width). Per axis,
/// sizes are gathered bottom-up (text, images, groups, layout elements), then fitters and groups set
/// sizes and positions top-down. Canvases run it every frame; call it yourself to read sizes at once.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="rect"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => Rebuild(rect);

    /// <summary>Nothing to do: canvases lay out their whole tree every frame. Kept for callers that ask anyway.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) { }

    internal static void Rebuild(RectTransform root)
    {
        for (var axis = 0; axis < 2; axis++) Apply(root, axis, gathered: false);
    }

    private static bool HasLayoutGroup(GameObject go)
    {
        foreach (var c in go.components)
            if (c is LayoutGroup && !c.destroyed && c.enabled) return true;
        return false;
    }

    // A node's sizes come from its own components; only a layout group also reads its children's, so
    // only the children of groups are gathered. The rest of the tree is only walked to reach the
    // groups and fitters that place their parts.
    private static void Gather(RectTransform rt, int axis)
    {
        var go = rt.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        if (HasLayoutGroup(go))
            foreach (var child in rt.children)
                if (child is RectTransform crt) Gather(crt, axis);

        float min = -1, pref = -1, flex = -1;
        int minPri = int.MinValue, prefPri = int.MinValue, flexPri = int.MinValue;
        foreach (var c in go.components)
        {
            if (c is not ILayoutElement e || c.destroyed || !c.enabled) continue;
            if (c is LayoutGroup g) g.CalculateLayoutInput(axis);
            var pri = e.layoutPriority;
            Pick(e.GetMinSize(axis), pri, ref min, ref minPri);
            Pick(e.GetPreferredSize(axis), pri, ref pref, ref prefPri);
            Pick(e.GetFlexibleSize(axis), pri, ref flex, ref flexPri);
        }
        min = MathF.Max(0, min);
        pref = MathF.Max(min, pref);
        flex = MathF.Max(0, flex);
        if (axis == 0)
        {
            rt.layoutMin = rt.layoutMin with { X = min };
            rt.layoutPreferred = rt.layoutPreferred with { X = pref };
            rt.layoutFlexible = rt.layoutFlexible with { X = flex };
        }
        else
        {
            rt.layoutMin = rt.layoutMin with { Y = min };
            rt.layoutPreferred = rt.layoutPreferred with { Y = pref };
            rt.layoutFlexible = rt.layoutFlexible with { Y = flex };
        }
    }

    private static void Pick(float value, int priority, ref float current, ref int currentPriority)
    {
        if (value < 0) return;
        if (priority > currentPriority) { current = value; currentPriority = priority; }
        else if (priority == currentPriority && value > current) current = value;
    }

    private static void Apply(RectTransform rt, int axis, bool gathered)
    {
        var go = rt.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        bool fitter = false, group = false;
        foreach (var c in go.components)
        {
            if (c.destroyed || !c.enabled) continue;
            if (c is ContentSizeFitter) fitter = true;
            else if (c is LayoutGroup) group = true;
        }
        // The children of a group were gathered with it; any other node with a fitter or group is gathered here.
        if (!gathered && (fitter || group)) Gather(rt, axis);
        if (fitter)
            foreach (var c in go.components)
                if (c is ContentSizeFitter f && f.enabled && !f.destroyed) f.Fit(rt, axis);
        if (group)
            foreach (var c in go.components)
                if (c is LayoutGroup g && g.enabled && !g.destroyed) g.SetLayout(axis);
        foreach (var child in rt.children)
            if (child is RectTransform crt) Apply(crt, axis, group);
    }

    /// <summary>The preferred size of a node as layout sees it (rebuilds the node's subtree first).</summary>
    public static Vector2 GetPreferredSize(RectTransform rect)
    {
        Gather(rect, 0);
        Apply(rect, 0, gathered: true);
        Gather(rect, 1);
        return rect.layoutPreferred;
    }
}
