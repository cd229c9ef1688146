using System.Numerics;

namespace Vessaro.Engine.UI;

/// <summary>The enabled layout groups and fitters of one world, where a canvas's layout starts.</summary>
internal sealed class LayoutDrivers
{
    public static LayoutDrivers? Of(World? world) => world?.Service(_ => new LayoutDrivers());

    public readonly IndexedSet<Component> Listed = new();
    public readonly List<RectTransform> Starts = new();
    public int Pass;

    public void Add(Component c) => Listed.Add(c);
    public void Remove(Component c) => Listed.Remove(c);
}

/// <summary>
/// Runs layout over a subtree: widths first, then heights (so wrapped text knows its width). Per axis,
/// sizes are gathered bottom-up (text, images, groups, layout elements), then fitters and groups set
/// sizes and positions top-down. Canvases run it every frame; call it yourself to read sizes at once.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="rect"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => Rebuild(rect);

    internal static void Rebuild(RectTransform root)
    {
        for (var axis = 0; axis < 2; axis++) Apply(root, axis, gathered: false);
    }

    /// <summary>
    /// What <see cref="Rebuild"/> does to an active canvas's tree, starting only where a layout group or
    /// fitter sits: the rest of the tree (bars and numbers over the fight by the thousand) has nothing to lay
    /// out. Each place is the topmost group or fitter on its path from the root; places lie in separate
    /// subtrees, so the order they are laid out in does not matter.
    /// </summary>
    internal static void RebuildCanvas(RectTransform root)
    {
        var drivers = LayoutDrivers.Of(root.gameObject.world);
        if (drivers == null || !root.gameObject.activeInHierarchy)
        {
            // Groups on an inactive tree were never enabled, so they are not listed: walk it all.
            Rebuild(root);
            return;
        }
        var starts = drivers.Starts;
        starts.Clear();
        var pass = ++drivers.Pass;
        foreach (var c in drivers.Listed)
        {
            var start = TopDriverBelow(root, c.transform);
            if (start == null || start.layoutPass == pass) continue;
            start.layoutPass = pass;
            starts.Add(start);
        }
        for (var axis = 0; axis < 2; axis++)
            foreach (var start in starts) Apply(start, axis, gathered: false);
        starts.Clear();
    }

    /// <summary>
    /// The topmost node with a layout group or fitter on the path from <paramref name="root"/> to
    /// <paramref name="node"/>, or null when the tree walk from the root would not reach the node.
    /// </summary>
    private static RectTransform? TopDriverBelow(RectTransform root, Transform node)
    {
        RectTransform? top = null;
        for (var t = node; t != null; t = t.parent)
        {
            var go = t.gameObject;
            if (t is not RectTransform rt || !go.activeSelf || go.destroyed) return null;
            if (HasDriver(go)) top = rt;
            if (t == root) return top;
        }
        return null;
    }

    private static bool HasDriver(GameObject go)
    {
        foreach (var c in go.components)
            if (c is ContentSizeFitter or LayoutGroup && !c.destroyed && c.enabled) return true;
        return false;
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
}
